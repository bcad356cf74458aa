/*
 * Tests objects that act on contact or on a timer, such as smashable zones, teleporters and
 * shaking or turning props, and then the zones that report to the quest controller.
 * WorldTriggerTests sets walkers down away from a zone and moves them in, so the physics delivers
 * the contact after a few frames. QuestTriggerTests works in a QuestScene and calls OnTriggerEnter
 * and OnTriggerExit itself, which leaves the contact out and tests the reaction. Timed effects are
 * read just before and just after they fall due.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Physics;
using Croc.TestKit;

namespace Croc.Game.Tests.creatures;

[Collection(GameStaticsProbe.Collection)]
public sealed class WorldTriggerTests : CreatureFixture
{
    /// <summary>
    /// The setup callback runs before the component is added, so the zone starts with its final
    /// settings. The box reaches one unit from its centre in each direction.
    /// </summary>
    private CollideAndKill Zone(string name, Vector3 at, string targetTag, Action<CollideAndKill>? setup = null)
    {
        GameObject go = W.Create(name, at, Quaternion.Identity);
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        var z = new CollideAndKill { TargetTag = targetTag };
        setup?.Invoke(z);
        go.AddComponent(z);
        return z;
    }

    [Fact]
    public void CollideAndKill_SetOffByAChildColliderOfATaggedParent_SmashesAndRemovesItsModel()
    {
        CollideAndKill zone = Zone("Car", new Vector3(0, 0, 0), "Player", z => z.DestroyMe = true);
        GameObject croc = W.Create("Croc", new Vector3(20, 0, 0), Quaternion.Identity);
        croc.Tag = Tags.Player;
        // The jaw carries the collider but no tag; the Player tag is on its parent. The zone must
        // therefore look above the collider that touched it.
        GameObject jaw = W.Create("Jaw", croc.Transform);
        jaw.AddComponent<SphereCollider>().Radius = 0.5f;
        // The crocodile waits 20 units off for two frames, which shows that the zone stays quiet
        // until something enters.
        T.Frames(2);
        Assert.Equal(0, zone.Hits);
        croc.Transform.Position = Vector3.Zero;
        T.Frames(3);
        Assert.Equal(1, zone.Hits);
        // Switching the collider off keeps the wreck from being hit again during the 4 s before it
        // is removed.
        Assert.False(zone.GetComponent<BoxCollider>()!.Enabled);
        T.Seconds(3.9f);
        Assert.False(zone.GameObject.IsDestroyed);
        T.Seconds(0.2f);
        Assert.True(zone.GameObject.IsDestroyed);
    }

    [Fact]
    public void CollideAndKill_IgnoresWhatIsNotItsTarget()
    {
        CollideAndKill zone = Zone("Car", Vector3.Zero, "Player", z => z.DestroyMe = true);
        // The boar stands inside the zone from the start, so the tag alone can keep the hit count
        // at 0.
        GameObject boar = W.Create("Boar", Vector3.Zero, Quaternion.Identity);
        boar.Tag = Tags.Enemy;
        boar.AddComponent<SphereCollider>().Radius = 0.5f;
        T.Frames(3);
        Assert.Equal(0, zone.Hits);
    }

    [Fact]
    public void DoKill_WithAHitEffect_KillsTheEnteringCreatureTwoSecondsAfterTheHit()
    {
        GameObject effect = W.Create("Splash");
        // Hidden at first, so that its being active later proves the hit switched it on.
        effect.SetActive(false);
        CollideAndKill zone = Zone("Quicksand", Vector3.Zero, "Enemy", z =>
        {
            z.DoKill = true;
            z.HitEffect = effect;
        });
        GameObject boar = W.Create("Boar", new Vector3(20, 0, 0), Quaternion.Identity);
        boar.Tag = Tags.Enemy;
        boar.AddComponent<SphereCollider>().Radius = 0.5f;
        StatusC st = boar.AddComponent(new StatusC { maxHealth = 10, health = 10, elementEffective = elem.AllNormal() });
        T.Frames(2);
        boar.Transform.Position = new Vector3(0.5f, 0, 0);
        T.Frames(3);
        Assert.True(effect.ActiveSelf);
        Assert.False(st.dead);
        // The kill is due 2 s after the hit: the creature still lives just before that and is dead
        // just after, when the effect is hidden again.
        T.Seconds(1.9f);
        Assert.False(st.dead);
        T.Seconds(0.2f);
        Assert.True(st.dead);
        Assert.False(effect.ActiveSelf);
    }

    [Fact]
    public void DestroyObjectC_OnAnOrdinaryObject_IsRemovedAfterTwiceItsDuration()
    {
        GameObject go = W.Create("Log");
        DestroyObjectC d = go.AddComponent(new DestroyObjectC { duration = 1f });
        // A duration of 1 means removal at 2 s, between the readings at 1.9 s and 2.1 s.
        T.Seconds(1.9f);
        Assert.False(go.IsDestroyed);
        Assert.False(d.destroying);
        T.Seconds(0.2f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void DestroyObjectC_Restarted_CountsAgainOnlyWhenAskedTo()
    {
        GameObject go = W.Create("Carcass");
        DestroyObjectC d = go.AddComponent(new DestroyObjectC { duration = 1f });
        T.Seconds(0.8f);
        // Called with false at 0.8 s, this cancels the removal due at 2 s and starts no new one,
        // so the object is still there at 3.8 s. Called with true, it counts the full 2 s again
        // from that moment.
        d.DestroyEnemy(false);
        T.Seconds(3f);
        Assert.False(go.IsDestroyed);
        d.DestroyEnemy(true);
        T.Seconds(2.1f);
        Assert.True(go.IsDestroyed);
    }

    [Theory]
    [InlineData(Tags.Player, true)]
    [InlineData(Tags.Enemy, false)]
    public void Teleporter_SendsOnlyThePlayer(string tag, bool leaves)
    {
        // The scene has to be registered under this name before the portal can load it; the portal
        // itself is left with its default destination.
        W.Scenes.Add("Level1", static w => w.Create("Level1Root"));
        GameObject tp = W.Create("Portal");
        tp.AddComponent(new SphereCollider { IsTrigger = true, Radius = 2f });
        tp.AddComponent<TeleporterC>();
        GameObject who = W.Create("Walker", new Vector3(30, 0, 0), Quaternion.Identity);
        who.Tag = tag;
        who.AddComponent<SphereCollider>().Radius = 0.5f;
        StatusC st = who.AddComponent(new StatusC { maxHealth = 10, health = 10, elementEffective = elem.AllNormal() });
        T.Frames(2);
        who.Transform.Position = Vector3.Zero;
        T.Frames(3);
        Assert.Equal(leaves, W.ActiveSceneName == "Level1");
        if (!leaves) Assert.Equal("", st.spawnPointName);
    }

    [Fact]
    public void ShakeObject_JittersForItsDuration_AndKeepsTheLastPose()
    {
        GameObject go = W.Create("Sign");
        ShakeObject s = go.AddComponent(new ShakeObject { ShakeDuration = 0.5f });
        T.Frame();
        s.Shake();
        T.Frames(3);
        Assert.NotEqual(Quaternion.Identity, go.Transform.Rotation);
        // The shake lasts 0.5 s, so it is over here. The two later readings must agree, which
        // shows that the jitter has stopped; the object is not turned back to its first pose.
        T.Seconds(0.6f);
        Quaternion last = go.Transform.Rotation;
        T.Seconds(0.5f);
        Assert.Equal(last, go.Transform.Rotation);
    }

    [Fact]
    public void UpDown_ReversesEveryDuration_AndRotate_SpinsAtItsRate()
    {
        GameObject bob = W.Create("Buoy");
        bob.AddComponent(new UpDownObjectC { moveY = 1f, duration = 1f });
        GameObject fan = W.Create("Fan");
        fan.AddComponent(new RotateObjectC { rotateY = 90f });
        // One second at 1 unit per second lifts the buoy to about 1, and 90 degrees per second
        // turns the fan a quarter. The buoy then reverses and is back near 0 after the second
        // second. The ranges allow for a frame more or less.
        T.Seconds(1f);
        Assert.InRange(bob.Transform.Position.Y, 0.95f, 1.05f);
        Assert.InRange(MathX.Wrap360(fan.Transform.EulerAngles.Y), 88f, 92f);
        T.Seconds(1f);
        Assert.InRange(bob.Transform.Position.Y, -0.05f, 0.1f);
    }
}

/// <summary>Zones and rivals that count for the quest controller.</summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class QuestTriggerTests
{
    /// <summary>
    /// Nine checkpoints are far more than the single one a test adds, so the count can be read
    /// without the quest being completed by it.
    /// </summary>
    private static void Vehicles(QuestManager qm)
    {
        qm.Quest[0].TargetName = "Vehicle";
        qm.Quest[0].CheckPointsInLevel = 9;
        qm.Quest[0].EnemyKillInLevel = 0;
    }

    /// <summary>
    /// Sets up the state that a hit must change: a cage has its Animator off until it opens, and a
    /// vehicle's body is kinematic until it is smashed loose.
    /// </summary>
    private static CollideAndKill Smashable(QuestScene s, string name, bool cage, bool body)
    {
        GameObject go = s.World.Create(name);
        go.AddComponent(new BoxCollider { IsTrigger = true });
        if (body) go.AddComponent<Rigidbody>().IsKinematic = true;
        if (cage) go.AddComponent<Animator>().Enabled = false;
        GameObject fx = s.World.Create("Sparks", go.Transform);
        fx.SetActive(false);
        return go.AddComponent(new CollideAndKill { TargetTag = Tags.Player, DestroyMe = true, isCage = cage, HitEffect = fx });
    }

    /// <summary>
    /// A vehicle counts for the target "Vehicle" whatever its own name, as Truck shows, while a
    /// cage counts when it belongs to the animal sought, as LionCage does for Lion. The other two
    /// rows swap the targets and must count nothing.
    /// </summary>
    [Theory]
    [InlineData("Vehicle", "Truck", false, 1)]
    [InlineData("Lion", "Truck", false, 0)]
    [InlineData("Lion", "LionCage", true, 1)]
    [InlineData("Vehicle", "LionCage", true, 0)]
    public void SmashedVehiclesAndOpenedCages_CountOnlyForTheirQuests(string target, string name, bool cage, int counted)
    {
        using var s = new QuestScene(configure: qm =>
        {
            Vehicles(qm);
            qm.Quest[0].TargetName = target;
        });
        s.QM.StartGame();
        s.Frames(1);
        CollideAndKill zone = Smashable(s, name, cage, body: !cage);
        s.Frames(1);
        // Called directly, so the result does not depend on where the player stands. The player's
        // tag decides the hit, so the game has to be started before this.
        zone.OnTriggerEnter(s.Player.AddComponent<SphereCollider>());
        s.Frames(1);
        Assert.Equal(counted, s.QM.checkPoints);
        if (cage) Assert.True(zone.GetComponent<Animator>()!.Enabled);
        else Assert.False(zone.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void AWakeZoneOfFive_WakesOneToFourFromTheFirst_NeverTheFifth()
    {
        using var s = new QuestScene();
        s.QM.StartGame();
        s.Frames(1);
        var seen = new SortedSet<int>();
        GameObject zoneObj = s.World.Create("Den");
        zoneObj.AddComponent(new SphereCollider { IsTrigger = true });
        var group = new GameObject?[5];
        for (int i = 0; i < 5; i++)
        {
            group[i] = s.World.Create("Hyena" + i);
            group[i]!.SetActive(false);
        }
        ActivateOnCollision zone = zoneObj.AddComponent(new ActivateOnCollision { Objects = group });
        s.Frames(1);
        // The zone sets its own radius when it starts, replacing the default of the sphere added
        // above.
        Assert.Equal(45f, zoneObj.GetComponent<SphereCollider>()!.Radius);
        Collider player = s.Player.AddComponent<SphereCollider>();
        // The number woken is random. If the four values are equally likely, the chance that 60
        // rounds miss one of them is about one in eight million, so the check of the whole set
        // after the loop is dependable.
        for (int round = 0; round < 60; round++)
        {
            zone.OnTriggerEnter(player);
            seen.Add(zone.x);
            // The woken entries must form an unbroken run from index 0. Leaving then puts the
            // whole group back to sleep, so the next round starts from the same state.
            for (int i = 0; i < 5; i++) Assert.Equal(i < zone.x, group[i]!.ActiveSelf);
            zone.OnTriggerExit(player);
            foreach (GameObject? g in group) Assert.False(g!.ActiveSelf);
        }
        Assert.Equal(new[] { 1, 2, 3, 4 }, seen);
    }

    /// <summary>
    /// Level 3 is on the list of excluded levels and level 1 is not. In a daily mission the
    /// separate index dontWorkInDM decides, here 0.
    /// </summary>
    [Theory]
    [InlineData(false, 3, true)]
    [InlineData(false, 1, false)]
    [InlineData(true, 0, true)]
    public void AWakeZone_IsSwitchedOffInTheLevelsItIsNotMeantFor(bool daily, int index, bool off)
    {
        using var s = new QuestScene(configure: qm =>
        {
            qm.isInDailyMission = daily;
            qm.currentQuest = index;
        });
        s.Frames(1);
        // Written again after the first frame, so the zone reads these values even if the
        // controller's own start changed them.
        s.QM.isInDailyMission = daily;
        s.QM.currentQuest = index;
        GameObject zoneObj = s.World.Create("Den");
        SphereCollider sphere = zoneObj.AddComponent(new SphereCollider { IsTrigger = true, Radius = 1f });
        zoneObj.AddComponent(new ActivateOnCollision { stopCollision = true, dontWorkInLevel = new[] { 3 }, useInDM = true, dontWorkInDM = 0 });
        s.Frames(1);
        Assert.Equal(!off, sphere.Enabled);
        // A radius still at 1 shows that a zone switched off skips the rest of its set-up and does
        // not just lose its collider.
        Assert.Equal(off ? 1f : 45f, sphere.Radius);
    }

    [Fact]
    public void SpawnPlayer_DoesNotCopyAPlayerSuspendedForTheBriefing_AndStoresWhereItStands()
    {
        using var s = new QuestScene();
        s.Frames(1);
        s.Player.Transform.Position = new Vector3(4, 0, 9);
        // Without the Player tag a plain search by tag finds nobody, and SpawnPlayerC could
        // wrongly add a second crocodile. It has to recognise the suspended player in another way.
        Assert.Equal("Untagged", s.Player.Tag); // the briefing shows
        int built = 0;
        var copy = new Template("Croc", g => { built++; g.Tag = Tags.Player; });
        s.World.Create("Start").AddComponent(new SpawnPlayerC { player = copy });
        s.Frames(1);
        Assert.Equal(0, built);
        // The 9 comes from the player already standing there and not from the start object, which
        // was created without a position.
        Assert.Equal(9f, s.World.Settings.GetFloat(SettingsKeys.PlayerZ));
    }
}
