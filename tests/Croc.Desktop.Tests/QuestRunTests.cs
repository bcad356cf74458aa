using System.Diagnostics;
using System.Text.Json;
using Croc.Game;

namespace Croc.Desktop.Tests;

/// <summary>
/// The placeholder campaign played by the real executable, headless, from a script: level selection,
/// tutorial, briefing, play, success, and back to the level selection.
/// </summary>
public sealed class QuestRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "marsh-jaws-quest-" + Guid.NewGuid().ToString("N"));

    public QuestRunTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string At(string name) => Path.Combine(_folder, name);

    [Fact]
    public void ScriptedRun_FirstQuestFromBriefingToTheLevelSelection()
    {
        File.WriteAllText(At("run.txt"), $"""
            # pick level 1, get past the tutorial, confirm the briefing, let the quest play out
            at 0.2 click LevelSelection/Levels/Top/1
            at 2 click PopUpCanvas/Tutorial/Skip
            at 4 report {At("briefing.json")}
            at 4.1 click PopUpCanvas/Briefing/Ok
            at 18 report {At("success.json")}
            at 18.5 click PopUpCanvas/Success/Next
            at 19 report {At("end.json")}
            at 19.5 quit
            """);
        (int code, string output) = Run("--headless", "--scene", SceneNames.LevelSelection, "--fixed-dt", "0.02", "--seed", "3", "--script", At("run.txt"));
        Assert.True(code == 0, output);

        using JsonDocument briefing = Read("briefing.json");
        JsonElement quest = briefing.RootElement.GetProperty("game").GetProperty("quest");
        Assert.Equal(SceneNames.GamePlay, briefing.RootElement.GetProperty("scene").GetString());
        Assert.Equal("campaign", quest.GetProperty("mode").GetString());
        Assert.Equal(0, quest.GetProperty("currentQuest").GetInt32());
        Assert.False(quest.GetProperty("OkPressed").GetBoolean());
        Assert.Contains("InstructionPanel", Strings(quest.GetProperty("panels")));
        int coinsBefore = briefing.RootElement.GetProperty("coins").GetInt32();

        using JsonDocument success = Read("success.json");
        quest = success.RootElement.GetProperty("game").GetProperty("quest");
        Assert.True(quest.GetProperty("isCompleted").GetBoolean());
        Assert.True(quest.GetProperty("OkPressed").GetBoolean());
        Assert.False(quest.GetProperty("Failed").GetBoolean());
        Assert.Equal(2, quest.GetProperty("enemyDead").GetInt32());
        Assert.Equal(new[] { "SuccessPanel" }, Strings(quest.GetProperty("panels")));
        int score = quest.GetProperty("currentScore").GetInt32();
        Assert.InRange(score, 2 * 75 + 100, 3 * 149 + 299);
        Assert.Equal(coinsBefore + score, success.RootElement.GetProperty("coins").GetInt32());
        Assert.Contains("PopUpCanvas/Success/Next", Strings(success.RootElement.GetProperty("visibleUi")));

        using JsonDocument end = Read("end.json");
        JsonElement root = end.RootElement;
        Assert.Equal(SceneNames.LevelSelection, root.GetProperty("scene").GetString());
        Assert.False(root.GetProperty("game").TryGetProperty("quest", out _));
        Assert.Equal(coinsBefore + score, root.GetProperty("coins").GetInt32());
        JsonElement settings = root.GetProperty("settings");
        Assert.Equal(1, settings.GetProperty("CurrentQuest").GetInt32());
        Assert.Equal(1, settings.GetProperty("Level").GetInt32());
        Assert.Equal(75, settings.GetProperty("HP").GetInt32());
        Assert.Equal(50, settings.GetProperty("MP").GetInt32());
        Assert.Equal(0, settings.GetProperty("Exp").GetInt32());
        Assert.Equal(50, settings.GetProperty("MaxExp").GetInt32());
        Assert.Equal(0, root.GetProperty("log").GetProperty("errors").GetInt32());
    }

    /// <summary>
    /// From a fresh data folder: the selection opens every level with the marker on the last; finishing level 1
    /// gives it three stars, which the selection shows after a restart, read back from the level data file.
    /// </summary>
    [Fact]
    public void ScriptedRun_FinishingLevelOne_ShowsItsThreeStarsAfterARestart()
    {
        File.WriteAllText(At("first.txt"), $"""
            at 0.1 report {At("fresh.json")}
            at 0.2 click LevelSelection/Levels/Top/1
            at 2 click PopUpCanvas/Tutorial/Skip
            at 4.1 click PopUpCanvas/Briefing/Ok
            at 18.5 click PopUpCanvas/Success/Next
            at 19 quit
            """);
        (int code, string output) = Run("--headless", "--scene", SceneNames.LevelSelection, "--fixed-dt", "0.02", "--seed", "3", "--script", At("first.txt"));
        Assert.True(code == 0, output);
        using (JsonDocument fresh = Read("fresh.json"))
        {
            JsonElement levels = fresh.RootElement.GetProperty("game").GetProperty("levels");
            int total = levels.GetProperty("TotalLevels").GetInt32();
            Assert.True(total >= 3);
            Assert.False(levels.GetProperty("loaded").GetBoolean());
            Assert.Equal(total, levels.GetProperty("currentLevel").GetInt32());
            Assert.All(levels.GetProperty("Levels").EnumerateArray(), l => Assert.True(l.GetBoolean()));
            string[] shown = Strings(fresh.RootElement.GetProperty("visibleUi"));
            Assert.DoesNotContain(shown, p => p.EndsWith("/Lock", StringComparison.Ordinal));
            Assert.Equal([total], shown.Where(p => p.EndsWith("/CurrentLevel/Frame", StringComparison.Ordinal)).Select(p => int.Parse(p.Split('/')[^3], System.Globalization.CultureInfo.InvariantCulture)));
        }

        File.WriteAllText(At("again.txt"), $"""
            at 0.2 report {At("again.json")}
            at 0.3 quit
            """);
        (code, output) = Run("--headless", "--scene", SceneNames.LevelSelection, "--fixed-dt", "0.02", "--script", At("again.txt"));
        Assert.True(code == 0, output);
        using JsonDocument again = Read("again.json");
        JsonElement after = again.RootElement.GetProperty("game").GetProperty("levels");
        Assert.True(after.GetProperty("loaded").GetBoolean());
        Assert.Equal(3, after.GetProperty("Stars")[0].GetInt32());
        string[] visible = Strings(again.RootElement.GetProperty("visibleUi"));
        foreach (string star in new[] { "Star1", "Star2", "Star3" }) Assert.Contains("LevelSelection/Levels/Top/1/" + star, visible);
        Assert.DoesNotContain("LevelSelection/Levels/Bottom/2/Star1", visible);

        // The file itself: one LevelData record, three stars on level 1, every level open, the flag false.
        LevelData? file = LevelDataFile.Load(Path.Combine(At("data"), LevelDataFile.ClassName + ".dat"), out string reason);
        Assert.True(file != null, reason);
        Assert.Equal(3, file.Stars![0]);
        Assert.All(file.Stars.Skip(1), s => Assert.Equal(0, s));
        Assert.All(file.Levels!, Assert.True);
        Assert.Equal(after.GetProperty("TotalLevels").GetInt32(), file.Levels!.Length);
        Assert.False(file.IsGameStartedFirstTime);
        Assert.Equal(0, file.highScore);
    }

    private JsonDocument Read(string name)
    {
        Assert.True(File.Exists(At(name)), $"the run wrote no {name}");
        return JsonDocument.Parse(File.ReadAllText(At(name)));
    }

    private static string[] Strings(JsonElement array)
    {
        var list = new List<string>();
        foreach (JsonElement e in array.EnumerateArray()) list.Add(e.GetString()!);
        return list.ToArray();
    }

    private (int Code, string Output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _folder,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Croc.Desktop.dll"));
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(At("data"));
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using Process p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not finish within two minutes");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
