/*
 * Exercises the super attack on a full quest scene, using the calls the game interface would make:
 * GetTargets opens the selection in slow motion, Choose marks creatures, and BeginSuperAttack
 * spends the charge and kills the chosen ones in turn as the clock runs. The constructor attaches
 * the component to the player and wires its button, video message and label before the game
 * starts; the tests then share that scene. Because the attack alters the time scale, the player's
 * tag and the creatures' markers while it lasts, the tests check that these come back after
 * success, failure and cancelling.
 */
using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Game.Tests.combat;

[Collection(GameStaticsProbe.Collection)]
public sealed class SuperAttackTests : IDisposable
{
    private readonly QuestScene _s = new();
    private readonly HitOnpoint _super;

    public SuperAttackTests()
    {
        _super = _s.Player.AddComponent<HitOnpoint>();
        _super.attackBtn = _s.World.Create("SuperBtn").AddComponent<Button>();
        // The button and the video message start hidden, so a test that later finds one active
        // knows the attack code showed it.
        _super.attackBtn.GameObject.SetActive(false);
        _super.WatchVideoMsg = _s.World.Create("SuperVideo");
        _super.WatchVideoMsg.SetActive(false);
        _super.AttackLeftText = _s.World.Create("SuperLeft").AddComponent<Label>();
        // The interface parts are assigned before the game starts and the first frame runs, so
        // start-up code already finds them in place.
        _s.QM.StartGame();
        _s.Frames(1);
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The defaults of 999 defence and 5000 health keep an ordinary hit from explaining a death.
    /// Both marker children start hidden, so their active state tells whether a creature is on
    /// offer (Target) or chosen (SelectedParticles).
    /// </summary>
    private StatusC Enemy(string name, bool immortal = false, int health = 5000)
    {
        GameObject go = _s.World.Create(name);
        go.Tag = Tags.Enemy;
        StatusC st = go.AddComponent(new StatusC { maxHealth = health, health = health, immortal = immortal, def = 999, elementEffective = elem.AllNormal() });
        PatrollingAiC patrol = go.AddComponent<PatrollingAiC>();
        patrol.Target = _s.World.Create("Marker", go.Transform);
        patrol.Target.SetActive(false);
        patrol.SelectedParticles = _s.World.Create("Selected", go.Transform).Transform;
        patrol.SelectedParticles.GameObject.SetActive(false);
        return st;
    }

    [Fact]
    public void TheAttack_KillsTheChosen_WhateverTheirHealthOrImmortality_AndRestoresTheWorld()
    {
        StatusC a = Enemy("Lion", immortal: true), b = Enemy("Lion2"), spared = Enemy("Lion3");
        Assert.Equal("1", _super.AttackLeftText!.Text);
        _super.GetTargets();
        Assert.Equal(0.15f, _s.World.Clock.TimeScale);
        Assert.True(spared.GetComponent<PatrollingAiC>()!.Target!.ActiveSelf);
        Assert.True(_super.Choose(a.GameObject));
        Assert.False(_super.Choose(a.GameObject)); // chosen once
        Assert.True(_super.Choose(b.GameObject));
        Assert.True(_super.attackBtn!.GameObject.ActiveSelf);
        // The player is untagged while the attack lasts, so a lookup by the Player tag misses it;
        // the tag must be back at the end.
        Assert.Equal(GameObject.Untagged, _s.Player.Tag);

        _super.BeginSuperAttack();
        Assert.Equal(0.7f, _s.World.Clock.TimeScale);
        // The default of -1 tells a stored charge count of 0 from a key that was not written.
        Assert.Equal(0, _s.World.Settings.GetInt(SettingsKeys.S_Atk, -1));
        // Seconds takes unscaled time, hence the division: 2.1 game seconds at scale 0.7 need 3 s.
        // That is 0.1 s past the first kill at 2.0 and still before the second.
        _s.Seconds(2.1f / 0.7f);  // 1.5 s and the first kill's 0.5 s of game time
        Assert.True(a.dead);
        Assert.False(b.dead);
        _s.Seconds(1.6f / 0.7f);
        Assert.True(b.dead);
        Assert.False(spared.dead);
        Assert.Equal(2, _s.QM.enemyDead);
        Assert.Equal(1f, _s.World.Clock.TimeScale);
        Assert.Equal("Player", _s.Player.Tag);
        Assert.Equal(0, _super.noOfEnemies);
        Assert.False(spared.GetComponent<PatrollingAiC>()!.Target!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)] // choosing
    [InlineData(true)]  // the kills under way
    public void AFailureDuringTheSuperAttack_EndsItsSlowMotion(bool attacking)
    {
        // The single choice gives the failure something to undo in both cases: a pending
        // selection, or a kill still waiting in its 1.5 s lead.
        StatusC a = Enemy("Lion");
        _super.GetTargets();
        Assert.True(_super.Choose(a.GameObject));
        if (attacking) _super.BeginSuperAttack();

        _s.QM.QuestFail();
        _s.Frames(2);
        Assert.Equal(1f, _s.World.Clock.TimeScale);
        Assert.False(_super.GetTarget);
        Assert.Equal(0, _super.noOfEnemies);
        Assert.False(a.GetComponent<PatrollingAiC>()!.SelectedParticles!.GameObject.ActiveSelf);

        _s.QM.RevivePlayer(false);
        // Four seconds at full speed is longer than the 2 s a first kill needs, so an attack that
        // survived the failure would show up here as a dead creature.
        _s.Seconds(4f);
        Assert.Equal(1f, _s.World.Clock.TimeScale);
        Assert.False(a.dead);
    }

    [Fact]
    public void AFifthChoice_ClosesTheSelection_AndTheFourStayChosen()
    {
        // Six creatures are needed: four fill the selection, the fifth is refused and closes it,
        // and the sixth shows that the offer markers of the others are cleared too.
        var all = new List<StatusC>();
        for (int i = 0; i < 6; i++) all.Add(Enemy("Lion" + i));
        _super.GetTargets();
        for (int i = 0; i < 4; i++) Assert.True(_super.Choose(all[i].GameObject));
        Assert.False(_super.Choose(all[4].GameObject));
        Assert.False(_super.GetTarget);
        Assert.False(all[5].GetComponent<PatrollingAiC>()!.Target!.ActiveSelf);
        Assert.Equal(4, _super.noOfEnemies);
    }

    [Fact]
    public void Cancelling_ThenAttackingOne_KillsOnlyThatOne()
    {
        StatusC a = Enemy("Lion"), b = Enemy("Lion2"), c = Enemy("Lion3");
        _super.GetTargets();
        _super.Choose(a.GameObject);
        _super.Choose(b.GameObject);
        _super.Choose(c.GameObject);
        _super.CancelAttack();
        Assert.Equal(1f, _s.World.Clock.TimeScale);
        Assert.False(b.GetComponent<PatrollingAiC>()!.SelectedParticles!.GameObject.ActiveSelf);
        Assert.False(_super.attackBtn!.GameObject.ActiveSelf);
        // This second selection opens with the single starting charge, which shows that cancelling
        // spends nothing. Creature c is picked again to prove that a cancelled choice can be
        // repeated.
        _super.GetTargets();
        _super.Choose(c.GameObject);
        _super.BeginSuperAttack();
        _s.Seconds(5f);
        Assert.Equal((false, false, true), (a.dead, b.dead, c.dead));
    }

    [Fact]
    public void NoChargeLeft_OffersAVideo_WhichGivesExactlyOne()
    {
        // Takes the starting charge from 1 to 0, so GetTargets has to offer the video instead of
        // opening the selection.
        _super.UpdateAttacks(-1);
        _super.GetTargets();
        Assert.True(_super.WatchVideoMsg!.ActiveSelf);
        Assert.False(_super.GetTarget);
        Assert.False(_s.QM.GameBtns!.ActiveSelf);
        _super.watchVideo();
        Assert.Equal(1, _super.AttackLeft);
        Assert.Equal(1, _s.World.Settings.GetInt(SettingsKeys.S_Atk, -1));
        Assert.False(_super.WatchVideoMsg.ActiveSelf);
        Assert.True(_s.QM.GameBtns.ActiveSelf);
    }

    [Fact]
    public void AChosenCreatureThatDiedMeanwhile_IsNotCountedTwice()
    {
        StatusC a = Enemy("Lion", health: 5);
        _super.GetTargets();
        _super.Choose(a.GameObject);
        _super.BeginSuperAttack();
        // Defence drops to 0 so that 50 damage kills a creature with 5 health by the ordinary
        // route, during the lead before the super attack reaches it. The quest count must stay at
        // 1 and Kills at 0.
        a.def = 0;
        a.OnDamage(50, 0);
        Assert.Equal(1, _s.QM.enemyDead);
        _s.Seconds(5f);
        Assert.Equal(1, _s.QM.enemyDead);
        Assert.Equal(0, _super.Kills);
    }
}
