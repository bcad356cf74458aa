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

/// <summary>
/// A light that shines from a point in every direction (a camp fire, a street lamp): full at the point, fading to
/// nothing at <see cref="Range"/>. The renderer lights each frame with the <see cref="LightList.MaxPoints"/> nearest
/// the camera.
/// </summary>
public sealed class PointLight : Component, IRegistered
{
    int IRegistered.RegistryIndex { get; set; } = -1;

    public Color Color { get; set; } = new(1f, 0.72f, 0.4f);

    public float Intensity { get; set; } = 1f;

    /// <summary>Distance in units at which the light has faded out.</summary>
    public float Range { get; set; } = 8f;

    /// <summary>How much of the light reaches a point this far away: 1 at the light, 0 from <see cref="Range"/> on.</summary>
    public float Falloff(float distance)
    {
        if (!(Range > 0f)) return 0f;
        float u = Math.Clamp(1f - distance / Range, 0f, 1f);
        return u * u;
    }

    protected override void OnEnable() => World.Rendering.Add(this);

    protected override void OnDisable() => World.Rendering.Remove(this);
}

/// <summary>One point light as a frame's light list holds it.</summary>
public readonly record struct PointLightData(Vector3 Position, Vector3 Colour, float Range);

/// <summary>
/// The lights a frame is drawn with, filled by <see cref="RenderScene.GatherLights"/>: the sun's direction and
/// colour (times its intensity; black without a sun), the ambient light, the fog, and up to
/// <see cref="MaxPoints"/> point lights, nearest first. One list is kept and refilled, so gathering allocates nothing.
/// </summary>
public sealed class LightList
{
    /// <summary>Point lights the shaders take at once.</summary>
    public const int MaxPoints = 4;

    private readonly PointLightData[] _points = new PointLightData[MaxPoints];
    private readonly float[] _distances = new float[MaxPoints];

    public Vector3 SunDirection { get; internal set; } = -Vector3.UnitY;

    public Vector3 SunColour { get; internal set; }

    public bool HasSun { get; internal set; }

    public Vector3 Ambient { get; internal set; }

    public Fog Fog { get; internal set; } = new();

    public int PointCount { get; private set; }

    public ReadOnlySpan<PointLightData> Points => _points.AsSpan(0, PointCount);

    internal void ClearPoints() => PointCount = 0;

    // Keeps the nearest MaxPoints, in order of distance (an insertion into a short sorted array).
    internal void OfferPoint(in PointLightData light, float distance)
    {
        int n = PointCount;
        if (n == MaxPoints && distance >= _distances[n - 1]) return;
        int i = n == MaxPoints ? n - 1 : n;
        while (i > 0 && _distances[i - 1] > distance)
        {
            _points[i] = _points[i - 1];
            _distances[i] = _distances[i - 1];
            i--;
        }
        _points[i] = light;
        _distances[i] = distance;
        if (n < MaxPoints) PointCount = n + 1;
    }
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

    /// <summary>Share of the sky that clouds cover, 0 (clear) to 1 (overcast).</summary>
    public float Clouds { get; set; } = 0.45f;

    public Color CloudColor { get; set; } = new(0.97f, 0.97f, 0.98f);

    /// <summary>How fast the clouds drift along x and z, in cloud widths a second (about a kilometre each).</summary>
    public Vector2 CloudWind { get; set; } = new(0.012f, 0.005f);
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
