/*
 * Plays the care quest in the real game by scripted mouse drags or keys, and checks the state of
 * the care screen in reports taken along the way. Prepare writes the settings file before the game
 * starts, so the run opens on the care quest with or without its guide. The script then opens the
 * care screen, brings toys and the sponge to the kid, and reports while an item is in use and
 * again after the success. The keyboard test builds its script from Carry, which lays out one
 * item's key presses in time, and Line, which formats them. A third test checks what a rewarded
 * video leaves in the settings.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Croc.Game;

namespace Croc.Desktop.Tests;

/// <summary>
/// The first care quest played by the real executable from its briefing through the care screen to its
/// success: once in a window with the mouse (drags by move, down and up), with pictures of a wash and of the
/// full mood, and once headless with nothing but keys.
/// </summary>
public sealed class CareRunTests
{
    // Window pixels at 1280x720 of the stage points the drags use (the care camera shows 10 units of height).
    private const string Toy = "251 615", Wash = "366 615", Kid = "640 440";

    /// <summary>
    /// Must run before the game is launched, since it stands in for a save with the tutorial done
    /// and level 6 next. The Care entry is written only when the guide is to count as seen; without
    /// it the guide opens with the care screen.
    /// </summary>
    private static void Prepare(GameProcess game, bool guideSeen)
    {
        // The game has not run yet, so its data folder may not exist, and WriteAllText does not
        // create folders.
        Directory.CreateDirectory(game.PathOf("data"));
        string care = guideSeen ? ", \"Care\": 1" : "";
        File.WriteAllText(game.PathOf("data/settings.json"),
            "{ \"version\": 1, \"int\": { \"Tutorial\": 1, \"CurrentLevel\": 6" + care + " }, \"float\": {}, \"text\": {} }");
    }

    [Fact]
    public void MouseDrags_PlayTheCareQuestFromItsBriefingToSuccess_InAWindow()
    {
        using var game = new GameProcess();
        Prepare(game, guideSeen: false);
        string script = game.WriteScript($"""
            at 0.5 click PopUpCanvas/Briefing/Ok
            at 1.0 click MainCanvas/GameButtons/CareBtn
            at 1.4 report {game.PathOf("open.json")}
            # the guide's first step: the ball onto the kid
            at 1.6 mouse move {Toy}
            at 1.7 mouse down
            at 1.8 mouse move 400 550
            at 1.9 mouse move 600 470
            at 2.0 mouse move {Kid}
            at 2.2 mouse up
            at 9.2 click CareCanvas/Guide/Next
            # the second: the sponge
            at 9.5 mouse move {Wash}
            at 9.6 mouse down
            at 9.7 mouse move 500 520
            at 9.8 mouse move {Kid}
            at 10.0 mouse up
            at 12.5 screenshot {game.PathOf("wash.png")}
            at 12.5 report {game.PathOf("wash.json")}
            at 20.0 click CareCanvas/Guide/Next
            at 20.2 mouse move {Toy}
            at 20.3 mouse down
            at 20.4 mouse move 450 520
            at 20.5 mouse move {Kid}
            at 20.7 mouse up
            at 27.5 screenshot {game.PathOf("full.png")}
            at 27.5 report {game.PathOf("full.json")}
            at 31.0 report {game.PathOf("end.json")}
            at 31.2 quit
            """);
        // The size has to stay 1280 by 720, because the mouse positions in the script are pixels
        // of that window.
        RunResult run = game.RunWindowed("--scene", SceneNames.GamePlay, "--windowed", "--width", "1280", "--height", "720", "--mute",
            "--fixed-dt", "0.02", "--seed", "4", "--script", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");

        JsonElement open = Care(game.ReadReport("open.json"));
        Assert.True(open.GetProperty("open").GetBoolean());
        Assert.True(open.GetProperty("Tut").GetBoolean());
        // Despite its name the text counts upwards: "0 : 2" before any toy is used, "2 : 2" once
        // both are, as the keyboard test sees at its end.
        Assert.Equal("0 : 2", open.GetProperty("ToysLeft").GetString());

        JsonElement wash = Care(game.ReadReport("wash.json"));
        Assert.True(wash.GetProperty("inAction").GetBoolean());
        Assert.Equal(2, game.ReadReport("wash.json").GetProperty("game").GetProperty("quest").GetProperty("checkPoints").GetInt32());

        JsonElement full = Care(game.ReadReport("full.json"));
        // The guide is gone after its two clicks on Next, at 9.2 and 20.0, and the toy dragged
        // after that brings the mood to exactly full.
        Assert.Equal(1f, full.GetProperty("mood").GetSingle());
        Assert.False(full.GetProperty("Tut").GetBoolean());

        JsonElement end = game.ReadReport("end.json");
        JsonElement quest = end.GetProperty("game").GetProperty("quest");
        Assert.Equal(4, quest.GetProperty("checkPoints").GetInt32());
        Assert.Contains("SuccessPanel", quest.GetProperty("panels").EnumerateArray().Select(e => e.GetString()));
        // No script line closes the care screen, so the game has to have closed it by itself on
        // the way to the success panel.
        Assert.False(Care(end).GetProperty("open").GetBoolean());
        Assert.Equal(0, end.GetProperty("log").GetProperty("errors").GetInt32());
        // The file size stands in for looking at the picture: a single flat colour at this window
        // size compresses to far less than 20,000 bytes.
        foreach (string png in new[] { "wash.png", "full.png" })
            Assert.True(new FileInfo(game.PathOf(png)).Length > 20_000, png + " is missing or blank");
    }

    [Fact]
    public void KeysAlone_PlayTheCareQuestFromItsBriefingToSuccess()
    {
        using var game = new GameProcess();
        // With the guide marked as seen, the script needs no presses of Next between the items.
        Prepare(game, guideSeen: true);
        var lines = new StringBuilder();
        lines.AppendLine("at 0.3 key tap DownArrow");
        lines.AppendLine("at 0.5 key tap Return");
        lines.AppendLine("at 1.0 key tap C");
        lines.AppendLine(CultureInfo.InvariantCulture, $"at 1.3 report {game.PathOf("open.json")}");
        // Tab through the way back and the four reward buttons to an item, press it, carry it up and right onto
        // the kid with the arrows. A used item comes back after the highlight left it, so the count starts over.
        Carry(lines, 1.5, 6, game.PathOf("toy1.json"));
        // The sponge lies one Tab beyond the toy, hence 7 against 6. The carries start 9 to 10.5
        // seconds apart, so that one item's action is over before the next is picked up.
        Carry(lines, 10.5, 7, game.PathOf("wash1.json"));
        Carry(lines, 21.0, 6, game.PathOf("toy2.json"));
        Carry(lines, 31.0, 7, game.PathOf("wash2.json"));
        lines.AppendLine(CultureInfo.InvariantCulture, $"at 43 report {game.PathOf("end.json")}");
        lines.AppendLine("at 43.2 quit");
        RunResult run = game.RunHeadless("--scene", SceneNames.GamePlay, "--fixed-dt", "0.02", "--seed", "4", "--script", game.WriteScript(lines.ToString()));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");

        Assert.True(Care(game.ReadReport("open.json")).GetProperty("open").GetBoolean());
        // Each report is taken just after the carry, so a wrong Tab count or arrow time shows up
        // here under the name of its step.
        foreach (string step in new[] { "toy1.json", "wash1.json", "toy2.json", "wash2.json" })
            Assert.True(Care(game.ReadReport(step)).GetProperty("inAction").GetBoolean(), step + ": the item never reached the kid");
        JsonElement end = game.ReadReport("end.json");
        JsonElement quest = end.GetProperty("game").GetProperty("quest");
        Assert.Equal(4, quest.GetProperty("checkPoints").GetInt32());
        Assert.Contains("SuccessPanel", quest.GetProperty("panels").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(("2 : 2", "2 : 2"), (Care(end).GetProperty("ToysLeft").GetString(), Care(end).GetProperty("WashLeft").GetString()));
        Assert.Equal(0, end.GetProperty("log").GetProperty("errors").GetInt32());
    }

    [Fact]
    public void ARewardButton_KeepsFourToysAfterAVideoWatchedToTheEnd()
    {
        using var game = new GameProcess();
        Prepare(game, guideSeen: true);
        // The video starts at 2.0; the report at 3.0 falls inside it and the one at 20 comes 18
        // seconds after the click, when it has ended.
        string script = game.WriteScript($"""
            at 0.5 click PopUpCanvas/Briefing/Ok
            at 1.0 click MainCanvas/GameButtons/CareBtn
            at 2.0 click CareCanvas/Rewards/Toy
            at 3.0 report {game.PathOf("video.json")}
            at 20 report {game.PathOf("after.json")}
            at 20.2 quit
            """);
        RunResult run = game.RunHeadless("--scene", SceneNames.GamePlay, "--fixed-dt", "0.02", "--seed", "4", "--script", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");

        JsonElement video = game.ReadReport("video.json");
        Assert.True(video.GetProperty("game").GetProperty("ads").GetProperty("showcase").GetProperty("playing").GetBoolean());
        // The key has to be missing altogether; a stored 0 would fail too.
        Assert.False(video.GetProperty("settings").TryGetProperty(SettingsKeys.Toy, out _));   // nothing before the end
        JsonElement after = game.ReadReport("after.json");
        Assert.Equal(4, after.GetProperty("settings").GetProperty(SettingsKeys.Toy).GetInt32());
        Assert.True(Care(after).GetProperty("open").GetBoolean());
        Assert.Equal(2, Care(after).GetProperty("ToysCount").GetInt32());   // a reward never changes the counts
    }

    /// <summary>
    /// Writes the key presses that take one item to the kid, followed by a report. For at = 1.5 and
    /// 6 tabs: Tab from 1.5 to 2.0 in steps of 0.1, Return at 2.2, Up held from 2.4 to 2.75, Right
    /// from 2.75 to 3.5, report at 3.6. The hold times set how far the item travels, so changing
    /// them can make it miss the kid.
    /// </summary>
    private static void Carry(StringBuilder lines, double at, int tabs, string report)
    {
        for (int i = 0; i < tabs; i++) lines.AppendLine(Line(at + 0.1 * i, "key tap Tab"));
        double t = at + 0.1 * tabs + 0.1;
        lines.AppendLine(Line(t, "key tap Return"));
        lines.AppendLine(Line(t + 0.2, "key down UpArrow"));
        lines.AppendLine(Line(t + 0.55, "key up UpArrow"));
        lines.AppendLine(Line(t + 0.55, "key down RightArrow"));
        lines.AppendLine(Line(t + 1.3, "key up RightArrow"));
        lines.AppendLine(Line(t + 1.4, "report " + report));
    }

    /// <summary>
    /// The invariant culture keeps a point as the decimal sign on any machine, and two decimals
    /// drop the rounding noise of sums such as 0.1 * 3.
    /// </summary>
    private static string Line(double at, string command) => "at " + at.ToString("0.00", CultureInfo.InvariantCulture) + " " + command;

    private static JsonElement Care(JsonElement report) => report.GetProperty("game").GetProperty("care");
}
