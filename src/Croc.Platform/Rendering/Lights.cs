using System.Numerics;

namespace Croc.Platform.Rendering;

/// <summary>The sun: light from one direction, its object's forward (+z). The first enabled one lights the scene.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => World.Rendering.Add(this);

    protected override void OnDisable() => World.Rendering.Remove(this);
}

/// <summary>Distance fog: surfaces fade to <see cref="Color"/> between <see cref="Start"/> and <see cref="End"/> units from the camera.</summary>
public sealed class Fog
{
    public bool Enabled { get; set; } = true;

    public Color Color { get; set; } = new(0.62f, 0.75f, 0.85f);

    public float Start { get; set; } = 22f;

    public float End { get; set; } = 70f;

    /// <summary>How much of the fog colour a point at this distance takes (0 clear, 1 hidden).</summary>
    public float Amount(float distance) => !Enabled ? 0f : MathX.InverseLerp(Start, End, distance);
}

/// <summary>
/// The sky drawn behind everything a camera that clears with a colour shows: a gradient from the horizon
/// (the fog's colour while fog is on, else the camera's clear colour) up to <see cref="Zenith"/>, with the sun's disc.
/// </summary>
public sealed class Sky
{
    public bool Enabled { get; set; } = true;

    public Color Zenith { get; set; } = new(0.3f, 0.52f, 0.86f);

    /// <summary>Angular radius of the sun's disc in degrees (0 hides it).</summary>
    public float SunSize { get; set; } = 1.6f;
}

/// <summary>
/// A short text drawn in the world over its object's position, facing the screen (damage numbers, names).
/// <see cref="Size"/> is in reference pixels (720 high) and scales with the window.
/// </summary>
public sealed class WorldText : Component, IRegistered
{
    int IRegistered.RegistryIndex { get; set; } = -1;

    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    public float Size { get; set; } = 28f;

    /// <summary>Offset from the object's position in world units.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Texts further than this from the camera are not drawn.</summary>
    public float MaxDistance { get; set; } = 80f;

    public Vector3 WorldPosition => Transform.Position + Offset;

    protected override void OnEnable() => World.Rendering.Add(this);

    protected override void OnDisable() => World.Rendering.Remove(this);
}
