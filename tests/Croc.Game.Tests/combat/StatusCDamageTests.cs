/*
 * Checks how StatusC takes hits, dies, heals, sums its statistics and levels up. A hit returns the
 * text to display, either the damage dealt or a word such as "Evaded", and changes health in the
 * same call, so tests compare both. A hit that brings health to zero leads on to Death, which may
 * send a message or leave a corpse. Creatures are built with 100 health unless told otherwise, and
 * setup values are in place before their totals are worked out.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;

namespace Croc.Game.Tests.combat;

public sealed class StatusCDamageTests : CombatFixture
{
    /// <summary>
    /// The parts add up to 10 physical and 20 magic defence, and each part is non-zero, so leaving
    /// one out would change the expected damage.
    /// </summary>
    private StatusC Defender() => Creature(setup: s =>
    {
        s.def = 4; s.addDef = 3; s.buffDef = 3;
        s.mdef = 10; s.addMdef = 5; s.buffMdef = 5;
    });

    /// <summary>
    /// Defence comes off before the element's percentage: (50 - 20) * 1.5 = 45, where the other
    /// order would give 55. A hit weaker than the defence, 8 against 10, still does 1.
    /// </summary>
    [Theory]
    [InlineData(false, 50, 0, "40")]  // physical: 50 - 10
    [InlineData(true, 50, 0, "30")]   // magic: 50 - 20
    [InlineData(false, 8, 0, "1")]
    [InlineData(true, 50, 2, "45")]   // magic ice at 150 %
    public void Hits_GoThroughTheirOwnDefence_AndTheElementSlot(bool magic, int amount, int element, string shown)
    {
        StatusC s = Defender();
        s.elementEffective[(int)Elementala.Ice]!.effective = 150;
        string text = magic ? s.OnMagicDamage(amount, element) : s.OnDamage(amount, element);
        Assert.Equal(shown, text);
        Assert.Equal(100 - int.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), s.health);
    }

    /// <summary>
    /// With both flags set the answer is "Evaded", so dodge is looked at before immortal, for
    /// physical and magic hits alike.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Evaded")]
    [InlineData(false, true, "Invulnerable")]
    [InlineData(true, false, "Evaded")]
    public void DodgeAndImmortal_RefuseTheHit_DodgeFirst(bool dodge, bool immortal, string shown)
    {
        StatusC s = Creature(setup: c => { c.dodge = dodge; c.immortal = immortal; });
        Assert.Equal(shown, s.OnDamage(30, 0));
        Assert.Equal(shown, s.OnMagicDamage(30, 0));
        Assert.Equal(100, s.health);
    }

    /// <summary>
    /// The chance is one point above the setting, so 1 means about 2 %, and the range allows for
    /// random spread. Zero is the exception and never guards, and values past 99 simply always do.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 3)]
    [InlineData(99, 100, 100)]
    [InlineData(150, 100, 100)]
    [InlineData(0, 0, 0)]
    public void AutoGuard_BlocksItsChancePlusOnePercent(int autoGuard, int atLeastPercent, int atMostPercent)
    {
        // With the largest possible health, 5000 hits cannot kill, so the loop stays clear of the
        // dead creature's path and each unguarded hit costs exactly 1.
        StatusC s = Creature(hp: int.MaxValue, setup: c => c.hiddenStatus.autoGuard = autoGuard);
        int guarded = 0;
        const int hits = 5000;
        for (int i = 0; i < hits; i++) if (s.OnDamage(1, 0) == "Guard") guarded++;
        Assert.InRange(guarded * 100.0 / hits, atLeastPercent, atMostPercent);
        Assert.Equal(int.MaxValue - (hits - guarded), s.health);
    }

    [Fact]
    public void AHitOnADeadCreature_ReturnsTheRawAmount_AndChangesNothing()
    {
        var counter = new MessageCounter();
        StatusC s = Creature(setup: c => c.sendMsgWhenDead = "OnDied");
        s.GameObject.AddComponent(counter);
        Assert.Equal("150", s.OnDamage(150, 0));
        Assert.True(s.dead);
        Assert.Equal(0, s.health);
        Assert.Single(counter.Received);

        s.health = 0;
        // A dead creature returns the amount before defence or elements, takes no damage and does
        // not go through Death again, so anything tied to the death message happens once.
        Assert.Equal("77", s.OnDamage(77, 0));
        Assert.Equal("12", s.OnMagicDamage(12, 1));
        Assert.Equal(0, s.health);
        Assert.Single(counter.Received); // no second death
    }

    /// <summary>
    /// A magic kill also disables the StatusC component, while a physical one leaves it enabled, so
    /// code that looks at Enabled will see the two deaths differently.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AKillingHit_ClampsHealthAtZeroAndDies_AMagicOneAlsoSwitchesTheStatisticsOff(bool magic, bool staysEnabled)
    {
        StatusC s = Creature(hp: 20);
        if (magic) s.OnMagicDamage(500, 0); else s.OnDamage(500, 0);
        Assert.Equal(0, s.health);
        Assert.True(s.dead);
        Assert.Equal(staysEnabled, s.Enabled);
    }

    [Fact]
    public void AnElementWithoutAFilledSlot_IsReportedOncePerCreature_AndCountsAtOneHundredPercent()
    {
        // The array has the right length but holds only nulls, so Fire is a valid index with
        // nothing in it, unlike 9, which lies outside the array.
        StatusC s = Creature("Snake", setup: c => c.elementEffective = new elem?[StatusC.ElementCount]);
        // Two errors for three hits: the first for Fire, none for its repeat, one for index 9. At
        // 100 % the hits take 40, 40 and 10 and leave 10.
        T.ExpectErrors(2);
        Assert.Equal("40", s.OnDamage(40, (int)Elementala.Fire));
        Assert.Equal("40", s.OnDamage(40, (int)Elementala.Fire));
        Assert.Equal("10", s.OnDamage(10, 9)); // outside the five elements
        Assert.Equal(10, s.health);
        Assert.Equal(2, W.Log.ErrorCount);
        Assert.True(T.LogContains("'Snake'"));
    }

    [Fact]
    public void Death_WithACorpseTemplate_PutsTheCorpseInItsPlaceAtOnce()
    {
        StatusC s = Creature("Boar", setup: c => c.deathBody = Marker("BoarBody"));
        s.Transform.SetPositionAndRotation(At(3, 0, -2), Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f));
        s.Death();
        Assert.True(s.GameObject.IsDestroyed);
        GameObject corpse = W.Find("BoarBody")!;
        // The corpse is looked up before any frame runs, so it must exist, at the creature's
        // position and rotation, when Death returns.
        Assert.Equal(At(3, 0, -2), corpse.Transform.Position);
        Assert.Equal(s.Transform.Rotation, corpse.Transform.Rotation);
        T.Frame();
        Assert.Null(W.Find("Boar"));
        s.Death(); // a second instant kill on the removed creature leaves no second corpse
        T.Frame();
        var bodies = new List<GameObject>();
        W.FindAllWithTag(Tags.Untagged, bodies);
        Assert.Single(bodies, b => b.Name == "BoarBody");
    }

    [Fact]
    public void Death_SendsItsMessageToTheObjectsComponents()
    {
        StatusC s = Creature(setup: c => c.sendMsgWhenDead = "Dropped");
        var counter = s.GameObject.AddComponent<MessageCounter>();
        s.Death();
        Assert.Equal(new[] { "Dropped" }, counter.Received);
        Assert.True(s.dead);
    }

    /// <summary>
    /// Both maximums are 100 and are capped separately: 90 + 30 stops at 100 while 80 + 10 still
    /// gives 90.
    /// </summary>
    [Theory]
    [InlineData(50, 30, 20, 10, 80, 30)]
    [InlineData(90, 30, 80, 10, 100, 90)]
    [InlineData(99, 10, 100, 0, 100, 100)]
    public void Heal_CapsHealthAndManaAtTheirMaximums(int hp, int addHp, float mp, int addMp, int expectedHp, float expectedMp)
    {
        StatusC s = Creature(setup: c => { c.health = hp; c.mana = mp; });
        s.Heal(addHp, addMp);
        Assert.Equal(expectedHp, s.health);
        Assert.Equal(expectedMp, s.mana);
    }

    [Fact]
    public void CalculateStatus_SumsAttacksAndResistances_AndClampsHealthAndMana()
    {
        StatusC s = Creature(setup: c =>
        {
            c.atk = 5; c.weaponAtk = 3; c.matk = 7; c.weaponMatk = 2;
            c.statusResist.poisonResist = 20; c.eqResist.poisonResist = 30; c.eqResist.webResist = 10;
            c.health = 500; c.mana = 400f;
        });
        // The totals are ready without a further call, so they are computed after the setup
        // callback: attack 5 + 3, poison resistance 20 + 30. Health and mana set above 100 are cut
        // back to it.
        Assert.Equal(8, s.addAtk);
        Assert.Equal(9, s.addMatk);
        Assert.Equal(50, s.totalResist.poisonResist);
        Assert.Equal(10, s.totalResist.webResist);
        Assert.Equal(100, s.health);
        Assert.Equal(100f, s.mana);
    }

    [Fact]
    public void LevelUp_FromLevelOneWith130Gathered_RaisesEverything_AndStoresIt()
    {
        // The next experience goal has a random part, so fifty seeds are tried to cover its range
        // of 115 to 129.
        for (int seed = 0; seed < 50; seed++)
        {
            W.Random.Reseed(seed);
            StatusC s = Creature(setup: c => { c.exp = 130; c.health = 40; c.mana = 10f; });
            // The argument is the experience left over, 130 - 100 = 30, and becomes the new exp.
            s.LevelUp(s.exp - s.maxExp);
            Assert.Equal(2, s.level);
            Assert.Equal(30, s.exp);
            Assert.InRange(s.maxExp, 115, 129);
            Assert.Equal(107, s.maxHealth);
            Assert.Equal(103, s.maxMana);
            // Health and mana are filled to the new maximums, 100 + 7 and 100 + 3, whatever they
            // were before.
            Assert.Equal(107, s.health);
            Assert.Equal(103f, s.mana);
            Assert.Equal(2, W.Settings.GetInt(SettingsKeys.Level));
            Assert.Equal(107, W.Settings.GetInt(SettingsKeys.HP));
            Assert.Equal(103, W.Settings.GetInt(SettingsKeys.MP));
            Assert.Equal(30, W.Settings.GetInt(SettingsKeys.Exp));
            // Compared with the creature's own value, because the stored goal must match the one
            // rolled for this seed.
            Assert.Equal(s.maxExp, W.Settings.GetInt(SettingsKeys.MaxExp));
        }
    }
}
