namespace Croc.Platform.Audio;

/// <summary>Which of the player's volume sliders a source follows, besides the global volume.</summary>
public enum AudioGroup
{
    Effects = 0,
    Music = 1,
}

/// <summary>
/// Plays clips from an object. <see cref="Play"/> plays <see cref="Clip"/> (looping when <see cref="Loop"/> is
/// set), replacing what the source was playing; <see cref="PlayOnce"/> adds a one-off sound on top.
/// A source that is disabled, switched off with its object or removed falls silent.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Loop { get; set; }

    /// <summary>Effects (voices, hits, splashes) unless set to music.</summary>
    public AudioGroup Group { get; set; }

    /// <summary>Playback rate (1 normal), 0.1 to 4 (values outside are clamped; non-numbers count as 1).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.1f, 4f);
    }

    /// <summary>0 plays the same everywhere; 1 fades with distance from the listener and pans left and right.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Full volume up to this distance from the listener (world units).</summary>
    public float MinDistance { get; set; } = 2f;

    /// <summary>Silent from this distance on; the volume falls linearly in between.</summary>
    public float MaxDistance { get; set; } = 40f;

    /// <summary>Plays <see cref="Clip"/> when the source first becomes live.</summary>
    public bool PlayOnStart { get; set; }

    public bool IsPlaying => IsActiveAndEnabled && World.Audio.IsPlaying(this);

    public void Play()
    {
        if (!IsActiveAndEnabled || Clip == null) return;
        World.Audio.Start(this, Clip, 1f, main: true);
    }

    /// <summary>Plays a clip once at <paramref name="volumeScale"/> of the source's volume, alongside anything playing.</summary>
    public void PlayOnce(AudioClip? clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || clip == null) return;
        World.Audio.Start(this, clip, Math.Clamp(volumeScale, 0f, 1f), main: false);
    }

    public void Stop() => World.Audio.StopSource(this);

    protected override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected override void OnDisable() => World.Audio.StopSource(this);
}
