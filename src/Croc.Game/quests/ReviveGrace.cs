using Croc.Platform;

namespace Croc.Game;

/// <summary>
/// A few seconds in which a revived crocodile cannot be hurt, so it is not killed again where it fell (in a
/// camp fire or a snare, which hurt on entering, or in the middle of a pack) before the player can move it.
/// The body's own <see cref="StatusC.immortal"/> is restored when the time is up.
/// </summary>
public sealed class ReviveGrace : Component, IUpdate
{
    /// <summary>How long a revive protects, in game seconds.</summary>
    public const float Seconds = 3f;

    private StatusC? _stats;
    private bool _wasImmortal;

    /// <summary>Game seconds of protection left; 0 when none.</summary>
    public float Left { get; private set; }

    /// <summary>Starts (or restarts) the protection of <paramref name="stats"/>.</summary>
    public void Begin(StatusC stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        if (Left <= 0f || !ReferenceEquals(_stats, stats))
        {
            End();
            _stats = stats;
            _wasImmortal = stats.immortal;
        }
        stats.immortal = true;
        Left = Seconds;
    }

    public void Update()
    {
        if (Left <= 0f) return;
        Left -= Clock.DeltaTime;
        if (Left <= 0f) End();
    }

    protected override void OnDisable() => End();

    private void End()
    {
        Left = 0f;
        if (_stats != null) _stats.immortal = _wasImmortal;
        _stats = null;
    }
}
