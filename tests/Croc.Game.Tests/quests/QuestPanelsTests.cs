/*
 * Checks the panels and buttons around a quest: revival, rewarded videos, the care screen,
 * companion and attack buttons, pausing and the start of play. Dead supplies the common starting
 * point for most revival tests, a failed quest with a dead player, and each test then revives by
 * one route. Video rewards take two steps: WatchVideoForReviveAndReward selects the reward, and
 * the completion callback grants it. Messages and button unlocks that depend on game time are
 * observed by advancing the scene's clock.
 */
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Game.Tests;

/// <summary>
/// The video tests go through static members of AdsSequence, which outlive a single scene. Sharing
/// the collection with QuestObjectivesTests keeps the two classes from running in parallel over
/// such state.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class QuestPanelsTests
{
    /// <summary>
    /// Vital values are zeroed and dead is set before QuestFail, so the quest fails with the player
    /// already dead. Hunger is left at 3 so that its return to 30 is visible. The scene is returned
    /// undisposed, and the caller must dispose it.
    /// </summary>
    private static QuestScene Dead(int coins = 200)
    {
        var s = new QuestScene(store => store.SetInt(SettingsKeys.Coins, coins));
        s.QM.StartGame();
        s.Stats.health = 0;
        s.Stats.mana = 0;
        s.Stats.dead = true;
        s.Hunger.CurrentEatStatus = 3;
        s.QM.QuestFail();
        return s;
    }

    /// <summary>
    /// The free revival gives 30 health and 20 mana and leaves the coins alone. The paid one costs
    /// 1000 and gives 52 and 35; the last row has exactly 1000 coins, which is enough and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(false, 5000, 30, 20, 5000)]
    [InlineData(true, 5000, 52, 35, 4000)]
    [InlineData(true, 1000, 52, 35, 0)]
    public void Revive_GivesBackAShareOfTheMaximums(bool forCoins, int coins, int health, int mana, int coinsAfter)
    {
        using QuestScene s = Dead(coins);
        s.QM.RevivePlayer(forCoins);
        Assert.Equal(health, s.Stats.health);
        Assert.Equal(mana, s.Stats.mana);
        Assert.False(s.Stats.dead);
        Assert.True(s.Player.ActiveSelf);
        Assert.Equal("Player", s.Player.Tag);
        Assert.False(s.QM.RevivePanel!.ActiveSelf);
        Assert.True(s.QM.GameBtns!.ActiveSelf);
        Assert.Equal(30f, s.Hunger.CurrentEatStatus);
        Assert.Equal(coinsAfter, s.Coins);
        Assert.False(s.QM.Failed);
    }

    [Theory]
    [InlineData(StatusC.StunId)]
    [InlineData(StatusC.WebbedId)]
    [InlineData(StatusC.IcedId)]
    public void Revive_FreesACrocodileThatDiedHeldByAState(int state)
    {
        // Dead cannot be used here, because the state has to take hold while the crocodile is
        // still alive.
        var s = new QuestScene(store => store.SetInt(SettingsKeys.Coins, 200));
        using (s)
        {
            s.QM.StartGame();
            // Five seconds is far longer than the one second that passes after the revival, so the
            // release cannot be mistaken for the state simply running out.
            s.Stats.ApplyAbnormalStat(state, 5f);
            s.Frames(2);
            Assert.True(s.Stats.freeze);
            // Death deactivates the crocodile, which stops the state's routine where it waits.
            s.Stats.health = 0;
            s.Stats.dead = true;
            s.QM.QuestFail();
            s.QM.RevivePlayer(false);
            s.Seconds(1f);
            Assert.False(s.Stats.freeze);
            Assert.False(s.Stats.stun || s.Stats.web || s.Stats.iced);
            // A state can hold it again afterwards.
            s.Stats.ApplyAbnormalStat(StatusC.StunId, 1f);
            s.Frames(2);
            Assert.True(s.Stats.stun);
        }
    }

    [Fact]
    public void Revive_SetsTheReviveTrigger()
    {
        using QuestScene s = Dead();
        var controller = new AnimatorController("Croc");
        controller.AddParameter("Revive", AnimatorParameterType.Trigger);
        controller.AddLayer("Base");
        // The animator sits on a child of the player, so the revival has to look below the player
        // object to find it. No frame runs before the check, so the trigger is read just as it was
        // set.
        Animator animator = s.World.Create("Model", s.Player.Transform).AddComponent<Animator>();
        animator.Controller = controller;
        s.QM.RevivePlayer(false);
        Assert.True(animator.GetBool("Revive"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Revive_ProtectsForAFewSeconds_SoAFireItFellInCannotKillItAgain(bool forCoins)
    {
        using QuestScene s = Dead(5000);
        // With all elements normal, the fire's 35 damage arrives unscaled, which the exact sum at
        // the end relies on.
        s.Stats.elementEffective = elem.AllNormal();
        var fire = s.World.Create("Fire").AddComponent(new DamageAreaC { damage = 35 });
        s.QM.RevivePlayer(forCoins);
        int health = s.Stats.health;
        fire.Hit(s.Player);   // the body comes back where it fell: in the flames
        // The second hit lands half a second before the protection ends. The further second below
        // moves the clock to half a second after it.
        s.Seconds(ReviveGrace.Seconds - 0.5f);
        fire.Hit(s.Player);
        Assert.Equal(health, s.Stats.health);
        Assert.False(s.Stats.dead);

        s.Seconds(1f);
        Assert.False(s.Stats.immortal);
        fire.Hit(s.Player);
        // Health cannot go below zero: the free revival's 30 would become -5 and is held at 0,
        // while the paid revival's 52 drops to 17.
        Assert.Equal(Math.Max(0, health - 35), s.Stats.health);
    }

    /// <summary>
    /// One coin short of the 1000 price, the request must be refused as a whole: nothing is charged
    /// or healed, the player stays inactive and the panel stays open for another choice.
    /// </summary>
    [Fact]
    public void Revive_ForCoinsWith999ChangesNothing()
    {
        using QuestScene s = Dead(999);
        s.QM.RevivePlayer(true);
        Assert.Equal(999, s.Coins);
        Assert.Equal(0, s.Stats.health);
        Assert.True(s.QM.RevivePanel!.ActiveSelf);
        Assert.False(s.Player.ActiveSelf);
        Assert.Equal(999, s.QM.TotalScore);
    }

    [Fact]
    public void Revive_AfterAVideoThenTheQuestCanStillComplete()
    {
        using QuestScene s = Dead();
        s.World.Create("Ads").AddComponent<AdsSequence>();
        // Kind 1 asks for a revival. The request alone only raises the counter; the player is
        // revived when the completion callback runs, with the same 30 health as the free route.
        s.QM.WatchVideoForReviveAndReward(1);
        Assert.Equal(1, AdsSequence.instance!.rewardedRequests);
        AdsSequence.onRewardedVideoAdCompleted();
        Assert.Equal(30, s.Stats.health);
        s.Kill("Lion");
        Assert.True(s.QM.isCompleted);
    }

    [Fact]
    public void DoubleReward_PaysTheScoreAgainOnce()
    {
        using var s = new QuestScene(store =>
        {
            store.SetInt(SettingsKeys.DM_Progress, 1);
            store.SetInt(SettingsKeys.Current_DM, 3);
        });
        int before = s.Coins;
        s.PlayToCompletion();
        // Completing the quest pays 400. The video pays the same 400 again, so the coins rise by
        // 800 in total and the label shows the combined sum.
        Assert.Equal(before + 400, s.Coins);

        s.QM.WatchVideoForReviveAndReward(2);
        AdsSequence.onRewardedVideoAdCompleted();
        Assert.Equal(before + 800, s.Coins);
        Assert.Equal("800", s.QM.scoreOnSuccess!.Text);
        // The button is both hidden and disabled after paying, which is what keeps the reward from
        // being claimed a second time.
        Assert.False(s.QM.DblRwrd!.GameObject.ActiveSelf);
        Assert.False(s.QM.DblRwrd.IsActiveAndEnabled);
    }

    [Fact]
    public void Video_ForAttackChargesAddsThreeToTheEmptyStock()
    {
        using var s = new QuestScene(store => store.SetInt("AttackCount1", 0));
        s.QM.StartGame();
        // The stock for attack 1 was stored as 0, so using it opens the video offer instead of
        // attacking. Kind 3 then adds three charges, and both the setting and the label must show
        // 0 + 3 = 3.
        s.QM.MagicAttack(1);
        Assert.True(s.QM.AtkWatchVideoPnl!.ActiveSelf);
        Assert.False(s.QM.GameBtns!.ActiveSelf);
        s.QM.WatchVideoForReviveAndReward(3);
        s.QM.videoWatched();
        Assert.Equal(3, s.World.Settings.GetInt("AttackCount1", -1));
        Assert.Equal("3", s.QM.AttacksLeft[1]!.Text);
        Assert.True(s.QM.GameBtns.ActiveSelf);
    }

    /// <summary>
    /// The index decides between three outcomes: a message with a number (3 and 10), the care
    /// screen opening (5 and 15), or neither, with the button locked (20).
    /// </summary>
    [Theory]
    [InlineData(3, "12", false, true)]
    [InlineData(10, "25", false, true)]
    [InlineData(5, "", true, true)]
    [InlineData(15, "", true, true)]
    [InlineData(20, "", false, false)]
    public void CareButton_ByQuestIndex(int quest, string message, bool opens, bool interactable)
    {
        // The stored level is one above the list index, so index 3 is stored as 4. Twenty-two
        // quests are created so that index 20 exists.
        using var s = new QuestScene(store => store.SetInt(SettingsKeys.CurrentLevel, quest + 1), quests: 22);
        s.QM.StartGame();
        s.QM.OpenCloseCare(true);
        GameObject slot = s.QM.CareBtn!.Transform.GetChild(0).GameObject;
        Assert.Equal(message.Length > 0, slot.ActiveSelf);
        if (message.Length > 0) Assert.Equal(message, slot.Transform.GetChild(0).GameObject.GetComponent<Label>()!.Text);
        Assert.Equal(opens, s.QM.CareSystem!.ActiveSelf);
        Assert.Equal(opens, s.QM.careCanvas!.ActiveSelf);
        Assert.Equal(!opens, s.Player.ActiveSelf);
        Assert.Equal(!opens, s.QM.MainCanvas!.ActiveSelf);
        Assert.Equal(interactable, s.QM.CareBtn.Interactable);
        s.Seconds(1.6f);
        Assert.False(slot.ActiveSelf);

        // Closing also runs in the rows where the screen never opened, and must then leave the
        // player and main camera active all the same.
        s.QM.OpenCloseCare(false);
        Assert.False(s.QM.CareSystem.ActiveSelf);
        Assert.True(s.Player.ActiveSelf);
        Assert.True(s.MainCam.ActiveSelf);
    }

    [Fact]
    public void Completion_ClosesAnOpenCareScreen()
    {
        // Level 6 is index 5, one of the indexes for which the care screen opens.
        using var s = new QuestScene(store => store.SetInt(SettingsKeys.CurrentLevel, 6), quests: 10);
        s.QM.StartGame();
        s.QM.OpenCloseCare(true);
        // The kill arrives while the care screen has the player deactivated. Completion must bring
        // the player back before the success panel takes over, which is checked after 2.1 seconds.
        s.Kill("Lion");
        s.Seconds(2.1f);
        Assert.False(s.QM.CareSystem!.ActiveSelf);
        Assert.True(s.Player.ActiveSelf);
        Assert.True(s.QM.SuccessPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(nameof(QuestManager.CallyourClan), QuestManager.ClanLockedTerm)]
    [InlineData(nameof(QuestManager.CallyourPet), QuestManager.PetLockedTerm)]
    public void ClanAndPet_OtherCharactersGetAMessage(string button, string term)
    {
        using var s = new QuestScene(configure: qm =>
        {
            qm.Player.Add(qm.World.Create("Lizard"));
            qm.C_Player = 1;
        });
        // The method is invoked by name so that one theory covers both buttons; nameof in the rows
        // makes a rename show up when compiling.
        typeof(QuestManager).GetMethod(button)!.Invoke(s.QM, null);
        Button b = button == nameof(QuestManager.CallyourClan) ? s.QM.ClanBtn! : s.QM.PetBtn!;
        // Here the label sits on the slot itself, whereas the care button keeps its label one
        // level further down.
        GameObject slot = b.Transform.GetChild(0).GameObject;
        Assert.True(slot.ActiveSelf);
        Assert.Equal(term, slot.GetComponent<Label>()!.Term);
        s.Seconds(1.6f);
        Assert.False(slot.ActiveSelf);
    }

    [Fact]
    public void ClanAndPet_LockWhenPresent()
    {
        using var s = new QuestScene(configure: qm =>
        {
            qm.companions.Add(qm.World.Create("Clan"));
            qm.Pet = qm.World.Create("Pet");
        });
        s.QM.StartGame();
        s.QM.CallyourClan();
        s.QM.CallyourPet();
        Assert.False(s.QM.ClanBtn!.Interactable);
        Assert.False(s.QM.PetBtn!.Interactable);
    }

    [Fact]
    public void MagicAttack_OtherCharacterHasNoPower()
    {
        using var s = new QuestScene(configure: qm =>
        {
            qm.Player.Add(qm.World.Create("Lizard"));
            // C_Player selects the second character in the list, which has no magic attack. Attack
            // 1 belongs to the energy ball button, so the message appears there and the fireball
            // button's slot stays hidden.
            qm.C_Player = 1;
        });
        s.QM.MagicAttack(1);
        GameObject slot = s.QM.EnergyBallAttackBtn!.Transform.GetChild(0).GameObject;
        Assert.Equal(QuestManager.NoPowerTerm, slot.GetComponent<Label>()!.Term);
        Assert.False(s.QM.FireBallAttackBtn!.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void Pause_StopsTimeAndResumeRestoresIt()
    {
        using var s = new QuestScene();
        s.QM.StartGame();
        s.Frames(1); // the scene's components have started (the feeding component sets normal speed then)
        s.QM.resumeBtn!.Interactable = false;
        s.QM.Pause();
        Assert.Equal(0f, s.World.Clock.TimeScale);
        Assert.True(s.QM.pausePanel!.ActiveSelf);
        Assert.False(s.QM.pauseBtn!.Interactable);
        s.QM.waitForAnimation(0.5f);
        s.Frames(60);
        Assert.False(s.QM.resumeBtn.Interactable);   // game time stands still
        // A wait of zero needs no game time to pass, so it ends even with the time scale at 0. The
        // earlier wait of 0.5 could not finish in 60 frames.
        s.QM.waitForAnimation(0f);
        s.Frames(2);
        Assert.True(s.QM.resumeBtn.Interactable);
        s.QM.Resume();
        Assert.Equal(1f, s.World.Clock.TimeScale);
        Assert.True(s.QM.GameBtns!.ActiveSelf);
        Assert.True(s.QM.pauseBtn.Interactable);
        Assert.False(s.QM.pausePanel.ActiveSelf);
    }

    [Fact]
    public void WaitForAnimation_EnablesTheNextButtonOnSuccess()
    {
        using var s = new QuestScene();
        s.QM.nextLevelBtn!.Interactable = false;
        s.PlayToCompletion();
        // After completion the same call unlocks nextLevelBtn, where during a pause it unlocks
        // resumeBtn. The checks at 0.4 and 0.6 seconds sit on either side of the 0.5 second wait.
        s.QM.waitForAnimation(0.5f);
        s.Seconds(0.4f);
        Assert.False(s.QM.nextLevelBtn.Interactable);
        s.Seconds(0.2f);
        Assert.True(s.QM.nextLevelBtn.Interactable);
    }

    [Fact]
    public void PanelAnimationEvent_ShowingItsPanelEndsThePanelsAnimation()
    {
        // The component is attached to the pause panel itself, so showing the panel through Pause
        // is enough to unlock resumeBtn. The test never calls waitForAnimation, and zero seconds
        // lets the wait end while time is stopped.
        using var s = new QuestScene(configure: static qm => qm.pausePanel!.AddComponent(new PanelAnimationEvent { quest = qm, seconds = 0f }));
        s.QM.StartGame();
        s.Frames(1);
        s.QM.resumeBtn!.Interactable = false;
        s.QM.Pause();
        s.Frames(2);
        Assert.True(s.QM.resumeBtn.Interactable);
    }

    [Fact]
    public void BeginPlay_StartsPlayWithTheFirstFrame()
    {
        // StartGame is deliberately not called: OkPressed is still false after construction, so
        // its change within one frame comes from the attached component.
        using var s = new QuestScene(configure: static qm => qm.GameObject.AddComponent<BeginPlay>().quest = qm);
        Assert.False(s.QM.OkPressed);
        s.Frames(1);
        Assert.True(s.QM.OkPressed);
    }
}
