/*
 * Plays the jungle's first quest for a few simulated seconds, then reads FadesNearCamera on each
 * renderer's material and sorts the renderers by root object, skin and shading. The second test
 * skips the quest: it instantiates one scattered prop of a kind and reads the same flag on its
 * renderers. Each test owns its TestWorld and shares nothing with the other.
 */
using Croc.Content;
using Croc.Content.Worlds;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.TestKit;

namespace Croc.Content.Tests;

/// <summary>
/// Plants and rocks may dissolve when they come between the camera and the crocodile; nothing the player fights,
/// eats, stands on or swims in may.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class SceneryFadeTests
{
    [Fact]
    public void InTheJunglesFirstQuest_PlantsAndRocksFade_CreaturesCrocodileGroundAndWaterDoNot()
    {
        using var t = new TestWorld();
        World w = t.World;
        w.Settings.SetInt(SettingsKeys.Tutorial, 1);
        w.Settings.SetInt(SettingsKeys.CurrentLevel, 1);
        GameContent.Register(w);
        w.LoadScene(SceneNames.GamePlay);
        t.Frames(10);
        QuestManager.ins.LiveIn(w)?.StartGame();
        w.Input.SetAxis("Vertical", 1f);
        t.Seconds(4f);

        int plants = 0, creatures = 0, ground = 0, water = 0;
        // Failures are gathered rather than asserted one by one, so a single run can name up to
        // ten offenders.
        var wrong = new List<string>();
        foreach (MeshRenderer r in w.Rendering.Renderers)
        {
            bool fades = r.Material.FadesNearCamera;
            string root = r.GameObject.Transform.Root.GameObject.Name;
            if (root.StartsWith("Vegetation", StringComparison.Ordinal))
            {
                plants++;
                if (!fades) wrong.Add($"plant {r.GameObject.Name} ({r.Material.Name}) stays solid");
                continue;
            }
            // Any one of these conditions forbids fading. A renderer that meets none of them, such
            // as an opaque unskinned prop under some other root, is left unjudged either way.
            bool keep = r.Skin != null || r.Material.Shading == Shading.Water || r.Material.Transparent || root == "Terrain"
                || r.GameObject.Transform.Root.GameObject.CompareTag(Tags.Player);
            if (r.Skin != null) creatures++;
            if (root == "Terrain") ground++;
            if (r.Material.Shading == Shading.Water) water++;
            if (keep && fades) wrong.Add($"{r.GameObject.Name} under {root} ({r.Material.Name}) fades");
        }
        // Guards against an empty pass: if the quest had not populated the world, the list of
        // wrong renderers would be empty too.
        Assert.True(plants > 50 && creatures > 2 && ground > 0 && water > 0, $"plants {plants}, skinned {creatures}, ground {ground}, water {water}");
        Assert.True(wrong.Count == 0, string.Join("; ", wrong.Take(10)));
    }

    [Theory]
    [InlineData(WorldProps.Rock)]
    [InlineData(WorldProps.Bush)]
    [InlineData(WorldProps.Palm)]
    public void ScatteredScenery_FadesLikeThePlantsItIsMadeOf(string kind)
    {
        using var t = new TestWorld();
        GameObject prop = t.World.Instantiate(WorldProps.Template(t.World, kind), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        var looks = new List<MeshRenderer>();
        prop.GetComponentsInChildren(looks);
        Assert.NotEmpty(looks);
        Assert.All(looks, r => Assert.True(r.Material.FadesNearCamera, r.GameObject.Name));
    }
}
