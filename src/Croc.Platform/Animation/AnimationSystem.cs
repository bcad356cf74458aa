using System.Numerics;
using Croc.Platform.Rendering;

namespace Croc.Platform.Animation;

/// <summary>
/// Advances every live clip animation and state machine once per frame at the end of the frame (after the
/// late step) by the scaled frame time, and poses their joints. A paused world (time scale 0) holds its poses.
/// <para>
/// With a main camera, models far from it are posed less often: within <see cref="FullRateDistance"/> every
/// frame, within twice that every second frame, beyond it every fourth (a model outside the camera's view
/// counts as twice as far: it is off screen). The frames a model skips are kept and given to it on its next evaluation,
/// so its clips' times and state machine stay where every-frame evaluation would have them, and a model that
/// comes near is posed at once, caught up. Models are spread over the frames so that each frame poses about
/// the same share of the far ones. Without a camera (headless tools and tests) every model is posed every frame.
/// The joints stay the one source of truth: a skipped model keeps its last pose.
/// </para>
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    private readonly World _world;
    private readonly List<ClipAnimation> _clips = new();
    private readonly List<Animator> _animators = new();
    private int _frame;
    private int _nextStagger;
    private bool _hasEye;
    private Vector3 _eye, _forward;
    private float _full2, _half2, _cosView;

    internal AnimationSystem(World world) => _world = world;

    public int Order => -100;

    public int ClipAnimationCount => _clips.Count;

    public int AnimatorCount => _animators.Count;

    /// <summary>Distance from the main camera within which a model is posed every frame (30 units).</summary>
    public float FullRateDistance { get; set; } = 30f;

    /// <summary>How many models were posed in the last frame.</summary>
    public int EvaluatedLastFrame { get; private set; }

    internal void Add(ClipAnimation c)
    {
        c.Slot = Register(c.Slot, _clips.Count);
        _clips.Add(c);
    }

    internal void Remove(ClipAnimation c) => Unregister(_clips, c, c.Slot.Index);

    internal void Add(Animator a)
    {
        a.Slot = Register(a.Slot, _animators.Count);
        _animators.Add(a);
    }

    internal void Remove(Animator a) => Unregister(_animators, a, a.Slot.Index);

    private AnimationSlot Register(AnimationSlot old, int index) =>
        new() { Index = index, Stagger = old.Stagger >= 0 ? old.Stagger : _nextStagger++ & 3, Pending = 0f };

    // Swap-remove by the stored index: a pooled crowd enables and disables its models often, and a search of
    // the whole list for each would grow with the crowd.
    private static void Unregister<T>(List<T> list, T item, int index) where T : Component
    {
        if ((uint)index >= (uint)list.Count || list[index] != item)
        {
            index = list.IndexOf(item);
            if (index < 0) return;
        }
        int last = list.Count - 1;
        if (index != last)
        {
            T moved = list[last];
            list[index] = moved;
            SetIndex(moved, index);
        }
        list.RemoveAt(last);
        SetIndex(item, -1);
    }

    private static void SetIndex(Component c, int index)
    {
        if (c is ClipAnimation clip) clip.Slot.Index = index;
        else if (c is Animator a) a.Slot.Index = index;
    }

    private void FindEye()
    {
        _hasEye = false;
        if (!_world.Has(EngineSystems.Rendering)) return;
        Camera? cam = _world.Rendering.MainCamera;
        if (cam == null || !(FullRateDistance > 0f) || !float.IsFinite(FullRateDistance)) return;
        _hasEye = true;
        _eye = cam.Transform.Position;
        _forward = cam.Transform.Forward;
        // Outside the view's widest angle (its corners, with a margin) a model is off screen.
        float tanY = MathF.Tan(cam.FieldOfView * 0.5f * MathX.Deg2Rad), tanX = tanY * cam.Aspect;
        float halfAngle = MathF.Min(MathF.Atan(MathF.Sqrt(tanX * tanX + tanY * tanY)) + 10f * MathX.Deg2Rad, MathF.PI);
        _cosView = MathF.Cos(halfAngle);
        _full2 = FullRateDistance * FullRateDistance;
        _half2 = 4f * _full2;
    }

    /// <summary>Every how many frames a model at this point is posed: 1, 2 or 4.</summary>
    internal int IntervalAt(Vector3 at)
    {
        if (!_hasEye) return 1;
        Vector3 d = at - _eye;
        float d2 = d.LengthSquared();
        float ahead = Vector3.Dot(d, _forward);
        bool offScreen = ahead < 0f
            ? _cosView >= 0f || ahead * ahead > _cosView * _cosView * d2
            : _cosView > 0f && ahead * ahead < _cosView * _cosView * d2;
        if (offScreen) d2 *= 4f;
        if (d2 <= _full2) return 1;
        return d2 <= _half2 ? 2 : 4;
    }

    // Whether the model is posed this frame; if not, the frame's time waits in its slot for the next one.
    private bool Due(ref AnimationSlot slot, Vector3 at, float dt, out float step)
    {
        int interval = IntervalAt(at);
        if (interval == 1 || ((_frame + slot.Stagger) & (interval - 1)) == 0)
        {
            step = slot.Pending + dt;
            slot.Pending = 0f;
            return true;
        }
        slot.Pending += dt;
        step = 0f;
        return false;
    }

    void IWorldSystem.EndFrame()
    {
        float dt = _world.Clock.DeltaTime;
        _frame++;
        FindEye();
        int posed = 0;
        for (int i = 0; i < _animators.Count; i++)
        {
            Animator a = _animators[i];
            try
            {
                if (!Due(ref a.Slot, a.Transform.Position, dt, out float step)) continue;
                posed++;
                a.Tick(step);
            }
            catch (Exception e)
            {
                _world.Log.Error($"Animator on '{a.GameObject.Name}' failed: {e}");
            }
        }
        for (int i = 0; i < _clips.Count; i++)
        {
            ClipAnimation c = _clips[i];
            try
            {
                if (!Due(ref c.Slot, c.Transform.Position, dt, out float step)) continue;
                posed++;
                c.Tick(step);
            }
            catch (Exception e)
            {
                _world.Log.Error($"Clip animation on '{c.GameObject.Name}' failed: {e}");
            }
        }
        EvaluatedLastFrame = posed;
    }
}

/// <summary>Where a model sits in the animation system's lists, its place in the far models' rota, and the time it has skipped.</summary>
internal struct AnimationSlot
{
    public int Index;
    public int Stagger;
    public float Pending;

    public static AnimationSlot None => new() { Index = -1, Stagger = -1 };
}
