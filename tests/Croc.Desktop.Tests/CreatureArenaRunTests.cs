using System.Text.Json;
using Croc.Game;

namespace Croc.Desktop.Tests;

/// <summary>The crocodile walks into the creature arena, headless: the report lists the living creatures at work.</summary>
public sealed class CreatureArenaRunTests
{
    [Fact]
    public void ScriptedVisit_HostilesChase_PreyBolts_AndTheClanFights()
    {
        using var game = new GameProcess();
        string P(string name) => game.PathOf(name);
        string script = game.WriteScript($"""
            at 0.3 click PopUpCanvas/Tutorial/Skip
            at 2.2 key tap Z
            at 2.5 click PopUpCanvas/Briefing/Ok
            at 2.8 axis Mouse X 1
            at 2.8 axis Vertical 0.1
            at 4.0 axis Mouse X 0
            at 4.0 axis Vertical 1
            at 12.5 axis Vertical 0
            at 11.7 click PopUpCanvas/Hint/Close
            at 14.0 axis Vertical 1
            at 15.5 axis Vertical 0
            at 17.0 report {P("arena.json")}
            at 17.5 quit
            """);
        RunResult run = game.RunHeadless("--scene", SceneNames.GamePlay, "--script", script, "--fixed-dt", "0.02", "--seed", "5");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");

        JsonElement report = game.ReadReport("arena.json");
        Assert.Equal(0, report.GetProperty("log").GetProperty("errors").GetInt32());
        JsonElement creatures = report.GetProperty("game").GetProperty("creatures");
        Assert.True(creatures.GetProperty("counts").GetProperty("Enemy").GetInt32() >= 10);
        Assert.Equal(8, creatures.GetProperty("counts").GetProperty("Eatable").GetInt32());
        Assert.Equal(3, creatures.GetProperty("counts").GetProperty("Ally").GetInt32());

        var live = creatures.GetProperty("live").EnumerateArray().ToList();
        static string S(JsonElement e, string p) => e.TryGetProperty(p, out JsonElement v) ? v.GetString() ?? "" : "";
        Assert.Contains(live, c => S(c, "ai") == "hostile" && S(c, "target") == "Crocodile");
        Assert.Contains(live, c => S(c, "ai") == "prey" && S(c, "state") == "Fleeing");
        Assert.Contains(live, c => S(c, "ai") == "companion" && S(c, "target").Length > 0 && S(c, "target") != "Crocodile");
        Assert.All(live, c => Assert.False(string.IsNullOrEmpty(S(c, "name"))));
    }
}
