/*
 * Checks what happens when damage objects meet creatures: who is hurt, by how much, what is shown
 * and whether the object survives. A typical test makes creatures, fires a BulletStatusC through
 * Shot and calls Hit directly, so no collision has to be simulated. Hit compares the shooter's
 * side with the target's tag, takes off defence and then reports through popups, flashes, drain,
 * flinching and the health display. The later tests cover the companions that move, attach or feed
 * a damage object. World, frames and creatures come from CombatFixture.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.TestKit;

namespace Croc.Game.Tests.combat;

[Collection(GameStaticsProbe.Collection)]
public sealed class DamageObjectTests : CombatFixture
{
    /// <summary>
    /// A bare popup, enough for the tests to read its text, colour and position.
    /// </summary>
    private static readonly Template PopupTemplate = new("Pop", p => p.AddComponent<DamagePopup>());

    /// <summary>
    /// Replaces the brain's reaction with a count, so a test can tell one call from two.
    /// </summary>
    private sealed class ReelingAi : AIsetC
    {
        public int Flinched;
        public override void Flinch(Vector3 dir) => Flinched++;
    }

    /// <summary>
    /// Keeps the direction it is given instead of reeling.
    /// </summary>
    private sealed class ReelingAttacks : AttackTriggerC
    {
        public Vector3 Dir;
        public override void Flinch(Vector3 dir) => Dir = dir;
    }

    /// <summary>A damage object of a side, fired by <paramref name="owner"/> with a fixed total.</summary>
    private BulletStatusC Shot(string side, GameObject? owner, int total, Action<BulletStatusC>? setup = null, Vector3 at = default)
    {
        // Order matters here. The caller's changes come before the component joins the world,
        // Setting then rolls a random total, and the fixed total overwrites it. The frame lets the
        // object's start-up run before it is used.
        GameObject go = W.Create("Bite", at, Quaternion.Identity);
        var b = new BulletStatusC { Popup = PopupTemplate };
        setup?.Invoke(b);
        go.AddComponent(b);
        b.Setting(10, 10, side, owner);
        b.totalDamage = total;
        T.Frame();
        return b;
    }

    /// <summary>
    /// Collects the popups that exist now. Tests count them to see how many results were announced,
    /// healing included.
    /// </summary>
    private List<DamagePopup> Popups()
    {
        var all = new List<DamagePopup>();
        W.FindObjectsOfType(all);
        return all;
    }

    /// <summary>
    /// A physical attack uses the first value given to Setting and a magical one the second, here
    /// 30 and 5. The bounds fit the same spread for both: for magic, 15 * 85 / 100 = 12 and 24 *
    /// 114 / 100 = 27.
    /// </summary>
    [Theory]
    [InlineData(AtkType.Physic, 34, 55)]
    [InlineData(AtkType.Magic, 12, 27)]
    public void Setting_RollsTheAttackersValueOnce_WithinTheSpread(AtkType type, int min, int max)
    {
        int lo = int.MaxValue, hi = int.MinValue;
        // Enough rolls to meet both ends of the range, which the exact comparison below requires.
        for (int i = 0; i < 3000; i++)
        {
            GameObject go = W.Create("Shot");
            BulletStatusC b = go.AddComponent(new BulletStatusC { AttackType = type, Popup = PopupTemplate });
            b.Setting(30, 5, "Player", null);
            lo = Math.Min(lo, b.totalDamage);
            hi = Math.Max(hi, b.totalDamage);
            Assert.Equal(type == AtkType.Physic ? 30 : 5, b.playerAttack);
            W.Destroy(go);
        }
        Assert.Equal(min, lo);
        Assert.Equal(max, hi);
    }

    /// <summary>
    /// Defence takes 5 from 25, so 100 health becomes 80 and the popup says "20". The popup stands
    /// at the creature, although the bite itself is at the origin.
    /// </summary>
    [Fact]
    public void APlayerSideHit_OnAHostileCreature_DamagesIt_ShowsThePopupThere_AndIsRemoved()
    {
        StatusC lion = Creature("Lion", "Enemy", setup: c => c.def = 5);
        lion.Transform.Position = At(4, 0, 0);
        BulletStatusC bite = Shot("Player", null, 25, b => b.hitEffect = Marker("Spark"));
        bite.Hit(lion.GameObject);
        Assert.Equal(80, lion.health);
        Assert.Equal("20", bite.popDamage);
        DamagePopup pop = Assert.Single(Popups());
        Assert.Equal("20", pop.text);
        Assert.Equal(At(4, 0, 0), pop.Transform.Position);
        Assert.NotNull(W.Find("Spark"));
        Assert.True(bite.GameObject.IsDestroyed);
        bite.Hit(Creature("Lion2", "Enemy").GameObject); // spent: a second touch in the same step does nothing
        Assert.Single(Popups());
    }

    /// <summary>
    /// The flash adds 0.85 to the mesh's own emission: red goes from 0.1 to 0.95 and green from 0
    /// to 0.85. The decal child stays black, and an invulnerable target does not flash.
    /// </summary>
    [Theory]
    [InlineData(Tags.Player, Tags.Enemy, false, true)] // a bite on a hostile creature
    [InlineData(Tags.Enemy, Tags.Player, false, true)] // a creature's attack on the crocodile
    [InlineData(Tags.Player, Tags.Enemy, true, false)] // "Invulnerable": nothing dealt, no flash
    public void AHitThatDealsDamage_FlashesTheTargetsMeshesWhite_AndGivesBackTheirOwnLooks(string side, string targetTag, bool immortal, bool flashes)
    {
        StatusC target = Creature("Target", targetTag, setup: c => c.immortal = immortal);
        Platform.Rendering.MeshRenderer body = W.Create("Body", target.Transform).AddComponent<Platform.Rendering.MeshRenderer>();
        Platform.Rendering.MeshRenderer shadow = W.Create("Shadow", target.Transform).AddComponent<Platform.Rendering.MeshRenderer>();
        shadow.Material = new Platform.Rendering.Material("Mark", Color.Black) { Decal = true };
        var ownTint = new Color(0.5f, 1f, 1f);
        var ownGlow = new Color(0.1f, 0f, 0f);
        body.Tint = ownTint;
        body.Emission = ownGlow;
        Shot(side, null, 20).Hit(target.GameObject);
        // The flash adds light rather than multiplying the tint, so a dark body still turns near white.
        Assert.Equal(ownTint, body.Tint);
        Assert.Equal(flashes ? 0.95f : 0.1f, body.Emission.R, 4);
        Assert.Equal(flashes ? 0.85f : 0f, body.Emission.G, 4);
        Assert.Equal(flashes, body.HasOverrides && body.Emission.B > 0.8f);
        Assert.Equal(Color.Black, shadow.Emission);
        // Waits just past the flash. The own glow must return exactly, and not a default, or
        // repeated hits would wear a creature's look away.
        T.Seconds(HitFlash.Seconds + 0.05f);
        Assert.Equal(ownGlow, body.Emission);
        Assert.Equal(ownTint, body.Tint);
        // A target that was not flashed may have no HitFlash component, which counts as not
        // flashing.
        Assert.False(target.GetComponent<HitFlash>()?.Flashing ?? false);
    }

    /// <summary>
    /// The display is found on the attacker, so a shot without an owner has nobody to tell. Target
    /// and maximum are set by the hit, but current health is read only after a frame.
    /// </summary>
    [Fact]
    public void APlayerSideHit_TellsTheAttackersEnemyHealthDisplay()
    {
        StatusC croc = Creature("Croc", "Player");
        var display = croc.GameObject.AddComponent<Croc.Platform.StarterKit.EnemyHealthDisplay>();
        StatusC lion = Creature("Lion", "Enemy", hp: 80);
        Shot("Player", croc.GameObject, 20).Hit(lion.GameObject);
        Assert.Same(lion.GameObject, display.Target);
        Assert.Equal(80, display.MaxHealth);
        Assert.Equal("Lion", display.TargetName);
        Assert.True(display.IsShowing);
        T.Frame();
        Assert.Equal(60f, display.Health); // it follows the target's statistics
    }

    /// <summary>
    /// Magic uses mdef and ignores def: (25 - 5) * 200 / 100 = 40, leaving 60. If def were used,
    /// its 100 would cut the hit to the minimum of 1.
    /// </summary>
    [Fact]
    public void AMagicHit_GoesThroughMagicDefence()
    {
        StatusC lion = Creature("Lion", "Enemy", setup: c => { c.def = 100; c.mdef = 5; });
        BulletStatusC fire = Shot("Player", null, 25, b => { b.AttackType = AtkType.Magic; b.element = Elementala.Fire; });
        // Set after the shot was made, so the target's element values are read at the moment of
        // the hit.
        lion.elementEffective[(int)Elementala.Fire]!.effective = 200;
        fire.Hit(lion.GameObject);
        Assert.Equal(60, lion.health);
    }

    /// <summary>
    /// A wrong pairing must not use the object up, otherwise a shot could be lost on a companion
    /// before it reaches its real target. Props and untagged objects are ignored too.
    /// </summary>
    [Theory]
    [InlineData(Tags.Enemy, Tags.Enemy)]
    [InlineData(Tags.Player, Tags.Player)]
    [InlineData(Tags.Player, Tags.Ally)]
    [InlineData(Tags.Enemy, Tags.Props)]
    [InlineData(Tags.Enemy, Tags.Untagged)]
    public void OtherPairings_DoNothing_AndTheObjectFliesOn(string side, string targetTag)
    {
        StatusC other = Creature("Other", targetTag);
        BulletStatusC shot = Shot(side, null, 30);
        shot.Hit(other.GameObject);
        Assert.Equal(100, other.health);
        Assert.False(shot.GameObject.IsDestroyed);
        Assert.Empty(Popups());
    }

    /// <summary>
    /// The object is still intact after touching its own side, and then deals its full 30 to the
    /// player.
    /// </summary>
    [Fact]
    public void AnEnemySideObject_PassesThroughAnotherEnemy_ThenHurtsThePlayer()
    {
        StatusC wolf = Creature("Wolf", "Enemy");
        StatusC croc = Creature("Croc", "Player");
        BulletStatusC claw = Shot("Enemy", wolf.GameObject, 30, at: At(1, 2, 3));
        claw.Hit(Creature("Wolf2", "Enemy").GameObject);
        Assert.False(claw.GameObject.IsDestroyed);
        claw.Hit(croc.GameObject);
        Assert.Equal(70, croc.health);
        DamagePopup pop = Assert.Single(Popups());
        Assert.Equal(At(1, 2, 3), pop.Transform.Position); // the enemy side shows it where the hit landed
        Assert.True(claw.GameObject.IsDestroyed);
    }

    /// <summary>
    /// The value is rolled once in Setting and not per target, so three creatures lose the same
    /// amount. With penetrate set, the object also survives its hits.
    /// </summary>
    [Fact]
    public void APenetratingBite_HitsSeveralCreatures_WithOneTotal()
    {
        BulletStatusC bite = Shot("Player", null, 0, b => b.penetrate = true);
        // Called again to replace the fixed 0 from Shot with a real roll.
        bite.Setting(30, 0, "Player", null);
        int total = bite.totalDamage;
        var herd = new List<StatusC>();
        // 200 health leaves room for the whole roll, so no creature dies and hides the exact loss.
        for (int i = 0; i < 3; i++) herd.Add(Creature("Deer" + i, "Enemy", hp: 200));
        foreach (StatusC deer in herd) bite.Hit(deer.GameObject);
        foreach (StatusC deer in herd) Assert.Equal(200 - total, deer.health);
        Assert.False(bite.GameObject.IsDestroyed);
        Assert.Equal(3, Popups().Count);
    }

    /// <summary>
    /// With drainHp at 10, a hit of 7 gives the minimum of 1 and one of 25 gives 2. Evaded and
    /// guarded hits deal no damage, so there is nothing to share.
    /// </summary>
    [Theory]
    [InlineData(7, 0, false, 1)]
    [InlineData(25, 0, false, 2)]
    [InlineData(25, 0, true, 0)]     // evaded: the word shows, nothing drains
    [InlineData(25, 99, false, 0)]   // guarded
    public void Drain_HealsTheAttackerAShareOfTheDealtDamage(int total, int autoGuard, bool dodge, int healed)
    {
        StatusC croc = Creature("Croc", "Player", setup: c => c.health = 50);
        croc.Transform.Position = At(0, 1, 0);
        StatusC boar = Creature("Boar", "Enemy", setup: c => { c.dodge = dodge; c.hiddenStatus.autoGuard = autoGuard; });
        BulletStatusC bite = Shot("Player", croc.GameObject, total, b => b.drainHp = 10);
        bite.Hit(boar.GameObject);
        Assert.Equal(50 + healed, croc.health);
        List<DamagePopup> pops = Popups();
        // Without healing there is one popup, and it carries the word for what happened.
        if (healed == 0)
        {
            Assert.Equal(dodge ? "Evaded" : autoGuard > 0 ? "Guard" : total.ToString(System.Globalization.CultureInfo.InvariantCulture), Assert.Single(pops).text);
            return;
        }
        // Two popups exist after a drain, the damage and the healing; the green colour picks out
        // the second.
        DamagePopup heal = Assert.Single(pops, p => p.color == Color.Green);
        Assert.Equal(healed.ToString(System.Globalization.CultureInfo.InvariantCulture), heal.text);
        // The healing is shown 0.75 above the attacker, which stands at height 1.
        Assert.Equal(At(0, 1.75f, 0), heal.Transform.Position);
    }

    /// <summary>
    /// A shot can outlive its owner. The hit still takes 25 health, but no healing is attempted and
    /// only the damage popup appears.
    /// </summary>
    [Fact]
    public void Drain_IsSkippedWhenTheAttackerIsGone()
    {
        StatusC croc = Creature("Croc", "Player");
        StatusC boar = Creature("Boar", "Enemy");
        BulletStatusC bite = Shot("Player", croc.GameObject, 25, b => b.drainHp = 50);
        W.Destroy(croc.GameObject);
        // Lets the removal take full effect before the hit looks for the attacker.
        T.Frame();
        bite.Hit(boar.GameObject);
        Assert.Equal(75, boar.health);
        Assert.Single(Popups());
    }

    /// <summary>
    /// Two channels are told about a flinch: the AIsetC method directly and the object's message
    /// receivers by name. Each hears it once.
    /// </summary>
    [Fact]
    public void AFlinchingHit_OnAHostileCreature_ReachesItsBrain_AndItsMessageReceivers()
    {
        StatusC lion = Creature("Lion", "Enemy");
        lion.Transform.Position = At(0, 0, 5);
        ReelingAi ai = lion.GameObject.AddComponent<ReelingAi>();
        MessageCounter heard = lion.GameObject.AddComponent<MessageCounter>();
        Shot("Player", null, 10, b => b.flinch = true).Hit(lion.GameObject);
        Assert.Equal(1, ai.Flinched);
        Assert.Equal(new[] { "Flinch" }, heard.Received);
    }

    /// <summary>
    /// The attack controller reels whatever the brain's state, while an ally's "Flinch" message
    /// depends on its AIfriendC being enabled.
    /// </summary>
    [Theory]
    [InlineData(Tags.Player, true, true)]
    [InlineData(Tags.Ally, true, true)]
    [InlineData(Tags.Ally, false, false)]
    public void AFlinchingHit_FromTheEnemySide_ReachesThePlayersAttacks_AndAnAllyOnlyWhileItsBrainIsOn(string tag, bool brainOn, bool hears)
    {
        StatusC target = Creature("Target", tag);
        // The shot stays at the origin, so the push points from it to the target. It has length 1,
        // not 3, which is why UnitX is expected.
        target.Transform.Position = At(3, 0, 0);
        ReelingAttacks attacks = target.GameObject.AddComponent<ReelingAttacks>();
        // Without this the ally rows would silently test a player.
        target.GameObject.Tag = tag; // an attack controller tags its object "Player" when created
        AIfriendC ai = target.GameObject.AddComponent<AIfriendC>();
        ai.Enabled = brainOn;
        MessageCounter heard = target.GameObject.AddComponent<MessageCounter>();
        Shot("Enemy", null, 10, b => b.flinch = true).Hit(target.GameObject);
        Assert.Equal(Vector3.UnitX, attacks.Dir);
        Assert.Equal(hears, heard.Received.Contains("Flinch"));
    }

    /// <summary>
    /// Variance is brought into 1 to 100 by the start-up in the first frame: 150 becomes 100 and 0
    /// becomes 1. Setting runs before that frame, so its roll still sees the unclamped value.
    /// </summary>
    [Fact]
    public void TheSetUp_ClampsTheVarianceAfterTheRoll()
    {
        GameObject go = W.Create("Shot");
        BulletStatusC b = go.AddComponent(new BulletStatusC { variance = 150, Popup = PopupTemplate, CastEffect = Marker("Cast") });
        // Moved after the component was added but before the frame; the cast effect appears here,
        // so it is made at start-up.
        go.Transform.Position = At(2, 0, 0);
        b.Setting(30, 0, "Player", null);
        T.Frame();
        Assert.Equal(100, b.variance);
        Assert.Equal(At(2, 0, 0), W.Find("Cast")!.Transform.Position);
        b.variance = -4;
        var again = W.Create("Shot2").AddComponent(new BulletStatusC { variance = 0, Popup = PopupTemplate });
        T.Frame();
        Assert.Equal(1, again.variance);
    }

    /// <summary>
    /// Setting is not called for the child. It receives the total of 42 and the side from its
    /// master when the helper starts.
    /// </summary>
    [Fact]
    public void AChildVolume_TakesItsMastersDamageAndSide()
    {
        BulletStatusC master = Shot("Enemy", null, 42);
        GameObject child = W.Create("Tail", master.Transform);
        BulletStatusC own = child.AddComponent(new BulletStatusC { Popup = PopupTemplate });
        // The master is given before the component joins the world, ready for its start-up.
        child.AddComponent(new BulletChildGetDamageC { master = master.GameObject });
        T.Frame();
        Assert.Equal(42, own.totalDamage);
        Assert.Equal("Enemy", own.shooterTag);
    }

    /// <summary>
    /// Two components share the object and handle a hit separately. The damage part penetrates and
    /// would leave it alive, but the projectile part removes it all the same.
    /// </summary>
    [Fact]
    public void AProjectile_FliesAlongItsRelativeDirection_AndIsRemovedAtAHostileCreatureEvenWhenPenetrating()
    {
        GameObject go = W.Create("Fireball", At(0, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        go.AddComponent(new BulletStatusC { Popup = PopupTemplate, penetrate = true, hitEffect = Marker("Boom") });
        var shot = go.AddComponent(new BulletShotC { Speed = 10f, duration = 1f });
        T.Frames(10); // 0.2 s; the turn maps forward (+z) onto +x
        // Ten frames of 0.02 s at speed 10 make 2 units, along +x because of the turn.
        Assert.Equal(2f, go.Transform.Position.X, 1);
        Assert.Equal(0f, go.Transform.Position.Z, 3);

        StatusC lion = Creature("Lion", "Enemy");
        lion.Transform.Position = At(9, 0, 9);
        // Damage goes first and the projectile second, as the second call removes the object.
        go.GetComponent<BulletStatusC>()!.Hit(lion.GameObject);
        shot.Hit(lion.GameObject);
        Assert.True(lion.health < 100);
        Assert.True(go.IsDestroyed);
        var booms = new List<GameObject>();
        // The markers carry no tag of their own, so they are gathered among the untagged objects
        // and sorted out by name.
        W.FindAllWithTag(Tags.Untagged, booms);
        booms.RemoveAll(b => b.Name != "Boom");
        Assert.Equal(2, booms.Count); // the damage's own, at the projectile, and the projectile's, on the target
        Assert.Contains(booms, b => b.Transform.Position == At(9, 0, 9));
    }

    /// <summary>
    /// Still there at 0.45 s and gone by 0.55 s, around a duration of 0.5 s, without having hit
    /// anything.
    /// </summary>
    [Fact]
    public void AProjectile_IsRemovedAtTheEndOfItsLife()
    {
        GameObject go = W.Create("Fireball");
        go.AddComponent(new BulletShotC { duration = 0.5f });
        T.Seconds(0.45f);
        Assert.False(go.IsDestroyed);
        T.Seconds(0.1f);
        Assert.True(go.IsDestroyed);
    }

    /// <summary>
    /// The attacker is the owner passed to Setting. Attaching moves the box from z 3 to the
    /// attacker's z 7 and makes it a child, so a later step of 1 carries it to 8 without another
    /// frame.
    /// </summary>
    [Fact]
    public void AnAttachedHitBox_RidesWithItsAttacker_AndAWallStopsItUnlessItPenetrates()
    {
        StatusC croc = Creature("Croc", "Player");
        croc.Transform.Position = At(0, 0, 7);
        BulletStatusC box = Shot("Player", croc.GameObject, 10, at: At(1, 2, 3));
        var attach = box.GameObject.AddComponent(new BulletSetParentC { setRotation = true, rotationSetTo = new Vector3(0, 90, 0) });
        T.Frame();
        Assert.Same(croc.Transform, box.Transform.Parent);
        Assert.Equal(At(1, 2, 7), box.Transform.Position);
        // rotationSetTo is in degrees and applies because setRotation is on.
        Assert.Equal(90f, box.Transform.EulerAngles.Y, 2);
        croc.Transform.Position += At(0, 0, 1);
        Assert.Equal(8f, box.Transform.Position.Z, 3);

        GameObject wall = W.Create("Wall");
        wall.Tag = Tags.Wall;
        // The attachment has its own penetrate flag, separate from the one on BulletStatusC, and
        // this one decides about walls.
        attach.penetrate = true;
        attach.Hit(wall);
        Assert.False(box.GameObject.IsDestroyed);
        attach.penetrate = false;
        attach.Hit(wall);
        Assert.True(box.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Defence counts here too: the player loses 40 after a defence of 10. The area hurts only the
    /// player, not the wolf, and shows no popup.
    /// </summary>
    [Fact]
    public void ADamageArea_HitsThePlayerOncePerEntry_ThroughDefence()
    {
        StatusC croc = Creature("Croc", "Player", setup: c => c.def = 10);
        StatusC wolf = Creature("Wolf", "Enemy");
        var area = W.Create("Thorns").AddComponent<DamageAreaC>();
        area.Hit(croc.GameObject);
        area.Hit(wolf.GameObject);
        Assert.Equal(60, croc.health);
        Assert.Equal(100, wolf.health);
        Assert.Empty(Popups());
    }

    /// <summary>
    /// Movement is 0.1 per frame, so five frames give 0.5 along z. Cube and sphere differ only in
    /// name, so the name decides which object is destroyed together with the bullet.
    /// </summary>
    [Fact]
    public void APlainBullet_CreepsForwardEachFrame_AndTakesACubeWithIt()
    {
        GameObject go = W.Create("Pellet");
        Bullet bullet = go.AddComponent<Bullet>();
        T.Frames(5);
        Assert.Equal(0.5f, go.Transform.Position.Z, 3);
        GameObject cube = W.Create("Cube");
        bullet.Hit(W.Create("Sphere"));
        Assert.False(go.IsDestroyed);
        bullet.Hit(cube);
        Assert.True(cube.IsDestroyed);
        Assert.True(go.IsDestroyed);
    }
}
