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
            at 2.5 click PopUpCanvas/Briefing/Ok
            at 2.8 key down d
            at 4.0 key up d
            at 4.0 key down w
            at 12.5 key up w
            at 14.0 key down w
            at 15.5 key up w
            at 10.0 report {P("arena10.json")}
            at 11.0 report {P("arena11.json")}
            at 12.0 report {P("arena12.json")}
            at 13.0 report {P("arena13.json")}
            at 14.0 report {P("arena14.json")}
            at 15.0 report {P("arena15.json")}
            at 16.0 report {P("arena16.json")}
            at 17.0 report {P("arena.json")}
            at 17.5 quit
            """);
        // The first quest's hint was closed before: it would suspend play (and the hunt of the crocodile) mid-visit.
        Directory.CreateDirectory(game.PathOf("data"));
        File.WriteAllText(Path.Combine(game.PathOf("data"), "settings.json"), "{\"version\":1,\"int\":{\"info0\":1}}");
        RunResult run = game.RunHeadless("--scene", SceneNames.GamePlay, "--script", script, "--fixed-dt", "0.02", "--seed", "9");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");

        JsonElement report = game.ReadReport("arena.json");
        Assert.Equal(0, report.GetProperty("log").GetProperty("errors").GetInt32());
        JsonElement creatures = report.GetProperty("game").GetProperty("creatures");
        Assert.True(creatures.GetProperty("counts").GetProperty("Enemy").GetInt32() >= 10);
        Assert.Equal(8, creatures.GetProperty("counts").GetProperty("Eatable").GetInt32());
        Assert.Equal(3, creatures.GetProperty("counts").GetProperty("Ally").GetInt32());

        var live = creatures.GetProperty("live").EnumerateArray().ToList();
        static string S(JsonElement e, string p) => e.TryGetProperty(p, out JsonElement v) ? v.GetString() ?? "" : "";
        // Over the last seconds of the walk: a hostile creature hunts the crocodile (until the clan, come through
        // the gate, stands nearer to it), prey bolts, the clan fights.
        var seen = new List<JsonElement>();
        foreach (string name in new[] { "arena10.json", "arena11.json", "arena12.json", "arena13.json", "arena14.json", "arena15.json", "arena16.json", "arena.json" })
        {
            JsonElement r = game.ReadReport(name);
            Assert.True(r.GetProperty("game").TryGetProperty("player", out _), $"the crocodile is gone at {name}");
            seen.AddRange(r.GetProperty("game").GetProperty("creatures").GetProperty("live").EnumerateArray());
        }
        Assert.Contains(seen, c => S(c, "ai") == "hostile" && S(c, "target") == "Crocodile");
        Assert.Contains(seen, c => S(c, "ai") == "prey" && S(c, "state") == "Fleeing");
        Assert.Contains(seen, c => S(c, "ai") == "companion" && S(c, "target").Length > 0 && S(c, "target") != "Crocodile");
        Assert.All(live, c => Assert.False(string.IsNullOrEmpty(S(c, "name"))));
    }
}
