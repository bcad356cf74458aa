/*
 * Checks the numeric helpers by sampling them many times with fixed inputs: GameRandom ranges for
 * whole and real numbers, and Perlin noise over a grid. Fixed seeds make each run draw the same
 * values.
 */
using Croc.Platform;

namespace Croc.Platform.Tests.Core;

public sealed class MathsTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(5, 6)]
    [InlineData(-4, 4)]
    [InlineData(7, 7)]
    public void WholeNumbers_ComeFromTheLowerBoundUpToOneBelowTheUpper(int min, int max)
    {
        var r = new GameRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(min, max);
            // The outer Max covers the empty range: for 7, 7 the upper limit would be 6, but the
            // result must be 7.
            Assert.InRange(v, min, Math.Max(min, max - 1));
            seen.Add(v);
        }
        Assert.Equal(Math.Max(1, max - min), seen.Count); // every value is reachable
    }

    [Fact]
    public void Reals_IncludeBothBounds_AndSeedsRepeat()
    {
        var r = new GameRandom(7);
        // Start at the opposite ends, so the first draws replace them.
        float lo = 1f, hi = 0f;
        for (int i = 0; i < 20000; i++)
        {
            float v = r.Range(0f, 1f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        Assert.InRange(lo, 0f, 0.001f);
        Assert.InRange(hi, 0.999f, 1f);
        // A range of zero width returns its bound.
        Assert.Equal(3f, r.Range(3f, 3f));
        Assert.Equal(new GameRandom(99).Range(0, 1000), new GameRandom(99).Range(0, 1000));
    }

    [Fact]
    public void PerlinNoise_StaysWithinZeroAndOne_AndIsSmooth()
    {
        float min = 1, max = 0;
        for (int i = 0; i < 200; i++)
        for (int j = 0; j < 200; j++)
        {
            // x runs from -17 to about 17.4, so negative coordinates are covered too.
            float x = i * 0.173f - 17f, y = j * 0.219f + 3f;
            float v = Noise.Perlin(x, y);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
            Assert.True(MathF.Abs(Noise.Perlin(x + 0.001f, y) - v) < 0.01f);
        }
        Assert.InRange(min, 0f, 0.3f);
        Assert.InRange(max, 0.7f, 1f);
        // Whole-number coordinates are lattice points, where gradient noise is zero, here mapped
        // to the middle of the range.
        Assert.Equal(0.5f, Noise.Perlin(3f, 4f), 3);
    }
}
