namespace Croc.Platform;

/// <summary>
/// Game time. Frame time is scaled by <see cref="TimeScale"/>; unscaled time follows the real frame time.
/// Physics runs in fixed steps of <see cref="FixedDeltaTime"/> game seconds taken from an accumulator.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;
    private float _delta;
    private float _unscaledDelta;
    private double _accumulator;

    /// <summary>Game speed: 1 normal, 0 paused. Negative values are treated as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Scaled frame time; inside a physics step it is the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _delta;

    public float UnscaledDeltaTime => _unscaledDelta;

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest real frame time that is simulated; longer frames (a hitch, a debugger) are clamped.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>At most this many physics steps per frame; time beyond is dropped rather than spiralling.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public double TimeAsDouble { get; private set; }

    public float Time => (float)TimeAsDouble;

    public double UnscaledTimeAsDouble { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    public double FixedTimeAsDouble { get; private set; }

    public long FrameCount { get; private set; }

    public float SmoothDeltaTime { get; private set; } = 1f / 60f;

    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        if (realDelta > MaximumDeltaTime) realDelta = MaximumDeltaTime;
        _unscaledDelta = realDelta;
        _delta = realDelta * _timeScale;
        TimeAsDouble += _delta;
        UnscaledTimeAsDouble += realDelta;
        FrameCount++;
        SmoothDeltaTime += (_delta - SmoothDeltaTime) * 0.2f;
        _accumulator += _delta;
    }

    /// <summary>Takes one fixed step from the accumulator when enough game time has gathered.</summary>
    internal bool TryTakeFixedStep(int stepsSoFar)
    {
        double step = FixedDeltaTime;
        if (_accumulator + 1e-7 < step) return false;
        if (stepsSoFar >= MaxFixedStepsPerFrame)
        {
            _accumulator = Math.Min(_accumulator, step * 0.999);
            return false;
        }
        _accumulator -= step;
        FixedTimeAsDouble += step;
        return true;
    }
}
