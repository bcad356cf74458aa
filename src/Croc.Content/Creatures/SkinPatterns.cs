using Croc.Platform;
using Croc.Platform.Rendering;

namespace Croc.Content.Creatures;

/// <summary>The marks a skin pattern draws over a body.</summary>
public enum PatternKind
{
    Plain = 0,

    /// <summary>Narrow wavy stripes across the body (a wasp, a tiger).</summary>
    Stripes = 1,

    /// <summary>Wide bands all the way round (a banded tail, a beetle's rings).</summary>
    Bands = 2,

    /// <summary>Round spots scattered over the sides and back (a hyena, a fawn).</summary>
    Spots = 3,

    /// <summary>Rings of spots with a clear middle (a leopard).</summary>
    Rosettes = 4,

    /// <summary>Soft blotches from noise (a hide that has lived).</summary>
    Mottled = 5,
}

/// <summary>
/// A skin pattern: the body's colour from belly over the sides to the back, and marks of one kind in
/// <see cref="Mark"/>: <see cref="Count"/> of them along the body, drawn from <see cref="Cover"/> up (0 all the way
/// round, 0.5 the upper half). As a texture it multiplies the body's own vertex colours, so a pattern for a
/// creature whose colours are baked in uses light multipliers (white: unchanged) and darker marks.
/// </summary>
public sealed record SkinPattern(Color Belly, Color Side, Color Back, PatternKind Kind = PatternKind.Plain, Color Mark = default, float Count = 8f, float Cover = 0.35f)
{
    /// <summary>Marks only, over a body whose colours the mesh already has.</summary>
    public static SkinPattern Marks(PatternKind kind, float darkness, float count, float cover = 0.35f, float back = 1f) =>
        new(Color.White, Color.White, new Color(back, back, back), kind, new Color(1f - darkness, 1f - darkness, 1f - darkness), count, cover);
}

/// <summary>
/// Makes skin textures from patterns: a small image whose x runs along the body (tail to snout, over
/// <see cref="LoftBuilder.PatternSpan"/> of its width; the rest is white for plain parts such as eyes and teeth)
/// and whose y runs from the belly (first row) to the back. The same pattern always gives the same pixels.
/// </summary>
public static class SkinPatterns
{
    public const int Width = 64, Height = 32;

    public static Texture Texture(string name, SkinPattern p)
    {
        ArgumentNullException.ThrowIfNull(p);
        var t = new Texture(name, Width, Height);
        int span = (int)(Width * LoftBuilder.PatternSpan);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (x >= span)
                {
                    t.SetPixel(x, y, Color.White);
                    continue;
                }
                float u = (x + 0.5f) / span, v = (y + 0.5f) / Height;
                t.SetPixel(x, y, Colour(p, u, v));
            }
        return t;
    }

    /// <summary>A picture of a pattern as the middle of a flank shows it: the back along the top, the belly at the bottom.</summary>
    public static Texture Swatch(string name, SkinPattern p, int width = 24, int height = 32)
    {
        ArgumentNullException.ThrowIfNull(p);
        var t = new Texture(name, width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, Colour(p, 0.35f + 0.35f * (x + 0.5f) / width, 1f - (y + 0.5f) / height));
        return t;
    }

    /// <summary>The pattern's colour at a point of the body (u tail to snout, v belly to back, both 0 to 1).</summary>
    public static Color Colour(SkinPattern p, float u, float v)
    {
        ArgumentNullException.ThrowIfNull(p);
        Color c = Color.Lerp(p.Belly, p.Side, Smooth(0.22f, 0.48f, v));
        c = Color.Lerp(c, p.Back, Smooth(0.7f, 0.92f, v));
        float cover = p.Cover <= 0f ? 1f : Smooth(p.Cover - 0.08f, p.Cover + 0.08f, v);
        float mark = Mark(p, u, v) * cover;
        return Color.Lerp(c, p.Mark, mark);
    }

    private static float Mark(SkinPattern p, float u, float v)
    {
        switch (p.Kind)
        {
            case PatternKind.Stripes:
            {
                float wave = MathF.Sin((u * p.Count + 0.18f * MathF.Sin(v * 9f + u * 5f)) * MathF.Tau);
                return Smooth(0.35f, 0.6f, wave);
            }
            case PatternKind.Bands:
                return Smooth(-0.15f, 0.15f, MathF.Sin(u * p.Count * MathF.Tau));
            case PatternKind.Spots:
            case PatternKind.Rosettes:
            {
                // Cells half as tall as they are long (the body is longer than it is round), a spot in each.
                float gu = u * p.Count, gv = v * p.Count * 0.35f;
                int cu = (int)MathF.Floor(gu), cv = (int)MathF.Floor(gv);
                float best = 9f;
                for (int dv = -1; dv <= 1; dv++)
                    for (int du = -1; du <= 1; du++)
                    {
                        int iu = cu + du, iv = cv + dv;
                        float ju = Hash(iu, iv, 1) * 0.6f + 0.2f, jv = Hash(iu, iv, 2) * 0.6f + 0.2f;
                        float d = MathF.Sqrt(MathF.Pow(gu - (iu + ju), 2f) + MathF.Pow(gv - (iv + jv), 2f)) / (0.22f + 0.12f * Hash(iu, iv, 3));
                        best = MathF.Min(best, d);
                    }
                return p.Kind == PatternKind.Spots ? 1f - Smooth(0.8f, 1f, best) : Smooth(0.45f, 0.6f, best) * (1f - Smooth(0.95f, 1.15f, best));
            }
            case PatternKind.Mottled:
                return Smooth(0.52f, 0.7f, Noise.Perlin(u * p.Count, v * p.Count * 0.4f + 3.7f));
            default:
                return 0f;
        }
    }

    private static float Hash(int x, int y, int salt)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + salt * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    private static float Smooth(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The marks each kind of the roster wears (null: its baked colours alone).</summary>
    public static SkinPattern? ForCreature(string kind) => kind switch
    {
        "Hyena" => SkinPattern.Marks(PatternKind.Spots, 0.55f, 11f, 0.3f),
        "Wasp" => SkinPattern.Marks(PatternKind.Bands, 0.85f, 7f, 0f),
        "Beetle" => SkinPattern.Marks(PatternKind.Stripes, 0.5f, 3f, 0.6f),
        "Spider" => SkinPattern.Marks(PatternKind.Bands, 0.45f, 5f, 0.4f),
        "Wolf" => SkinPattern.Marks(PatternKind.Mottled, 0.25f, 6f, 0.5f, back: 0.62f),
        "WolfLeader" => SkinPattern.Marks(PatternKind.Stripes, 0.4f, 9f, 0.5f, back: 0.5f),
        "WildBoar" => SkinPattern.Marks(PatternKind.Mottled, 0.3f, 7f, 0.2f, back: 0.75f),
        "Warthog" => SkinPattern.Marks(PatternKind.Mottled, 0.25f, 5f, 0.3f),
        "Rhino" or "LegendaryElephant" => SkinPattern.Marks(PatternKind.Mottled, 0.18f, 9f, 0f),
        "Lion" => SkinPattern.Marks(PatternKind.Plain, 0f, 1f, back: 0.85f),
        // Light spots: the coat is darkened a little and the spots keep its own colour.
        "Animal_Deer" => new SkinPattern(Color.White, new Color(0.85f, 0.85f, 0.85f), new Color(0.78f, 0.78f, 0.78f), PatternKind.Spots, Color.White, 13f, 0.55f),
        "Hare" => SkinPattern.Marks(PatternKind.Mottled, 0.15f, 8f, 0.5f),
        "PetLizard" => SkinPattern.Marks(PatternKind.Rosettes, 0.5f, 10f, 0.3f),
        "ClanCroc" or "MateCroc" or "KidCroc" => SkinPattern.Marks(PatternKind.Bands, 0.3f, 10f, 0.45f),
        "RivalCroc" => SkinPattern.Marks(PatternKind.Stripes, 0.55f, 12f, 0.45f, back: 0.8f),
        _ => null,
    };
}
