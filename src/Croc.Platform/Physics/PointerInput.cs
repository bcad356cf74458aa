using System.Numerics;

namespace Croc.Platform.Physics;

/// <summary>
/// Pointer press, drag and release on colliders. The desktop (or a test) feeds the pointer as a ray from the
/// camera, or as a point in the 2D plane; at the start of the next frame the pressed object's
/// <see cref="IPointerHandler"/> components get the press, every later frame while the pointer is held a drag,
/// and the release when it is let go. The nearest of the 3D hit and the 2D collider under the ray wins.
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

    /// <summary>The pointer went down along a camera ray.</summary>
    public void Press(Ray ray, Vector2 screenPosition = default)
    {
        _ray = ray;
        _useRay = true;
        _screen = screenPosition;
        _pendingPress = true;
    }

    /// <summary>The pointer went down at a screen point, seen through a camera.</summary>
    public void Press(Rendering.Camera camera, Vector2 screenPosition)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Press(camera.ScreenPointToRay(screenPosition), screenPosition);
    }

    /// <summary>The pointer moved to a screen point, seen through a camera.</summary>
    public void Move(Rendering.Camera camera, Vector2 screenPosition)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Move(camera.ScreenPointToRay(screenPosition), screenPosition);
    }

    /// <summary>The pointer went down at a point of the 2D plane.</summary>
    public void Press2D(Vector2 worldPoint, Vector2 screenPosition = default)
    {
        _point2D = worldPoint;
        _useRay = false;
        _screen = screenPosition;
        _pendingPress = true;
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
            if (!_held) BeginPress();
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

    private void BeginPress()
    {
        _pressed = null;
        _pressed2D = null;
        if (_useRay)
        {
            bool hit3D = _physics.Raycast(_ray, out RaycastHit hit, float.PositiveInfinity, LayerMask);
            Collider2D? c2 = _physics.World2D.Raycast(_ray, out float d2, out _);
            if (c2 != null && (!hit3D || d2 <= hit.Distance))
            {
                _pressed2D = c2;
                _pressedDepth = c2.Transform.Position.Z;
            }
            else if (hit3D)
            {
                _pressed = hit.Collider;
                _pressedDepth = hit.Distance;
            }
        }
        else
        {
            _pressed2D = _physics.World2D.OverlapPoint(_point2D);
            if (_pressed2D != null) _pressedDepth = _pressed2D.Transform.Position.Z;
        }
        if (_pressed == null && _pressed2D == null) return;
        _held = true;
        Send(0);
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
