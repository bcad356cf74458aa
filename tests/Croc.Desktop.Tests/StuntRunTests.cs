/*
 * Plays the first stunt in one headless run, then starts a second run from the same GameProcess
 * and compares what the selection screen shows with what the first run earned. The first script is
 * put together line by line so that the jumps can be computed, and its report is written before
 * the click on Next. The second run plays nothing: whatever stars, best time and open levels it
 * reports must have come from the stored settings.
 */
using System.Text.Json;
using Croc.Game;

namespace Croc.Desktop.Tests;

/// <summary>
/// A stunt played by the real executable from the stunt selection with keys alone, then the game started again:
/// the stunt's stars, time and the next stunt's opening come back from the settings store, and the daily
/// mission's keys were never written.
/// </summary>
public sealed class StuntRunTests
{
    [Fact]
    public void StuntOne_FinishedWithJumps_StaysFinishedAfterARestart_AndOpensStuntTwo()
    {
        using var game = new GameProcess();
        var lines = new List<string>
        {
            "at 0.5 click StuntsSelection/Levels/Top/1",
            "at 2.5 click PopUpCanvas/Tutorial/Skip",
            "at 5 click PopUpCanvas/Briefing/Ok",
            // Straight on over the three raised stones, jumping twice every 0.7 s.
            "at 5.2 key down W",
        };
        // Ten pairs of taps: the first pair at 5.40 and 5.65 s, the last at 11.70 and 11.95 s, so
        // the jumping ends before W is released at 12.5 s.
        for (int i = 0; i < 10; i++)
        {
            float at = 5.4f + 0.7f * i;
            // The invariant format keeps a point in the times, whatever the machine's culture.
            lines.Add(FormattableString.Invariant($"at {at:0.00} key tap Space"));
            lines.Add(FormattableString.Invariant($"at {at + 0.25f:0.00} key tap Space"));
        }
        lines.Add("at 12.5 key up W");
        lines.Add($"at 13 report {game.PathOf("played.json")}");
        lines.Add("at 17 click PopUpCanvas/Success/Next");
        lines.Add("at 18 quit");
        RunResult run = game.RunHeadless("--scene", SceneNames.StuntsSelection, "--fixed-dt", "0.02", "--seed", "3", "--script", game.WriteScript(string.Join('\n', lines)));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        JsonElement quest = game.ReadReport("played.json").GetProperty("game").GetProperty("quest");
        Assert.Equal("stunt", quest.GetProperty("mode").GetString());
        Assert.True(quest.GetProperty("isCompleted").GetBoolean(), $"stones {quest.GetProperty("checkPoints")}");
        // The star count is read, not fixed, so the restart is checked against what this run
        // really earned.
        int stars = quest.GetProperty("runStars").GetInt32();

        string again = game.WriteScript($"""
            at 0.5 report {game.PathOf("again.json")}
            at 0.6 quit
            """);
        run = game.RunHeadless("--scene", SceneNames.StuntsSelection, "--fixed-dt", "0.02", "--script", again);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        JsonElement report = game.ReadReport("again.json");
        string[] shown = report.GetProperty("visibleUi").EnumerateArray().Select(e => e.GetString()!).ToArray();
        const string Icons = "StuntsSelection/Levels/";
        // Counts the visible paths that begin with this prefix, so each star shown under the first
        // level must match one star earned.
        Assert.Equal(stars, shown.Count(p => p.StartsWith(Icons + "Top/1/Star", StringComparison.Ordinal)));
        Assert.Contains(Icons + "Top/1/Best", shown);
        Assert.Contains(Icons + "Bottom/2/CurrentLevel/Frame", shown);
        Assert.DoesNotContain(Icons + "Bottom/2/Lock", shown);
        // Finishing stunt one opens only the next level; the third must still show its lock.
        Assert.Contains(Icons + "Top/3/Lock", shown);
        JsonElement settings = report.GetProperty("settings");
        Assert.Equal(stars, settings.GetProperty(SettingsKeys.Numbered(SettingsKeys.StuntStarsPrefix, 1)).GetInt32());
        Assert.False(settings.TryGetProperty(SettingsKeys.DM_Progress, out _));
        Assert.False(settings.TryGetProperty(SettingsKeys.Current_DM, out _));
    }
}
