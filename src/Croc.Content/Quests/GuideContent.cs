using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.Rendering;
using Croc.Platform.UI;

namespace Croc.Content;

/// <summary>
/// The player's guides in the gameplay scene: the tutorial (its steps reveal the HUD's controls one at a time,
/// with a pointing hand and the keys that do the same), the in-level hints of the first quests, and the goal
/// marker that points to the nearest thing the objective still needs.
/// </summary>
public static class GuideContent
{
    /// <summary>
    /// The tutorial's steps: the control revealed (found by name on the main canvas; none for walking, which
    /// has no on-screen control), the action or actions whose keys the explanation names, and its term.
    /// </summary>
    private static readonly (string? Control, string Actions, string Term)[] Steps =
    [
        (null, PlayerControls.MoveForward + "," + PlayerControls.MoveBack + "," + PlayerControls.TurnLeft + "," + PlayerControls.TurnRight, "tut.move"),
        ("BiteBtn", PlayerControls.Bite, "tut.bite"),
        ("JumpBtn", PlayerControls.Jump, "tut.jump"),
        ("RunWalkBtn", PlayerControls.RunToggle, "tut.run"),
        ("FireBall", PlayerControls.Fireball, "tut.magic"),
        ("Minimap", PlayerControls.Minimap, "tut.map"),
        ("PauseBtn", PlayerControls.Pause, "tut.pause"),
    ];

    /// <summary>The hints: quest index, term, the control the hand points at, and the action named.</summary>
    // The guide panels sit right of the screen's middle, clear of the HUD's top-left panels.
    private const float GuideShift = 40f;

    private static readonly (int Quest, string Term, string Control, string Action)[] Hints =
    [
        (0, "hint.0", "BiteBtn", PlayerControls.Bite),
        (1, "hint.1", "Minimap", PlayerControls.Minimap),
        (2, "hint.2", "HungerThirst", PlayerControls.Context),
        (3, "hint.3", "HungerThirst", PlayerControls.Context),
        (4, "hint.4", "BiteBtn", PlayerControls.Bite),
    ];

    /// <summary>
    /// The keys of one action, or of several separated by commas, as the HUD's key hints show them: from the
    /// binding table of play, so a key the player rebinds shows at once.
    /// </summary>
    public static Func<string, string> KeysOf(World w)
    {
        ArgumentNullException.ThrowIfNull(w);
        return actions =>
        {
            if (w.GetSystem<TouchInput>() is not { } input) return "";
            InputBindings bindings = input.Bindings;
            string[] names = actions.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var parts = new List<string>(names.Length);
            foreach (string a in names)
            {
                string k = bindings.IsDefined(a) ? bindings.Hint(a) : "";
                if (k.Length > 0) parts.Add(k);
            }
            return string.Join(" ", parts);
        };
    }

    /// <summary>Builds the tutorial panel (<c>PopUpCanvas/Tutorial</c>), the hint panel and the goal marker.</summary>
    public static void Build(World w, QuestManager qm)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(qm);
        GameObject pop = qm.PopUpCanvas ?? throw new InvalidOperationException("The pop-up canvas comes first.");
        GameObject main = qm.MainCanvas ?? throw new InvalidOperationException("The main canvas comes first.");
        UiBuilder ui = UiKit.For(w);
        var look = new GuideLook();
        Func<string, string> keys = KeysOf(w);

        // The tutorial: a layer over the whole screen (so hands can sit beside any control), the explanation
        // panel at the top, next and skip below it.
        GameObject panel = ui.Group("Tutorial", pop).Stretch().Hidden().Object;
        qm.TutorialPnl = panel;
        Tutorial tutorial = panel.AddComponent<Tutorial>();
        tutorial.keysOf = keys;
        tutorial.pauseButton = qm.pauseBtn?.GameObject;
        // Between the bars and quest tracker at the left and the pause button at the right, over none of them.
        tutorial.InfoPnl = ui.DarkPanel("Info", panel).Top(GuideShift, 110f).Size(620f, 150f).Object;
        Label title = ui.Label("Title", tutorial.InfoPnl).TopLeft(20f, 10f).Size(400f, 32f).Term("ui.tutorial.title").FontSize(22f).Align(TextAlign.Left).Bold().Label;
        title.Color = UiKit.AccentColour;
        tutorial.ins.Clear();
        for (int i = 0; i < Steps.Length; i++)
        {
            (string? control, string actions, string term) = Steps[i];
            Label text = ui.Label("Step" + i, tutorial.InfoPnl).Centre(0f, 14f).Size(580f, 90f).FontSize(24f).Term(term).Label;
            GameObject? obj = control == null ? null : Find(main, control);
            GameObject hand = Hand(ui, panel, "Hand" + i, look, obj?.GetComponent<RectTransform>());
            if (obj == null) hand.GetComponent<RectTransform>()!.Place(Anchor.Centre, new Vector2(0f, 60f), new Vector2(64f, 64f), new Vector2(0.5f, 0.5f));
            tutorial.ins.Add(new BtnsInfo { Obj = obj, animatedHand = hand, infoText = text, action = actions, term = term });
        }
        tutorial.Nextbtn = ui.Button("Next", panel).Top(GuideShift + 140f, 270f).Size(200f, 56f).Colour(UiKit.AccentColour).Term("ui.next").OnClick(tutorial.Next).Object;
        ui.Button("Skip", panel).Top(GuideShift - 140f, 270f).Size(200f, 56f).Term("ui.skip").OnClick(tutorial.SkipTutorial);

        // The hints: a panel under the objective line with a close button; its hand points at a control.
        GameObject hintsObject = w.Create("Hints");
        extraInfoInsideGame hints = hintsObject.AddComponent<extraInfoInsideGame>();
        hints.keysOf = keys;
        hints.infoPnl = ui.DarkPanel("Hint", pop).Top(GuideShift, 90f).Size(620f, 130f).Hidden().Object;
        hints.InfoField = ui.Label("Text", hints.infoPnl).Centre(-55f, 0f).Size(480f, 110f).FontSize(23f).Label;
        ui.Button("Close", hints.infoPnl).Right(-16f, 0f).Size(100f, 50f).Term("ui.close").OnClick(hints.CloseInfo);
        GameObject hintHands = ui.Group("HintHands", pop).Stretch().Object;
        hints.Info.Clear();
        foreach ((int quest, string term, string control, string action) in Hints)
        {
            GameObject? target = Find(main, control);
            GameObject hand = Hand(ui, hintHands, "Hand" + quest, look, target?.GetComponent<RectTransform>());
            hand.SetActive(false);
            hints.Info.Add(new extraInfo { levelNo = quest, instruction = term, Hand = hand, action = action });
        }

        GuideReport report = pop.AddComponent<GuideReport>();
        report.tutorial = tutorial;
        report.hints = hints;

        // The goal marker: over the target when in view, at the screen's edge towards it when not.
        GameObject markerLayer = ui.Group("GoalLayer", main).Stretch().Object;
        UiNode marker = ui.Panel("GoalMarker", markerLayer).TopLeft().Size(44f, 44f).Sprite(look.Down).Colour(new Color(1f, 0.85f, 0.15f)).Hidden();
        marker.Image.RaycastTarget = false;
        GoalMarker goal = markerLayer.AddComponent<GoalMarker>();
        goal.marker = marker.Rect;
        goal.picture = marker.Image;
        goal.overTarget = look.Down;
        goal.towardsDown = look.Down;
        goal.towardsUp = look.Up;
        goal.towardsLeft = look.Left;
        goal.towardsRight = look.Right;
        goal.distance = ui.Label("Distance", marker).Bottom(0f, 22f).Size(120f, 26f).FontSize(18f).Bold().Label;
        // At the screen's edge it steps round the HUD's blocks (top to bottom, so it ends below them all).
        foreach (string block in new[] { "PlayerHud", "HungerThirst", "QuestTracker", "PauseBtn", "Minimap", "Score" })
            goal.keepClear.Add(main.Transform.Find(block)?.GameObject.GetComponent<RectTransform>());
    }

    private static GameObject? Find(GameObject root, string name) => root.Transform.FindDeep(name)?.GameObject;

    /// <summary>
    /// A pointing hand (a glove pointing right) that sits left of its control and bobs towards it, with a bright
    /// frame round the control.
    /// </summary>
    private static GameObject Hand(UiBuilder ui, GameObject parent, string name, GuideLook look, RectTransform? target)
    {
        UiNode hand = ui.Panel(name, parent).TopLeft().Size(64f, 64f).Sprite(look.Hand).Colour(Color.White).Hidden();
        hand.Image.RaycastTarget = false;
        PointAtControl point = hand.Object.AddComponent<PointAtControl>();
        point.target = target;
        // From the left of a control on the right half of the screen, from the right of one on the left half.
        bool fromRight = target != null && target.AnchorMin.X < 0.5f;
        point.side = new Vector2(fromRight ? 1f : -1f, 0f);
        if (fromRight) hand.Sprite(look.HandLeft);
        if (target != null)
        {
            UiNode frame = ui.Panel("Highlight", hand).TopLeft().Sprite(look.Frame).Colour(UiKit.AccentColour);
            frame.Image.RaycastTarget = false;
            point.highlight = frame.Rect;
        }
        return hand.Object;
    }

    private sealed class GuideLook
    {
        public Sprite Hand { get; } = new(HandShape(mirrored: false));
        public Sprite HandLeft { get; } = new(HandShape(mirrored: true));
        public Sprite Frame { get; } = new(FrameShape());
        public Sprite Down { get; } = new(Chevron("GoalDown", 0));
        public Sprite Up { get; } = new(Chevron("GoalUp", 1));
        public Sprite Left { get; } = new(Chevron("GoalLeft", 2));
        public Sprite Right { get; } = new(Chevron("GoalRight", 3));
    }

    /// <summary>A glove pointing right (left when mirrored): a palm with a long index finger beside it, outlined dark.</summary>
    private static Texture HandShape(bool mirrored)
    {
        const int n = 48;
        var t = new Texture(mirrored ? "PointingHandLeft" : "PointingHand", n, n);
        var skin = new Color(1f, 0.86f, 0.7f);
        var line = new Color(0.25f, 0.16f, 0.1f);
        bool Inside(float x, float y)
        {
            bool palm = x >= 12f && x <= 38f && y >= 4f && y <= 26f;
            bool finger = x >= 19f && x <= 27f && y >= 20f && y <= 45f;
            float tx = x - 23f, ty = y - 44f;
            bool tip = tx * tx + ty * ty <= 16f;
            bool thumb = x >= 34f && x <= 43f && y >= 14f && y <= 24f;
            return palm || finger || tip || thumb;
        }
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float px = y + 0.5f, py = x + 0.5f; // drawn pointing down, turned to point right
                Color c = Color.Clear;
                if (Inside(px, py))
                {
                    bool edge = !Inside(px - 2f, py) || !Inside(px + 2f, py) || !Inside(px, py - 2f) || !Inside(px, py + 2f);
                    c = edge ? line : skin;
                }
                t.SetPixel(mirrored ? n - 1 - x : x, y, c);
            }
        return t;
    }

    private static Texture FrameShape()
    {
        const int n = 32, border = 3;
        var t = new Texture("Highlight", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                t.SetPixel(x, y, x < border || y < border || x >= n - border || y >= n - border ? Color.White : Color.Clear);
        return t;
    }

    /// <summary>A solid triangle pointing down (0), up (1), left (2) or right (3).</summary>
    private static Texture Chevron(string name, int way)
    {
        const int n = 32;
        var t = new Texture(name, n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n, v = (y + 0.5f) / n;
                (float along, float across) = way switch
                {
                    0 => (v, u),
                    1 => (1f - v, u),
                    2 => (1f - u, v),
                    _ => (u, v),
                };
                bool on = MathF.Abs(across - 0.5f) <= (1f - along) * 0.5f && along >= 0.1f;
                t.SetPixel(x, y, on ? Color.White : Color.Clear);
            }
        return t;
    }
}
