/*
 * Builds the care screen in code: a small 3D stage below the world and the canvas that goes with
 * it. Build runs the whole job. It hangs the camera, backdrop, kid, drop zones, hidden effects,
 * shelf items and guide hands under one root, then puts that root on its own layer, then has
 * BuildCanvas make the bars, buttons and key proxies. Along the way it stores the pieces in
 * KidCareSystem, QuestManager and CareReport, which are what use them afterwards. Models are put
 * together from a few unit meshes through Part and Flat, coloured by one Palette, and moved by
 * small looping clips from Float, Pulse and KidController. The root and the canvas are both left
 * switched off.
 */
using System.Numerics;
using Croc.Content.Creatures;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;
using Croc.Platform.UI;

namespace Croc.Content;

/// <summary>
/// The care screen: a small stage of its own seen through an orthographic camera (a pond-side nest with the
/// kid on it, the care items on a shelf below, the two drop zones as 2D triggers), drawn on a layer that only
/// that camera draws, and its canvas (the hunger and mood bars, the counters with their out-of-item hints,
/// the guide, the reward buttons, the way back, and the keys' stand-ins for the items).
/// The stage is laid out for the narrowest window the game allows (4:3): half a width of 6.6 units.
/// </summary>
public static class CareScreen
{
    /// <summary>The layer of everything on the care stage.</summary>
    public const int Layer = 9;

    /// <summary>Where the stage stands: far below the jungle's floor, out of every other camera's way.</summary>
    public static readonly Vector3 StageAt = new(0f, -400f, 0f);

    /// <summary>The kid, and the centre of its toy zone, in stage coordinates.</summary>
    public static readonly Vector3 KidAt = new(0f, -1.1f, 0f);

    /// <summary>The kid's mouth: the centre of the food zone, in stage coordinates.</summary>
    public static readonly Vector3 MouthAt = new(2.3f, -1.1f, 0f);

    /// <summary>Guide terms, one per step; each step has a pointing hand over the item it is about.</summary>
    public static readonly string[] GuideTerms = { "care.guide.0", "care.guide.1" };

    /// <summary>Height of the items' places on the shelf: one row, so the keys take them left to right.</summary>
    public const float ShelfY = -3.55f;

    /// <summary>
    /// The order matters as well as the places. The guide takes its hands from the front of this
    /// table by index, so Toy and Wash must stay first and second, matching GuideTerms. The key
    /// proxies are made in the same order, which runs left to right because x rises from -5.4 to
    /// 5.8.
    /// </summary>
    public static readonly (string Name, Item_Type Type, Vector3 At)[] Items =
    {
        ("Toy", Item_Type.Toy, new Vector3(-5.4f, ShelfY, 0f)),
        ("Wash", Item_Type.Wash, new Vector3(-3.8f, ShelfY, 0f)),
        ("Bones", Item_Type.Bones, new Vector3(3.3f, ShelfY, 0f)),
        ("Cake", Item_Type.Cake, new Vector3(4.6f, ShelfY, 0f)),
        ("Milk", Item_Type.Milk, new Vector3(5.8f, ShelfY, 0f)),
    };

    /// <summary>
    /// Neither argument may be null, and both are checked before anything is created. The returned
    /// component sits on the stage's root, which is inactive when the caller gets it.
    /// </summary>
    public static KidCareSystem Build(World w, QuestManager qm)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(qm);
        var m = new Palette(w);

        // Children are placed in local coordinates, so the constants of this class can be read as
        // stage coordinates. KidAt, at y -1.1, ends up at y -401.1 in the world.
        GameObject root = w.Create("KidCare", StageAt, Quaternion.Identity);
        KidCareSystem care = root.AddComponent<KidCareSystem>();
        // The quest manager gets the root object and not the component, so switching what it holds
        // on or off affects the whole stage.
        qm.CareSystem = root;

        GameObject camObj = w.Create("CareCamera", root.Transform);
        // The camera looks along positive z from -12, so across the stage a smaller z means nearer
        // to the viewer. Effects meant to cover the kid therefore have a negative z, and scenery a
        // positive one.
        camObj.Transform.LocalPosition = new Vector3(0f, 0f, -12f);
        Camera cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        // Half the height of the view. At 4:3 that gives half a width of 5 * 4 / 3, about 6.67
        // units, which is what the shelf's outermost item at x 5.8 has to fit into.
        cam.OrthographicSize = 5f;
        cam.NearClip = 0.5f;
        // With the camera at z -12, the clip planes let through z from -11.5 to 28. The furthest
        // scenery stands at 14.
        cam.FarClip = 40f;
        cam.Depth = 10f;
        // This mask is why SetLayer has to run over the finished stage: a part left on another
        // layer would not be drawn here.
        cam.CullingMask = Layers.Mask(Layer);
        cam.ClearColor = new Color(0.64f, 0.82f, 0.84f);

        Backdrop(w, root, m);

        // The kid: the roster's young crocodile, made bigger for the close-up and turned three quarters to us.
        CreatureEntry kidKind = KidEntry();
        GameObject kid = w.Create("Kid", root.Transform);
        kid.Transform.LocalPosition = KidAt;
        kid.Transform.LocalEulerAngles = new Vector3(14f, 112f, 0f);
        kid.Transform.LocalScale = new Vector3(3.6f);
        // The clips of KidController address joints by name (Head, Tail, Body, LegFL, LegFR), so
        // the model made here must have parts with those names for the motion to show.
        CreatureModels.Build(kid, kidKind);
        Animator anim = kid.AddComponent<Animator>();
        anim.Controller = KidController(w);
        care.Kid = kid;
        care.anim = anim;

        // The toy box reaches from x -2.2 to 2.2 and the food circle from 1.2 to 3.4, so at the
        // mouth's height they overlap for one unit. The tag is what tells the two zones apart
        // there.
        Zone(w, root, "ForToysZone", Tags.ForToys, KidAt, new BoxCollider2D { Size = new Vector2(4.4f, 2.6f), IsTrigger = true });
        Zone(w, root, "ForFoodZone", Tags.ForFood, MouthAt, new CircleCollider2D { Radius = 1.1f, IsTrigger = true });

        // Effects and props of the actions.
        care.ToyDropEffect = Hidden(Ring(w, root, "ToyDropEffect", KidAt + new Vector3(0f, 0f, 1.6f), new Vector2(5.2f, 3.2f), m.Glow));
        // The food glow lies in front of the kid's plane at z -1.5, while the toy glow lies behind
        // it at 1.6 so that it does not cover the kid.
        care.FoodDropEffect = Hidden(Ring(w, root, "FoodDropEffect", MouthAt + new Vector3(0f, 0f, -1.5f), new Vector2(2.4f, 2.4f), m.Glow));
        care.joyEffect = Hidden(Hearts(w, root, m));
        care.washEffect = Hidden(Bubbles(w, root, m));
        care.eatEffect = Hidden(Crumbs(w, root, m));
        care.BoneBeingEaten = Hidden(BoneModel(w, root, "BoneBeingEaten", MouthAt + new Vector3(0.1f, -0.15f, -1.4f), m, 0.8f));
        care.ToyBeingPlayedWith = Hidden(BouncingBall(w, root, m));

        // The items on their shelf.
        GameObject shelf = w.Create("Items", root.Transform);
        // One list in shelf order, used by both the key proxies and the report. The element type
        // allows null, but the loop below adds a component for every entry.
        var items = new List<DragDropScript?>();
        foreach ((string name, Item_Type type, Vector3 at) in Items)
        {
            // The entry's name becomes the object's name, and BuildCanvas gives it to the item's
            // key proxy as well.
            GameObject g = w.Create(name, shelf.Transform);
            g.Transform.LocalPosition = at;
            DragDropScript d = g.AddComponent<DragDropScript>();
            d.item = type;
            switch (type)
            {
                case Item_Type.Toy:
                    BallModel(w, g, m, 0.55f);
                    // The collider is what a pointer can grab, and it is a little larger than the
                    // picture: radius 0.6 round a ball of 0.55.
                    g.AddComponent(new CircleCollider2D { Radius = 0.6f });
                    break;
                case Item_Type.Wash:
                    SpongeModel(w, g, m);
                    g.AddComponent(new BoxCollider2D { Size = new Vector2(1.2f, 0.9f) });
                    break;
                case Item_Type.Bones:
                    BoneModel(w, g, "Model", Vector3.Zero, m, 1f);
                    g.AddComponent(new BoxCollider2D { Size = new Vector2(1.3f, 0.7f) });
                    break;
                case Item_Type.Cake:
                    CakeModel(w, g, m);
                    g.AddComponent(new BoxCollider2D { Size = new Vector2(1.1f, 1f) });
                    break;
                // Milk is the fallback and not a case of its own. A new item type added to the
                // table without a case here would be shown as a bottle.
                default:
                    MilkModel(w, g, m);
                    g.AddComponent(new BoxCollider2D { Size = new Vector2(0.7f, 1.3f) });
                    break;
            }
            items.Add(d);
        }

        // Pointing hands of the guide: over the toy, then over the wash item.
        for (int i = 0; i < GuideTerms.Length; i++)
        {
            // The hand hangs 1.5 above the item and one unit nearer to the camera. Over the toy
            // its origin is at y -2.05 and its fingertip at about -2.5, just clear of the ball's
            // top at -3.0.
            Vector3 over = Items[i].At + new Vector3(0f, 1.5f, -1f);
            GameObject hand = HandModel(w, root, "Hand" + i, over, m);
            // The guide opens on its first step, so the first hand is left visible, in step with
            // the first term shown on the guide panel.
            if (i > 0) hand.SetActive(false);
            care.HandIcons.Add(hand);
        }
        care.instructions.AddRange(GuideTerms);

        // This must come after the last stage object is made, because the walk reaches just the
        // children that exist now. Anything hung under the root later needs its layer set
        // separately.
        SetLayer(root, Layer);
        // The canvas comes after the stage because it needs the finished item list, and its
        // buttons call into the care system.
        BuildCanvas(w, qm, care, items);

        // The report is put on the quest manager's object and not under the root, so switching the
        // stage off does not switch the report off with it.
        CareReport report = qm.GameObject.AddComponent<CareReport>();
        report.Care = care;
        report.Screen = root;
        report.Items.AddRange(items);

        // Switched off last, once everything has been wired up. The canvas is switched off in the
        // same way at the end of BuildCanvas, so the screen starts closed.
        root.SetActive(false);
        return care;
    }

    /// <summary>
    /// Takes the first roster entry whose role is Kid; any later one is ignored.
    /// </summary>
    private static CreatureEntry KidEntry()
    {
        foreach (CreatureEntry e in CreatureContent.Roster.Entries)
            if (e.Role == CreatureRole.Kid) return e;
        // The stage makes no sense without a kid, so a roster lacking one stops the build with a
        // clear message and no null is passed on to the model builder.
        throw new InvalidOperationException("The creature roster has no kid.");
    }

    // ------------------------------------------------------------ the canvas

    private static void BuildCanvas(World w, QuestManager qm, KidCareSystem care, List<DragDropScript?> items)
    {
        UiBuilder ui = UiKit.For(w);
        GameObject canvas = ui.Canvas("CareCanvas", 5);
        ui.Label("Title", canvas).Top(0f, 14f).Size(620f, 48f).Term("ui.care.title").FontSize(32f).Bold();
        Button close = ui.Button("Close", canvas).TopRight(-20f, 18f).Size(140f, 54f).Term("ui.back").OnClick(() => qm.OpenCloseCare(false)).Button;

        // Bars and counters, top left.
        GameObject stats = ui.DarkPanel("Stats", canvas).TopLeft(16f, 14f).Size(330f, 250f);
        // Rows are placed by hand from the top of the panel. A bar row takes 48 (caption 24, gap
        // 2, track 22) and the next starts 58 further down. The counters follow 38 apart, the last
        // ending at 208 + 32 = 240 inside a panel 250 high.
        care.Hunger = StatBar(ui, stats, "Hunger", "care.hunger", 14f, new Color(0.92f, 0.55f, 0.2f));
        care.Mood = StatBar(ui, stats, "Mood", "care.mood", 72f, new Color(0.95f, 0.4f, 0.6f));
        care.ToysLeft = Counter(ui, stats, "Toys", "care.toys", "care.hint.toys", 132f);
        care.WashLeft = Counter(ui, stats, "Washes", "care.washes", "care.hint.wash", 170f);
        care.BonesLeft = Counter(ui, stats, "Meals", "care.meals", "care.hint.food", 208f);

        // Reward buttons, top right under the way back: a video pays four of an item, kept for later.
        GameObject rewards = ui.Group("Rewards", canvas).TopRight(-20f, 86f).Size(200f, 240f);
        // The position in this array is the number passed to watchVideoToGetItems: 0 cake, 1 bone,
        // 2 milk, 3 toy. RewardNames must keep the same order, and a change of order here changes
        // what each number stands for.
        string[] rewardTerms = { "care.reward.cake", "care.reward.bone", "care.reward.milk", "care.reward.toy" };
        for (int i = 0; i < rewardTerms.Length; i++)
        {
            // A copy for each pass. The click handler runs much later, and had it captured i,
            // which the whole loop shares, every button would pass 4.
            int id = i;
            // Buttons 50 high at steps of 58 start at 0, 58, 116 and 174, so the fourth ends at
            // 224 inside a group 240 high.
            Button b = ui.SlotButton(RewardNames[i], rewards).Top(0f, i * 58f).Size(200f, 50f).Colour(UiKit.SlotColour)
                .Term(rewardTerms[i]).FontSize(18f).OnClick(() => care.watchVideoToGetItems(id)).Button;
            // Added in id order, so the index in this list is also the reward's number.
            care.RewardBtns.Add(b);
            // Usable while a network has a video ready; the last one says so under the column when none has.
            if (i == rewardTerms.Length - 1) AdsContent.RewardedButton(ui, b.GameObject);
            else b.GameObject.AddComponent<adAvailable>();
        }

        // The guide, under the title.
        GameObject guide = ui.DarkPanel("Guide", canvas).Top(0f, 70f).Size(540f, 120f);
        // The text starts on the first term, to agree with the one hand that Build leaves visible.
        ui.Label("Text", guide).Top(0f, 10f).Size(490f, 64f).Term(GuideTerms[0]).FontSize(21f);
        ui.Button("Next", guide).Bottom(0f, -10f).Size(150f, 40f).Colour(UiKit.AccentColour).Term("ui.next").OnClick(care.initiateTutorial);
        care.GuidePnl = guide;
        care.MainCanvas = qm.MainCanvas;

        // The keys' stand-ins for the items, kept over them.
        GameObject standIns = ui.Group("Items", canvas).Stretch();
        CareItemKeys keys = canvas.AddComponent<CareItemKeys>();
        keys.Canvas = canvas.GetComponent<Canvas>();
        keys.closeBtn = close;
        // Items and Proxies are parallel lists: the same index in both means the same item. Each
        // pass must add to both, or the keys would act on the wrong one.
        foreach (DragDropScript? d in items)
        {
            GameObject proxy = ui.Group(d!.Name, standIns).TopLeft().Size(CareItemKeys.ProxySize).Object;
            Button b = proxy.AddComponent<Button>();
            // The proxy has no picture of its own. It is a button for the keys, standing in for a
            // stage item that is not part of the canvas.
            b.KeysOnly = true;
            keys.Items.Add(d);
            keys.Proxies.Add(b);
        }

        // Hidden after its contents are complete, then handed to the quest manager, which holds
        // the canvas and the stage root as two separate objects.
        canvas.SetActive(false);
        qm.careCanvas = canvas;
    }

    /// <summary>
    /// Object names of the reward buttons, read by index together with the reward terms in
    /// BuildCanvas, so both arrays need the same length and order.
    /// </summary>
    private static readonly string[] RewardNames = { "Cake", "Bone", "Milk", "Toy" };

    /// <summary>
    /// Returns the fill and not the track, because the fill's amount is what the care system has to
    /// change. It starts empty until a value is written.
    /// </summary>
    private static Image StatBar(UiBuilder ui, GameObject parent, string name, string term, float y, Color colour)
    {
        ui.Label(name + "Caption", parent).TopLeft(14f, y).Size(300f, 24f).Term(term).FontSize(19f).Align(TextAlign.Left);
        GameObject track = ui.Panel(name, parent).TopLeft(14f, y + 26f).Size(300f, 22f).Colour(new Color(0.05f, 0.05f, 0.05f, 0.85f));
        Image fill = ui.Bar(name, track, colour);
        fill.FillAmount = 0f;
        return fill;
    }

    /// <summary>
    /// Returns the number's label. The hint is not returned: it is reached as child 0 of that
    /// label, so nothing may be put under the label before it.
    /// </summary>
    private static Label Counter(UiBuilder ui, GameObject parent, string name, string term, string hintTerm, float y)
    {
        ui.Label(name + "Caption", parent).TopLeft(14f, y).Size(170f, 32f).Term(term).FontSize(20f).Align(TextAlign.Left);
        // The text is a placeholder until the care system writes the real count.
        Label counter = ui.Label(name + "Left", parent).TopLeft(190f, y).Size(120f, 32f).Text("0 : 0").FontSize(22f).Bold().Align(TextAlign.Right).Label;
        // The first child: the hint shown when the item has run out.
        ui.Panel("Hint", counter.GameObject).Right(250f, 0f).Size(260f, 32f).Colour(new Color(0.6f, 0.12f, 0.1f, 0.92f)).Hidden();
        // Relies on the hint panel made just above being child 0. The text goes inside it, so it
        // is shown and hidden together with the panel.
        ui.Label("Text", counter.Transform.GetChild(0).GameObject).Stretch(2f).Term(hintTerm).FontSize(17f);
        return counter;
    }

    // ------------------------------------------------------------ the stage

    private sealed class Palette
    {
        /// <summary>
        /// The scenery, effects and hands are unlit, so they show their plain colours whatever the
        /// light. The materials of the ball, sponge, bone, cake and bottle are lit, which gives
        /// those models their roundness. Glow and Bubble also need the transparent flag, since
        /// their alpha is below 1.
        /// </summary>
        public Palette(World w)
        {
            Sky = w.Library.Material("CareSky", new Color(0.7f, 0.86f, 0.86f), unlit: true);
            Hills = w.Library.Material("CareHills", new Color(0.42f, 0.62f, 0.38f), unlit: true);
            FarHills = w.Library.Material("CareFarHills", new Color(0.55f, 0.72f, 0.5f), unlit: true);
            Ground = w.Library.Material("CareGround", new Color(0.78f, 0.7f, 0.48f), unlit: true);
            Grass = w.Library.Material("CareGrass", new Color(0.5f, 0.66f, 0.32f), unlit: true);
            Pond = w.Library.Material("CarePond", new Color(0.32f, 0.58f, 0.78f), unlit: true);
            PondLight = w.Library.Material("CarePondLight", new Color(0.55f, 0.76f, 0.9f), unlit: true);
            Nest = w.Library.Material("CareNest", new Color(0.56f, 0.42f, 0.26f), unlit: true);
            NestLight = w.Library.Material("CareNestLight", new Color(0.7f, 0.56f, 0.34f), unlit: true);
            Shelf = w.Library.Material("CareShelf", new Color(0.48f, 0.32f, 0.2f), unlit: true);
            ShelfTop = w.Library.Material("CareShelfTop", new Color(0.62f, 0.44f, 0.28f), unlit: true);
            Reed = w.Library.Material("CareReed", new Color(0.3f, 0.5f, 0.24f), unlit: true);
            Sun = w.Library.Material("CareSun", new Color(1f, 0.93f, 0.6f), unlit: true);
            Glow = w.Library.Material("CareGlow", new Color(1f, 0.92f, 0.4f, 0.38f), transparent: true, unlit: true);
            Bubble = w.Library.Material("CareBubble", new Color(0.92f, 0.97f, 1f, 0.7f), transparent: true, unlit: true);
            Heart = w.Library.Material("CareHeart", new Color(1f, 0.35f, 0.5f), unlit: true);
            Crumb = w.Library.Material("CareCrumb", new Color(0.86f, 0.6f, 0.3f), unlit: true);
            Red = w.Library.Material("CareBallRed", new Color(0.88f, 0.22f, 0.2f));
            White = w.Library.Material("CareWhite", new Color(0.96f, 0.95f, 0.9f));
            Blue = w.Library.Material("CareBlue", new Color(0.22f, 0.45f, 0.85f));
            Yellow = w.Library.Material("CareSponge", new Color(0.98f, 0.84f, 0.3f));
            SpongeHole = w.Library.Material("CareSpongeHole", new Color(0.82f, 0.64f, 0.18f));
            Bone = w.Library.Material("CareBone", new Color(0.95f, 0.9f, 0.78f));
            Cake = w.Library.Material("CareCake", new Color(0.92f, 0.6f, 0.68f));
            Icing = w.Library.Material("CareIcing", new Color(0.99f, 0.96f, 0.92f));
            Cherry = w.Library.Material("CareCherry", new Color(0.85f, 0.1f, 0.15f));
            Skin = w.Library.Material("CareHand", new Color(0.98f, 0.82f, 0.66f), unlit: true);
            Cuff = w.Library.Material("CareCuff", new Color(0.25f, 0.45f, 0.85f), unlit: true);
        }

        public readonly Material Sky, Hills, FarHills, Ground, Grass, Pond, PondLight, Nest, NestLight, Shelf, ShelfTop, Reed, Sun;
        public readonly Material Glow, Bubble, Heart, Crumb, Red, White, Blue, Yellow, SpongeHole, Bone, Cake, Icing, Cherry, Skin, Cuff;
    }

    /// <summary>
    /// These shared meshes are one unit across, so the scale given to Part is the size in units. A
    /// ball scaled by 0.3 is 0.3 wide, not 0.6.
    /// </summary>
    private static Mesh Ball(World w) => w.Library.Get("CareBall", static () => Meshes.Sphere(0.5f, 16, 10, "CareBall"));

    /// <summary>
    /// The cylinder stands along y with a height of 1. Scale x and z set its width and scale y its
    /// thickness, which is the order Flat uses.
    /// </summary>
    private static Mesh Disc(World w) => w.Library.Get("CareDisc", static () => Meshes.Cylinder(0.5f, 1f, 32, "CareDisc"));

    private static Mesh Cube(World w) => w.Library.Get("CareCube", static () => Meshes.Box(Vector3.One, "CareCube"));

    private static Mesh Rod(World w) => w.Library.Get("CareRod", static () => Meshes.Cylinder(0.5f, 1f, 12, "CareRod"));

    /// <summary>
    /// The cone points up along y, so a part that should point down has to be turned by 180
    /// degrees.
    /// </summary>
    private static Mesh Tip(World w) => w.Library.Get("CareTip", static () => Meshes.Cone(0.5f, 1f, 12, "CareTip"));

    /// <summary>
    /// Place, scale and angles are relative to the parent, with angles in degrees. Without angles
    /// the object keeps the rotation it was created with.
    /// </summary>
    private static GameObject Part(World w, GameObject parent, string name, Mesh mesh, Material mat, Vector3 at, Vector3 scale, Vector3? euler = null)
    {
        GameObject g = w.Create(name, parent.Transform);
        g.Transform.LocalPosition = at;
        g.Transform.LocalScale = scale;
        if (euler.HasValue) g.Transform.LocalEulerAngles = euler.Value;
        MeshRenderer r = g.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        return g;
    }

    // A disc facing the camera (its axis along z), stretched to an ellipse.
    private static GameObject Flat(World w, GameObject parent, string name, Material mat, Vector3 at, Vector2 size, float thickness = 0.05f) =>
        Part(w, parent, name, Disc(w), mat, at, new Vector3(size.X, thickness, size.Y), new Vector3(-90f, 0f, 0f));

    /// <summary>
    /// The scenery is a stack of flat pieces ordered by z, from the sky at 14 to the shelf's top at
    /// 3.9. Under an orthographic camera depth does not change a piece's size, it just decides what
    /// covers what. Hills that share a z also share a material, so it does not matter which of them
    /// wins where they overlap.
    /// </summary>
    private static void Backdrop(World w, GameObject root, Palette m)
    {
        GameObject b = w.Create("Backdrop", root.Transform);
        // Far wider than the 4:3 view needs: at half a height of 5, a width of 40 fills windows up
        // to 4:1.
        Part(w, b, "Sky", Cube(w), m.Sky, new Vector3(0f, 2f, 14f), new Vector3(40f, 16f, 0.2f));
        Flat(w, b, "Sun", m.Sun, new Vector3(-2.2f, 1.75f, 13.5f), new Vector2(1.3f, 1.3f));
        Flat(w, b, "FarHillA", m.FarHills, new Vector3(-5f, -0.2f, 13f), new Vector2(12f, 5f));
        Flat(w, b, "FarHillB", m.FarHills, new Vector3(6f, -0.4f, 13f), new Vector2(14f, 5.5f));
        Flat(w, b, "HillA", m.Hills, new Vector3(-1f, -1.4f, 12f), new Vector2(16f, 4.2f));
        Flat(w, b, "HillB", m.Hills, new Vector3(9f, -1.2f, 12f), new Vector2(10f, 4.6f));
        // The top edge is at -3.6 + 2.5 = -1.1. The ground stands in front of the hills and hides
        // their lower parts, so whole ellipses look like rounded hilltops.
        Part(w, b, "Ground", Cube(w), m.Grass, new Vector3(0f, -3.6f, 11f), new Vector3(40f, 5f, 0.2f));
        Flat(w, b, "Pond", m.Pond, new Vector3(4.8f, -1.45f, 10f), new Vector2(6.5f, 1.5f));
        Flat(w, b, "PondShine", m.PondLight, new Vector3(4.2f, -1.3f, 9.9f), new Vector2(2.4f, 0.35f));
        for (int i = 0; i < 6; i++)
        {
            float x = 1.9f + i * 0.22f + (i % 2) * 0.05f;
            // Heights repeat as 1.1, 1.45 and 1.8.
            float h = 1.1f + (i % 3) * 0.35f;
            // The rod's origin is its middle, so it is raised by half its height and the foot
            // stays near y -1.1 however tall the reed is. The tilt fans out from -10 degrees for
            // the first reed to 10 for the last.
            Part(w, b, "Reed" + i, Rod(w), m.Reed, new Vector3(x, -1.1f + h * 0.5f, 9.6f), new Vector3(0.06f, h, 0.06f), new Vector3(0f, 0f, (i - 2.5f) * 4f));
        }
        Flat(w, b, "NestShadow", m.Nest, new Vector3(0f, -2.15f, 6f), new Vector2(7.2f, 1.6f));
        Flat(w, b, "Nest", m.NestLight, new Vector3(0f, -2.05f, 5.9f), new Vector2(6.2f, 1.1f));
        Part(w, b, "Shelf", Cube(w), m.Shelf, new Vector3(0f, -4.55f, 4f), new Vector3(40f, 1.1f, 0.2f));
        // The plank's upper edge is at -4.05 + 0.09 = -3.96. Items are centred at ShelfY, -3.55,
        // so the toy with its radius of 0.55 reaches -4.10 and looks as if it rests on the plank.
        Part(w, b, "ShelfTop", Cube(w), m.ShelfTop, new Vector3(0f, -4.05f, 3.9f), new Vector3(40f, 0.18f, 0.2f));
    }

    /// <summary>
    /// The caller passes a finished collider with its trigger flag already set. It becomes a
    /// component of the new zone, so each zone needs an instance of its own.
    /// </summary>
    private static void Zone(World w, GameObject root, string name, string tag, Vector3 at, Collider2D shape)
    {
        GameObject z = w.Create(name, root.Transform);
        z.Transform.LocalPosition = at;
        z.Tag = tag;
        z.AddComponent(shape);
    }

    /// <summary>
    /// Two see-through discs, the inner one 0.7 of the size and slightly nearer, so the middle is
    /// covered twice and looks brighter. The pulse moves the outer disc while the core stays still.
    /// </summary>
    private static GameObject Ring(World w, GameObject root, string name, Vector3 at, Vector2 size, Material glow)
    {
        GameObject g = w.Create(name, root.Transform);
        g.Transform.LocalPosition = at;
        Flat(w, g, "Glow", glow, Vector3.Zero, size);
        Flat(w, g, "Core", glow, new Vector3(0f, 0f, -0.05f), size * 0.7f);
        Pulse(g, "Glow", 1.2f);
        return g;
    }

    private static GameObject Hearts(World w, GameObject root, Palette m)
    {
        GameObject g = w.Create("JoyEffect", root.Transform);
        g.Transform.LocalPosition = KidAt + new Vector3(0.4f, 2.2f, -2f);
        Vector3[] at = { new(-1.4f, 0f, 0f), new(0f, 0.6f, 0f), new(1.4f, 0.1f, 0f) };
        for (int i = 0; i < at.Length; i++)
        {
            GameObject heart = w.Create("Heart" + i, g.Transform);
            heart.Transform.LocalPosition = at[i];
            // The middle heart is the largest. Everything in a heart scales with s: lobes s wide
            // sit at half of s to each side and so just touch, at -0.2 and 0.2 when s is 0.4.
            float s = i == 1 ? 0.55f : 0.4f;
            Part(w, heart, "L", Ball(w), m.Heart, new Vector3(-0.25f * s * 2f, 0.15f * s * 2f, 0f), new Vector3(s, s, 0.3f));
            Part(w, heart, "R", Ball(w), m.Heart, new Vector3(0.25f * s * 2f, 0.15f * s * 2f, 0f), new Vector3(s, s, 0.3f));
            // The cone is turned upside down to make the point. Its centre is at -0.6 s and its
            // height 1.1 s, so it begins just under the lobes' centre line and ends at -1.15 s.
            Part(w, heart, "Point", Tip(w), m.Heart, new Vector3(0f, -0.3f * s * 2f, 0f), new Vector3(s * 1.45f, s * 1.1f, 0.3f), new Vector3(0f, 0f, 180f));
        }
        // The names must match the objects made above, since the clip finds its joints by name.
        Float(g, new[] { "Heart0", "Heart1", "Heart2" }, 0.25f, 1.1f);
        return g;
    }

    private static GameObject Bubbles(World w, GameObject root, Palette m)
    {
        GameObject g = w.Create("WashEffect", root.Transform);
        g.Transform.LocalPosition = KidAt + new Vector3(0f, 0.3f, -2.2f);
        var names = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            // Each bubble is turned 2.4 radians, about 137.5 degrees, from the one before, so
            // neighbours in the count land far apart and the oval fills evenly without random
            // numbers.
            float a = i * 2.4f;
            // Despite its use as a scale for all three axes, this is a diameter: 0.35, 0.47 or
            // 0.59.
            float r = 0.35f + (i % 3) * 0.12f;
            var at = new Vector3(MathF.Cos(a) * (1.2f + (i % 4) * 0.45f), MathF.Sin(a) * 0.9f + 0.4f, 0f);
            Part(w, g, "Bubble" + i, Ball(w), m.Bubble, at, new Vector3(r));
            names.Add("Bubble" + i);
        }
        // A stream of water from above.
        for (int i = 0; i < 5; i++)
        {
            // The drops run on a slant from (-0.3, 2.6) down to (0.3, 1.2), and are taller than
            // they are wide.
            Part(w, g, "Drop" + i, Ball(w), m.Bubble, new Vector3(-0.3f + i * 0.15f, 2.6f - i * 0.35f, 0f), new Vector3(0.18f, 0.3f, 0.18f));
            names.Add("Drop" + i);
        }
        Float(g, names.ToArray(), 0.18f, 0.8f);
        return g;
    }

    private static GameObject Crumbs(World w, GameObject root, Palette m)
    {
        GameObject g = w.Create("EatEffect", root.Transform);
        g.Transform.LocalPosition = MouthAt + new Vector3(0.3f, 0.2f, -1.8f);
        for (int i = 0; i < 5; i++)
            Part(w, g, "Crumb" + i, Ball(w), m.Crumb, new Vector3(-0.4f + i * 0.2f, (i % 2) * 0.25f, 0f), new Vector3(0.12f));
        Float(g, new[] { "Crumb0", "Crumb1", "Crumb2", "Crumb3", "Crumb4" }, 0.2f, 0.5f);
        return g;
    }

    /// <summary>
    /// The group must keep the name "Ball", because the clip in BouncingBall moves the joint of
    /// that name.
    /// </summary>
    private static GameObject BallModel(World w, GameObject parent, Palette m, float radius)
    {
        GameObject ball = w.Create("Ball", parent.Transform);
        Part(w, ball, "Red", Ball(w), m.Red, Vector3.Zero, new Vector3(radius * 2f));
        // Slightly wider than the red ball, 2.03 against 2 radii, so its rim shows as a stripe; at
        // equal width it would be lost in the surface.
        Part(w, ball, "Band", Ball(w), m.White, Vector3.Zero, new Vector3(radius * 2.03f, radius * 0.55f, radius * 2.03f), new Vector3(0f, 0f, 25f));
        // Negative z puts the spot on the side that faces the camera.
        Part(w, ball, "Spot", Ball(w), m.Blue, new Vector3(-radius * 0.35f, radius * 0.55f, -radius * 0.6f), new Vector3(radius * 0.5f));
        return ball;
    }

    private static GameObject BouncingBall(World w, GameObject root, Palette m)
    {
        GameObject g = w.Create("ToyBeingPlayedWith", root.Transform);
        // The place beside the kid belongs to this outer object, and the clip moves the ball
        // inside it, so the two do not interfere.
        g.Transform.LocalPosition = KidAt + new Vector3(2.6f, 0.6f, -1.8f);
        BallModel(w, g, m, 0.45f);
        var anim = g.AddComponent<Animator>();
        var c = new AnimatorController("CareBounce");
        // The absolute sine gives one arch per loop: 0 at the start, 1.1 up at 0.35 seconds, and 0
        // again at 0.7, so the height joins up when the clip repeats. The 0.7 in the formula must
        // stay equal to the clip's length.
        c.AddLayer("Base").AddState("Bounce", new AnimationClip("bounce", 0.7f, WrapMode.Loop,
            new JointChannel("Ball", t => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -t * 4f),
                t => new Vector3(0f, 1.1f * MathF.Abs(MathF.Sin(t / 0.7f * MathF.PI)), 0f))));
        anim.Controller = c;
        return g;
    }

    private static void SpongeModel(World w, GameObject parent, Palette m)
    {
        GameObject s = w.Create("Sponge", parent.Transform);
        s.Transform.LocalEulerAngles = new Vector3(-15f, 20f, 8f);
        Part(w, s, "Body", Cube(w), m.Yellow, Vector3.Zero, new Vector3(1.1f, 0.7f, 0.5f));
        // The body's front face is at z -0.25, so flattened balls at -0.26 are half sunk in it and
        // look like dents on the side that faces the camera.
        Vector3[] holes = { new(-0.3f, 0.15f, -0.26f), new(0.2f, -0.1f, -0.26f), new(0.35f, 0.2f, -0.26f), new(-0.1f, -0.2f, -0.26f) };
        for (int i = 0; i < holes.Length; i++) Part(w, s, "Hole" + i, Ball(w), m.SpongeHole, holes[i], new Vector3(0.14f, 0.12f, 0.06f));
        Part(w, s, "Foam0", Ball(w), m.White, new Vector3(-0.35f, 0.42f, 0f), new Vector3(0.3f));
        Part(w, s, "Foam1", Ball(w), m.White, new Vector3(-0.1f, 0.48f, 0.05f), new Vector3(0.36f));
        Part(w, s, "Foam2", Ball(w), m.White, new Vector3(0.2f, 0.43f, 0f), new Vector3(0.28f));
    }

    private static GameObject BoneModel(World w, GameObject parent, string name, Vector3 at, Palette m, float size)
    {
        GameObject bone = w.Create(name, parent.Transform);
        bone.Transform.LocalPosition = at;
        bone.Transform.LocalEulerAngles = new Vector3(0f, 0f, 12f);
        bone.Transform.LocalScale = new Vector3(size);
        // The rod stands upright by itself, so it is turned 90 degrees to lie along x.
        Part(w, bone, "Shaft", Rod(w), m.Bone, Vector3.Zero, new Vector3(0.22f, 0.9f, 0.22f), new Vector3(0f, 0f, 90f));
        // Two knobs at each end, at x -0.5 and 0.5. With their radius of 0.15 the bone is 1.3 long
        // before scaling, the width of its collider on the shelf.
        foreach ((float x, float y) in new[] { (-0.5f, 0.13f), (-0.5f, -0.13f), (0.5f, 0.13f), (0.5f, -0.13f) })
            Part(w, bone, "Knob", Ball(w), m.Bone, new Vector3(x, y, 0f), new Vector3(0.3f));
        return bone;
    }

    private static void CakeModel(World w, GameObject parent, Palette m)
    {
        GameObject c = w.Create("Cake", parent.Transform);
        // The camera looks level, so an upright cake would show just the edges of its tiers; the
        // tilt is there to break that up.
        c.Transform.LocalEulerAngles = new Vector3(-18f, 0f, 0f);
        Part(w, c, "Base", Disc(w), m.Cake, new Vector3(0f, -0.15f, 0f), new Vector3(0.95f, 0.45f, 0.95f));
        // Each tier starts a little below the top of the one beneath: the base ends at 0.075 and
        // the icing starts at 0.06, which leaves no gap between them.
        Part(w, c, "Icing", Disc(w), m.Icing, new Vector3(0f, 0.12f, 0f), new Vector3(1f, 0.12f, 1f));
        Part(w, c, "Top", Disc(w), m.Cake, new Vector3(0f, 0.3f, 0f), new Vector3(0.6f, 0.28f, 0.6f));
        Part(w, c, "Cherry", Ball(w), m.Cherry, new Vector3(0f, 0.56f, 0f), new Vector3(0.22f));
    }

    private static void MilkModel(World w, GameObject parent, Palette m)
    {
        GameObject b = w.Create("Bottle", parent.Transform);
        b.Transform.LocalEulerAngles = new Vector3(0f, 0f, -8f);
        Part(w, b, "Glass", Rod(w), m.White, new Vector3(0f, -0.15f, 0f), new Vector3(0.55f, 0.8f, 0.55f));
        // A little wider than the glass, 0.57 against 0.55, so that the band lies outside it and
        // stays visible.
        Part(w, b, "Label", Rod(w), m.Blue, new Vector3(0f, -0.2f, 0f), new Vector3(0.57f, 0.28f, 0.57f));
        Part(w, b, "Neck", Tip(w), m.White, new Vector3(0f, 0.35f, 0f), new Vector3(0.55f, 0.35f, 0.55f));
        // Spans y 0.49 to 0.61 and so covers the neck's sharp tip, which ends at 0.525.
        Part(w, b, "Cap", Rod(w), m.Blue, new Vector3(0f, 0.55f, 0f), new Vector3(0.22f, 0.12f, 0.22f));
    }

    /// <summary>
    /// Built on two levels: the outer object holds the place over the item and the inner "Hand" is
    /// what the clip moves. The finger points down from the origin and ends at about y -0.45.
    /// </summary>
    private static GameObject HandModel(World w, GameObject root, string name, Vector3 at, Palette m)
    {
        GameObject g = w.Create(name, root.Transform);
        g.Transform.LocalPosition = at;
        GameObject hand = w.Create("Hand", g.Transform);
        Part(w, hand, "Palm", Ball(w), m.Skin, new Vector3(0f, 0.35f, 0f), new Vector3(0.55f, 0.6f, 0.3f));
        Part(w, hand, "Finger", Rod(w), m.Skin, new Vector3(0f, -0.1f, 0f), new Vector3(0.16f, 0.55f, 0.16f));
        Part(w, hand, "FingerTip", Ball(w), m.Skin, new Vector3(0f, -0.37f, 0f), new Vector3(0.16f));
        Part(w, hand, "Thumb", Rod(w), m.Skin, new Vector3(0.27f, 0.32f, 0f), new Vector3(0.13f, 0.3f, 0.13f), new Vector3(0f, 0f, 50f));
        Part(w, hand, "Cuff", Rod(w), m.Cuff, new Vector3(0f, 0.75f, 0f), new Vector3(0.5f, 0.25f, 0.3f));
        Float(g, new[] { "Hand" }, 0.22f, 0.8f);
        return g;
    }

    // ------------------------------------------------------------ motion of the props and the kid

    /// <summary>Children bob up and down, each a little later than the one before.</summary>
    private static void Float(GameObject g, string[] joints, float height, float period)
    {
        var channels = new JointChannel[joints.Length];
        for (int i = 0; i < joints.Length; i++)
        {
            // Declared inside the loop so that each channel's function keeps its own value. The
            // lag is 0.37 of a period per child: with a height of 0.25, the second heart starts at
            // 0.25 * sin(133 degrees), about 0.18, while the first starts at 0.
            float phase = i * 0.37f;
            channels[i] = new JointChannel(joints[i], null, t => new Vector3(0f, height * MathF.Sin((t / period + phase) * MathF.Tau), 0f));
        }
        var c = new AnimatorController("CareFloat");
        // The length is a whole number of periods, so each sine ends where it began and the loop
        // shows no jump, whatever the child's phase.
        c.AddLayer("Base").AddState("Float", new AnimationClip("float", period * 4f, WrapMode.Loop, channels));
        g.AddComponent<Animator>().Controller = c;
    }

    /// <summary>
    /// Moves the one named child and leaves its siblings still. The shift along z is one full sine
    /// per clip, so it is 0 at both ends of the loop.
    /// </summary>
    private static void Pulse(GameObject g, string joint, float period)
    {
        var c = new AnimatorController("CarePulse");
        c.AddLayer("Base").AddState("Pulse", new AnimationClip("pulse", period, WrapMode.Loop,
            new JointChannel(joint, t => Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 2f),
                t => new Vector3(0f, 0f, 0.05f * MathF.Sin(t / period * MathF.Tau)))));
        g.AddComponent<Animator>().Controller = c;
    }

    /// <summary>The kid's state machine: idle, and "Eat", "Happy" and "Drink" (a wash) while their flags are set.</summary>
    public static AnimatorController KidController(World w)
    {
        ArgumentNullException.ThrowIfNull(w);
        // Made under a fixed key by a function that captures nothing, so the controller does not
        // depend on the particular kid that asks for it.
        return w.Library.Get("KidCareController", static () =>
        {
            var c = new AnimatorController("KidCare");
            c.AddParameter("Eat", AnimatorParameterType.Bool);
            c.AddParameter("Happy", AnimatorParameterType.Bool);
            c.AddParameter("Drink", AnimatorParameterType.Bool);
            ControllerLayer l = c.AddLayer("Base");
            // Idle must be the first state added, because the loop below finds it as States[0].
            l.AddState("Idle", KidIdle);
            l.DefaultState = "Idle";
            (string Flag, AnimationClip Clip)[] actions = { ("Eat", KidEat), ("Happy", KidHappy), ("Drink", KidWash) };
            foreach ((string flag, AnimationClip clip) in actions)
            {
                // The flag's name is also the state's name, so one string links the parameter, the
                // state and the transitions. The state just added is then the last in the list,
                // which is what States[^1] picks out.
                l.AddState(flag, clip);
                l.States[0].AddTransition(flag).WhenSet(flag).Over(0.2f);
                // Actions connect through Idle and not to each other. If Eat clears while Happy is
                // set, the kid blends back to Idle over 0.25 seconds and from there into Happy.
                l.States[^1].AddTransition("Idle").WhenClear(flag).Over(0.25f);
            }
            // Run once all states and transitions are in, since transitions name their targets by
            // string.
            c.Validate();
            return c;
        });
    }

    /// <summary>
    /// These must stay above the clips. Static fields are initialised in the order they are
    /// written, so a clip placed before this line would be built with zero vectors as its axes.
    /// </summary>
    private static readonly Vector3 X = Vector3.UnitX, Y = Vector3.UnitY, Z = Vector3.UnitZ;

    /// <summary>
    /// The swings and the body's rise use the clip's own 2.4 seconds as their period, so the pose
    /// at the end meets the pose at the start.
    /// </summary>
    private static readonly AnimationClip KidIdle = new("kidIdle", 2.4f, WrapMode.Loop,
        JointChannel.Swing("Head", X, 5f, 2.4f),
        JointChannel.Swing("Tail", Y, 10f, 2.4f, 0.25f),
        new JointChannel("Body", null, static t => new Vector3(0f, 0.02f * MathF.Sin(t / 2.4f * MathF.Tau), 0f)));

    // Chewing: the head nods quickly, the tail sways slowly.
    private static readonly AnimationClip KidEat = new("kidEat", 0.5f, WrapMode.Loop,
        JointChannel.Swing("Head", X, 14f, 0.5f),
        JointChannel.Swing("Tail", Y, 12f, 1f));

    // Play: the kid hops, wags its tail hard and tosses its head.
    private static readonly AnimationClip KidHappy = new("kidHappy", 0.6f, WrapMode.Loop,
        new JointChannel("Body", static t => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.12f * MathF.Abs(MathF.Sin(t / 0.6f * MathF.PI))),
            static t => new Vector3(0f, 0.28f * MathF.Abs(MathF.Sin(t / 0.6f * MathF.PI)), 0f)),
        JointChannel.Swing("Tail", Y, 38f, 0.3f),
        JointChannel.Swing("Head", Y, 18f, 0.6f),
        JointChannel.Swing("LegFL", X, 30f, 0.6f),
        JointChannel.Swing("LegFR", X, 30f, 0.6f, 0.5f));

    // A wash: the kid wriggles from side to side and shakes its head.
    private static readonly AnimationClip KidWash = new("kidWash", 0.8f, WrapMode.Loop,
        JointChannel.Swing("Body", Z, 12f, 0.8f),
        JointChannel.Swing("Head", Y, 25f, 0.4f),
        JointChannel.Swing("Tail", Y, 25f, 0.8f, 0.5f));

    /// <summary>
    /// Hands back the same object, so that Build can create a prop, switch it off and store it in
    /// one expression.
    /// </summary>
    private static GameObject Hidden(GameObject g)
    {
        g.SetActive(false);
        return g;
    }

    /// <summary>
    /// Goes through children by index down the whole tree, so the effects and the second hand,
    /// already switched off by then, get the layer too and are drawn once they are switched on.
    /// </summary>
    private static void SetLayer(GameObject g, int layer)
    {
        g.Layer = layer;
        Transform t = g.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i).GameObject, layer);
    }
}
