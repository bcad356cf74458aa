using System.Numerics;

namespace Croc.Platform.Animation;

/// <summary>
/// One clip on one model: where it is (time), how strongly it counts (weight), on which layer, and which
/// joints it may move (mixing transforms).
/// </summary>
public sealed class AnimationState
{
    private readonly PoseMixer _mixer;
    private int _layer;
    internal int[] ChannelJoints = Array.Empty<int>();
    internal GameObject?[] PropertyTargets = Array.Empty<GameObject?>();
    internal bool[]? Mask;
    internal readonly List<(Transform Root, bool Recursive)> Mixing = new();
    internal float FadeTo;
    internal float FadeSpeed;
    internal bool Fading;
    internal bool StopWhenFaded;

    internal AnimationState(PoseMixer mixer, string name, AnimationClip clip)
    {
        _mixer = mixer;
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public float Length => Clip.Length;

    /// <summary>Higher layers override lower ones where they move the same joints.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            _mixer.LayersChanged();
        }
    }

    /// <summary>Playback speed (1 normal, negative plays backwards).</summary>
    public float Speed { get; set; } = 1f;

    public float Weight { get; set; }

    /// <summary>Seconds into the clip (unwrapped: a looping state counts on past its length).</summary>
    public float Time { get; set; }

    public float NormalizedTime
    {
        get => Time / Clip.Length;
        set => Time = value * Clip.Length;
    }

    public bool Enabled { get; set; }

    public WrapMode WrapMode { get; set; }

    /// <summary>
    /// Restricts this state to a joint (and, when recursive, everything below it). With no mixing transforms the
    /// state moves every joint its clip names; with some, only those under them.
    /// </summary>
    public void AddMixingTransform(Transform joint, bool recursive = true)
    {
        ArgumentNullException.ThrowIfNull(joint);
        Mixing.Add((joint, recursive));
        _mixer.RebuildMask(this);
    }

    public void RemoveMixingTransform(Transform joint)
    {
        Mixing.RemoveAll(m => m.Root == joint);
        _mixer.RebuildMask(this);
    }

    /// <summary>Clip time wrapped for sampling.</summary>
    internal float SampleTime
    {
        get
        {
            float len = Clip.Length;
            if (WrapMode == WrapMode.Loop)
            {
                float t = Time % len;
                return t < 0f ? t + len : t;
            }
            return Math.Clamp(Time, 0f, len);
        }
    }

    public override string ToString() => Name;
}

/// <summary>
/// Blends the states of one model into joint poses. Layers are taken from the highest down: each layer takes
/// as much of each joint as its states' weights ask (weights of one layer are normalised when they add up to
/// more than 1), lower layers share what is left, and what no state claims stays at the rest pose.
/// Rotations blend as weighted quaternions, offsets linearly.
/// </summary>
internal sealed class PoseMixer
{
    private static readonly Comparison<AnimationState> ByLayerDescending = static (a, b) => b.Layer.CompareTo(a.Layer);

    private readonly Transform _root;
    private readonly List<AnimationState> _states = new();
    private readonly List<AnimationState> _ordered = new();
    private readonly List<Transform> _joints = new();
    private Quaternion[] _restRot = Array.Empty<Quaternion>();
    private Vector3[] _restPos = Array.Empty<Vector3>();
    private Vector4[] _accRot = Array.Empty<Vector4>();
    private Vector3[] _accPos = Array.Empty<Vector3>();
    private float[] _rotW = Array.Empty<float>();
    private float[] _posW = Array.Empty<float>();
    private float[] _remaining = Array.Empty<float>();
    private float[] _used = Array.Empty<float>();
    private int[] _mark = Array.Empty<int>();
    private int _applyCount;
    private bool _orderDirty = true;

    public PoseMixer(Transform root) => _root = root;

    public List<AnimationState> States => _states;

    public AnimationState Add(string name, AnimationClip clip)
    {
        var s = new AnimationState(this, name, clip);
        Bind(s);
        _states.Add(s);
        _orderDirty = true;
        return s;
    }

    public void LayersChanged() => _orderDirty = true;

    private int JointIndex(string name)
    {
        Transform? t = name.Length == 0 ? _root : _root.FindDeep(name);
        if (t == null) return -1;
        int i = _joints.IndexOf(t);
        if (i >= 0) return i;
        _joints.Add(t);
        int n = _joints.Count;
        Array.Resize(ref _restRot, n);
        Array.Resize(ref _restPos, n);
        Array.Resize(ref _accRot, n);
        Array.Resize(ref _accPos, n);
        Array.Resize(ref _rotW, n);
        Array.Resize(ref _posW, n);
        Array.Resize(ref _remaining, n);
        Array.Resize(ref _used, n);
        Array.Resize(ref _mark, n);
        _restRot[n - 1] = t.LocalRotation;
        _restPos[n - 1] = t.LocalPosition;
        return n - 1;
    }

    private void Bind(AnimationState s)
    {
        IReadOnlyList<JointChannel> ch = s.Clip.Channels;
        var map = new int[ch.Count];
        for (int i = 0; i < map.Length; i++) map[i] = JointIndex(ch[i].Joint);
        s.ChannelJoints = map;
        IReadOnlyList<PropertyTrack> props = s.Clip.Properties;
        var targets = new GameObject?[props.Count];
        for (int i = 0; i < targets.Length; i++)
            targets[i] = props[i].Target.Length == 0 ? _root.GameObject : _root.FindDeep(props[i].Target)?.GameObject;
        s.PropertyTargets = targets;
        for (int i = 0; i < _states.Count; i++) RebuildMask(_states[i]);
        RebuildMask(s);
    }

    /// <summary>Looks the clips' joints up again (after the model's hierarchy changed).</summary>
    public void Rebind()
    {
        _joints.Clear();
        _restRot = Array.Empty<Quaternion>();
        _restPos = Array.Empty<Vector3>();
        foreach (AnimationState s in _states) Bind(s);
    }

    public void RebuildMask(AnimationState s)
    {
        if (s.Mixing.Count == 0)
        {
            s.Mask = null;
            return;
        }
        var mask = new bool[_joints.Count];
        for (int j = 0; j < mask.Length; j++)
        {
            Transform joint = _joints[j];
            foreach ((Transform root, bool recursive) in s.Mixing)
            {
                if (joint == root || (recursive && joint.IsChildOf(root)))
                {
                    mask[j] = true;
                    break;
                }
            }
        }
        s.Mask = mask;
    }

    /// <summary>Poses every joint that any clip names from the states' current times and weights.</summary>
    public void Evaluate()
    {
        int n = _joints.Count;
        if (_orderDirty)
        {
            _ordered.Clear();
            _ordered.AddRange(_states);
            // Stable by layer: insertion sort keeps the order states were added within a layer.
            for (int i = 1; i < _ordered.Count; i++)
            {
                AnimationState x = _ordered[i];
                int k = i - 1;
                while (k >= 0 && ByLayerDescending(_ordered[k], x) > 0)
                {
                    _ordered[k + 1] = _ordered[k];
                    k--;
                }
                _ordered[k + 1] = x;
            }
            _orderDirty = false;
        }
        ApplyProperties();
        if (n == 0) return;
        Array.Fill(_remaining, 1f, 0, n);
        Array.Clear(_accRot, 0, n);
        Array.Clear(_accPos, 0, n);
        Array.Clear(_rotW, 0, n);
        Array.Clear(_posW, 0, n);

        int idx = 0;
        while (idx < _ordered.Count)
        {
            int layer = _ordered[idx].Layer;
            int end = idx;
            float sum = 0f;
            while (end < _ordered.Count && _ordered[end].Layer == layer)
            {
                AnimationState s = _ordered[end];
                if (s.Enabled && s.Weight > 0f) sum += s.Weight;
                end++;
            }
            if (sum > 0f)
            {
                float norm = sum > 1f ? 1f / sum : 1f;
                Array.Clear(_used, 0, n);
                for (int i = idx; i < end; i++)
                {
                    AnimationState s = _ordered[i];
                    if (!s.Enabled || s.Weight <= 0f) continue;
                    Apply(s, s.Weight * norm);
                }
                for (int j = 0; j < n; j++)
                {
                    float r = _remaining[j] - _used[j];
                    _remaining[j] = r < 0f ? 0f : r;
                }
            }
            idx = end;
        }

        for (int j = 0; j < n; j++)
        {
            Transform t = _joints[j];
            Quaternion rest = _restRot[j];
            float w = _rotW[j];
            if (w > 1e-6f)
            {
                Vector4 acc = _accRot[j];
                if (w < 1f) acc += new Vector4(rest.X, rest.Y, rest.Z, rest.W) * (1f - w);
                var q = new Quaternion(acc.X, acc.Y, acc.Z, acc.W);
                t.LocalRotation = q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : rest;
            }
            else if (t.LocalRotation != rest)
            {
                t.LocalRotation = rest;
            }
            float pw = _posW[j];
            Vector3 pos = pw > 1e-6f ? _restPos[j] + _accPos[j] : _restPos[j];
            if (t.LocalPosition != pos) t.LocalPosition = pos;
        }
    }

    private void ApplyProperties()
    {
        for (int i = _ordered.Count - 1; i >= 0; i--)
        {
            AnimationState s = _ordered[i];
            GameObject?[] targets = s.PropertyTargets;
            if (targets.Length == 0 || !s.Enabled || s.Weight < 0.5f) continue;
            IReadOnlyList<PropertyTrack> props = s.Clip.Properties;
            float t = s.SampleTime;
            for (int p = 0; p < targets.Length; p++)
            {
                GameObject? go = targets[p];
                if (go != null && !go.IsDestroyed) props[p].Apply(go, t);
            }
        }
    }

    private void Apply(AnimationState s, float weight)
    {
        IReadOnlyList<JointChannel> channels = s.Clip.Channels;
        int[] map = s.ChannelJoints;
        bool[]? mask = s.Mask;
        float time = s.SampleTime;
        int mark = ++_applyCount;
        for (int c = 0; c < map.Length; c++)
        {
            int j = map[c];
            if (j < 0 || (mask != null && (j >= mask.Length || !mask[j]))) continue;
            float w = weight * _remaining[j];
            if (w <= 0f) continue;
            JointChannel ch = channels[c];
            if (ch.Rotation != null)
            {
                Quaternion q = _restRot[j] * ch.Rotation(time);
                var v = new Vector4(q.X, q.Y, q.Z, q.W);
                Quaternion rest = _restRot[j];
                if (Quaternion.Dot(q, rest) < 0f) v = -v;
                _accRot[j] += v * w;
                _rotW[j] += w;
            }
            if (ch.Offset != null)
            {
                _accPos[j] += ch.Offset(time) * w;
                _posW[j] += w;
            }
            if (_mark[j] != mark)
            {
                _mark[j] = mark; // a state claims its share of a joint once, however many channels it has there
                _used[j] += weight * _remaining[j];
            }
        }
    }
}
