using System.Numerics;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.TestKit;

namespace Croc.Platform.Tests.Physics;

/// <summary>Collision triangles made ahead on a worker are adopted only while they still match the collider's field.</summary>
public sealed class PreparedTerrainTests
{
    private static HeightField Flat(float height)
    {
        var field = new HeightField(11, 11, 1f, new Vector3(-5f, 0f, -5f));
        for (int z = 0; z < 11; z++)
            for (int x = 0; x < 11; x++) field[x, z] = height;
        return field;
    }

    [Theory]
    [InlineData("same field", 2f)]
    [InlineData("field raised after the shape was made", 5f)]
    [InlineData("shape of another field", 2f)]
    public void TheTerrainCollides_AtItsFieldsHeights_WhateverShapeWasPrepared(string prepared, float expected)
    {
        using var tw = new TestWorld();
        World w = tw.World;
        HeightField field = Flat(2f);
        TerrainShape shape = prepared == "shape of another field"
            ? TerrainCollider.PrepareShape(Flat(7f))
            : TerrainCollider.PrepareShape(field);
        if (prepared == "field raised after the shape was made")
        {
            for (int z = 0; z < 11; z++)
                for (int x = 0; x < 11; x++) field[x, z] = 5f;
            field.MarkChanged();
        }
        w.Create("Terrain").AddComponent(new TerrainCollider { Data = field, PreparedShape = shape });
        tw.Frame();
        Assert.True(w.Physics.Raycast(new Vector3(0.3f, 50f, 0.6f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal(expected, hit.Point.Y, 3);
    }

    [Fact]
    public void ATerrainWokenDuringABuildInSteps_GetsItsTrianglesOverFrames_AllOfThemBeforePlay()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        w.SceneStepBudget = TimeSpan.Zero;
        var field = new HeightField(101, 101, 1f, new Vector3(-50f, 0f, -50f)); // 20,000 triangles
        for (int z = 0; z < 101; z++)
            for (int x = 0; x < 101; x++) field[x, z] = 3f;
        w.Scenes.Add("Screen", static sw => sw.Create("ScreenRoot"));
        w.Scenes.Add("Play", sw => new ScenePlan(2, Parts(sw)));
        IEnumerable<string> Parts(World sw)
        {
            GameObject ground = sw.Create("Ground");
            ground.AddComponent(new TerrainCollider { Data = field });
            sw.WakeEarly(ground);
            yield return "ground";
            yield return "rest";
        }
        w.LoadScene("Screen");
        SceneBuild build = w.LoadSceneInSteps("Play", w.Find("ScreenRoot"))!;
        build.Held = true;
        tw.Frames(2);
        // The far corner's triangles come last: not in yet, a few frames into the build.
        Assert.False(w.Physics.Raycast(new Vector3(45.3f, 50f, 45.2f), -Vector3.UnitY, out _));
        build.Held = false;
        tw.Frames(2);
        Assert.True(build.Finished);
        foreach (Vector3 at in new[] { new Vector3(-45.3f, 50f, -45.2f), new Vector3(0.2f, 50f, 0.3f), new Vector3(45.3f, 50f, 45.2f) })
        {
            Assert.True(w.Physics.Raycast(at, -Vector3.UnitY, out RaycastHit hit), $"no ground under {at}");
            Assert.Equal(3f, hit.Point.Y, 3);
        }
        // The triangles rest in the physics tree (they never move), yet what falls on them lands, first ones and last.
        BoxCollider[] crates = [Build.Box(w, "CrateMiddle", new Vector3(0.2f, 6f, 0.3f), Vector3.One), Build.Box(w, "CrateCorner", new Vector3(45.3f, 6f, 45.2f), Vector3.One)];
        foreach (BoxCollider c in crates) c.GameObject.AddComponent<Rigidbody>();
        tw.Seconds(2f);
        foreach (BoxCollider c in crates) Assert.InRange(c.Transform.Position.Y, 3.4f, 3.6f);
    }
}
