using System.Numerics;

namespace Croc.Platform.Physics;

/// <summary>
/// Pointer press, drag and release on colliders. The world's <see cref="Input.PointerRouter"/> (or a test) feeds
/// the pointer as a ray from the camera, or as a point in the 2D plane. The press picks its object at once: the
/// nearest of the 3D hit and the 2D collider under the ray, and only when that object has an active
/// <see cref="IPointerHandler"/> (a collider without one, the ground say, shields what lies behind it and
/// catches nothing). At the start of the next frame the handlers get the press, every later frame while the
/// pointer is held a drag, and the release when it is let go.
/// </summary>
public sealed class PointerInput
{
    private readonly PhysicsWorld _physics;
    private bool _pendingPress;
    private bool _pendingRelease;
    private bool _held;
    private bool _useRay;
    private Ray _ray;
    private Vector2 _point2D;
    private Vector2 _screen;
    private Collider? _pressed;
    private Collider2D? _pressed2D;
    private float _pressedDepth;

    internal PointerInput(PhysicsWorld physics) => _physics = physics;

    /// <summary>Layers the pointer can press (default: every layer that rays hit).</summary>
    public int LayerMask { get; set; } = Layers.DefaultRaycastLayers;

    public bool IsDown => _held || _pendingPress;

    /// <summary>The object being held, if any.</summary>
    public GameObject? Pressed => _pressed?.GameObject ?? _pressed2D?.GameObject;

    /// <summary>
    /// The pointer went down along a camera ray. Returns whether an object with a pointer handler caught the
    /// press (a press while the pointer is already down changes nothing and returns false).
    /// </summary>
    public bool Press(Ray ray, Vector2 screenPosition = default)
    {
        if (IsDown) return false;
        _ray = ray;
        _useRay = true;
        _screen = screenPosition;
        _pendingPress = true;
        Pick(ray, out _pressed, out _pressed2D, out _pressedDepth);
        return _pressed != null || _pressed2D != null;
    }

    /// <summary>The pointer went down at a screen point, seen through a camera.</summary>
    public bool Press(Rendering.Camera camera, Vector2 screenPosition)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return Press(camera.ScreenPointToRay(screenPosition), screenPosition);
    }

    /// <summary>The object a press along this ray would reach (one with an active pointer handler), or null.</summary>
    public GameObject? HandlerAt(Ray ray)
    {
        Pick(ray, out Collider? c3, out Collider2D? c2, out _);
        return c3?.GameObject ?? c2?.GameObject;
    }

    /// <summary>The pointer moved to a screen point, seen through a camera.</summary>
    public void Move(Rendering.Camera camera, Vector2 screenPosition)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Move(camera.ScreenPointToRay(screenPosition), screenPosition);
    }

    /// <summary>The pointer went down at a point of the 2D plane; returns whether a handler caught it.</summary>
    public bool Press2D(Vector2 worldPoint, Vector2 screenPosition = default)
    {
        if (IsDown) return false;
        _point2D = worldPoint;
        _useRay = false;
        _screen = screenPosition;
        _pendingPress = true;
        _pressed = null;
        _pressed2D = _physics.World2D.OverlapPoint(worldPoint);
        if (_pressed2D != null && !HasHandler(_pressed2D.GameObject)) _pressed2D = null;
        _pressedDepth = _pressed2D?.Transform.Position.Z ?? 0f;
        return _pressed2D != null;
    }

    /// <summary>The pointer moved (while held or not).</summary>
    public void Move(Ray ray, Vector2 screenPosition = default)
    {
        _ray = ray;
        _useRay = true;
        _screen = screenPosition;
    }

    public void Move2D(Vector2 worldPoint, Vector2 screenPosition = default)
    {
        _point2D = worldPoint;
        _useRay = false;
        _screen = screenPosition;
    }

    public void Release() => _pendingRelease = true;

    internal void Cancel()
    {
        _pendingPress = _pendingRelease = _held = false;
        _pressed = null;
        _pressed2D = null;
    }

    internal void Process()
    {
        if (_pendingPress)
        {
            _pendingPress = false;
            _held = _pressed != null || _pressed2D != null;
            if (_held) Send(0);
        }
        else if (_held && !_pendingRelease)
        {
            Send(1);
        }
        if (_pendingRelease)
        {
            _pendingRelease = false;
            if (_held) Send(2);
            _held = false;
            _pressed = null;
            _pressed2D = null;
        }
    }

    // The nearest of the 3D hit and the 2D collider under the ray, kept only when its object has a handler.
    private void Pick(in Ray ray, out Collider? pressed, out Collider2D? pressed2D, out float depth)
    {
        pressed = null;
        pressed2D = null;
        depth = 0f;
        bool hit3D = _physics.Raycast(ray, out RaycastHit hit, float.PositiveInfinity, LayerMask);
        Collider2D? c2 = _physics.World2D.Raycast(ray, out float d2, out _);
        if (c2 != null && (!hit3D || d2 <= hit.Distance))
        {
            if (!HasHandler(c2.GameObject)) return;
            pressed2D = c2;
            depth = c2.Transform.Position.Z;
        }
        else if (hit3D)
        {
            if (!HasHandler(hit.Collider.GameObject)) return;
            pressed = hit.Collider;
            depth = hit.Distance;
        }
    }

    private static bool HasHandler(GameObject go)
    {
        if (!go.ActiveInHierarchy) return false;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            Component c = go.GetComponentAt(i);
            if (c is IPointerHandler && c.IsActiveAndEnabled) return true;
        }
        return false;
    }

    private Vector3 CurrentPoint()
    {
        if (!_useRay) return new Vector3(_point2D, _pressedDepth);
        if (_pressed2D != null && MathF.Abs(_ray.Direction.Z) > 1e-9f)
        {
            float t = (_pressedDepth - _ray.Origin.Z) / _ray.Direction.Z;
            return _ray.GetPoint(t);
        }
        return _ray.GetPoint(_pressedDepth);
    }

    private void Send(int kind)
    {
        Component? target = (Component?)_pressed ?? _pressed2D;
        if (target == null || target.IsDestroyed) return;
        GameObject go = target.GameObject;
        if (!go.ActiveInHierarchy) return;
        var e = new PointerEvent(_screen, CurrentPoint(), _pressed, _pressed2D);
        for (int i = 0; i < go.ComponentCount; i++)
        {
            Component comp = go.GetComponentAt(i);
            if (comp is not IPointerHandler h || !comp.IsActiveAndEnabled) continue;
            try
            {
                if (kind == 0) h.OnPointerDown(e);
                else if (kind == 1) h.OnPointerDrag(e);
                else h.OnPointerUp(e);
            }
            catch (Exception ex)
            {
                go.World.Log.Error($"{comp.GetType().Name} on '{go.Name}' failed in a pointer call: {ex}");
            }
        }
    }
}
