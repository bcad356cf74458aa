/*
 * Runs the game executable on timed input scripts and judges it by the JSON reports those scripts
 * ask for along the way. A test writes its script through GameProcess, starts the run with a fixed
 * step of 0.02, checks the exit code, and then reads the reports by name. The restart test runs
 * the game twice through one GameProcess, because the second run has to find the level data left
 * in the data folder by the first. Script times are tuned to the route walked, so moving one input
 * shifts where the crocodile stands for the inputs after it.
 */
using System.Text.Json;
using Croc.Game;

namespace Croc.Desktop.Tests;

/// <summary>
/// The first quest played by the real executable in its window with keys and the mouse alone, from the level
/// selection to the success panel and back (two wolves west of the start): turn with A and D, walk with W, run
/// with R, bite with the left mouse button and with F, eat with the context key E, drink at the river with E. Beside it, a run with no
/// input after the briefing, in which nothing dies.
/// </summary>
public sealed class QuestRunTests
{
    /// <summary>The first quest with keys and the mouse, from the level selection to the last bite (success shows by 33 s).</summary>
    public const string FirstQuestKeysAndMouse = """
        at 0.2 click LevelSelection/Levels/Content/Pictures/1
        at 2 click PopUpCanvas/Tutorial/Skip
        at 4.05 click PopUpCanvas/Briefing/Ok
        # the wolves lie west: turn with A, walk, bite with the mouse, eat the first with E
        at 4.3 key down a
        at 4.98 key up a
        at 5.0 key down w
        at 7.2 key up w
        at 7.3 mouse down 0
        at 8.5 mouse up 0
        at 8.6 key tap e
        # to the river, running: turn with D, R, W; drink with E
        at 13.1 key down d
        # the first quest's hint shows 10 s into the scene: close it
        at 13.5 click PopUpCanvas/Hint/Close
        at 13.76 key up d
        at 13.8 key tap r
        at 13.9 key down w
        at 18.4 key up w
        at 19.2 key tap e
        # back to the second wolf, bite it with F
        at 24.1 key down a
        at 25.28 key up a
        at 25.3 key down w
        at 28.2 key up w
        at 28.3 key down f
        at 31.7 key up f
        """;

    /// <summary>
    /// Reports are taken just before the inputs they set the scene for, so the asserts can follow
    /// the quest stage by stage: briefing, first kill, river bank, success, and the return to the
    /// selection.
    /// </summary>
    [Fact]
    public void FirstQuest_PlayedWithKeysAndMouse_FromTheLevelSelectionToSuccessAndBack()
    {
        using var game = new GameProcess();
        string P(string name) => game.PathOf(name);
        // The inputs and times match FirstQuestKeysAndMouse, with reports placed between them, so
        // a change to the route belongs in both scripts. The report at 8.55 falls after the bite
        // ends at 8.5 and before E at 8.6, while the eat button is still on offer; the one at 19.1
        // likewise precedes the drink at 19.2.
        string script = game.WriteScript($"""
            at 0.2 click LevelSelection/Levels/Content/Pictures/1
            at 2 click PopUpCanvas/Tutorial/Skip
            at 4 report {P("briefing.json")}
            at 4.05 click PopUpCanvas/Briefing/Ok
            # the wolves lie west: turn with A, walk, bite with the mouse, eat the first with E
            at 4.3 key down a
            at 4.98 key up a
            at 5.0 key down w
            at 7.2 key up w
            at 7.3 mouse down 0
            at 8.5 mouse up 0
            at 8.55 report {P("first.json")}
            at 8.6 key tap e
            # to the river, running: turn with D, R, W; drink with E
            at 13.1 key down d
            at 13.5 click PopUpCanvas/Hint/Close
            at 13.76 key up d
            at 13.8 key tap r
            at 13.9 key down w
            at 18.4 key up w
            at 19.1 report {P("bank.json")}
            at 19.2 key tap e
            # back to the second wolf, bite it with F
            at 24.1 key down a
            at 25.28 key up a
            at 25.3 key down w
            at 28.2 key up w
            at 28.3 key down f
            at 31.7 key up f
            at 33 report {P("success.json")}
            at 34 click PopUpCanvas/Success/Next
            at 35 report {P("end.json")}
            at 35.5 quit
            """);
        // The key holds rely on the fixed step: turning from 4.3 to 4.98 is 0.68 s, or 34 steps of
        // 0.02, whatever the speed of the machine. The seed is fixed as well, so that chance does
        // not vary between runs.
        RunResult run = game.RunWindowed("--scene", SceneNames.LevelSelection, "--script", script, "--fixed-dt", "0.02", "--seed", "3", "--mute", "--windowed", "--width", "1280", "--height", "720");
        // Checked before any report is read, so a failed run shows its own output instead of a
        // missing-file error.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");

        static JsonElement Quest(JsonElement r) => r.GetProperty("game").GetProperty("quest");
        static JsonElement Player(JsonElement r) => r.GetProperty("game").GetProperty("player");

        JsonElement briefing = game.ReadReport("briefing.json");
        Assert.Equal(SceneNames.GamePlay, briefing.GetProperty("scene").GetString());
        // Taken at 4 s, just before the click on Ok at 4.05, so the quest must still be waiting.
        Assert.False(Quest(briefing).GetProperty("OkPressed").GetBoolean());
        // Kept as the baseline for the reward check, which then does not depend on how many coins
        // a new game starts with.
        int coinsBefore = briefing.GetProperty("coins").GetInt32();

        JsonElement first = game.ReadReport("first.json");
        Assert.Equal(1, Quest(first).GetProperty("enemyDead").GetInt32());
        // The mouse is held for 1.2 s, so the number of bites is given a range, not an exact
        // value; at least one is needed for the kill.
        Assert.InRange(Player(first).GetProperty("bites").GetInt32(), 1, 6);
        Assert.Contains("MainCanvas/GameButtons/EatBtn", Strings(first.GetProperty("visibleUi")));

        JsonElement bank = game.ReadReport("bank.json");
        Assert.Equal(1, Player(bank).GetProperty("meals").GetInt32());
        // R was tapped at 13.8 and not held, so running must have stayed on until this report at
        // 19.1.
        Assert.True(Player(bank).GetProperty("running").GetBoolean());
        Assert.Contains("MainCanvas/GameButtons/DrinkBtn", Strings(bank.GetProperty("visibleUi")));

        JsonElement success = game.ReadReport("success.json");
        JsonElement quest = Quest(success);
        Assert.True(quest.GetProperty("isCompleted").GetBoolean());
        Assert.Equal(2, quest.GetProperty("enemyDead").GetInt32());
        Assert.Equal(new[] { "SuccessPanel" }, Strings(quest.GetProperty("panels")));
        Assert.Equal(1, Player(success).GetProperty("drinks").GetInt32());
        int score = quest.GetProperty("currentScore").GetInt32();
        // The coins gained since the briefing must equal the quest's score exactly.
        Assert.Equal(coinsBefore + score, success.GetProperty("coins").GetInt32());

        JsonElement end = game.ReadReport("end.json");
        Assert.Equal(SceneNames.LevelSelection, end.GetProperty("scene").GetString());
        // After Next, the stored quest has moved on to 1.
        Assert.Equal(1, end.GetProperty("settings").GetProperty("CurrentQuest").GetInt32());
        Assert.Equal(0, end.GetProperty("log").GetProperty("errors").GetInt32());
    }

    [Fact]
    public void NoInputAfterTheBriefing_NothingDiesAndTheQuestWaits()
    {
        using var game = new GameProcess();
        // This run starts in the play scene itself, so the tutorial and briefing are closed sooner
        // than in the other scripts. From the Ok at 2.5 to the report at 40 there are 37.5 s
        // without input.
        string script = game.WriteScript($"""
            at 0.3 click PopUpCanvas/Tutorial/Skip
            at 2.5 click PopUpCanvas/Briefing/Ok
            at 40 report {game.PathOf("idle.json")}
            at 40.1 quit
            """);
        RunResult run = game.RunHeadless("--scene", SceneNames.GamePlay, "--script", script, "--fixed-dt", "0.02", "--seed", "3");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        JsonElement idle = game.ReadReport("idle.json");
        JsonElement quest = idle.GetProperty("game").GetProperty("quest");
        // Shows that the briefing really was closed; otherwise the zeros below could come from a
        // quest that had not begun.
        Assert.True(quest.GetProperty("OkPressed").GetBoolean());
        Assert.False(quest.GetProperty("isCompleted").GetBoolean());
        Assert.Equal(0, quest.GetProperty("enemyDead").GetInt32());
        JsonElement player = idle.GetProperty("game").GetProperty("player");
        Assert.Equal(0, player.GetProperty("bites").GetInt32());
        JsonElement at = player.GetProperty("position");
        // Elements 0 and 2 are compared with the origin, within 0.05; the height in element 1 is
        // left out.
        Assert.True(MathF.Abs(at[0].GetSingle()) < 0.05f && MathF.Abs(at[2].GetSingle()) < 0.05f, $"the crocodile moved by itself to {at}");
        // Unhurt wolves are required too, since a count of zero deaths would miss a wolf that was
        // merely wounded.
        foreach (JsonElement c in idle.GetProperty("game").GetProperty("creatures").GetProperty("live").EnumerateArray())
            if (c.GetProperty("name").GetString() == "Wolf") Assert.Equal(c.GetProperty("maxHealth").GetInt32(), c.GetProperty("health").GetInt32());
    }

    /// <summary>
    /// From a fresh data folder: the selection opens every level with the marker on the last; finishing level 1
    /// gives it three stars, which the selection shows after a restart, read back from the level data file.
    /// </summary>
    [Fact]
    public void ScriptedRun_FinishingLevelOne_ShowsItsThreeStarsAfterARestart()
    {
        using var game = new GameProcess();
        // The first report comes at 0.1, before the shared script's first click at 0.2, so it sees
        // the selection untouched. The shared text can be inserted as it is, because raw strings
        // drop their common indentation.
        string script = game.WriteScript($"""
            at 0.1 report {game.PathOf("fresh.json")}
            {FirstQuestKeysAndMouse}
            at 34 click PopUpCanvas/Success/Next
            at 34.5 quit
            """);
        RunResult run = game.RunHeadless("--scene", SceneNames.LevelSelection, "--fixed-dt", "0.02", "--seed", "3", "--script", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        {
            JsonElement fresh = game.ReadReport("fresh.json");
            JsonElement levels = fresh.GetProperty("game").GetProperty("levels");
            int total = levels.GetProperty("TotalLevels").GetInt32();
            Assert.True(total >= 3);
            // No level data has been read yet; the same flag must be true after the restart, which
            // tells stars read from the file from stars left in memory.
            Assert.False(levels.GetProperty("loaded").GetBoolean());
            Assert.Equal(total, levels.GetProperty("currentLevel").GetInt32());
            Assert.All(levels.GetProperty("Levels").EnumerateArray(), l => Assert.True(l.GetBoolean()));
            string[] shown = Strings(fresh.GetProperty("visibleUi"));
            Assert.DoesNotContain(shown, p => p.EndsWith("/Lock", StringComparison.Ordinal));
            // The level number is the third path segment from the end: a path ending in
            // Pictures/5/CurrentLevel/Frame gives 5. Comparing with a one-element list also
            // requires that exactly one marker is visible.
            Assert.Equal([total], shown.Where(p => p.EndsWith("/CurrentLevel/Frame", StringComparison.Ordinal)).Select(p => int.Parse(p.Split('/')[^3], System.Globalization.CultureInfo.InvariantCulture)));
        }

        script = game.WriteScript($"""
            at 0.2 report {game.PathOf("again.json")}
            at 0.3 quit
            """);
        // The same GameProcess is used again, so this run meets the data of the first. Nothing is
        // played here, and no seed is passed.
        run = game.RunHeadless("--scene", SceneNames.LevelSelection, "--fixed-dt", "0.02", "--script", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        JsonElement again = game.ReadReport("again.json");
        JsonElement after = again.GetProperty("game").GetProperty("levels");
        Assert.True(after.GetProperty("loaded").GetBoolean());
        // Stars counts from zero, so index 0 is the level whose picture is named 1.
        Assert.Equal(3, after.GetProperty("Stars")[0].GetInt32());

        // The file itself: one LevelData record, three stars on level 1, every level open, the flag false.
        LevelData? file = LevelDataFile.Load(Path.Combine(game.PathOf("data"), LevelDataFile.ClassName + ".dat"), out string reason);
        // The loader's reason becomes the failure message, so an unreadable file explains itself.
        Assert.True(file != null, reason);
        Assert.Equal(3, file.Stars![0]);
        // Finishing level 1 must not give stars to any other level.
        Assert.All(file.Stars.Skip(1), s => Assert.Equal(0, s));
        Assert.All(file.Levels!, Assert.True);
        // The file must cover as many levels as the running game reports.
        Assert.Equal(after.GetProperty("TotalLevels").GetInt32(), file.Levels!.Length);
        Assert.False(file.IsGameStartedFirstTime);
        Assert.Equal(0, file.highScore);
    }

    /// <summary>
    /// Expects a JSON array of strings; GetString throws on an element of another kind, such as a
    /// number, which fails the test at that point.
    /// </summary>
    private static string[] Strings(JsonElement array) => array.EnumerateArray().Select(e => e.GetString()!).ToArray();
}
