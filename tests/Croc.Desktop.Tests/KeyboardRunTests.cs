/*
 * Plays from a first start into the level with typed text and key taps only, then pauses and
 * resumes. The script takes one report in play, one while paused and one after resuming, and the
 * test compares them once the run has ended. The taps rely on the highlight each screen starts
 * with, so the number of Down presses must match the menu layout.
 */
using System.Text.Json;
using Croc.Game;

namespace Croc.Desktop.Tests;

/// <summary>The game from the main menu into play and the pause menu with nothing but keys.</summary>
public sealed class KeyboardRunTests
{
    [Fact]
    public void KeysAlone_ReachPlayThroughMenuTutorialAndBriefing_AndEscapePausesAndResumes()
    {
        using var game = new GameProcess();
        string script = game.WriteScript($"""
            # first start: type the name and Enter; the language: English; the dressing room: down to Play;
            # the level selection: the first level; the tutorial: skip; the briefing: go
            at 0.3 type Rex
            at 0.5 key tap Return
            at 0.8 key tap DownArrow
            at 1.0 key tap Return
            at 1.3 key tap DownArrow
            at 1.5 key tap DownArrow
            at 1.7 key tap DownArrow
            at 1.9 key tap Return
            at 2.3 key tap DownArrow
            at 2.5 key tap Return
            at 4.6 key tap DownArrow
            at 4.8 key tap Return
            at 7.0 key tap DownArrow
            at 7.2 key tap Return
            at 8.0 report {game.PathOf("play.json")}
            at 8.2 key tap Escape
            at 8.5 report {game.PathOf("paused.json")}
            at 8.6 key tap Escape
            at 9.0 report {game.PathOf("resumed.json")}
            at 9.1 quit
            """);
        // Pausing must not stop the script's own clock, or the second Escape at 8.6 would never
        // come while the time scale is 0.
        RunResult run = game.RunHeadless("--script", script, "--fixed-dt", "0.02", "--seed", "5");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");

        JsonElement play = game.ReadReport("play.json");
        Assert.Equal(SceneNames.GamePlay, play.GetProperty("scene").GetString());
        // Being in the GamePlay scene is not enough, since the tutorial and briefing open there;
        // this flag shows that the briefing was confirmed as well.
        Assert.True(play.GetProperty("game").GetProperty("quest").GetProperty("OkPressed").GetBoolean());

        JsonElement paused = game.ReadReport("paused.json");
        Assert.Equal(0f, paused.GetProperty("timeScale").GetSingle());
        Assert.Contains("pausePanel", Panels(paused));

        JsonElement resumed = game.ReadReport("resumed.json");
        // Both signs of the pause must be gone, the stopped time and the panel, as either could
        // stay behind without the other.
        Assert.Equal(1f, resumed.GetProperty("timeScale").GetSingle());
        Assert.DoesNotContain("pausePanel", Panels(resumed));
        Assert.Equal(0, resumed.GetProperty("log").GetProperty("errors").GetInt32());
    }

    /// <summary>
    /// Reads the quest's panels, which exist in play; the list is evaluated only when an assertion
    /// walks it, which works because ReadReport returns a clone that outlives its document.
    /// </summary>
    private static IEnumerable<string?> Panels(JsonElement report) =>
        report.GetProperty("game").GetProperty("quest").GetProperty("panels").EnumerateArray().Select(e => e.GetString());
}
