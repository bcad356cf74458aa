using System.Text.Json;
using Croc.Game;

namespace Croc.Desktop.Tests;

/// <summary>
/// The real mouse's buttons and keys in a window: clicks and taps sent through the X server (xdotool), with no
/// hold, so their press and release reach the game between two of its frames, as a quick click, a touchpad's tap
/// or a quick key tap does.
/// </summary>
public sealed class QuickClickRunTests
{
    [Fact]
    public void QuickClicks_OpenTheSettingsAndFlipAToggleOnce_ADragMovesASlider_AHeldClickGoesBack_AndAQuickEscapeAsksToLeave()
    {
        using var game = new GameProcess();
        // The first start's name gate, language and dressing room, passed headless: the window opens on the main panel.
        string first = game.WriteScript("""
            at 0.3 type Rex
            at 0.5 click MainMenu/Screens/Name/Box/Save
            at 0.8 click InApp/Screens/Language/Box/English
            at 1.2 click InApp/Screens/Dressing/Bar/Home
            at 1.5 quit
            """);
        RunResult setup = game.RunHeadless("--script", first, "--fixed-dt", "0.02");
        Assert.True(setup.ExitCode == 0, $"exit {setup.ExitCode}\n{setup.Stdout}\n{setup.Stderr}");

        using LiveWindow live = LiveWindow.Start(game, "--windowed", "--width", "1280", "--height", "720", "--mute", "--fixed-dt", "0.02",
            "--report", game.PathOf("end.json"));
        live.WaitForLine("Marsh Jaws starts in 'MainMenu'");
        Assert.Contains("Mouse buttons: every press and release read from the X server", live.Output);

        // The main panel's Settings button, then the settings screen's "Invert mouse Y" toggle, each a click with
        // no hold; then the screen's Back, held over a frame; then Escape tapped with no hold, which asks whether to
        // leave (had Back been lost, it would close the settings instead). A click that came twice would flip the
        // toggle back.
        live.Xdotool("mousemove", "226", "502");
        live.WaitForFrame();
        live.Xdotool("click", "1");
        live.WaitForFrame();
        live.Xdotool("mousemove", "512", "459", "click", "1");
        live.WaitForFrame();
        // The master volume's slider dragged from its right end to 42 %: the pointer is still seen moving while a
        // button is held.
        live.Xdotool("mousemove", "845", "217", "mousedown", "1");
        live.WaitForFrame();
        live.Xdotool("mousemove", "650", "217");
        live.WaitForFrame();
        live.Xdotool("mouseup", "1");
        live.WaitForFrame();
        live.Xdotool("mousemove", "1000", "601", "mousedown", "1");
        live.WaitForFrame();
        live.Xdotool("mouseup", "1");
        live.WaitForFrame();
        live.Xdotool("key", "Escape");
        live.WaitForFrame();
        Assert.True(live.Stop() == 0, live.Output);

        JsonElement end = game.ReadReport("end.json");
        Assert.Equal(SceneNames.MainMenu, end.GetProperty("scene").GetString());
        string invert = end.GetProperty("settings").TryGetProperty("Options.InvertY", out JsonElement v) ? v.ToString() : "never set";
        Assert.True(invert == "1", $"Invert mouse Y is {invert} after one quick click on it in the settings screen.\n{live.Output}");
        float volume = end.GetProperty("settings").GetProperty("Options.MasterVolume").GetSingle();
        Assert.InRange(volume, 0.3f, 0.55f);
        string[] visible = end.GetProperty("visibleUi").EnumerateArray().Select(e => e.GetString()!).ToArray();
        Assert.DoesNotContain("MainMenu/SettingsScreen", visible);
        Assert.Contains("MainMenu/Screens/Exit/Box", visible);
        Assert.Equal(0, end.GetProperty("log").GetProperty("errors").GetInt32());
    }

    [Fact]
    public void PressAndReleaseInOneFrame_BiteOnce_AndCastTheSkill()
    {
        // What the window feeds for a quick click: the press and the release of a button in the same frame.
        using var game = new GameProcess();
        string script = game.WriteScript($"""
            at 0.2 click LevelSelection/Levels/Content/Pictures/1
            at 2 click PopUpCanvas/Tutorial/Skip
            at 4.05 click PopUpCanvas/Briefing/Ok
            at 5.0 report {game.PathOf("before.json")}
            at 5.1 mouse down 0
            at 5.1 mouse up 0
            at 6.5 report {game.PathOf("bite.json")}
            at 6.6 mouse down 1
            at 6.6 mouse up 1
            at 6.7 report {game.PathOf("skill.json")}
            at 6.8 quit
            """);
        RunResult run = game.RunHeadless("--scene", SceneNames.LevelSelection, "--script", script, "--fixed-dt", "0.02", "--seed", "3");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");

        static (int Bites, float Mana) Player(JsonElement report)
        {
            JsonElement p = report.GetProperty("game").GetProperty("player");
            return (p.GetProperty("bites").GetInt32(), p.GetProperty("stats").GetProperty("mana").GetSingle());
        }
        (int bites0, float mana0) = Player(game.ReadReport("before.json"));
        (int bites1, float mana1) = Player(game.ReadReport("bite.json"));
        (int bites2, float mana2) = Player(game.ReadReport("skill.json"));
        Assert.Equal((0, 1, 1), (bites0, bites1, bites2));
        Assert.Equal(mana0, mana1);
        Assert.True(mana2 < mana1, $"the skill took no mana ({mana1} then {mana2})");
        Assert.Equal(0, game.ReadReport("skill.json").GetProperty("log").GetProperty("errors").GetInt32());
    }
}
