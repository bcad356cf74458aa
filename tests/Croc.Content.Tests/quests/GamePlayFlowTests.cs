/*
 * Plays quests in the gameplay scene and checks the panels, rewards and stored progress from the
 * briefing to the way out. Start stores a level and loads the scene directly, while the tests that
 * begin in a menu build their own world. Pilot.Play steers the crocodile to a target until an end
 * condition holds or a limit runs out. QuestManager.ins shows the live quest, and World.Settings
 * holds what must survive a change of scene.
 */
using Croc.Content;
using Croc.Content.Creatures;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Rendering;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Content.Tests;

/// <summary>The gameplay scene played headless by the pilot: briefing, play, completion, success or the campaign's end, next.</summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class GamePlayFlowTests
{
    /// <summary>
    /// Levels count from 1 and quests from 0: Start(21) plays the quest at index 20. Both level
    /// settings are written before the scene loads, so that it starts on the wanted quest.
    /// </summary>
    private static TestWorld Start(int level, bool tutorialDone = true)
    {
        var t = new TestWorld();
        // When tutorialDone is false the flag stays unset, and the scene opens with the tutorial
        // instead of the briefing.
        if (tutorialDone) t.World.Settings.SetInt(SettingsKeys.Tutorial, 1);
        t.World.Settings.SetInt(SettingsKeys.CurrentLevel, level);
        t.World.Settings.SetInt(SettingsKeys.Complete, level);
        GameContent.Register(t.World);
        t.World.LoadScene(GamePlayScene.Name);
        t.Frame();
        return t;
    }

    /// <summary>
    /// Checks that the button is shown and interactable before pressing it, so a panel that did not
    /// open is reported by its path.
    /// </summary>
    private static void Click(World w, string path)
    {
        GameObject? g = w.Find(path);
        Assert.True(g != null, $"no shown object '{path}'");
        Button? b = g!.GetComponent<Button>();
        Assert.NotNull(b);
        Assert.True(b!.Interactable, $"'{path}' is not interactable");
        b.Click();
    }

    [Fact]
    public void Quest_PlaysFromTheLevelSelectionThroughSuccessAndBack()
    {
        using var t = new TestWorld();
        World w = t.World;
        w.Settings.SetInt(SettingsKeys.Tutorial, 1);
        GameContent.Register(w);
        w.LoadScene(SceneNames.LevelSelection);
        t.Frame();
        Click(w, "LevelSelection/Levels/Content/Pictures/1");
        t.Frame();
        // Choosing a level leads to the loading scene first; gameplay follows only after more
        // frames have run.
        Assert.Equal(SceneNames.Loading, w.ActiveSceneName);
        Assert.True(t.Host.RunUntil(() => w.ActiveSceneName == GamePlayScene.Name, 100));

        QuestManager qm = QuestManager.ins!;
        Assert.True(qm.InstructionPanel!.ActiveSelf);
        Assert.Equal("Wolves raid the river bank. Drive off two of them.", qm.InstructionalDiscription!.Text);
        // Read before the quest is played, because the reward is checked as a difference: with 100
        // coins and a score of 50 the wallet must end at 150.
        int coins = new CoinWallet(w.Settings).get();

        Click(w, "PopUpCanvas/Briefing/Ok");
        Assert.True(qm.OkPressed);
        Assert.True(qm.TargetPnl!.ActiveSelf);
        Assert.Equal("0 - 2", qm.TargetText!.Text);
        var pilot = new Pilot(t);
        // The target is passed as a function, so the pilot can ask again as wolves move or fall.
        // It gives null when no wolf is left.
        Assert.True(pilot.Play(() => pilot.Nearest(Tags.Enemy, "Wolf")?.Transform.Position, () => qm.SuccessPanel!.ActiveSelf, 6000, bite: true), "the quest was not completed");
        Assert.Equal(2, qm.enemyDead);
        Assert.Equal(coins + qm.currentScore, new CoinWallet(w.Settings).get());
        // Quest 0 was just played, so the stored quest must now be 1; -1 would mean that nothing
        // was stored.
        Assert.Equal(1, w.Settings.GetInt(SettingsKeys.CurrentQuest, -1));
        t.Seconds(0.6f);   // the panel's opening lets the next button work

        Click(w, "PopUpCanvas/Success/Next");
        t.Frame();
        Assert.Equal(SceneNames.LevelSelection, w.ActiveSceneName);
        // A campaign quest saves the crocodile's statistics on the way out. The daily mission test
        // checks the opposite with HP.
        foreach (string key in new[] { "Level", "HP", "MP", "Exp", "MaxExp" }) Assert.True(w.Settings.HasKey(key), key);
        Assert.Equal(75, w.Settings.GetInt(SettingsKeys.HP, 0));
        // Both lists count from 0: Levels[1] is the second level, now open, and Stars[0] belongs
        // to the level just finished.
        Assert.True(LevelManger.ins!.Levels[1]);
        Assert.Equal(3, LevelManger.ins.Stars[0]);
    }

    [Fact]
    public void CutScene_BeforeTheTrailQuest_TypesItsLineAndSkipsToTheBriefing()
    {
        using TestWorld t = Start(2);
        World w = t.World;
        QuestManager qm = QuestManager.ins!;
        Assert.True(qm.CutScenePlaying);
        Assert.True(qm.dialogPnl!.ActiveSelf);
        // The speaker is a villager standing idle on the ground: a skinned body, no brain, no capsule.
        GameObject scene = qm.CutScenes.Find(c => c.CutScene!.ActiveSelf)!.CutScene!;
        // The name is searched only under the cut scene that is active, so a speaker of another
        // scene cannot be picked up by mistake.
        GameObject elder = scene.Transform.Find("Elder")!.GameObject;
        Assert.NotNull(elder.GetComponentInChildren<MeshRenderer>()!.Skin);
        Assert.True(elder.GetComponent<ClipAnimation>()!.IsPlaying(CreatureModels.Idle));
        Assert.Null(elder.GetComponent<AIsetC>());
        Assert.Null(elder.GetComponent<PatrollingAiC>());
        Transform feet = elder.Transform.FindDeep("Model")!;
        Assert.InRange(feet.Position.Y - scene.Transform.Position.Y, -0.3f, 0.3f);
        // The villager's root sits about a metre above its feet, so the ground check above uses
        // the Model child and not the root.
        Assert.InRange(elder.Transform.Position.Y - feet.Position.Y, 0.8f, 1.1f);
        Click(w, "PopUpCanvas/Dialogue/Skip");
        // No frame runs after the click: Skip itself must complete the typed line and open the
        // briefing.
        Assert.Equal(w.Localization.Get("CS_Ins_0"), qm.dialogueText!.Text);
        Assert.True(qm.InstructionPanel!.ActiveSelf);
    }

    [Fact]
    public void Cursor_IsFreeForTheBriefing_AndCapturedForPlay()
    {
        using TestWorld t = Start(1);
        World w = t.World;
        var locks = new List<LockMouseC>();
        w.FindObjectsOfType(locks);
        Assert.Single(locks);
        Assert.True(QuestManager.ins!.InstructionPanel!.ActiveSelf);
        Assert.False(w.Input.CursorLocked);   // the lock asked for at the start does not hold the briefing's pointer
        Assert.True(w.Input.CursorVisible);
        Click(w, "PopUpCanvas/Briefing/Ok");
        // The capture is checked after two frames rather than straight after the click.
        t.Frames(2);
        Assert.True(w.Input.CursorLocked);
        Assert.False(w.Input.CursorVisible);
    }

    [Fact]
    public void CampaignEnd_ComesAfterTheQuestBeforeTheLast_CaughtBeetlesCounting()
    {
        // Quest 20 of 22: the insect quest, whose nest's beetles can be caught; its success ends the campaign.
        using TestWorld t = Start(21);
        World w = t.World;
        QuestManager qm = QuestManager.ins!;
        Click(w, "PopUpCanvas/Briefing/Ok");
        var pilot = new Pilot(t);
        // When no beetle is in reach of the search, the pilot gets a point 20 units along Z from
        // the quest's object, so it always has somewhere to go.
        Assert.True(pilot.Play(() => pilot.Nearest(Tags.CheckPoint, "Catch")?.Transform.Position ?? qm.Quest[20].Quest!.Transform.Position + new System.Numerics.Vector3(0f, 0f, 20f),
            () => qm.QuestEndPanel!.ActiveSelf, 6000), $"caught {qm.checkPoints}");
        Assert.InRange(qm.checkPoints, 5, 8); // a beetle may still be caught while the completion sequence runs
        // The campaign's end panel takes the place of the success panel; the two must not both be
        // open.
        Assert.False(qm.SuccessPanel!.ActiveSelf);
        Assert.True(qm.GameEnd);
        Assert.False(w.Settings.HasKey("CurrentQuest"));
        Click(w, "PopUpCanvas/CampaignEnd/Home");
        t.Frame();
        Assert.Equal(SceneNames.MainMenu, w.ActiveSceneName);
    }

    [Fact]
    public void DailyMission_FromTheMenuBackToTheMenuWithoutSavingStatistics()
    {
        using var t = new TestWorld();
        World w = t.World;
        w.Settings.SetInt(SettingsKeys.Tutorial, 1);
        w.Settings.SetInt(SettingsKeys.Current_DM, 7);   // past the rotation: folded to the first mission
        GameContent.Register(w);
        w.LoadScene(SceneNames.MainMenu);
        Click(w, "MainMenu/Screens/MainPanel/Buttons/DailyMission");
        Assert.Equal(0, w.Settings.GetInt(SettingsKeys.Current_DM, -1));
        // The progress value is 1 while the mission is under way and becomes 2 on success, when
        // Current_DM also moves from 0 to 1.
        Assert.Equal(1, w.Settings.GetInt(SettingsKeys.DM_Progress, -1));
        Assert.True(t.Host.RunUntil(() => w.ActiveSceneName == GamePlayScene.Name, 100));

        QuestManager qm = QuestManager.ins!;
        Assert.True(qm.isInDailyMission);
        Assert.Equal("Daily mission: drive off two wolves.", qm.InstructionalDiscription!.Text);
        Click(w, "PopUpCanvas/Briefing/Ok");
        Assert.Equal("Drive off two wolves.", qm.QuestDiscription!.Text);
        Assert.Equal(250, qm.Player[0]!.GetComponent<StatusC>()!.maxHealth);
        var pilot = new Pilot(t);
        Assert.True(pilot.Play(() => pilot.Nearest(Tags.Enemy, "Wolf")?.Transform.Position, () => qm.SuccessPanel!.ActiveSelf, 6000, bite: true), "the mission was not completed");
        Assert.Equal(2, w.Settings.GetInt(SettingsKeys.DM_Progress, -1));
        Assert.Equal(1, w.Settings.GetInt(SettingsKeys.Current_DM, -1));
        t.Seconds(0.6f);
        Click(w, "PopUpCanvas/Success/Next");
        t.Frame();
        Assert.Equal(SceneNames.MainMenu, w.ActiveSceneName);
        // The world started without a stored HP, so finding the key here would mean the mission
        // had written its own statistics over the campaign's.
        Assert.False(w.Settings.HasKey("HP"));
    }

    [Fact]
    public void Tutorial_ShowsFirstAndLeadsToTheBriefing()
    {
        using TestWorld t = Start(1, tutorialDone: false);
        Click(t.World, "PopUpCanvas/Tutorial/Skip");
        t.Frame();
        Assert.Equal(SceneNames.Loading, t.World.ActiveSceneName);
        // The loading scene runs on time, and a little over a second is enough to bring gameplay
        // back, now with the briefing.
        t.Seconds(1.1f);
        Assert.Equal(GamePlayScene.Name, t.World.ActiveSceneName);
        Assert.True(QuestManager.ins!.InstructionPanel!.ActiveSelf);
    }

    [Fact]
    public void Pause_StopsTheWorldUntilResumed()
    {
        using TestWorld t = Start(1);
        Click(t.World, "PopUpCanvas/Briefing/Ok");
        Click(t.World, "MainCanvas/PauseBtn");
        // Frames still run while the time scale is 0, which is what lets the Resume button be
        // used.
        t.Frames(3);
        Assert.Equal(0f, t.World.Clock.TimeScale);
        Click(t.World, "PopUpCanvas/Pause/Resume");
        Assert.Equal(1f, t.World.Clock.TimeScale);
    }

    /// <summary>
    /// The rows at 999 and 1000 stand on either side of the price: one coin short is refused, and
    /// the exact amount is enough.
    /// </summary>
    [Theory]
    [InlineData(200, false, "You have 200 coins: coming back with coins takes 1000.")]
    [InlineData(999, false, "You have 999 coins: coming back with coins takes 1000.")]
    [InlineData(1000, true, "Come back with most of your health, or with less after a video.")]
    [InlineData(4000, true, "Come back with most of your health, or with less after a video.")]
    public void ReviveOffer_TheCoinButtonWorksOnlyWhenTheBalanceCoversIt(int balance, bool offered, string note)
    {
        using TestWorld t = Start(1);
        Click(t.World, "PopUpCanvas/Briefing/Ok");
        // The balance is set just before the quest fails, so nothing earned earlier can shift it
        // and the revive panel opens with this amount.
        t.World.Settings.SetInt(SettingsKeys.Coins, balance);
        QuestManager.ins!.QuestFail();
        t.Frame();

        Button coins = t.World.Find("PopUpCanvas/Revive/Coins")!.GetComponent<Button>()!;
        Assert.Equal(offered, coins.Interactable);
        Assert.Equal(note, t.World.Find("PopUpCanvas/Revive/Note")!.GetComponent<Label>()!.Text);
        // Pressed directly and not through the Click helper, which would fail on a disabled
        // button. Here a disabled button must be pressed, to show that it does nothing.
        coins.Click();
        Assert.Equal(!offered, QuestManager.ins.RevivePanel!.ActiveSelf);
        // A balance of 1000 ends at 0 and 4000 at 3000, while 200 and 999 stay as they were.
        Assert.Equal(offered ? balance - QuestManager.ReviveCost : balance, new CoinWallet(t.World.Settings).get());
    }
}
