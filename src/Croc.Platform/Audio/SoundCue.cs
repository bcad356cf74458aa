namespace Croc.Platform.Audio;

/// <summary>
/// Plays <see cref="Clip"/> once through its object's <see cref="AudioSource"/> each time <see cref="When"/> turns
/// true (checked every frame), and again every <see cref="RepeatSeconds"/> of game time while it stays true when
/// that is above 0. For actions that have no event of their own to hang a sound on (a jump, a drink, a death).
/// The condition runs every frame: it must be cheap and allocate nothing.
/// </summary>
public sealed class SoundCue : Component, IUpdate
{
    private AudioSource? _source;
    private bool _was;
    private double _next;

    public Func<bool>? When { get; set; }

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1, of the source's volume.</summary>
    public float Volume { get; set; } = 1f;

    public float RepeatSeconds { get; set; }

    /// <summary>How many times the cue has played.</summary>
    public int Plays { get; private set; }

    protected override void OnStart() => _source = GetComponent<AudioSource>();

    void IUpdate.Update()
    {
        bool on = When != null && When();
        double now = World.Clock.TimeAsDouble;
        if (on && (!_was || (RepeatSeconds > 0f && now >= _next)))
        {
            _source ??= GetComponent<AudioSource>();
            _source?.PlayOnce(Clip, Volume);
            Plays++;
            _next = now + RepeatSeconds;
        }
        _was = on;
    }
}
