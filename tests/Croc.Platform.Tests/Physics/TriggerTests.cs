/*
 * Checks when trigger pairs begin, continue and end, and in which order listeners hear of it. Most
 * tests place a trigger box and a ball that overlap, run a few frames, and compare the shared log
 * line by line. The expected lists rest on one physics step per frame, in which a new pair reports
 * an enter, and a stay only from the next step on. Ignored pairs and the layer matrix are covered
 * too, including what happens when they change while colliders already overlap.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.TestKit;

namespace Croc.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>A kinematic capsule that steps along +x by a fixed amount every physics step.</summary>
    private sealed class Mover : Component, IFixedUpdate
    {
        public Vector3 Step { get; set; }

        public void FixedUpdate() => Transform.Position += Step;
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it. Zone and capsule write to one log,
    /// so both sides of the pair can be checked.
    /// </summary>
    private static (TestWorld tw, EventLog log, BoxCollider zone, CapsuleCollider capsule) KinematicCapsuleAndZone()
    {
        var tw = new TestWorld();
        World w = tw.World;
        var log = new EventLog();
        BoxCollider zone = Build.Box(w, "Zone", new Vector3(5f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        Build.Record(zone, log);
        CapsuleCollider capsule = Build.Collider<CapsuleCollider>(w, "Capsule", new Vector3(0f, 1f, 0f), c => { c.Radius = 0.5f; c.Height = 2f; });
        capsule.GameObject.AddComponent(new Rigidbody { IsKinematic = true });
        capsule.GameObject.AddComponent(new Mover { Step = new Vector3(0.25f, 0f, 0f) });
        Build.Record(capsule, log);
        return (tw, log, zone, capsule);
    }

    [Fact]
    public void KinematicCapsule_EntersStaysAndLeavesZone_InOrderOnBothSides()
    {
        (TestWorld tw, EventLog log, _, _) = KinematicCapsuleAndZone();
        using (tw)
        {
            tw.Frames(60); // 1.2 s: the capsule runs from x = 0 to x = 15 through the zone at 4..6

            // The capsule's own lines are mixed into the log, so the zone's are picked out before
            // looking at first and last.
            var zoneEvents = log.Events.Where(e => e.StartsWith("Zone", StringComparison.Ordinal)).ToList();
            Assert.Equal("Zone enter Capsule", zoneEvents[0]);
            Assert.Equal(1, zoneEvents.Count(e => e == "Zone enter Capsule"));
            Assert.Equal(1, zoneEvents.Count(e => e == "Zone exit Capsule"));
            Assert.Equal("Zone exit Capsule", zoneEvents[^1]);
            // Inside while the capsule's centre is within 4 - 0.5 .. 6 + 0.5 of x: about 12 steps, stays on all but the first.
            int stays = zoneEvents.Count(e => e == "Zone stay Capsule");
            // At x = 3.5 and 6.5 the capsule only touches the zone. Counting both gives 13 steps
            // and 12 stays, counting neither gives 11 and 10, and the range accepts either.
            Assert.InRange(stays, 9, 13);
            Assert.Contains("Capsule enter Zone", log.Events);
            Assert.Contains("Capsule exit Zone", log.Events);
        }
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("remove-component")]
    [InlineData("destroy-object")]
    [InlineData("deactivate-object")]
    public void ColliderGoingAway_EndsPairWithExit(string how)
    {
        using var tw = new TestWorld();
        World w = tw.World;
        var log = new EventLog();
        BoxCollider zone = Build.Box(w, "Zone", Vector3.Zero, new Vector3(4f), trigger: true);
        Build.Record(zone, log);
        SphereCollider ball = Build.Sphere(w, "Ball", Vector3.Zero, 0.5f);
        ball.GameObject.AddComponent(new Rigidbody { IsKinematic = true });
        tw.Frames(3);
        // Three frames give one enter and two stays: the step that begins a pair sends no stay.
        Assert.Equal(["Zone enter Ball", "Zone stay Ball", "Zone stay Ball"], log.Events);
        log.Clear();

        switch (how)
        {
            case "disable": ball.Enabled = false; break;
            case "remove-component": w.Destroy(ball); break;
            case "destroy-object": w.Destroy(ball.GameObject); break;
            // Takes the remaining case, "deactivate-object".
            default: ball.GameObject.SetActive(false); break;
        }
        tw.Frames(3);
        // One exit and no further stay in three frames. The recorder reads the other collider's
        // name during the exit, so that name must still be readable after the ball was destroyed.
        Assert.Equal(["Zone exit Ball"], log.Events);
    }

    [Fact]
    public void DisablingTheTrigger_EndsItsPairs_AndReenablingEntersAgain()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        var log = new EventLog();
        BoxCollider zone = Build.Box(w, "Zone", Vector3.Zero, new Vector3(4f), trigger: true);
        SphereCollider ball = Build.Sphere(w, "Ball", Vector3.Zero, 0.5f);
        Build.Record(ball, log);
        // Each state lasts a single frame, so no stay appears in the expected log. Neither object
        // has a Rigidbody, and the pair still forms.
        tw.Frame();
        zone.Enabled = false;
        tw.Frame();
        zone.Enabled = true;
        tw.Frame();
        Assert.Equal(["Ball enter Zone", "Ball exit Zone", "Ball enter Zone"], log.Events);
    }

    [Fact]
    public void IgnoredPair_NeitherTriggersNorCollides()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        var log = new EventLog();
        BoxCollider zone = Build.Box(w, "Zone", Vector3.Zero, new Vector3(4f), trigger: true);
        SphereCollider ball = Build.Sphere(w, "Ball", Vector3.Zero, 0.5f);
        SphereCollider other = Build.Sphere(w, "Other", new Vector3(1f, 0f, 0f), 0.5f);
        Build.Record(zone, log);
        // Set before the first frame, so the overlapping pair never begins and no exit is owed
        // either.
        w.Physics.IgnoreCollision(zone, ball);
        tw.Frames(2);
        Assert.Equal(["Zone enter Other", "Zone stay Other"], log.Events);

        // Ignoring a pair that is inside ends it with an exit; lifting the ignore lets it enter again.
        log.Clear();
        w.Physics.IgnoreCollision(zone, other);
        // Passing false lifts the ignore. Both changes are seen in the same step, which reports
        // the exit before the enter.
        w.Physics.IgnoreCollision(zone, ball, false);
        tw.Frame();
        Assert.Equal(["Zone exit Other", "Zone enter Ball"], log.Events);
        // Asked with the colliders the other way round from the call that set it: the order of the
        // two does not matter.
        Assert.True(w.Physics.IsIgnoring(other, zone));

        // Solid pairs: a dynamic box falls through an ignored floor but lands on another one.
        BoxCollider floorA = Build.Box(w, "FloorA", new Vector3(20f, 0f, 0f), new Vector3(4f, 1f, 4f));
        BoxCollider floorB = Build.Box(w, "FloorB", new Vector3(40f, 0f, 0f), new Vector3(4f, 1f, 4f));
        BoxCollider boxA = Build.Box(w, "BoxA", new Vector3(20f, 2f, 0f), Vector3.One);
        BoxCollider boxB = Build.Box(w, "BoxB", new Vector3(40f, 2f, 0f), Vector3.One);
        boxA.GameObject.AddComponent<Rigidbody>();
        boxB.GameObject.AddComponent<Rigidbody>();
        w.Physics.IgnoreCollision(boxA, floorA);
        tw.Seconds(2f);
        Assert.True(boxA.Transform.Position.Y < -5f, $"ignored floor held the box at {boxA.Transform.Position}");
        // The floor's top is at 0.5 and the box's half height is 0.5, so it rests with its centre
        // at 1.
        Assert.InRange(boxB.Transform.Position.Y, 0.9f, 1.1f);
    }

    [Fact]
    public void LayerMatrix_RefusesTriggerPairs()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        var log = new EventLog();
        BoxCollider zone = Build.Box(w, "Zone", Vector3.Zero, new Vector3(4f), trigger: true);
        SphereCollider ball = Build.Sphere(w, "Ball", Vector3.Zero, 0.5f);
        ball.GameObject.Layer = 9;
        Build.Record(zone, log);
        // The zone stays on layer 0 and the ball is on 9, so this one entry of the matrix decides
        // their pair.
        w.Physics.SetLayerCollision(0, 9, false);
        tw.Frames(2);
        Assert.Empty(log.Events);
        w.Physics.SetLayerCollision(0, 9, true);
        // Both have overlapped all along; allowing the layers again is enough to begin the pair,
        // without any movement.
        tw.Frame();
        Assert.Equal(["Zone enter Ball"], log.Events);
    }

    [Fact]
    public void ListenerThatRemovesTheOtherObject_GetsNoFurtherCalls()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        BoxCollider zone = Build.Box(w, "Zone", Vector3.Zero, new Vector3(4f), trigger: true);
        var eater = zone.GameObject.AddComponent<Eater>();
        Build.Sphere(w, "Ball", Vector3.Zero, 0.5f);
        // Runs past the step that destroys the ball, so a repeated enter or a second exit would
        // show in the counts.
        tw.Frames(3);
        Assert.Equal(1, eater.Entered);
        Assert.Equal(1, eater.Exited);
        Assert.Null(w.Find("Ball"));
    }

    [Fact]
    public void LivePairs_KeepTheOrderTheyBeganIn_NewOnesOfAStepByCreation()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        var log = new EventLog();
        BoxCollider zone = Build.Box(w, "Zone", Vector3.Zero, new Vector3(4f), trigger: true);
        Build.Record(zone, log);
        SphereCollider late = Build.Sphere(w, "Late", new Vector3(20f, 0f, 0f), 0.5f); // made first, enters last
        SphereCollider b = Build.Sphere(w, "B", new Vector3(0.5f, 0f, 0f), 0.5f);
        Build.Sphere(w, "C", new Vector3(-0.5f, 0f, 0f), 0.5f);
        tw.Frame();
        // Both pairs begin in the same step, so creation order decides between them.
        Assert.Equal(["Zone enter B", "Zone enter C"], log.Events);

        late.Transform.Position = Vector3.Zero;
        log.Clear();
        tw.Frames(2);
        // In the first frame the enter comes ahead of the stays of older pairs. In the second,
        // Late is last although it was created first, because live pairs keep the order they began
        // in.
        Assert.Equal(["Zone enter Late", "Zone stay B", "Zone stay C", "Zone stay B", "Zone stay C", "Zone stay Late"], log.Events);

        // Out and back in: the pair begins again, behind the others.
        b.Transform.Position = new Vector3(20f, 0f, 0f);
        tw.Frame();
        b.Transform.Position = Vector3.Zero;
        // Cleared after the frame in which B left, so its exit is not part of the list below.
        log.Clear();
        tw.Frames(2);
        Assert.Equal(["Zone enter B", "Zone stay C", "Zone stay Late", "Zone stay C", "Zone stay Late", "Zone stay B"], log.Events);
    }

    /// <summary>
    /// Destroys whatever enters from within the callback itself, while physics is still reporting
    /// the step, and counts the calls it receives.
    /// </summary>
    private sealed class Eater : Component, ITriggerListener
    {
        public int Entered;
        public int Exited;

        public void OnTriggerEnter(Collider other)
        {
            Entered++;
            World.Destroy(other.GameObject);
        }

        public void OnTriggerExit(Collider other) => Exited++;
    }
}
