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
        using var game = new GameProcess();
        string[] names = new string[3];
        string?[] days = { "2099-03-01", "2099-03-02", null };
        for (int d = 0; d < days.Length; d++)
        {
            // The first start finishes the tutorial by playing level 1, so the daily missions open.
            string plan = d == 0 ? "1,daily" : "daily";
            string[] args = { "--autoplay", plan, "--fixed-dt", "0.02", "--seed", "5", "--report", game.PathOf($"day{d}.json") };
            RunResult run = game.RunHeadless(days[d] is { } day ? [.. args, "--date", day] : args);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
            JsonElement daily = Quests(game.ReadReport($"day{d}.json"))[^1];
            names[d] = daily.GetProperty("result").GetString() + " " + daily.GetProperty("index").GetInt32();
        }
        Assert.Equal(new[] { "success 0", "success 1", "not offered -1" }, names);
    }
}
