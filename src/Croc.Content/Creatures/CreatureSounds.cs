/*
 * Builds creature sounds from formulas: each clip is a function of the time t in seconds, usually
 * a loudness envelope multiplied by a tone, by hashed noise or by both. Of hands out the set held
 * in a world's library, and Voice picks three of its clips for a roster entry. Noise keeps no
 * state, so a formula gives the same samples on each run. Where a changing frequency f is
 * multiplied by t, the pitch heard is the slope of f * t, not f itself, so glides and wobbles come
 * out wider than their numbers read.
 */
using Croc.Platform.Audio;

namespace Croc.Content.Creatures;

/// <summary>A creature kind's voice: the call it makes attacking or idling, its hurt sound and its death cry.</summary>
public sealed record CreatureVoice(AudioClip Call, AudioClip Hurt, AudioClip Death);

/// <summary>
/// Synthesised creature sounds: growls, roars, a trumpet, cackles, grunts, squeals, hisses, yelps, bleats, clucks,
/// squeaks, shouts and screams, cries, footfalls, a wing buzz and a rifle shot; and each kind's voice among them.
/// </summary>
public sealed class CreatureSounds
{
    /// <summary>
    /// The property initialisers run before this empty body, so creating one instance requests all
    /// the clips at once.
    /// </summary>
    internal CreatureSounds()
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
        // The rise lasts 0.05 s, which avoids a click at the start; the decay leaves about 14% of
        // the level at 0.5 s.
        float env = MathF.Min(1f, t * 20f) * MathF.Exp(-t * 4f);
        return 0.5f * env * (MathF.Sin(MathF.Tau * (90f + 20f * MathF.Sin(t * 40f)) * t) + 0.5f * Noise(t * 2500f));
    });

    /// <summary>
    /// The phase is 700t - 900t², so the pitch heard is 700 - 1800t: it falls from 700 Hz to 160 Hz
    /// at 0.3 s.
    /// </summary>
    public AudioClip Yelp { get; } = AudioClip.Synthesize("Yelp", 0.3f, static t =>
        0.5f * MathF.Exp(-t * 10f) * MathF.Sin(MathF.Tau * (700f - 900f * t) * t));

    /// <summary>
    /// The half sine starts and ends at silence only while its 0.6 matches the clip length, so
    /// change both together.
    /// </summary>
    public AudioClip Bleat { get; } = AudioClip.Synthesize("Bleat", 0.6f, static t =>
        0.35f * MathF.Sin(MathF.PI * t / 0.6f) * MathF.Sin(MathF.Tau * 420f * t) * (0.7f + 0.3f * MathF.Sin(MathF.Tau * 18f * t)));

    public AudioClip Cry { get; } = AudioClip.Synthesize("Cry", 0.8f, static t =>
        0.45f * MathF.Exp(-t * 3f) * MathF.Sin(MathF.Tau * (900f - 500f * t) * t));

    public AudioClip Scamper { get; } = AudioClip.Synthesize("Scamper", 0.5f, static t =>
    {
        // Phase climbs from 0 to 1 ten times a second and restarts the decay below, giving five
        // separate taps in 0.5 s.
        float phase = t * 10f - MathF.Floor(t * 10f);
        return 0.35f * MathF.Exp(-phase * 25f) * Noise(t * 5000f);
    });

    /// <summary>
    /// Half a second holds 110 whole cycles of the tone and 15 of the flutter, so the end meets the
    /// start without a jump if the clip is looped.
    /// </summary>
    public AudioClip Buzz { get; } = AudioClip.Synthesize("Buzz", 0.5f, static t =>
        0.25f * MathF.Sin(MathF.Tau * 220f * t) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 30f * t)));

    /// <summary>
    /// The noise crack dies about twice as fast as the 60 Hz thump, which is left as the tail. The
    /// weights 0.7 and 0.3 keep the sum within 1.
    /// </summary>
    public AudioClip Shot { get; } = AudioClip.Synthesize("Shot", 0.4f, static t =>
        0.7f * MathF.Exp(-t * 25f) * Noise(t * 16000f) + 0.3f * MathF.Exp(-t * 12f) * MathF.Sin(MathF.Tau * 60f * t));

    public AudioClip Crash { get; } = AudioClip.Synthesize("Crash", 0.7f, static t =>
        0.6f * MathF.Exp(-t * 6f) * Noise(t * 7000f));

    public AudioClip Roar { get; } = AudioClip.Synthesize("Roar", 1.1f, static t =>
    {
        // A low, rough tone that swells and sinks, its roughness from noise riding on the tone.
        float env = MathF.Min(1f, t * 6f) * MathF.Exp(-t * 2.2f);
        float f = 110f + 40f * MathF.Sin(MathF.PI * t / 1.1f);
        // The three weights add up to 1.9, so after the 0.4 below the peak stays under 0.76.
        float tone = MathF.Sin(MathF.Tau * f * t) + 0.6f * MathF.Sin(MathF.Tau * 2f * f * t) + 0.3f * MathF.Sin(MathF.Tau * 3f * f * t);
        return 0.4f * env * tone * (0.7f + 0.3f * Noise(t * 1800f));
    });

    public AudioClip Trumpet { get; } = AudioClip.Synthesize("Trumpet", 1f, static t =>
    {
        // The second factor fades the last sixth of a second to zero and relies on the clip being
        // 1 s long.
        float env = MathF.Min(1f, t * 8f) * MathF.Min(1f, (1f - t) * 6f);
        float f = 330f + 120f * MathF.Min(1f, t * 3f) + 8f * MathF.Sin(MathF.Tau * 6f * t);
        float v = 0f;
        for (int h = 1; h <= 6; h++) v += MathF.Sin(MathF.Tau * h * f * t) / h;
        return 0.35f * env * v;
    });

    public AudioClip Cackle { get; } = AudioClip.Synthesize("Cackle", 0.8f, static t =>
    {
        // Yips five times a second, each falling in pitch.
        float phase = t * 6f - MathF.Floor(t * 6f);
        float env = MathF.Exp(-phase * 9f) * MathF.Exp(-t * 1.5f);
        return 0.45f * env * MathF.Sin(MathF.Tau * (600f - 250f * phase) * t);
    });

    public AudioClip Grunt { get; } = AudioClip.Synthesize("Grunt", 0.35f, static t =>
    {
        float env = MathF.Min(1f, t * 40f) * MathF.Exp(-t * 9f);
        return 0.55f * env * (MathF.Sin(MathF.Tau * 85f * t) + 0.5f * Noise(t * 1200f)) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 25f * t));
    });

    public AudioClip Squeal { get; } = AudioClip.Synthesize("Squeal", 0.5f, static t =>
        0.4f * MathF.Sin(MathF.PI * t / 0.5f) * MathF.Sin(MathF.Tau * (900f + 500f * MathF.Sin(MathF.PI * t / 0.5f)) * t));

    public AudioClip Hiss { get; } = AudioClip.Synthesize("Hiss", 0.6f, static t =>
    {
        float env = MathF.Min(1f, t * 15f) * MathF.Exp(-t * 3.5f);
        return 0.4f * env * (Noise(t * 14000f) * 0.8f + 0.2f * MathF.Sin(MathF.Tau * 140f * t));
    });

    public AudioClip Cluck { get; } = AudioClip.Synthesize("Cluck", 0.45f, static t =>
    {
        // Three short knocks of a hollow tone.
        float phase = t * 7f - MathF.Floor(t * 7f);
        // Three knocks end at 3/7 s, about 0.429; the cut at 0.43 silences the fourth almost as
        // soon as it starts.
        float env = t < 0.43f ? MathF.Exp(-phase * 22f) : 0f;
        return 0.45f * env * MathF.Sin(MathF.Tau * (520f - 200f * phase) * t);
    });

    public AudioClip Squeak { get; } = AudioClip.Synthesize("Squeak", 0.18f, static t =>
        0.35f * MathF.Sin(MathF.PI * t / 0.18f) * MathF.Sin(MathF.Tau * (2200f + 800f * t / 0.18f) * t));

    public AudioClip Shout { get; } = AudioClip.Synthesize("Shout", 0.4f, static t =>
    {
        // A voiced "hey": a buzzy tone through a vowel-like pair of resonances.
        float env = MathF.Min(1f, t * 25f) * MathF.Exp(-t * 5f);
        float f = 190f - 60f * t;
        float buzz = 0f;
        for (int h = 1; h <= 8; h++)
        {
            float fh = h * f;
            // Weights each harmonic by its closeness to 700 Hz and, less strongly, 1200 Hz. At t =
            // 0 the fourth harmonic (760 Hz) gets about 1.01 and the first (190 Hz) about 0.02;
            // the 0.25 added below keeps the weak ones audible.
            float formant = MathF.Exp(-MathF.Pow((fh - 700f) / 250f, 2f)) + 0.6f * MathF.Exp(-MathF.Pow((fh - 1200f) / 300f, 2f));
            buzz += (0.25f + formant) * MathF.Sin(MathF.Tau * fh * t) / h;
        }
        return 0.4f * env * buzz;
    });

    public AudioClip Scream { get; } = AudioClip.Synthesize("Scream", 0.7f, static t =>
    {
        float env = MathF.Min(1f, t * 20f) * MathF.Exp(-t * 2.5f);
        // The 7 Hz wobble is multiplied by t, so its swing in pitch widens as the scream goes on.
        float f = 520f + 80f * MathF.Sin(MathF.Tau * 7f * t) - 150f * t;
        return 0.35f * env * (MathF.Sin(MathF.Tau * f * t) + 0.4f * MathF.Sin(MathF.Tau * 2f * f * t) + 0.1f * Noise(t * 8000f));
    });

    /// <summary>The voice of a kind of the roster, by its name and, for a name not listed here, by its body plan.</summary>
    public CreatureVoice Voice(CreatureEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        // Names match exactly, case included, and win over the body plan. A renamed kind drops to
        // its plan's voice: a quad "Lion" under another unlisted name would growl instead of roar.
        // Arguments run call, hurt, death.
        return entry.Name switch
        {
            "Lion" or "Rhino" => new(Roar, Grunt, Roar),
            "LegendaryElephant" => new(Trumpet, Roar, Trumpet),
            "Hyena" => new(Cackle, Yelp, Cry),
            "WildBoar" or "Warthog" => new(Grunt, Squeal, Squeal),
            "Wolf" or "WolfLeader" => new(Growl, Yelp, Cry),
            "Hunter" => new(Shot, Shout, Scream),
            "Spider" => new(Hiss, Hiss, Hiss),
            "Animal_Deer" => new(Bleat, Bleat, Cry),
            "Hare" => new(Squeak, Squeak, Squeak),
            "Chicken" => new(Cluck, Cluck, Cry),
            _ => entry.Body switch
            {
                BodyPlan.Biped => new(Shout, Shout, Scream),
                BodyPlan.Insect => new(Buzz, Hiss, Hiss),
                BodyPlan.Bird => new(Cluck, Cry, Cry),
                BodyPlan.Croc => new(Hiss, Growl, Growl),
                _ => new(Growl, Yelp, Cry),
            },
        };
    }

    /// <summary>
    /// Hashes the whole part of x, so the value holds between integers and the caller's multiplier
    /// of t sets how many new values come each second: t * 2500 changes every 0.4 ms.
    /// </summary>
    private static float Noise(float x)
    {
        uint h = (uint)(int)MathF.Floor(x) * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        // The low 16 bits, 0 to 65535, map onto -1 to 1 inclusive; x from 0 up to 1 hashes to 0
        // and gives -1.
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
