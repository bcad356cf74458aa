/*
 * Drives the UI widgets through a test world the way a player would and checks what they do. A
 * test builds its widgets with a UiBuilder on a canvas, runs a frame so that they are laid out,
 * then sends pointer or key input and runs another frame. Results are read from the widget, the
 * Navigator's selection, screen rectangles or the draw list. Screen comes first in each test,
 * directly or through Stack, because it makes the canvas and touches the Navigator that key tests
 * rely on. Positions are absolute, so moving or resizing a widget means working out its tap points
 * and expected numbers again.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Platform.Tests.UI;

/// <summary>
/// Tests share no mutable state: each one makes its own TestWorld and disposes of it, so language,
/// selection and screens do not carry over.
/// </summary>
public sealed class WidgetTests
{
    // A canvas at the reference size (the test window is 1280x720, so canvas units are pixels).
    private static (UiBuilder Ui, GameObject Canvas) Screen(TestWorld t)
    {
        var ui = new UiBuilder(t.World);
        GameObject canvas = ui.Canvas("Menu");
        // The value is thrown away, so only the effect of reading the property matters: the
        // Navigator has been asked for before a test presses its first key.
        _ = t.World.Navigator;
        return (ui, canvas);
    }

    /// <summary>
    /// One tap and one frame per call, so two calls in a row count as two separate presses, as when
    /// the slider steps down twice.
    /// </summary>
    private static void Key(TestWorld t, KeyCode key)
    {
        t.World.Input.TapKey(key);
        t.Frame();
    }

    /// <summary>
    /// The position is in canvas units with y growing downwards. The frame afterwards brings layout
    /// and draw list up to date, so callers can assert straight away; the widget must already have
    /// been laid out by an earlier frame.
    /// </summary>
    private static void Tap(TestWorld t, float x, float y)
    {
        t.World.Ui.Tap(new Vector2(x, y));
        t.Frame();
    }

    [Fact]
    public void Slider_FollowsThePressAndDrag_AndStepsWithLeftRight()
    {
        using var t = new TestWorld();
        var (ui, canvas) = Screen(t);
        // 300 wide, 40 high at (100, 100): the handle is 24 wide, so the track runs from x=112 to x=388.
        Slider s = ui.Slider("Volume", canvas, 0f, 100f, 50f).TopLeft(100f, 100f).Size(300f, 40f).Get<Slider>();
        s.WholeNumbers = true;
        s.Step = 5f;
        var seen = new List<float>();
        s.Changed += seen.Add;
        // Gives the slider its rectangle; the press below is placed by that geometry.
        t.Frame();

        // The track is 388 - 112 = 276 long, so a quarter of the way along is x = 181, which on a
        // range of 0 to 100 gives 25.
        t.World.Ui.PointerDown(new Vector2(112f + 276f * 0.25f, 120f));
        t.Frame();
        Assert.Equal(25f, s.Value);
        t.World.Ui.PointerMove(new Vector2(2000f, 130f)); // past the end: clamped
        t.Frame();
        Assert.Equal(100f, s.Value);
        t.World.Ui.PointerUp(new Vector2(2000f, 130f));
        t.Frame();

        Key(t, KeyCode.DownArrow); // highlight it
        Assert.Same(s, t.World.Navigator.Selected);
        // Each press takes off one Step of 5: 100 to 95, then 90.
        Key(t, KeyCode.LeftArrow);
        Key(t, KeyCode.LeftArrow);
        Assert.Equal(90f, s.Value);
        Key(t, KeyCode.RightArrow);
        // One entry per change of value: the press, the drag and three arrow keys. Releasing the
        // pointer at the end and highlighting the slider add nothing.
        Assert.Equal(new[] { 25f, 100f, 95f, 90f, 95f }, seen);
        Assert.Same(s, t.World.Navigator.Selected); // Left and Right changed it rather than moving away
    }

    [Fact]
    public void Toggle_FlipsByClickEnterAndLeftRight()
    {
        using var t = new TestWorld();
        var (ui, canvas) = Screen(t);
        UiNode node = ui.Toggle("Subtitles", canvas).TopLeft(100f, 100f).Size(300f, 40f).Term("subtitles");
        Toggle toggle = node.Get<Toggle>();
        t.Frame();
        Tap(t, 300f, 120f); // on the caption beside the box: the whole rectangle is the toggle
        Assert.True(toggle.IsOn);
        // Down only moves the highlight onto the toggle; Return and Right then act on the
        // highlighted widget, turning it off and on again.
        Key(t, KeyCode.DownArrow);
        Key(t, KeyCode.Return);
        Assert.False(toggle.IsOn);
        Key(t, KeyCode.RightArrow);
        Assert.True(toggle.IsOn);
        // From here a tap must do nothing, so the toggle keeps the on state that Right gave it.
        toggle.Interactable = false;
        Tap(t, 300f, 120f);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void Toggle_WithStateTerms_CaptionSaysOnOrOffAsItFlips()
    {
        using var t = new TestWorld();
        t.World.Localization.SetText("English", "on", "On");
        t.World.Localization.SetText("English", "off", "Off");
        var (ui, canvas) = Screen(t);
        UiNode node = ui.Toggle("InvertY", canvas).TopLeft(100f, 100f).Size(300f, 40f).StateTerms("on", "off");
        Toggle toggle = node.Get<Toggle>();
        // The caption is right before any frame has run, and the assignment below changes it at
        // once too. Only the tap needs a frame first, for the layout.
        Assert.Equal("Off", node.Label.Text);
        toggle.IsOn = true; // as a stored setting is shown when the screen opens
        Assert.Equal("On", node.Label.Text);
        t.Frame();
        Tap(t, 300f, 120f);
        Assert.Equal("Off", node.Label.Text);
    }

    /// <summary>
    /// Three options, starting at index 0. With wrap, back goes 0 to 2, forward 2 to 0, Right to 1,
    /// Left to 0 and Left again round to 2. Without it, the first step back stays at 0, then 1, 2,
    /// 1, 0.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 2, 0, 1, 0, 2 })]
    [InlineData(false, new[] { 0, 1, 2, 1, 0 })]
    public void Stepper_StepsBackAtItsLeftEnd_ForwardElsewhere_AndWithTheKeys(bool wrap, int[] expected)
    {
        using var t = new TestWorld();
        var (ui, canvas) = Screen(t);
        t.World.Localization.SetText("English", "easy", "Easy");
        t.World.Localization.SetText("French", "easy", "Facile");
        Stepper s = ui.Stepper("Difficulty", canvas, "easy", "normal", "hard").TopLeft(100f, 100f).Size(400f, 50f).Get<Stepper>();
        s.Wrap = wrap;
        t.Frame();
        var seen = new List<int>();
        // The stepper spans x 100 to 500, so its left quarter ends at 200: 120 falls inside it and
        // 450 well outside.
        Tap(t, 120f, 125f); // left quarter: back (from the first option)
        seen.Add(s.Index);
        Tap(t, 450f, 125f); // right end: forward
        seen.Add(s.Index);
        // Highlights the stepper without changing its index, so nothing is recorded for this
        // press.
        Key(t, KeyCode.DownArrow);
        Key(t, KeyCode.RightArrow);
        seen.Add(s.Index);
        Key(t, KeyCode.LeftArrow);
        seen.Add(s.Index);
        Key(t, KeyCode.LeftArrow);
        seen.Add(s.Index);
        Assert.Equal(expected, seen);

        // Options are terms: the shown option follows the language.
        s.Index = 0;
        // Only "easy" was given a French text, which is why index 0 is chosen first. The frame
        // redraws, and the draw list then holds the new text.
        t.World.Localization.CurrentLanguage = "French";
        t.Frame();
        Assert.Contains(t.World.Ui.DrawList.Commands.ToArray(), c => c.Text == "Facile");
    }

    // A scroll view 300 high at (100, 100) holding 10 rows of 50 with 10 between them and 10 of padding.
    private static (ScrollView View, List<Button> Rows, List<int> Clicks) List(TestWorld t, UiBuilder ui, GameObject canvas)
    {
        // Rows are added to the view's Content, not to the view itself. Row i has its top at 100 +
        // 10 + 60 * i less the scroll offset, which is where the positions in the scroll tests
        // come from.
        UiNode view = ui.ScrollView("List", canvas, spacing: 10f, padding: 10f).TopLeft(100f, 100f).Size(300f, 300f);
        var rows = new List<Button>();
        var clicks = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            // A copy for each pass: the lambda captures the variable, so using i itself would make
            // every row report 10 after the loop.
            int n = i;
            rows.Add(ui.Button("Row" + i, view.Content).Size(0f, 50f).Text("Row " + i).OnClick(() => clicks.Add(n)).Button);
        }
        t.Frame();
        return (view.Get<ScrollView>(), rows, clicks);
    }

    [Fact]
    public void ScrollView_ClipsWhatIsScrolledOutOfView_ForDrawingAndForThePointer()
    {
        using var t = new TestWorld();
        var (ui, canvas) = Screen(t);
        var (view, rows, clicks) = List(t, ui, canvas);
        // Ten rows of 50, nine gaps of 10 and padding at both ends make 610; less the viewport's
        // 300, that leaves 310 to scroll.
        Assert.Equal(new Vector2(300f, 10f + 10 * 50f + 9 * 10f + 10f), view.ContentSize);
        Assert.Equal(new Vector2(0f, 310f), view.MaxOffset);

        // Row 5 lies at y 410-460, below the viewport (100-400): not drawn, and a tap there reaches nothing.
        RectF row5 = rows[5].GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(410f, row5.Y);
        Assert.DoesNotContain(t.World.Ui.DrawList.Commands.ToArray(), c => c.Text == "Row 5");
        Tap(t, 200f, 430f);
        Assert.Empty(clicks);
        // Row 4 (350-400 ... 340-390) shows, clipped to the viewport.
        UiDrawCommand text4 = Array.Find(t.World.Ui.DrawList.Commands.ToArray(), c => c.Text == "Row 4");
        // Find returns a default value when nothing matches, so this also fails if Row 4 was not
        // drawn at all.
        Assert.True(text4.Clipped);
        Assert.Equal(new RectF(100f, 100f, 300f, 300f), text4.Clip);

        view.Offset = new Vector2(0f, 1000f); // kept inside the content
        Assert.Equal(310f, view.Offset.Y);
        // The offset is clamped on assignment, but the rows only move to their new places when a
        // frame runs.
        t.Frame();
        Tap(t, 200f, 130f); // now row 5 is at the top (410 - 310 = 100)
        Assert.Equal(new[] { 5 }, clicks);
        // Row 0 now lies at 110 - 310 = -200, wholly above the viewport.
        Assert.DoesNotContain(t.World.Ui.DrawList.Commands.ToArray(), c => c.Text == "Row 0");
    }

    [Fact]
    public void ScrollView_WheelAndDragScroll_AndADragIsNoClick()
    {
        using var t = new TestWorld();
        var (ui, canvas) = Screen(t);
        var (view, _, clicks) = List(t, ui, canvas);
        // Each notch scrolls 60, so -2 moves the offset from 0 to 120.
        t.World.Ui.Scroll(new Vector2(200f, 200f), -2f); // two notches towards the player: down the list
        t.Frame();
        Assert.Equal(120f, view.Offset.Y);
        t.World.Ui.Scroll(new Vector2(600f, 200f), -2f); // not over the view
        t.Frame();
        Assert.Equal(120f, view.Offset.Y);

        // With the offset at 120, row 5 spans y 290 to 340, so this press starts on a button.
        t.World.Ui.PointerDown(new Vector2(200f, 300f));
        t.World.Ui.PointerMove(new Vector2(200f, 296f)); // within the threshold: still a press
        t.World.Ui.PointerMove(new Vector2(200f, 220f));
        t.World.Ui.PointerUp(new Vector2(200f, 220f));
        t.Frame();
        // The whole 80 from the press at 300 to 220 counts, including the first 4 within the
        // threshold: 120 + 80 = 200.
        Assert.Equal(200f, view.Offset.Y);
        // Row 5 moved with the pointer and now spans 210 to 260, so the release is still over the
        // button that was pressed. It is the drag that cancels the click.
        Assert.Empty(clicks);

        // A positive notch scrolls back up by 60, from 200 to 140.
        t.World.Input.AddScroll(new Vector2(0f, 1f)); // the device's wheel, at the pointer (still over the view)
        t.Frame();
        Assert.Equal(140f, view.Offset.Y);
    }

    [Fact]
    public void ScrollView_TheHighlightScrollsItsWidgetIntoView()
    {
        using var t = new TestWorld();
        var (ui, canvas) = Screen(t);
        var (view, rows, _) = List(t, ui, canvas);
        // With nothing selected, the first Down picks the first row; the six below then lead to
        // row 6.
        Key(t, KeyCode.DownArrow);
        Assert.Same(rows[0], t.World.Navigator.Selected);
        for (int i = 0; i < 6; i++) Key(t, KeyCode.DownArrow); // past the rows that show
        Assert.Same(rows[6], t.World.Navigator.Selected);
        RectF r = rows[6].GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(400f, r.Bottom); // brought just inside the bottom edge
        // Unscrolled, row 6 spans 470 to 520, so 120 is the smallest offset that shows all of it.
        Assert.Equal(120f, view.Offset.Y); // its bottom (520) less the viewport's (400)
        Key(t, KeyCode.Tab); // reading order goes on through the list
        Assert.Same(rows[7], t.World.Navigator.Selected);
        for (int i = 0; i < 7; i++) Key(t, KeyCode.UpArrow);
        Assert.Same(rows[0], t.World.Navigator.Selected);
        Assert.Equal(10f, view.Offset.Y); // the least scroll: its top at the viewport's, the padding above out of view
    }

    /// <summary>
    /// Each case gives kind, padding, spacing, stretch and expected rectangles. In the first,
    /// padding is left 10, top 20, right 10: x is 110, width 400 - 20 = 380, and tops run 120, 120
    /// + 40 + 5 = 165, 165 + 30 + 5 = 200. Stretching acts only across the axis: full width in a
    /// column, full height in a row. The grid ignores the children's own sizes and uses its cell
    /// size, with columns 120 + 10 apart.
    /// </summary>
    public static TheoryData<string, UiPadding, float, bool, RectF[]> Layouts => new()
    {
        // Group 400x200 at (100, 100); children 100x40, 60x30 and 80x50.
        { "vertical", new UiPadding(10f, 20f, 10f, 0f), 5f, true, new[] { new RectF(110, 120, 380, 40), new RectF(110, 165, 380, 30), new RectF(110, 200, 380, 50) } },
        { "vertical", UiPadding.All(0f), 0f, false, new[] { new RectF(100, 100, 100, 40), new RectF(100, 140, 60, 30), new RectF(100, 170, 80, 50) } },
        { "horizontal", UiPadding.All(10f), 8f, true, new[] { new RectF(110, 110, 100, 180), new RectF(218, 110, 60, 180), new RectF(286, 110, 80, 180) } },
        { "horizontal", UiPadding.All(0f), 0f, false, new[] { new RectF(100, 100, 100, 40), new RectF(200, 100, 60, 30), new RectF(260, 100, 80, 50) } },
        // Grid cells 120x60: three fit in 400 with 10 apart and 5 of padding (5 + 3 x 120 + 2 x 10 = 385).
        { "grid", UiPadding.All(5f), 10f, true, new[] { new RectF(105, 105, 120, 60), new RectF(235, 105, 120, 60), new RectF(365, 105, 120, 60) } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void LayoutGroups_PlaceTheirChildren(string kind, UiPadding padding, float spacing, bool stretch, RectF[] expected)
    {
        using var t = new TestWorld();
        var (ui, canvas) = Screen(t);
        // Any kind other than the two named ones builds a grid, so a misspelt kind in Layouts
        // would be tested as one.
        UiNode group = kind switch
        {
            "vertical" => ui.VerticalLayout("Group", canvas, spacing),
            "horizontal" => ui.HorizontalLayout("Group", canvas, spacing),
            _ => ui.Grid("Group", canvas, new Vector2(120f, 60f), spacing),
        };
        group.TopLeft(100f, 100f).Size(400f, 200f);
        LayoutGroup g = group.Get<LayoutGroup>();
        g.Padding = padding;
        g.StretchChildren = stretch;
        // ToArray creates the panels here and in order. Left lazy, Select would make them only
        // when the Assert reads them, after the frame that lays them out.
        var children = new[] { new Vector2(100f, 40f), new Vector2(60f, 30f), new Vector2(80f, 50f) }
            .Select((size, i) => ui.Panel("C" + i, group).Size(size).Rect).ToArray();
        ui.Panel("Off", group).Size(500f, 500f).Hidden(); // inactive children take no room
        t.Frame();
        Assert.Equal(expected, children.Select(c => c.ScreenRect).ToArray());
    }

    [Fact]
    public void LayoutGroup_FittingItsContent_GrowsAlongItsAxis()
    {
        using var t = new TestWorld();
        var (ui, canvas) = Screen(t);
        // Starts at a height of 10, far below the 160 its children need, so the expected height
        // can only come from fitting the content.
        UiNode column = ui.VerticalLayout("Column", canvas, spacing: 10f).TopLeft(0f, 0f).Size(200f, 10f).Padding(5f);
        column.Get<VerticalLayout>().FitContent = true;
        for (int i = 0; i < 4; i++) ui.Panel("C" + i, column).Size(0f, 30f);
        t.Frame();
        Assert.Equal(5f + 4 * 30f + 3 * 10f + 5f, column.Rect.ScreenRect.Height);
    }

    // A stack with a base screen holding a button, a page pushed over it, and a modal box over either.
    private static (ScreenStack Stack, GameObject Base, GameObject Page, GameObject Box, Button BaseButton, Button BoxButton, List<string> Clicks) Stack(TestWorld t)
    {
        var (ui, canvas) = Screen(t);
        var clicks = new List<string>();
        UiNode stackNode = ui.ScreenStack("Screens", canvas);
        UiNode baseScreen = ui.Screen("Base", stackNode);
        Button baseButton = ui.Button("Go", baseScreen).TopLeft(100f, 100f).Size(200f, 60f).OnClick(() => clicks.Add("base")).Button;
        UiNode page = ui.Screen("Page", stackNode);
        ui.Button("Page", page).TopLeft(500f, 100f).Size(200f, 60f).OnClick(() => clicks.Add("page"));
        UiNode box = ui.Screen("Box", stackNode);
        // Centred 200 below the middle of the window, the button spans x 540 to 740 and y 530 to
        // 590, clear of the other two, so a tap tells the screens apart.
        Button boxButton = ui.Button("Ok", box).Centre(0f, 200f).Size(200f, 60f).OnClick(() => clicks.Add("box")).Button;
        ScreenStack stack = stackNode.Get<ScreenStack>();
        // Only the base screen goes on the stack here; each test pushes the page or the box
        // itself.
        stack.Push(baseScreen);
        t.Frame();
        return (stack, baseScreen, page, box, baseButton, boxButton, clicks);
    }

    [Fact]
    public void ScreenStack_PushHidesTheScreenBelow_AModalOneBlocksIt_AndEscapeGoesBackOneStep()
    {
        using var t = new TestWorld();
        var (stack, baseScreen, page, box, _, _, clicks) = Stack(t);
        stack.Push(page);
        t.Frame();
        Assert.False(baseScreen.ActiveSelf);
        stack.Push(box, modal: true);
        t.Frame();
        Assert.True(page.ActiveSelf); // still shown, under the shade
        // This point is inside the page's button (x 500 to 700, y 100 to 160), which is still
        // visible. The same tap gets through once Escape has removed the box.
        Tap(t, 600f, 130f);
        Assert.Empty(clicks); // the shade catches the pointer
        Tap(t, 640f, 560f);
        Assert.Equal(new[] { "box" }, clicks);

        Key(t, KeyCode.Escape);
        Assert.Same(page, stack.Top);
        Assert.False(box.ActiveSelf);
        Tap(t, 600f, 130f);
        Assert.Equal(new[] { "box", "page" }, clicks);
        // Press and release get a frame each, so the button is seen going down once and is not
        // left held for the Escape below.
        t.World.Input.SetButton(TouchInput.Fire2, true); // the pad's B
        t.Frame();
        t.World.Input.SetButton(TouchInput.Fire2, false);
        t.Frame();
        Assert.Same(baseScreen, stack.Top);
        Assert.True(baseScreen.ActiveSelf);
        Key(t, KeyCode.Escape); // the bottom screen stays
        Assert.Equal(1, stack.Count);
        Assert.True(baseScreen.ActiveSelf);
        // Back reports whether it did anything; with a single screen left there is nothing to go
        // back to.
        Assert.False(t.World.Ui.Back());
    }

    [Fact]
    public void ScreenStack_TheHighlightMovesOntoAPushedScreen_AndComesBackWhenItGoes()
    {
        using var t = new TestWorld();
        var (stack, _, _, box, baseButton, boxButton, clicks) = Stack(t);
        // Something must be highlighted on the base screen before the push, or there would be
        // nothing to return to when the box goes.
        Key(t, KeyCode.DownArrow);
        Assert.Same(baseButton, t.World.Navigator.Selected);
        stack.Push(box, modal: true);
        t.Frame();
        Assert.Same(boxButton, t.World.Navigator.Selected);
        Key(t, KeyCode.UpArrow); // the base button under the shade is out of reach
        Assert.Same(boxButton, t.World.Navigator.Selected);
        // Return clicks the box's button but does not close the box, since its handler only
        // records the click; Escape does that.
        Key(t, KeyCode.Return);
        Assert.Equal(new[] { "box" }, clicks);
        Key(t, KeyCode.Escape);
        Assert.Same(baseButton, t.World.Navigator.Selected);
        Assert.True(baseButton.IsHighlighted);
        Assert.False(boxButton.IsHighlighted);
    }

    [Fact]
    public void Tooltip_ShowsOnHoverOrHighlight_InItsLanguage()
    {
        using var t = new TestWorld();
        var (ui, canvas) = Screen(t);
        t.World.Localization.SetText("English", "tip", "Opens the map");
        // The button ends at y 710 in a window 720 high, leaving just 10 below it, which forces
        // the tooltip above.
        ui.Button("Map", canvas).TopLeft(100f, 650f).Size(200f, 60f).Tooltip("tip");
        Button other = ui.Button("Other", canvas).TopLeft(600f, 100f).Size(200f, 60f).Button;
        t.Frame();
        Assert.Null(t.World.Ui.ShownTooltip);

        t.World.Ui.PointerMove(new Vector2(150f, 680f));
        t.Frame();
        Assert.NotNull(t.World.Ui.ShownTooltip);
        UiDrawCommand text = Array.Find(t.World.Ui.DrawList.Commands.ToArray(), c => c.Text == "Opens the map");
        Assert.True(text.Rect.Bottom <= 650f && text.Rect.Y >= 0f); // no room below: above the button, inside the window

        // Over neither button, so hovering ends and the tooltip goes.
        t.World.Ui.PointerMove(new Vector2(900f, 400f));
        t.Frame();
        Assert.Null(t.World.Ui.ShownTooltip);
        // Order follows position, not creation: Other at y 100 comes before Map at y 650, though
        // Map was built first.
        Key(t, KeyCode.Tab); // reading order: the higher button first, which has no tooltip
        Assert.Same(other, t.World.Navigator.Selected);
        Assert.Null(t.World.Ui.ShownTooltip);
        Key(t, KeyCode.Tab);
        Assert.NotNull(t.World.Ui.ShownTooltip);
    }

    [Fact]
    public void Builder_CaptionsAreTerms_ThatFollowTheLanguage()
    {
        using var t = new TestWorld();
        var (ui, canvas) = Screen(t);
        t.World.Localization.SetText("English", "ui.play", "Play");
        t.World.Localization.SetText("French", "ui.play", "Jouer");
        UiNode play = ui.Button("Play", canvas).Centre(0f, -20f).Size(280f, 70f).Term("ui.play");
        Assert.Equal("Menu/Play/Caption", play.Label.Transform.Path);
        Assert.Equal("Play", play.Label.Text);
        Assert.Equal(24f, play.Label.FontSize);
        t.World.Localization.CurrentLanguage = "French";
        // Read without running a frame: the caption follows the language as soon as it changes.
        Assert.Equal("Jouer", play.Label.Text);
        // In a 1280x720 window the centre is (640, 360), so x = 640 - 140 = 500 and y = 360 - 20 -
        // 35 = 305.
        Assert.Equal(new RectF(500f, 305f, 280f, 70f), Layout(t, play));
    }

    /// <summary>
    /// Runs a frame before reading, since the rectangle is only up to date once layout has run.
    /// </summary>
    private static RectF Layout(TestWorld t, UiNode node)
    {
        t.Frame();
        return node.Rect.ScreenRect;
    }
}
