/*
 * Checks a camera's coordinate conversions, projection and culling, and the order and choice of
 * cameras in a world. Each test opens its own TestWorld, builds cameras through MakeCamera and
 * asks either the camera itself or the world's Rendering about them. The pixel figures rest on a
 * 1280 by 720 screen, whose middle is (640, 360). Vectors that have been through matrices are
 * mostly compared by AssertClose, which allows for rounding.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.TestKit;

namespace Croc.Platform.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// The Euler angles are in degrees, with pitch in X and yaw in Y. OrthographicSize is set on
    /// perspective cameras too, so one helper serves both kinds. Without a viewport argument the
    /// component keeps its own default.
    /// </summary>
    private static Camera MakeCamera(TestWorld t, Vector3 position, Vector3 euler, bool ortho = false, ViewportRect? viewport = null)
    {
        GameObject go = t.World.Create("Cam");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        Camera c = go.AddComponent<Camera>();
        c.Orthographic = ortho;
        c.OrthographicSize = 4f;
        if (viewport.HasValue) c.Viewport = viewport.Value;
        return c;
    }

    /// <summary>
    /// The turned views catch a mixed-up axis or sign, which a camera looking straight ahead would
    /// hide. The last two columns move and narrow the viewport: x 0.25 with width 0.5 covers pixels
    /// 320 to 960 of 1280, so the offset must be added on the way out and taken off on the way
    /// back.
    /// </summary>
    public static TheoryData<bool, float, float, float, float> Views => new()
    {
        // ortho, yaw, pitch, viewport x, viewport width
        { false, 0f, 0f, 0f, 1f },
        { false, 90f, 20f, 0f, 1f },
        { false, -135f, -30f, 0.5f, 0.5f },
        { true, 45f, 60f, 0f, 1f },
        { true, 0f, 0f, 0.25f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void WorldToScreenPoint_AndBack_ReturnsThePoint(bool ortho, float yaw, float pitch, float vx, float vw)
    {
        using var t = new TestWorld();
        Camera cam = MakeCamera(t, new Vector3(3, 5, -7), new Vector3(pitch, yaw, 0), ortho, new ViewportRect(vx, 0.1f, vw, 0.8f));
        // The point is built from the camera's own axes, so it lies 12 units ahead whatever the
        // yaw and pitch. That is why the depth expected in screen.Z is the same 12 for each row,
        // perspective or orthographic.
        Vector3 world = cam.Transform.Position + cam.Transform.Forward * 12f + cam.Transform.Right * 1.5f - cam.Transform.Up * 0.75f;

        Vector3 screen = cam.WorldToScreenPoint(world);
        Assert.Equal(12f, screen.Z, 3);
        AssertClose(world, cam.ScreenToWorldPoint(screen));

        Ray ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Vector3 toPoint = world - ray.Origin;
        // The dot product is the distance along the ray nearest to the point, provided Direction
        // has unit length. GetPoint then lands on the world point only if the ray really passes
        // through it, and the sign check makes sure that it lies ahead of the origin.
        float along = Vector3.Dot(toPoint, ray.Direction);
        AssertClose(world, ray.GetPoint(along));
        Assert.True(along > 0f);
    }

    [Fact]
    public void ScreenPoints_HaveTheirOriginTopLeftWithYDown()
    {
        using var t = new TestWorld();
        Camera cam = MakeCamera(t, Vector3.Zero, Vector3.Zero);
        // One unit right and one up at depth 10 must land right of 640 but above 360, so a smaller
        // Y means higher on the screen.
        Vector3 upRight = cam.WorldToScreenPoint(new Vector3(1, 1, 10));
        Assert.True(upRight.X > 640f);
        Assert.True(upRight.Y < 360f);
        Vector3 centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
    }

    [Fact]
    public void ViewportCentreRay_LooksAlongTheCameraForward()
    {
        using var t = new TestWorld();
        Camera cam = MakeCamera(t, new Vector3(1, 2, 3), new Vector3(25, 70, 0));
        Ray r = cam.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        AssertClose(cam.Transform.Forward, r.Direction);
        // The ray starts on the near plane and not at the camera's position, so distances measured
        // along it leave out NearClip.
        AssertClose(cam.Transform.Position + cam.Transform.Forward * cam.NearClip, r.Origin);
    }

    [Fact]
    public void FieldOfView_SetsTheAngleToTheTopOfTheView()
    {
        using var t = new TestWorld();
        Camera cam = MakeCamera(t, Vector3.Zero, Vector3.Zero);
        cam.FieldOfView = 90f;
        // Viewport Y is 0 at the top, as with screen points. FieldOfView is the full vertical
        // angle: 90 degrees leaves 45 between forward and the top edge.
        Ray top = cam.ViewportPointToRay(new Vector2(0.5f, 0f));
        Assert.Equal(45f, MathX.Angle(top.Direction, Vector3.UnitZ), 2);
        Assert.True(top.Direction.Y > 0f);
    }

    [Fact]
    public void Projection_MapsNearAndFarToTheEndsOfTheDepthRange()
    {
        using var t = new TestWorld();
        Camera cam = MakeCamera(t, Vector3.Zero, Vector3.Zero);
        cam.NearClip = 0.5f;
        cam.FarClip = 300f;
        // System.Numerics multiplies a row vector by the matrix, and the depth is known only after
        // dividing by W. Near must come out at -1 and far at 1, so a projection with a 0 to 1
        // depth range would fail here.
        Vector4 near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), cam.ProjectionMatrix);
        Vector4 far = Vector4.Transform(new Vector4(0, 0, 300f, 1), cam.ProjectionMatrix);
        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
    }

    [Fact]
    public void Cull_KeepsWhatIsInViewOnTheCamerasLayers()
    {
        using var t = new TestWorld();
        Camera cam = MakeCamera(t, Vector3.Zero, Vector3.Zero);
        cam.FarClip = 100f;
        Mesh box = Meshes.Box(Vector3.One);
        // Returns the renderer so that callers can go on to set its DrawDistance or reach its
        // GameObject. The boxes share one mesh, so they differ only in place, layer and state.
        MeshRenderer Put(string name, Vector3 at, int layer = 0)
        {
            GameObject g = t.World.Create(name);
            g.Transform.Position = at;
            g.Layer = layer;
            MeshRenderer r = g.AddComponent<MeshRenderer>();
            r.Mesh = box;
            return r;
        }
        Put("ahead", new Vector3(0, 0, 10));
        Put("edge", new Vector3(6.2f, 0, 10)); // the box pokes into the view across the right edge
        Put("behind", new Vector3(0, 0, -10));
        Put("aside", new Vector3(40, 0, 10));
        Put("beyondFar", new Vector3(0, 0, 150));
        Put("hiddenLayer", new Vector3(0, 1, 10), layer: 5);
        GameObject off = Put("switchedOff", new Vector3(0, -1, 10)).GameObject;
        off.SetActive(false);
        // Clears bit 5 and leaves the other layers on, so "hiddenLayer" is dropped for its layer
        // although it stands in view.
        cam.CullingMask = ~(1 << 5);

        var seen = new List<MeshRenderer>();
        t.World.Rendering.Cull(cam, seen);
        // The names are sorted before comparing, so the test does not depend on the order in which
        // Cull lists the renderers.
        Assert.Equal(new[] { "ahead", "edge" }, seen.ConvertAll(r => r.Name).Order().ToArray());

        // A moved object is culled by its new position.
        t.World.Find("aside")!.Transform.Position = new Vector3(0, 0, 20);
        t.World.Rendering.Cull(cam, seen);
        Assert.Contains(seen, r => r.Name == "aside");

        // A renderer's own draw distance gives out before the fog; the quality's reach scales it too.
        Put("fernNear", new Vector3(2, 0, 15)).DrawDistance = 20f;
        Put("fernFar", new Vector3(2, 0, 30)).DrawDistance = 20f;
        t.World.Rendering.Cull(cam, seen);
        Assert.Contains(seen, r => r.Name == "fernNear");
        Assert.DoesNotContain(seen, r => r.Name == "fernFar");
        // The scale halves fernNear's reach from 20 to 10, and it stands about 15.1 away, so it
        // goes. It was in the list a moment ago, so this also shows that Cull empties the list
        // before filling it. "aside", given no draw distance of its own here, stays at 20.
        t.World.Rendering.Cull(cam, seen, reachScale: 0.5f);
        Assert.DoesNotContain(seen, r => r.Name == "fernNear");
        Assert.Contains(seen, r => r.Name == "aside");
    }

    [Fact]
    public void Cameras_DrawInDepthOrderAndTheMainOneIsTagged()
    {
        using var t = new TestWorld();
        Camera a = MakeCamera(t, Vector3.Zero, Vector3.Zero);
        Camera b = MakeCamera(t, Vector3.Zero, Vector3.Zero);
        Camera c = MakeCamera(t, Vector3.Zero, Vector3.Zero);
        a.Depth = 2;
        b.Depth = -1;
        c.Depth = 2;
        c.GameObject.Tag = Camera.MainCameraTag;
        var order = new List<Camera>();
        t.World.Rendering.GetCameras(order);
        // Lower depth draws first. Cameras a and c tie at 2 and keep the order in which they were
        // created.
        Assert.Equal(new[] { b, a, c }, order);
        Assert.Same(c, t.World.Rendering.MainCamera);

        c.Enabled = false;
        t.World.Rendering.GetCameras(order);
        Assert.Equal(new[] { b, a }, order);
        // With the tagged camera switched off, the main camera falls back to a, which has no tag;
        // b, at the lower depth, is passed over.
        Assert.Same(a, t.World.Rendering.MainCamera);
    }

    [Fact]
    public void CameraAt_PicksTheTopmostViewportUnderThePoint()
    {
        using var t = new TestWorld();
        Camera main = MakeCamera(t, Vector3.Zero, Vector3.Zero);
        Camera minimap = MakeCamera(t, Vector3.Zero, Vector3.Zero, viewport: new ViewportRect(0.75f, 0f, 0.25f, 0.25f));
        minimap.Depth = 5;
        // The minimap covers pixels 960 to 1280 across and 0 to 180 down, so (1200, 50) lies in
        // both viewports and the higher depth wins. The second point lies only in the main one.
        Assert.Same(minimap, t.World.Rendering.CameraAt(new Vector2(1200, 50)));
        Assert.Same(main, t.World.Rendering.CameraAt(new Vector2(100, 600)));
        // Aspect comes from the viewport's pixels, here 320 by 180. That equals the screen's 1280
        // by 720, so the product is 1.
        Assert.Equal(1f, minimap.Aspect * 720f / 1280f, 3);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
