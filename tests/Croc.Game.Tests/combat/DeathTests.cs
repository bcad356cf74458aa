/*
 * Runs deaths and experience gains in a small quest scene and checks what the rest of the game
 * sees of them: quest counts, score, spawner, HUD and the creature's own components. Each test
 * builds a creature with a role tag, or uses the scene's player, and then kills it through damage
 * or a direct Death call. The tag steers the outcome: an enemy counts for the quest and tells the
 * spawner, an ally does neither, and the player's death can fail the quest. Timed effects are
 * checked by advancing the scene's clock.
 */
using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Game.Tests.combat;

[Collection(GameStaticsProbe.Collection)]
public sealed class DeathTests : IDisposable
{
    private readonly QuestScene _s = new();
    private readonly CountingSpawner _spawner;

    public DeathTests()
    {
        // The counting spawner is in the world before the quest starts, and the frame after
        // StartGame runs before a test adds its creatures.
        _spawner = _s.World.Create("Spawner").AddComponent<CountingSpawner>();
        _s.QM.StartGame();
        _s.Frames(1);
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Replaces the enemy check with a counter, so a test can see how often a death was reported
    /// without real spawning.
    /// </summary>
    private sealed class CountingSpawner : SpawnSystem
    {
        public int Told;
        public override void CheckEnemiesLeft() => Told++;
    }

    /// <summary>
    /// Makes a creature with 30 health whose elements are all normal. The extra step runs after
    /// StatusC is attached, so it can look that component up, and before the first frame, so what
    /// it adds is in place when the creature starts.
    /// </summary>
    private StatusC Creature(string name, string tag, Action<GameObject>? extra = null)
    {
        GameObject go = _s.World.Create(name);
        go.Tag = tag;
        var st = new StatusC { maxHealth = 30, health = 30, elementEffective = elem.AllNormal() };
        go.AddComponent(st);
        extra?.Invoke(go);
        _s.Frames(1);
        return st;
    }

    [Theory]
    [InlineData("Lion", 1)]
    [InlineData("Lion_Pooled(Clone)", 1)]
    [InlineData("OldLionKing", 1)]
    [InlineData("lion", 0)]
    [InlineData("Hyena", 0)]
    public void AHostileDeath_CountsByNameFragment_AddsScore_AndTellsTheSpawner(string name, int kills)
    {
        StatusC st = Creature(name, "Enemy");
        // A hit equal to the full 30 health already kills, and the return value is the damage as
        // text.
        Assert.Equal("30", st.OnDamage(30, 0));
        Assert.True(st.dead);
        Assert.Equal(kills, _s.QM.enemyDead);
        // The score is checked as a range with both ends included, and it is earned even when the
        // name does not count for the quest.
        Assert.InRange(_s.QM.currentScore, 75, 149);
        Assert.Equal(1, _spawner.Told);
        Assert.False(st.Enabled);
        Assert.Equal(kills == 1, _s.QM.isCompleted); // the quest needs one Lion
    }

    [Fact]
    public void AHostileDeath_ShutsTheCreatureDown_AndRemovesItTenSecondsLater()
    {
        GameObject canvasObj = null!;
        // The health canvas is a child of the creature but is also handed to the AI, which is
        // where the test reads it back.
        StatusC st = Creature("Lion", "Enemy", go =>
        {
            AIsetC ai = go.AddComponent<AIsetC>();
            ai.followTarget = _s.Player;
            canvasObj = _s.World.Create("HealthCanvas", go.Transform);
            ai.HealthCanvas = canvasObj.AddComponent<Canvas>();
            go.AddComponent<PatrollingAiC>();
        });
        AIsetC ai = st.GetComponent<AIsetC>()!;
        st.OnMagicDamage(100, 0);
        Assert.False(ai.Enabled);
        Assert.Null(ai.followTarget);
        Assert.Equal("Untagged", st.GameObject.Tag);
        Assert.False(st.GetComponent<PatrollingAiC>()!.Enabled);
        Assert.False(ai.HealthCanvas!.Enabled);
        Assert.Equal(1, _s.QM.enemyDead);
        // The two waits add up to 10.1 seconds, so they bracket the removal: still there at 9.8,
        // gone just after 10.
        _s.Seconds(9.8f);
        Assert.False(st.GameObject.IsDestroyed);
        _s.Seconds(0.3f);
        Assert.True(st.GameObject.IsDestroyed);
    }

    [Fact]
    public void AHostileDeath_InADailyMission_CountsTheMissionsTarget()
    {
        // Set before either creature dies. One of the two names matches the mission's target, so
        // two deaths give a count of 1 while the spawner hears of both.
        _s.QM.isInDailyMission = true;
        Creature("Wolf_2", "Enemy").Death();
        Creature("Lion", "Enemy").Death();
        Assert.Equal(1, _s.QM.enemyDead);
        Assert.Equal(2, _spawner.Told);
    }

    [Fact]
    public void ThePlayersDeath_FailsTheQuest_LocksPause_AndEmptiesTheHealthBar()
    {
        HealthBarCanvasC hud = _s.Player.AddComponent<HealthBarCanvasC>();
        hud.hpBar = _s.World.Create("HpBar").AddComponent<Image>();
        hud.hpText = _s.World.Create("HpText").AddComponent<Label>();
        _s.Frames(2);
        // Locked first, so that the unlocked cursor below can only come from the death.
        _s.World.Input.CursorLocked = true;
        _s.Stats.elementEffective = elem.AllNormal();
        _s.Stats.OnDamage(500, 0);
        Assert.True(_s.Stats.dead);
        Assert.False(_s.QM.pauseBtn!.Interactable);
        Assert.False(_s.World.Input.CursorLocked);
        Assert.Equal(0f, hud.hpBar.FillAmount);
        // The label is blanked on death instead of showing a zero count.
        Assert.Equal("", hud.hpText.Text);
        Assert.True(_s.QM.RevivePanel!.ActiveSelf); // the first failure offers a revive
    }

    [Fact]
    public void ThePlayersDeath_AfterTheQuestIsCompleted_DoesNotFailIt()
    {
        // Completion is set before the death; with the quest already won, neither the revive panel
        // nor the failed state may follow.
        _s.QM.isCompleted = true;
        _s.Stats.Death();
        Assert.False(_s.QM.RevivePanel!.ActiveSelf);
        Assert.False(_s.QM.Failed);
    }

    /// <summary>
    /// With useMecanim on, the companion loses its tag and is gone within 5.1 seconds; with it off,
    /// it keeps the Ally tag and its body stays. The brain is switched off in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, Tags.Untagged, true)]
    [InlineData(false, Tags.Ally, false)]
    public void ACompanionsDeath_SwitchesItsBrainOff_AndInStateMachineModeRemovesIt(bool mecanim, string tagAfter, bool removed)
    {
        StatusC st = Creature("Clan1", "Ally", go =>
        {
            AIfriendC ai = go.AddComponent<AIfriendC>();
            ai.useMecanim = mecanim;
            ai.followTarget = _s.Player;
        });
        st.Death();
        AIfriendC ai = st.GetComponent<AIfriendC>()!;
        Assert.False(ai.Enabled);
        Assert.Equal(tagAfter, st.GameObject.Tag);
        Assert.Equal(0, _s.QM.enemyDead);
        Assert.Equal(0, _spawner.Told);
        _s.Seconds(5.1f);
        Assert.Equal(removed, st.GameObject.IsDestroyed);
    }

    [Fact]
    public void ACorpse_OverridesTheDelayedRemoval()
    {
        StatusC st = Creature("Lion", "Enemy", go =>
        {
            go.AddComponent<AIsetC>();
            go.GetComponent<StatusC>()!.deathBody = new Template("LionBody", b => b.Tag = Tags.DeathBody);
        });
        st.Death();
        // No frame runs after Death, so the creature must go at once and leave the tagged body in
        // its place, not wait out the ten seconds.
        Assert.True(st.GameObject.IsDestroyed);
        Assert.NotNull(_s.World.FindWithTag(Tags.DeathBody));
    }

    [Fact]
    public void GainingExperienceDuringAQuest_HoldsItAtTheMaximum_AndShowsTheLevelMessage()
    {
        GameObject msg = _s.World.Create("LevelMsg");
        msg.SetActive(false);
        _s.QM.LevelMsg = msg;
        _s.Feeding.PopUpsPrefab = new Template("ExpPop", p => p.AddComponent<DamagePopup>());
        HealthBarCanvasC hud = _s.Player.AddComponent<HealthBarCanvasC>();
        hud.expText = _s.World.Create("ExpText").AddComponent<Label>();
        hud.LevelNo = _s.World.Create("LevelNo").AddComponent<Label>();
        _s.Frames(1);
        StatusC st = _s.Stats; // maxExp 50

        // The gain of 70 is held at the maximum of 50 and the level stays at 1, yet the pop-up
        // still shows the full 70.
        st.gainEXP(70);
        Assert.Equal(1, st.level);
        Assert.Equal(50, st.exp);
        Assert.Equal("50/50", hud.expText.Text);
        Assert.True(msg.ActiveSelf);
        DamagePopup pop = _s.World.Find("ExpPop")!.GetComponent<DamagePopup>()!;
        Assert.Equal("70", pop.text);
        Assert.Equal(Color.Green, pop.color);
        // The level message hides itself again within 2.6 seconds.
        _s.Seconds(2.6f);
        Assert.False(msg.ActiveSelf);

        _s.QM.isCompleted = true;
        // With the quest completed the level can rise: 50 held plus 5 makes 55, and taking off the
        // old maximum of 50 leaves 5. Had the earlier surplus of 20 been kept, 25 would remain.
        st.gainEXP(5);
        Assert.Equal(2, st.level);
        Assert.Equal(5, st.exp);
        Assert.InRange(st.maxExp, 65, 79);
        // Levelling up raises the maximum health and also refills health to it.
        Assert.Equal(st.maxHealth, st.health);
        Assert.Equal(82, st.maxHealth);
    }
}
