/*
 * Checks how raw key, axis, button, mouse and touch calls become the per-frame state that game
 * code reads. Calls made between frames are taken in by the next frame, so each test sets input,
 * runs a frame and then reads. Edges such as down and up last one frame, while held values stay
 * until they are changed. Some tests read through a Probe component to see what an Update sees,
 * others read TouchInput directly after the frame.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.TestKit;

namespace Croc.Platform.Tests.Input;

public sealed class TouchInputTests
{
    /// <summary>Records what a component sees of a key and a touch during each frame step.</summary>
    private sealed class Probe : Component, IUpdate
    {
        /// <summary>
        /// One entry per Update, so the list index is the frame number since the probe was added.
        /// </summary>
        public readonly List<string> Seen = new();

        public void Update()
        {
            TouchInput i = World.Input;
            string touch = i.TouchCount > 0 ? i.GetTouch(0).Phase.ToString() : "-";
            // D, H and U stand for down, held and up, followed by the first touch's phase or a
            // dash: "DH/-" is the frame in which the key went down with no touch. Held is read by
            // number, 97, which is the same key as KeyCode.A.
            Seen.Add($"{(i.GetKeyDown(KeyCode.A) ? "D" : "")}{(i.GetKey(97) ? "H" : "")}{(i.GetKeyUp(KeyCode.A) ? "U" : "")}/{touch}");
        }
    }

    /// <summary>
    /// Letters use their lower-case character codes, 'a' being 97, and digits use theirs, '1' being
    /// 49. Game code may pass plain numbers, so changing an enum value would break it.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.A, 97)]
    [InlineData(KeyCode.Alpha1, 49)]
    [InlineData(KeyCode.Alpha2, 50)]
    [InlineData(KeyCode.Alpha3, 51)]
    [InlineData(KeyCode.M, 109)]
    [InlineData(KeyCode.P, 112)]
    [InlineData(KeyCode.R, 114)]
    [InlineData(KeyCode.Escape, 27)]
    public void KeyCodes_MatchTheCharacterCodesTheGameReads(KeyCode key, int code)
    {
        Assert.Equal(code, (int)key);
        using var t = new TestWorld();
        t.World.Input.SetKey(key, true);
        t.Frame();
        Assert.True(t.World.Input.GetKeyDown(code));
        Assert.True(t.World.Input.GetKey(key));
    }

    [Fact]
    public void Key_ReportsDownHeldAndUpOnTheRightFrames()
    {
        using var t = new TestWorld();
        Probe p = t.World.Create("probe").AddComponent<Probe>();
        TouchInput input = t.World.Input;
        // A frame with no input comes first, which accounts for the leading "/-" in the expected
        // list.
        t.Frame();
        input.SetKey(KeyCode.A, true);
        t.Frame();
        t.Frame();
        input.SetKey(KeyCode.A, false);
        t.Frame();
        t.Frame();
        Assert.Equal(new[] { "/-", "DH/-", "H/-", "U/-", "/-" }, p.Seen);
    }

    /// <summary>
    /// Press and release both fall before the frame, yet neither may be lost: one frame reports all
    /// three states and the next is empty.
    /// </summary>
    [Fact]
    public void Tap_BetweenFrames_IsSeenAsDownHeldAndUpInOneFrame()
    {
        using var t = new TestWorld();
        Probe p = t.World.Create("probe").AddComponent<Probe>();
        t.World.Input.TapKey(KeyCode.A);
        t.Frame();
        t.Frame();
        Assert.Equal(new[] { "DHU/-", "/-" }, p.Seen);
        Assert.False(t.World.Input.AnyKey);
    }

    [Fact]
    public void Axis_HeldValueStaysAndFedValueLastsOneFrame()
    {
        using var t = new TestWorld();
        TouchInput input = t.World.Input;
        input.SetAxis(TouchInput.Vertical, 1f);
        input.FeedAxis(TouchInput.MouseX, 0.5f);
        // Fed values add up within a frame, 0.5 + 0.25 = 0.75, whereas SetAxis stores a level that
        // stays.
        input.FeedAxis(TouchInput.MouseX, 0.25f);
        t.Frame();
        Assert.Equal(1f, input.GetAxis("Vertical"));
        Assert.Equal(0.75f, input.GetAxis("Mouse X"));
        t.Frame();
        Assert.Equal(1f, input.GetAxis("Vertical"));
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        input.SetAxis(TouchInput.Vertical, 0f);
        t.Frame();
        Assert.Equal(0f, input.GetAxis("Vertical"));
    }

    [Fact]
    public void JumpButton_ReadsAsTheJumpAxisWhileHeld()
    {
        using var t = new TestWorld();
        TouchInput input = t.World.Input;
        input.SetButton(TouchInput.Jump, true);
        t.Frame();
        Assert.True(input.GetButtonDown("Jump"));
        Assert.Equal(1f, input.GetAxis("Jump"));
        input.SetButton(TouchInput.Jump, false);
        t.Frame();
        Assert.True(input.GetButtonUp("Jump"));
        Assert.Equal(0f, input.GetAxis("Jump"));
    }

    [Fact]
    public void UnknownAxis_ReadsZeroAndWarnsOnce()
    {
        using var t = new TestWorld();
        t.Frame();
        Assert.Equal(0f, t.World.Input.GetAxis("Throttle"));
        // The repeated read must not add a second warning, or a lookup made each frame would flood
        // the log.
        Assert.Equal(0f, t.World.Input.GetAxis("Throttle"));
        Assert.Equal(1, t.World.Log.WarningCount);
        Assert.False(t.World.Input.GetButton("Fire9"));
    }

    [Fact]
    public void Touch_GoesThroughItsPhasesAndIsGoneAfterEnding()
    {
        using var t = new TestWorld();
        TouchInput input = t.World.Input;
        var phases = new List<string>();
        void Record() => phases.Add(input.TouchCount == 0 ? "-" : $"{input.GetTouch(0).Phase}@{input.GetTouch(0).Position.X}");

        input.BeginTouch(3, new Vector2(10, 20));
        t.Frame(); Record();
        t.Frame(); Record();
        input.MoveTouch(3, new Vector2(15, 20));
        t.Frame(); Record();
        // The movement since the previous frame, from x 10 to 15; it has to be read before another
        // frame replaces it.
        Assert.Equal(new Vector2(5, 0), input.GetTouch(0).DeltaPosition);
        input.EndTouch(3);
        t.Frame(); Record();
        t.Frame(); Record();
        Assert.Equal(new[] { "Began@10", "Stationary@10", "Moved@15", "Ended@15", "-" }, phases);
    }

    /// <summary>
    /// A touch has one phase at a time, so unlike a key tap it is spread over two frames: Began
    /// first, Ended held back to the next.
    /// </summary>
    [Fact]
    public void QuickTap_BetweenFrames_ReportsBeganThenEnded()
    {
        using var t = new TestWorld();
        Probe p = t.World.Create("probe").AddComponent<Probe>();
        t.World.Input.BeginTouch(0, new Vector2(5, 5));
        t.World.Input.EndTouch(0);
        t.Frames(3);
        Assert.Equal(new[] { "/Began", "/Ended", "/-" }, p.Seen);
    }

    [Fact]
    public void Pointer_FollowsTheFirstTouchElseThePrimaryMouseButton()
    {
        using var t = new TestWorld();
        TouchInput input = t.World.Input;
        input.SetMousePosition(new Vector2(100, 100));
        input.SetMouseButton(0, true);
        t.Frame();
        Assert.True(input.PointerPressed);
        Assert.Equal(new Vector2(100, 100), input.PointerPosition);
        input.SetMousePosition(new Vector2(130, 90));
        t.Frame();
        Assert.True(input.PointerHeld);
        Assert.False(input.PointerPressed);
        // From (100, 100) to (130, 90) is (30, -10).
        Assert.Equal(new Vector2(30, -10), input.PointerDelta);
        input.SetMouseButton(0, false);
        t.Frame();
        Assert.True(input.PointerReleased);

        input.BeginTouch(1, new Vector2(400, 300));
        t.Frame();
        Assert.True(input.PointerPressed);
        Assert.Equal(new Vector2(400, 300), input.PointerPosition);
        input.EndTouch(1);
        t.Frame();
        Assert.True(input.PointerReleased);
        // A touch drives the pointer without making the mouse button read as pressed.
        Assert.False(input.GetMouseButton(0));
    }

    [Fact]
    public void Touches_BeyondTheLimit_AreIgnored()
    {
        using var t = new TestWorld();
        // Starts three touches more than the limit; the extra ones must be dropped without an
        // exception.
        for (int i = 0; i < TouchInput.MaxTouches + 3; i++) t.World.Input.BeginTouch(i, new Vector2(i, i));
        t.Frame();
        Assert.Equal(TouchInput.MaxTouches, t.World.Input.TouchCount);
    }

    [Fact]
    public void ReleaseAll_LetsHeldControlsGoOnTheNextFrame()
    {
        using var t = new TestWorld();
        TouchInput input = t.World.Input;
        input.SetKey(KeyCode.W, true);
        input.SetAxis(TouchInput.Horizontal, -1f);
        input.BeginTouch(0, Vector2.One);
        t.Frame();
        // Takes effect in the next frame and through the normal edges, so code that waits for a
        // key-up or an ended touch still gets it.
        input.ReleaseAll();
        t.Frame();
        Assert.True(input.GetKeyUp(KeyCode.W));
        Assert.False(input.GetKey(KeyCode.W));
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
    }
}
