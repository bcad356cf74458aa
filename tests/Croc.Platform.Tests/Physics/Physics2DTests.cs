/*
 * Covers 2D trigger zones, 2D bodies under gravity, and pointer input delivered to handlers on 2D
 * and 3D colliders. Two private components record the calls they receive into event logs, which
 * the tests compare with exact sequences. Pointer tests issue a press, move or release and then
 * run a frame before looking at the result. Each test owns its world, so no state passes between
 * them.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;
using Croc.TestKit;

namespace Croc.Platform.Tests.Physics;

public class Physics2DTests
{
    /// <summary>
    /// Logs only enters and exits, so a test can compare the whole log without counting the frames
    /// spent inside.
    /// </summary>
    private sealed class ZoneRecorder : Component, ITrigger2DListener
    {
        public EventLog Log2D { get; set; } = new();

        public void OnTriggerEnter2D(Collider2D other) => Log2D.Add($"{Name} enter {other.Name}");

        public void OnTriggerExit2D(Collider2D other) => Log2D.Add($"{Name} exit {other.Name}");
    }

    /// <summary>A care-screen item: follows the pointer while held (as the drag code of the care screen does).</summary>
    private sealed class Draggable : Component, IPointerHandler
    {
        public EventLog Calls { get; set; } = new();

        public void OnPointerDown(in PointerEvent e) => Calls.Add("down");

        public void OnPointerDrag(in PointerEvent e)
        {
            Calls.Add("drag");
            Vector3 p = Transform.LocalPosition;
            // Closes 80% of the gap on each call, so the item trails a moving pointer: with steps
            // of 0.3 the lag settles near 0.075. Local and world positions are mixed, which agrees
            // only while the object has no parent. Z is pinned to -2.
            Transform.LocalPosition = new Vector3(MathX.Lerp(p.X, e.WorldPoint.X, 0.8f), MathX.Lerp(p.Y, e.WorldPoint.Y, 0.8f), -2f);
        }

        public void OnPointerUp(in PointerEvent e) => Calls.Add("up");
    }

    /// <summary>
    /// Each shape reaches 0.5 along x, so the same path and expected log serve all three.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("circle")]
    [InlineData("polygon")]
    public void DraggedItem_EntersTheZoneOnce_AndLeaves(string shape)
    {
        using var tw = new TestWorld();
        World w = tw.World;
        var log = new EventLog();
        GameObject zone = w.Create("ForToys", new Vector3(5f, 0f, 0f), Quaternion.Identity);
        zone.AddComponent(new BoxCollider2D { Size = new Vector2(2f, 2f), IsTrigger = true });
        zone.AddComponent(new ZoneRecorder { Log2D = log });

        GameObject item = w.Create("Toy", Vector3.Zero, Quaternion.Identity);
        item.AddComponent(new Rigidbody2D { IsKinematic = true, GravityScale = 0f, FixedRotation = true });
        Collider2D c = shape switch
        {
            "box" => new BoxCollider2D { Size = new Vector2(1f, 1f) },
            "circle" => new CircleCollider2D { Radius = 0.5f },
            _ => new PolygonCollider2D { Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)] },
        };
        item.AddComponent(c);

        tw.Frames(2);
        Assert.Empty(log.Events);
        // The zone spans x 4 to 6, so the item touches it from 3.5 to 6.5. Thirty steps of 0.5
        // carry it to 15, through and well past the zone.
        for (int i = 0; i < 30; i++)
        {
            item.Transform.Position += new Vector3(0.5f, 0f, 0f);
            tw.Frame();
        }
        Assert.Equal(["ForToys enter Toy", "ForToys exit Toy"], log.Events);
    }

    [Fact]
    public void FallingBody_FallsWithItsGravityScale_KinematicStaysPut()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        GameObject a = w.Create("A");
        a.AddComponent(new Rigidbody2D { GravityScale = 2f });
        GameObject b = w.Create("B");
        b.AddComponent(new Rigidbody2D { IsKinematic = true });
        tw.Seconds(1f);
        // Free fall for one second gives ½ × 2 × 9.81 ≈ 9.8 units; the range of about 7.8 to 11.8
        // leaves room for the stepwise integration.
        Assert.InRange(a.Transform.Position.Y, -2f * 9.81f * 0.6f, -2f * 9.81f * 0.4f);
        Assert.Equal(0f, b.Transform.Position.Y);
    }

    /// <summary>
    /// The drag ends at x 3, right over the second item, which must still hear nothing: moves go to
    /// the object that took the press.
    /// </summary>
    [Fact]
    public void Pointer_PressDragRelease_OnA2DItem_CallsItsHandlerAndMovesIt()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        GameObject item = w.Create("Toy", new Vector3(0f, 0f, -2f), Quaternion.Identity);
        item.AddComponent(new BoxCollider2D { Size = new Vector2(1f, 1f) });
        var drag = item.AddComponent<Draggable>();
        GameObject other = w.Create("Other", new Vector3(3f, 0f, 0f), Quaternion.Identity);
        var untouched = other.AddComponent<Draggable>();
        other.AddComponent(new BoxCollider2D { Size = new Vector2(1f, 1f) });
        PointerInput pointer = w.Physics.Pointer;

        // Press through a camera ray onto the item, then drag the finger to the right.
        var cam = w.Create("Camera", new Vector3(0f, 0f, -10f), Quaternion.Identity);
        pointer.Press(new Ray(cam.Transform.Position, Vector3.UnitZ));
        tw.Frame();
        Assert.Same(item, pointer.Pressed);
        for (int i = 1; i <= 10; i++)
        {
            // One move per frame, which the count of exactly ten drags below relies on.
            pointer.Move(new Ray(cam.Transform.Position + new Vector3(i * 0.3f, 0f, 0f), Vector3.UnitZ));
            tw.Frame();
        }
        pointer.Release();
        tw.Frame();
        tw.Frame();

        Assert.Equal("down", drag.Calls.Events[0]);
        Assert.Equal("up", drag.Calls.Events[^1]);
        Assert.Equal(10, drag.Calls.Events.Count(e => e == "drag"));
        // The pointer stops at 3.0 and the item trails it by about 0.08, so it ends near 2.92.
        Assert.InRange(item.Transform.Position.X, 2.5f, 3.01f);
        Assert.Empty(untouched.Calls.Events);
        Assert.Null(pointer.Pressed);

        // A press where nothing is does nothing.
        pointer.Press2D(new Vector2(-20f, 0f));
        tw.Frame();
        Assert.Null(pointer.Pressed);
    }

    /// <summary>
    /// The press goes from a screen point through the camera instead of a ready-made ray. With no
    /// move between press and release, no drag may appear.
    /// </summary>
    [Fact]
    public void Pointer_OnA3DCollider_ThroughTheCamera_GetsPressAndRelease()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        BoxCollider box = Build.Box(w, "Crate", new Vector3(0f, 0f, 10f), Vector3.One);
        var drag = box.GameObject.AddComponent<Draggable>();
        GameObject camObj = w.Create("Camera", Vector3.Zero, Quaternion.Identity);
        var cam = camObj.AddComponent<Camera>();
        // The screen's centre looks straight along the camera's axis, where the crate stands 10
        // units ahead.
        Vector2 centre = cam.ScreenSize * 0.5f;
        w.Physics.Pointer.Press(cam, centre);
        tw.Frame();
        w.Physics.Pointer.Release();
        tw.Frame();
        Assert.Equal(["down", "up"], drag.Calls.Events);
    }
}
