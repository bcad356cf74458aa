/*
 * Drives menus by keyboard alone and checks which widget the navigator highlights and what Enter
 * presses. Menu builds a shared layout of four buttons whose handlers add their names to a list,
 * so a test sees both the highlight and the order of presses. Tap sends one key and runs one
 * frame, and the world's navigator acts on it in that frame. After a widget is hidden, a test runs
 * a frame before looking at the highlight. The cases cover arrows, Tab and Enter, and widgets that
 * are covered, disabled, hidden, frozen or under a pop-up.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Platform.Tests.UI;

public sealed class NavigatorTests
{
    // A menu of three buttons in a column and one to the right of the middle one, and a panel that can cover
    // the bottom button.
    private static (Button Top, Button Middle, Button Bottom, Button Side, GameObject Cover, List<string> Clicks) Menu(World w)
    {
        var clicks = new List<string>();
        GameObject canvas = w.Create("Menu");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        Button Make(string name, Vector2 at)
        {
            GameObject go = w.Create(name, canvas.Transform);
            // Positions are offsets from the middle of the canvas with y growing downwards, so a
            // button at (0, -100) covers x from -100 to 100 and y from -130 to -70.
            go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), at, new Vector2(200f, 60f));
            go.AddComponent<Image>();
            Button b = go.AddComponent<Button>();
            b.AddClickHandler(() => clicks.Add(name));
            return b;
        }
        Button top = Make("Top", new Vector2(0f, -100f));
        Button middle = Make("Middle", Vector2.Zero);
        Button bottom = Make("Bottom", new Vector2(0f, 100f));
        // Sits 10 units lower than Middle, so left and right have to work between widgets that are
        // not exactly level.
        Button side = Make("Side", new Vector2(300f, 10f));
        GameObject cover = w.Create("Cover", canvas.Transform);
        // Covers x from -200 to 200 and y from 40 to 160. That hides the whole of Bottom, at y 70
        // to 130, and stays clear of Middle, which ends at 30, and of Side, which starts at x 200.
        cover.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(400f, 120f));
        cover.AddComponent<Image>();
        // Starts hidden, so only the test that needs the cover has to think of it.
        cover.SetActive(false);
        return (top, middle, bottom, side, cover, clicks);
    }

    private static void Tap(TestWorld t, KeyCode key)
    {
        // The key takes effect in the frame that follows, so each call is one separate press.
        t.World.Input.TapKey(key);
        t.Frame();
    }

    [Fact]
    public void ArrowsMoveTheHighlight_AndEnterPressesIt()
    {
        using var t = new TestWorld();
        var (top, middle, bottom, side, _, clicks) = Menu(t.World);
        t.Frame();

        Tap(t, KeyCode.DownArrow); // the first press picks the first widget in reading order
        Assert.Same(top, t.World.Navigator.Selected);
        Tap(t, KeyCode.DownArrow);
        Assert.Same(middle, t.World.Navigator.Selected);
        Tap(t, KeyCode.RightArrow);
        Assert.Same(side, t.World.Navigator.Selected);
        Tap(t, KeyCode.LeftArrow);
        Assert.Same(middle, t.World.Navigator.Selected);
        Tap(t, KeyCode.DownArrow);
        Assert.Same(bottom, t.World.Navigator.Selected);
        Tap(t, KeyCode.Return);
        // The press leaves the highlight on Bottom, which is where the Tab below sets out from.
        Assert.Equal(new[] { "Bottom" }, clicks);
        Tap(t, KeyCode.Tab); // reading order wraps round after the last row
        Assert.Same(top, t.World.Navigator.Selected);
    }

    [Fact]
    public void Enter_WithNothingHighlighted_PressesALoneButton_OrHighlightsTheFirstOfMany()
    {
        using var t = new TestWorld();
        var (top, middle, bottom, side, _, clicks) = Menu(t.World);
        t.Frame();
        Tap(t, KeyCode.Return); // four buttons: the first is highlighted, nothing pressed
        Assert.Same(top, t.World.Navigator.Selected);
        Assert.Empty(clicks);
        Tap(t, KeyCode.Return);
        Assert.Equal(new[] { "Top" }, clicks);

        // This hides the highlighted Top as well, so Enter again starts with no highlight, now
        // with Bottom as the only button.
        foreach (Button b in new[] { top, middle, side }) b.GameObject.SetActive(false);
        t.Frame();
        Tap(t, KeyCode.Return); // a pop-up's lone button is pressed at once
        Assert.Equal(new[] { "Top", "Bottom" }, clicks);
    }

    [Fact]
    public void CoveredOrDisabledButtons_AreSkipped_AndLockedCursorMeansPlay()
    {
        using var t = new TestWorld();
        var (top, middle, bottom, side, cover, clicks) = Menu(t.World);
        // With Middle disabled and Bottom covered, only Top and Side can still be reached.
        middle.Interactable = false;
        cover.SetActive(true);
        t.Frame();
        Tap(t, KeyCode.DownArrow);
        Assert.Same(top, t.World.Navigator.Selected);
        Tap(t, KeyCode.DownArrow); // past the disabled middle button; the covered bottom one is out of reach
        Assert.Same(side, t.World.Navigator.Selected);
        // Nothing reachable lies below Side, so the highlight stays put: arrows do not wrap round
        // as Tab does.
        Tap(t, KeyCode.DownArrow);
        Assert.Same(side, t.World.Navigator.Selected);

        // Side is still highlighted, yet Enter presses nothing while the cursor is locked.
        t.World.Input.CursorLocked = true;
        Tap(t, KeyCode.Return);
        Assert.Empty(clicks);
        t.World.Input.CursorLocked = false;
        side.GameObject.SetActive(false);
        t.Frame();
        Assert.Null(t.World.Navigator.Selected); // a hidden widget loses the highlight
        cover.SetActive(false);
        // Two presses: the first only brings a highlight back, and after the second it is on
        // Bottom, now uncovered. Middle is still disabled and Side hidden, so neither can be the
        // answer.
        Tap(t, KeyCode.UpArrow);
        Tap(t, KeyCode.DownArrow);
        Assert.Same(bottom, t.World.Navigator.Selected);
    }

    [Fact]
    public void APopUpCanvas_KeepsTheHighlightToItself()
    {
        using var t = new TestWorld();
        var (top, _, _, _, _, clicks) = Menu(t.World);
        GameObject pop = t.World.Create("PopUp");
        // The menu's canvas keeps its default order, so 10 puts the pop-up above it.
        pop.AddComponent<Canvas>().SortOrder = 10;
        pop.AddComponent<RectTransform>().Stretch();
        GameObject ok = t.World.Create("Ok", pop.Transform);
        // Ok lies at y 225 to 275, below Bottom, and hides none of the menu's buttons. So the menu
        // is shut out by the canvas order and not by being covered.
        ok.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 250f), new Vector2(120f, 50f));
        ok.AddComponent<Image>();
        ok.AddComponent<Button>().AddClickHandler(() => clicks.Add("Ok"));
        t.Frame();
        Tap(t, KeyCode.DownArrow);
        // There is nowhere to go within the pop-up, so the highlight must stay on Ok and not slip
        // back to the menu.
        Tap(t, KeyCode.UpArrow);
        Tap(t, KeyCode.Return);
        Assert.Equal(new[] { "Ok" }, clicks);
        pop.SetActive(false);
        t.Frame();
        // With the pop-up gone the menu takes keys again, and the first press picks its first
        // widget afresh.
        Tap(t, KeyCode.DownArrow);
        Assert.Same(top, t.World.Navigator.Selected);
    }

    [Fact]
    public void AKeysOnlyWidget_TakesTheHighlightButNotThePointer_AndAFrozenHighlightStaysWhileEnterStillPresses()
    {
        using var t = new TestWorld();
        var (top, middle, _, side, _, clicks) = Menu(t.World);
        middle.KeysOnly = true;
        // The button's image would otherwise still catch the pointer, and IsOverWidget below would
        // not be false.
        middle.GetComponent<Image>()!.RaycastTarget = false;
        t.Frame();
        Vector2 centre = middle.GetComponent<RectTransform>()!.ScreenRect.Center;
        Assert.Null(t.World.Ui.SelectableAt(centre));   // the pointer goes to what lies under it
        Assert.False(t.World.Ui.IsOverWidget(centre));
        Tap(t, KeyCode.DownArrow);
        Assert.Same(top, t.World.Navigator.Selected);
        Tap(t, KeyCode.DownArrow);
        Assert.Same(middle, t.World.Navigator.Selected);

        // Freezing stops both ways of moving, arrows and Tab, but not the press by Enter.
        t.World.Navigator.Frozen = true;
        Tap(t, KeyCode.RightArrow);
        Tap(t, KeyCode.Tab);
        Assert.Same(middle, t.World.Navigator.Selected);
        Tap(t, KeyCode.Return);
        Assert.Equal(["Middle"], clicks);
        t.World.Navigator.Frozen = false;
        Tap(t, KeyCode.RightArrow);
        Assert.Same(side, t.World.Navigator.Selected);
    }

    [Fact]
    public void AFocusedField_IsLeftByTheArrows_SoThePadIsNeverHeldInIt()
    {
        using var t = new TestWorld();
        var (top, _, _, _, _, _) = Menu(t.World);
        GameObject fieldObject = t.World.Create("Field", top.Transform.Parent);
        // Goes on the menu's own canvas, 100 units above Top, so a highlight moving down leaves it
        // behind.
        fieldObject.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -200f), new Vector2(200f, 40f));
        TextField field = fieldObject.AddComponent<TextField>();
        t.Frame();
        t.World.Ui.Focus(field);
        t.World.Input.TypeCharacter('a');
        t.Frame();
        Assert.Equal("a", field.Text);
        // One press does two things: it takes the focus from the field and moves the highlight.
        // Otherwise a player with only arrows would be stuck in the field.
        Tap(t, KeyCode.DownArrow);
        Assert.False(field.IsFocused);
        Assert.NotNull(t.World.Navigator.Selected);   // the same press moved on
        Tap(t, KeyCode.DownArrow);
        Assert.NotSame(field, t.World.Navigator.Selected);
    }
}
