/*
 * Drives the real game through timed scripts and judges it by the JSON reports those scripts write
 * on the way. Each test writes a script into its own GameProcess folder, runs it headless at a
 * fixed 0.02 step and seed, and then compares reports taken around a rewarded video: coins, open
 * panels, score and the count of completions. The script times carry the meaning, since a report
 * taken too soon after the click would catch the video still playing. The helpers at the top pick
 * the ads section, the coins and the panel names out of a report.
 */
using System.Text.Json;
using Croc.Game;

namespace Croc.Desktop.Tests;

/// <summary>
/// Rewarded videos in the real executable, headless, on a fresh data folder and offline: the shipped
/// configuration starts the local networks, and each offer pays through the completion event only when its
/// video plays to the end.
/// </summary>
public sealed class AdsRunTests
{
    private static JsonElement Ads(JsonElement report) => report.GetProperty("game").GetProperty("ads");

    private static int Coins(JsonElement report) => report.GetProperty("coins").GetInt32();

    private static string[] Panels(JsonElement report) =>
        report.GetProperty("game").GetProperty("quest").GetProperty("panels").EnumerateArray().Select(e => e.GetString()!).ToArray();

    [Fact]
    public void TheCoinVideo_Adds1000Coins_AndASkippedOnePaysNothing()
    {
        // The first video is clicked at 2.2 and closed at 3.5, far short of its end. The second is
        // clicked at 6 and reported at 22, which leaves 16 seconds for a video of at most 15.
        using var game = new GameProcess();
        // Two videos: the first closed early (a skip), the second watched; a video lasts at most 15 s.
        string script = game.WriteScript($"""
            at 0.3 click MainMenu/Screens/Name/Box/Save
            at 0.6 click InApp/Screens/Language/Box/English
            at 0.8 click InApp/Screens/Dressing/Bar/Home
            at 2 report {game.PathOf("before.json")}
            at 2.2 click MainMenu/Screens/MainPanel/CoinVideo
            at 3 report {game.PathOf("playing.json")}
            at 3.5 click Ads/AdsCanvas/Video/Close
            at 4 report {game.PathOf("skipped.json")}
            at 6 click MainMenu/Screens/MainPanel/CoinVideo
            at 22 report {game.PathOf("watched.json")}
            at 22.5 quit
            """);
        RunResult run = game.RunHeadless("--fixed-dt", "0.02", "--seed", "1", "--script", script);
        // Checked before the reports are read, so a failed run shows its own output rather than an
        // error about a missing report.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");

        JsonElement before = game.ReadReport("before.json");
        Assert.Equal(200, Coins(before));
        JsonElement ads = Ads(before);
        Assert.True(ads.GetProperty("internetAvailable").GetBoolean());
        Assert.Equal("bundled", ads.GetProperty("document").GetString());
        Assert.Equal("Loaded", ads.GetProperty("status").GetProperty("networkA").GetString());
        Assert.Equal(15, ads.GetProperty("ids").GetArrayLength());
        // GetProperty throws when a name is absent, so the key has to be there and hold a JSON
        // null.
        Assert.Equal(JsonValueKind.Null, ads.GetProperty("rows")[0].GetProperty("rewarded").ValueKind);
        Assert.Equal(0, ads.GetProperty("showcase").GetProperty("banners").GetInt32()); // the main menu's banner shows with its exit question

        JsonElement playing = game.ReadReport("playing.json");
        Assert.True(Ads(playing).GetProperty("showcase").GetProperty("playing").GetBoolean());
        // The video stops game time, yet the script clock runs on: the Close click at 3.5 still
        // comes while the scale is 0.
        Assert.Equal(0f, playing.GetProperty("timeScale").GetSingle());

        JsonElement skipped = game.ReadReport("skipped.json");
        // The same 200 coins as before the click, no completion, and time running again at scale
        // 1.
        Assert.Equal(200, Coins(skipped));
        Assert.Equal(0, Ads(skipped).GetProperty("completions").GetInt32());
        Assert.Equal(1f, skipped.GetProperty("timeScale").GetSingle());

        JsonElement watched = game.ReadReport("watched.json");
        // 200 coins at the start plus 1000 for the one video watched makes 1200. Two videos were
        // opened, but the completion count stands at 1.
        Assert.Equal(1200, Coins(watched));
        Assert.Equal(1, Ads(watched).GetProperty("completions").GetInt32());
        Assert.Equal(0, watched.GetProperty("log").GetProperty("errors").GetInt32());
    }

    [Fact]
    public void TheReviveVideo_BringsTheCrocodileBack()
    {
        // Script times do not stretch with the time scale, so the 25 seconds from 3 to 28 give the
        // hunger up to 300 world seconds. The scale goes back to 1 before the video is clicked,
        // and the last report waits 16.5 seconds for it to end.
        using var game = new GameProcess();
        // The crocodile starves (the world runs twelve times faster until the revive offer shows).
        string script = game.WriteScript($"""
            at 0.3 click PopUpCanvas/Tutorial/Skip
            at 2.2 key tap Z
            at 2.5 click PopUpCanvas/Briefing/Ok
            at 3 timescale 12
            at 28 report {game.PathOf("dead.json")}
            at 28.2 timescale 1
            at 28.5 click PopUpCanvas/Revive/Video
            at 45 report {game.PathOf("revived.json")}
            at 45.5 quit
            """);
        RunResult run = game.RunHeadless("--scene", SceneNames.GamePlay, "--fixed-dt", "0.02", "--seed", "1", "--script", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");

        JsonElement dead = game.ReadReport("dead.json");
        // Proves that the crocodile really died and got the offer; without this the checks on the
        // revived report could pass for one that never starved.
        Assert.Contains("RevivePanel", Panels(dead));
        JsonElement revived = game.ReadReport("revived.json");
        Assert.DoesNotContain("RevivePanel", Panels(revived));
        Assert.DoesNotContain("FailurePanel", Panels(revived));
        Assert.Contains("GameBtns", Panels(revived));
        Assert.Equal("Player", revived.GetProperty("game").GetProperty("player").GetProperty("tag").GetString());
        Assert.Equal(1, Ads(revived).GetProperty("completions").GetInt32());
        // This video pays with a life, so the completion is counted while the coins stay as they
        // were at death.
        Assert.Equal(Coins(dead), Coins(revived));
    }

    [Fact]
    public void TheDoubleRewardVideo_PaysTheScoreAgain()
    {
        // The shared quest script plays first, and the lines added here count on the quest being
        // won by 33. Slower play there would need later times here.
        using var game = new GameProcess();
        string script = game.WriteScript($"""
            {QuestRunTests.FirstQuestKeysAndMouse}
            at 33 report {game.PathOf("success.json")}
            at 33.5 click PopUpCanvas/Success/DoubleReward
            at 50 report {game.PathOf("doubled.json")}
            at 50.5 quit
            """);
        RunResult run = game.RunHeadless("--scene", SceneNames.LevelSelection, "--fixed-dt", "0.02", "--seed", "3", "--script", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");

        JsonElement success = game.ReadReport("success.json");
        Assert.Equal(["SuccessPanel"], Panels(success));
        int score = success.GetProperty("game").GetProperty("quest").GetProperty("currentScore").GetInt32();
        // With a score of 0 both doubling checks below would hold even if nothing were paid.
        Assert.True(score > 0);
        JsonElement doubled = game.ReadReport("doubled.json");
        // The coins rise by the score once while the score itself doubles: 300 coins and a score
        // of 120 would become 420 and 240.
        Assert.Equal(Coins(success) + score, Coins(doubled));
        Assert.Equal(2 * score, doubled.GetProperty("game").GetProperty("quest").GetProperty("currentScore").GetInt32());
        Assert.Equal(1, Ads(doubled).GetProperty("completions").GetInt32());
    }
}
