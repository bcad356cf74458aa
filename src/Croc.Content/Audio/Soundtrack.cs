using Croc.Game;
using Croc.Platform;
using Croc.Platform.Audio;

namespace Croc.Content.Audio;

/// <summary>The pieces of music and the ambience loops, each synthesised the first time a world asks for it.</summary>
public static class Soundtrack
{
    public const string MenuTheme = SoundtrackChoice.MenuTheme, JungleTheme = SoundtrackChoice.JungleTheme, CityTheme = SoundtrackChoice.CityTheme;
    public const string JungleAmbience = SoundtrackChoice.JungleAmbience, CityAmbience = SoundtrackChoice.CityAmbience;

    /// <summary>Every track and loop, music first.</summary>
    public static IReadOnlyList<string> All { get; } = new[] { MenuTheme, JungleTheme, CityTheme, JungleAmbience, CityAmbience };

    /// <summary>The clip called <paramref name="name"/> (one of <see cref="All"/>), made once per world.</summary>
    public static AudioClip Get(World w, string name)
    {
        ArgumentNullException.ThrowIfNull(w);
        return w.Library.Get(name, () => Render(name));
    }

    /// <summary>Synthesises the clip called <paramref name="name"/> afresh.</summary>
    public static AudioClip Render(string name) => name switch
    {
        MenuTheme => Menu(),
        JungleTheme => Jungle(),
        CityTheme => City(),
        JungleAmbience => JungleAir(),
        CityAmbience => CityStreets(),
        _ => throw new ArgumentException($"There is no track called '{name}'.", nameof(name)),
    };

    private static readonly float[] Pad = { 1f, 0.35f, 0.12f };
    private static readonly float[] Bass = { 1f, 0.5f, 0.2f };
    private static readonly float[] Flute = { 1f, 0.15f };
    private static readonly float[] Marimba = { 1f, 0.05f, 0.25f };
    private static readonly float[] Keys = { 1f, 0.4f, 0.25f, 0.1f };

    /// <summary>The menu: a calm four-chord loop at 84 beats a minute, a soft pad, a walking bass and a flute-like tune.</summary>
    private static AudioClip Menu()
    {
        const float beat = 60f / 84f;
        // C, A minor, F, G; each a bar of four beats.
        int[][] chords = { new[] { 60, 64, 67 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 } };
        int[] roots = { 36, 33, 29, 31 };
        var w = new LoopWriter(16 * beat, 0.6f);
        for (int bar = 0; bar < 4; bar++)
        {
            float t0 = bar * 4 * beat;
            foreach (int n in chords[bar]) w.Note(t0, 4 * beat - 0.1f, LoopWriter.MidiToHz(n), 0.11f, Pad, attack: 0.4f, release: 0.6f);
            for (int b = 0; b < 4; b++)
                w.Note(t0 + b * beat, beat * 0.8f, LoopWriter.MidiToHz(roots[bar] + (b == 2 ? 7 : b == 3 ? 12 : 0)), 0.22f, Bass, attack: 0.01f, release: 0.15f, decay: 1.5f);
        }
        // The tune: (beat, length in beats, note); rests between.
        float[,] tune =
        {
            { 0, 1.5f, 76 }, { 1.5f, 0.5f, 74 }, { 2, 2, 72 },
            { 4, 1, 72 }, { 5, 1, 76 }, { 6, 2, 79 },
            { 8, 1.5f, 77 }, { 9.5f, 0.5f, 76 }, { 10, 1, 74 }, { 11, 1, 72 },
            { 12, 2, 74 }, { 14, 1, 71 }, { 15, 1, 74 },
        };
        Lead(w, tune, beat, 0.12f, Flute, 0.05f, 0.25f, 0f);
        return w.Finish(MenuTheme, 0.7f);
    }

    /// <summary>Jungle play: D dorian at 104 beats a minute, a bouncing bass, marimba-like plucks and a shaker.</summary>
    private static AudioClip Jungle()
    {
        const float beat = 60f / 104f;
        // D minor, C, B flat, C.
        int[][] chords = { new[] { 62, 65, 69 }, new[] { 60, 64, 67 }, new[] { 58, 62, 65 }, new[] { 60, 64, 67 } };
        int[] roots = { 38, 36, 34, 36 };
        var w = new LoopWriter(16 * beat, 0.5f);
        for (int bar = 0; bar < 4; bar++)
        {
            float t0 = bar * 4 * beat;
            foreach (int n in chords[bar]) w.Note(t0, 4 * beat - 0.1f, LoopWriter.MidiToHz(n - 12), 0.07f, Pad, attack: 0.3f, release: 0.5f);
            for (int e = 0; e < 8; e++)
            {
                float t = t0 + e * beat / 2;
                if (e is 0 or 3 or 4 or 6) w.Note(t, beat * 0.4f, LoopWriter.MidiToHz(roots[bar] + (e == 4 ? 7 : 0)), 0.24f, Bass, attack: 0.005f, release: 0.1f, decay: 3f);
                // The shaker: a soft tick on each half beat, louder off the beat.
                w.Noise(t, 0.06f, e % 2 == 1 ? 0.05f : 0.03f, 0.2f, 60f, (uint)(bar * 8 + e) * 7919u);
                // Plucks of the chord tones.
                int[] c = chords[bar];
                if (e % 2 == 0 || e == 5) w.Note(t, 0.08f, LoopWriter.MidiToHz(c[(e / 2 + bar) % 3] + 12), 0.08f, Marimba, attack: 0.003f, release: 0.2f, decay: 9f);
            }
        }
        float[,] tune =
        {
            { 0, 1, 74 }, { 1, 0.5f, 77 }, { 1.5f, 0.5f, 76 }, { 2, 2, 74 },
            { 4, 1, 72 }, { 5, 1, 76 }, { 6, 2, 79 },
            { 8, 1, 77 }, { 9, 1, 74 }, { 10, 2, 70 },
            { 12, 1, 72 }, { 13, 1, 74 }, { 14, 2, 76 },
        };
        Lead(w, tune, beat, 0.09f, Flute, 0.03f, 0.2f, 0.004f);
        return w.Finish(JungleTheme, 0.7f);
    }

    /// <summary>City play: A minor sevenths at 112 beats a minute, an eighth-note bass, electric-piano chords and a hi-hat.</summary>
    private static AudioClip City()
    {
        const float beat = 60f / 112f;
        // A minor 7, D minor 7, G 7, C major 7.
        int[][] chords = { new[] { 57, 60, 64, 67 }, new[] { 50, 53, 57, 60 }, new[] { 55, 59, 62, 65 }, new[] { 48, 52, 55, 59 } };
        int[] roots = { 33, 38, 31, 36 };
        var w = new LoopWriter(16 * beat, 0.5f);
        for (int bar = 0; bar < 4; bar++)
        {
            float t0 = bar * 4 * beat;
            // The chords on beats one and the "and" of two.
            foreach (int n in chords[bar])
            {
                w.Note(t0, beat * 1.2f, LoopWriter.MidiToHz(n), 0.06f, Keys, attack: 0.005f, release: 0.3f, decay: 1.5f);
                w.Note(t0 + 1.5f * beat, beat * 2f, LoopWriter.MidiToHz(n), 0.05f, Keys, attack: 0.005f, release: 0.4f, decay: 1.2f);
            }
            for (int e = 0; e < 8; e++)
            {
                float t = t0 + e * beat / 2;
                int step = e is 3 or 7 ? 12 : e == 5 ? 7 : 0;
                w.Note(t, beat * 0.35f, LoopWriter.MidiToHz(roots[bar] + step), 0.22f, Bass, attack: 0.004f, release: 0.08f, decay: 4f);
                w.Noise(t, 0.04f, e % 2 == 1 ? 0.045f : 0.025f, 0.05f, 90f, (uint)(bar * 8 + e) * 104729u);
            }
            // A soft low thump on one and three.
            w.Note(t0, 0.12f, 55f, 0.25f, Bass, attack: 0.002f, release: 0.05f, decay: 25f);
            w.Note(t0 + 2 * beat, 0.12f, 55f, 0.25f, Bass, attack: 0.002f, release: 0.05f, decay: 25f);
        }
        float[,] tune =
        {
            { 0.5f, 0.5f, 76 }, { 1, 0.5f, 79 }, { 1.5f, 1.5f, 76 },
            { 4.5f, 0.5f, 77 }, { 5, 0.5f, 76 }, { 5.5f, 1.5f, 74 },
            { 8.5f, 0.5f, 74 }, { 9, 0.5f, 77 }, { 9.5f, 1.5f, 79 },
            { 12.5f, 0.5f, 76 }, { 13, 1, 72 }, { 14, 2, 71 },
        };
        Lead(w, tune, beat, 0.08f, Flute, 0.02f, 0.15f, 0.003f);
        return w.Finish(CityTheme, 0.7f);
    }

    private static void Lead(LoopWriter w, float[,] tune, float beat, float amp, float[] voice, float attack, float release, float vibrato)
    {
        for (int i = 0; i < tune.GetLength(0); i++)
            w.Note(tune[i, 0] * beat, tune[i, 1] * beat - 0.05f, LoopWriter.MidiToHz((int)tune[i, 2]), amp, voice, attack, release, 0f, vibrato);
    }

    /// <summary>The jungle's air: a leafy hiss, a swelling insect buzz and groups of bird chirps, 12 seconds.</summary>
    private static AudioClip JungleAir()
    {
        var w = new LoopWriter(12f, 1f);
        float[] buf = w.Buffer;
        int n = w.Length;
        const float rate = LoopWriter.Rate;
        float hiss = 0f;
        double buzz = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / rate;
            hiss += 0.05f * (LoopWriter.Hash((uint)i + 11u) - hiss);
            // Cicadas: a 4.2 kHz tone chopped 38 times a second, swelling over a few seconds.
            float swell = 0.5f + 0.5f * MathF.Sin(MathF.Tau * t / 6f);
            float chop = MathF.Max(0f, MathF.Sin(MathF.Tau * 38f * t));
            buzz += MathF.Tau * (4200f + 60f * MathF.Sin(MathF.Tau * 0.3f * t)) / rate;
            buf[i] += 0.25f * hiss + 0.05f * swell * swell * chop * MathF.Sin((float)buzz);
        }
        // Birds: frequency-modulated chirps, rising or falling, in groups.
        var random = new Random(19);
        for (int group = 0; group < 9; group++)
        {
            float at = (float)random.NextDouble() * 11.5f;
            float baseHz = 1800f + (float)random.NextDouble() * 2200f;
            int chirps = 2 + random.Next(4);
            float up = random.Next(2) == 0 ? 1f : -1f;
            for (int c = 0; c < chirps; c++) Chirp(w, at + c * 0.13f, 0.09f, baseHz, up * 900f, 0.18f);
        }
        return w.Finish(JungleAmbience, 0.55f);
    }

    private static void Chirp(LoopWriter w, float start, float length, float hz, float sweep, float amp)
    {
        float[] buf = w.Buffer;
        int a = (int)(start * LoopWriter.Rate), n = (int)(length * LoopWriter.Rate);
        double phase = 0;
        for (int k = 0; k < n && a + k < buf.Length; k++)
        {
            float t = (float)k / LoopWriter.Rate;
            float env = MathF.Sin(MathF.PI * t / length);
            float f = hz + sweep * t / length;
            // A fast warble on the carrier gives the chirp its bird-like edge.
            phase += MathF.Tau * f * (1f + 0.06f * MathF.Sin(MathF.Tau * 70f * t)) / LoopWriter.Rate;
            buf[a + k] += amp * env * env * MathF.Sin((float)phase);
        }
    }

    /// <summary>The city's streets: a low traffic rumble, cars swelling past and now and then a distant horn, 12 seconds.</summary>
    private static AudioClip CityStreets()
    {
        var w = new LoopWriter(12f, 1f);
        float[] buf = w.Buffer;
        int n = w.Length;
        const float rate = LoopWriter.Rate;
        float rumble = 0f, rumble2 = 0f;
        for (int i = 0; i < n; i++)
        {
            rumble += 0.02f * (LoopWriter.Hash((uint)i * 3u + 5u) - rumble);
            rumble2 += 0.02f * (rumble - rumble2);
            buf[i] += 2.5f * rumble2;
        }
        // Cars passing: an engine's hum under a swell of road noise, rising and falling in pitch.
        float[] passes = { 0.5f, 3.2f, 5.1f, 7.9f, 10.2f };
        for (int p = 0; p < passes.Length; p++)
        {
            float at = passes[p], len = 2.6f, hum = 70f + 15f * p;
            int a = (int)(at * rate), m = (int)(len * rate);
            double phase = 0;
            float road = 0f;
            for (int k = 0; k < m && a + k < n; k++)
            {
                float t = k / rate;
                float env = MathF.Pow(MathF.Sin(MathF.PI * t / len), 3f);
                float f = hum * (1.08f - 0.16f * t / len);
                phase += MathF.Tau * f / rate;
                road += 0.15f * (LoopWriter.Hash((uint)(k + p * 99991)) - road);
                float engine = MathF.Sin((float)phase) + 0.5f * MathF.Sin((float)(phase * 2)) + 0.25f * MathF.Sin((float)(phase * 3));
                buf[a + k] += env * (0.06f * engine + 0.25f * road);
            }
        }
        // Horns far off: two notes together, soft-edged.
        float[] horn = { 1f, 0.5f, 0.3f, 0.15f };
        w.Note(2.2f, 0.35f, 415f, 0.05f, horn, attack: 0.02f, release: 0.08f);
        w.Note(2.2f, 0.35f, 523f, 0.04f, horn, attack: 0.02f, release: 0.08f);
        w.Note(8.6f, 0.2f, 370f, 0.045f, horn, attack: 0.02f, release: 0.06f);
        w.Note(8.9f, 0.45f, 370f, 0.045f, horn, attack: 0.02f, release: 0.1f);
        return w.Finish(CityAmbience, 0.5f);
    }
}
