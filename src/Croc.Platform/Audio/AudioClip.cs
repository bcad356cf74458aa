/*
 * Holds a sound's samples with the rate and channel count needed to read them, all checked in the
 * constructor, which Synthesize also goes through; AudioSystem then steps through the clip by
 * frame.
 */
namespace Croc.Platform.Audio;

/// <summary>A sound as PCM samples from -1 to 1, interleaved when it has two channels.</summary>
public sealed class AudioClip
{
    public const int MaxSeconds = 600;

    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate < 1000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Clip '{name}': sample rate {sampleRate} is out of range.");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), $"Clip '{name}' must be mono or stereo.");
        // A stereo array of 5 samples would count as 2 frames and lose its last sample; an empty
        // array passes and gives 0 frames.
        if (samples.Length % channels != 0) throw new ArgumentException($"Clip '{name}': sample count is not a multiple of the channel count.", nameof(samples));
        // Compares frames, so stereo gets the same seconds as mono: at 22050 Hz the limit is
        // 13,230,000 frames.
        if (samples.Length / channels > (long)sampleRate * MaxSeconds) throw new ArgumentException($"Clip '{name}' is longer than {MaxSeconds} s.", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        // Keeps the caller's array without copying, so later writes to it change the clip.
        Samples = samples;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public float[] Samples { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames => Samples.Length / Channels;

    /// <summary>
    /// The cast keeps the fraction: 11025 frames at 22050 Hz give 0.5, not 0.
    /// </summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>Builds a mono clip from a function of time in seconds (synthesised sounds).</summary>
    public static AudioClip Synthesize(string name, float seconds, Func<float, float> wave, int sampleRate = 22050)
    {
        ArgumentNullException.ThrowIfNull(wave);
        // Rounds down to whole samples, but zero or negative seconds still give one.
        int n = Math.Max(1, (int)(seconds * sampleRate));
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(wave((float)i / sampleRate), -1f, 1f);
        return new AudioClip(name, sampleRate, 1, s);
    }

    public override string ToString() => Name;
}
