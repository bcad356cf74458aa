using System.Numerics;
using Croc.Content.Creatures;
using Croc.Content.Player;
using Croc.Content.Worlds;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Rendering;
using Croc.Platform.Storage;
using Croc.TestKit;

namespace Croc.Content.Tests;

[Collection(GameStaticsProbe.Collection)]
public sealed class WorldLayoutTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "croc-world-" + Guid.NewGuid().ToString("N"));

    public WorldLayoutTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Jungle => File.ReadAllText(WorldLayout.DefaultPath("jungle"));

    [Fact]
    public void TheJungleFile_PlacesEachObjectWhereItSays_AndTheArenaAsWritten()
    {
        WorldLayout layout = WorldLayout.Load(WorldLayout.DefaultPath("jungle"));
        Assert.Equal(35, layout.Objects.Count); // sun, ground, river, post and 31 trees
        Assert.Equal(new Vector3(0f, 0f, -75f), layout.Arena!.Centre);
        Assert.Equal(5, layout.Arena.Allies.Count);

        using var t = new TestWorld();
        layout.AddPalette(t.World);
        foreach (Placement p in layout.Objects) Placeables.Place(t.World, p);
        List<GameObject> roots = Roots(t.World);
        Assert.Equal(layout.Objects.Count, roots.Count);
        for (int i = 0; i < layout.Objects.Count; i++)
        {
            Placement p = layout.Objects[i];
            GameObject g = roots[i];
            Assert.Equal(p.Name, g.Name);
            Assert.True(Vector3.Distance(p.At, g.Transform.Position) < 1e-4f, $"{p.Name} at {g.Transform.Position}, file says {p.At}");
        }
        // Materials come from the file's palette by name: the ground wears "Grass", the trees its trunk colour.
        Assert.Equal("Grass", t.World.Find("Ground")!.GetComponent<MeshRenderer>()!.Material!.Name);
        Assert.Equal(new Color(0.4f, 0.28f, 0.16f), t.World.Library.Material("Trunk").Color);
        Assert.NotNull(t.World.Find("River/SwimVolume"));
    }

    [Fact]
    public void ALayout_WrittenOut_ReadsBackTheSame()
    {
        WorldLayout shipped = WorldLayout.Load(WorldLayout.DefaultPath("jungle"));
        string written = shipped.ToJson();
        WorldLayout again = WorldLayout.Parse(written, "copy.json");
        Assert.Equal(written, again.ToJson());
        Assert.Equal(shipped.Objects, again.Objects); // placements are records: same template, name, pose, size, material
        Assert.Equal(shipped.Arena!.Objects, again.Arena!.Objects);
        Assert.Equal(shipped.Arena.RivalPath, again.Arena.RivalPath);
        Assert.Equal(shipped.Palette, again.Palette);
        Assert.Equal((shipped.Start, shipped.Camera), (again.Start, again.Camera));
    }

    [Theory]
    [InlineData("\"template\": \"Tree\", \"at\": [-56.68, 0, 48.53]", "\"template\": \"Tre\", \"at\": [-56.68, 0, 48.53]", "objects[4].template", "'Tre' is not a template of this world")]
    [InlineData("\"at\": [3, 0, 43.5]", "\"at\": [3, 0]", "objects[3].at", "expected three numbers")]
    [InlineData("\"size\": [240, 2, 14]", "\"size\": [0, 2, 14]", "objects[2].size", "a Water needs a size")]
    [InlineData("\"material\": \"Grass\"", "\"material\": \"Gras\"", "objects[1].material", "'Gras' is not in this file's palette")]
    [InlineData("{ \"creature\": \"Hunter\", \"at\": [22, 0, -94] }", "{ \"creature\": \"Huntr\", \"at\": [22, 0, -94] }", "arena.camp.hunters[0].creature", "'Huntr' is not a creature of the roster")]
    [InlineData("\"rotation\": [0, 20, 0]", "\"rotation\": [0, 20, 0], \"heading\": 20", "arena.objects[2].heading", "unknown field")]
    [InlineData("\"pack\": 5", "\"pack\": 500", "arena.den.pack", "500 is outside 1 to 50")]
    public void ABadWorldFile_StopsTheStartWithOneLine_AndBuildsNothing(string find, string replace, string path, string problem)
    {
        string text = Jungle;
        Assert.Contains(find, text, StringComparison.Ordinal);
        string file = Path.Combine(_dir, "jungle.json");
        File.WriteAllText(file, text.Replace(find, replace, StringComparison.Ordinal));
        using var t = new TestWorld();
        DataFileException e = Assert.Throws<DataFileException>(() => GameContent.RegisterQuestScenes(t.World, worldFile: file));
        Assert.Equal($"jungle.json: {path}: ", e.Message[..(e.Message.IndexOf(problem, StringComparison.Ordinal))]);
        Assert.DoesNotContain('\n', e.Message);
        Assert.Equal(0, t.World.RootCount);
        Assert.False(t.World.Scenes.Contains(GamePlayScene.Name));
    }

    [Fact]
    public void TwoWorlds_ShareNoTemplateMaterialMeshClipOrSound()
    {
        using var a = new TestWorld();
        using var b = new TestWorld();
        HashSet<object> inA = Content(a.World), inB = Content(b.World);
        Assert.NotEmpty(inA);
        inA.IntersectWith(inB);
        Assert.Empty(inA);

        // Within one world the library shares: two hyenas wear one skin, and the template is made once.
        GameObject h1 = a.World.Instantiate(CreatureContent.Creature(a.World, "Hyena"), Vector3.Zero, Quaternion.Identity);
        GameObject h2 = a.World.Instantiate(CreatureContent.Creature(a.World, "Hyena"), Vector3.One, Quaternion.Identity);
        Assert.Same(Skin(h1), Skin(h2));
        Assert.Same(CreatureContent.Creature(a.World, "Hyena"), CreatureContent.Creature(a.World, "Hyena"));
    }

    private static List<GameObject> Roots(World w)
    {
        var roots = new List<GameObject>();
        w.GetRoots(roots);
        return roots;
    }

    private static Material Skin(GameObject creature) => creature.Transform.FindDeep("Model")!.GameObject.GetComponent<MeshRenderer>()!.Material!;

    /// <summary>Everything a training ground with the crocodile, a hyena and a fireball leaves in a world.</summary>
    private static HashSet<object> Content(World w)
    {
        TrainingGround.Build(w);
        w.Instantiate(CreatureContent.Creature(w, "Hyena"), new Vector3(5f, 1f, 5f), Quaternion.Identity);
        w.Instantiate(CrocodileContent.Fireball(w), new Vector3(0f, 1f, 3f), Quaternion.Identity);
        var found = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var renderers = new List<MeshRenderer>();
        foreach (GameObject root in Roots(w))
        {
            root.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (MeshRenderer r in renderers)
            {
                if (r.Mesh != null) found.Add(r.Mesh);
                if (r.Material != null) found.Add(r.Material);
            }
        }
        found.Add(CreatureContent.Creature(w, "Hyena"));
        found.Add(CrocodileContent.Crocodile(w));
        found.Add(CombatContent.DamagePopup(w));
        foreach (AnimationClip c in CreatureModels.Clips(w, BodyPlan.Quad)) found.Add(c);
        found.Add(CrocodileAnimation.Of(w).IdleClip);
        found.Add(CrocodileSounds.Of(w).Hurt);
        found.Add(CreatureSounds.Of(w).Growl);
        return found;
    }
}
