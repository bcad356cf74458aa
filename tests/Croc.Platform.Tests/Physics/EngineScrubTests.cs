using System.Runtime.CompilerServices;
using Croc.Platform;
using Croc.Platform.Physics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Croc.Platform.Tests.Physics;

public sealed class EngineScrubTests
{
    // Bodies that moved between steps, then removed one by one while others stay (as at a scene change that keeps
    // a terrain): the engine's lists keep the removed shapes behind their counts.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> MoveAndRemove(JWorld w)
    {
        var bodies = new List<Jitter2.Dynamics.RigidBody>();
        var watched = new List<WeakReference>();
        for (int i = 0; i < 40; i++)
        {
            var b = w.CreateRigidBody();
            var shape = new SphereShape(1f);
            b.AddShape(shape);
            b.Position = new JVector(i * 3f, 0f, 0f);
            bodies.Add(b);
            watched.Add(new WeakReference(shape));
        }
        w.Step(0.02f, false);
        foreach (var b in bodies) b.Position += new JVector(0f, 0f, 10f);
        w.Step(0.02f, false);
        foreach (var b in bodies) b.Position += new JVector(0f, 0f, 10f);
        foreach (var b in bodies) w.Remove(b);
        return watched;
    }

    [Fact]
    public void RemovedShapes_LeaveTheEnginesLists_AndWhatStaysIsKept()
    {
        var w = new JWorld();
        var stay = w.CreateRigidBody();
        stay.AddShape(new BoxShape(1f));
        List<WeakReference> removed = MoveAndRemove(w);
        GC.Collect();
        Assert.Contains(removed, r => r.IsAlive); // the engine keeps them: what the scrub is for

        Assert.True(EngineScrub.Run(w, new Log()));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(removed, r => Assert.False(r.IsAlive));

        // The engine goes on with what stayed: it steps, and a new body collides with the kept one.
        var falling = w.CreateRigidBody();
        falling.AddShape(new SphereShape(0.5f));
        falling.Position = new JVector(0f, 3f, 0f);
        stay.MotionType = Jitter2.Dynamics.MotionType.Static;
        for (int i = 0; i < 120; i++) w.Step(1f / 60f, false);
        Assert.InRange(falling.Position.Y, 0.9f, 1.6f);
    }
}
