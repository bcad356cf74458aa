using System.Numerics;

namespace Croc.Platform.Animation;

/// <summary>What a state does when its time passes the end of its clip.</summary>
public enum WrapMode
{
    /// <summary>Starts again from the beginning.</summary>
    Loop = 0,
    /// <summary>Plays once and stops (the state is switched off).</summary>
    Once = 1,
    /// <summary>Plays once and holds the last pose until stopped.</summary>
    ClampForever = 2,
}

/// <summary>
/// How one joint moves during a clip: a local rotation (applied on top of the joint's rest rotation) and
/// optionally a local offset from its rest position, both as functions of the clip time in seconds.
/// The functions are called every frame: they must not allocate.
/// </summary>
public sealed class JointChannel
{
    public JointChannel(string joint, Func<float, Quaternion>? rotation, Func<float, Vector3>? offset = null)
    {
        Joint = joint ?? throw new ArgumentNullException(nameof(joint));
        if (rotation == null && offset == null) throw new ArgumentException($"Channel of joint '{joint}' moves nothing.");
        Rotation = rotation;
        Offset = offset;
    }

    /// <summary>
    /// Name of the joint: the first transform of that name under the model, depth first ("" is the model's own
    /// transform). Joint names should be unique within a model.
    /// </summary>
    public string Joint { get; }

    public Func<float, Quaternion>? Rotation { get; }

    public Func<float, Vector3>? Offset { get; }

    /// <summary>A swing about an axis: angle(t) = amplitude × sin(2π × (t / period + phase)) degrees.</summary>
    public static JointChannel Swing(string joint, Vector3 axis, float amplitudeDegrees, float period, float phase = 0f)
    {
        Vector3 a = Vector3.Normalize(axis);
        float w = MathF.Tau / period;
        return new JointChannel(joint, t => Quaternion.CreateFromAxisAngle(a, amplitudeDegrees * MathX.Deg2Rad * MathF.Sin(w * t + phase * MathF.Tau)));
    }

    /// <summary>Keyframed rotations (and offsets), linearly interpolated; times must increase.</summary>
    public static JointChannel Keys(string joint, float[] times, Quaternion[] rotations, Vector3[]? offsets = null)
    {
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(rotations);
        if (times.Length == 0 || rotations.Length != times.Length || (offsets != null && offsets.Length != times.Length))
            throw new ArgumentException($"Keys of joint '{joint}' need one rotation (and offset) per time.");
        for (int i = 1; i < times.Length; i++)
            if (!(times[i] > times[i - 1])) throw new ArgumentException($"Key times of joint '{joint}' must increase.");
        float[] ts = (float[])times.Clone();
        Quaternion[] rs = (Quaternion[])rotations.Clone();
        Vector3[]? os = (Vector3[]?)offsets?.Clone();
        Func<float, Vector3>? offset = os == null ? null : t =>
        {
            int i = Find(ts, t, out float f);
            return i + 1 < os.Length ? Vector3.Lerp(os[i], os[i + 1], f) : os[i];
        };
        return new JointChannel(joint, t =>
        {
            int i = Find(ts, t, out float f);
            return i + 1 < rs.Length ? Quaternion.Slerp(rs[i], rs[i + 1], f) : rs[i];
        }, offset);
    }

    private static int Find(float[] times, float t, out float fraction)
    {
        fraction = 0f;
        if (t <= times[0]) return 0;
        int last = times.Length - 1;
        if (t >= times[last]) return last;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid;
            else hi = mid;
        }
        fraction = (t - times[lo]) / (times[hi] - times[lo]);
        return lo;
    }
}

/// <summary>Sets a value of an object from the clip time (see <see cref="AnimationClip.AddProperty"/>).</summary>
public sealed record PropertyTrack(string Target, Action<GameObject, float> Apply);

/// <summary>
/// A named motion of a model's joints with a length in seconds: keyframed data or procedural pose functions.
/// Clips are shared data; every model that plays one has its own state for it.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, WrapMode wrapMode, params JointChannel[] channels)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), $"Clip '{name}' needs a positive length.");
        Name = name;
        Length = length;
        WrapMode = wrapMode;
        Channels = channels ?? Array.Empty<JointChannel>();
    }

    public string Name { get; }

    public float Length { get; }

    /// <summary>The wrap mode a state takes when the clip is added to a model.</summary>
    public WrapMode WrapMode { get; }

    public IReadOnlyList<JointChannel> Channels { get; }

    /// <summary>Tracks that set something other than a joint's pose (a panel's anchored position, a colour).</summary>
    public IReadOnlyList<PropertyTrack> Properties => _properties;

    private readonly List<PropertyTrack> _properties = new();

    /// <summary>
    /// Adds a property track: <paramref name="apply"/> gets the object named <paramref name="target"/> (searched
    /// under the model, "" for the model itself) and the clip time. Property values do not blend: each frame the
    /// tracks of every state at half weight or more run, lower layers first, so the higher layer has the last word.
    /// Add tracks before the clip is given to a model.
    /// </summary>
    public AnimationClip AddProperty(string target, Action<GameObject, float> apply)
    {
        _properties.Add(new PropertyTrack(target ?? throw new ArgumentNullException(nameof(target)), apply ?? throw new ArgumentNullException(nameof(apply))));
        return this;
    }

    public override string ToString() => Name;
}
