/*
 * Follows one quest through QuestManager: choosing it from the stored settings, the briefing,
 * StartGame, completion or failure, and leaving the scene. A QuestScene takes a callback that
 * fills the settings and one that configures the manager; both work on the scene before the
 * manager starts. The tests then kill the quest's target, fail the quest or press a button, and
 * let time pass, since completion is a timed sequence. Coins are compared with a value read
 * beforehand to show that a reward is paid once. The components are reached through statics, so
 * the class shares a collection with other tests.
 */
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Services;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Game.Tests;

[Collection(GameStaticsProbe.Collection)]
public sealed class QuestLifecycleTests
{
    /// <summary>
    /// CurrentLevel counts from 1 and the quest index from 0, so level 2 gives index 1, and a
    /// stored 0 gives index 0 and not -1. Current_DM is already an index and is used only while
    /// DM_Progress is 1.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 5, true, 2)]   // a chosen daily mission wins over the picked level
    [InlineData(0, 2, 2, false, 1)]
    [InlineData(2, 4, 3, false, 2)]  // a completed daily mission plays the campaign again
    [InlineData(0, 0, 0, false, 0)]  // no level picked yet: the first quest
    public void Mode_FollowsDailyMissionProgress(int dmProgress, int currentDm, int currentLevel, bool daily, int index)
    {
        using var s = new QuestScene(store =>
        {
            store.SetInt(SettingsKeys.DM_Progress, dmProgress);
            store.SetInt(SettingsKeys.Current_DM, currentDm);
            store.SetInt(SettingsKeys.CurrentLevel, currentLevel);
        });
        Assert.Equal(daily, s.QM.isInDailyMission);
        Assert.Equal(index, s.QM.currentQuest);
        Assert.False(s.QM.GameEnd);
    }

    /// <summary>
    /// Level 9 is index 8 in a list of three. Starting and checking must then do nothing, since
    /// there is no quest to look at.
    /// </summary>
    [Fact]
    public void Creation_LevelBeyondTheListSetsGameEndWithoutFailing()
    {
        using var s = new QuestScene(store => store.SetInt(SettingsKeys.CurrentLevel, 9), quests: 3);
        Assert.True(s.QM.GameEnd);
        s.QM.StartGame();
        s.QM.CheckQuestProgress();
        s.Frames(5);
        Assert.False(s.QM.isCompleted);
    }

    /// <summary>
    /// Compares the scene before and after StartGame. During the briefing the quest object is off,
    /// the player is untagged and the other camera is on; StartGame reverses each of these.
    /// </summary>
    [Fact]
    public void Creation_LoadsQuestAndShowsBriefingAtTheStartPoint()
    {
        using var s = new QuestScene(store => store.SetInt(SettingsKeys.CurrentLevel, 2));
        QuestManager qm = s.QM;
        Assert.True(qm.InstructionPanel!.ActiveSelf);
        Assert.Equal("Level 1 Ins", qm.InstructionalDiscription!.Text);
        Assert.Equal(qm.Quest[1].Quest!.Transform.Position, s.Player.Transform.Position);
        Assert.False(qm.Quest[1].Quest!.ActiveSelf);
        Assert.Equal("Untagged", s.Player.Tag);
        Assert.False(s.MainCam.ActiveSelf);
        Assert.True(s.OtherCam.ActiveSelf);
        Assert.False(qm.GameBtns!.ActiveSelf);
        Assert.False(qm.pauseBtn!.Interactable);
        Assert.Same(s.Player, qm.MapFollows);
        // The map panel is checked only after a frame has run, unlike the states above, which hold
        // right after creation.
        s.Frames(1);
        Assert.False(qm.mapPnl!.ActiveSelf);

        qm.StartGame();
        Assert.False(qm.InstructionPanel.ActiveSelf);
        Assert.True(qm.Quest[1].Quest!.ActiveSelf);
        Assert.True(qm.TargetPnl!.ActiveSelf);
        Assert.Equal("Player", s.Player.Tag);
        Assert.True(s.MainCam.ActiveSelf);
        Assert.False(s.OtherCam.ActiveSelf);
        Assert.True(qm.mapPnl.ActiveSelf);
        Assert.True(qm.pauseBtn.Interactable);
        Assert.True(qm.OkPressed);
    }

    [Theory]
    [InlineData(false, 0, "Level 0 Ins")]
    [InlineData(true, 2, "DM2")]
    public void Briefing_TermUsesTheZeroBasedIndex(bool daily, int index, string term)
    {
        using var s = new QuestScene(store =>
        {
            store.SetInt(SettingsKeys.DM_Progress, daily ? 1 : 0);
            store.SetInt(SettingsKeys.Current_DM, index);
            // Both modes would arrive at the same index from these settings, so the term shows
            // which of the two was used.
            store.SetInt(SettingsKeys.CurrentLevel, index + 1);
        });
        Assert.Equal(term, s.QM.InstructionalDiscription!.Text);
    }

    /// <summary>
    /// The life is set while the manager is being configured, before the briefing applies it, and
    /// it must reach both the maximum and the current health.
    /// </summary>
    [Fact]
    public void Briefing_DailyMissionImposesItsLife()
    {
        using var s = new QuestScene(store => store.SetInt(SettingsKeys.DM_Progress, 1), configure: qm => qm.DailyMission[0].PlayerMaxLife = 250);
        Assert.Equal(250, s.Stats.maxHealth);
        Assert.Equal(250, s.Stats.health);
    }

    /// <summary>
    /// A stored 0 for Tutorial puts the tutorial panel in the place of the briefing.
    /// </summary>
    [Fact]
    public void Tutorial_ShowsInsteadOfTheQuest()
    {
        using var s = new QuestScene(store => store.SetInt(SettingsKeys.Tutorial, 0));
        Assert.True(s.QM.TutorialPnl!.ActiveSelf);
        Assert.False(s.QM.InstructionPanel!.ActiveSelf);
    }

    /// <summary>
    /// Of ten quests, index 7 still leads to the success panel, while 8 and 9 lead to the end
    /// panel.
    /// </summary>
    [Theory]
    [InlineData(10, 7, false)]
    [InlineData(10, 8, true)]   // n - 2 already ends the campaign
    [InlineData(10, 9, true)]
    public void Completion_EndPanelFromIndexNMinusTwo(int quests, int index, bool end)
    {
        using var s = new QuestScene(store => store.SetInt(SettingsKeys.CurrentLevel, index + 1), quests: quests);
        int before = s.Coins;
        s.PlayToCompletion();
        QuestManager qm = s.QM;
        // The index moves on in both cases, even when the campaign has ended.
        Assert.Equal(index + 1, qm.currentQuest);
        Assert.Equal(end, qm.QuestEndPanel!.ActiveSelf);
        Assert.Equal(!end, qm.SuccessPanel!.ActiveSelf);
        Assert.Equal(end, qm.GameEnd);
        if (end)
        {
            // The end pays a fixed 1000 and leaves CurrentQuest unstored. An ordinary quest pays
            // 100 to 299 and stores the next index.
            Assert.Equal(1000, qm.currentScore);
            Assert.False(s.World.Settings.HasKey("CurrentQuest"));
        }
        else
        {
            Assert.InRange(qm.currentScore, 100, 299);
            Assert.Equal(index + 1, s.World.Settings.GetInt(SettingsKeys.CurrentQuest, -1));
        }
        Assert.Equal(before + qm.currentScore, s.Coins);
        Assert.Equal(qm.currentScore.ToString(System.Globalization.CultureInfo.InvariantCulture), qm.scoreOnSuccess!.Text);
        // The event carries index + 1, the value that currentQuest has by then.
        Assert.Equal((true, "Level: " + (index + 1), qm.currentScore), qm.LastLevelEvent);
    }

    /// <summary>
    /// Finishing mission 2 stores 3 as the next one and sets DM_Progress to 2, the state in which
    /// Mode_FollowsDailyMissionProgress expects the campaign again.
    /// </summary>
    [Fact]
    public void Completion_DailyMissionTwoStoresTheNextAndPaysItsReward()
    {
        using var s = new QuestScene(store =>
        {
            store.SetInt(SettingsKeys.DM_Progress, 1);
            store.SetInt(SettingsKeys.Current_DM, 2);
        });
        int before = s.Coins;
        s.PlayToCompletion();
        Assert.Equal(3, s.World.Settings.GetInt(SettingsKeys.Current_DM, -1));
        Assert.Equal(2, s.World.Settings.GetInt(SettingsKeys.DM_Progress, -1));
        Assert.Equal(300, s.QM.currentScore);
        Assert.Equal(before + 300, s.Coins);
        Assert.True(s.QM.SuccessPanel!.ActiveSelf);
    }

    /// <summary>
    /// The kill already meets the objective, and the extra check meets it again while the sequence
    /// runs. A second completion would move currentQuest to 2 and pay twice.
    /// </summary>
    [Fact]
    public void Completion_RunsOnceWhenTheTestPassesTwice()
    {
        using var s = new QuestScene();
        int before = s.Coins;
        s.QM.StartGame();
        s.Kill("Lion");
        s.QM.CheckQuestProgress();
        s.Seconds(3f);
        Assert.Equal(1, s.QM.currentQuest);
        Assert.Equal(before + s.QM.currentScore, s.Coins);
        Assert.True(s.QM.isCompleted);
    }

    /// <summary>
    /// Adds up the time since the kill: at 0.52 s the cameras have switched, at 1.82 s the success
    /// panel is still hidden, and at 2.08 s it is up.
    /// </summary>
    [Fact]
    public void Completion_SequenceTiming()
    {
        using var s = new QuestScene();
        s.QM.StartGame();
        s.Kill("Lion");
        Assert.False(s.QM.GameBtns!.ActiveSelf);
        Assert.Equal("Untagged", s.Player.Tag);
        s.Seconds(0.52f);
        Assert.False(s.MainCam.ActiveSelf);
        Assert.True(s.OtherCam.ActiveSelf);
        Assert.False(s.QM.SuccessPanel!.ActiveSelf);
        s.Seconds(1.3f);
        Assert.False(s.QM.SuccessPanel.ActiveSelf);
        s.Seconds(0.26f);
        Assert.True(s.QM.SuccessPanel.ActiveSelf);
        Assert.False(s.QM.Quest[0].Quest!.ActiveSelf);
    }

    /// <summary>
    /// QuestFail means something different on each call. The first offers a revive and pays
    /// nothing, the second counts as declining and pays the 321, and the third changes nothing.
    /// </summary>
    [Fact]
    public void Failure_DeclinedRevivePaysTheScoreOnce()
    {
        using var s = new QuestScene(store => store.SetInt(SettingsKeys.CurrentLevel, 2));
        s.QM.StartGame();
        s.QM.currentScore = 321;
        int before = s.Coins;

        s.QM.QuestFail();
        Assert.True(s.QM.RevivePanel!.ActiveSelf);
        Assert.False(s.Player.ActiveSelf);
        Assert.Equal(before, s.Coins);
        Assert.Equal((false, "Level: 1", 321), s.QM.LastLevelEvent);

        s.QM.QuestFail();
        Assert.False(s.QM.RevivePanel.ActiveSelf);
        Assert.True(s.QM.FailurePanel!.ActiveSelf);
        Assert.True(s.QM.Failed);
        Assert.Equal("321", s.QM.scoreOnFail!.Text);
        Assert.Equal(before + 321, s.Coins);

        s.QM.QuestFail();
        Assert.False(s.QM.RevivePanel.ActiveSelf);
        Assert.Equal(before + 321, s.Coins);

        // Objectives met after the failure must not complete the quest.
        s.QM.enemyDead = 5;
        s.QM.CheckQuestProgress();
        s.Frames(5);
        Assert.False(s.QM.isCompleted);
    }

    [Theory]
    [InlineData(0.1f)]  // the bar runs dry while the completion sequence plays
    [InlineData(3f)]    // or later, while the success panel waits
    public void Starving_AfterTheObjectivesAreMet_NeitherFailsNorPaysAgain(float starveAfter)
    {
        using var s = new QuestScene();
        int before = s.Coins;
        s.QM.StartGame();
        s.Kill("Lion");
        s.Seconds(starveAfter);
        // A value below zero makes the player starve at once, without waiting for the bar to run
        // down.
        s.Hunger.CurrentEatStatus = -30f;
        s.Seconds(4f);

        Assert.True(s.QM.SuccessPanel!.ActiveSelf);
        Assert.False(s.QM.RevivePanel!.ActiveSelf);
        Assert.False(s.QM.Failed);
        // A failure would have replaced this event, so it also shows that none was recorded later.
        Assert.True(s.QM.LastLevelEvent!.Value.Success);
        Assert.Equal(before + s.QM.currentScore, s.Coins);
    }

    /// <summary>
    /// Failing, reviving and then winning gives both events in one run. Quest index 1 appears as
    /// "Level: 1" in the failure and as "Level: 2" in the success.
    /// </summary>
    [Fact]
    public void Analytics_RecordsFailureWithTheIndexAndSuccessWithTheNumber()
    {
        using var s = new QuestScene(store => store.SetInt(SettingsKeys.CurrentLevel, 2));
        var sink = new MemoryAnalyticsSink();
        s.World.Analytics.AddSink(sink);
        s.QM.StartGame();
        s.QM.currentScore = 77;
        s.QM.QuestFail();
        s.QM.RevivePlayer(false);
        s.Kill("Lion");
        // Longer than the completion sequence, which takes about 2 s.
        s.Seconds(2.5f);
        Assert.Equal(2, sink.Events.Count);
        Assert.Equal((AnalyticsEventKind.LevelFailure, "Level: 1", 77), (sink.Events[0].Kind, sink.Events[0].Name, sink.Events[0].Score));
        Assert.Equal((AnalyticsEventKind.LevelSuccess, "Level: 2", s.QM.currentScore), (sink.Events[1].Kind, sink.Events[1].Name, sink.Events[1].Score));
    }

    /// <summary>
    /// The briefing looks its term up in the table, so the text has to be set while configuring,
    /// before the briefing is shown.
    /// </summary>
    [Fact]
    public void Briefing_ShowsTheLocalisedText()
    {
        using var s = new QuestScene(store => store.SetInt(SettingsKeys.CurrentLevel, 3), configure: qm => qm.World.Localization.SetText("English", "Level 2 Ins", "Eat three deer."));
        Assert.Equal("Eat three deer.", s.QM.InstructionalDiscription!.Text);
    }

    public static TheoryData<string, bool> Leaving => new()
    {
        { nameof(QuestManager.NextQuest), false },
        { nameof(QuestManager.RetryQuest), false },
        { nameof(QuestManager.GotoHome), false },
        { nameof(QuestManager.NextQuest), true },
        { nameof(QuestManager.RetryQuest), true },
        { nameof(QuestManager.GotoHome), true },
    };

    /// <summary>
    /// The buttons must write level, health, mana and both experience values before they change the
    /// scene. A daily mission must leave all five unstored.
    /// </summary>
    [Theory]
    [MemberData(nameof(Leaving))]
    public void Leaving_SavesTheFiveStatisticsOnlyInCampaignPlay(string button, bool daily)
    {
        using var s = new QuestScene(store => store.SetInt(SettingsKeys.DM_Progress, daily ? 1 : 0));
        s.Stats.level = 4;
        s.Stats.maxHealth = 96;
        s.Stats.maxMana = 59;
        s.Stats.exp = 12;
        s.Stats.maxExp = 81;
        string? savedAtSceneChange = null;
        // The ??= keeps the first scene load only, so the string holds what was stored at the
        // moment of leaving. A key that was never stored adds an empty part, hence the four bare
        // commas for a daily mission.
        s.World.SceneLoaded += _ => savedAtSceneChange ??= s.World.Settings.Describe("Level") + "," + s.World.Settings.Describe("HP") + "," +
            s.World.Settings.Describe("MP") + "," + s.World.Settings.Describe("Exp") + "," + s.World.Settings.Describe("MaxExp");

        // The button's name comes from the data, so the method has to stay public and free of
        // parameters.
        typeof(QuestManager).GetMethod(button)!.Invoke(s.QM, null);

        Assert.Equal(daily ? ",,,," : "4,96,59,12,81", savedAtSceneChange);
        string expected = button switch
        {
            nameof(QuestManager.NextQuest) => daily ? SceneNames.MainMenu : SceneNames.LevelSelection,
            nameof(QuestManager.GotoHome) => SceneNames.MainMenu,
            _ => QuestScene.SceneName,
        };
        Assert.Equal(expected, s.World.ActiveSceneName);
    }

    [Fact]
    public void ResetGame_StoresQuestZeroAndReloads()
    {
        using var s = new QuestScene(store => store.SetInt(SettingsKeys.CurrentQuest, 6));
        QuestManager first = s.QM;
        s.QM.ResetGame();
        Assert.Equal(0, s.World.Settings.GetInt(SettingsKeys.CurrentQuest, -1));
        Assert.Equal(QuestScene.SceneName, s.World.ActiveSceneName);
        // The scene has the same name before and after, so only a new manager shows that it was
        // really loaded again.
        Assert.NotSame(first, QuestManager.ins);
    }

    [Fact]
    public void TestStart_StoresTheTestLevelAndQuest()
    {
        using var s = new QuestScene(configure: qm =>
        {
            qm.Test = true;
            qm.ForTestLevel = 7;
            qm.ForTestQuest = 4;
        });
        Assert.Equal(7, s.World.Settings.GetInt(SettingsKeys.Level, 0));
        Assert.Equal(4, s.World.Settings.GetInt(SettingsKeys.CurrentQuest, 0));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, s.World.Settings.GetInt(SettingsKeys.Exp, -1));
        Assert.Equal(7, s.QM.PlayerLevel);
    }

    /// <summary>
    /// The statics are first shown to be set, so that finding them null afterwards means something.
    /// Assert.Null looks at the reference itself, so a static that still held a destroyed component
    /// would fail.
    /// </summary>
    [Fact]
    public void SceneChange_LeavesNoStaticInstanceOnTheRemovedScene()
    {
        using var s = new QuestScene();
        s.Player.AddComponent<SoundManager>();
        s.Frames(2);
        Assert.Same(s.Feeding, GamePlay.ins);
        Assert.Same(s.Hunger, PlayerStatus.ins);
        Assert.Same(s.Player.GetComponent<AttackTriggerC>(), AttackTriggerC.ins);
        Assert.NotNull(SoundManager.ins);

        s.World.LoadScene("Empty");
        s.Frames(1);

        Assert.Null(QuestManager.ins);
        Assert.Null(GamePlay.ins);
        Assert.Null(PlayerStatus.ins);
        Assert.Null(AttackTriggerC.ins);
        Assert.Null(SoundManager.ins);
    }
}
