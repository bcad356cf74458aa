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
        Assert.Equal(3, quest.GetProperty("enemyDead").GetInt32());
        Assert.Equal(new[] { "SuccessPanel" }, Strings(quest.GetProperty("panels")));
        int score = quest.GetProperty("currentScore").GetInt32();
        Assert.InRange(score, 3 * 75 + 100, 4 * 149 + 299);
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
