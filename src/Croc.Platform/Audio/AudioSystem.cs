namespace Croc.Platform.Audio;

/// <summary>
/// The world's sound: playing voices, the global volume and a mixer. The desktop pulls mixed samples with
/// <see cref="Mix"/> on the main thread and sets <see cref="DeviceDriven"/>; without a device (headless, tests)
/// voices advance by the real frame time at the end of each frame, so lengths and ends behave the same.
/// At most <see cref="MaxVoices"/> sounds play at once; a new sound beyond that replaces the oldest one-off sound.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    public const int MaxVoices = 48;

    private struct Voice
    {
        public AudioSource? Source;
        public AudioClip Clip;
        public double Position; // in clip frames
        public float VolumeScale;
        public bool Main;
        public long Started;
    }

    private readonly World _world;
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private float _global = 1f;
    private float _music = 1f;
    private float _effects = 1f;
    private long _starts;

    internal AudioSystem(World world) => _world = world;

    public int Order => 100;

    /// <summary>Volume of everything, 0 to 1 (the menu's sound switch sets it to 0 or 1).</summary>
    public float GlobalVolume
    {
        get => _global;
        set => _global = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Volume of music sources, 0 to 1, on top of the global volume.</summary>
    public float MusicVolume
    {
        get => _music;
        set => _music = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Volume of effect sources, 0 to 1, on top of the global volume.</summary>
    public float EffectsVolume
    {
        get => _effects;
        set => _effects = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where sounds are heard from; the main camera when not set.</summary>
    public Transform? Listener { get; set; }

    /// <summary>Set by a host that pulls samples through <see cref="Mix"/>; voices then advance only as they are mixed.</summary>
    public bool DeviceDriven { get; set; }

    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _voices.Length; i++)
                if (_voices[i].Source != null) n++;
            return n;
        }
    }

    internal bool IsPlaying(AudioSource s)
    {
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].Source == s) return true;
        return false;
    }

    internal void Start(AudioSource s, AudioClip clip, float volumeScale, bool main)
    {
        if (clip.Frames == 0)
        {
            // Nothing to hear and nothing to loop over; a play still ends what the source played.
            for (int i = 0; main && i < _voices.Length; i++)
                if (_voices[i].Source == s && _voices[i].Main) _voices[i] = default;
            return;
        }
        int slot = -1;
        if (main)
        {
            for (int i = 0; i < _voices.Length; i++)
                if (_voices[i].Source == s && _voices[i].Main) slot = i;
        }
        if (slot < 0)
        {
            for (int i = 0; i < _voices.Length && slot < 0; i++)
                if (_voices[i].Source == null) slot = i;
        }
        if (slot < 0)
        {
            long oldest = long.MaxValue;
            for (int i = 0; i < _voices.Length; i++)
            {
                if (!_voices[i].Main && _voices[i].Started < oldest)
                {
                    oldest = _voices[i].Started;
                    slot = i;
                }
            }
            if (slot < 0) slot = 0;
        }
        _voices[slot] = new Voice { Source = s, Clip = clip, Position = 0, VolumeScale = volumeScale, Main = main, Started = _starts++ };
    }

    internal void StopSource(AudioSource s)
    {
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].Source == s) _voices[i] = default;
    }

    public void StopAll() => Array.Clear(_voices);

    /// <summary>
    /// Mixes the playing voices into <paramref name="output"/> (interleaved, 1 or 2 channels, cleared first)
    /// and advances them. Samples are clamped to -1..1.
    /// </summary>
    public void Mix(Span<float> output, int sampleRate, int channels)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        output.Clear();
        int frames = output.Length / channels;
        Transform? listener = Listener;
        if (listener == null || listener.GameObject.IsDestroyed) listener = _world.Rendering.MainCamera?.Transform;
        for (int v = 0; v < _voices.Length; v++)
        {
            ref Voice voice = ref _voices[v];
            AudioSource? src = voice.Source;
            if (src == null) continue;
            AudioClip clip = voice.Clip;
            float gain = _global * (src.Group == AudioGroup.Music ? _music : _effects) * src.Volume * voice.VolumeScale;
            Spatial(src, listener, out float gainL, out float gainR);
            double step = clip.SampleRate * (double)src.Pitch / sampleRate;
            bool loop = voice.Main && src.Loop;
            float[] s = clip.Samples;
            int cc = clip.Channels;
            int total = clip.Frames;
            double pos = voice.Position;
            for (int f = 0; f < frames; f++)
            {
                if (pos >= total)
                {
                    if (!loop) break;
                    pos %= total;
                }
                int i = (int)pos;
                int j = i + 1 < total ? i + 1 : loop ? 0 : i;
                float frac = (float)(pos - i);
                float l = s[i * cc] + (s[j * cc] - s[i * cc]) * frac;
                float r = cc == 2 ? s[i * cc + 1] + (s[j * cc + 1] - s[i * cc + 1]) * frac : l;
                if (channels == 1) output[f] += (l * gainL + r * gainR) * 0.5f * gain;
                else
                {
                    output[f * 2] += l * gain * gainL;
                    output[f * 2 + 1] += r * gain * gainR;
                }
                pos += step;
            }
            Finish(ref voice, pos, total, loop);
        }
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    /// <summary>Distance fade and left/right balance of a source for a listener (1, 1 for plain sources).</summary>
    internal static void Spatial(AudioSource src, Transform? listener, out float left, out float right)
    {
        left = right = 1f;
        float blend = Math.Clamp(src.SpatialBlend, 0f, 1f);
        if (blend <= 0f || listener == null) return;
        System.Numerics.Vector3 d = src.Transform.Position - listener.Position;
        float dist = d.Length();
        float min = MathF.Max(0f, src.MinDistance), max = MathF.Max(min + 1e-3f, src.MaxDistance);
        float fade = dist <= min ? 1f : dist >= max ? 0f : 1f - (dist - min) / (max - min);
        float pan = dist > 1e-4f ? System.Numerics.Vector3.Dot(d / dist, listener.Right) : 0f;
        float g = 1f + (fade - 1f) * blend;
        left = g * (1f - MathF.Max(0f, pan) * 0.5f * blend);
        right = g * (1f + MathF.Min(0f, pan) * 0.5f * blend);
    }

    private static void Finish(ref Voice voice, double pos, int total, bool loop)
    {
        if (pos >= total)
        {
            if (loop) pos %= total;
            else
            {
                voice = default;
                return;
            }
        }
        voice.Position = pos;
    }

    void IWorldSystem.EndFrame()
    {
        if (DeviceDriven) return;
        float dt = _world.Clock.UnscaledDeltaTime;
        for (int v = 0; v < _voices.Length; v++)
        {
            ref Voice voice = ref _voices[v];
            AudioSource? src = voice.Source;
            if (src == null) continue;
            double advance = dt * voice.Clip.SampleRate * (double)src.Pitch;
            Finish(ref voice, voice.Position + advance, voice.Clip.Frames, voice.Main && src.Loop);
        }
    }

    void IWorldSystem.SceneUnloaded()
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            AudioSource? s = _voices[i].Source;
            if (s != null && (s.IsDestroyed || !s.IsActiveAndEnabled)) _voices[i] = default;
        }
    }
}
