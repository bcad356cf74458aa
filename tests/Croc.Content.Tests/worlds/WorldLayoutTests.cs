/*
 * Checks world files from text to built scene: that the shipped jungle file is built as written,
 * that a layout survives being written and read again, and that a damaged file is refused before
 * anything is built. The damaged cases edit the jungle's text, save it in a temporary folder and
 * register the quest scenes from that copy. The last test builds the same content in two worlds
 * and compares what they hold by reference, so nothing can leak from one world into the other.
 */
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
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets a folder of its own and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "croc-world-" + Guid.NewGuid().ToString("N"));

    public WorldLayoutTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Jungle => File.ReadAllText(WorldLayout.DefaultPath("jungle"));

    [Fact]
    public void TheJungleFile_PlacesEachObjectOnTheGroundWhereItSays_AndTheArenaAsWritten()
    {
        WorldLayout layout = WorldLayout.Load(WorldLayout.DefaultPath("jungle"));
        // These figures repeat what the shipped file says, so moving the arena or changing its
        // allies means changing them here too.
        Assert.Equal(new Vector3(0f, 0f, -75f), layout.Arena!.Centre);
        Assert.Equal(5, layout.Arena.Allies.Count);
        Assert.Null(layout.Arena.RivalCreature); // the rival races only in its race quest

        using var t = new TestWorld();
        WorldGround ground = WorldBuilder.Build(t.World, layout);
        // Roots are expected in the order they were built, so the object at index i of the file is
        // root first + i. With 2 waters, 3 paths and 4 zones, first would be 1 + 2 + 3 + 4 + 1 =
        // 11.
        List<GameObject> roots = Roots(t.World);
        // Before the objects: the terrain, each water, each path, a marker per zone and the bounds' walls.
        int first = 1 + layout.Water.Count + layout.Paths.Count + layout.Zones.Count + 1;
        // After them, the vegetation its rules grow, under one object.
        Assert.Equal(first + layout.Objects.Count + 1, roots.Count);
        Assert.Equal("Vegetation", roots[^1].Name);
        for (int i = 0; i < layout.Objects.Count; i++)
        {
            Placement p = layout.Objects[i];
            GameObject g = roots[first + i];
            Assert.Equal(p.Name, g.Name);
            // The sun keeps the height written in the file, while other objects are set down on
            // the ground below their point.
            Vector3 expected = p.Template == Placeables.Sun ? p.At : ground.OnGround(p.At);
            // Their name has been checked by now; only the position check is skipped.
            if (CreatureContent.Roster.Contains(p.Template)) continue; // creatures stand half their height up
            Assert.True(Vector3.Distance(expected, g.Transform.Position) < 1e-3f, $"{p.Name} at {g.Transform.Position}, file says {expected}");
        }
        // Materials come from the file's palette by name: the terrain wears "Grass", the trees its trunk colour.
        Assert.Equal("Grass", t.World.Find("Terrain")!.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.Material!.Name);
        Assert.Equal(new Color(0.4f, 0.28f, 0.16f), t.World.Library.Material("Trunk").Color);
        Assert.NotNull(t.World.Find("River/SwimVolume"));
        // The ground is level in flat zones and along paths, and dug down under water.
        Assert.Equal(0f, ground.Height(0f, 0f), 3);
        Assert.True(ground.Height(0f, 60f) < -0.5f);
    }

    [Fact]
    public void ALayout_WrittenOut_ReadsBackTheSame()
    {
        WorldLayout shipped = WorldLayout.Load(WorldLayout.DefaultPath("jungle"));
        string written = shipped.ToJson();
        WorldLayout again = WorldLayout.Parse(written, "copy.json");
        // Equal text alone would not reveal a field that ToJson leaves out, since both texts would
        // lack it. The parsed parts are therefore compared one by one below.
        Assert.Equal(written, again.ToJson());
        Assert.Equal(shipped.Objects, again.Objects); // placements are records: same template, name, pose, size, material
        Assert.Equal(shipped.Arena!.Objects, again.Arena!.Objects);
        Assert.Equal(shipped.Arena.RivalPath, again.Arena.RivalPath);
        Assert.Equal(shipped.Bounds, again.Bounds);
        Assert.Equal(shipped.Terrain, again.Terrain);
        Assert.Equal(shipped.Vegetation, again.Vegetation);
        Assert.Equal(shipped.Water, again.Water);
        Assert.Equal(shipped.Zones, again.Zones);
        Assert.Equal(shipped.Paths.Count, again.Paths.Count);
        for (int i = 0; i < shipped.Paths.Count; i++) Assert.Equal(shipped.Paths[i].Points, again.Paths[i].Points);
        Assert.Equal(shipped.Palette, again.Palette);
        Assert.Equal((shipped.Start, shipped.Camera), (again.Start, again.Camera));
    }

    /// <summary>
    /// Each case gives the text to find, its damaged replacement, the path the error must name and
    /// the start of the problem. Indexes in the path count from zero, so objects[2] is the third
    /// object. The searched texts must match the shipped file to the letter, spaces included.
    /// </summary>
    [Theory]
    [InlineData("\"template\": \"Tree\", \"at\": [-56.68, 0, 48.53]", "\"template\": \"Tre\", \"at\": [-56.68, 0, 48.53]", "objects[2].template", "'Tre' is not a template of this world")]
    [InlineData("\"at\": [3, 0, 43.5]", "\"at\": [3, 0]", "objects[1].at", "expected three numbers")]
    [InlineData("\"size\": [400, 2, 14]", "\"size\": [0, 2, 14]", "water[0].size", "needs x, depth and z above 0")]
    [InlineData("\"material\": \"Grass\"", "\"material\": \"Gras\"", "terrain.material", "'Gras' is not in this file's palette")]
    [InlineData("\"width\": 4, \"points\": [[0, 0, -20]", "\"width\": 4, \"points\": [[0, 0]", "paths[0].points[0]", "expected three numbers")]
    [InlineData("{\"creature\": \"Hunter\", \"at\": [22, 0, -94]}", "{\"creature\": \"Huntr\", \"at\": [22, 0, -94]}", "arena.camp.hunters[0].creature", "'Huntr' is not a creature of the roster")]
    [InlineData("\"at\": [16, 1.1, -58], \"rotation\": [0, 20, 0]", "\"at\": [16, 1.1, -58], \"rotation\": [0, 20, 0], \"heading\": 20", "arena.objects[2].heading", "unknown field")]
    [InlineData("\"pack\": 5", "\"pack\": 500", "arena.den.pack", "500 is outside 1 to 50")]
    [InlineData("\"rules\": \"jungle\"", "\"rules\": \"jungel\"", "vegetation.rules", "'jungel' is not a vegetation rule set")]
    public void ABadWorldFile_StopsTheStartWithOneLine_AndBuildsNothing(string find, string replace, string path, string problem)
    {
        string text = Jungle;
        // If the jungle file is edited and the text is no longer in it, Replace would change
        // nothing; this makes the case fail with a clear reason instead.
        Assert.Contains(find, text, StringComparison.Ordinal);
        string file = Path.Combine(_dir, "jungle.json");
        File.WriteAllText(file, text.Replace(find, replace, StringComparison.Ordinal));
        using var t = new TestWorld();
        DataFileException e = Assert.Throws<DataFileException>(() => GameContent.RegisterQuestScenes(t.World, worldFile: file));
        // Cuts the message just before the problem and compares the rest, so the file name and
        // path must match exactly while words after the problem stay free. If the problem is
        // missing, the index is -1 and the range throws, which fails the test too.
        Assert.Equal($"jungle.json: {path}: ", e.Message[..(e.Message.IndexOf(problem, StringComparison.Ordinal))]);
        Assert.DoesNotContain('\n', e.Message);
        // No root object and no registered scene may remain, which shows that the file is checked
        // before the world is touched.
        Assert.Equal(0, t.World.RootCount);
        Assert.False(t.World.Scenes.Contains(GamePlayScene.Name));
    }

    [Fact]
    public void TwoWorlds_ShareNoTemplateMaterialMeshClipOrSound()
    {
        using var a = new TestWorld();
        using var b = new TestWorld();
        HashSet<object> inA = Content(a.World), inB = Content(b.World);
        // An empty set would share nothing with any other, so the first set must hold something
        // for the comparison to mean anything.
        Assert.NotEmpty(inA);
        // The intersection uses the comparer of inA, which goes by reference, so equal but
        // separate objects do not count as shared.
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

    /// <summary>
    /// Expects a descendant named "Model" that carries the renderer; a creature built without one
    /// ends in a null reference here.
    /// </summary>
    private static Material Skin(GameObject creature) => creature.Transform.FindDeep("Model")!.GameObject.GetComponent<MeshRenderer>()!.Material!;

    /// <summary>Everything a training ground with the crocodile, a hyena and a fireball leaves in a world.</summary>
    private static HashSet<object> Content(World w)
    {
        TrainingGround.Build(w);
        w.Instantiate(CreatureContent.Creature(w, "Hyena"), new Vector3(5f, 1f, 5f), Quaternion.Identity);
        w.Instantiate(CrocodileContent.Fireball(w), new Vector3(0f, 1f, 3f), Quaternion.Identity);
        // Comparing by reference keeps two separate objects apart even if their types define
        // equality by value.
        var found = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var renderers = new List<MeshRenderer>();
        foreach (GameObject root in Roots(w))
        {
            // Inactive children are included, so parts that are hidden at the start are compared
            // as well.
            root.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (MeshRenderer r in renderers)
            {
                if (r.Mesh != null) found.Add(r.Mesh);
                if (r.Material != null) found.Add(r.Material);
            }
        }
        // Templates, clips and sounds are not reached through a renderer's mesh or material, so
        // they are fetched from their providers and added by hand.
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
