/*
 * Exercises the UI of a TestWorld, from layout through pointer and text input to the list of draw
 * commands. Tests build canvases and widgets, run a frame, then send input either straight to
 * World.Ui or through the input layer, and run another frame for it to take effect. Results are
 * read from widget state, click counts and World.Ui.DrawList, which a frame fills in drawing
 * order. The screen is 1280 by 720 unless a test sets it, so one canvas unit is one pixel and
 * positions serve for both.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Platform.Tests.UI;

public sealed class UiTests
{
    /// <summary>
    /// The sort order also goes into the name. Canvases of equal order share a name, and the tests
    /// tell them apart by reference.
    /// </summary>
    private static Canvas MakeCanvas(World w, int sort = 0)
    {
        GameObject go = w.Create("Canvas" + sort);
        Canvas c = go.AddComponent<Canvas>();
        c.SortOrder = sort;
        return c;
    }

    /// <summary>
    /// Anchors to the top left corner, so pos is the button's own top left corner. At (100, 100)
    /// with size (200, 80) it covers x from 100 to 300 and y from 100 to 180. The Image is what
    /// gets drawn, and so what carries the pressed tint.
    /// </summary>
    private static Button MakeButton(World w, Transform parent, string name, Vector2 pos, Vector2 size)
    {
        GameObject go = w.Create(name, parent);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, pos, size);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    [Fact]
    public void Button_NotInteractable_IgnoresPointerAndDirectClicks()
    {
        using var tw = new TestWorld();
        Canvas canvas = MakeCanvas(tw.World);
        Button b = MakeButton(tw.World, canvas.Transform, "Pause", new Vector2(100, 100), new Vector2(200, 80));
        int clicks = 0;
        b.AddClickHandler(() => clicks++);
        tw.Frame();

        b.Interactable = false;
        // The point (150, 130) lies inside the button, so only the Interactable flag can stop this
        // click.
        tw.World.Ui.Tap(new Vector2(150, 130));
        tw.Frame();
        // Click goes round the pointer handling, so the button itself has to check the flag too.
        b.Click();
        Assert.Equal(0, clicks);

        b.Interactable = true;
        tw.World.Ui.Tap(new Vector2(150, 130));
        tw.Frame();
        Assert.Equal(1, clicks);

        // A press that is released elsewhere is not a click.
        tw.World.Ui.PointerDown(new Vector2(150, 130));
        // The release point (900, 600) is far outside the button, so the count stays at the one
        // click made before.
        tw.World.Ui.PointerUp(new Vector2(900, 600));
        tw.Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Button_HiddenWhileHeldDown_LosesThePressAndItsTint()
    {
        using var tw = new TestWorld();
        Canvas canvas = MakeCanvas(tw.World);
        Button b = MakeButton(tw.World, canvas.Transform, "Bite", new Vector2(100, 100), new Vector2(200, 80));
        int clicks = 0;
        b.AddClickHandler(() => clicks++);
        tw.Frame();
        tw.World.Ui.PointerDown(new Vector2(150, 130));
        tw.Frame();
        // Makes sure a press was really held; without it the checks below would pass even if the
        // pointer had missed.
        Assert.True(b.IsPressed);

        b.GameObject.SetActive(false); // a panel closes under the finger
        // This frame runs while the button is hidden, which gives the UI the chance to drop the
        // press. Hiding and showing it between two frames would be a different case.
        tw.Frame();
        b.GameObject.SetActive(true);
        // The release is over the button again, so it would complete a click had the press been
        // kept.
        tw.World.Ui.PointerUp(new Vector2(150, 130));
        tw.Frame();
        Assert.False(b.IsPressed);
        Assert.Equal(0, clicks);
        // The button's image is the only thing drawn, so command 0 shows its tint, and white means
        // none is left.
        Assert.Equal(Color.White, tw.World.Ui.DrawList[0].Color);
    }

    [Fact]
    public void TouchInputLayer_DrivesButtonsAndTextFields()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        Croc.Platform.Input.TouchInput input = w.Input;
        Canvas canvas = MakeCanvas(w);
        Button b = MakeButton(w, canvas.Transform, "Eat", new Vector2(100, 100), new Vector2(100, 100));
        GameObject go = w.Create("Name", canvas.Transform);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(400, 100), new Vector2(300, 50));
        TextField field = go.AddComponent<TextField>();
        int clicks = 0;
        b.AddClickHandler(() => clicks++);
        tw.Frame();

        // Goes through the input layer and not World.Ui, so the frame has to pass pointer, keys
        // and characters on to the widgets.
        input.SetMousePosition(new Vector2(150, 150));
        input.SetMouseButton(0, true);
        tw.Frame();
        Assert.True(b.IsPressed);
        Assert.True(w.Ui.PointerOverWidget);
        input.SetMouseButton(0, false);
        tw.Frame();
        Assert.Equal(1, clicks);

        // Lies in the field, which covers x from 400 to 700 and y from 100 to 150. The press gets
        // a frame of its own, and the release comes in the same frame as the letters, which must
        // still reach the field.
        input.SetMousePosition(new Vector2(450, 120));
        input.SetMouseButton(0, true);
        tw.Frame();
        input.SetMouseButton(0, false);
        input.TypeCharacter('J');
        input.TypeCharacter('o');
        tw.Frame();
        input.TapKey(Croc.Platform.Input.KeyCode.Backspace);
        tw.Frame();
        // "Jo" less one Backspace.
        Assert.Equal("J", field.Text);
        // The tap on the field must not count as a click on the button.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Click_ThatBringsUpANewEngineSystem_CountsOnce()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        Canvas canvas = MakeCanvas(w);
        Button b = MakeButton(w, canvas.Transform, "Play", Vector2.Zero, new Vector2(100, 100));
        int clicks = 0;
        b.AddClickHandler(() =>
        {
            clicks++;
            // The click itself brings a new system into the world in the middle of a frame. The
            // frame must not handle the same input again because of it.
            w.Create("Model").AddComponent<Croc.Platform.Animation.ClipAnimation>(); // first use of the animation system
        });
        tw.Frame();
        w.Input.SetMousePosition(new Vector2(50, 50));
        // Down and up are both set before a single frame runs, so the whole click has to be
        // recognised within that frame.
        w.Input.SetMouseButton(0, true);
        w.Input.SetMouseButton(0, false);
        tw.Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Button_HandlersChangedDuringClick_ApplyFromNextClick()
    {
        using var tw = new TestWorld();
        Canvas canvas = MakeCanvas(tw.World);
        Button b = MakeButton(tw.World, canvas.Transform, "Go", Vector2.Zero, new Vector2(50, 50));
        tw.Frame();
        var log = new EventLog();
        Action late = () => log.Add("late");
        // Declared before it is assigned because the handler has to name itself in order to remove
        // itself.
        Action once = null!;
        once = () =>
        {
            log.Add("once");
            b.RemoveClickHandler(once);
            b.AddClickHandler(late);
        };
        b.AddClickHandler(once);
        b.AddClickHandler(() => log.Add("always"));

        b.Click();
        // The click works through the handlers as they stood when it began: "always" is not
        // skipped when "once" removes itself, and "late" has to wait for the next click.
        Assert.Equal("once, always", log.ToString());
        log.Clear();
        b.Click();
        // A new handler goes to the end, so "late" runs after "always".
        Assert.Equal("always, late", log.ToString());
    }

    [Fact]
    public void Button_HandlerThrows_IsLoggedAndOthersRun()
    {
        using var tw = new TestWorld();
        Canvas canvas = MakeCanvas(tw.World);
        Button b = MakeButton(tw.World, canvas.Transform, "Go", Vector2.Zero, new Vector2(50, 50));
        tw.Frame();
        int ran = 0;
        // Added first, so its exception comes before the handler that still has to run.
        b.AddClickHandler(() => throw new InvalidOperationException("boom"));
        b.AddClickHandler(() => ran++);
        // Announces the one error that the throwing handler will put in the log.
        tw.ExpectErrors(1);
        b.Click();
        Assert.Equal(1, ran);
        Assert.True(tw.LogContains("boom"));
    }

    [Fact]
    public void Pointer_RoutesToTopMostWidget()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        Canvas low = MakeCanvas(w, sort: 0);
        Canvas high = MakeCanvas(w, sort: 5);
        // Created first but sorted above: the high canvas is on top wherever they overlap.
        Button top = MakeButton(w, high.Transform, "Top", new Vector2(0, 0), new Vector2(100, 100));
        // Under reaches from 0 to 300 both ways, so it shares the corner up to 100 with Top and is
        // alone at (150, 150).
        Button under = MakeButton(w, low.Transform, "Under", new Vector2(0, 0), new Vector2(300, 300));
        Button first = MakeButton(w, low.Transform, "First", new Vector2(400, 0), new Vector2(100, 100));
        // Overlaps First between x 450 and 500. At 475 the later sibling, Second, wins; at 425
        // there is only First.
        Button second = MakeButton(w, low.Transform, "Second", new Vector2(450, 0), new Vector2(100, 100));
        // A plain image drawn over a button shields it from the pointer.
        GameObject shield = w.Create("Shield", low.Transform);
        shield.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(200, 200), new Vector2(50, 50));
        // The image has no button, yet it takes the pointer over the square from 200 to 250.
        shield.AddComponent<Image>();
        var log = new EventLog();
        // Each handler captures its own b, since foreach makes a new variable each time round, so
        // the log gets the name of the button that was hit.
        foreach (Button b in new[] { top, under, first, second }) b.AddClickHandler(() => log.Add(b.Name));
        tw.Frame();

        Assert.Same(top, w.Ui.SelectableAt(new Vector2(50, 50)));
        Assert.Same(under, w.Ui.SelectableAt(new Vector2(150, 150)));
        Assert.Same(second, w.Ui.SelectableAt(new Vector2(475, 50)));
        Assert.Same(first, w.Ui.SelectableAt(new Vector2(425, 50)));
        // At (210, 210) the shield is in front of Under, so there is nothing to press, yet the
        // pointer still counts as being over the UI.
        Assert.Null(w.Ui.SelectableAt(new Vector2(210, 210)));
        Assert.True(w.Ui.IsOverWidget(new Vector2(210, 210)));
        Assert.False(w.Ui.IsOverWidget(new Vector2(1000, 600)));

        foreach (Vector2 p in new[] { new Vector2(50, 50), new Vector2(150, 150), new Vector2(475, 50), new Vector2(210, 210) })
        {
            w.Ui.Tap(p);
            tw.Frame();
        }
        // Four taps but three names: the last one lands on the shield.
        Assert.Equal("Top, Under, Second", log.ToString());

        // Hiding the top button (its object's active flag) lets the pointer reach the one below.
        top.GameObject.SetActive(false);
        tw.Frame();
        Assert.Same(under, w.Ui.SelectableAt(new Vector2(50, 50)));

        // Of two canvases of one sort order the later stays on top, though the earlier was hidden and shown.
        Canvas later = MakeCanvas(w, sort: 0);
        Button over = MakeButton(w, later.Transform, "Over", new Vector2(0, 0), new Vector2(300, 300));
        // Hiding and showing the earlier canvas would move it to the top if the order followed
        // activation.
        low.GameObject.SetActive(false);
        tw.Frame();
        low.GameObject.SetActive(true);
        tw.Frame();
        Assert.Same(over, w.Ui.SelectableAt(new Vector2(150, 150)));
    }

    /// <summary>
    /// In each row the scale is the window width over 1280, and the canvas size is the window
    /// divided by that scale. For 640 by 720 it is 640 / 1280 = 0.5, which makes the canvas 1280
    /// wide and 720 / 0.5 = 1440 high.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1920, 1080, 1.5f, 1280, 720)]
    [InlineData(640, 720, 0.5f, 1280, 1440)]
    public void Canvas_ScalesReferenceLayoutToWindow(float sw, float sh, float scale, float cw, float ch)
    {
        using var tw = new TestWorld();
        World w = tw.World;
        w.Ui.ScreenSize = new Vector2(sw, sh);
        Canvas canvas = MakeCanvas(w);
        GameObject corner = w.Create("Corner", canvas.Transform);
        // Anchored to the bottom right corner, where an offset of -10 leaves a margin of 10. The
        // left edge is cw - 10 - 100 = cw - 110 and the top edge ch - 10 - 50 = ch - 60.
        RectTransform rt = corner.AddComponent<RectTransform>().Place(Vector2.One, new Vector2(-10, -10), new Vector2(100, 50));
        GameObject fill = w.Create("Fill", corner.Transform);
        // Insets the child by 5 on every side of its parent: from (cw - 110, ch - 60) to (cw -
        // 105, ch - 55), and from 100 by 50 to 90 by 40.
        RectTransform inner = fill.AddComponent<RectTransform>().Stretch(5f);
        tw.Frame();

        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(new Vector2(cw, ch), canvas.Size);
        Assert.Equal(new RectF(cw - 110, ch - 60, 100, 50), rt.CanvasRect);
        // ScreenRect is CanvasRect times the scale. At 1920 by 1080 the canvas rect (1170, 660,
        // 100, 50) becomes (1755, 990, 150, 75) in pixels.
        Assert.Equal(new RectF((cw - 110) * scale, (ch - 60) * scale, 100 * scale, 50 * scale), rt.ScreenRect);
        Assert.Equal(new RectF(cw - 105, ch - 55, 90, 40), inner.CanvasRect);
    }

    [Fact]
    public void WorldCanvas_FacesTheViewerAtItsObjectAndHidesBehindTheCamera()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        GameObject eye = w.Create("Camera");
        // The camera is marked with the main camera's tag and stays at its default place, from
        // where the wolf at z 10 is in view and at z -5 is behind.
        eye.Tag = Croc.Platform.Rendering.Camera.MainCameraTag;
        eye.AddComponent<Croc.Platform.Rendering.Camera>().FieldOfView = 60f;
        GameObject wolf = w.Create("Wolf", new Vector3(0, 0, 10), Quaternion.Identity);
        GameObject barGo = w.Create("HealthCanvas", wolf.Transform);
        // At 0.01 a canvas unit is a centimetre, so the bar of 100 by 20 units is 1 m wide and 0.2
        // m high.
        barGo.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        Canvas bar = barGo.AddComponent<Canvas>();
        bar.RenderMode = CanvasRenderMode.WorldSpace;
        barGo.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 20);
        barGo.AddComponent<Image>();
        // Added so that the order can be checked too: the world canvas comes first in the draw
        // list, below the screen canvas.
        Canvas hud = MakeCanvas(w);
        GameObject icon = w.Create("Icon", hud.Transform);
        icon.AddComponent<Image>();
        tw.Frame();

        // With a field of view of 60 degrees, half the picture at 10 m is 10 * tan 30 = 5.77 m
        // high and takes up 360 pixels, so a metre is about 62.4 pixels. The bar is one metre
        // wide, so this is also its expected width.
        float ppu = 360f / (10f * MathF.Tan(30f * MathX.Deg2Rad)); // pixels per metre at 10 m
        UiDrawCommand c = w.Ui.DrawList[0];
        // The wolf is straight ahead of the camera, so the bar is centred on the 1280 by 720
        // screen.
        Assert.Equal(640f, c.Rect.Center.X, 2);
        Assert.Equal(360f, c.Rect.Center.Y, 2);
        Assert.Equal(ppu, c.Rect.Width, 1);
        Assert.Equal(2, w.Ui.DrawList.Count); // the screen canvas draws over it

        wolf.Transform.Position = new Vector3(0, 0, -5);
        tw.Frame();
        Assert.False(bar.IsVisible);
        // Only the HUD's icon is left; a bar behind the camera must not add a command.
        Assert.Equal(1, w.Ui.DrawList.Count);
    }

    /// <summary>
    /// The rect is 200 by 100. A quarter across is 50 wide, starting at x 0, or at 150 when filled
    /// from the far end. An amount of 1.5 is held to the full 200. A vertical fill of 0.4 is 40
    /// high and rises from the bottom, so it starts at y 60, and from the far end at y 0.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, false, 0f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, 0.25f, true, 150f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, 1.5f, false, 0f, 0f, 200f, 100f)]
    [InlineData(FillMethod.Vertical, 0.4f, false, 0f, 60f, 200f, 40f)]
    [InlineData(FillMethod.Vertical, 0.4f, true, 0f, 0f, 200f, 40f)]
    public void FillAmount_LinearFillShowsThatShareOfTheRect(FillMethod method, float amount, bool fromEnd, float x, float y, float width, float height)
    {
        UiFill.Linear(new RectF(0, 0, 200, 100), method, amount, fromEnd, out RectF visible, out RectF uv);
        Assert.Equal(new RectF(x, y, width, height), visible);
        // The texture area shown must be the same share as the visible area, so the picture is cut
        // off and not squeezed. For a quarter across, both are 50 / 200 = 0.25.
        Assert.Equal(visible.Width / 200f * visible.Height / 100f, uv.Width * uv.Height, 4);
    }

    [Fact]
    public void FillAmount_RadialFanSweepsClockwiseFromTop()
    {
        var rect = new RectF(0, 0, 100, 100);
        // The caller supplies the buffer and RadialFan returns how many points it filled; entries
        // beyond that count are left from earlier calls or unset.
        Span<Vector2> pts = stackalloc Vector2[UiFill.MaxFanPoints];

        // Half a turn clockwise from twelve o'clock ends at six, and picks up both right-hand
        // corners on the way so that the fan fills the square.
        int n = UiFill.RadialFan(rect, 0.5f, true, pts);
        Assert.Equal(5, n); // centre, top, two right-hand corners, bottom
        Assert.Equal(new Vector2(50, 50), pts[0]);
        AssertNear(new Vector2(50, 0), pts[1]);
        AssertNear(new Vector2(100, 0), pts[2]);
        AssertNear(new Vector2(100, 100), pts[3]);
        AssertNear(new Vector2(50, 100), pts[4]);

        n = UiFill.RadialFan(rect, 0.25f, false, pts);
        AssertNear(new Vector2(0, 50), pts[n - 1]); // counter-clockwise a quarter ends at nine o'clock
        Assert.Equal(0, UiFill.RadialFan(rect, 0f, true, pts));
        // A full turn needs every point the constant allows for, so it shows that the buffer size
        // is enough.
        Assert.Equal(UiFill.MaxFanPoints, UiFill.RadialFan(rect, 1f, true, pts));

        // The setter keeps the amount between 0 and 1 and turns NaN into 0, so drawing never sees
        // a value outside that range. No world is needed for this.
        var img = new Image { FillAmount = 2f };
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = float.NaN;
        Assert.Equal(0f, img.FillAmount);
    }

    /// <summary>
    /// Allows a thousandth of a unit, since points on the edge come from rounded arithmetic; the
    /// centre above is compared exactly.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void DrawList_HoldsWidgetsInHierarchyOrderThenImmediatePanels()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        Canvas canvas = MakeCanvas(w);
        GameObject bar = w.Create("Bar", canvas.Transform);
        bar.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 20));
        bar.AddComponent<Image>().FillMethod = FillMethod.Horizontal;
        bar.GetComponent<Image>()!.FillAmount = 0.5f;
        // A child of the bar, so it has to be drawn straight after it and on top of it.
        GameObject text = w.Create("Text", bar.Transform);
        text.AddComponent<Label>().Text = "50/100";
        GameObject hidden = w.Create("Hidden", canvas.Transform);
        hidden.AddComponent<Label>().Text = "secret";
        // Inactive objects add no command, which is why the count below is three and not four.
        hidden.SetActive(false);
        GameObject hud = w.Create("Hud");
        // This object is on no canvas: its drawing comes from OnGui, and it lands after all the
        // canvas widgets.
        var panel = hud.AddComponent<HudPanel>();
        tw.Frame();

        UiDrawList list = w.Ui.DrawList;
        Assert.Equal(3, list.Count);
        Assert.Equal(UiDrawKind.Quad, list[0].Kind);
        Assert.Equal(0.5f, list[0].FillAmount);
        Assert.Equal("50/100", list[1].Text);
        // Command 2 is the panel's texture, in the same rect that OnGui passes to DrawTexture.
        Assert.Equal(new RectF(20, 20, 310, 115), list[2].Rect);

        panel.Enabled = false;
        tw.Frame();
        // Disabling the component is enough to stop OnGui, and the bar and its text remain.
        Assert.Equal(2, w.Ui.DrawList.Count);
        // The panel kept the gui object after its OnGui call had ended. Drawing with it outside
        // that call throws, so a component cannot hold on to it and draw later.
        Assert.Throws<InvalidOperationException>(() => panel.Gui!.DrawBox(new RectF(0, 0, 1, 1), Color.Red));
    }

    /// <summary>
    /// Draws one fixed texture and keeps the gui it was handed, so that the test can try to use it
    /// outside OnGui.
    /// </summary>
    private sealed class HudPanel : Component, IGuiDrawer
    {
        private readonly Sprite _back = new("hud-back", 310, 115);

        public ImmediateGui? Gui { get; private set; }

        public void OnGui(ImmediateGui gui)
        {
            Gui = gui;
            gui.DrawTexture(new RectF(20, 20, 310, 115), _back);
        }
    }

    [Fact]
    public void MessageSlot_IsFirstChildWithItsLabelEvenWhileHidden()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        Canvas canvas = MakeCanvas(w);
        Button care = MakeButton(w, canvas.Transform, "Care", Vector2.Zero, new Vector2(80, 80));
        GameObject slot = w.Create("Slot", care.Transform);
        GameObject inner = w.Create("Text", slot.Transform);
        // The label is on a child of the slot and not on the slot itself, so the search has to go
        // down a level.
        Label label = inner.AddComponent<Label>();
        // A second child with a label of its own, which must not be taken for the slot.
        w.Create("Other", care.Transform).AddComponent<Label>();
        // Hidden before either property is first read, so a search that passes over inactive
        // objects would fail here.
        slot.SetActive(false);

        Assert.Same(slot, care.MessageSlot);
        Assert.Same(label, care.MessageSlotLabel);
    }

    [Fact]
    public void TextField_FocusTypeEditAndSubmit()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        Canvas canvas = MakeCanvas(w);
        GameObject go = w.Create("Name", canvas.Transform);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 50));
        TextField field = go.AddComponent<TextField>();
        // Six characters is short enough for the typing below to run into the limit.
        field.CharacterLimit = 6;
        string? submitted = null;
        field.Submitted += s => submitted = s;
        tw.Frame();

        w.Ui.TypeText("lost");
        tw.Frame();
        Assert.Equal("", field.Text); // not focused yet

        w.Ui.Tap(new Vector2(10, 10));
        // The tab is dropped, "Snappy" fills the six places and " Jaws" no longer fits. Backspace
        // then takes the y, which leaves "Snapp". Tap, text and key are all handled in order
        // within one frame.
        w.Ui.TypeText("Sn\tappy Jaws");
        w.Ui.PressKey(UiKey.Backspace);
        tw.Frame();
        Assert.True(field.IsFocused);
        Assert.Equal("Snapp", field.Text);

        w.Ui.PressKey(UiKey.Enter);
        tw.Frame();
        Assert.Equal("Snapp", submitted);
        // Enter both submits the text and ends the focus.
        Assert.False(field.IsFocused);

        w.Ui.Tap(new Vector2(10, 10));
        // The second tap lands outside the field, which takes the focus away again.
        w.Ui.Tap(new Vector2(800, 500));
        tw.Frame();
        Assert.False(field.IsFocused);

        // A character of two halves (an emoji) that does not fit whole is left out whole.
        field.Text = "Snap";
        w.Ui.Tap(new Vector2(10, 10));
        // "Snap" and J make five. The emoji takes two chars and would make seven, so none of it is
        // added, although one place is free.
        w.Ui.TypeText("J\U0001F40A");
        tw.Frame();
        Assert.Equal("SnapJ", field.Text);
        // Four and two make six, which just fits, so only the exclamation mark is cut.
        field.Text = "Snap\U0001F40A!";
        Assert.Equal("Snap\U0001F40A", field.Text);
        // Cutting at six would keep half of the emoji, so the text stops at five.
        field.Text = "Snapp\U0001F40A";
        Assert.Equal("Snapp", field.Text);
    }

    [Fact]
    public void TextField_TextAndPlaceholderSitInsideThePadding_TheCaretFollowsTheTextOnlyWhileFocused()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        w.Ui.ScreenSize = new Vector2(2560, 1440);   // two pixels a canvas unit: the padding scales with the canvas
        Canvas canvas = MakeCanvas(w);
        GameObject go = w.Create("Name", canvas.Transform);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 50));
        TextField field = go.AddComponent<TextField>();
        field.Placeholder = "Your name";
        field.Padding = 10f;
        // In pixels at two a unit: the field of (100, 100, 300, 50) becomes (200, 200, 600, 100).
        // The padding of 10 units takes 20 pixels off the left and the right only, which gives x
        // 220 and width 560 at full height.
        var inner = new RectF(220f, 200f, 560f, 100f);

        (UiDrawCommand? text, UiDrawCommand? caret) Drawn()
        {
            tw.Frame();
            // Both start as null, so a null result means that the frame drew no command of that
            // kind.
            UiDrawCommand? t = null, c = null;
            foreach (UiDrawCommand d in w.Ui.DrawList.Commands)
            {
                if (d.Kind == UiDrawKind.Text) t = d;
                else if (d.Kind == UiDrawKind.Caret) c = d;
            }
            return (t, c);
        }

        (UiDrawCommand? placeholder, UiDrawCommand? none) = Drawn();
        Assert.Equal("Your name", placeholder!.Value.Text);
        Assert.Equal(inner, placeholder.Value.Rect);
        // The field has not been tapped yet, so it shows its placeholder and no caret.
        Assert.Null(none);

        // The point lies inside the field, which covers x from 200 to 800 and y from 200 to 300 in
        // pixels.
        w.Ui.Tap(new Vector2(300, 250));
        (UiDrawCommand? stillPlaceholder, UiDrawCommand? atStart) = Drawn();
        Assert.Equal("Your name", stillPlaceholder!.Value.Text);
        // Only the left edge moves to make room for the caret; the right edge stays at the
        // padding.
        Assert.True(stillPlaceholder.Value.Rect.X > inner.X && stillPlaceholder.Value.Rect.Right == inner.Right, "the placeholder stands clear of the caret");
        Assert.Equal(inner, atStart!.Value.Rect);
        Assert.Equal("", atStart.Value.Text);   // an empty field's caret stands at the padding's edge

        w.Ui.TypeText("Rex");
        (UiDrawCommand? typed, UiDrawCommand? after) = Drawn();
        Assert.Equal("Rex", typed!.Value.Text);
        Assert.Equal(inner, typed.Value.Rect);
        // The caret command carries the text that stands before it, in the same rect as the text,
        // so its place follows from the width of "Rex".
        Assert.Equal("Rex", after!.Value.Text);
        // The draw list is in pixels, so the font size is doubled like everything else on this
        // canvas.
        Assert.Equal(field.FontSize * 2f, after.Value.FontSize);
        Assert.Equal(field.TextColor, after.Value.Color);

        w.Ui.PressKey(UiKey.Enter);
        // Enter ends the focus, and the caret goes with it although the text stays.
        Assert.Null(Drawn().caret);
        field.Interactable = false;
        // A field that is not interactable shows no caret even when the focus is asked for
        // directly.
        w.Ui.Focus(field);
        Assert.Null(Drawn().caret);
    }
}
