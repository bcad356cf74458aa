using System.Numerics;

namespace Croc.Platform;

/// <summary>
/// Seedable random numbers (xoshiro128**). Whole numbers are drawn from a lower bound up to one below the
/// upper bound, and equal bounds give the lower bound; reals are drawn between two bounds, both included.
/// </summary>
public sealed class GameRandom
{
    private uint _s0, _s1, _s2, _s3;

    public GameRandom() : this(Environment.TickCount ^ (int)(DateTime.UtcNow.Ticks >> 7)) { }

    public GameRandom(int seed) => Reseed(seed);

    /// <summary>A digest of the generator's state: two runs that drew the same numbers show the same value.</summary>
    public ulong StateDigest => ((ulong)_s0 << 32 | _s1) ^ BitOperations.RotateLeft((ulong)_s2 << 32 | _s3, 17);

    public void Reseed(int seed)
    {
        ulong x = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A whole number from <paramref name="min"/> up to one below <paramref name="max"/>; equal bounds give <paramref name="min"/>.
    /// Reversed bounds draw from (max, min].</summary>
    public int Range(int min, int max)
    {
        if (min == max) return min;
        long span = (long)max - min;
        ulong n = (ulong)Math.Abs(span);
        long k = (long)((NextUInt() * n) >> 32); // 0 .. n-1, uniform enough for game use
        return (int)(span > 0 ? min + k : min - k);
    }

    /// <summary>A real number between the bounds, both included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A real number in [0, 1], both included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A real number in [0, 1).</summary>
    public double NextDouble() => ((ulong)NextUInt() << 21 ^ (NextUInt() >> 11)) / (double)(1UL << 53);

    public Vector2 InsideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f);
            float a = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
    }

    public Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);
}
