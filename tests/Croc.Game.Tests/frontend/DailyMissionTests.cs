/*
 * Checks the daily mission from its calendar rule to its start, and with it the level choice, the
 * quest tray and the loading screen. The timer compares the stored C_Date with today: a later day
 * clears the progress and stores the new date, and progress 2 on the same day closes the button.
 * The Menu helper builds a scene with a chosen tutorial state, progress, stored date and clock, so
 * the rule has already run once when a test starts; later changes need a call to Check. The
 * remaining tests use a bare TestWorld and register the scenes they load.
 */
using System.Globalization;
using Croc.Game;
using Croc.Platform;
using Croc.TestKit;

namespace Croc.Game.Tests;

[Collection(GameStaticsProbe.Collection)]
public sealed class DailyMissionTests
{
    /// <summary>
    /// A fixed afternoon time, so the results do not depend on the day the tests run and the time
    /// of day has to be ignored.
    /// </summary>
    private static readonly DateTime Today = new(2026, 3, 10, 15, 0, 0);

    /// <summary>
    /// Drops the time and uses the invariant culture, so the stored text is the same on a machine
    /// with any regional settings and can be compared as a string.
    /// </summary>
    private static string Date(DateTime d) => d.Date.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A null stored date leaves C_Date unset, which is a different case from a date that cannot be
    /// read. Without a today argument the clock shows Today.
    /// </summary>
    private static MenuScene Menu(int tutorial, int progress, string? stored, DateTime? today = null) => new(s =>
    {
        s.SetInt(SettingsKeys.Started, 1);
        s.SetInt(SettingsKeys.Tutorial, tutorial);
        s.SetInt(SettingsKeys.DM_Progress, progress);
        if (stored != null) s.SetString(SettingsKeys.C_Date, stored);
    }, today ?? Today);

    [Theory]
    // tutorial, progress, stored date (days from today; null: never stored), button, progress after, date stored after
    [InlineData(0, 0, -1, false, 0, -1)]    // before the tutorial: never, whatever the dates
    [InlineData(0, 2, -3, false, 2, -3)]
    [InlineData(1, 2, -1, true, 0, 0)]      // yesterday's completed mission: a new day
    [InlineData(1, 0, -1, true, 0, 0)]      // a new day with nothing under way only moves the date
    [InlineData(1, 2, 0, false, 2, 0)]      // completed today: closed until tomorrow
    [InlineData(1, 1, 0, true, 1, 0)]       // chosen and unfinished: still available
    [InlineData(1, 2, null, false, 2, null)] // never stored: the default is today, no new day
    public void Timer_TheCalendarRule(int tutorial, int progress, int? storedDays, bool available, int progressAfter, int? storedAfter)
    {
        using MenuScene m = Menu(tutorial, progress, storedDays is { } d ? Date(Today.AddDays(d)) : null);
        // No call to Check is needed here: building the scene has already applied the rule to the
        // settings given above.
        Assert.Equal(available, m.Timer.DailyMissionButton!.Interactable);
        Assert.Equal(progressAfter, m.World.Settings.GetInt(SettingsKeys.DM_Progress, -1));
        Assert.Equal(storedAfter is { } a ? Date(Today.AddDays(a)) : "", m.World.Settings.GetString(SettingsKeys.C_Date, ""));
    }

    [Fact]
    public void DayChange_WhileTheMenuIsOpen_IsSeenAtTheNextCheck()
    {
        using MenuScene m = Menu(1, 0, Date(Today));
        // Completes the mission behind the timer's back; the button only follows when Check runs.
        m.World.Settings.SetInt(SettingsKeys.DM_Progress, 2);
        m.Timer.Check();
        Assert.False(m.Timer.DailyMissionButton!.Interactable);
        // One minute past midnight is less than a day after 15:00, so this passes only if calendar
        // dates are compared and not 24 hours of elapsed time.
        m.Today = Today.Date.AddDays(1).AddMinutes(1);      // just after midnight
        m.Timer.Check();
        Assert.True(m.Timer.DailyMissionButton.Interactable);
        Assert.Equal(0, m.World.Settings.GetInt(SettingsKeys.DM_Progress, -1));
        Assert.Equal(Date(Today.AddDays(1)), m.World.Settings.GetString(SettingsKeys.C_Date, ""));
    }

    [Fact]
    public void ClockSetBack_NoNewDay_TheButtonKeepsTheStoredState_AndTheLogSaysWhy()
    {
        using MenuScene m = Menu(1, 2, Date(Today.AddDays(5)));
        // The stored date lies five days ahead of the clock. Progress 2 keeps the button closed,
        // and the later date is left alone, so moving the clock back earns no extra mission.
        Assert.False(m.Timer.DailyMissionButton!.Interactable);
        Assert.Equal(2, m.World.Settings.GetInt(SettingsKeys.DM_Progress, -1));
        Assert.Equal(Date(Today.AddDays(5)), m.World.Settings.GetString(SettingsKeys.C_Date, ""));
        Assert.True(m.T.LogContains("clock was set back"));
    }

    [Fact]
    public void UnreadableDate_SafeState_TodayStored_Logged()
    {
        using MenuScene m = Menu(1, 2, "not a date");
        Assert.False(m.Timer.DailyMissionButton!.Interactable);
        // A date that cannot be read does not count as a new day: the completed mission stays
        // completed, and storing today lets the rule work again tomorrow.
        Assert.Equal(2, m.World.Settings.GetInt(SettingsKeys.DM_Progress, -1));
        Assert.Equal(Date(Today), m.World.Settings.GetString(SettingsKeys.C_Date, ""));
        Assert.True(m.T.LogContains("cannot be read"));
    }

    [Fact]
    public void TestDate_LaterThanTheStoredDate_IsANewDay_ButTheRealTodayIsStored()
    {
        using MenuScene m = Menu(1, 2, Date(Today));
        m.Timer.Test = true;
        // The test date only replaces today in the comparison. It is three days past the stored
        // date, so the progress is reset, but the date written back comes from the clock.
        m.Timer.TestNewDate = Date(Today.AddDays(3));
        m.Timer.Check();
        Assert.True(m.Timer.DailyMissionButton!.Interactable);
        Assert.Equal(0, m.World.Settings.GetInt(SettingsKeys.DM_Progress, -1));
        Assert.Equal(Date(Today), m.World.Settings.GetString(SettingsKeys.C_Date, ""));
    }

    [Theory]
    [InlineData(6, 0)]
    [InlineData(9, 0)]
    [InlineData(3, 3)]
    public void PlayDailyMission_FoldsTheIndexAndGoesToLoading(int stored, int played)
    {
        using MenuScene m = Menu(1, 0, null);
        // Set after the scene is built, so PlayDailyMission reads exactly these values. Indexes 6
        // and 9 both become 0, so the fold is not a remainder of 6, which would turn 9 into 3.
        m.World.Settings.SetInt(SettingsKeys.Current_DM, stored);
        m.World.Settings.SetInt(SettingsKeys.Player, 2);
        m.Timer.PlayDailyMission();
        Assert.Equal(played, m.World.Settings.GetInt(SettingsKeys.Current_DM, -1));
        Assert.Equal(0, m.World.Settings.GetInt(SettingsKeys.Player, -1));   // the crocodile plays it
        Assert.Equal(1, m.World.Settings.GetInt(SettingsKeys.DM_Progress, -1));
        Assert.Equal(SceneNames.Loading, m.FrameScene());
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    public void LevelChoice_EndsAnUnfinishedDailyMission(int before, int after)
    {
        using var t = new TestWorld();
        // The scene has to be registered before LevelChoice.Play asks for it; an empty one with a
        // single object is enough to see the change.
        t.World.Scenes.Add(SceneNames.Loading, static w => w.Create("Loading"));
        t.World.Settings.SetInt(SettingsKeys.DM_Progress, before);
        LevelChoice.Play(t.World, 4);
        // Starting an ordinary level drops a mission in progress (1 to 0) but keeps a completed
        // one (2), the same rule as play on the customisation screen.
        Assert.Equal(after, t.World.Settings.GetInt(SettingsKeys.DM_Progress, -1));
        Assert.Equal(4, t.World.Settings.GetInt(SettingsKeys.CurrentLevel, -1));
        Assert.Equal(4, t.World.Settings.GetInt(SettingsKeys.Complete, -1));
        // The settings are checked before this frame and the scene after it, because the load
        // takes effect when the frame runs.
        t.Frame();
        Assert.Equal(SceneNames.Loading, t.World.ActiveSceneName);
    }

    [Fact]
    public void QuestTray_TwoTogglesShowTheOpenPictureAgain()
    {
        using var t = new TestWorld();
        GameObject g = t.World.Create("Tray");
        var toggle = g.AddComponent<questOpenClose>();
        var open = new Platform.UI.Sprite("open", 1, 1);
        var closed = new Platform.UI.Sprite("closed", 1, 1);
        // The order matters: index 0 is the open picture and index 1 the closed one.
        toggle.questTray = new List<Platform.UI.Sprite?> { open, closed };
        GameObject btn = t.World.Create("Btn");
        toggle.openCloseBtn = btn.AddComponent<Platform.UI.Button>();
        Platform.UI.Image img = btn.AddComponent<Platform.UI.Image>();
        t.Frame();
        toggle.OpenClose();
        Assert.False(toggle.isOpen);
        // The flag flips at once but the picture waits. The second toggle shows the wait lies
        // between 1.4 and 1.55 seconds: still closed at 1.4, open 0.15 later.
        t.Seconds(1.55f);
        Assert.Same(closed, img.Sprite);
        toggle.OpenClose();
        t.Seconds(1.4f);
        Assert.Same(closed, img.Sprite);
        t.Seconds(0.15f);
        Assert.Same(open, img.Sprite);
    }

    [Fact]
    public void Loading_WithoutATipsPanel_ShowsNoTipAndStillLoadsAfterOneSecond()
    {
        using var t = new TestWorld();
        t.World.Scenes.Add(SceneNames.GamePlay, static w => w.Create("Play"));
        t.World.Scenes.Add(SceneNames.Loading, static w =>
        {
            loading l = w.Create("Loading").AddComponent<loading>();
            // The list has a tip but tipsPnl stays null, and that alone must stop a tip from being
            // chosen; tipShown then remains -1.
            l.Tips.Add(w.Create("Tip"));
            l.Tips[0]!.SetActive(false);
        });
        t.World.LoadScene(SceneNames.Loading);
        t.Frame();
        loading l = t.World.FindObjectOfType<loading>()!;
        Assert.Equal(-1, l.tipShown);
        t.Seconds(0.5f);
        // The one-part build is done; the bar is in its last part, filling with the rest of the second.
        Assert.True(l.Build!.Built);
        // Progress has reached the share kept for the build but stays below 1 until the minimum
        // time is over, so a quick build does not end the screen early.
        Assert.InRange(l.progress, loading.BuildShare, 0.99f);
        Assert.Equal(SceneNames.Loading, t.World.ActiveSceneName);
        // 0.5 and 0.6 make 1.1 seconds, just past the one second the screen is held.
        t.Seconds(0.6f);
        Assert.Equal(SceneNames.GamePlay, t.World.ActiveSceneName);
        Assert.NotNull(t.World.Find("Play"));
        // The loading scene's own object must be gone, so the new scene replaces it and is not
        // added to it.
        Assert.Null(t.World.Find("Loading"));
    }

    [Fact]
    public void Loading_ShowsOneTipOfTheList()
    {
        using var t = new TestWorld();
        t.World.Scenes.Add(SceneNames.GamePlay, static w => w.Create("Play"));
        t.World.Scenes.Add(SceneNames.Loading, static w =>
        {
            loading l = w.Create("Loading").AddComponent<loading>();
            l.tipsPnl = w.Create("Tips");
            for (int i = 0; i < 5; i++)
            {
                GameObject tip = w.Create("Tip" + i, l.tipsPnl.Transform);
                // Tips start hidden, so the count of active ones below shows only what the loading
                // screen switched on.
                tip.SetActive(false);
                l.Tips.Add(tip);
            }
        });
        t.World.LoadScene(SceneNames.Loading);
        t.Frame();
        loading l = t.World.FindObjectOfType<loading>()!;
        // The choice may differ from run to run, so the test accepts any index of the five and
        // then checks that exactly one tip is showing.
        Assert.InRange(l.tipShown, 0, 4);
        Assert.Equal(1, l.Tips.Count(x => x!.ActiveSelf));
    }
}
