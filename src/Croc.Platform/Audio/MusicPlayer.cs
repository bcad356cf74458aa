namespace Croc.Platform.Audio;

/// <summary>
/// Plays one looping track at a time and cross-fades to the next over <see cref="FadeSeconds"/> of real time
/// (it keeps fading while the game is paused). It owns two looping sources on its object, in <see cref="Group"/>,
/// so the player's volume for that group applies on top of <see cref="Volume"/>. Put it on a kept-alive object
/// and it plays on across scene loads. Asking for the track already playing or fading in does nothing.
/// </summary>
public sealed class MusicPlayer : Component, IUpdate
{
    private readonly AudioSource?[] _decks = new AudioSource?[2];
    private readonly float[] _level = new float[2];
    private int _live; // the deck fading in or playing
    private float _volume = 1f;
    private AudioGroup _group = AudioGroup.Music;

    /// <summary>Length of a cross-fade in real seconds (0 switches at once).</summary>
    public float FadeSeconds { get; set; } = 1.5f;

    /// <summary>The player's own level, 0 to 1, under the group's and the global volume.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    /// <summary>Music unless set otherwise (ambience plays among the effects).</summary>
    public AudioGroup Group
    {
        get => _group;
        set
        {
            _group = value;
            foreach (AudioSource? d in _decks)
                if (d != null) d.Group = value;
        }
    }

    /// <summary>The track playing or fading in; null while silent or fading out.</summary>
    public AudioClip? Current { get; private set; }

    /// <summary>True while a cross-fade is under way.</summary>
    public bool Fading => _level[0] != Target(0) || _level[1] != Target(1);

    /// <summary>The fade level of deck 0 or 1 (before <see cref="Volume"/>); for checks.</summary>
    public float LevelOf(int deck) => _level[deck];

    /// <summary>The source of deck 0 or 1; for checks.</summary>
    public AudioSource? Deck(int deck) => _decks[deck];

    /// <summary>Fades to <paramref name="track"/> (looping), or to silence when null.</summary>
    public void Play(AudioClip? track)
    {
        if (track == Current) return;
        MakeDecks();
        int other = 1 - _live;
        if (track != null && _decks[other]!.Clip == track && _level[other] > 0f)
        {
            // Back to the track that was fading out: it fades in again from where it is, without a restart.
            _live = other;
        }
        else if (track != null)
        {
            // The quieter deck takes the new track; the louder one fades out from where it is.
            int next = _level[0] <= _level[1] ? 0 : 1;
            AudioSource deck = _decks[next]!;
            deck.Stop();
            deck.Clip = track;
            _level[next] = 0f;
            _live = next;
            deck.Play();
        }
        Current = track;
        if (FadeSeconds <= 0f) Step(1f);
        Apply();
    }

    /// <summary>Stops both sources at once.</summary>
    public void Stop()
    {
        for (int i = 0; i < 2; i++)
        {
            _decks[i]?.Stop();
            _level[i] = 0f;
        }
        Current = null;
        Apply();
    }

    protected override void OnCreate() => MakeDecks();

    private void MakeDecks()
    {
        for (int i = 0; i < 2; i++)
        {
            if (_decks[i] != null) continue;
            AudioSource s = GameObject.AddComponent<AudioSource>();
            s.Loop = true;
            s.Group = _group;
            s.Volume = 0f;
            _decks[i] = s;
        }
    }

    private float Target(int deck) => deck == _live && Current != null ? 1f : 0f;

    void IUpdate.Update()
    {
        if (!Fading) return;
        float fade = FadeSeconds;
        Step(fade <= 0f ? 1f : World.Clock.UnscaledDeltaTime / fade);
        Apply();
    }

    /// <summary>Moves each deck <paramref name="amount"/> of a whole fade towards its target; a deck that falls silent stops.</summary>
    private void Step(float amount)
    {
        for (int i = 0; i < 2; i++)
        {
            float target = Target(i);
            float l = _level[i];
            if (l == target) continue;
            l = l < target ? MathF.Min(target, l + amount) : MathF.Max(target, l - amount);
            _level[i] = l;
            if (l <= 0f) _decks[i]?.Stop();
        }
    }

    private void Apply()
    {
        for (int i = 0; i < 2; i++)
        {
            AudioSource? d = _decks[i];
            if (d == null) continue;
            // An equal-power curve keeps the sum steady through the middle of the fade.
            float x = _level[i];
            d.Volume = _volume * MathF.Sin(x * MathF.PI * 0.5f);
        }
    }
}
