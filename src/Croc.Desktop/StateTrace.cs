using System.Globalization;
using System.Numerics;
using Croc.Platform;

namespace Croc.Desktop;

/// <summary>
/// A debugging aid for repeatable runs: with <see cref="Variable"/> naming a file, one line a frame goes there:
/// the frame, the scene, game time, the random generator's state and a digest of every object's place and turn (the
/// interface left out: a loading screen's tip is picked unseeded on purpose). Two runs of one seed that differ
/// show it on the first line that differs; <see cref="DetailVariable"/> (frames FIRST-LAST) adds a line for each
/// object in those frames, to see which one.
/// </summary>
internal sealed class StateTrace : IDisposable
{
    public const string Variable = "MARSHJAWS_STATE_TRACE";
    public const string DetailVariable = "MARSHJAWS_STATE_TRACE_DETAIL";

    private readonly StreamWriter _out;
    private readonly List<GameObject> _roots = new();
    private readonly long _detailFrom = long.MaxValue, _detailTo = long.MinValue;
    private bool _detail;

    private StateTrace(string path, string? detail)
    {
        _out = new StreamWriter(path);
        if (detail?.Split('-') is [var from, var to] && long.TryParse(from, CultureInfo.InvariantCulture, out long f) && long.TryParse(to, CultureInfo.InvariantCulture, out long l))
        {
            _detailFrom = f;
            _detailTo = l;
        }
    }

    public static StateTrace? FromEnvironment() => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path
        ? new StateTrace(path, Environment.GetEnvironmentVariable(DetailVariable))
        : null;

    public void Frame(World w)
    {
        ulong h = 1469598103934665603UL;
        int count = 0;
        long frame = w.Clock.FrameCount;
        _detail = frame >= _detailFrom && frame <= _detailTo;
        w.GetRoots(_roots);
        foreach (GameObject r in _roots) Walk(r.Transform, "", ref h, ref count);
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frame} {w.ActiveSceneName} t={w.Clock.TimeAsDouble:R} rng={w.Random.StateDigest:x16} objs={count} pos={h:x16} pending={w.SceneLoadPending}"));
    }

    private void Walk(Transform t, string parent, ref ulong h, ref int count)
    {
        if (!t.GameObject.ActiveInHierarchy || t.GameObject.GetComponent<Croc.Platform.UI.RectTransform>() != null) return;
        count++;
        Vector3 p = t.Position;
        h = Mix(h, (ulong)BitConverter.SingleToInt32Bits(p.X));
        h = Mix(h, (ulong)BitConverter.SingleToInt32Bits(p.Y));
        h = Mix(h, (ulong)BitConverter.SingleToInt32Bits(p.Z));
        Quaternion q = t.Rotation;
        h = Mix(h, (ulong)BitConverter.SingleToInt32Bits(q.X));
        h = Mix(h, (ulong)BitConverter.SingleToInt32Bits(q.Y));
        h = Mix(h, (ulong)BitConverter.SingleToInt32Bits(q.Z));
        h = Mix(h, (ulong)BitConverter.SingleToInt32Bits(q.W));
        foreach (char c in t.GameObject.Name) h = Mix(h, c);
        string path = parent + "/" + t.GameObject.Name;
        if (_detail) _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {path} {p.X:R} {p.Y:R} {p.Z:R} {q.X:R} {q.Y:R} {q.Z:R} {q.W:R}"));
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), _detail ? path : "", ref h, ref count);
    }

    private static ulong Mix(ulong h, ulong v) => (h ^ v) * 1099511628211UL;

    public void Dispose() => _out.Dispose();
}
