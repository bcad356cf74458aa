using System.Numerics;
using Croc.Platform.Physics;

namespace Croc.Platform.Input;

/// <summary>Where the pointer router sent a press.</summary>
public enum PointerTarget
{
    /// <summary>Nowhere: a press over a widget or a collider that another pointer already holds, or a repeat.</summary>
    None = 0,

    /// <summary>The UI: a widget that catches the pointer lies under it.</summary>
    Ui = 1,

    /// <summary>A 3D or 2D collider whose object has a pointer handler (<see cref="IPointerHandler"/>).</summary>
    Collider = 2,

    /// <summary>The touch-input layer: a touch, a mouse button, and for the mouse the keys and buttons set here.</summary>
    Touch = 3,
}

/// <summary>
/// The one way pointer presses enter a world. A host feeds it the mouse and touches (the desktop from its
/// devices or from an input script, tests directly) and it applies one rule at the moment of the press: the UI
/// first (a widget that catches the pointer lies under it, as of the last layout), then colliders (the object
/// under the camera ray has a pointer handler), else the touch-input layer. The press, every move while it is
/// held, and its release all go to that one place, so a drag keeps its target wherever it goes and a release
/// outside its widget does not click it. Nothing else feeds pointer events to the UI, colliders or touches:
/// once a world has a router the UI stops reading presses from the touch layer.
/// <para>
/// The mouse is one pointer with three buttons. Its primary press follows the rule; when it reaches the touch
/// layer it is touch 0 and mouse button 0 there, and holds <see cref="PrimaryKey"/> if one is set. The other
/// buttons are swallowed over a widget and otherwise set their mouse button and, for the secondary one,
/// <see cref="SecondaryButton"/>. The mouse's position always reaches the touch layer and the UI (hover).
/// While the cursor is captured (<see cref="TouchInput.CursorLocked"/>, unless the host holds it free with
/// <see cref="CursorHeldFree"/>) the player sees no pointer to aim with, so every mouse press goes to the touch
/// layer. Fingers (any id but 0, which the mouse uses) follow the rule on their own; the UI and the colliders take one
/// pointer at a time, so a second finger over a widget or a handler while the first holds it is swallowed.
/// </para>
/// </summary>
public sealed class PointerRouter
{
    /// <summary>The touch id under which a primary mouse press reaches the touch layer.</summary>
    public const int MouseFinger = 0;

    private const int MouseButtons = 3;
    private const int MaxFingers = TouchInput.MaxTouches;

    private readonly World _world;
    private readonly PointerTarget[] _mouse = new PointerTarget[MouseButtons];
    private readonly (int Id, Vector2 Position, PointerTarget Target)[] _fingers = new (int, Vector2, PointerTarget)[MaxFingers];
    private int _fingerCount;
    private bool _uiHeld;
    private bool _colliderHeld;
    private bool _keyHeld;
    private bool _moved;

    internal PointerRouter(World world)
    {
        _world = world;
        _world.Ui.ReadsTouchInput = false;
    }

    /// <summary>The mouse's position in window pixels, origin top-left.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>A key held while a primary mouse press that reached the touch layer is down (none by default).</summary>
    public KeyCode PrimaryKey { get; set; }

    /// <summary>A virtual button held while the secondary mouse button is down off the UI (none by default).</summary>
    public string? SecondaryButton { get; set; }

    /// <summary>
    /// Set by the host while the player holds a captured cursor free to reach the interface (the desktop's Alt);
    /// the mouse's presses then follow the rule again.
    /// </summary>
    public bool CursorHeldFree { get; set; }

    /// <summary>Whether the mouse's presses skip the UI and colliders now (the cursor is captured for play).</summary>
    public bool MouseCaptured => _world.Input.CursorLocked && !CursorHeldFree;

    /// <summary>Where a primary mouse press that is down now went (<see cref="PointerTarget.None"/> when it is up).</summary>
    public PointerTarget MouseTarget => _mouse[0];

    /// <summary>Where a press at this pixel would go now, by the rule (ignoring what other pointers hold).</summary>
    public PointerTarget TargetAt(Vector2 screenPixel)
    {
        if (_world.Ui.IsOverWidget(screenPixel)) return PointerTarget.Ui;
        if (TryRay(screenPixel, out Ray ray) && _world.Physics.Pointer.HandlerAt(ray) != null) return PointerTarget.Collider;
        return PointerTarget.Touch;
    }

    // ------------------------------------------------------------ the mouse

    public void MouseMove(Vector2 screenPixel)
    {
        if (_moved && screenPixel == Position) return;
        _moved = true;
        Position = screenPixel;
        _world.Input.SetMousePosition(screenPixel);
        _world.Ui.PointerMove(screenPixel);
        switch (_mouse[0])
        {
            case PointerTarget.Collider: MoveCollider(screenPixel); break;
            case PointerTarget.Touch: _world.Input.MoveTouch(MouseFinger, screenPixel); break;
        }
    }

    /// <summary>A mouse button went down at <see cref="Position"/> (0 primary, 1 secondary, 2 middle); returns where it went.</summary>
    public PointerTarget MouseDown(int button)
    {
        if ((uint)button >= MouseButtons) throw new ArgumentOutOfRangeException(nameof(button), "The mouse buttons are 0, 1 and 2.");
        if (_mouse[button] != PointerTarget.None) return PointerTarget.None;
        PointerTarget target;
        if (button == 0)
        {
            target = MouseCaptured ? PointerTarget.Touch : Press(Position);
            if (target == PointerTarget.Touch)
            {
                _world.Input.SetMouseButton(0, true);
                _world.Input.BeginTouch(MouseFinger, Position);
                if (PrimaryKey != KeyCode.None)
                {
                    _world.Input.SetKey(PrimaryKey, true);
                    _keyHeld = true;
                }
            }
        }
        else
        {
            // Only the primary button presses widgets and colliders; the others are kept off the UI.
            target = !MouseCaptured && _world.Ui.IsOverWidget(Position) ? PointerTarget.Ui : PointerTarget.Touch;
            if (target == PointerTarget.Touch)
            {
                _world.Input.SetMouseButton(button, true);
                if (button == 1 && SecondaryButton != null) _world.Input.SetButton(SecondaryButton, true);
            }
        }
        _mouse[button] = target;
        return target;
    }

    public void MouseUp(int button)
    {
        if ((uint)button >= MouseButtons) throw new ArgumentOutOfRangeException(nameof(button), "The mouse buttons are 0, 1 and 2.");
        PointerTarget target = _mouse[button];
        _mouse[button] = PointerTarget.None;
        if (button != 0)
        {
            if (target != PointerTarget.Touch) return;
            _world.Input.SetMouseButton(button, false);
            if (button == 1 && SecondaryButton != null) _world.Input.SetButton(SecondaryButton, false);
            return;
        }
        if (target == PointerTarget.Touch)
        {
            _world.Input.SetMouseButton(0, false);
            _world.Input.EndTouch(MouseFinger);
            if (_keyHeld)
            {
                _keyHeld = false;
                if (PrimaryKey != KeyCode.None) _world.Input.SetKey(PrimaryKey, false);
            }
            return;
        }
        Release(target, Position);
    }

    // ------------------------------------------------------------ fingers

    /// <summary>A finger touches the screen; returns where the touch went. Id 0 belongs to the mouse.</summary>
    public PointerTarget TouchDown(int fingerId, Vector2 screenPixel)
    {
        if (fingerId == MouseFinger) throw new ArgumentOutOfRangeException(nameof(fingerId), "Touch id 0 is the mouse's.");
        if (FindFinger(fingerId) >= 0 || _fingerCount >= MaxFingers) return PointerTarget.None;
        PointerTarget target = Press(screenPixel);
        if (target == PointerTarget.Touch) _world.Input.BeginTouch(fingerId, screenPixel);
        _fingers[_fingerCount++] = (fingerId, screenPixel, target);
        return target;
    }

    public void TouchMove(int fingerId, Vector2 screenPixel)
    {
        int i = FindFinger(fingerId);
        if (i < 0) return;
        _fingers[i].Position = screenPixel;
        switch (_fingers[i].Target)
        {
            case PointerTarget.Ui: _world.Ui.PointerMove(screenPixel); break;
            case PointerTarget.Collider: MoveCollider(screenPixel); break;
            case PointerTarget.Touch: _world.Input.MoveTouch(fingerId, screenPixel); break;
        }
    }

    public void TouchUp(int fingerId, bool canceled = false)
    {
        int i = FindFinger(fingerId);
        if (i < 0) return;
        (int id, Vector2 position, PointerTarget target) = _fingers[i];
        _fingers[i] = _fingers[--_fingerCount];
        if (target == PointerTarget.Touch) _world.Input.EndTouch(id, canceled);
        else Release(target, position);
    }

    /// <summary>A finger down and up again at one pixel before the next frame; returns where it went.</summary>
    public PointerTarget Tap(int fingerId, Vector2 screenPixel)
    {
        PointerTarget target = TouchDown(fingerId, screenPixel);
        TouchUp(fingerId);
        return target;
    }

    // ------------------------------------------------------------ the rule

    private PointerTarget Press(Vector2 p)
    {
        if (_world.Ui.IsOverWidget(p))
        {
            if (_uiHeld) return PointerTarget.None;
            _uiHeld = true;
            _world.Ui.PointerDown(p);
            return PointerTarget.Ui;
        }
        if (TryRay(p, out Ray ray) && _world.Physics.Pointer.HandlerAt(ray) != null)
        {
            if (_colliderHeld || !_world.Physics.Pointer.Press(ray, p)) return PointerTarget.None;
            _colliderHeld = true;
            return PointerTarget.Collider;
        }
        return PointerTarget.Touch;
    }

    private void Release(PointerTarget target, Vector2 p)
    {
        if (target == PointerTarget.Ui)
        {
            _uiHeld = false;
            _world.Ui.PointerUp(p);
        }
        else if (target == PointerTarget.Collider)
        {
            _colliderHeld = false;
            if (TryRay(p, out Ray ray)) _world.Physics.Pointer.Move(ray, p);
            _world.Physics.Pointer.Release();
        }
    }

    private void MoveCollider(Vector2 p)
    {
        if (TryRay(p, out Ray ray)) _world.Physics.Pointer.Move(ray, p);
    }

    // Colliders are pressed only in a world that has physics, through the camera drawn at that pixel.
    private bool TryRay(Vector2 p, out Ray ray)
    {
        ray = default;
        if (!_world.HasPhysics) return false;
        Rendering.Camera? cam = _world.Rendering.CameraAt(p) ?? _world.Rendering.MainCamera;
        if (cam == null) return false;
        ray = cam.ScreenPointToRay(p);
        return true;
    }

    private int FindFinger(int id)
    {
        for (int i = 0; i < _fingerCount; i++)
            if (_fingers[i].Id == id) return i;
        return -1;
    }
}
