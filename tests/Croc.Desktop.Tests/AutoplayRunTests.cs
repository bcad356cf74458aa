/*
 * Lets the autoplay bot play the real game from the command line and reads the outcome from the
 * report written at the end. The tests cover quests won from the main menu, daily missions over
 * several dates, and two runs of one seed that must match. Whether runs share a GameProcess
 * matters: the daily test keeps one so that progress carries over, while the repeat test makes a
 * new one for each run so that both start alike.
 */
using System.Text.Json;

namespace Croc.Desktop.Tests;

/// <summary>The autoplay bot run by the real executable, headless at a fixed step and seed, from a fresh data folder.</summary>
public sealed class AutoplayRunTests
{
    private static JsonElement[] Quests(JsonElement report) =>
        report.GetProperty("game").GetProperty("autoplay").GetProperty("quests").EnumerateArray().ToArray();

    [Fact]
    public void TheFirstThreeQuestsAndACareQuest_AreWonByPlay_FromTheMainMenu()
    {
        using var game = new GameProcess();
        RunResult run = game.RunHeadless("--autoplay", "1-3,6", "--fixed-dt", "0.02", "--seed", "3", "--report", game.PathOf("end.json"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        JsonElement end = game.ReadReport("end.json");
        JsonElement[] quests = Quests(end);
        // Compares order as well as content: the plan "1-3,6" has to be played as 1, 2, 3, 6, with
        // nothing repeated or left out.
        Assert.Equal(new[] { 1, 2, 3, 6 }, quests.Select(q => q.GetProperty("index").GetInt32()));
        foreach (JsonElement q in quests)
        {
            string name = q.GetProperty("name").GetString()!;
            Assert.True(q.GetProperty("result").GetString() == "success", $"{name}: {q}");
            Assert.Equal("jungle", q.GetProperty("world").GetString());
            Assert.InRange(q.GetProperty("seconds").GetDouble(), 0.5, 120.0);
            Assert.Equal(3, q.GetProperty("stars").GetInt32());
            Assert.True(q.GetProperty("coins").GetInt32() > 0, $"{name} paid nothing");
        }
        Assert.True(end.GetProperty("game").GetProperty("autoplay").GetProperty("finished").GetBoolean());
        Assert.Equal(0, end.GetProperty("log").GetProperty("errors").GetInt32());
        // One line a quest in the log.
        Assert.Equal(4, run.Stdout.Split('\n').Count(l => l.Contains("Autoplay: level ", StringComparison.Ordinal)));
    }

    [Fact]
    public void EachDayGivenByDate_OffersTheNextDailyMission_AndTheRealTodayNoMore()
    {
        // One GameProcess serves all three starts, so the tutorial finished on the first day still
        // counts on the later ones.
        using var game = new GameProcess();
        string[] names = new string[3];
        string?[] days = { "2099-03-01", "2099-03-02", null };
        for (int d = 0; d < days.Length; d++)
        {
            // The first start finishes the tutorial by playing level 1, so the daily missions open.
            string plan = d == 0 ? "1,daily" : "daily";
            string[] args = { "--autoplay", plan, "--fixed-dt", "0.02", "--seed", "5", "--report", game.PathOf($"day{d}.json") };
            // A null day leaves --date out, so the third start uses the machine's own date. That
            // lies before the 2099 days already played, and no mission is offered.
            RunResult run = game.RunHeadless(days[d] is { } day ? [.. args, "--date", day] : args);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
            // The last quest is the daily one in each run; on the first day level 1 stands before
            // it.
            JsonElement daily = Quests(game.ReadReport($"day{d}.json"))[^1];
            names[d] = daily.GetProperty("result").GetString() + " " + daily.GetProperty("index").GetInt32();
        }
        Assert.Equal(new[] { "success 0", "success 1", "not offered -1" }, names);
    }

    [Fact]
    public void TwoRunsOfOneSeed_GoTheSameWay_FrameForFrame()
    {
        // Three staged loads, and the first quests' carcasses settling on the ground by physics: each run's frame
        // trace (random numbers drawn, every object's place and turn) and report must match line for line.
        string[][] traces = new string[2][];
        string[] outcomes = new string[2];
        for (int r = 0; r < 2; r++)
        {
            // Made inside the loop so that the second run does not find the progress or the trace
            // of the first.
            using var game = new GameProcess();
            game.Environment[StateTrace.Variable] = game.PathOf("trace.txt");
            RunResult run = game.RunHeadless("--autoplay", "1-3", "--fixed-dt", "0.02", "--seed", "1", "--report", game.PathOf("end.json"));
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
            traces[r] = File.ReadAllLines(game.PathOf("trace.txt"));
            outcomes[r] = string.Join("\n", Quests(game.ReadReport("end.json")).Select(q => q.ToString()));
        }
        // Gives the index of the first differing line, or -1 when the part both traces share is
        // equal. Extra lines at the end of one trace are left to the length check below.
        int first = Enumerable.Range(0, Math.Min(traces[0].Length, traces[1].Length)).FirstOrDefault(i => traces[0][i] != traces[1][i], -1);
        // The message is built before Assert.True is called, so it must not index the traces when
        // first is -1.
        Assert.True(first < 0, first < 0 ? "" : $"the runs part at line {first + 1}:\n{traces[0][first]}\n{traces[1][first]}");
        Assert.Equal(traces[0].Length, traces[1].Length);
        Assert.Equal(outcomes[0], outcomes[1]);
    }
}
