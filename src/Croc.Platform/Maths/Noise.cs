/*
 * Hashes the four corners of the cell around a point through one shared permutation table, then
 * blends the corners' gradient values. The table is built once, when the class initialises, and
 * only read afterwards.
 */
namespace Croc.Platform;

/// <summary>Two-dimensional gradient (Perlin) noise with values from 0 to 1; 0.5 on whole-number grid points.</summary>
public static class Noise
{
    private static readonly byte[] Perm = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        var p = new byte[512];
        var r = new GameRandom(1237);
        var base256 = new byte[256];
        for (int i = 0; i < 256; i++) base256[i] = (byte)i;
        for (int i = 255; i > 0; i--)
        {
            int j = r.Range(0, i + 1);
            (base256[i], base256[j]) = (base256[j], base256[i]);
        }
        // The second copy lets Perlin index past 255 without masking: its largest index is 255 +
        // 255 + 1 = 511.
        for (int i = 0; i < 512; i++) p[i] = base256[i & 255];
        return p;
    }

    public static float Perlin(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        // The mask wraps negative cells too, so the pattern repeats every 256 units: x = -0.25
        // gives cell 255 and offset 0.75.
        int xi = (int)fx & 255, yi = (int)fy & 255;
        float xf = x - fx, yf = y - fy;
        float u = Fade(xf), v = Fade(yf);
        int aa = Perm[Perm[xi] + yi], ab = Perm[Perm[xi] + yi + 1];
        int ba = Perm[Perm[xi + 1] + yi], bb = Perm[Perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        float n = Lerp(x1, x2, v); // about -1 .. 1
        float result = (n + 1f) * 0.5f;
        return result < 0f ? 0f : result > 1f ? 1f : result;
    }

    /// <summary>
    /// The slope is zero at t = 0 and t = 1, so neighbouring cells join without a crease.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Lerp(float a, float b, float t) => a + t * (b - a);

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
