using System.Numerics;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.UI;
using Raylib_cs;

namespace Croc.Desktop;

/// <summary>
/// Reads the keyboard, mouse and first gamepad each frame and feeds the touch-input layer, the UI's keys and
/// the world's pointer router (controls in the README). Movement keys make the "Horizontal"/"Vertical" axes and
/// are not passed on as key codes, so the A of WASD never bites: the attack key comes from a left-button press
/// that the router hands to the touch layer (off the UI and off pressable objects).
/// <para>
/// The pointer has one source a frame: in a frame in which an input script fed the pointer, the device's
/// pointer position and buttons are left out; otherwise only what changed on the device is fed, so a scripted
/// position holds until the real mouse moves. While the cursor is captured the pointer stands at the centre of
/// the window and mouse motion only turns the "Mouse X"/"Mouse Y" axes; holding Alt frees it for the HUD.
/// </para>
/// </summary>
internal sealed class DeviceInput
{
    private const float StickDeadZone = 0.18f;

    private static readonly (KeyboardKey Key, KeyCode Code)[] PassThrough = BuildPassThrough();

    private readonly World _world;
    private readonly PointerRouter _pointer;
    private Vector2 _fedPosition = new(float.NaN);
    private readonly DesktopSettings _settings;
    private readonly KeyboardKey _forward, _back, _left, _right, _jump, _run, _aim, _map, _skill1, _skill2, _skill3, _pause;
    private readonly (KeyboardKey Key, KeyCode Code)[] _actions;
    private bool _cursorDisabled;
    private bool _cursorHidden;
    private bool _padBite, _padJump, _padFire2, _padClick, _padSubmitted;
    private readonly bool[] _padKeys = new bool[8];
    private readonly bool[] _padNav = new bool[4];
    private readonly bool[] _passState = new bool[PassThrough.Length];
    private readonly bool[] _actionState = new bool[8];
    private bool _jumpState;

    public DeviceInput(World world, DesktopSettings settings)
    {
        _world = world;
        _pointer = world.Pointer;
        _settings = settings;
        _forward = settings.Binding("MoveForward", KeyboardKey.W);
        _back = settings.Binding("MoveBack", KeyboardKey.S);
        _left = settings.Binding("MoveLeft", KeyboardKey.A);
        _right = settings.Binding("MoveRight", KeyboardKey.D);
        _jump = settings.Binding("Jump", KeyboardKey.Space);
        _run = settings.Binding("Run", KeyboardKey.R);
        _aim = settings.Binding("Aim", KeyboardKey.P);
        _map = settings.Binding("Minimap", KeyboardKey.M);
        _skill1 = settings.Binding("Skill1", KeyboardKey.One);
        _skill2 = settings.Binding("Skill2", KeyboardKey.Two);
        _skill3 = settings.Binding("Skill3", KeyboardKey.Three);
        _pause = settings.Binding("Pause", KeyboardKey.Escape);
        _actions = new[]
        {
            (_run, KeyCode.R), (_aim, KeyCode.P), (_map, KeyCode.M), (_skill1, KeyCode.Alpha1),
            (_skill2, KeyCode.Alpha2), (_skill3, KeyCode.Alpha3), (_pause, KeyCode.Escape), (_jump, KeyCode.Space),
        };
    }

    /// <summary>Feeds this frame's device state; <paramref name="scriptFedPointer"/> leaves the device pointer out.</summary>
    public void Poll(float dt, bool scriptFedPointer)
    {
        TouchInput input = _world.Input;

        // Keys that are not bound to an action pass through under their own codes (letters, digits, F-keys).
        // Only changes are passed on, so a script or on-screen control holding the same code is not undone.
        for (int i = 0; i < PassThrough.Length; i++)
        {
            (KeyboardKey key, KeyCode code) = PassThrough[i];
            if (IsBoundToAction(key)) continue;
            Send(ref _passState[i], code, Raylib.IsKeyDown(key));
        }
        for (int i = 0; i < _actions.Length; i++)
        {
            (KeyboardKey key, KeyCode code) = _actions[i];
            Send(ref _actionState[i], code, Raylib.IsKeyDown(key) || _padKeys[i]);
        }

        float h = Axis(_right, KeyboardKey.Right) - Axis(_left, KeyboardKey.Left);
        float v = Axis(_forward, KeyboardKey.Up) - Axis(_back, KeyboardKey.Down);
        bool jump = Raylib.IsKeyDown(_jump);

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

        if (Raylib.IsGamepadAvailable(0))
        {
            float lx = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
            float ly = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            float rx = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX));
            float ry = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            float stick = _settings.StickSensitivity * 60f * dt;
            input.FeedAxis(TouchInput.MouseX, rx * stick);
            input.FeedAxis(TouchInput.MouseY, -ry * stick * invert);
            if (_world.Input.CursorLocked)
            {
                h += lx;
                v -= ly;
            }
            else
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
                h += lx;
                v -= ly;
            }
            jump |= Pad(GamepadButton.RightFaceDown, ref _padJump, null);
            Pad(GamepadButton.RightFaceLeft, ref _padBite, KeyCode.A);
            bool fire2 = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight);
            if (fire2 != _padFire2)
            {
                _padFire2 = fire2;
                input.SetButton(TouchInput.Fire2, fire2);
            }
            padClick = !_world.Input.CursorLocked && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            _padKeys[0] = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftThumb);
            _padKeys[1] = Raylib.IsGamepadButtonDown(0, GamepadButton.RightThumb);
            _padKeys[2] = Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleLeft);
            _padKeys[3] = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger1);
            _padKeys[4] = Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger1);
            _padKeys[5] = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceUp);
            _padKeys[6] = Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight);
        }

        // Frame values: whichever is larger of these and a held value (a script, an on-screen stick) counts.
        if (h != 0f) input.FeedAxis(TouchInput.Horizontal, Math.Clamp(h, -1f, 1f));
        if (v != 0f) input.FeedAxis(TouchInput.Vertical, Math.Clamp(v, -1f, 1f));
        if (jump != _jumpState)
        {
            _jumpState = jump;
            input.SetButton(TouchInput.Jump, jump);
        }

        FeedPointer(captured ? _world.Ui.ScreenSize * 0.5f : mouse, padClick, scriptFedPointer);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c > 0xFFFF) continue;
            input.TypeCharacter((char)c);
            _world.Ui.TypeText(((char)c).ToString());
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace)) _world.Ui.PressKey(UiKey.Backspace);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) && !IsAltDown()) _world.Ui.PressKey(UiKey.Enter);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) _world.Ui.PressKey(UiKey.Escape);

        ApplyCursor(captured);
    }

    private void FeedPointer(Vector2 at, bool padClick, bool scriptFedPointer)
    {
        bool moved = at != _fedPosition;
        _fedPosition = at;
        bool padChanged = padClick != _padClick;
        _padClick = padClick;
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
        for (int b = 0; b < 3; b++)
        {
            if (Raylib.IsMouseButtonPressed((MouseButton)b)) _pointer.MouseDown(b);
            if (Raylib.IsMouseButtonReleased((MouseButton)b)) _pointer.MouseUp(b);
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

    private bool Pad(GamepadButton button, ref bool state, KeyCode? code)
    {
        bool down = Raylib.IsGamepadButtonDown(0, button);
        if (down != state)
        {
            state = down;
            if (code.HasValue) _world.Input.SetKey(code.Value, down);
        }
        return down;
    }

    private bool IsBoundToAction(KeyboardKey key)
    {
        if (key == _forward || key == _back || key == _left || key == _right) return true;
        for (int i = 0; i < _actions.Length; i++)
            if (_actions[i].Key == key) return true;
        return false;
    }

    private static float Axis(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b) ? 1f : 0f;

    private static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;

    private static (KeyboardKey, KeyCode)[] BuildPassThrough()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        for (int i = 0; i < 26; i++) list.Add(((KeyboardKey)((int)KeyboardKey.A + i), (KeyCode)((int)KeyCode.A + i)));
        for (int i = 0; i < 10; i++) list.Add(((KeyboardKey)((int)KeyboardKey.Zero + i), (KeyCode)((int)KeyCode.Alpha0 + i)));
        for (int i = 0; i < 12; i++) list.Add(((KeyboardKey)((int)KeyboardKey.F1 + i), (KeyCode)((int)KeyCode.F1 + i)));
        list.Add((KeyboardKey.Enter, KeyCode.Return));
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
}
