/*
 * Drives the menus headless with scripts of clicks, keys and pad buttons, then reads the JSON
 * reports written along the way. Every test writes its script, runs it to its quit line, requires
 * exit code 0 and only then looks at the reports through Menu and Panels. A new GameProcess has no
 * saved data, so each test begins at the name gate; only the first starts the game twice in one
 * folder, to see what is kept. The scripts depend on what is highlighted or open at each moment,
 * so a changed menu layout or a moved step affects all the steps after it.
 */
using System.Text.Json;
using Croc.Game;

namespace Croc.Desktop.Tests;

/// <summary>The front end played by the real executable from a fresh data folder, and again after a restart.</summary>
public sealed class FrontEndRunTests
{
    /// <summary>
    /// Works only on reports taken while the game reports a menu; otherwise GetProperty throws.
    /// Checks made in play or on the jungle's level selection read the scene or the quest instead.
    /// </summary>
    private static JsonElement Menu(JsonElement report) => report.GetProperty("game").GetProperty("menu");

    /// <summary>
    /// Keeps the report's order. Tests that compare the whole array therefore demand exactly those
    /// panels, while those using Contains allow others to be open as well.
    /// </summary>
    private static string[] Panels(JsonElement report) => Menu(report).GetProperty("panels").EnumerateArray().Select(e => e.GetString()!).ToArray();

    [Fact]
    public void FirstStart_NameDressUpAndPlay_ThenRestartsKeepNameCoinsAndDress()
    {
        using var game = new GameProcess();
        string first = game.WriteScript($"""
            # the name gate, the customisation screen: skin 3 and hat 2, the campaign, level 1
            at 0.4 report {game.PathOf("gate.json")}
            at 0.5 click MainMenu/Screens/Name/Box/Field
            at 0.6 type Rex
            at 0.8 click MainMenu/Screens/Name/Box/Save
            at 1.1 click InApp/Screens/Language/Box/English
            at 1.3 click InApp/Screens/Dressing/Wardrobe/Skins/Skin3
            at 1.5 click InApp/Screens/Dressing/Wardrobe/Hats/Hat2
            at 2.0 report {game.PathOf("dressed.json")}
            at 2.1 click InApp/Screens/Dressing/Bar/PlaySlot/Play
            at 2.5 click LevelSelection/Levels/Content/Pictures/1
            at 4.5 report {game.PathOf("play.json")}
            at 4.6 quit
            """);
        // The fixed step and the seed are there to make the run repeatable, since the script acts
        // by time and not by waiting for a screen.
        RunResult run = game.RunHeadless("--script", first, "--fixed-dt", "0.02", "--seed", "4");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");

        JsonElement gate = game.ReadReport("gate.json");
        Assert.Equal("MainMenu", Menu(gate).GetProperty("screen").GetString());
        Assert.Contains("NamePnl", Panels(gate));
        JsonElement dressed = game.ReadReport("dressed.json");
        Assert.Equal("InApp", Menu(dressed).GetProperty("screen").GetString());
        Assert.Equal("Rex", Menu(dressed).GetProperty("playerName").GetString());
        // Comparing the pair at once shows both values when either is wrong: skin first, then hat.
        Assert.Equal((3, 2), (Menu(dressed).GetProperty("skin").GetInt32(), Menu(dressed).GetProperty("hat").GetInt32()));
        JsonElement play = game.ReadReport("play.json");
        Assert.Equal(SceneNames.GamePlay, play.GetProperty("scene").GetString());
        Assert.Equal("campaign", play.GetProperty("game").GetProperty("quest").GetProperty("mode").GetString());
        // Taken from the last report, 0.1 s before the script quits, and compared with the menu's
        // figure after the restart. No fixed amount is assumed.
        int coins = play.GetProperty("coins").GetInt32();

        // A restart: no name gate, the name and coins kept, the stored dress kept until the customisation
        // screen opens again, which returns it to skin 0 and hat 0.
        string second = game.WriteScript($"""
            at 0.4 report {game.PathOf("restart.json")}
            at 0.5 click MainMenu/Screens/MainPanel/Buttons/Play
            at 0.7 click MainMenu/Screens/ChooseGame/Choices/Campaign
            at 1.0 report {game.PathOf("reopened.json")}
            at 1.1 quit
            """);
        // WriteScript uses one file name, so the second script has replaced the first; that is
        // fine only because the first run has ended. The data folder is the same, which is what
        // makes this a restart and not another first start.
        run = game.RunHeadless("--script", second, "--fixed-dt", "0.02");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        JsonElement restart = game.ReadReport("restart.json");
        Assert.DoesNotContain("NamePnl", Panels(restart));
        Assert.Equal("Rex", Menu(restart).GetProperty("playerName").GetString());
        Assert.Equal(coins, Menu(restart).GetProperty("coins").GetInt32());
        // This report is taken at 0.4, before any click, so it shows the dress as stored. The one
        // at 1.0 follows the click on Campaign, which opens the customisation screen and resets
        // it.
        Assert.Equal((3, 2), (Menu(restart).GetProperty("skin").GetInt32(), Menu(restart).GetProperty("hat").GetInt32()));
        JsonElement reopened = game.ReadReport("reopened.json");
        Assert.Equal("InApp", Menu(reopened).GetProperty("screen").GetString());
        Assert.Equal((0, 0), (Menu(reopened).GetProperty("skin").GetInt32(), Menu(reopened).GetProperty("hat").GetInt32()));
    }

    [Fact]
    public void KeysAndPadButtons_WalkEveryScreen()
    {
        using var game = new GameProcess();
        // Every arrow press moves on from the highlight left by the step before, so a button added
        // to a screen shifts the rest of the walk. The reports are numbered in the order they are
        // taken, and each follows the press it checks by 0.1 to 0.4 s, leaving the screen time to
        // change.
        string script = game.WriteScript($"""
            # first start by keys: the name and Enter, the language, Escape for the exit question, the pad's B back
            at 0.3 type Rex
            at 0.5 key tap Return
            at 0.8 key tap DownArrow
            at 1.0 key tap Return
            at 1.3 key tap Escape
            at 1.5 report {game.PathOf("01.json")}
            at 1.6 button down Fire2
            at 1.65 button up Fire2
            # down to Play, left along the bar to Home
            at 2.0 key tap DownArrow
            at 2.2 key tap DownArrow
            at 2.4 key tap DownArrow
            at 2.5 report {game.PathOf("02.json")}
            at 2.6 key tap LeftArrow
            at 2.7 key tap LeftArrow
            at 2.8 key tap LeftArrow
            at 2.9 key tap LeftArrow
            at 3.0 key tap LeftArrow
            at 3.1 key tap LeftArrow
            at 3.3 key tap Return
            # the main menu: Play opens the mode choice, Escape back, Escape asks to leave, B stays
            at 3.8 key tap DownArrow
            at 3.9 key tap LeftArrow
            at 4.1 key tap Return
            at 4.3 report {game.PathOf("03.json")}
            at 4.4 key tap Escape
            at 4.7 key tap Escape
            at 4.9 report {game.PathOf("04.json")}
            at 5.0 button down Fire2
            at 5.05 button up Fire2
            # collections and back, the bonus and back
            at 5.3 key tap DownArrow
            at 5.5 key tap Return
            at 5.7 report {game.PathOf("05.json")}
            at 5.8 key tap Escape
            at 6.0 key tap DownArrow
            at 6.2 key tap Return
            at 6.4 report {game.PathOf("06.json")}
            at 6.5 key tap Escape
            # the mode choice: the city is closed, then the jungle's levels, and Escape home
            at 6.7 key tap UpArrow
            at 6.8 key tap UpArrow
            at 7.0 key tap Return
            at 7.2 key tap RightArrow
            at 7.3 key tap DownArrow
            at 7.5 key tap Return
            at 7.7 report {game.PathOf("07.json")}
            at 7.8 key tap Escape
            at 8.0 key tap LeftArrow
            at 8.2 key tap Return
            at 8.6 report {game.PathOf("08.json")}
            at 8.7 key tap Escape
            at 9.1 report {game.PathOf("09.json")}
            at 9.2 quit
            """);
        RunResult run = game.RunHeadless("--script", script, "--fixed-dt", "0.02");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        // Escape at 1.3 must have opened the exit question; Fire2 at 1.6 then closes it, or the
        // three Down presses would not reach Play.
        Assert.Contains("ExitPnl", Panels(game.ReadReport("01.json")));
        Assert.Equal("InApp/Screens/Dressing/Bar/PlaySlot/Play", Menu(game.ReadReport("02.json")).GetProperty("highlighted").GetString());
        // An exact match: the mode choice must be the only panel listed, so the main panel may not
        // be listed beside it.
        Assert.Equal(new[] { "chooseGame" }, Panels(game.ReadReport("03.json")));
        // Two Escapes lie between this report and the last: the first closes the mode choice, the
        // second asks whether to leave.
        Assert.Equal(new[] { "Exit" }, Panels(game.ReadReport("04.json")));
        Assert.Contains("Collections", Panels(game.ReadReport("05.json")));
        Assert.Contains("getBonusPnl", Panels(game.ReadReport("06.json")));
        // Choosing the closed city must give a message and stay in the menu. Escape then has to
        // return to the choice, because the next steps go left from there to the jungle.
        Assert.Contains("MsgPnl", Panels(game.ReadReport("07.json")));
        Assert.Equal(SceneNames.JungleLevelSelection, game.ReadReport("08.json").GetProperty("scene").GetString());
        JsonElement home = game.ReadReport("09.json");
        Assert.Equal(SceneNames.MainMenu, home.GetProperty("scene").GetString());
        Assert.Equal(new[] { "MainPanel" }, Panels(home));
        // The last report is used because it comes after the whole walk, so an error logged on any
        // earlier screen should still be counted.
        Assert.Equal(0, home.GetProperty("log").GetProperty("errors").GetInt32());
    }

    [Fact]
    public void PadButtonsAlone_PassTheNameGateAndReachPlay_BGoesBack()
    {
        // What the pad sends: the D-pad as arrow keys, A as the highlight's press (Return), B as "Fire2".
        using var game = new GameProcess();
        // The name gate takes two Downs and Return, the language one Down and Return, the dressing
        // room three Downs and Return. Fire2 at 2.5 then leaves the level selection for the main
        // menu. No arrow is pressed between the Returns at 3.4 and 3.8, so the mode choice has to
        // open with Campaign already highlighted.
        string script = game.WriteScript($"""
            at 0.3 key tap DownArrow
            at 0.5 key tap DownArrow
            at 0.7 key tap Return
            at 1.0 key tap DownArrow
            at 1.2 key tap Return
            at 1.5 key tap DownArrow
            at 1.7 key tap DownArrow
            at 1.9 key tap DownArrow
            at 2.1 key tap Return
            at 2.5 button down Fire2
            at 2.55 button up Fire2
            at 3.0 report {game.PathOf("home.json")}
            at 3.1 key tap DownArrow
            at 3.2 key tap LeftArrow
            at 3.4 key tap Return
            at 3.8 key tap Return
            at 4.0 report {game.PathOf("inapp.json")}
            at 4.1 quit
            """);
        RunResult run = game.RunHeadless("--script", script, "--fixed-dt", "0.02");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        JsonElement home = game.ReadReport("home.json");
        Assert.Equal(SceneNames.MainMenu, home.GetProperty("scene").GetString());   // B left the level selection
        Assert.Equal(new[] { "MainPanel" }, Panels(home));
        // The script has no type line, so the name is still empty here, and an empty name must be
        // enough to pass the gate.
        Assert.Equal("", Menu(home).GetProperty("playerName").GetString());          // a pad saves the name it has
        JsonElement inApp = game.ReadReport("inapp.json");
        Assert.Equal("InApp", Menu(inApp).GetProperty("screen").GetString());        // Play, then Campaign
        Assert.Equal(0, inApp.GetProperty("log").GetProperty("errors").GetInt32());
    }
}
