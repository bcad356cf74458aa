/*
 * Drives a PointerRouter with mouse moves, presses and releases, and checks what comes out as
 * keys, touches, buttons, UI clicks and collider events. The three tests share one pattern: Scene
 * builds a world holding a camera, a crate and a canvas button, the test calls the router, and
 * t.Frame() runs before the input state is read. Down and up states are therefore checked one
 * frame after the call that caused them.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Desktop.Tests;

/// <summary>The player's mouse as the game sees it: touches, the attack key, UI presses and presses on colliders.</summary>
public sealed class PointerRouterTests
{
    /// <summary>
    /// Records pointer events in arrival order, so a test can check their sequence as well as their
    /// presence.
    /// </summary>
    private sealed class Pressable : Component, IPointerHandler
    {
        public readonly List<string> Events = new();

        public void OnPointerDown(in PointerEvent e) => Events.Add("down");

        public void OnPointerUp(in PointerEvent e) => Events.Add("up");
    }

    /// <summary>
    /// The caller owns the returned world and disposes it through its using block.
    /// </summary>
    private static (TestWorld T, PointerRouter Router, Pressable Crate, Button Button) Scene()
    {
        var t = new TestWorld();
        GameObject cam = t.World.Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        GameObject crate = t.World.Create("Crate");
        crate.Transform.Position = new Vector3(0, 0, 10);
        crate.AddComponent<BoxCollider>();
        Pressable p = crate.AddComponent<Pressable>();
        GameObject canvas = t.World.Create("Canvas");
        canvas.AddComponent<Canvas>();
        GameObject button = t.World.Create("Button", canvas.Transform);
        button.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(10, 10), new Vector2(100, 50));
        button.AddComponent<Image>();
        Button b = button.AddComponent<Button>();
        // Runs one frame with the scene complete before the router is created and input begins.
        t.Frame();
        return (t, new PointerRouter(t.World), p, b);
    }

    [Fact]
    public void PrimaryPress_OffTheUi_BitesTouchesAndPressesTheColliderUnderIt()
    {
        (TestWorld t, PointerRouter router, Pressable crate, _) = Scene();
        using (t)
        {
            router.Move(new Vector2(640, 360));
            router.Press(0);
            t.Frame();
            // The same press must show up as the A key, a touch and a pointer press, all within
            // this frame.
            Assert.True(t.World.Input.GetKeyDown(KeyCode.A));
            Assert.Equal(TouchPhase.Began, t.World.Input.GetTouch(0).Phase);
            Assert.True(t.World.Input.PointerPressed);
            router.Release(0);
            t.Frame();
            Assert.True(t.World.Input.GetKeyUp(KeyCode.A));
            Assert.Equal(new[] { "down", "up" }, crate.Events);
        }
    }

    [Fact]
    public void PrimaryPress_OnAButton_ClicksItWithoutBitingOrPressingTheWorld()
    {
        (TestWorld t, PointerRouter router, Pressable crate, Button button) = Scene();
        using (t)
        {
            int clicks = 0;
            button.AddClickHandler(() => clicks++);
            router.Move(new Vector2(40, 30));
            router.Press(0);
            t.Frame();
            router.Release(0);
            t.Frame();
            Assert.Equal(1, clicks);
            // A is neither held nor released here: a press taken by the button must not leave a
            // stray key-up behind either.
            Assert.False(t.World.Input.GetKey(KeyCode.A));
            Assert.False(t.World.Input.GetKeyUp(KeyCode.A));
            Assert.Empty(crate.Events);
        }
    }

    [Fact]
    public void SecondaryPress_HoldsFire2()
    {
        (TestWorld t, PointerRouter router, _, _) = Scene();
        using (t)
        {
            // No Move comes first, so Fire2 must not depend on the pointer having been placed.
            router.Press(1);
            t.Frame();
            Assert.True(t.World.Input.GetButtonDown(TouchInput.Fire2));
            Assert.True(t.World.Input.GetMouseButton(1));
            router.Release(1);
            t.Frame();
            Assert.False(t.World.Input.GetButton(TouchInput.Fire2));
        }
    }
}
