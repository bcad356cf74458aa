/*
 * Lays out the gameplay HUD and the settings screen in a headless world and compares the screen
 * rectangles of their parts in pixels. Play starts a quest past the tutorial and briefing; the
 * sized tests then set the scale, the minimum canvas and the window size, and call Layout before
 * they read any rectangle, since the rectangles come from the last layout. Rect and Overlap do the
 * measuring, with half a pixel of slack for rounding. One further test uses no sizes and follows
 * the HUD canvas as panels open and close over it. The quest manager is reached through a static,
 * so the tests share the statics collection.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Content.Tests;

/// <summary>
/// The desktop HUD and the settings screen at the four window sizes and the interface scales: every block
/// lies inside the window, no two overlap, and nothing covers the middle of the screen.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class HudLayoutTests
{
    /// <summary>
    /// Crosses four windows with three interface scales, which gives twelve rows to each theory
    /// that names it.
    /// </summary>
    public static TheoryData<int, int, float> Sizes()
    {
        var d = new TheoryData<int, int, float>();
        foreach ((int w, int h) in new[] { (800, 600), (1280, 720), (1920, 1080), (2560, 1440) })
            foreach (float scale in new[] { 0.75f, 1f, 1.25f })
                d.Add(w, h, scale);
        return d;
    }

    /// <summary>
    /// Gives a running quest with the HUD showing; the caller disposes the world. StartGame needs
    /// the frame before it, and the two frames after it let the HUD settle.
    /// </summary>
    private static TestWorld Play(int level = 0)
    {
        var t = new TestWorld();
        t.World.Settings.SetInt(SettingsKeys.Tutorial, 1);
        // Level 0 leaves the setting unwritten, so the scene opens on whatever it takes as its
        // default.
        if (level > 0) t.World.Settings.SetInt(SettingsKeys.CurrentLevel, level);
        GameContent.Register(t.World);
        t.World.LoadScene(GamePlayScene.Name);
        t.Frame();
        QuestManager.ins!.StartGame();
        t.Frames(2);
        return t;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Hud_FitsTheWindow_WithoutOverlap_AndLeavesTheMiddleFree(int width, int height, float scale)
    {
        using TestWorld t = Play();
        World w = t.World;
        // Both offers show, as at a carcass by the water.
        QuestManager qm = QuestManager.ins!;
        // Showing both offers fills the action bar as far as this test needs, which is the hardest
        // case for fitting and overlap.
        GamePlay feeding = qm.Player[0]!.GetComponent<GamePlay>()!;
        feeding.EatBtn!.SetActive(true);
        feeding.DrinkBtn!.SetActive(true);
        w.Ui.UserScale = scale;
        // The minimum canvas limits how far the scale can enlarge the interface in a small window;
        // 800x600 at 1.25 is the tightest row.
        w.Ui.MinimumCanvasSize = new Vector2(1024f, 576f);
        w.Ui.ScreenSize = new Vector2(width, height);
        t.Frame();   // the action bar fits itself to the window
        w.Ui.Layout();

        var blocks = new List<(string Name, RectF Rect)>();
        GameObject main = w.Find("MainCanvas")!;
        foreach (string path in new[] { "PlayerHud", "HungerThirst", "QuestTracker", "Minimap", "Score", "PauseBtn" })
            blocks.Add((path, Rect(main, path)));
        GameObject bar = w.Find("MainCanvas/GameButtons")!;
        for (int i = 0; i < bar.Transform.ChildCount; i++)
        {
            GameObject slot = bar.Transform.GetChild(i).GameObject;
            // Hidden slots are left out, as a rectangle that is not drawn can neither cover nor
            // overlap anything.
            if (slot.ActiveInHierarchy) blocks.Add((slot.Name, slot.GetComponent<RectTransform>()!.ScreenRect));
        }
        // Guards the checks below against passing on a nearly empty list, for instance after a
        // renamed bar or slots that stay hidden.
        Assert.True(blocks.Count >= 20, $"only {blocks.Count} blocks");

        var screen = new RectF(0f, 0f, width, height);
        // The middle runs from 35% to 65% of the window both ways: at 1280x720 that is x 448 to
        // 832 and y 252 to 468.
        var middle = new RectF(width * 0.35f, height * 0.35f, width * 0.3f, height * 0.3f);
        foreach ((string name, RectF r) in blocks)
        {
            // The width must be positive because a collapsed rectangle would pass the edge and
            // overlap checks without showing anything.
            Assert.True(r.Width > 0f && r.X >= -0.5f && r.Y >= -0.5f && r.Right <= screen.Right + 0.5f && r.Bottom <= screen.Bottom + 0.5f, $"{name} {r} leaves the {width}x{height} window");
            Assert.False(Overlap(r, middle), $"{name} {r} covers the middle of the screen");
        }
        // Starting j at i + 1 compares each pair once and keeps a block from being tested against
        // itself.
        for (int i = 0; i < blocks.Count; i++)
            for (int j = i + 1; j < blocks.Count; j++)
                Assert.False(Overlap(blocks[i].Rect, blocks[j].Rect), $"{blocks[i].Name} {blocks[i].Rect} overlaps {blocks[j].Name} {blocks[j].Rect} at {width}x{height}, scale {scale}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void ActionBar_KeyCaptionsAndNamesAreReadable_InsideTheirSlots_ApartFromEachOther(int width, int height, float scale)
    {
        using TestWorld t = Play();
        World w = t.World;
        w.Ui.UserScale = scale;
        w.Ui.MinimumCanvasSize = new Vector2(1024f, 576f);
        w.Ui.ScreenSize = new Vector2(width, height);
        t.Frame();
        w.Ui.Layout();
        // Font sizes are in canvas units; multiplied by this factor they become window pixels and
        // can be compared with the screen rectangles.
        float pixels = w.Ui.ScaleOf(w.Find("MainCanvas")!.GetComponent<Canvas>()!.ReferenceResolution);
        Transform bar = w.Find("MainCanvas/GameButtons")!.Transform;
        int captions = 0;
        for (int i = 0; i < bar.ChildCount; i++)
        {
            GameObject slot = bar.GetChild(i).GameObject;
            // Slots that are hidden or have no key caption are passed over; the count after the
            // loop makes sure enough were examined.
            if (!slot.ActiveInHierarchy || slot.Transform.Find("Key") is not { } keyObject) continue;
            captions++;
            RectF r = slot.GetComponent<RectTransform>()!.ScreenRect;
            Label key = keyObject.GameObject.GetComponent<Label>()!;
            RectF k = keyObject.GameObject.GetComponent<RectTransform>()!.ScreenRect;
            Label name = slot.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!;
            string at = $"{slot.Name} at {width}x{height}, scale {scale}";
            Assert.True(key.IsActiveAndEnabled && name.IsActiveAndEnabled && name.Text.Length > 0, $"{at}: its key caption or name does not show");
            // The limit is 12 pixels, with 0.1 taken off for floating-point rounding.
            Assert.True(key.FontSize * pixels >= 11.9f, $"{at}: key caption {key.FontSize * pixels:0.0} px");
            Assert.True(name.FontSize * pixels >= 11.9f, $"{at}: name {name.FontSize * pixels:0.0} px");
            Assert.True(k.X >= r.X && k.Y >= r.Y && k.Right <= r.Right + 0.5f && k.Bottom <= r.Bottom, $"{at}: key caption {k} leaves the slot {r}");
            // The key caption's line ends above the name's line, which is centred in the slot.
            float keyBottom = k.Y + (k.Height + key.FontSize * pixels) * 0.5f;
            // The caption's line is taken as centred in its box. A box at y 100, 20 high, with 12
            // px text ends its line at 100 + (20 + 12) / 2 = 116; a 12 px name centred at y 122
            // begins at 116, so that slot just passes.
            Assert.True(keyBottom <= r.Center.Y - name.FontSize * pixels * 0.5f, $"{at}: the key caption reaches down to the name");
            // Three quarters of the slot must hold two and a half times the font size: a 12 px
            // caption needs 30 px, so the slot must be at least 40 px wide.
            Assert.True(r.Width * 0.75f >= key.FontSize * pixels * 2.5f, $"{at}: a {r.Width:0} px slot has no room for a key caption of {key.FontSize * pixels:0} px");
        }
        Assert.True(captions >= 12, $"only {captions} slots with a key caption");
        Assert.True(w.Find("MainCanvas/PauseBtn/Key")!.GetComponent<Label>()!.FontSize * pixels >= 11.9f, "the pause button's key caption");
    }

    /// <summary>
    /// Checks the marker and its distance label separately, because the label has a rectangle of
    /// its own and could touch a block that the marker clears.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void GoalMarker_AtTheScreensEdge_StepsRoundTheHudsBlocks(int width, int height, float scale)
    {
        using TestWorld t = Play(level: 1);
        World w = t.World;
        w.Ui.UserScale = scale;
        w.Ui.MinimumCanvasSize = new Vector2(1024f, 576f);
        w.Ui.ScreenSize = new Vector2(width, height);
        t.Seconds(1f);   // the first quest's wolves lie off to the left of the camera
        w.Ui.Layout();
        GameObject main = w.Find("MainCanvas")!;
        GameObject marker = main.Transform.FindDeep("GoalMarker")!.GameObject;
        // A hidden marker would make the overlap checks meaningless, so it must be showing first.
        Assert.True(marker.ActiveInHierarchy, "no goal marker shows");
        RectF m = marker.GetComponent<RectTransform>()!.ScreenRect;
        RectF label = marker.Transform.Find("Distance")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        foreach (string block in new[] { "PlayerHud", "HungerThirst", "QuestTracker", "Minimap", "Score", "PauseBtn" })
        {
            RectF r = Rect(main, block);
            Assert.False(Overlap(m, r) || Overlap(label, r), $"the goal marker {m} (distance {label}) lies over {block} {r} at {width}x{height}, scale {scale}");
        }
    }

    /// <summary>
    /// One long run through the panels in order, each stage starting from the state the last one
    /// left. A frame follows each change before the canvas is read, because the HUD is switched
    /// during the frame and not by the call itself.
    /// </summary>
    [Fact]
    public void CoveringPanels_HideTheHud_WhichComesBackAsItWas()
    {
        using var t = new TestWorld();
        World w = t.World;
        w.Settings.SetInt(SettingsKeys.Tutorial, 1);
        GameContent.Register(w);
        w.LoadScene(GamePlayScene.Name);
        t.Frame();
        t.Frame();
        QuestManager qm = QuestManager.ins!;
        Canvas hud = w.Find("MainCanvas")!.GetComponent<Canvas>()!;
        Assert.True(qm.InstructionPanel!.ActiveInHierarchy);
        Assert.False(hud.IsActiveAndEnabled);   // under the briefing

        qm.StartGame();
        t.Frame();
        Assert.True(hud.IsActiveAndEnabled);
        GameObject tracker = w.Find("MainCanvas/QuestTracker")!;
        w.Find("MainCanvas/GameButtons/TrackerBtn")!.GetComponent<Button>()!.Click();   // the player puts the tracker away
        // ActiveSelf is read rather than ActiveInHierarchy, so the answer is the tracker's own
        // state and stays the same while the whole HUD is hidden.
        Assert.False(tracker.ActiveSelf);

        // The magic-charges offer, closed again: the HUD is back, the tracker still away.
        qm.AtkWatchVideoPnl!.SetActive(true);
        t.Frame();
        Assert.False(hud.IsActiveAndEnabled);
        w.Find("PopUpCanvas/AttackVideo/Close")!.GetComponent<Button>()!.Click();
        t.Frame();
        Assert.True(hud.IsActiveAndEnabled);
        // Hiding the HUD must switch the canvas and leave its children alone; code that turned the
        // children back on would bring the tracker back here.
        Assert.False(tracker.ActiveSelf);
        Assert.True(w.Find("MainCanvas/PlayerHud")!.ActiveInHierarchy);

        // The pause menu leaves it; its settings screen, which reaches over the left column, hides it.
        qm.Pause();
        t.Frame();
        Assert.True(hud.IsActiveAndEnabled);
        w.Find("PopUpCanvas/Pause/Settings")!.GetComponent<Button>()!.Click();
        t.Frame();
        Assert.False(hud.IsActiveAndEnabled);
        w.Find("PopUpCanvas/SettingsScreen/Back")!.GetComponent<Button>()!.Click();
        t.Frame();
        Assert.True(hud.IsActiveAndEnabled);
        qm.Resume();
        t.Frame();

        // The revive offer and the failure (with its banner strip across the top) keep it hidden.
        qm.QuestFail();
        t.Frame();
        Assert.False(hud.IsActiveAndEnabled);
        w.Find("PopUpCanvas/Revive/NoThanks")!.GetComponent<Button>()!.Click();
        // Refusing the revive leads to the failure panel, which is given three frames to appear.
        t.Frames(3);
        Assert.True(qm.FailurePanel!.ActiveInHierarchy);
        Assert.False(hud.IsActiveAndEnabled);
    }

    /// <summary>
    /// Opens the settings from the pause menu at the default size and resizes afterwards, so the
    /// open screen has to adapt to the new window through Layout alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void SettingsScreen_FitsTheWindow(int width, int height, float scale)
    {
        using TestWorld t = Play();
        World w = t.World;
        QuestManager.ins!.Pause();
        t.Frames(2);
        w.Find("PopUpCanvas/Pause/Settings")!.GetComponent<Button>()!.Click();
        t.Frame();
        w.Ui.UserScale = scale;
        w.Ui.MinimumCanvasSize = new Vector2(1024f, 576f);
        w.Ui.ScreenSize = new Vector2(width, height);
        w.Ui.Layout();
        GameObject screen = w.Find("PopUpCanvas/SettingsScreen")!;
        Assert.True(screen.ActiveInHierarchy);
        // The entry of length zero stands for the screen's own rectangle; the others are its
        // children by name.
        foreach (string part in new[] { "", "List", "Reset", "Back", "Title" })
        {
            RectF r = part.Length == 0 ? screen.GetComponent<RectTransform>()!.ScreenRect : Rect(screen, part);
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= width + 0.5f && r.Bottom <= height + 0.5f, $"settings {part} {r} leaves the {width}x{height} window");
        }
        // The list and the Back button can both fit the window and still collide in a low one, so
        // they are compared with each other too.
        Assert.False(Overlap(Rect(screen, "List"), Rect(screen, "Back")));
    }

    /// <summary>
    /// Reads the rectangle of the last layout. A path that finds nothing throws here, so a renamed
    /// block fails the test instead of being skipped.
    /// </summary>
    private static RectF Rect(GameObject parent, string child) =>
        parent.Transform.Find(child)!.GameObject.GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>
    /// Rectangles count as overlapping when they share more than half a pixel both ways. With a
    /// right edge at 100, a neighbour starting at 99.6 is clear, while one starting at 99 overlaps
    /// if their heights meet as well.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;
}
