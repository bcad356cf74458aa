using System.Numerics;
using Croc.Platform.Physics;

namespace Croc.Platform.Audio;

/// <summary>
/// Soft footfalls for a walking body: while it moves over the ground faster than <see cref="MinSpeed"/>, a step
/// sounds every <see cref="Stride"/> metres (the stride lengthens towards <see cref="RunStride"/> at
/// <see cref="RunSpeed"/>, so a run beats faster but not as fast as the speed alone would make it). Steps are
/// louder the faster it goes, take the clips in turn, and turn to
/// <see cref="WetSteps"/> where a trigger tagged <see cref="WaterTag"/> is underfoot. Nothing sounds in the air,
/// while <see cref="Quiet"/> says so (swimming), or beyond <see cref="Source"/>'s hearing distance from the listener.
/// Plays through <see cref="Source"/> (its group, so the effects volume applies) and allocates nothing per frame.
/// </summary>
public sealed class Footsteps : Component, IUpdate
{
    private readonly List<Collider> _hits = new();
    private Vector3 _last;
    private bool _placed;
    private float _travel;
    private int _next;
    private CharacterCollider? _feet;

    public AudioSource? Source { get; set; }

    public AudioClip[] Steps { get; set; } = Array.Empty<AudioClip>();

    public AudioClip[] WetSteps { get; set; } = Array.Empty<AudioClip>();

    /// <summary>Metres between footfalls at a walk.</summary>
    public float Stride { get; set; } = 1f;

    /// <summary>Metres between footfalls at <see cref="RunSpeed"/> and above.</summary>
    public float RunStride { get; set; } = 1.6f;

    public float RunSpeed { get; set; } = 6f;

    /// <summary>Slower than this (units a second) it stands still, as far as its feet go.</summary>
    public float MinSpeed { get; set; } = 0.5f;

    /// <summary>Volume of a step at a walk; a run is up to half as loud again (at most 1).</summary>
    public float Volume { get; set; } = 0.35f;

    /// <summary>The tag of water volumes; null: never wet.</summary>
    public string? WaterTag { get; set; }

    /// <summary>Asked before each step: true keeps it silent (swimming, lying down). Set once; called, not allocated, each step.</summary>
    public Func<bool>? Quiet { get; set; }

    /// <summary>Footfalls sounded so far (wet ones included).</summary>
    public int StepCount { get; private set; }

    /// <summary>Footfalls in water so far.</summary>
    public int WetStepCount { get; private set; }

    protected override void OnStart() => _feet = GetComponent<CharacterCollider>();

    protected override void OnEnable() => _placed = false;

    public void Update()
    {
        Vector3 at = Transform.Position;
        float dt = World.Clock.DeltaTime;
        if (!_placed || dt <= 0f)
        {
            _last = at;
            _placed = true;
            return;
        }
        Vector2 moved = new(at.X - _last.X, at.Z - _last.Z);
        _last = at;
        float distance = moved.Length(), speed = distance / dt;
        if (speed < MinSpeed || (_feet != null && !_feet.IsGrounded))
        {
            // Standing or in the air: the next footfall comes a little after it walks on again.
            _travel = MathF.Min(_travel, 0.5f);
            return;
        }
        float run = Math.Clamp((speed - MinSpeed) / MathF.Max(RunSpeed - MinSpeed, 0.01f), 0f, 1f);
        float stride = Stride + (RunStride - Stride) * run;
        _travel += distance;
        if (_travel < stride) return;
        _travel -= stride;
        if (_travel > stride) _travel = 0f; // a teleport is one step, not a drum roll
        Step(at, run);
    }

    private void Step(Vector3 at, float run)
    {
        AudioSource? source = Source;
        if (source == null || !source.IsActiveAndEnabled || !World.Has(EngineSystems.Audio) || (Quiet != null && Quiet())) return;
        if (source.SpatialBlend > 0f && World.Audio.Listener is { } ear && Vector3.DistanceSquared(ear.Position, at) > source.MaxDistance * source.MaxDistance) return;
        bool wet = WaterTag != null && WetSteps.Length > 0 && InWater(at);
        AudioClip[] clips = wet ? WetSteps : Steps;
        if (clips.Length == 0) return;
        AudioClip clip = clips[_next % clips.Length];
        _next++;
        StepCount++;
        if (wet) WetStepCount++;
        source.PlayOnce(clip, MathF.Min(1f, Volume * (1f + 0.5f * run)));
    }

    private bool InWater(Vector3 at)
    {
        if (!World.Has(EngineSystems.Physics)) return false;
        World.Physics.OverlapSphere(at + new Vector3(0f, 0.3f, 0f), 0.3f, _hits, triggers: TriggerQuery.Collide);
        foreach (Collider c in _hits)
            if (c.IsTrigger && c.GameObject.CompareTag(WaterTag!)) return true;
        return false;
    }
}
