/*
 * Measures how steep the ground is around each body of water and compares it with the slope a
 * character can climb. The height field of WorldGround is sampled cell by cell near each water's
 * edge, for a small fixture and for the shipped worlds. The depth of the bed is checked as well,
 * so that banks cannot pass merely because the water was made shallow.
 */
using Croc.Content.Worlds;
using Croc.Platform;
using Croc.Platform.Physics;

namespace Croc.Content.Tests;

public sealed class WorldGroundTests
{
    // Hills of up to 12 m running down into a pond: dug straight down, its banks were far steeper than a
    // character walks up, so the crocodile (or a deer) that went in could not climb out there.
    private static WorldLayout Fixture() => WorldLayout.Parse("""
        {
          "bounds": {"min": [-80, -10, -80], "max": [80, 40, 80]},
          "terrain": {"cellSize": 4, "hills": 12, "seed": 3},
          "water": [{"name": "Pond", "at": [0, 0, 0], "size": [60, 3, 40]}]
        }
        """, "fixture.json");

    [Theory]
    [InlineData(null)]
    [InlineData("jungle")]
    [InlineData("city")]
    public void EveryBank_IsWalkableOutOfTheWater_AndTheBedKeepsItsDepth(string? world)
    {
        WorldLayout layout = world == null ? Fixture() : WorldLayout.Load(WorldLayout.DefaultPath(world));
        HeightField field = WorldGround.Of(layout).Field!;
        float walkable = new CharacterCollider().SlopeLimit, steepest = 0f;
        int bankCells = 0;
        foreach (WaterArea water in layout.Water)
        {
            // The bed lies 70 percent of the water's depth below its level: for the fixture's
            // pond, 0 - 3 * 0.7 = -2.1.
            float bed = water.At.Y - water.Size.Y * 0.7f;
            Assert.Equal(bed, WorldGround.Of(layout).Height(water.At.X, water.At.Z), 3);
            for (int iz = 0; iz + 1 < field.SamplesZ; iz++)
                for (int ix = 0; ix + 1 < field.SamplesX; ix++)
                {
                    float c = field.CellSize, x = field.Origin.X + (ix + 0.5f) * c, z = field.Origin.Z + (iz + 0.5f) * c;
                    // Signed distance from the water's rectangle, negative inside. In the fixture,
                    // a cell centred at (34, 0) gives max(34 - 30, 0 - 20) = 4, which is within
                    // the band from 4 m inside to 8 m outside.
                    float outside = MathF.Max(MathF.Abs(x - water.At.X) - water.Size.X * 0.5f, MathF.Abs(z - water.At.Z) - water.Size.Z * 0.5f);
                    if (outside is < -4f or > 8f) continue;
                    bankCells++;
                    float h00 = field[ix, iz], h10 = field[ix + 1, iz], h01 = field[ix, iz + 1], h11 = field[ix + 1, iz + 1];
                    // The steeper of the cell's two triangles, whichever way its diagonal runs.
                    float rise = MathF.Max(MathF.Max(Rise(h10 - h00, h01 - h00), Rise(h11 - h01, h11 - h10)),
                        MathF.Max(Rise(h11 - h01, h01 - h00), Rise(h10 - h00, h11 - h10))) / c;
                    float degrees = MathF.Atan(rise) * MathX.Rad2Deg;
                    Assert.True(degrees <= walkable, $"{water.Name}: the bank at ({x}, {z}) rises at {degrees:0.0} degrees");
                    steepest = MathF.Max(steepest, degrees);
                }
        }
        Assert.True(layout.Water.Count == 0 || bankCells > 0);
        // Only the fixture has to be steep; a shipped world may well have gentle banks.
        if (world == null) Assert.True(steepest > 20f, $"the fixture's banks are too gentle to show anything ({steepest:0.0} degrees)");
    }

    /// <summary>
    /// Length of the height change along both axes together: 3 m one way and 4 m the other make 5
    /// m.
    /// </summary>
    private static float Rise(float along, float across) => MathF.Sqrt(along * along + across * across);
}
