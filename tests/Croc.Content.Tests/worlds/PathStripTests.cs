/*
 * Builds the drawn strip of each path in the shipped jungle and city layouts and measures it
 * against the ground of the same layout. The first test reads the strip's raw vertices for height,
 * row spacing, width and end points. The second passes a path of almost no length and expects no
 * mesh at all.
 */
using System.Numerics;
using Croc.Content.Worlds;
using Croc.Platform.Rendering;

namespace Croc.Content.Tests;

public sealed class PathStripTests
{
    [Theory]
    [InlineData("jungle")]
    [InlineData("city")]
    public void EveryPath_LiesOnTheGround_AlongItsWholeLength(string world)
    {
        WorldLayout layout = WorldLayout.Load(WorldLayout.DefaultPath(world));
        WorldGround ground = WorldGround.Of(layout);
        Assert.NotEmpty(layout.Paths);
        foreach (PathLayout path in layout.Paths)
        {
            Mesh strip = WorldBuilder.PathStrip(path, ground)!;
            Vector3[] p = strip.Positions;
            // Strictly above zero, since a vertex level with the ground or under it fails too; 0.1
            // is the upper limit.
            for (int v = 0; v < p.Length; v++)
            {
                float above = p[v].Y - ground.Height(p[v].X, p[v].Z);
                Assert.True(above is > 0f and < 0.1f, $"{path.Name} vertex {v} stands {above:0.00} above the ground");
            }
            // Vertices come in pairs, one for each edge, so row 2 is p[4] and p[5] and their
            // midpoint lies on the centre line. Spacing is measured flat, ignoring slope.
            for (int row = 0; row + 1 < p.Length / 2; row++)
            {
                Vector3 here = (p[row * 2] + p[row * 2 + 1]) * 0.5f, next = (p[row * 2 + 2] + p[row * 2 + 3]) * 0.5f;
                Assert.True(Vector2.Distance(new(here.X, here.Z), new(next.X, next.Z)) <= 1.01f, $"{path.Name}: rows {row} and {row + 1} over a metre apart");
                // The tolerance scales with the path: a width of 3 accepts 2.1 to 3.9.
                Assert.Equal(path.Width, Vector3.Distance(p[row * 2] with { Y = 0f }, p[row * 2 + 1] with { Y = 0f }), 0.3f * path.Width);
            }
            Vector3 first = path.Points[0], last = path.Points[^1];
            Assert.True(Vector2.Distance(new((p[0].X + p[1].X) * 0.5f, (p[0].Z + p[1].Z) * 0.5f), new(first.X, first.Z)) < 0.01f, path.Name + " starts where its first point is");
            Assert.True(Vector2.Distance(new((p[^1].X + p[^2].X) * 0.5f, (p[^1].Z + p[^2].Z) * 0.5f), new(last.X, last.Z)) < 0.01f, path.Name + " ends where its last point is");
        }
    }

    [Fact]
    public void APathWithoutLength_DrawsNothing()
    {
        WorldGround ground = WorldGround.Of(WorldLayout.Load(WorldLayout.DefaultPath("jungle")));
        // The two points lie 0.001 apart, so the ends differ but the length is next to nothing.
        Assert.Null(WorldBuilder.PathStrip(new PathLayout("Dot", 3f, null, new[] { new Vector3(5f, 0f, 5f), new Vector3(5f, 0f, 5.001f) }), ground));
    }
}
