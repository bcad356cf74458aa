using System.Numerics;

namespace Croc.Platform.Input;

/// <summary>
/// The game's view of its controls: virtual axes and buttons, key codes, mouse buttons, touches, the primary
/// pointer and the cursor. Whoever hosts the world feeds it between frames (the desktop maps its devices,
/// tests and scripts call the same methods); the world latches what was fed at the start of each frame, so
/// every component sees the same state for the whole frame.
/// <para>
/// A press and release that both arrive between two frames are not lost: that frame reports the control as
/// went down, held and went up at once.
/// </para>
/// </summary>
public sealed class TouchInput : IWorldSystem
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Jump = "Jump";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string Fire2 = "Fire2";

    /// <summary>Most touches tracked at once; further fingers are ignored.</summary>
    public const int MaxTouches = 10;

    private const int KeySlots = 512;
    private const int MouseButtons = 5;

    private readonly Log _log;
    private readonly EdgeState[] _keys = new EdgeState[KeySlots];
    private readonly EdgeState[] _mouse = new EdgeState[MouseButtons];
    private readonly Dictionary<string, ButtonState> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AxisState> _axes = new(StringComparer.Ordinal);
    private readonly List<TouchSlot> _slots = new(MaxTouches);
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private readonly char[] _typedPending = new char[64];
    private int _typedPendingCount;
    private string _typed = "";
    private int _touchCount;
    private Vector2 _mousePending;
    private Vector2 _mousePrevious;
    private Vector2 _scrollPending;
    private bool _anyKeyDown;
    private bool _anyKey;
    private readonly EdgeState[] _deviceKeys = new EdgeState[KeySlots];
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedAxes = new(StringComparer.Ordinal);
    private readonly EdgeState[] _pad = new EdgeState[PadButtons];
    private bool[] _actionHeld = Array.Empty<bool>();
    private const int PadButtons = (int)PadButton.DpadRight + 1;

    public TouchInput(Log log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        foreach (string axis in new[] { Horizontal, Vertical, Jump, MouseX, MouseY })
            _axes[axis] = new AxisState();
        foreach (string button in new[] { Jump, Fire2 })
            _buttons[button] = new ButtonState();
    }

    /// <summary>The binding table that turns device keys and pad buttons into the game's keys, buttons and axes.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>Latches before every other system and component of the frame.</summary>
    public int Order => -1000;

    // ------------------------------------------------------------ game side (read during a frame)

    /// <summary>Screen position of the mouse in pixels, origin top-left.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>How far the mouse moved since the previous frame, in pixels.</summary>
    public Vector2 MouseDelta { get; private set; }

    public Vector2 MouseScrollDelta { get; private set; }

    /// <summary>When set, the host keeps the cursor captured in the window (the camera reads mouse motion).</summary>
    public bool CursorLocked { get; set; }

    public bool CursorVisible { get; set; } = true;

    /// <summary>Characters typed since the previous frame (for text entry fields).</summary>
    public string InputString => _typed;

    public bool AnyKey => _anyKey;

    public bool AnyKeyDown => _anyKeyDown;

    public int TouchCount => _touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index), $"There are {_touchCount} touches.");
        return _touches[index];
    }

    /// <summary>Held this frame (including a press and release that both arrived since the last frame).</summary>
    public bool GetKey(KeyCode key) => Slot(key).Held;

    /// <summary>Went down since the previous frame.</summary>
    public bool GetKeyDown(KeyCode key) => Slot(key).Down;

    /// <summary>Went up since the previous frame.</summary>
    public bool GetKeyUp(KeyCode key) => Slot(key).Up;

    public bool GetKey(int keyCode) => GetKey((KeyCode)keyCode);

    public bool GetKeyDown(int keyCode) => GetKeyDown((KeyCode)keyCode);

    public bool GetKeyUp(int keyCode) => GetKeyUp((KeyCode)keyCode);

    /// <summary>Mouse button 0 is the primary (left) button, 1 the secondary, 2 the middle one.</summary>
    public bool GetMouseButton(int button) => (uint)button < MouseButtons && _mouse[button].Held;

    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtons && _mouse[button].Down;

    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtons && _mouse[button].Up;

    public bool GetButton(string name) => Button(name)?.Edge.Held ?? false;

    public bool GetButtonDown(string name) => Button(name)?.Edge.Down ?? false;

    public bool GetButtonUp(string name) => Button(name)?.Edge.Up ?? false;

    /// <summary>
    /// The value of a virtual axis this frame: the host's held value or this frame's value, whichever is larger
    /// in size. An axis that shares its name with a held button ("Jump") reads at least 1 while it is held.
    /// </summary>
    public float GetAxis(string name)
    {
        if (!_axes.TryGetValue(name, out AxisState? a))
        {
            if (_warnedAxes.Add(name)) _log.Once("input-axis:" + name, LogLevel.Warning, $"Input axis '{name}' is not set up; it reads 0.");
            return 0f;
        }
        float v = MathF.Abs(a.Frame) > MathF.Abs(a.Held) ? a.Frame : a.Held;
        if (v == 0f && _buttons.TryGetValue(name, out ButtonState? b) && b.Edge.Held) v = 1f;
        return v;
    }

    /// <summary>The same value without smoothing (the layer does not smooth; the host may).</summary>
    public float GetAxisRaw(string name) => GetAxis(name);

    /// <summary>The primary pointer: the first touch while any finger is down, otherwise the primary mouse button.</summary>
    public bool PointerPressed { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerReleased { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    // ------------------------------------------------------------ host side (fed between frames)

    /// <summary>Sets a key's device state; a change counts as a press or a release.</summary>
    public void SetKey(KeyCode key, bool down) => SlotForFeed(key).Set(down);

    /// <summary>
    /// A physical key of the keyboard (the device or a script's key line): it acts through the binding table at
    /// the next latch, and passes through under its own code unless that code is an action's output.
    /// </summary>
    public void SetDeviceKey(KeyCode key, bool down)
    {
        int i = (int)key;
        if ((uint)i >= KeySlots || i == 0) throw new ArgumentOutOfRangeException(nameof(key), $"Key code {i} is not a key.");
        _deviceKeys[i].Set(down);
        if (down) PadInUse = false;
    }

    /// <summary>
    /// Whether the pad is what the player last pressed (a pad button since the last key or mouse button), so
    /// hints can name the pad's buttons rather than the keys.
    /// </summary>
    public bool PadInUse { get; private set; }

    /// <summary>Presses and releases a physical key before the next frame.</summary>
    public void TapDeviceKey(KeyCode key)
    {
        SetDeviceKey(key, true);
        SetDeviceKey(key, false);
    }

    /// <summary>A game pad button's state; it acts through the binding table at the next latch.</summary>
    public void SetPadButton(PadButton button, bool down)
    {
        if (button <= PadButton.None || (int)button >= PadButtons) throw new ArgumentOutOfRangeException(nameof(button));
        _pad[(int)button].Set(down);
        if (down) PadInUse = true;
    }

    /// <summary>Whether a physical key went down this frame (before the binding table: what a rebinding waits for).</summary>
    public bool DeviceKeyDown(KeyCode key) => (uint)key < KeySlots && _deviceKeys[(int)key].Down;

    /// <summary>The first physical key that went down this frame, or None.</summary>
    public KeyCode FirstDeviceKeyDown()
    {
        for (int i = 1; i < KeySlots; i++)
            if (_deviceKeys[i].Down) return (KeyCode)i;
        return KeyCode.None;
    }

    /// <summary>The first pad button that went down this frame, or None.</summary>
    public PadButton FirstPadButtonDown()
    {
        for (int i = 1; i < PadButtons; i++)
            if (_pad[i].Down) return (PadButton)i;
        return PadButton.None;
    }

    /// <summary>Whether a bound action is held this frame (through any of its keys or its pad chord).</summary>
    public bool IsActionHeld(string action)
    {
        IReadOnlyList<ActionDefinition> list = Bindings.Actions;
        for (int i = 0; i < list.Count && i < _actionHeld.Length; i++)
            if (list[i].Name == action) return _actionHeld[i];
        return false;
    }

    /// <summary>Presses and releases a key before the next frame (a tap).</summary>
    public void TapKey(KeyCode key)
    {
        ref EdgeState s = ref SlotForFeed(key);
        s.Set(true);
        s.Set(false);
    }

    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button >= MouseButtons) throw new ArgumentOutOfRangeException(nameof(button));
        _mouse[button].Set(down);
        if (down) PadInUse = false;
    }

    public void SetMousePosition(Vector2 position) => _mousePending = position;

    public void AddScroll(Vector2 delta) => _scrollPending += delta;

    /// <summary>Sets a virtual button's state; buttons are created on first use.</summary>
    public void SetButton(string name, bool down)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_buttons.TryGetValue(name, out ButtonState? b))
        {
            b = new ButtonState();
            _buttons[name] = b;
        }
        b.Edge.Set(down);
    }

    /// <summary>Sets the value an axis keeps until it is set again (a stick held, a script line).</summary>
    public void SetAxis(string name, float value) => AxisForFeed(name).Held = float.IsFinite(value) ? value : 0f;

    /// <summary>Adds to the value an axis has during the next frame only (mouse motion, a nudged stick).</summary>
    public void FeedAxis(string name, float value)
    {
        if (float.IsFinite(value)) AxisForFeed(name).Pending += value;
    }

    /// <summary>A finger touches the screen. A finger id already down is moved instead.</summary>
    public void BeginTouch(int fingerId, Vector2 position)
    {
        TouchSlot? s = FindSlot(fingerId);
        if (s != null && !s.Ending)
        {
            s.Position = position;
            return;
        }
        if (_slots.Count >= MaxTouches) return;
        _slots.Add(new TouchSlot { FingerId = fingerId, Position = position, Previous = position, Fresh = true });
    }

    public void MoveTouch(int fingerId, Vector2 position)
    {
        TouchSlot? s = FindSlot(fingerId);
        if (s != null && !s.Ending) s.Position = position;
    }

    public void EndTouch(int fingerId, bool canceled = false)
    {
        TouchSlot? s = FindSlot(fingerId);
        if (s == null || s.Ending) return;
        s.Ending = true;
        s.Canceled = canceled;
    }

    public void TypeCharacter(char c)
    {
        if (_typedPendingCount < _typedPending.Length) _typedPending[_typedPendingCount++] = c;
    }

    /// <summary>Lets every control go (focus lost, scene reset by a test).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < KeySlots; i++)
        {
            _keys[i].Set(false);
            _deviceKeys[i].Set(false);
        }
        for (int i = 0; i < PadButtons; i++) _pad[i].Set(false);
        for (int i = 0; i < MouseButtons; i++) _mouse[i].Set(false);
        foreach (ButtonState b in _buttons.Values) b.Edge.Set(false);
        foreach (AxisState a in _axes.Values)
        {
            a.Held = 0f;
            a.Pending = 0f;
        }
        foreach (TouchSlot s in _slots) s.Ending = true;
    }

    // ------------------------------------------------------------ the latch

    void IWorldSystem.BeginFrame() => Latch();

    /// <summary>Makes what was fed since the last latch the state of the coming frame. The world calls it.</summary>
    public void Latch()
    {
        ApplyBindings();
        _anyKey = false;
        _anyKeyDown = false;
        for (int i = 0; i < KeySlots; i++)
        {
            ref EdgeState k = ref _keys[i];
            if (!k.Touched) continue;
            k.Latch();
            _anyKey |= k.Held;
            _anyKeyDown |= k.Down;
        }
        for (int i = 0; i < MouseButtons; i++) _mouse[i].Latch();
        foreach (ButtonState b in _buttons.Values) b.Edge.Latch();
        foreach (AxisState a in _axes.Values)
        {
            a.Frame = a.Pending;
            a.Pending = 0f;
        }

        MousePosition = _mousePending;
        MouseDelta = _mousePending - _mousePrevious;
        _mousePrevious = _mousePending;
        MouseScrollDelta = _scrollPending;
        _scrollPending = Vector2.Zero;

        _typed = _typedPendingCount == 0 ? "" : new string(_typedPending, 0, _typedPendingCount);
        _typedPendingCount = 0;

        LatchTouches();
        LatchPointer();
    }

    /// <summary>
    /// Physical keys and pad buttons become the actions' outputs: a held action holds its key or button (a press
    /// and release between two frames is a tap) or pushes its axis for the frame.
    /// </summary>
    private void ApplyBindings()
    {
        for (int i = 1; i < KeySlots; i++)
        {
            ref EdgeState d = ref _deviceKeys[i];
            if (!d.Touched) continue;
            d.Latch();
            var code = (KeyCode)i;
            if (Bindings.IsOutputCode(code)) continue;
            // Unclaimed codes pass through: menus read the arrows and Return, text fields the letters.
            ref EdgeState k = ref _keys[i];
            if (k.Device != d.Held) k.Set(d.Held);
        }
        for (int i = 1; i < PadButtons; i++) _pad[i].Latch();

        IReadOnlyList<ActionDefinition> actions = Bindings.Actions;
        if (_actionHeld.Length != actions.Count)
        {
            Array.Resize(ref _actionHeld, actions.Count);
            // Every button an action feeds exists from the start, so reading it before its first press is no fault.
            foreach (ActionDefinition def in actions)
                if (def.Output == ActionOutput.Button && !_buttons.ContainsKey(def.Target)) _buttons[def.Target] = new ButtonState();
        }
        for (int a = 0; a < actions.Count; a++)
        {
            ActionDefinition def = actions[a];
            // A tap (pressed and released since the last latch) holds for this one frame.
            bool held = false;
            foreach (KeyCode key in Bindings.KeysAt(a)) held |= _deviceKeys[(int)key].Held;
            PadChord chord = Bindings.PadAt(a);
            if (chord.Button != PadButton.None && PadChordActive(chord)) held |= _pad[(int)chord.Button].Held;
            bool was = _actionHeld[a];
            _actionHeld[a] = held;
            switch (def.Output)
            {
                case ActionOutput.Axis:
                    if (held) AxisForFeed(def.Target).Pending += def.AxisValue;
                    break;
                case ActionOutput.Key:
                    if (def.Code != KeyCode.None && held != was) SetKey(def.Code, held);
                    break;
                default:
                    if (held != was) SetButton(def.Target, held);
                    break;
            }
        }
    }

    /// <summary>A chord counts while its modifier is held; a lone button does not while a modifier of a chord on it is held.</summary>
    private bool PadChordActive(PadChord chord)
    {
        if (chord.Modifier != PadButton.None) return _pad[(int)chord.Modifier].Held;
        IReadOnlyList<ActionDefinition> actions = Bindings.Actions;
        for (int a = 0; a < actions.Count; a++)
        {
            PadChord other = Bindings.PadAt(a);
            if (other.Button == chord.Button && other.Modifier != PadButton.None && _pad[(int)other.Modifier].Held) return false;
        }
        return true;
    }

    private void LatchTouches()
    {
        for (int i = _slots.Count - 1; i >= 0; i--)
            if (_slots[i].Reported) _slots.RemoveAt(i);

        _touchCount = 0;
        foreach (TouchSlot s in _slots)
        {
            TouchPhase phase;
            if (s.Fresh)
            {
                phase = TouchPhase.Began;
                s.Fresh = false;
            }
            else if (s.Ending)
            {
                phase = s.Canceled ? TouchPhase.Canceled : TouchPhase.Ended;
                s.Reported = true;
            }
            else
            {
                phase = s.Position == s.Previous ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            _touches[_touchCount++] = new Touch(s.FingerId, s.Position, s.Position - s.Previous, phase);
            s.Previous = s.Position;
        }
    }

    private void LatchPointer()
    {
        Vector2 before = PointerPosition;
        if (_touchCount > 0)
        {
            Touch t = _touches[0];
            PointerPosition = t.Position;
            PointerPressed = t.Phase == TouchPhase.Began;
            PointerReleased = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            PointerHeld = !PointerReleased || PointerPressed;
            PointerDelta = PointerPressed ? Vector2.Zero : t.Position - before;
            return;
        }
        PointerPosition = MousePosition;
        PointerPressed = _mouse[0].Down;
        PointerReleased = _mouse[0].Up;
        PointerHeld = _mouse[0].Held;
        PointerDelta = MouseDelta;
    }

    // ------------------------------------------------------------ plumbing

    private ref EdgeState Slot(KeyCode key)
    {
        int i = (int)key;
        if ((uint)i >= KeySlots) i = 0;
        return ref _keys[i];
    }

    private ref EdgeState SlotForFeed(KeyCode key)
    {
        int i = (int)key;
        if ((uint)i >= KeySlots || i == 0) throw new ArgumentOutOfRangeException(nameof(key), $"Key code {i} is not a key.");
        return ref _keys[i];
    }

    private ButtonState? Button(string name)
    {
        if (_buttons.TryGetValue(name, out ButtonState? b)) return b;
        // Warned once per name; asking again allocates nothing (a frame step may ask every frame).
        if (_warned.Add(name)) _log.Once("input-button:" + name, LogLevel.Warning, $"Input button '{name}' is not set up; it reads as not held.");
        return null;
    }

    private AxisState AxisForFeed(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_axes.TryGetValue(name, out AxisState? a))
        {
            a = new AxisState();
            _axes[name] = a;
        }
        return a;
    }

    private TouchSlot? FindSlot(int fingerId)
    {
        foreach (TouchSlot s in _slots)
            if (s.FingerId == fingerId && !s.Reported) return s;
        return null;
    }

    private struct EdgeState
    {
        public bool Device;
        public bool Pressed;
        public bool Released;
        public bool Touched;
        public bool Held;
        public bool Down;
        public bool Up;

        public void Set(bool down)
        {
            Touched = true;
            if (down == Device) return;
            Device = down;
            if (down) Pressed = true;
            else Released = true;
        }

        public void Latch()
        {
            Down = Pressed;
            Up = Released;
            Held = Device || Pressed;
            Pressed = false;
            Released = false;
            Touched = Held || Down || Up;
        }
    }

    private sealed class ButtonState
    {
        public EdgeState Edge;
    }

    private sealed class AxisState
    {
        public float Held;
        public float Pending;
        public float Frame;
    }

    private sealed class TouchSlot
    {
        public int FingerId;
        public Vector2 Position;
        public Vector2 Previous;
        public bool Fresh;
        public bool Ending;
        public bool Canceled;
        public bool Reported;
    }
}
