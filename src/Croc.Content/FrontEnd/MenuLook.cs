using System.Numerics;
using Croc.Content.Player;
using Croc.Content.Worlds;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Rendering;
using Croc.Platform.UI;

namespace Croc.Content.FrontEnd;

/// <summary>
/// The front end's shared look: the jungle of the world file as a rendered backdrop with a camera, the title
/// treatment, dialog boxes, card and icon buttons, the coin badge, and the crocodile on its display platform.
/// </summary>
internal static class MenuLook
{
    public static readonly Color Title = new(0.99f, 0.83f, 0.3f);
    public static readonly Color TitleShadow = new(0.05f, 0.1f, 0.04f, 0.85f);
    public static readonly Color Shade = new(0.02f, 0.06f, 0.03f, 0.82f);
    public static readonly Color Card = new(0.16f, 0.36f, 0.2f, 0.95f);
    public static readonly Color Muted = new(0.78f, 0.86f, 0.76f);

    /// <summary>Where the display platform stands: on the near bank of the river.</summary>
    public static readonly Vector3 Stage = new(0f, 0f, 48f);

    /// <summary>The world file's objects and a camera at <paramref name="at"/> looking at <paramref name="lookAt"/>.</summary>
    public static Camera Backdrop(World w, WorldLayout layout, Vector3 at, Vector3 lookAt) => Backdrop(w, layout, at, lookAt, out _);

    /// <summary>
    /// The world file built as in play (ground, water, paths, the placed objects) and a camera at
    /// <paramref name="at"/> looking at <paramref name="lookAt"/>, both heights above the ground there.
    /// </summary>
    public static Camera Backdrop(World w, WorldLayout layout, Vector3 at, Vector3 lookAt, out WorldGround ground)
    {
        ground = WorldBuilder.Build(w, layout);
        at = ground.OnGround(at);
        lookAt = ground.OnGround(lookAt);
        GameObject cam = w.Create("MenuCamera", at, Quaternion.Identity);
        cam.Tag = Tags.MainCamera;
        Camera c = cam.AddComponent<Camera>();
        c.FieldOfView = 50f;
        cam.Transform.LookAt(lookAt);
        return c;
    }

    /// <summary>"MARSH JAWS" in gold over a dark shadow, with the tag line under it.</summary>
    public static void TitleBlock(UiBuilder ui, GameObject parent, float x, float y, float size = 76f, bool tagline = true)
    {
        UiNode block = ui.Group("Title", parent).TopLeft(x, y).Size(620f, size + 50f);
        ui.Label("Shadow", block).TopLeft(4f, 5f).Size(620f, size + 6f).Term("ui.game.title").FontSize(size).Bold().Align(TextAlign.Left).Label.Color = TitleShadow;
        ui.Label("Text", block).TopLeft(0f, 0f).Size(620f, size + 6f).Term("ui.game.title").FontSize(size).Bold().Align(TextAlign.Left).Label.Color = Title;
        if (tagline) ui.Label("Tagline", block).TopLeft(4f, size + 8f).Size(620f, 34f).Term("ui.game.tagline").FontSize(22f).Align(TextAlign.Left).Label.Color = Muted;
    }

    /// <summary>A darkened strip down the left edge (any screen height), fading out to the right.</summary>
    public static void LeftShade(UiBuilder ui, GameObject parent, float width = 640f)
    {
        UiNode n = ui.Panel("LeftShade", parent).Sprite(MenuArt.Band(ui.World)).Colour(Shade);
        RectTransform rt = n.Rect;
        rt.AnchorMin = new Vector2(0f, 0f);
        rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(width * 2f, width);
        n.Image.RaycastTarget = false;
    }

    /// <summary>A darkened band along the bottom edge.</summary>
    public static void BottomShade(UiBuilder ui, GameObject parent, float height = 220f)
    {
        UiNode n = ui.Panel("BottomShade", parent).Sprite(MenuArt.Band(ui.World)).Colour(Shade);
        RectTransform rt = n.Rect;
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(800f, height * 2f);
        n.Image.RaycastTarget = false;
    }

    /// <summary>A menu button with a hidden message slot (its first child) and a caption.</summary>
    public static UiNode Button(UiBuilder ui, string name, GameObject parent, string term, Color? colour = null, Sprite? icon = null)
    {
        UiNode b = ui.SlotButton(name, parent);
        if (colour is { } c) b.Colour(c);
        b.Term(term);
        if (icon != null)
        {
            UiNode i = ui.Panel("Icon", b).Left(14f, 0f).Size(26f, 26f).Sprite(icon);
            i.Image.RaycastTarget = false;
            RectTransform cap = b.Object.Transform.Find("Caption")!.GameObject.GetComponent<RectTransform>()!;
            cap.AnchoredPosition = new Vector2(16f, 0f);
        }
        return b;
    }

    /// <summary>
    /// A rewarded-video button (usable while a video is ready) whose "no video" line fits under it, as wide as
    /// the button, or over it when <paramref name="above"/>. A <paramref name="lineWidth"/> wider than the button
    /// (where the screen has room beside it) gives the line that width and larger words, its right end under the button's.
    /// </summary>
    public static void VideoButton(UiBuilder ui, UiNode button, bool above = false, float lineWidth = 0f)
    {
        AdsContent.RewardedButton(ui, button);
        if (button.Object.Transform.Find("NoVideo")?.GameObject is not { } line) return;
        RectTransform rt = line.GetComponent<RectTransform>()!;
        float width = button.Rect.SizeDelta.X > 0f ? button.Rect.SizeDelta.X : 240f;
        rt.SizeDelta = new Vector2(Math.Max(width + 20f, lineWidth), 22f);
        if (lineWidth > width + 20f)
        {
            rt.AnchoredPosition = rt.AnchoredPosition with { X = (width - lineWidth) * 0.5f };
            if (line.GetComponent<Label>() is { } right) right.Alignment = TextAlign.Right;
        }
        if (above)
        {
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
            rt.Pivot = new Vector2(0.5f, 1f);
            rt.AnchoredPosition = new Vector2(0f, -4f);
        }
        if (line.GetComponent<Label>() is { } l)
        {
            l.FontSize = lineWidth > width + 20f ? 18f : 14f;
            l.Color = Muted;
        }
    }

    /// <summary>A large choice: a title and a line under it.</summary>
    public static UiNode CardButton(UiBuilder ui, string name, GameObject parent, string term, string lineTerm, Color? colour = null)
    {
        UiNode b = ui.SlotButton(name, parent).Colour(colour ?? Card);
        ui.Label("Caption", b).Top(0f, 22f).Size(380f, 44f).Term(term).FontSize(32f).Bold();
        ui.Label("Line", b).Top(0f, 74f).Size(380f, 60f).Term(lineTerm).FontSize(19f).Label.Color = Muted;
        return b;
    }

    /// <summary>A dialog box in the middle of a screen, with its title.</summary>
    public static UiNode Dialog(UiBuilder ui, GameObject screen, string titleTerm, float width = 600f, float height = 300f)
    {
        UiNode box = ui.DarkPanel("Box", screen).Centre().Size(width, height).Colour(new Color(0.07f, 0.15f, 0.09f, 0.97f));
        ui.Panel("Edge", box).Top(0f, 0f).Size(width, 6f).Colour(UiKit.AccentColour).Image.RaycastTarget = false;
        ui.Label("Title", box).Top(0f, 24f).Size(width - 40f, 44f).Term(titleTerm).FontSize(32f).Bold().Label.Color = Title;
        return box;
    }

    /// <summary>A coin badge: the coin picture and the balance label.</summary>
    public static Label CoinBadge(UiBuilder ui, GameObject parent, string name, float x, float y)
    {
        UiNode badge = ui.Panel(name, parent).TopRight(x, y).Size(250f, 60f).Colour(Shade);
        ui.Panel("Coin", badge).Left(12f, 0f).Size(40f, 40f).Sprite(MenuArt.Coin(ui.World)).Image.RaycastTarget = false;
        return ui.Label("Balance", badge).Right(-16f, 0f).Size(170f, 50f).Text("0").FontSize(34f).Bold().Align(TextAlign.Right).Label;
    }

    /// <summary>The crocodile's body on a round stone platform at <paramref name="at"/>, turning, with every skin and hat ready.</summary>
    public static playerSetting DisplayCrocodile(World w, Vector3 at)
    {
        GameObject stage = w.Create("DisplayPlatform", at, Quaternion.Identity);
        Material stone = w.Library.Material("PlatformStone", new Color(0.55f, 0.52f, 0.46f));
        Material moss = w.Library.Material("PlatformMoss", new Color(0.3f, 0.48f, 0.22f));
        Solid(w, "Base", stage.Transform, Meshes.Cylinder(2.9f, 0.4f, 32), stone, new Vector3(0f, 0.2f, 0f));
        Solid(w, "Top", stage.Transform, Meshes.Cylinder(2.7f, 0.06f, 32), moss, new Vector3(0f, 0.43f, 0f));

        // The platform's "Move": the crocodile hops once when a skin is chosen (a joint between the platform and
        // the model, so the hop never touches the model's turning).
        GameObject hop = w.Create("Hop", stage.Transform);
        Animator animator = stage.AddComponent<Animator>();
        animator.Controller = PlatformController();
        GameObject model = w.Create("DisplayModel", hop.Transform);
        model.Transform.LocalPosition = new Vector3(0f, 0.46f, 0f);
        model.Transform.LocalRotation = MathX.Euler(0f, 120f, 0f);
        CrocodileModel.Parts parts = CrocodileModel.Build(model);
        model.AddComponent<RotateObjectWithSwipe>();
        var setting = new playerSetting
        {
            Player = model,
            PlayerBody = parts.SkinMesh,
            P_BodyTexture = Wardrobe.SkinTextures(w),
            Hats = Wardrobe.BuildHats(w, parts.Head),
        };
        foreach (Wardrobe.SkinEntry s in Wardrobe.Skins) setting.texturePrices.Add(s.Price);
        foreach (Wardrobe.HatEntry h in Wardrobe.Hats) setting.HatsPrices.Add(h.Price);
        return setting;
    }

    private static readonly AnimationClip HopClip = new("Move", 0.5f, WrapMode.Once,
        new JointChannel("Hop", null, static t => new Vector3(0f, 0.35f * MathF.Sin(MathF.PI * Math.Clamp(t / 0.5f, 0f, 1f)), 0f)));

    private static AnimatorController PlatformController()
    {
        var c = new AnimatorController("DisplayPlatform");
        ControllerLayer l = c.AddLayer("Base");
        l.AddState("Idle", null);
        l.AddState("Move", HopClip).AddTransition("Idle").AfterExitTime(1f).Over(0.05f);
        l.DefaultState = "Idle";
        return c;
    }

    private static void Solid(World w, string name, Transform parent, Mesh mesh, Material m, Vector3 at)
    {
        GameObject g = w.Create(name, parent);
        g.Transform.LocalPosition = at;
        MeshRenderer r = g.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = m;
    }
}
