/*
 * Opens front-end panels by clicking through button paths, then drives the navigator as the arrow
 * keys would. The theory takes the navigator's own list of reachable controls as the goal and
 * searches outward from the first highlight, trying four directions from each control found. A
 * second test sends real key presses through the input for one route, from the ways to play to the
 * stunts. Frames run between presses so that the next panel is open before its buttons are looked
 * up.
 */
using System.Numerics;
using Croc.Content;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Content.Tests;

/// <summary>
/// Every front-end panel walked with the arrow keys alone: the highlight starts on something other than a
/// Back or Close, and the arrows reach every button of the panel from there.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class MenuKeysTests
{
    private const string Main = "MainMenu/Screens/MainPanel/";
    private const string Play = Main + "Buttons/Play";
    private const string Dressing = "InApp/Screens/Dressing/";
    /// <summary>
    /// Three presses that lead from the main menu through the campaign and the language box; Panels
    /// and the Enter test both build on this route.
    /// </summary>
    private const string ToInApp = Play + "|MainMenu/Screens/ChooseGame/Choices/Campaign|InApp/Screens/Language/Box/English";

    /// <summary>
    /// The order matters: the theory uses index 3, the move to the right, as its first press.
    /// </summary>
    private static readonly Vector2[] Directions = { new(0f, -1f), new(0f, 1f), new(-1f, 0f), new(1f, 0f) };

    /// <summary>The scene to load and the buttons pressed (by path, "|" between them) to open the panel.</summary>
    public static TheoryData<string, string> Panels() => new()
    {
        { SceneNames.MainMenu, "" },
        { SceneNames.MainMenu, Play },
        { SceneNames.MainMenu, Play + "|MainMenu/Screens/ChooseGame/Choices/FreeMode" },
        { SceneNames.MainMenu, Play + "|MainMenu/Screens/ChooseGame/Choices/City" },
        { SceneNames.MainMenu, Main + "Buttons/Collections" },
        { SceneNames.MainMenu, Main + "Buttons/Bonus" },
        { SceneNames.MainMenu, Main + "Buttons/Rate" },
        { SceneNames.MainMenu, Main + "Buttons/Quit" },
        { SceneNames.MainMenu, Main + "Buttons/Settings" },
        { SceneNames.MainMenu, Main + "NameTag/ChangeName" },
        { SceneNames.MainMenu, ToInApp },
        { SceneNames.MainMenu, ToInApp + "|" + Dressing + "Bar/Modes" },
        { SceneNames.MainMenu, ToInApp + "|" + Dressing + "Bar/Shop|" + Dressing + "Bar/PlaySlot/Buy" },
        { SceneNames.MainMenu, ToInApp + "|" + Dressing + "Bar/Quit" },
        { SceneNames.LevelSelection, "" },
        { SceneNames.JungleLevelSelection, "" },
        { SceneNames.CityLevelSelection, "" },
        { SceneNames.StuntsSelection, "" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void EveryButtonOfThePanel_IsReachedWithTheArrows_FromAFirstHighlightThatStays(string scene, string clicks)
    {
        using var t = new TestWorld();
        World w = t.World;
        w.Settings.SetInt(SettingsKeys.Tutorial, 1);
        // Written before the scene loads, as is the tutorial setting, so the menu opens with both
        // already in place.
        w.Settings.SetInt(SettingsKeys.Started, 1);
        GameContent.Register(w);
        w.LoadScene(scene);
        t.Frame();
        foreach (string path in clicks.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            Button? b = w.Find(path)?.GetComponent<Button>();
            // A missing button and a disabled one both stop the test here with the path, since
            // clicking on would leave a wrong panel open and give a misleading result later.
            Assert.True(b is { Interactable: true }, $"no button to press at '{path}'");
            b!.Click();
            t.Frame();
        }
        UiNavigator nav = w.Navigator;
        // Taken once, after the last click, so it describes the panel that is now open.
        var all = new HashSet<Selectable>(nav.Reachable());
        Assert.True(all.Count > 0, "nothing to highlight");

        // Clearing the selection makes the next move choose the starting highlight instead of
        // stepping on from an earlier one.
        nav.Select(null);
        nav.Move(Directions[3]); // the first press of any arrow: the first highlight
        Selectable first = nav.Selected!;
        Assert.NotNull(first);
        // Starting on a cancel button is accepted when the panel holds nothing else, as there is
        // then no better choice.
        Assert.True(!first.IsCancel || all.All(s => s.IsCancel), $"the highlight starts on '{first.Transform.Path}', which leaves the panel");
        if (scene == SceneNames.MainMenu && clicks.Length == 0) Assert.Equal(Play, first.Transform.Path);

        // A breadth-first search: controls wait in the queue until their four neighbours have been
        // tried.
        var reached = new HashSet<Selectable> { first };
        var queue = new Queue<Selectable>(reached);
        while (queue.Count > 0)
        {
            Selectable from = queue.Dequeue();
            foreach (Vector2 d in Directions)
            {
                // The highlight is put back before each direction, because the move before it may
                // have changed it; otherwise the steps would chain instead of all starting from
                // the same control.
                Assert.True(nav.Select(from));
                nav.Move(d);
                // Add returns false for a control already found, so each is queued once and the
                // search ends even where the arrows lead in circles.
                if (nav.Selected is { } to && reached.Add(to)) queue.Enqueue(to);
            }
        }
        // What the navigator lists but the search did not find is reported by path.
        string[] missed = all.Except(reached).Select(s => s.Transform.Path).ToArray();
        Assert.True(missed.Length == 0, "not reached with the arrows: " + string.Join(", ", missed));
    }

    [Fact]
    public void WaysToPlay_OpenedWithEnter_RightThenEnterPlaysTheStunts()
    {
        using var t = new TestWorld();
        World w = t.World;
        w.Settings.SetInt(SettingsKeys.Tutorial, 1);
        w.Settings.SetInt(SettingsKeys.Started, 1);
        GameContent.Register(w);
        w.LoadScene(SceneNames.MainMenu);
        t.Frame();
        foreach (string path in ToInApp.Split('|'))
        {
            w.Find(path)!.GetComponent<Button>()!.Click();
            t.Frame();
        }
        // Puts the highlight on the button by code; from here on the test uses keys alone.
        Assert.True(w.Navigator.Select(w.Find(Dressing + "Bar/Modes")!.GetComponent<Button>()));
        foreach (Platform.Input.KeyCode key in new[] { Platform.Input.KeyCode.Return, Platform.Input.KeyCode.RightArrow })
        {
            // One key a frame: Enter opens the choices first, and the right arrow then acts on the
            // new panel.
            w.Input.TapKey(key);
            t.Frame();
        }
        Assert.Equal("InApp/Screens/ChooseGame/Box/Choices/Stunts", w.Navigator.Selected?.Transform.Path);
        w.Input.TapKey(Platform.Input.KeyCode.Return);
        t.Frame();
        // The scene changes some time after the press, so the host runs on until it does, up to a
        // limit of 100.
        Assert.True(t.Host.RunUntil(() => w.ActiveSceneName == SceneNames.StuntsSelection, 100));
    }
}
