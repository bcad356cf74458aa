using System.Numerics;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.UI;
using Croc.Desktop.Window;
using Raylib_cs;

namespace Croc.Desktop;

/// <summary>
/// Reads the keyboard, mouse and first gamepad each frame and feeds the touch-input layer, the UI's keys and
/// the world's pointer router (controls in the README). Keys and pad buttons go in as physical keys and
/// buttons: the binding table of the input layer turns them into the game's actions, so the A of the turning
/// keys never reads as the attack key; the left-button press that the router hands to the touch layer (off the
/// UI and off pressable objects) bites.
/// <para>
/// The pointer has one source a frame: in a frame in which an input script fed the pointer, the device's
/// pointer position and buttons are left out; otherwise only what changed on the device is fed, so a scripted
/// position holds until the real mouse moves. While the cursor is captured the pointer stands at the centre of
/// the window and mouse motion only turns the "Mouse X"/"Mouse Y" axes; holding Alt frees it for the HUD.
/// </para>
/// <para>
/// The mouse's buttons have one source for the whole run: the X server's events in order (<see cref="X11Buttons"/>),
/// so a click shorter than a frame is a press and a release, or, where that reader cannot be had or the run is
/// scripted, the window library's state once a frame. The log says which, once.
/// </para>
/// </summary>
internal sealed class DeviceInput : IDisposable
{
    private const float StickDeadZone = 0.18f;

    private static readonly (KeyboardKey Key, KeyCode Code)[] Keys = BuildKeys();

    private static readonly (GamepadButton Pad, PadButton Button)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, PadButton.FaceDown), (GamepadButton.RightFaceRight, PadButton.FaceRight),
        (GamepadButton.RightFaceLeft, PadButton.FaceLeft), (GamepadButton.RightFaceUp, PadButton.FaceUp),
        (GamepadButton.LeftTrigger1, PadButton.LeftBumper), (GamepadButton.RightTrigger1, PadButton.RightBumper),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger), (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.LeftThumb, PadButton.LeftStick), (GamepadButton.RightThumb, PadButton.RightStick),
        (GamepadButton.MiddleLeft, PadButton.Back), (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
    };

    private readonly World _world;
    private readonly PointerRouter _pointer;
    private Vector2 _fedPosition = new(float.NaN);
    private readonly DesktopSettings _settings;
    private bool _cursorDisabled;
    private bool _cursorHidden;
    private bool _padClick, _padSubmitted;
    private readonly bool[] _padState = new bool[PadButtons.Length];
    private readonly bool[] _padNav = new bool[4];
    private readonly bool[] _keyState = new bool[Keys.Length];

    private readonly X11Buttons? _buttons;

    /// <summary>This frame's key presses, quick taps included; <see cref="KeyPresses.Read"/> starts each frame.</summary>
    public KeyPresses Presses { get; } = new();

    /// <summary>
    /// <paramref name="scripted"/>: a script, tour or bot drives the run; the buttons are then polled, as in any
    /// run that cannot read the X server.
    /// </summary>
    public DeviceInput(World world, DesktopSettings settings, bool scripted)
    {
        _world = world;
        _pointer = world.Pointer;
        _settings = settings;
        string reason;
        if (scripted) reason = "a scripted run";
        else
        {
            _buttons = X11Buttons.Open(out reason);
            if (_buttons != null)
            {
                world.Log.Info($"Mouse buttons: every press and release read from the X server (XInput {_buttons.Version}, window 0x{_buttons.Window:x}).");
                return;
            }
        }
        world.Log.Info($"Mouse buttons: read once a frame from the window, so a click shorter than a frame can be missed ({reason}).");
    }

    /// <summary>Closes the X connection of the button reader.</summary>
    public void Dispose() => _buttons?.Dispose();

    /// <summary>Feeds this frame's device state; <paramref name="scriptFedPointer"/> leaves the device pointer out.</summary>
    public void Poll(float dt, bool scriptFedPointer)
    {
        TouchInput input = _world.Input;

        // Every key goes to the binding table as a physical key; only changes are passed on, so a script holding
        // the same key is not undone.
        for (int i = 0; i < Keys.Length; i++)
        {
            bool down = Raylib.IsKeyDown(Keys[i].Key);
            // A tap shorter than a frame (pressed and already up) still counts once.
            if (!down && !_keyState[i] && Presses.Pressed(Keys[i].Key))
            {
                input.TapDeviceKey(Keys[i].Code);
                continue;
            }
            if (down == _keyState[i]) continue;
            _keyState[i] = down;
            input.SetDeviceKey(Keys[i].Code, down);
        }

        float h = 0f, v = 0f;
        Vector2 mouse = Raylib.GetMousePosition();
        bool padClick = _padClick;
        Vector2 delta = Raylib.GetMouseDelta();
        float sens = _settings.MouseSensitivity;
        float invert = _settings.InvertY ? -1f : 1f;
        // Holding Alt frees a captured cursor, so the mouse can reach the HUD; meanwhile it does not turn the camera.
        _pointer.CursorHeldFree = IsAltDown();
        bool captured = _pointer.MouseCaptured;
        if (captured || !input.CursorLocked)
        {
            input.FeedAxis(TouchInput.MouseX, delta.X * sens);
            input.FeedAxis(TouchInput.MouseY, -delta.Y * sens * invert);
        }
        Vector2 wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.AddScroll(wheel);

        bool inPlay = input.CursorLocked;
        if (Raylib.IsGamepadAvailable(0))
        {
            float lx = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
            float ly = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            float rx = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX));
            float ry = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            float stick = _settings.StickSensitivity * 60f * dt;
            input.FeedAxis(TouchInput.MouseX, rx * stick);
            input.FeedAxis(TouchInput.MouseY, -ry * stick * invert);
            h += lx;
            v -= ly;
            if (!inPlay)
            {
                // In menus the left stick steers the pointer and the pad moves the highlight between buttons;
                // the bottom face button presses the highlighted button, or clicks at the pointer.
                var nav = new Vector2(lx, ly);
                Send(ref _padNav[0], KeyCode.LeftArrow, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft));
                Send(ref _padNav[1], KeyCode.RightArrow, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight));
                Send(ref _padNav[2], KeyCode.UpArrow, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp));
                Send(ref _padNav[3], KeyCode.DownArrow, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown));
                if (nav != Vector2.Zero)
                {
                    mouse += nav * 900f * dt;
                    Raylib.SetMousePosition((int)mouse.X, (int)mouse.Y);
                }
                padClick = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            }
            else padClick = false;
        }
        // The pad's buttons act through the binding table in play; in menus they steer the highlight (above),
        // apart from Start, which pauses and resumes.
        for (int i = 0; i < PadButtons.Length; i++)
        {
            bool down = Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonDown(0, PadButtons[i].Pad) && (inPlay || PadButtons[i].Button == PadButton.Start);
            if (down == _padState[i]) continue;
            _padState[i] = down;
            input.SetPadButton(PadButtons[i].Button, down);
        }

        // Frame values: whichever is larger of these and a held value (a script, an on-screen stick) counts.
        if (h != 0f) input.FeedAxis(TouchInput.Horizontal, Math.Clamp(h, -1f, 1f));
        if (v != 0f) input.FeedAxis(TouchInput.Vertical, Math.Clamp(v, -1f, 1f));

        FeedPointer(captured ? _world.Ui.ScreenSize * 0.5f : mouse, padClick, scriptFedPointer);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c > 0xFFFF) continue;
            input.TypeCharacter((char)c);
            _world.Ui.TypeText(((char)c).ToString());
        }
        if (Presses.Pressed(KeyboardKey.Backspace)) _world.Ui.PressKey(UiKey.Backspace);
        if (Presses.Pressed(KeyboardKey.Enter) && !IsAltDown()) _world.Ui.PressKey(UiKey.Enter);
        if (Presses.Pressed(KeyboardKey.Escape)) _world.Ui.PressKey(UiKey.Escape);

        ApplyCursor(captured);
    }

    /// <summary>Lets every held key and pad button go (the window lost the focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keyState);
        Array.Clear(_padState);
        Array.Clear(_padNav);
        _world.Input.ReleaseAll();
    }

    private void FeedPointer(Vector2 at, bool padClick, bool scriptFedPointer)
    {
        bool moved = at != _fedPosition;
        _fedPosition = at;
        bool padChanged = padClick != _padClick;
        _padClick = padClick;
        // Drained every frame, so a frame a script fed does not leave its clicks for the next.
        _buttons?.Drain(_cursorDisabled, Raylib.IsCursorOnScreen());
        if (scriptFedPointer) return;
        if (moved) _pointer.MouseMove(at);
        if (padChanged)
        {
            // The pad's bottom face button presses the highlighted button, or clicks at the pointer.
            if (padClick && _world.Navigator.Selected != null)
            {
                _world.Navigator.Submit();
                _padSubmitted = true;
            }
            else if (padClick) _pointer.MouseDown(0);
            else if (_padSubmitted) _padSubmitted = false;
            else _pointer.MouseUp(0);
        }
        if (_buttons != null)
        {
            FeedEdges();
            return;
        }
        for (int b = 0; b < 3; b++)
        {
            if (Raylib.IsMouseButtonPressed((MouseButton)b)) _pointer.MouseDown(b);
            if (Raylib.IsMouseButtonReleased((MouseButton)b)) _pointer.MouseUp(b);
        }
    }

    /// <summary>The frame's presses and releases in the order they came, at the pointer's place (fed above).</summary>
    private void FeedEdges()
    {
        foreach (ButtonEdge e in _buttons!.Edges)
        {
            if (e.Down) _pointer.MouseDown(e.Button);
            else _pointer.MouseUp(e.Button);
        }
    }

    public static bool IsAltDown() => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    /// <summary>Captures the cursor while the game locks it (play) and Alt is not held, and frees it in menus.</summary>
    private void ApplyCursor(bool captured)
    {
        if (captured != _cursorDisabled)
        {
            _cursorDisabled = captured;
            if (captured) Raylib.DisableCursor();
            else Raylib.EnableCursor();
        }
        bool hide = !_world.Input.CursorVisible && !_world.Input.CursorLocked;
        if (hide != _cursorHidden)
        {
            _cursorHidden = hide;
            if (hide) Raylib.HideCursor();
            else Raylib.ShowCursor();
        }
    }

    private void Send(ref bool state, KeyCode code, bool down)
    {
        if (down == state) return;
        state = down;
        _world.Input.SetKey(code, down);
    }

    private static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        for (int i = 0; i < 26; i++) list.Add(((KeyboardKey)((int)KeyboardKey.A + i), (KeyCode)((int)KeyCode.A + i)));
        for (int i = 0; i < 10; i++) list.Add(((KeyboardKey)((int)KeyboardKey.Zero + i), (KeyCode)((int)KeyCode.Alpha0 + i)));
        for (int i = 0; i < 12; i++) list.Add(((KeyboardKey)((int)KeyboardKey.F1 + i), (KeyCode)((int)KeyCode.F1 + i)));
        list.Add((KeyboardKey.Enter, KeyCode.Return));
        list.Add((KeyboardKey.Escape, KeyCode.Escape));
        list.Add((KeyboardKey.Space, KeyCode.Space));
        list.Add((KeyboardKey.Tab, KeyCode.Tab));
        list.Add((KeyboardKey.Backspace, KeyCode.Backspace));
        list.Add((KeyboardKey.Delete, KeyCode.Delete));
        list.Add((KeyboardKey.Up, KeyCode.UpArrow));
        list.Add((KeyboardKey.Down, KeyCode.DownArrow));
        list.Add((KeyboardKey.Left, KeyCode.LeftArrow));
        list.Add((KeyboardKey.Right, KeyCode.RightArrow));
        list.Add((KeyboardKey.LeftShift, KeyCode.LeftShift));
        list.Add((KeyboardKey.RightShift, KeyCode.RightShift));
        list.Add((KeyboardKey.LeftControl, KeyCode.LeftControl));
        list.Add((KeyboardKey.RightControl, KeyCode.RightControl));
        list.Add((KeyboardKey.LeftAlt, KeyCode.LeftAlt));
        list.Add((KeyboardKey.RightAlt, KeyCode.RightAlt));
        return list.ToArray();
    }

    /// <summary>The device key of a key code (for captions that name a key), or Null.</summary>
    public static KeyboardKey DeviceKey(KeyCode code)
    {
        foreach ((KeyboardKey k, KeyCode c) in Keys)
            if (c == code) return k;
        return KeyboardKey.Null;
    }
}
