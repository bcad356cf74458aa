using Croc.Platform.Audio;

namespace Croc.Content.Player;

/// <summary>The crocodile's synthesised sounds: three bites, a hurt growl, a splash, eating, a cast, a level-up chime, a jump, a drink, a death groan and impacts.</summary>
public sealed class CrocodileSounds
{
    private static readonly float[] Arpeggio = { 0f, 4f, 7f, 12f };

    internal CrocodileSounds()
    {
    }

    /// <summary>The sounds of world <paramref name="w"/>, synthesised the first time they are asked for.</summary>
    public static CrocodileSounds Of(Croc.Platform.World w)
    {
        ArgumentNullException.ThrowIfNull(w);
        return w.Library.Get("CrocodileSounds", static () => new CrocodileSounds());
    }

    public AudioClip[] Bites { get; } = new[] { Bite("Bite1", 140f, 1f), Bite("Bite2", 120f, 1.3f), Bite("Bite3", 100f, 0.8f) };

    public AudioClip Hurt { get; } = AudioClip.Synthesize("Hurt", 0.45f, static t =>
    {
        float env = MathF.Exp(-t * 6f);
        float f = 180f - 140f * t;
        return 0.5f * env * (MathF.Sin(MathF.Tau * f * t) + 0.4f * Noise(t * 3000f));
    });

    public AudioClip Splash { get; } = AudioClip.Synthesize("Splash", 0.7f, static t =>
    {
        float env = t < 0.03f ? t / 0.03f : MathF.Exp(-(t - 0.03f) * 5f);
        return 0.45f * env * Noise(t * 9000f) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 7f * t));
    });

    public AudioClip Eating { get; } = AudioClip.Synthesize("Eating", 1f, static t =>
    {
        float phase = t * 5f - MathF.Floor(t * 5f);
        float env = MathF.Exp(-phase * 18f);
        return 0.5f * env * (Noise(t * 6000f) + 0.5f * MathF.Sin(MathF.Tau * 90f * t));
    });

    public AudioClip Cast { get; } = AudioClip.Synthesize("Cast", 0.6f, static t =>
    {
        float env = MathF.Sin(MathF.PI * Math.Clamp(t / 0.6f, 0f, 1f));
        return 0.35f * env * MathF.Sin(MathF.Tau * (300f + 500f * t) * t);
    });

    /// <summary>A rising arpeggio of bell-like notes (C, E, G, C) over a shimmer.</summary>
    public AudioClip LevelUp { get; } = AudioClip.Synthesize("LevelUp", 1.2f, static t =>
    {
        float v = 0f;
        for (int i = 0; i < 4; i++)
        {
            float start = i * 0.12f;
            if (t < start) break;
            float u = t - start;
            float f = 523.25f * MathF.Pow(2f, Arpeggio[i] / 12f);
            v += MathF.Exp(-u * 4f) * (MathF.Sin(MathF.Tau * f * u) + 0.3f * MathF.Sin(MathF.Tau * 2.76f * f * u) * MathF.Exp(-u * 10f));
        }
        return 0.3f * v * MathF.Min(1f, (1.2f - t) * 8f);
    });

    /// <summary>A push of breath with a rising whoosh.</summary>
    public AudioClip Jump { get; } = AudioClip.Synthesize("Jump", 0.35f, static t =>
    {
        float env = MathF.Min(1f, t * 30f) * MathF.Exp(-t * 9f);
        return 0.45f * env * (0.6f * Noise(t * (3000f + 9000f * t)) + 0.5f * MathF.Sin(MathF.Tau * (120f + 200f * t) * t));
    });

    /// <summary>Four laps at the water, each a wet slap and a low gulp.</summary>
    public AudioClip Drink { get; } = AudioClip.Synthesize("Drink", 0.9f, static t =>
    {
        float phase = t * 4.4f - MathF.Floor(t * 4.4f);
        float slap = MathF.Exp(-phase * 30f) * Noise(t * 7000f);
        float gulp = MathF.Exp(-phase * 12f) * MathF.Sin(MathF.Tau * (260f - 120f * phase) * t);
        return 0.4f * slap + 0.35f * gulp;
    });

    /// <summary>A long, sinking groan.</summary>
    public AudioClip Death { get; } = AudioClip.Synthesize("Death", 1.4f, static t =>
    {
        float env = MathF.Min(1f, t * 10f) * MathF.Exp(-t * 1.8f);
        float f = 150f - 70f * t / 1.4f;
        return 0.5f * env * (MathF.Sin(MathF.Tau * f * t) + 0.5f * MathF.Sin(MathF.Tau * 2f * f * t) + 0.3f * Noise(t * 1500f));
    });

    public AudioClip Thud { get; } = AudioClip.Synthesize("Thud", 0.25f, static t =>
        0.6f * MathF.Exp(-t * 20f) * (MathF.Sin(MathF.Tau * 70f * t) + 0.3f * Noise(t * 2000f)));

    private static AudioClip Bite(string name, float pitch, float snap) => AudioClip.Synthesize(name, 0.3f, t =>
    {
        // A snap of noise and a low thump as the jaws meet.
        float click = MathF.Exp(-t * 60f * snap) * Noise(t * 12000f);
        float thump = MathF.Exp(-t * 14f) * MathF.Sin(MathF.Tau * pitch * t);
        return 0.55f * click + 0.5f * thump;
    });

    /// <summary>Repeatable noise in -1..1 from a position (a hash, so the sounds are the same every run).</summary>
    private static float Noise(float x)
    {
        uint h = (uint)(int)MathF.Floor(x) * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
