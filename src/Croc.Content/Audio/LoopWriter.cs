using Croc.Platform.Audio;

namespace Croc.Content.Audio;

/// <summary>
/// A mono buffer that notes and noises are added into, then made into a seamless loop: what rings on past the
/// loop's end is blended into its start, so the last sample runs on into the first without a click.
/// </summary>
internal sealed class LoopWriter
{
    public const int Rate = 22050;

    private readonly float[] _buffer;
    private readonly int _frames;
    private readonly int _blend;

    public LoopWriter(float seconds, float tailSeconds = 0.4f)
    {
        _frames = (int)(seconds * Rate);
        _blend = Math.Max(1, (int)(tailSeconds * Rate));
        _buffer = new float[_frames + _blend];
    }

    public float Seconds => (float)_frames / Rate;

    public float[] Buffer => _buffer;

    public int Length => _buffer.Length;

    /// <summary>
    /// Adds a note from <paramref name="start"/> for <paramref name="length"/> seconds: the sum of
    /// <paramref name="harmonics"/> (amplitude of the 1st, 2nd, ... partial), with a linear attack and release and
    /// an exponential decay (<paramref name="decay"/> per second, 0 for a held note), and a slow vibrato.
    /// </summary>
    public void Note(float start, float length, float freq, float amp, ReadOnlySpan<float> harmonics, float attack = 0.02f, float release = 0.1f, float decay = 0f, float vibrato = 0f)
    {
        int a = (int)(start * Rate), n = (int)((length + release) * Rate);
        // The fundamental turns as a unit phasor (no sine per sample); the partials follow from it by the
        // recurrence sin(hx) = 2 cos(x) sin((h-1)x) - sin((h-2)x).
        double c = 1, s = 0;
        double step = MathF.Tau * freq / Rate;
        double rc = Math.Cos(step), rs = Math.Sin(step);
        float fall = decay > 0f ? MathF.Exp(-decay / Rate) : 1f, dec = 1f;
        for (int k = 0; k < n && a + k < _buffer.Length; k++)
        {
            float t = (float)k / Rate;
            float env = MathF.Min(1f, t / attack) * dec;
            if (t > length) env *= MathF.Max(0f, 1f - (t - length) / release);
            float sin1 = (float)s, cos2 = 2f * (float)c;
            float prev = 0f, cur = sin1, v = harmonics.Length > 0 ? harmonics[0] * sin1 : 0f;
            for (int h = 1; h < harmonics.Length; h++)
            {
                float next = cos2 * cur - prev;
                prev = cur;
                cur = next;
                v += harmonics[h] * cur;
            }
            _buffer[a + k] += amp * env * v;
            dec *= fall;
            if (vibrato > 0f)
            {
                double st = step * (1f + vibrato * MathF.Sin(MathF.Tau * 5f * t));
                rc = Math.Cos(st);
                rs = Math.Sin(st);
            }
            (c, s) = (c * rc - s * rs, s * rc + c * rs);
            if ((k & 1023) == 1023)
            {
                double m = 1.0 / Math.Sqrt(c * c + s * s); // keeps the phasor on the unit circle
                c *= m;
                s *= m;
            }
        }
    }

    /// <summary>A burst of low-passed noise (0 &lt; <paramref name="smooth"/> &lt; 1: higher is duller).</summary>
    public void Noise(float start, float length, float amp, float smooth, float decay, uint seed)
    {
        int a = (int)(start * Rate), n = (int)(length * Rate);
        float y = 0f;
        for (int k = 0; k < n && a + k < _buffer.Length; k++)
        {
            float t = (float)k / Rate;
            y += (1f - smooth) * (Hash(seed + (uint)k) - y);
            float env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-decay * t) * MathF.Min(1f, (length - t) / 0.01f);
            _buffer[a + k] += amp * env * y;
        }
    }

    /// <summary>Blends the tail into the head and scales the loop so that its loudest sample is <paramref name="peak"/>.</summary>
    public AudioClip Finish(string name, float peak)
    {
        var s = new float[_frames];
        Array.Copy(_buffer, s, _frames);
        for (int i = 0; i < _blend && i < _frames; i++)
        {
            float w = (float)i / _blend;
            s[i] = s[i] * w + _buffer[_frames + i] * (1f - w);
        }
        float max = 1e-6f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        float g = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i] * g, -1f, 1f);
        return new AudioClip(name, Rate, 1, s);
    }

    public static float MidiToHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Repeatable noise in -1..1 (a hash, so every run sounds the same).</summary>
    public static float Hash(uint x)
    {
        uint h = x * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        h *= 3266489917u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
