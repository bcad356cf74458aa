using System.Text.Json;
using Croc.Game;

namespace Croc.Desktop.Tests;

/// <summary>
/// The real mouse's buttons in a window: clicks sent through the X server (xdotool), with no hold, so their press
/// and release reach the game between two of its frames, as a quick click or a touchpad's tap does.
/// </summary>
public sealed class QuickClickRunTests
{
    [Fact]
    public void QuickClicks_OpenTheSettingsAndFlipAToggleOnce_AndAHeldClickGoesBack()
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
        // no hold; then the screen's Back, held over a frame. A click that came twice would flip the toggle back.
        live.Xdotool("mousemove", "226", "502");
        live.WaitForFrame();
        live.Xdotool("click", "1");
        live.WaitForFrame();
        live.Xdotool("mousemove", "512", "459", "click", "1");
        live.WaitForFrame();
        live.Xdotool("mousemove", "1000", "601", "mousedown", "1");
        live.WaitForFrame();
        live.Xdotool("mouseup", "1");
        live.WaitForFrame();
        Assert.True(live.Stop() == 0, live.Output);

        JsonElement end = game.ReadReport("end.json");
        Assert.Equal(SceneNames.MainMenu, end.GetProperty("scene").GetString());
        string invert = end.GetProperty("settings").TryGetProperty("Options.InvertY", out JsonElement v) ? v.ToString() : "never set";
        Assert.True(invert == "1", $"Invert mouse Y is {invert} after one quick click on it in the settings screen.\n{live.Output}");
        string[] visible = end.GetProperty("visibleUi").EnumerateArray().Select(e => e.GetString()!).ToArray();
        Assert.DoesNotContain("MainMenu/SettingsScreen", visible);
        Assert.Contains("MainMenu/Screens/MainPanel/Buttons/Settings", visible);
        Assert.Equal(0, end.GetProperty("log").GetProperty("errors").GetInt32());
    }
}
