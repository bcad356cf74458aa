using System.Numerics;
using Croc.Platform.Input;

namespace Croc.Platform.StarterKit;

/// <summary>Drives a body with the stick: "Vertical" walks forward and back, "Horizontal" turns; it keeps to the ground.</summary>
public sealed class DemoMover : Component, IUpdate
{
    public HeightField? Ground { get; set; }

    public float Speed { get; set; } = 6f;

    public float TurnSpeed { get; set; } = 120f;

    public float Height { get; set; } = 1f;

    /// <summary>The lowest ground the body walks on (the pond's bed is cut off here).</summary>
    public float Floor { get; set; } = float.NegativeInfinity;

    public void Update()
    {
        TouchInput input = World.Input;
        float dt = Clock.DeltaTime;
        Transform.Rotate(new Vector3(0f, input.GetAxis(TouchInput.Horizontal) * TurnSpeed * dt, 0f), worldSpace: true);
        Vector3 p = Transform.Position + Transform.Forward * (input.GetAxis(TouchInput.Vertical) * Speed * dt);
        if (Ground != null)
        {
            float limit = Ground.SizeX * 0.5f - 2f;
            p.X = Math.Clamp(p.X, -limit, limit);
            p.Z = Math.Clamp(p.Z, -limit, limit);
            p.Y = MathF.Max(Ground.SampleHeight(p.X, p.Z), Floor) + Height;
        }
        Transform.Position = p;
    }
}

/// <summary>Walks in a circle around where it started, on the ground.</summary>
public sealed class DemoWalker : Component, IUpdate
{
    private Vector3 _centre;
    private bool _started;

    public HeightField? Ground { get; set; }

    public float Radius { get; set; } = 6f;

    public float Phase { get; set; }

    public float Speed { get; set; } = 0.4f;

    public void Update()
    {
        if (!_started)
        {
            _centre = Transform.Position;
            _started = true;
        }
        float a = Phase + Clock.Time * Speed;
        var p = new Vector3(_centre.X + MathF.Cos(a) * Radius, 0f, _centre.Z + MathF.Sin(a) * Radius);
        p.Y = Ground?.SampleHeight(p.X, p.Z) ?? 0f;
        Transform.SetPositionAndRotation(p, MathX.LookRotation(new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a))));
    }
}
