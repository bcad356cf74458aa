/*
 * Fills a world with a small playable landscape, its size set by a DemoSize. Build goes from the
 * ground outwards: lighting and fog, then the height field, which later steps sample to stand
 * trees, crates and the player on the ground, then the camera, the optional animals and the
 * canvas. One seeded random source runs through the trees and then the animals, so the order of
 * those steps and of the draws within them decides the layout. Moving things get their behaviour
 * from components, which are handed the field or the widgets they work on.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.Rendering;
using Croc.Platform.StarterKit;
using Croc.Platform.UI;

namespace Croc.Content.Demo;

/// <summary>
/// The stand-in scene played until the game's own scenes exist: rolling terrain with a pond, trees and
/// crates, a capsule driven by the stick with a camera that follows it, and a button that pays coins.
/// </summary>
public static class DemoScene
{
    public const string Name = SceneNames.Demo;

    public static readonly Color Sky = new(0.45f, 0.68f, 0.9f);
    public static readonly Color ButtonColour = new(0.95f, 0.5f, 0.1f);
    /// <summary>
    /// World height shared by the terrain palette, the water plane and the player's floor, so
    /// moving the pond's surface here moves all three together.
    /// </summary>
    public const float WaterLevel = 0.4f;

    /// <summary>Builds the scene at its normal size.</summary>
    public static void Build(World world) => Build(world, DemoSize.Normal);

    /// <summary>
    /// Neither argument may be null. Nothing is cleared first, so a second call on the same world
    /// adds a second set of objects beside the first.
    /// </summary>
    public static void Build(World world, DemoSize size)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(size);
        // The fixed seed makes one size give the same layout on each run. An extra draw anywhere
        // shifts what comes after it, animals included.
        var rnd = new GameRandom(7);

        world.Rendering.AmbientColor = new Color(0.38f, 0.42f, 0.48f);
        world.Rendering.Fog.Color = new Color(0.62f, 0.75f, 0.85f);
        // Fog scales with the terrain: 100 cells give a start of 30 and an end of 90, well inside
        // the camera's far clip of 200, so the clip distance must stay beyond the fog's end.
        world.Rendering.Fog.Start = size.TerrainCells * 0.3f;
        world.Rendering.Fog.End = size.TerrainCells * 0.9f;

        GameObject sun = world.Create("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();

        // Ground: gentle hills with a hollow for the pond.
        int cells = size.TerrainCells;
        float cell = 2f;
        float half = cells * cell * 0.5f;
        // One more sample than cells each way, since a row of 100 cells has 101 corners. The
        // origin at minus half centres the ground: 100 cells of 2 units run from -100 to 100.
        var field = new HeightField(cells + 1, cells + 1, cell, new Vector3(-half, 0f, -half));
        Vector2 pond = new(18f, 22f);
        field.Fill((x, z) =>
        {
            float hills = Noise.Perlin(x * 0.03f + 10f, z * 0.03f + 3f) * 5f + 1.5f;
            float d = Vector2.Distance(new Vector2(x, z), pond);
            // A cone-shaped dip: 3.5 deep at the pond's centre, 1.75 at distance 8, and 0 from 16
            // outwards, so it joins the hills without a step.
            float hollow = d < 16f ? (1f - d / 16f) * 3.5f : 0f;
            return hills - hollow;
        });
        GameObject terrain = world.Create("Terrain");
        var grass = new Material("Grass", Color.White);
        Meshes.BuildTerrain(terrain, field, grass, chunkCells: 25, new TerrainPalette { WaterLevel = WaterLevel, HighLevel = 6f });

        GameObject water = world.Create("Water");
        water.Tag = Tags.Water;
        water.Transform.Position = new Vector3(pond.X, WaterLevel, pond.Y);
        // The 34-unit plane reaches 17 from the centre, just past the hollow's radius of 16.
        water.AddComponent<MeshRenderer>().Set(Meshes.Plane(34f, 34f), new Material("Water", new Color(0.2f, 0.45f, 0.65f, 0.7f)) { Transparent = true, DoubleSided = true, Shading = Shading.Water });

        // Trees share two meshes and two materials, so they draw as two instanced calls.
        Mesh trunk = Meshes.Cylinder(0.3f, 2f, 6);
        Mesh crown = Meshes.Cone(1.6f, 4f, 8);
        var bark = new Material("Bark", new Color(0.45f, 0.3f, 0.18f));
        var leaves = new Material("Leaves", new Color(0.15f, 0.45f, 0.2f));
        GameObject trees = world.Create("Trees");
        // i counts attempts and placed counts trees. Rejected spots use up attempts, so the limit
        // of 20 per tree (480 for 24 trees) ends the loop even when space runs out, with fewer
        // trees than asked. Names stay consecutive because they use placed.
        for (int i = 0, placed = 0; placed < size.Trees && i < size.Trees * 20; i++)
        {
            float x = rnd.Range(-half + 4f, half - 4f), z = rnd.Range(-half + 4f, half - 4f);
            // Keeps trees 18 from the pond's centre, 2 beyond the hollow, and 6 from the origin,
            // where the player starts. A rejected spot has already used two random draws.
            if (Vector2.Distance(new Vector2(x, z), pond) < 18f || new Vector2(x, z).Length() < 6f) continue;
            float y = field.SampleHeight(x, z);
            GameObject tree = world.Create($"Tree {placed}", trees.Transform);
            tree.Transform.Position = new Vector3(x, y, z);
            tree.Transform.EulerAngles = new Vector3(0f, rnd.Range(0f, 360f), 0f);
            float s = rnd.Range(0.8f, 1.3f);
            tree.Transform.LocalScale = new Vector3(s, s, s);
            // The trunk's lift of 1 is half its length. Both parts are placed in the tree's local
            // space, so the scale s moves them as well as resizing them and they stay joined.
            world.Create("Trunk", tree.Transform).AddComponent<MeshRenderer>().Set(trunk, bark).Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            world.Create("Crown", tree.Transform).AddComponent<MeshRenderer>().Set(crown, leaves).Transform.LocalPosition = new Vector3(0f, 3.8f, 0f);
            placed++;
        }

        Mesh crateMesh = Meshes.Box(new Vector3(1.5f, 1.5f, 1.5f));
        var wood = new Material("Crate", new Color(0.7f, 0.52f, 0.3f));
        for (int i = 0; i < size.Crates; i++)
        {
            // A spiral: each crate turns 2.4 radians (about 137 degrees) further and stands 1.3
            // further out, so neighbours in the sequence land on different sides. The first is at
            // radius 7, clear of the player at the origin.
            float a = i * 2.4f, r = 7f + i * 1.3f;
            float x = MathF.Cos(a) * r, z = MathF.Sin(a) * r;
            GameObject crate = world.Create($"Crate {i}");
            crate.Tag = Tags.Props;
            // The lift is a little under half the 1.5 edge, which beds the crate slightly into
            // uneven ground.
            crate.Transform.Position = new Vector3(x, field.SampleHeight(x, z) + 0.7f, z);
            crate.Transform.EulerAngles = new Vector3(0f, a * 40f, 0f);
            crate.AddComponent<MeshRenderer>().Set(crateMesh, wood);
        }

        GameObject player = world.Create("Player");
        player.Tag = Tags.Player;
        player.Transform.Position = new Vector3(0f, field.SampleHeight(0f, 0f) + 1f, 0f);
        player.AddComponent<MeshRenderer>().Set(Meshes.Capsule(0.5f, 2f), new Material("Hero", new Color(0.85f, 0.2f, 0.2f)));
        DemoMover mover = player.AddComponent<DemoMover>();
        mover.Ground = field;
        // Works out at -0.2, which is 0.6 below the water's surface.
        mover.Floor = WaterLevel - 0.6f;

        GameObject cam = world.Create("Main Camera");
        cam.Tag = Tags.MainCamera;
        Camera camera = cam.AddComponent<Camera>();
        camera.ClearColor = Sky;
        camera.FarClip = size.TerrainCells * 2f;
        FollowCamera follow = cam.AddComponent<FollowCamera>();
        follow.LookTarget = player.Transform;
        follow.ChaseOffset = new Vector3(0f, 4.5f, -9f);
        follow.LookHeight = 1.2f;

        // Comes after the trees because it continues the same random sequence; moving it earlier
        // would change where both stand.
        BuildAnimals(world, field, size.Animals, rnd);
        BuildCanvas(world, size.ExtraWidgets);
    }

    /// <summary>Ten-part animals (body, head, snout, four legs, tail, two ears) sharing meshes, walking in circles.</summary>
    private static void BuildAnimals(World world, HeightField field, int count, GameRandom rnd)
    {
        // With no animals, as in the normal size, no empty Herd object is made.
        if (count <= 0) return;
        Mesh body = Meshes.Box(new Vector3(1f, 0.8f, 2f));
        Mesh head = Meshes.Sphere(0.45f, 8, 5);
        Mesh snout = Meshes.Box(new Vector3(0.4f, 0.3f, 0.5f));
        Mesh leg = Meshes.Cylinder(0.14f, 0.8f, 6);
        Mesh tail = Meshes.Cone(0.15f, 0.9f, 6);
        Mesh ear = Meshes.Cone(0.12f, 0.3f, 5);
        var fur = new Material("Fur", new Color(0.6f, 0.45f, 0.3f));
        var dark = new Material("Hoof", new Color(0.25f, 0.2f, 0.15f));
        GameObject herd = world.Create("Herd");
        float half = field.SizeX * 0.5f - 10f;
        for (int i = 0; i < count; i++)
        {
            GameObject a = world.Create($"Animal {i}", herd.Transform);
            a.Transform.Position = new Vector3(rnd.Range(-half, half), 0f, rnd.Range(-half, half));
            // Offsets are local to the animal, with its origin at ground level and +Z as its
            // front: the snout is at 1.65 and the tail at -1.3. The legs sit at 0.4, half their
            // length of 0.8.
            Part(world, a, body, fur, new Vector3(0f, 1.1f, 0f));
            Part(world, a, head, fur, new Vector3(0f, 1.6f, 1.2f));
            Part(world, a, snout, dark, new Vector3(0f, 1.5f, 1.65f));
            Part(world, a, leg, dark, new Vector3(-0.35f, 0.4f, 0.7f));
            Part(world, a, leg, dark, new Vector3(0.35f, 0.4f, 0.7f));
            Part(world, a, leg, dark, new Vector3(-0.35f, 0.4f, -0.7f));
            Part(world, a, leg, dark, new Vector3(0.35f, 0.4f, -0.7f));
            Part(world, a, tail, fur, new Vector3(0f, 1.2f, -1.3f)).Transform.LocalEulerAngles = new Vector3(-70f, 0f, 0f);
            Part(world, a, ear, dark, new Vector3(-0.22f, 2f, 1.15f));
            Part(world, a, ear, dark, new Vector3(0.22f, 2f, 1.15f));
            DemoWalker w = a.AddComponent<DemoWalker>();
            w.Ground = field;
            w.Radius = rnd.Range(4f, 12f);
            // 6.28 is about one full turn in radians, so the animals do not all start at the same
            // point of their circles.
            w.Phase = rnd.Range(0f, 6.28f);
        }
    }

    /// <summary>
    /// Adds one child named after its mesh, so an animal's four legs share a name and can't be told
    /// apart by it. Returns the renderer so that the caller can go on to turn the part, as the tail
    /// does.
    /// </summary>
    private static MeshRenderer Part(World world, GameObject owner, Mesh mesh, Material material, Vector3 at)
    {
        MeshRenderer r = world.Create(mesh.Name, owner.Transform).AddComponent<MeshRenderer>().Set(mesh, material);
        r.Transform.LocalPosition = at;
        return r;
    }

    private static void BuildCanvas(World world, int extraWidgets)
    {
        GameObject canvasObj = world.Create("DemoCanvas");
        canvasObj.AddComponent<Canvas>();
        GameObject panel = world.Create("Panel", canvasObj.Transform);
        panel.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(24f, 24f), new Vector2(300f, 150f));
        panel.AddComponent<Image>().Color = new Color(0.08f, 0.1f, 0.14f, 0.75f);

        GameObject icon = world.Create("CoinIcon", panel.Transform);
        icon.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(20f, 16f), new Vector2(32f, 32f));
        icon.AddComponent<Image>().Sprite = new Sprite(CoinTexture());

        GameObject timer = world.Create("Timer", panel.Transform);
        timer.AddComponent<RectTransform>().Place(new Vector2(1f, 0f), new Vector2(-20f, 16f), new Vector2(32f, 32f));
        Image ring = timer.AddComponent<Image>();
        ring.Color = new Color(0.4f, 0.85f, 1f);
        ring.FillMethod = FillMethod.Radial360;

        GameObject coins = world.Create("Coins", panel.Transform);
        coins.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(62f, 14f), new Vector2(180f, 36f));
        Label coinLabel = coins.AddComponent<Label>();
        coinLabel.Alignment = TextAlign.Left;
        coinLabel.FontSize = 26f;

        GameObject button = world.Create("CoinButton", panel.Transform);
        button.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(20f, 64f), new Vector2(260f, 64f));
        button.AddComponent<Image>().Color = ButtonColour;
        Button b = button.AddComponent<Button>();
        GameObject text = world.Create("Label", button.Transform);
        text.AddComponent<RectTransform>().Stretch();
        Label caption = text.AddComponent<Label>();
        world.Localization.SetTerm(caption, "demo.collect");
        caption.FontSize = 26f;
        caption.Bold = true;

        // Extra widgets (benchmarks): a column of small bars with labels at the right edge.
        for (int i = 0; i < extraWidgets; i++)
        {
            GameObject w = world.Create($"Widget {i}", canvasObj.Transform);
            bool label = i % 2 == 1;
            // Integer division groups widgets in fours: i / 4 is the row and i % 4 / 2 the column.
            // Widgets 0 and 1 share one place, so the odd one's label lies over the even one's
            // bar; 2 and 3 sit 150 further left, and 4 starts a row 34 lower.
            w.AddComponent<RectTransform>().Place(new Vector2(1f, 0f), new Vector2(-20f - (i % 4 / 2) * 150f, 20f + i / 4 * 34f), new Vector2(140f, 28f));
            if (label)
            {
                Label l = w.AddComponent<Label>();
                l.Text = $"Item {i}";
                l.FontSize = 18f;
            }
            else
            {
                Image img = w.AddComponent<Image>();
                img.Color = new Color(0.2f, 0.6f, 0.3f, 0.8f);
                img.FillMethod = FillMethod.Horizontal;
                // Bars have even i, so the fill runs 0.1, 0.3, 0.5, 0.7, 0.9 and then repeats.
                img.FillAmount = (i % 10 + 1) / 10f;
            }
        }

        // Added once the ring, label and button exist, as it needs a reference to each of them.
        DemoPanel controller = panel.AddComponent<DemoPanel>();
        controller.Timer = ring;
        controller.CoinLabel = coinLabel;
        controller.Button = b;
    }

    /// <summary>A gold coin with a darker rim, drawn into a small texture.</summary>
    private static Texture CoinTexture()
    {
        const int n = 32;
        var t = new Texture("Coin", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Distance from the pixel's centre to the texture's centre, scaled so that 1 is
                // the coin's edge. Pixel (0, 0) gives about 1.37 and is clear; (0, 15) gives about
                // 0.97 and falls in the rim, which starts at 0.78.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f, n / 2f)) / (n / 2f);
                Color c = d > 1f ? Color.Clear : d > 0.78f ? new Color(0.7f, 0.5f, 0.05f) : new Color(1f, 0.82f, 0.2f);
                t.SetPixel(x, y, c);
            }
        return t;
    }

    /// <summary>
    /// Returns the renderer itself so that creating, dressing and placing a part can be one chained
    /// expression.
    /// </summary>
    private static MeshRenderer Set(this MeshRenderer r, Mesh mesh, Material material)
    {
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}

/// <summary>How big the demo scene is built.</summary>
public sealed record DemoSize(int TerrainCells, int Trees, int Crates, int Animals = 0, int ExtraWidgets = 0)
{
    /// <summary>
    /// Makes a new record on each read; records compare by value, so two reads are still equal.
    /// Animals and extra widgets keep their default of 0.
    /// </summary>
    public static DemoSize Normal => new(100, 24, 6);

    /// <summary>The render benchmark's world: 200x200 terrain cells, 300 trees, 60 walking ten-part animals, 40 more widgets.</summary>
    public static DemoSize Benchmark => new(200, 300, 20, 60, 40);
}
