using Croc.Platform.Audio;

namespace Croc.Content.Creatures;

/// <summary>Synthesised creature sounds: growls, yelps, bleats, cries, footfalls, a wing buzz and a rifle shot.</summary>
public sealed class CreatureSounds
{
    private CreatureSounds()
    {
    }

    /// <summary>The sounds of world <paramref name="w"/>, synthesised the first time they are asked for.</summary>
    public static CreatureSounds Of(Croc.Platform.World w)
    {
        ArgumentNullException.ThrowIfNull(w);
        return w.Library.Get("CreatureSounds", static () => new CreatureSounds());
    }

    public AudioClip Growl { get; } = AudioClip.Synthesize("Growl", 0.5f, static t =>
    {
        float env = MathF.Min(1f, t * 20f) * MathF.Exp(-t * 4f);
        return 0.5f * env * (MathF.Sin(MathF.Tau * (90f + 20f * MathF.Sin(t * 40f)) * t) + 0.5f * Noise(t * 2500f));
    });

    public AudioClip Yelp { get; } = AudioClip.Synthesize("Yelp", 0.3f, static t =>
        0.5f * MathF.Exp(-t * 10f) * MathF.Sin(MathF.Tau * (700f - 900f * t) * t));

    public AudioClip Bleat { get; } = AudioClip.Synthesize("Bleat", 0.6f, static t =>
        0.35f * MathF.Sin(MathF.PI * t / 0.6f) * MathF.Sin(MathF.Tau * 420f * t) * (0.7f + 0.3f * MathF.Sin(MathF.Tau * 18f * t)));

    public AudioClip Cry { get; } = AudioClip.Synthesize("Cry", 0.8f, static t =>
        0.45f * MathF.Exp(-t * 3f) * MathF.Sin(MathF.Tau * (900f - 500f * t) * t));

    public AudioClip Scamper { get; } = AudioClip.Synthesize("Scamper", 0.5f, static t =>
    {
        float phase = t * 10f - MathF.Floor(t * 10f);
        return 0.35f * MathF.Exp(-phase * 25f) * Noise(t * 5000f);
    });

    public AudioClip Buzz { get; } = AudioClip.Synthesize("Buzz", 0.5f, static t =>
        0.25f * MathF.Sin(MathF.Tau * 220f * t) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 30f * t)));

    public AudioClip Shot { get; } = AudioClip.Synthesize("Shot", 0.4f, static t =>
        0.7f * MathF.Exp(-t * 25f) * Noise(t * 16000f) + 0.3f * MathF.Exp(-t * 12f) * MathF.Sin(MathF.Tau * 60f * t));

    public AudioClip Crash { get; } = AudioClip.Synthesize("Crash", 0.7f, static t =>
        0.6f * MathF.Exp(-t * 6f) * Noise(t * 7000f));

    private static float Noise(float x)
    {
        uint h = (uint)(int)MathF.Floor(x) * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
