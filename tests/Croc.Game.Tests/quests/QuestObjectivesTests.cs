/*
 * Plays single quests inside a QuestScene, which bundles a QuestManager (QM), the player, the
 * settings store and a controllable clock. The store and configure callbacks shape the quest
 * before a test acts; StartGame then opens play, and kills, checkpoint contacts or direct
 * CheckQuestProgress calls move the counters that decide completion. Around that core, the tests
 * check what suspending play does to companions and enemies, how stored hat and skin choices are
 * applied, and which side effects a contact leaves behind. Effects that end after a delay are
 * observed by advancing the clock with Seconds.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;
using Croc.Platform.Services;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Game.Tests;

/// <summary>
/// QuestPanelsTests names the same xUnit collection, so the two classes do not run in parallel with
/// each other and cannot disturb one another's static game state.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class QuestObjectivesTests
{
    [Fact]
    public void Counter_ShowsKillsAndCompletesOnTheFifth()
    {
        // The whole record is replaced, with only Quest carried over, so every requirement not
        // named here falls back to its default and five Lion kills are all that is asked.
        using var s = new QuestScene(configure: qm => qm.Quest[0] = new QuestReqs { Quest = qm.Quest[0].Quest, TargetName = "Lion", EnemyKillInLevel = 5 });
        s.QM.StartGame();
        Assert.Equal("0 - 5", s.QM.TargetText!.Text);
        Assert.Equal("Lion", s.QM.TargetPnl!.Transform.GetChild(0).GameObject.GetComponent<Label>()!.Text);
        for (int i = 0; i < 3; i++) s.Kill("Lion");
        Assert.Equal("3 - 5", s.QM.TargetText.Text);
        s.Kill("Lion");
        Assert.False(s.QM.isCompleted);
        // The fifth kill uses a decorated object name. It must still count, so a target cannot be
        // matched by plain equality with "Lion".
        s.Kill("Lion_Pooled(Clone)");
        Assert.True(s.QM.isCompleted);
        Assert.Equal(s.QM.currentScore.ToString(System.Globalization.CultureInfo.InvariantCulture), s.QM.CurrentScore!.Text);
    }

    [Fact]
    public void Counter_CheckpointsBeforeKillsAndBothNeeded()
    {
        using var s = new QuestScene(configure: qm => qm.Quest[0] = new QuestReqs { Quest = qm.Quest[0].Quest, TargetName = "Lion", EnemyKillInLevel = 4, CheckPointsInLevel = 2 });
        s.QM.StartGame();
        for (int i = 0; i < 4; i++) s.Kill("Lion");
        // Four kills already meet the kill requirement, yet the label reads 0 of 2: outstanding
        // checkpoints take precedence in the display, and completion waits until both counts are
        // met.
        Assert.Equal("0 - 2", s.QM.TargetText!.Text);
        Assert.False(s.QM.isCompleted);
        s.QM.CheckPointContact(s.Spawn("Gate", "CheckPoint"));
        Assert.Equal("1 - 2", s.QM.TargetText.Text);
        Assert.False(s.QM.isCompleted);
        s.QM.CheckPointContact(s.Spawn("Gate", "CheckPoint"));
        Assert.True(s.QM.isCompleted);
    }

    [Fact]
    public void Kill_OfAnotherCreatureAddsScoreButNoKill()
    {
        using var s = new QuestScene();
        s.QM.StartGame();
        s.Kill("Hyena");
        Assert.Equal(0, s.QM.enemyDead);
        // InRange includes both ends, so any award from 75 to 149 passes. The point is that score
        // and kill count are separate: a Hyena pays but leaves enemyDead at 0.
        Assert.InRange(s.QM.currentScore, 75, 149);
        Assert.False(s.QM.isCompleted);
    }

    [Fact]
    public void Progress_FrozenWhileTheTutorialIsUnfinished()
    {
        using var s = new QuestScene();
        s.World.Settings.SetInt(SettingsKeys.Tutorial, 0);
        // The count is written directly, without a kill or StartGame. It stays at 3 for both
        // checks, so the Tutorial setting is the only thing that changes the outcome between them.
        s.QM.enemyDead = 3;
        s.QM.CheckQuestProgress();
        s.Frames(3);
        Assert.False(s.QM.isCompleted);
        s.World.Settings.SetInt(SettingsKeys.Tutorial, 1);
        s.QM.CheckQuestProgress();
        Assert.True(s.QM.isCompleted);
    }

    [Fact]
    public void RecordWithoutRequirements_CompletesOnTheFirstCheck()
    {
        // With no target and no counts there is nothing to display, so the target panel stays
        // hidden. StartGame does not complete such a quest by itself; the first progress check
        // does.
        using var s = new QuestScene(configure: qm => qm.Quest[0] = new QuestReqs { Quest = qm.Quest[0].Quest });
        s.QM.StartGame();
        Assert.False(s.QM.TargetPnl!.ActiveSelf);
        Assert.False(s.QM.isCompleted);
        s.QM.CheckQuestProgress();
        Assert.True(s.QM.isCompleted);
    }

    [Fact]
    public void Meal_WomenCountsForAHumanTarget()
    {
        using var s = new QuestScene(configure: qm => qm.Quest[0].TargetName = "Human");
        Assert.True(s.QM.IsMealTarget("Women_03"));
        Assert.False(s.QM.IsMealTarget("Deer"));
    }

    [Fact]
    public void TagPlayer_RestoresAClanMemberAfterTwoSuspensions()
    {
        // These are filled in by the configure callback, which runs while the scene is being
        // constructed, so they are set by the time the assertions read them.
        GameObject? clan = null, pet = null, kid = null;
        using var s = new QuestScene(configure: qm =>
        {
            clan = qm.World.Create("Clan");
            clan.AddComponent<AIfriendC>();
            pet = qm.World.Create("Pet");
            pet.AddComponent<AIfriendC>();
            kid = qm.World.Create("Kid");
            kid.AddComponent<FollowPlayer>();
            qm.companions.Add(clan);
            qm.Pet = pet;
            qm.Kid = kid;
        });
        // Creation already suspended play for the briefing.
        Assert.False(clan!.ActiveSelf);
        // Suspension acts in two ways: the clan member is deactivated, while Pet and Kid are held
        // by their freeze flags. Resuming therefore has to undo both.
        Assert.True(pet!.GetComponent<AIfriendC>()!.freeze);
        Assert.True(kid!.GetComponent<FollowPlayer>()!.freeze);
        s.QM.TagPlayer(true);
        Assert.True(clan.ActiveSelf && pet.ActiveSelf && kid.ActiveSelf);
        Assert.False(pet.GetComponent<AIfriendC>()!.freeze);
        Assert.False(kid.GetComponent<FollowPlayer>()!.freeze);

        // The member is already inactive when this suspension arrives and must still come back, so
        // restoring cannot depend on it having been active at that moment.
        clan.SetActive(false);
        s.QM.TagPlayer(false);
        s.QM.TagPlayer(true);
        Assert.True(clan.ActiveSelf);
        Assert.Equal("Player", s.Player.Tag);
    }

    [Fact]
    public void TagPlayer_OffClearsEnemyTargetsAndWithdrawsOffers()
    {
        using var s = new QuestScene();
        s.QM.StartGame();
        GameObject lion = s.Spawn("Lion", "Enemy");
        AIsetC ai = lion.AddComponent<AIsetC>();
        ai.followTarget = s.Player;
        s.Feeding.EatBtn!.SetActive(true);
        s.QM.TagPlayer(false);
        Assert.Null(ai.followTarget);
        Assert.False(s.Feeding.EatBtn.ActiveSelf);
        Assert.Equal("Untagged", s.Player.Tag);

        // While a feeding action is running, the eat button must survive a suspension. The first
        // half of the test covers the opposite case, where the offer is withdrawn.
        s.Feeding.inAction = true;
        s.Feeding.EatBtn.SetActive(true);
        s.QM.TagPlayer(false);
        Assert.True(s.Feeding.EatBtn.ActiveSelf);
    }

    /// <summary>
    /// Skin 0 adds nothing and gives 10 + 2 = 12; skin 3 gives 10 + 2 + 3 = 15.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    public void Skin_IndexRaisesTheAttackBonus(int skin, int extra)
    {
        using var s = new QuestScene(store =>
        {
            store.SetInt(SettingsKeys.setTexture, skin);
            store.SetInt(SettingsKeys.Level, 2);
        });
        // base 10, level 2, then the skin's position in the list.
        Assert.Equal(10 + 2 + extra, s.Stats.addAtk);
        Assert.Equal(skin, s.QM.textureValue);
    }

    [Fact]
    public void AttackBonus_OfLevelAndSkin_OutlastsTheStatisticsSetUpAndABuff()
    {
        using var s = new QuestScene(store =>
        {
            store.SetInt(SettingsKeys.setTexture, 3);
            store.SetInt(SettingsKeys.Level, 2);
        });
        s.Frames(2); // the statistics' own set-up recomputes the attack before the first frame
        Assert.Equal(10 + 2 + 3, s.Stats.addAtk);
        // The buff adds 4 for one second, so the attack reads 19 after one frame and must fall
        // back to 15, not to the bare base, once 1.1 seconds have passed.
        s.Stats.ApplyBuff(StatusC.BraveId, 1f, 4);
        s.Frames(1);
        Assert.Equal(10 + 2 + 3 + 4, s.Stats.addAtk);
        s.Seconds(1.1f);
        Assert.Equal(10 + 2 + 3, s.Stats.addAtk);
    }

    [Fact]
    public void HatAndSkin_FromTheStoreAreWorn()
    {
        GameObject? hat = null;
        MeshRenderer? body = null;
        var gold = new Texture("Gold", 1, 1);
        using var s = new QuestScene(store =>
        {
            store.SetInt(SettingsKeys.setHat, 1);
            store.SetInt(SettingsKeys.setTexture, 1);
        }, configure: qm =>
        {
            // The null entry occupies index 0, so the stored value 1 selects the crown. P_Tex is
            // padded the same way for the gold texture.
            qm.Hats.Add(null);
            hat = qm.World.Create("Crown");
            hat.SetActive(false);
            qm.Hats.Add(hat);
            body = qm.World.Create("Body").AddComponent<MeshRenderer>();
            body.Material = new Material("Croc", Color.White);
            qm.PlayerSkin.Add(body);
            qm.P_Tex.Add(null);
            qm.P_Tex.Add(gold);
        });
        Assert.True(hat!.ActiveSelf);
        Assert.Same(gold, body!.TextureOverride);
        Assert.Null(body.Material.Texture); // the material may be shared: the skin is the renderer's own
    }

    [Fact]
    public void CheckPoint_WakesItsCreatureAndCounts()
    {
        // Three checkpoints are required so that the single contact below is counted without
        // completing the quest.
        using var s = new QuestScene(configure: qm => qm.Quest[0].CheckPointsInLevel = 3);
        s.QM.StartGame();
        GameObject sleeper = s.Spawn("Rhino", "Enemy");
        AIsetC ai = sleeper.AddComponent<AIsetC>();
        ai.Enabled = false;
        CharacterMotor motor = sleeper.AddComponent<CharacterMotor>();
        motor.Enabled = false;
        // The manager is handed only the checkpoint, so this parent link is what leads it to the
        // creature whose motor and AI it has to enable.
        GameObject cp = s.World.Create("Wake", sleeper.Transform);
        cp.Tag = Tags.CheckPoint;
        BoxCollider volume = cp.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        MinimapMarker marker = s.World.Create("Marker", cp.Transform).AddComponent<MinimapMarker>();

        s.QM.CheckPointContact(cp);
        Assert.False(marker.Visible);
        Assert.False(volume.Enabled);
        Assert.True(motor.Enabled);
        Assert.True(ai.Enabled);
        Assert.False(cp.ActiveSelf);
        Assert.Equal(1, s.QM.checkPoints);
        Assert.InRange(s.QM.currentScore, 20, 59);
        Assert.True(s.Feeding.FindParticles!.ActiveSelf);
        s.Seconds(1.1f);
        Assert.False(s.Feeding.FindParticles.ActiveSelf);
    }

    [Fact]
    public void CheckPoint_ReleasesAMateWithTheHeartEffect()
    {
        using var s = new QuestScene(configure: qm => qm.Quest[0].CheckPointsInLevel = 3);
        s.QM.StartGame();
        GameObject cp = s.Spawn("Cage", "CheckPoint");
        // The mate starts as a child of the checkpoint. Contact switches a checkpoint off, as the
        // test above shows, so the mate has to be detached to stay in play.
        GameObject mate = s.World.Create("Mate", cp.Transform);
        FollowPlayer follower = mate.AddComponent<FollowPlayer>();
        follower.isMate = true;
        follower.Enabled = false;

        s.QM.CheckPointContact(cp);
        Assert.Null(mate.Transform.Parent);
        Assert.True(follower.Enabled);
        Assert.True(mate.ActiveSelf);
        Assert.True(s.Feeding.heartEffect!.ActiveSelf);
        s.Seconds(5.1f);
        Assert.False(s.Feeding.heartEffect.ActiveSelf);
    }

    [Fact]
    public void HareBody_CountsOnlyInQuestThree()
    {
        // CurrentLevel counts from 1 while the quest list counts from 0, so the stored 4 selects
        // Quest[3]. Requiring four checkpoints keeps one hare from finishing it.
        using var s = new QuestScene(store => store.SetInt(SettingsKeys.CurrentLevel, 4), quests: 6, configure: qm => qm.Quest[3].CheckPointsInLevel = 4);
        s.QM.StartGame();
        GameObject hare = s.Spawn("Hare_Body", "DeathBody");
        // The body lies across the crocodile's path. With radii of 0.8 and 0.7 it would stop the
        // walk near z = 3 - 0.8 - 0.7 = 1.5, so ending beyond z = 5 shows that it no longer
        // blocks.
        hare.Transform.Position = new Vector3(0f, 0.8f, 3f);
        hare.AddComponent<SphereCollider>().Radius = 0.8f;
        Rigidbody body = hare.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        s.Player.Transform.Position = Vector3.Zero;
        CharacterCollider crocodile = s.Player.AddComponent<CharacterCollider>();
        crocodile.Radius = 0.7f;
        crocodile.Height = 1.4f;
        crocodile.Center = new Vector3(0f, 0.72f, 0f);
        s.Frames(1);
        s.Feeding.Eatable = hare;
        s.Feeding.EatBtn!.SetActive(true);
        s.QM.HareBodyContact(hare);
        Assert.Equal(1, s.QM.checkPoints);
        // The counted body no longer stops the crocodile walking on through where it lies.
        crocodile.Move(new Vector3(0f, 0f, 6f));
        Assert.True(s.Player.Transform.Position.Z > 5f, $"stopped at {s.Player.Transform.Position}");
        Assert.Equal("Untagged", hare.Tag);
        Assert.True(body.UseGravity);
        Assert.False(body.IsKinematic);
        Assert.False(s.Feeding.EatBtn.ActiveSelf);
        Assert.Null(s.Feeding.Eatable);
        // This body has the same tag but another name, and the count stays at 1, so the name
        // decides as well as the tag.
        s.QM.HareBodyContact(s.Spawn("Deer_Body", "DeathBody"));
        Assert.Equal(1, s.QM.checkPoints);
        s.Seconds(5.1f);
        Assert.True(hare.IsDestroyed);
    }

    [Fact]
    public void RaceLost_ShowsFailureWithoutPaying()
    {
        using var s = new QuestScene();
        s.QM.StartGame();
        // A score is put in place first so that a payout would show up in the coins. Losing the
        // race shows the failure panel but leaves Failed false.
        s.QM.currentScore = 90;
        int before = s.Coins;
        s.QM.RaceLost();
        Assert.True(s.QM.FailurePanel!.ActiveSelf);
        Assert.False(s.QM.GameBtns!.ActiveSelf);
        Assert.False(s.QM.Failed);
        Assert.Equal(before, s.Coins);
    }
}
