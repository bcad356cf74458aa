using System.Numerics;

namespace Croc.Platform.Services;

/// <summary>Told by a <see cref="PathMover"/> on the same object when it reaches the end of its path.</summary>
public interface IPathEndListener
{
    /// <summary>Runs before the mover's own end-of-path handling (its stop, loop or return).</summary>
    void OnPathEnd(PathMover mover);
}

public enum PathEndAction
{
    /// <summary>Stays at the last point.</summary>
    Stop = 0,
    /// <summary>Jumps back to the first point and goes on.</summary>
    Loop = 1,
    /// <summary>Turns round and walks the path backwards, and so on.</summary>
    PingPong = 2,
}

/// <summary>
/// Moves its object along a designer-made path of world points at a steady speed in game units per second,
/// turning it to face where it goes. <see cref="StartMoving"/> sets off from the first point (or the current
/// position with <see cref="StartFromCurrentPosition"/>). At the end, every <see cref="IPathEndListener"/> on the
/// object is told first, then the mover applies <see cref="EndAction"/> and raises <see cref="EndReached"/>.
/// </summary>
public sealed class PathMover : Component, IUpdate
{
    private int _next;
    private int _direction = 1;
    private readonly List<IPathEndListener> _listeners = new(2);

    public List<Vector3> Points { get; } = new();

    public float Speed { get; set; } = 5f;

    public bool FaceMovement { get; set; } = true;

    /// <summary>Degrees per second the object turns towards its heading (0 turns at once).</summary>
    public float TurnSpeed { get; set; } = 360f;

    public PathEndAction EndAction { get; set; }

    public bool StartFromCurrentPosition { get; set; }

    /// <summary>Sets off as soon as the object starts.</summary>
    public bool MoveOnStart { get; set; }

    public bool IsMoving { get; private set; }

    /// <summary>Index of the point being walked to.</summary>
    public int NextPoint => _next;

    /// <summary>Times the end of the path was reached.</summary>
    public int Laps { get; private set; }

    public event Action<PathMover>? EndReached;

    public void StartMoving()
    {
        if (Points.Count == 0)
        {
            Log.Once("path:" + GameObject.Name, LogLevel.Warning, $"Path mover on '{GameObject.Name}' has no points.");
            return;
        }
        if (!StartFromCurrentPosition) Transform.Position = Points[0];
        _next = Points.Count > 1 ? 1 : 0;
        _direction = 1;
        IsMoving = true;
    }

    public void StopMoving() => IsMoving = false;

    public void ResumeMoving() => IsMoving = Points.Count > 0;

    protected override void OnStart()
    {
        if (MoveOnStart) StartMoving();
    }

    public void Update()
    {
        if (!IsMoving || Points.Count == 0) return;
        float budget = Speed * Clock.DeltaTime;
        Vector3 pos = Transform.Position;
        Vector3 heading = Vector3.Zero;
        int guard = Points.Count * 2 + 2;
        while (budget > 0f && IsMoving && guard-- > 0)
        {
            Vector3 target = Points[_next];
            Vector3 d = target - pos;
            float dist = d.Length();
            if (dist > 1e-6f) heading = d / dist;
            if (dist > budget)
            {
                pos += d / dist * budget;
                budget = 0f;
                break;
            }
            pos = target;
            budget -= dist;
            if (!Advance(ref pos)) break;
        }
        Transform.Position = pos;
        if (FaceMovement && heading != Vector3.Zero)
        {
            Vector3 flat = MathX.Flat(heading);
            if (flat.LengthSquared() > 1e-8f)
            {
                Quaternion want = MathX.LookRotation(flat);
                Transform.Rotation = TurnSpeed > 0f ? MathX.RotateTowards(Transform.Rotation, want, TurnSpeed * Clock.DeltaTime) : want;
            }
        }
    }

    // Moves on to the next point; at the end of the path tells the listeners, then handles it. False stops the walk.
    private bool Advance(ref Vector3 pos)
    {
        int last = Points.Count - 1;
        bool atEnd = _direction > 0 ? _next >= last : _next <= 0;
        if (!atEnd)
        {
            _next += _direction;
            return true;
        }
        Laps++;
        Transform.Position = pos;
        GameObject.GetComponents(_listeners);
        for (int i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i].OnPathEnd(this);
            }
            catch (Exception e)
            {
                Log.Error($"Path-end listener {_listeners[i].GetType().Name} on '{GameObject.Name}' failed: {e}");
            }
        }
        _listeners.Clear();
        pos = Transform.Position; // a listener may have placed the object (a race reset)
        if (!IsMoving) return false; // a listener stopped the walk
        switch (EndAction)
        {
            case PathEndAction.Loop when Points.Count > 1:
                pos = Points[0];
                _next = 1;
                _direction = 1;
                break;
            case PathEndAction.PingPong when Points.Count > 1:
                _direction = -_direction;
                _next += _direction;
                break;
            default:
                IsMoving = false;
                break;
        }
        if (EndReached != null)
        {
            Transform.Position = pos;
            EndReached(this);
            pos = Transform.Position;
        }
        return IsMoving;
    }
}
