using Croc.Game;
using Croc.Platform;
using Croc.Platform.Audio;

namespace Croc.Content.Audio;

/// <summary>
/// Synthesised footfalls: soft thuds of a padded foot on earth (three takes, so a walk does not tick like a clock),
/// splashy ones for shallow water, and deep heavy ones for big creatures; made once a world.
/// </summary>
public sealed class FootstepSounds
{
    internal FootstepSounds()
    {
    }

    public static FootstepSounds Of(World w)
    {
        ArgumentNullException.ThrowIfNull(w);
        return w.Library.Get("FootstepSounds", static () => new FootstepSounds());
    }

    public AudioClip[] Soft { get; } = { Thud("StepSoft1", 95f, 1), Thud("StepSoft2", 82f, 2), Thud("StepSoft3", 105f, 3) };

    public AudioClip[] Wet { get; } = { Splash("StepWet1", 1), Splash("StepWet2", 2) };

    public AudioClip[] Heavy { get; } = { Thud("StepHeavy1", 48f, 4, 0.32f, 1.4f, 700f), Thud("StepHeavy2", 42f, 5, 0.34f, 1.4f, 650f) };

    /// <summary>Four-legged creatures this big and up (their size in the roster) are heard walking.</summary>
    public const float HeavySize = 1.15f;

    /// <summary>
    /// Gives <paramref name="body"/> footsteps through <paramref name="source"/>: the crocodile's soft ones (wet in
    /// shallow water, silent while <paramref name="quiet"/> says so), or a big creature's heavy ones, heard nearby.
    /// </summary>
    public static Footsteps Add(GameObject body, AudioSource source, bool heavy, float stride, Func<bool>? quiet = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        FootstepSounds s = Of(body.World);
        Footsteps f = body.AddComponent<Footsteps>();
        f.Source = source;
        f.Steps = heavy ? s.Heavy : s.Soft;
        f.WetSteps = s.Wet;
        f.WaterTag = Tags.Swim;
        f.Stride = stride;
        f.RunStride = stride * 1.6f;
        f.Volume = heavy ? 0.55f : 0.3f;
        f.Quiet = quiet;
        return f;
    }

    // A muffled knock: a short low tone under a burst of noise that loses its highs as it fades.
    private static AudioClip Thud(string name, float pitch, int seed, float length = 0.16f, float weight = 1f, float grit = 2200f) =>
        AudioClip.Synthesize(name, length, t =>
        {
            float attack = Math.Clamp(t / 0.006f, 0f, 1f);
            float env = attack * MathF.Exp(-t * 38f / weight);
            float body = MathF.Sin(MathF.Tau * (pitch * (1f - 0.6f * t)) * t);
            float rustle = Smoothed(t * grit * (1f - 2f * t), seed);
            return 0.55f * env * (0.7f * body + 0.45f * rustle);
        });

    private static AudioClip Splash(string name, int seed) =>
        AudioClip.Synthesize(name, 0.3f, t =>
        {
            float env = Math.Clamp(t / 0.01f, 0f, 1f) * MathF.Exp(-t * 14f);
            float wash = Smoothed(t * 7000f, seed) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 23f * t));
            float plop = MathF.Sin(MathF.Tau * (220f - 300f * t) * t) * MathF.Exp(-t * 40f);
            return 0.4f * env * (wash + 0.5f * plop);
        });

    // Noise eased between random values (a cheap low-pass): x counts the values passed.
    private static float Smoothed(float x, int seed)
    {
        float i = MathF.Floor(x), f = x - i;
        float a = Hash((int)i, seed), b = Hash((int)i + 1, seed);
        return a + (b - a) * f * f * (3f - 2f * f);
    }

    private static float Hash(int i, int seed)
    {
        uint h = (uint)(i * 2654435761u) ^ (uint)(seed * 40503);
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
