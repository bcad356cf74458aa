using System.Text.Json;
using Croc.Game;

namespace Croc.Desktop.Tests;

/// <summary>The widget gallery played like a player would: the mouse on the slider and the list, keys everywhere.</summary>
public sealed class WidgetGalleryRunTests
{
    private const string Main = "WidgetsCanvas/Screens/Main";

    // At 1280x720 the volume slider spans x 780-1080 at y 172 (its handle 21.6 wide); the list's fifth row is at y 400.
    private static string Script(GameProcess game) => $"""
        at 0.2 mouse move 1013 172
        at 0.3 mouse down
        at 0.4 mouse move 874 172
        at 0.5 mouse up
        at 0.6 click {Main}/List/Content/Entry03
        at 0.8 click {Main}/Controls/Column/Buttons/Ask
        at 1.0 report {game.PathOf("modal.json")}
        at 1.1 mouse move 280 400
        at 1.12 mouse down
        at 1.14 mouse up
        at 1.16 report {game.PathOf("shaded.json")}
        at 1.2 key tap Escape
        at 1.4 key tap DownArrow
        at 1.5 key tap DownArrow
        at 1.6 key tap DownArrow
        at 1.65 key tap DownArrow
        at 1.7 key tap Return
        at 1.8 report {game.PathOf("end.json")}
        at 1.9 quit
        """;

    private static void Check(GameProcess game)
    {
        JsonElement modal = game.ReadReport("modal.json").GetProperty("game").GetProperty("widgets");
        Assert.Equal(30f, modal.GetProperty("volume").GetSingle());
        Assert.Equal(3, modal.GetProperty("chosen").GetInt32());
        Assert.Equal("Question", modal.GetProperty("top").GetString());

        JsonElement shaded = game.ReadReport("shaded.json").GetProperty("game").GetProperty("widgets");
        Assert.Equal(3, shaded.GetProperty("chosen").GetInt32()); // a press on a row under the question's shade does nothing
        Assert.Equal("Question", shaded.GetProperty("top").GetString());

        JsonElement end = game.ReadReport("end.json");
        JsonElement widgets = end.GetProperty("game").GetProperty("widgets");
        Assert.Equal(1, widgets.GetProperty("screens").GetInt32()); // Escape took the question away
        Assert.Equal(4, widgets.GetProperty("chosen").GetInt32()); // four Downs from nothing: the fourth row, and Enter
        Assert.Equal(0, end.GetProperty("log").GetProperty("errors").GetInt32());
    }

    [Fact]
    public void Headless_MouseAndKeys_DriveTheSliderTheListAndTheModalQuestion()
    {
        using var game = new GameProcess();
        RunResult run = game.RunHeadless("--scene", SceneNames.Widgets, "--script", game.WriteScript(Script(game)), "--fixed-dt", "0.02");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        Check(game);
    }

    [Fact]
    public void Windowed_TheSameScriptDoesTheSame()
    {
        using var game = new GameProcess();
        RunResult run = game.RunWindowed("--scene", SceneNames.Widgets, "--script", game.WriteScript(Script(game)), "--fixed-dt", "0.02", "--windowed", "--width", "1280", "--height", "720", "--mute");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        Check(game);
    }
}
