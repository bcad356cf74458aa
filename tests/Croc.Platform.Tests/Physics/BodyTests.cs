/*
 * Checks rigid bodies, contacts and the life of colliders by running a real TestWorld for some
 * frames or seconds and looking at where things end up. Small scenes are put together with Build,
 * and Build.Record writes contact and trigger events into an EventLog as text. Recording has to be
 * set up before the frames that cause the events. Resting heights are compared within ranges, and
 * raycasts show what the physics holds apart from the transforms.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.TestKit;

namespace Croc.Platform.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void ThrownBox_WithForceAndTorque_FliesTumblesAndComesToRestOnTheGround()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        // Flat ground from -200 to about +200 on both axes (201 steps of 2), so the thrown box
        // still has ground under it when it lands.
        Build.Terrain(w, new Vector3(-200f, 0f, -200f), 201, (_, _) => 0f, cellSize: 2f);
        BoxCollider car = Build.Box(w, "Vehicle", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 4f));
        var rb = new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 100f };
        car.GameObject.AddComponent(rb);
        var log = new EventLog();
        Build.Record(car, log);
        tw.Frames(2);

        // The way a smash zone throws a vehicle: dynamic, gravity on, one step of force and torque.
        rb.IsKinematic = false;
        rb.UseGravity = true;
        // Has to come after the body is made dynamic. With a mass of 100 this is an acceleration
        // of 300 up and 1500 forward during that step.
        rb.AddForce(Vector3.UnitY * 30000f + Vector3.UnitZ * 150000f);
        rb.AddTorque(new Vector3(0f, 0f, 1f) * 55000f);
        tw.Frames(10);
        Assert.True(car.Transform.Position.Y > 2f, $"not thrown up: {car.Transform.Position}");
        Assert.True(car.Transform.Position.Z > 3f, $"not thrown forward: {car.Transform.Position}");
        Assert.True(rb.AngularVelocity.Length() > 0.5f);

        tw.Seconds(12f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        // The box may settle on any face: its half sizes are 0.5, 1 and 2, so the centre rests
        // between 0.5 and 2, with 0.1 to spare.
        Assert.InRange(car.Transform.Position.Y, 0.4f, 2.1f);
        Assert.True(car.Transform.Position.Z > 10f);
        Assert.Contains("Vehicle contact Terrain", log.Events);
    }

    [Fact]
    public void DynamicBox_FallsOntoStaticBox_AndBothSidesHearTheContact()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        var log = new EventLog();
        BoxCollider floor = Build.Box(w, "Floor", Vector3.Zero, new Vector3(10f, 1f, 10f));
        BoxCollider crate = Build.Box(w, "Crate", new Vector3(0f, 3f, 0f), Vector3.One);
        crate.GameObject.AddComponent<Rigidbody>();
        Build.Record(floor, log);
        Build.Record(crate, log);
        tw.Seconds(2f);
        // The floor's top is at 0.5 and the crate's half height is 0.5, so the crate rests at 1.
        Assert.InRange(crate.Transform.Position.Y, 0.95f, 1.05f);
        // Two seconds of lying there must still give one event per side: a contact is reported
        // when it starts, not on each step.
        Assert.Equal(1, log.Events.Count(e => e == "Crate contact Floor"));
        Assert.Equal(1, log.Events.Count(e => e == "Floor contact Crate"));

        // Destroying one side must end the contact for the survivor, which would otherwise go on
        // believing it is touching the floor.
        w.Destroy(floor.GameObject);
        tw.Frames(2);
        Assert.Contains("Crate contact-exit Floor", log.Events);
    }

    [Fact]
    public void SameSeedAndFrameTime_GiveTheSamePoses()
    {
        static Vector3 Run()
        {
            using var tw = new TestWorld();
            World w = tw.World;
            Build.Box(w, "Floor", Vector3.Zero, new Vector3(30f, 1f, 30f));
            Rigidbody last = null!;
            for (int i = 0; i < 8; i++)
            {
                // Unit crates 1.1 apart in height start without touching, and the sideways shifts
                // make the pile topple, so a small difference in solving order would show in the
                // last pose.
                BoxCollider b = Build.Box(w, "Crate" + i, new Vector3(i * 0.3f, 2f + i * 1.1f, i * 0.2f), Vector3.One);
                last = b.GameObject.AddComponent<Rigidbody>();
            }
            last.AddTorque(new Vector3(3f, 1f, 0f), ForceMode.VelocityChange);
            tw.Seconds(3f);
            return last.Transform.Position;
        }

        // Compared without tolerance: two separate worlds must give exactly the same position.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void KinematicBody_FollowsItsTransform_AndLockedBodyDoesNotTurn()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        BoxCollider pusher = Build.Box(w, "Pusher", new Vector3(0f, 5f, 0f), Vector3.One);
        pusher.GameObject.AddComponent(new Rigidbody { IsKinematic = true });
        tw.Frames(3);
        Assert.Equal(5f, pusher.Transform.Position.Y, 4);
        // Moved through the transform, not by a force. The old place reached just to x 0.5, so the
        // ray at x 3 hits if the physics body came along.
        pusher.Transform.Position = new Vector3(3f, 5f, 0f);
        tw.Frame();
        Assert.True(w.Physics.Raycast(new Vector3(3f, 20f, 0f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(pusher, hit.Collider);

        BoxCollider floor = Build.Box(w, "Floor", new Vector3(20f, 0f, 0f), new Vector3(10f, 1f, 10f));
        BoxCollider crate = Build.Box(w, "Crate", new Vector3(20f, 1f, 0f), Vector3.One);
        var rb = crate.GameObject.AddComponent<Rigidbody>();
        rb.Locks = BodyLocks.Rotation;
        // VelocityChange sets a spin regardless of mass; without the lock the crate would turn far
        // beyond the tolerance within the second.
        rb.AddTorque(new Vector3(0f, 10f, 0f), ForceMode.VelocityChange);
        tw.Seconds(1f);
        Assert.True(MathX.Angle(Quaternion.Identity, crate.Transform.Rotation) < 0.5f);
        Assert.NotNull(floor);
    }
}

/// <summary>
/// Checks what happens to colliders when a scene is replaced or a collider changes its kind while
/// the world runs.
/// </summary>
public class PhysicsLifecycleTests
{
    [Fact]
    public void SceneLoad_RebuildsThePhysics_KeepingOnlyKeepAliveColliders()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        var log = new EventLog();
        w.Scenes.Add("A", sw =>
        {
            Build.Box(sw, "Floor", Vector3.Zero, new Vector3(10f, 1f, 10f));
            Build.Box(sw, "ZoneA", new Vector3(0f, 2f, 0f), new Vector3(2f), trigger: true);
        });
        w.Scenes.Add("B", sw => Build.Box(sw, "FloorB", new Vector3(0f, -5f, 0f), new Vector3(10f, 1f, 10f)));
        SphereCollider keeper = Build.Sphere(w, "Keeper", new Vector3(0f, 2f, 0f), 0.5f);
        // Kinematic, so it hangs at y 2 inside ZoneA instead of falling out before the zone can
        // report it.
        keeper.GameObject.AddComponent(new Rigidbody { IsKinematic = true });
        Build.Record(keeper, log);
        w.KeepAlive(keeper.GameObject);
        w.LoadScene("A");
        tw.Frames(2);
        Assert.Contains("Keeper enter ZoneA", log.Events);
        // At x 3 the ray passes beside the keeper (radius 0.5) and the zone (reaching to x 1), so
        // the floor is the first thing it can meet.
        Assert.True(w.Physics.Raycast(new Vector3(3f, 10f, 0f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal("Floor", hit.Collider.Name);

        log.Clear();
        w.LoadScene("B");
        tw.Frames(2);
        Assert.Empty(log.Events); // the old scene's zone is gone without calls into a dead scene
        Assert.True(w.Physics.Raycast(new Vector3(3f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal("FloorB", hit.Collider.Name);
        Assert.True(w.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Same(keeper, hit.Collider);
        // FloorB and the keeper; a higher count would mean that colliders of scene A were left
        // behind.
        Assert.Equal(2, w.Physics.ColliderCount);
    }

    [Fact]
    public void TriggerMadeSolid_StartsToCollide()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        BoxCollider pad = Build.Box(w, "Pad", Vector3.Zero, new Vector3(6f, 1f, 6f), trigger: true);
        BoxCollider crate = Build.Box(w, "Crate", new Vector3(0f, 3f, 0f), Vector3.One);
        crate.GameObject.AddComponent<Rigidbody>();
        // The crate is already falling while the pad is still a trigger, so the change happens in
        // a running simulation.
        tw.Frames(5);
        pad.IsTrigger = false;
        tw.Seconds(2f);
        // Pad top 0.5 plus half a crate is 1; a pad that had stayed a trigger would let the crate
        // fall through.
        Assert.InRange(crate.Transform.Position.Y, 0.9f, 1.1f);
        // Cast at (2, 2), clear of the crate, and with triggers ignored, so a hit proves that
        // queries also see the pad as solid.
        Assert.True(w.Physics.Raycast(new Vector3(2f, 5f, 2f), -Vector3.UnitY, out RaycastHit hit, triggers: TriggerQuery.Ignore));
        Assert.Same(pad, hit.Collider);
    }
}
