/*
 * Checks where a mouse or finger press goes and that it stays there until release. Each test
 * builds a fresh Scene, feeds the PointerRouter at precomputed screen points, and runs frames so
 * that the effects show up. The outcome is read from three places: button click counters, the call
 * logs of the Pressable and Zone components, and the Bit and Touched flags for the touch layer.
 * Position comes before a mouse press, since MouseDown takes no point, while TouchDown carries its
 * own.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Platform.Tests.Input;

/// <summary>The one pointer rule: UI first, then colliders with a pointer handler, else the touch layer.</summary>
public sealed class PointerRouterTests
{
    /// <summary>
    /// Logs the pointer calls it receives, in order, so a test can compare the whole sequence as
    /// one string.
    /// </summary>
    private sealed class Pressable : Component, IPointerHandler
    {
        public EventLog Calls { get; } = new();

        public void OnPointerDown(in PointerEvent e) => Calls.Add("down");

        public void OnPointerDrag(in PointerEvent e)
        {
            Calls.Add("drag");
            // The sprite has a 2D collider and follows the pointer at its own depth; the crate has
            // a 3D one and stays put, so its screen point remains valid during a drag.
            if (GetComponent<BoxCollider2D>() != null) Transform.Position = new Vector3(e.WorldPoint.X, e.WorldPoint.Y, Transform.Position.Z);
        }

        public void OnPointerUp(in PointerEvent e) => Calls.Add("up");
    }

    private sealed class Zone : Component, ITrigger2DListener
    {
        public EventLog Calls { get; } = new();

        public void OnTriggerEnter2D(Collider2D other) => Calls.Add("enter " + other.Name);
    }

    /// <summary>
    /// A camera at the origin looking along +z; a pressable crate ahead with a button drawn over its middle; a
    /// wall without a handler to its left; a pressable 2D sprite to its right; two more buttons (one disabled)
    /// at the top; a 2D zone below the sprite.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly TestWorld T = new(new WorldOptions { Seed = 12345, Systems = EngineSystems.Full });
        public readonly Camera Camera;
        public readonly Pressable Crate, Sprite;
        public readonly Zone Zone;
        /// <summary>
        /// Crate, wall, sprite and zone points are projected through the camera in the constructor;
        /// Sky is a fixed point with nothing under it.
        /// </summary>
        public readonly Vector2 CrateAt, WallAt, SpriteAt, ZoneAt, Sky = new(640f, 700f);
        public readonly Vector2 OverAt = new(640f, 360f), BAt = new(60f, 35f), DisabledAt = new(250f, 35f);
        public int OverClicks, BClicks, DisabledClicks;

        /// <summary>
        /// The camera has to exist before Screen is called, and the closing frame lets the world
        /// take in the new objects before a test sends its first press.
        /// </summary>
        public Scene()
        {
            World w = T.World;
            GameObject cam = w.Create("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            Camera = cam.AddComponent<Camera>();

            GameObject crate = w.Create("Crate", new Vector3(0f, 0f, 10f), Quaternion.Identity);
            crate.AddComponent(new BoxCollider { Size = new Vector3(4f, 4f, 1f) });
            Crate = crate.AddComponent<Pressable>();
            GameObject wall = w.Create("Wall", new Vector3(-6f, 0f, 10f), Quaternion.Identity);
            wall.AddComponent(new BoxCollider { Size = new Vector3(4f, 4f, 1f) });
            GameObject sprite = w.Create("Sprite", new Vector3(3f, 0f, 5f), Quaternion.Identity);
            sprite.AddComponent(new BoxCollider2D { Size = new Vector2(1f, 1f) });
            Sprite = sprite.AddComponent<Pressable>();
            GameObject zone = w.Create("Zone", new Vector3(3f, -2f, 5f), Quaternion.Identity);
            zone.AddComponent(new BoxCollider2D { Size = new Vector2(1f, 1f), IsTrigger = true });
            Zone = zone.AddComponent<Zone>();

            // The crate is 4 high, so 1.5 below its centre is still on it but clear of the button
            // drawn over its middle.
            CrateAt = Screen(new Vector3(0f, -1.5f, 10f));
            WallAt = Screen(wall.Transform.Position);
            SpriteAt = Screen(sprite.Transform.Position);
            ZoneAt = Screen(zone.Transform.Position);

            GameObject canvas = w.Create("Canvas");
            canvas.AddComponent<Canvas>();
            AddButton(canvas, "Over", OverAt).AddClickHandler(() => OverClicks++);
            AddButton(canvas, "B", BAt).AddClickHandler(() => BClicks++);
            Button disabled = AddButton(canvas, "Disabled", DisabledAt);
            disabled.AddClickHandler(() => DisabledClicks++);
            // Its click handler stays attached, so a click that got through would show in
            // DisabledClicks.
            disabled.Interactable = false;

            Router = w.Pointer;
            // Binding the primary press to key A is what makes a "bite" visible: Frame looks for
            // that key.
            Router.PrimaryKey = KeyCode.A;
            Router.SecondaryButton = TouchInput.Fire2;
            T.Frame();
        }

        public PointerRouter Router { get; }

        public TouchInput Input => T.World.Input;

        public bool Bit { get; private set; }

        public bool Touched { get; private set; }

        /// <summary>Runs a frame and notes whether the touch layer saw a bite or a touch in it.</summary>
        public void Frame()
        {
            T.Frame();
            // Both flags accumulate and are never reset, because a key-down or a short touch may
            // show in a single frame.
            Bit |= Input.GetKeyDown(KeyCode.A) || Input.GetKey(KeyCode.A);
            Touched |= Input.TouchCount > 0;
        }

        public void Dispose() => T.Dispose();

        private Vector2 Screen(Vector3 p)
        {
            Vector3 s = Camera.WorldToScreenPoint(p);
            return new Vector2(s.X, s.Y);
        }

        private Button AddButton(GameObject canvas, string name, Vector2 centre)
        {
            GameObject b = T.World.Create(name, canvas.Transform);
            // Place gets a corner and a size, so the centre is shifted by half of 100 by 50:
            // centre (60, 35) gives corner (10, 10).
            b.AddComponent<RectTransform>().Place(Vector2.Zero, centre - new Vector2(50f, 25f), new Vector2(100f, 50f));
            b.AddComponent<Image>();
            return b.AddComponent<Button>();
        }
    }

    public enum Spot { OverButtonOverCrate, Crate, WallWithoutHandler, Sky, DisabledButton, Sprite2D }

    /// <summary>
    /// The last arm stands for Sprite2D, so a newly added Spot would silently land on the sprite
    /// until it gets its own arm.
    /// </summary>
    private static Vector2 At(Scene s, Spot spot) => spot switch
    {
        Spot.OverButtonOverCrate => s.OverAt,
        Spot.Crate => s.CrateAt,
        Spot.WallWithoutHandler => s.WallAt,
        Spot.Sky => s.Sky,
        Spot.DisabledButton => s.DisabledAt,
        _ => s.SpriteAt,
    };

    /// <summary>
    /// The rows give the target, the total of clicks, and the call logs of crate and sprite. A
    /// disabled button still takes the press as Ui but yields no click, so nothing behind it is
    /// reached.
    /// </summary>
    [Theory]
    [InlineData(Spot.OverButtonOverCrate, PointerTarget.Ui, 1, "", "")]
    [InlineData(Spot.DisabledButton, PointerTarget.Ui, 0, "", "")]
    [InlineData(Spot.Crate, PointerTarget.Collider, 0, "down, up", "")]
    [InlineData(Spot.Sprite2D, PointerTarget.Collider, 0, "", "down, up")]
    [InlineData(Spot.WallWithoutHandler, PointerTarget.Touch, 0, "", "")]
    [InlineData(Spot.Sky, PointerTarget.Touch, 0, "", "")]
    public void Press_GoesToTheUiThenACollidersHandlerElseTheTouchLayer_AndOnlyThere(Spot spot, PointerTarget expected, int clicks, string crate, string sprite)
    {
        // Mouse and finger each get their own Scene, since counters, logs and flags would
        // otherwise carry over from the first pass.
        foreach (bool finger in new[] { false, true })
        {
            using var s = new Scene();
            Vector2 p = At(s, spot);
            // Asked before the press: the query must name the same target that the press then
            // returns.
            Assert.Equal(expected, s.Router.TargetAt(p));
            PointerTarget went;
            if (finger) went = s.Router.TouchDown(3, p);
            else
            {
                s.Router.MouseMove(p);
                went = s.Router.MouseDown(0);
            }
            // A frame between down and up makes the press and the release arrive separately, as in
            // a real click.
            s.Frame();
            if (finger) s.Router.TouchUp(3);
            else s.Router.MouseUp(0);
            s.Frame();

            Assert.Equal(expected, went);
            Assert.Equal(clicks, s.OverClicks + s.DisabledClicks);
            Assert.Equal(crate, s.Crate.Calls.ToString());
            Assert.Equal(sprite, s.Sprite.Calls.ToString());
            bool touchLayer = expected == PointerTarget.Touch;
            Assert.Equal(touchLayer, s.Touched);
            Assert.Equal(touchLayer && !finger, s.Bit); // only the mouse's primary press bites
        }
    }

    public enum Step { DownOver, DownB, DownSky, DownCrate, MoveOver, MoveB, MoveSky, Up }

    /// <summary>
    /// Each row is a list of steps followed by the expected clicks on Over and on B, whether a bite
    /// was seen, and the crate's calls. The text in front goes into the failure message.
    /// </summary>
    [Theory]
    [InlineData("press a button, drag onto another, let go there: neither clicks", new[] { Step.DownOver, Step.MoveB, Step.Up }, 0, 0, false, "")]
    [InlineData("press, leave, come back, let go: it clicks", new[] { Step.DownOver, Step.MoveSky, Step.MoveOver, Step.Up }, 1, 0, false, "")]
    [InlineData("press a button, let go outside: no click and no bite", new[] { Step.DownB, Step.MoveSky, Step.Up }, 0, 0, false, "")]
    [InlineData("press off the UI, let go on a button: a bite, no click", new[] { Step.DownSky, Step.MoveB, Step.Up }, 0, 0, true, "")]
    [InlineData("press the crate, drag over a button, let go there: the crate keeps the drag", new[] { Step.DownCrate, Step.MoveB, Step.MoveOver, Step.Up }, 0, 0, false, "down, drag, drag, up")]
    public void Drag_KeepsThePressWhereItWent(string why, Step[] steps, int overClicks, int bClicks, bool bites, string crate)
    {
        using var s = new Scene();
        foreach (Step step in steps)
        {
            switch (step)
            {
                case Step.DownOver: Down(s, s.OverAt); break;
                case Step.DownB: Down(s, s.BAt); break;
                case Step.DownSky: Down(s, s.Sky); break;
                case Step.DownCrate: Down(s, s.CrateAt); break;
                case Step.MoveOver: s.Router.MouseMove(s.OverAt); break;
                case Step.MoveB: s.Router.MouseMove(s.BAt); break;
                case Step.MoveSky: s.Router.MouseMove(s.Sky); break;
                case Step.Up: s.Router.MouseUp(0); break;
            }
            // One frame per step gives one drag call per move: the crate row has two moves and so
            // expects "down, drag, drag, up".
            s.Frame();
        }
        s.Frame();
        Assert.True((overClicks, bClicks, bites, crate) == (s.OverClicks, s.BClicks, s.Bit, s.Crate.Calls.ToString()),
            $"{why}: clicks {s.OverClicks}/{s.BClicks}, bite {s.Bit}, crate '{s.Crate.Calls}'");
        // Each row ends with Up, after which the router must have forgotten the press.
        Assert.Equal(PointerTarget.None, s.Router.MouseTarget);
    }

    /// <summary>
    /// The move comes first because the press lands wherever the mouse last was.
    /// </summary>
    private static void Down(Scene s, Vector2 p)
    {
        s.Router.MouseMove(p);
        s.Router.MouseDown(0);
    }

    [Fact]
    public void Sprite_DraggedOntoA2DZone_EntersItAndNeitherTouchesNorBites()
    {
        using var s = new Scene();
        Down(s, s.SpriteAt);
        s.Frame();
        for (int i = 1; i <= 8; i++)
        {
            // Sprite and zone share the same depth, so eight even screen steps move the sprite
            // from y 0 to -2 by 0.25 each. Both are 1 high, so they begin to overlap past y -1, in
            // the second half of the drag.
            s.Router.MouseMove(Vector2.Lerp(s.SpriteAt, s.ZoneAt, i / 8f));
            s.Frame();
        }
        s.Router.MouseUp(0);
        s.Frame();

        // The exact string also proves that the zone was entered once, not again on later steps.
        Assert.Equal("enter Sprite", s.Zone.Calls.ToString());
        Assert.InRange(s.Sprite.Transform.Position.Y, -2.1f, -1.9f);
        // Just the ends of the log are checked, because the number of drags between them does not
        // matter here.
        Assert.Equal("down", s.Sprite.Calls.Events[0]);
        Assert.Equal("up", s.Sprite.Calls.Events[^1]);
        Assert.False(s.Touched);
        Assert.False(s.Bit);
    }

    /// <summary>
    /// The same secondary press is made twice. Over the sky it sets both Fire2 and mouse button 1;
    /// over button B it is taken as Ui, sets no Fire2 and does not click.
    /// </summary>
    [Fact]
    public void SecondaryButton_HoldsItsVirtualButtonOffTheUi_AndIsSwallowedOverAWidget()
    {
        using var s = new Scene();
        s.Router.MouseMove(s.Sky);
        Assert.Equal(PointerTarget.Touch, s.Router.MouseDown(1));
        s.Frame();
        Assert.True(s.Input.GetButtonDown(TouchInput.Fire2));
        Assert.True(s.Input.GetMouseButton(1));
        s.Router.MouseUp(1);
        s.Frame();
        Assert.False(s.Input.GetButton(TouchInput.Fire2));

        s.Router.MouseMove(s.BAt);
        Assert.Equal(PointerTarget.Ui, s.Router.MouseDown(1));
        s.Frame();
        Assert.False(s.Input.GetButton(TouchInput.Fire2));
        s.Router.MouseUp(1);
        s.Frame();
        Assert.Equal(0, s.BClicks);
    }

    /// <summary>
    /// With the cursor locked, a mouse press over a widget goes to the touch layer; CursorHeldFree
    /// overrides the lock and gives it back to the UI.
    /// </summary>
    [Theory]
    [InlineData(false, PointerTarget.Touch)]
    [InlineData(true, PointerTarget.Ui)]
    public void MousePress_WhileTheCursorIsCaptured_BitesEvenOverAWidget_UnlessTheHostHoldsTheCursorFree(bool heldFree, PointerTarget expected)
    {
        using var s = new Scene();
        s.Input.CursorLocked = true;
        s.Router.CursorHeldFree = heldFree;
        s.Router.MouseMove(s.OverAt);
        Assert.Equal(expected, s.Router.MouseDown(0));
        s.Frame();
        s.Router.MouseUp(0);
        s.Frame();
        Assert.Equal(PointerTarget.Ui, s.Router.Tap(5, s.BAt)); // a finger is never captured
        s.Frame();
        // Held free gives (1, 1, false): the mouse clicks Over and nothing bites. Captured gives
        // (0, 1, true). B is clicked by the finger in both cases.
        Assert.Equal((heldFree ? 1 : 0, 1, !heldFree), (s.OverClicks, s.BClicks, s.Bit));
        // The crate lies behind the pressed button, so this shows that a captured press skips
        // colliders as well.
        Assert.Empty(s.Crate.Calls.Events);
    }

    [Fact]
    public void SecondFinger_OverAWidgetTheFirstHolds_IsSwallowed_AndTheFirstStillClicks()
    {
        using var s = new Scene();
        Assert.Equal(PointerTarget.Ui, s.Router.TouchDown(1, s.BAt));
        // The second finger lands on a different button from the held one and still gets None: one
        // finger has the UI at a time.
        Assert.Equal(PointerTarget.None, s.Router.TouchDown(2, s.OverAt));
        s.Frame();
        // The swallowed finger is lifted first, so its release would spoil the count if it ended
        // the other finger's press.
        s.Router.TouchUp(2);
        s.Router.TouchUp(1);
        s.Frame();
        Assert.Equal((1, 0), (s.BClicks, s.OverClicks));
    }

    [Fact]
    public void TouchFedStraightToTheTouchLayer_NoLongerPressesTheUi_OnceTheWorldHasARouter()
    {
        using var s = new Scene();
        // Goes around the router, so the touch layer sees the touch but button B must not react.
        s.Input.BeginTouch(4, s.BAt);
        s.Frame();
        s.Input.EndTouch(4);
        s.Frame();
        Assert.Equal(0, s.BClicks);
    }
}
