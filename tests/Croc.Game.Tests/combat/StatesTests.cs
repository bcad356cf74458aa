/*
 * Checks the timed states and buffs of a creature: poison, ice, stun, web, silence and the four
 * buffs. ApplyAbnormalStat and ApplyBuff set flags at once and leave the ticking and the ending to
 * routines that run as the world is stepped, so most tests apply, advance time to just past an
 * expected moment, and read the flags and health. The small extra 0.05 seconds keeps a check from
 * falling exactly on a tick. A state that is already active refuses a second application.
 */
using Croc.Game;
using Croc.Platform;
using Croc.TestKit;

namespace Croc.Game.Tests.combat;

/// <summary>
/// The shared collection stops xUnit from running these tests beside others that use the static
/// freezePlayer flag, which reaches beyond a single test's world.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class StatesTests : CombatFixture
{
    [Fact]
    public void Poison_TicksTwoPercentEvery0_7Seconds_ForItsTicks_ThenEnds()
    {
        StatusC s = Creature(hp: 100);
        // For poison the number is a count of ticks with the fraction dropped, not a time: 3.9
        // gives ticks at 0.7, 1.4 and 2.1 seconds, each taking 2 of 100.
        s.ApplyAbnormalStat(StatusC.PoisonId, 3.9f); // three ticks
        Assert.True(s.poison);
        T.Seconds(0.75f);
        Assert.Equal(98, s.health);
        T.Seconds(1.45f);
        Assert.Equal(94, s.health);
        Assert.False(s.poison);
        T.Seconds(2f);
        Assert.Equal(94, s.health);
    }

    [Fact]
    public void Poison_NeverKills_AndDoesNothingBelowFiftyMaximumHealth()
    {
        // Two percent of 40 is 0.8, which drops to 0 as a whole number. For the deer it is 4, more
        // than its 3 health, so the result is held at 1. Five ticks last 3.5 seconds, so both are
        // over after 4.
        StatusC weak = Creature("Frog", hp: 40);
        StatusC low = Creature("Deer", hp: 200, setup: c => c.health = 3);
        weak.ApplyAbnormalStat(StatusC.PoisonId, 5);
        low.ApplyAbnormalStat(StatusC.PoisonId, 5);
        T.Seconds(4f);
        Assert.Equal(40, weak.health);
        Assert.Equal(1, low.health);
        Assert.False(low.dead);
        Assert.False(low.poison);
    }

    [Fact]
    public void Poison_GivenNoTicks_DoesNotLeaveTheCreatureImmune()
    {
        StatusC s = Creature(hp: 100);
        // Half a tick drops to none. The flag must still be cleared, since a poison flag left on
        // would make the later application be refused.
        s.ApplyAbnormalStat(StatusC.PoisonId, 0.5f);
        T.Frame();
        Assert.False(s.poison);
        s.ApplyAbnormalStat(StatusC.PoisonId, 1f);
        T.Seconds(0.8f);
        Assert.Equal(98, s.health);
    }

    [Fact]
    public void Poison_AttachesItsEffectAsAChildForEachTick()
    {
        StatusC s = Creature(setup: c => c.poisonEffect = Marker("Bubbles"));
        s.Transform.Position = At(2, 0, 5);
        s.ApplyAbnormalStat(StatusC.PoisonId, 2f);
        GameObject fx = W.Find("Bubbles")!;
        Assert.Same(s.Transform, fx.Transform.Parent);
        Assert.Equal(At(2, 0, 5), fx.Transform.Position);
        // The first effect ends with its tick at 0.7 seconds, and a new object of the same name
        // replaces it. Keeping the reference in fx is what lets the test tell the two apart.
        T.Seconds(0.75f);
        Assert.True(fx.IsDestroyed);
        Assert.NotNull(W.Find("Bubbles")); // the second tick's effect
        T.Seconds(0.75f);
        Assert.Null(W.Find("Bubbles"));
    }

    [Fact]
    public void Iced_TicksThroughMagicDefenceAndTheIcePercent_FlooredAtOne_AndFreezesMeanwhile()
    {
        StatusC s = Creature(hp: 100, setup: c =>
        {
            c.mdef = 50; // every 5-9 tick is at or below the defence: 1 each
            c.Popup = Marker("Pop");
            // All four resistances are at 100 and ice still takes hold, so none of them guards
            // against it. The 4.5 becomes four ticks, all of them over within the 3.35 seconds
            // that the test waits.
            c.statusResist = new Resist { poisonResist = 100, silenceResist = 100, stunResist = 100, webResist = 100 };
        });
        s.ApplyAbnormalStat(StatusC.IcedId, 4.5f);
        Assert.True(s.iced);
        Assert.True(s.freeze);
        T.Seconds(0.85f);
        Assert.Equal(99, s.health);
        Assert.Equal("1", s.popDamage);
        T.Seconds(2.5f);
        Assert.Equal(96, s.health);
        Assert.False(s.iced);
        Assert.False(s.freeze);
    }

    [Fact]
    public void Iced_TicksDealFiveToNine_AndLeaveAtLeastOneHealth_ButOnlyWithAPopupSet()
    {
        StatusC s = Creature(hp: 30, setup: c => c.Popup = Marker("Pop"));
        StatusC bare = Creature("Bare", hp: 30);
        s.ApplyAbnormalStat(StatusC.IcedId, 3f);
        bare.ApplyAbnormalStat(StatusC.IcedId, 3f);
        T.Seconds(0.85f);
        Assert.InRange(30 - s.health, 5, 9);
        // The ice ticks deal damage only when Popup is set, so the creature without one is iced
        // but keeps its health.
        Assert.Equal(30, bare.health);
        T.Seconds(1.7f);
        // Three ticks of 5 to 9 take between 15 and 27 from 30.
        Assert.InRange(s.health, 3, 15);

        StatusC frail = Creature("Frail", hp: 100, setup: c => { c.Popup = Marker("Pop"); c.health = 2; });
        frail.ApplyAbnormalStat(StatusC.IcedId, 1f);
        T.Seconds(0.85f);
        Assert.True(frail.dead);       // the tick killed it ...
        Assert.Equal(1, frail.health); // ... and the floor came after
    }

    [Fact]
    public void Iced_StopsThePatrolMover_FromFleeingAndWalking()
    {
        StatusC s = Creature(setup: c => c.icedUpAnimation = new Croc.Platform.Animation.AnimationClip("Frozen", 1f, Croc.Platform.Animation.WrapMode.Loop));
        PatrollingAiC patrol = s.GameObject.AddComponent<PatrollingAiC>();
        patrol.Run = true;
        s.ApplyAbnormalStat(StatusC.IcedId, 2f);
        // No frame has passed, so the patrol is halted inside the call and not by a later update.
        Assert.False(patrol.Run);
        Assert.Equal(6f, patrol.idleDuration);
        Assert.Equal(0f, patrol.moveDuration);
        // Nine ticks would still be running at 1.7 seconds; the ice ending by then shows that the
        // first two-tick application was kept.
        s.ApplyAbnormalStat(StatusC.IcedId, 9f); // no stacking
        T.Seconds(1.7f);
        Assert.False(s.iced);
    }

    [Theory]
    [InlineData(StatusC.PoisonId)]
    [InlineData(StatusC.SilenceId)]
    [InlineData(StatusC.StunId)]
    [InlineData(StatusC.WebbedId)]
    public void AResistanceOf100_MakesTheCreatureImmune_ButNotToIce(int statId)
    {
        StatusC s = Creature(setup: c => c.statusResist = new Resist { poisonResist = 100, silenceResist = 100, stunResist = 100, webResist = 100 });
        // Fifty tries would very likely expose even a small remaining chance of the state getting
        // through.
        for (int i = 0; i < 50; i++) s.ApplyAbnormalStat(statId, 2f);
        Assert.False(s.poison || s.silence || s.stun || s.web || s.freeze);
        s.ApplyAbnormalStat(StatusC.IcedId, 1f);
        Assert.True(s.iced);
    }

    [Fact]
    public void ASecondStun_WhileStunned_IsIgnored_AndFreezeEndsWithTheFirst()
    {
        StatusC s = Creature(setup: c => c.stunEffect = Marker("Stars"));
        s.ApplyAbnormalStat(StatusC.StunId, 1f);
        T.Seconds(0.5f);
        // If accepted, this would hold the stun for another five seconds and add a second set of
        // stars. Instead everything ends one second after the first stun.
        s.ApplyAbnormalStat(StatusC.StunId, 5f);
        Assert.Single(AllNamed("Stars"));
        T.Seconds(0.55f);
        Assert.False(s.stun);
        Assert.False(s.freeze);
        Assert.Empty(AllNamed("Stars"));
    }

    [Fact]
    public void OverlappingFreezingStates_ClearFreezeWhenTheFirstEnds()
    {
        StatusC s = Creature();
        s.ApplyAbnormalStat(StatusC.StunId, 1f);
        s.ApplyAbnormalStat(StatusC.WebbedId, 3f);
        T.Seconds(1.05f);
        Assert.True(s.web);
        // Freeze is a single flag shared by the states, not a count of them, so the stun's end
        // clears it while the web still has about two seconds to go.
        Assert.False(s.freeze);
    }

    [Fact]
    public void Silence_HoldsForItsDuration_AndFreezePlayerBlocksNewStates()
    {
        StatusC s = Creature();
        GlobalConditionC.freezePlayer = true;
        s.ApplyAbnormalStat(StatusC.SilenceId, 1f);
        Assert.False(s.silence);
        // The flag is static, so it has to be put back here; otherwise it would outlast this test
        // and block states elsewhere. It gates only the applying of a state.
        GlobalConditionC.freezePlayer = false;
        s.ApplyAbnormalStat(StatusC.SilenceId, 1f);
        Assert.True(s.silence);
        Assert.False(s.freeze);
        T.Seconds(1.05f);
        Assert.False(s.silence);
    }

    [Theory]
    [InlineData(StatusC.BarrierId)]
    [InlineData(StatusC.MagicBarrierId)]
    [InlineData(StatusC.BraveId)]
    [InlineData(StatusC.FaithId)]
    public void ABuff_AddsItsAmountForItsDuration_AndASecondOneIsIgnored(int buffId)
    {
        StatusC s = Creature(setup: c => { c.atk = 10; c.matk = 20; });
        s.ApplyBuff(buffId, 1f, 5);
        // The second buff is both larger and longer, so a replaced amount would show as 50 and a
        // replaced duration as a bonus still present after 1.05 seconds.
        s.ApplyBuff(buffId, 10f, 50);
        Assert.Equal(5, Bonus(s, buffId));
        Assert.Equal(buffId == StatusC.BraveId ? 15 : 10, s.addAtk);
        Assert.Equal(buffId == StatusC.FaithId ? 25 : 20, s.addMatk);
        T.Seconds(1.05f);
        Assert.Equal(0, Bonus(s, buffId));
        Assert.False(s.barrier || s.mbarrier || s.brave || s.faith);
        Assert.Equal(10, s.addAtk);
        Assert.Equal(20, s.addMatk);
    }

    [Fact]
    public void TheBarrierBuff_ReducesPhysicalHits()
    {
        StatusC s = Creature();
        s.ApplyBuff(StatusC.BarrierId, 2f, 15);
        // The buff of 15 counts as physical defence, 20 - 15 = 5, and leaves magic hits whole.
        Assert.Equal("5", s.OnDamage(20, 0));
        Assert.Equal("20", s.OnMagicDamage(20, 0));
    }

    [Fact]
    public void States_StopWhenTheCreatureIsRemoved_ButNotWhenItsStatisticsAreSwitchedOff()
    {
        StatusC s = Creature();
        s.ApplyAbnormalStat(StatusC.SilenceId, 1f);
        s.Enabled = false;
        T.Seconds(1.05f);
        Assert.False(s.silence);

        s.Enabled = true;
        s.ApplyAbnormalStat(StatusC.PoisonId, 10f);
        W.Destroy(s.GameObject);
        // Ten poison ticks would need seven seconds, so having no routines after two means that
        // removing the object stopped them. Switching off only the component, as above, lets the
        // silence run to its end.
        T.Seconds(2f);
        Assert.Equal(0, W.RoutineCount);
    }

    /// <summary>
    /// Faith has no arm of its own, so any id not listed, including a new one, would read buffMatk.
    /// </summary>
    private static int Bonus(StatusC s, int id) => id switch
    {
        StatusC.BarrierId => s.buffDef,
        StatusC.MagicBarrierId => s.buffMdef,
        StatusC.BraveId => s.buffAtk,
        _ => s.buffMatk,
    };

    /// <summary>
    /// Lists untagged objects and keeps those with the name, so duplicates can be counted; an
    /// effect given a tag would be missed.
    /// </summary>
    private List<GameObject> AllNamed(string name)
    {
        var all = new List<GameObject>();
        W.FindAllWithTag(Tags.Untagged, all);
        all.RemoveAll(g => g.Name != name);
        return all;
    }
}
