using System.Numerics;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.TestKit;

namespace Croc.Platform.Tests.Physics;

/// <summary>What the physics world keeps of its colliders between steps: their order, where they are, their trigger pairs.</summary>
public class ColliderBookkeepingTests
{
    /// <summary>Moves its object by <see cref="Step"/> in each of the next <see cref="Steps"/> physics steps.</summary>
    private sealed class Mover : Component, IFixedUpdate
    {
        public Vector3 Step;
        public int Steps;

        public void FixedUpdate()
        {
            if (Steps <= 0) return;
            Steps--;
            Transform.Position += Step;
        }
    }

    /// <summary>
    /// Twelve balls on a ring, enabled one after the other; a script of "-i" (switch ball i off), "+i" (on again)
    /// and "|" (a frame). Queries report the colliders in the order they were (last) enabled, right after the
    /// removals as well as once the frames have closed the gaps, and a collider enabled afterwards comes last.
    /// </summary>
    [Theory]
    [InlineData("-5", "0 1 2 3 4 6 7 8 9 10 11")]
    [InlineData("-0 -11 -6", "1 2 3 4 5 7 8 9 10")]
    [InlineData("-3 +3", "0 1 2 4 5 6 7 8 9 10 11 3")]
    [InlineData("-2 -4 | -6 -8 +6 | +2", "0 1 3 5 7 9 10 11 6 2")]
    [InlineData("-1 -2 -3 -4 -5 -6 -7 -8 -9 -10 -11 | +5 +1", "0 5 1")]
    [InlineData("-10 -11 | -9 +11 +10", "0 1 2 3 4 5 6 7 8 11 10")]
    public void QueriesReportCollidersInTheOrderTheyWereEnabled_AfterRemovals(string script, string expected)
    {
        using var tw = new TestWorld();
        World w = tw.World;
        var balls = new List<SphereCollider>();
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            SphereCollider ball = Build.Sphere(w, i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(MathF.Cos(a) * 2f, 0f, MathF.Sin(a) * 2f), 0.3f);
            ball.GameObject.Tag = "Thing";
            balls.Add(ball);
        }
        tw.Frame();
        foreach (string op in script.Split(' '))
        {
            if (op == "|") tw.Frame();
            else balls[int.Parse(op[1..], System.Globalization.CultureInfo.InvariantCulture)].Enabled = op[0] == '+';
        }
        string[] want = expected.Split(' ');
        AssertOrder(w, want);
        Assert.Equal(want.Length, w.Physics.ColliderCount);
        tw.Frames(2);
        AssertOrder(w, want);

        SphereCollider late = Build.Sphere(w, "late", Vector3.Zero, 0.3f);
        late.GameObject.Tag = "Thing";
        tw.Frame();
        AssertOrder(w, [.. want, "late"]);
    }

    private static void AssertOrder(World w, string[] want)
    {
        var found = new List<Collider>();
        w.Physics.OverlapSphere(Vector3.Zero, 5f, found);
        Assert.Equal(want, found.Select(c => c.Name));
        w.Physics.OverlapSphereTagged(Vector3.Zero, 5f, ["Thing"], found);
        Assert.Equal(want, found.Select(c => c.Name));
    }

    /// <summary>
    /// Two kinematic platforms; one of them (or the object it hangs under) moves, in one jump or gliding over
    /// several steps, while the other stays. Queries find the moved one only where it went and the other where it
    /// is, and a ball dropped on each lands on it and stays put: the moved platform's body went along and stopped.
    /// </summary>
    [Theory]
    [InlineData(false, 10f, 1)]
    [InlineData(true, 10f, 1)]
    [InlineData(false, 0.1f, 40)]
    [InlineData(true, 0.1f, 40)]
    public void AMovedKinematicBodyIsMetWhereItMoved_AndAnUnmovedOneWhereItStays(bool parentMoves, float step, int steps)
    {
        using var tw = new TestWorld();
        World w = tw.World;
        GameObject holder = w.Create("Holder");
        BoxCollider moved = Build.Box(w, "Moved", Vector3.Zero, new Vector3(4f, 1f, 4f));
        moved.Transform.SetParent(holder.Transform);
        moved.GameObject.AddComponent(new Rigidbody { IsKinematic = true });
        BoxCollider still = Build.Box(w, "Still", new Vector3(20f, 0f, 0f), new Vector3(4f, 1f, 4f));
        still.GameObject.AddComponent(new Rigidbody { IsKinematic = true });
        tw.Frames(3);

        GameObject moving = parentMoves ? holder : moved.GameObject;
        moving.AddComponent(new Mover { Step = new Vector3(0f, 0f, step), Steps = steps });
        tw.Frames(steps + 2);
        Vector3 there = moved.Transform.Position;
        Assert.InRange(Vector3.Distance(there, new Vector3(0f, 0f, step * steps)), 0f, 1e-3f);

        var found = new List<Collider>();
        w.Physics.OverlapSphere(there, 0.5f, found);
        Assert.Equal(["Moved"], found.Select(c => c.Name));
        w.Physics.OverlapSphere(Vector3.Zero, 0.5f, found);
        Assert.Empty(found);
        w.Physics.OverlapSphere(new Vector3(20f, 0f, 0f), 0.5f, found);
        Assert.Equal(["Still"], found.Select(c => c.Name));
        Assert.True(w.Physics.Raycast(there + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit, 10f));
        Assert.Same(moved, hit.Collider);

        SphereCollider onMoved = Build.Sphere(w, "OnMoved", there + new Vector3(0.5f, 3f, 0.5f), 0.5f);
        onMoved.GameObject.AddComponent(new Rigidbody());
        SphereCollider onStill = Build.Sphere(w, "OnStill", new Vector3(20.5f, 3f, 0.5f), 0.5f);
        onStill.GameObject.AddComponent(new Rigidbody());
        tw.Seconds(2f);
        Assert.InRange(onMoved.Transform.Position.Y, 0.9f, 1.1f);
        Assert.InRange(Vector3.Distance(onMoved.Transform.Position with { Y = 0f }, there + new Vector3(0.5f, 0f, 0.5f)), 0f, 0.05f);
        Assert.InRange(onStill.Transform.Position.Y, 0.9f, 1.1f);
        Assert.InRange(Vector3.Distance(onStill.Transform.Position with { Y = 0f }, new Vector3(20.5f, 0f, 0.5f)), 0f, 0.05f);
    }

    /// <summary>
    /// A big trigger sphere that does not move, with two balls inside that do not move either ("In" and "Still")
    /// and one just outside ("Edge"); one change, then the zone's calls of the next frame. A pair is tested again
    /// when either side changed (moved, resized, ignored, switched, relayered), and only then.
    /// </summary>
    [Theory]
    [InlineData("nothing", "stay In; stay Still")]
    [InlineData("in-moves-out", "exit In; stay Still")]
    [InlineData("in-moves-inside", "stay In; stay Still")]
    [InlineData("edge-moves-in", "enter Edge; stay In; stay Still")]
    [InlineData("edge-grows", "enter Edge; stay In; stay Still")]
    [InlineData("in-shrinks", "stay In; stay Still")]
    [InlineData("zone-shrinks", "exit In; exit Still")]
    [InlineData("zone-moves", "exit In; exit Still; enter Edge")]
    [InlineData("ignore-in", "exit In; stay Still")]
    [InlineData("ignore-and-restore-in", "stay In; stay Still")]
    [InlineData("in-off-and-on", "stay In; stay Still")]
    [InlineData("in-off", "exit In; stay Still")]
    [InlineData("in-to-a-layer-that-does-not-meet", "exit In; stay Still")]
    [InlineData("layers-stop-meeting", "exit In; stay Still")]
    public void BigStillTrigger_TestsAPairAgainOnlyWhenASideChanged(string change, string expected)
    {
        using var tw = new TestWorld();
        World w = tw.World;
        var log = new EventLog();
        SphereCollider zone = Build.Sphere(w, "Zone", Vector3.Zero, 10f, trigger: true);
        Build.Record(zone, log);
        SphereCollider inside = Build.Sphere(w, "In", new Vector3(5f, 0f, 0f), 0.5f);
        SphereCollider still = Build.Sphere(w, "Still", new Vector3(-5f, 0f, 0f), 0.5f);
        SphereCollider edge = Build.Sphere(w, "Edge", new Vector3(0f, 0f, 10.8f), 0.5f);
        foreach (SphereCollider c in new[] { inside, still, edge }) c.GameObject.AddComponent(new Rigidbody { IsKinematic = true });
        tw.Frames(3);
        log.Clear();
        tw.Frame();
        Assert.Equal(["Zone stay In", "Zone stay Still"], log.Events);
        log.Clear();

        switch (change)
        {
            case "nothing": break;
            case "in-moves-out": inside.Transform.Position = new Vector3(30f, 0f, 0f); break;
            case "in-moves-inside": inside.Transform.Position = new Vector3(2f, 1f, 0f); break;
            case "edge-moves-in": edge.Transform.Position = new Vector3(0f, 0f, 9f); break;
            case "edge-grows": edge.Radius = 1f; break;
            case "in-shrinks": inside.Radius = 0.1f; break;
            case "zone-shrinks": zone.Radius = 4f; break;
            case "zone-moves": zone.Transform.Position = new Vector3(0f, 0f, 12f); break;
            case "ignore-in": w.Physics.IgnoreCollision(zone, inside); break;
            case "ignore-and-restore-in":
                w.Physics.IgnoreCollision(zone, inside);
                w.Physics.IgnoreCollision(zone, inside, false);
                break;
            case "in-off-and-on":
                inside.Enabled = false;
                inside.Enabled = true;
                break;
            case "in-off": inside.Enabled = false; break;
            case "in-to-a-layer-that-does-not-meet":
                w.Physics.SetLayerCollision(3, 0, false);
                inside.GameObject.Layer = 3;
                break;
            default:
                inside.GameObject.Layer = 3;
                tw.Frame();
                log.Clear();
                w.Physics.SetLayerCollision(3, 0, false);
                break;
        }
        tw.Frame();
        Assert.Equal(expected.Split("; ").Select(e => "Zone " + e), log.Events);
        log.Clear();
        tw.Frame();
        Assert.DoesNotContain(log.Events, e => e.Contains("enter", StringComparison.Ordinal) || e.Contains("exit", StringComparison.Ordinal));
    }

    /// <summary>Counts trigger calls without allocating.</summary>
    private sealed class Counter : Component, ITriggerListener
    {
        public int Calls;

        public void OnTriggerEnter(Collider other) => Calls++;

        public void OnTriggerStay(Collider other) => Calls++;

        public void OnTriggerExit(Collider other) => Calls++;
    }

    /// <summary>
    /// The steps of a crowd in a big trigger, with movers going in and out and a collider switched off and on
    /// every half second: once warmed up, a frame allocates nothing.
    /// </summary>
    [Fact]
    public void CrowdInABigTrigger_StepsWithoutAllocating()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        Counter counter = Build.Sphere(w, "Zone", Vector3.Zero, 10f, trigger: true).GameObject.AddComponent(new Counter());
        var movers = new List<Mover>();
        for (int i = 0; i < 40; i++)
        {
            SphereCollider ball = Build.Sphere(w, "Ball", new Vector3(i % 8 * 2.5f - 9f, 0f, i / 8 * 2.5f - 5f), 0.4f);
            ball.GameObject.AddComponent(new Rigidbody { IsKinematic = true });
            movers.Add(ball.GameObject.AddComponent(new Mover()));
        }
        SphereCollider blinker = Build.Sphere(w, "Blinker", new Vector3(1f, 0f, 1f), 0.4f);
        void Frames(int n, int from)
        {
            for (int f = from; f < from + n; f++)
            {
                // Each ball walks out of the zone and back, a few at a time.
                for (int i = 0; i < movers.Count; i++)
                {
                    Mover m = movers[i];
                    m.Steps = 1;
                    m.Step = new Vector3((f / 50 + i) % 2 == 0 ? 0.3f : -0.3f, 0f, 0f);
                }
                if (f % 25 == 0) blinker.Enabled = !blinker.Enabled;
                tw.Frame();
            }
        }
        Frames(400, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(400, 400);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(counter.Calls > 400 * 20, $"{counter.Calls} trigger calls");
    }
}
