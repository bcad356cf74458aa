using System.Text.Json;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Storage;
using Croc.Platform.UI;

namespace Croc.Desktop;

/// <summary>
/// The state report: a JSON snapshot of a running game for tests and bug reports (format in the README).
/// </summary>
internal static class StateReport
{
    /// <summary>
    /// Writes the report whole or not at all (a temporary file of its own name, renamed into place). A path
    /// that cannot be written throws <see cref="IOException"/>, <see cref="UnauthorizedAccessException"/> or
    /// <see cref="ArgumentException"/>.
    /// </summary>
    public static void WriteFile(World world, string path) => SafeFile.WriteAtomically(path, fs => Write(world, fs));

    public static void Write(World world, Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("scene", world.ActiveSceneName);
        w.WriteNumber("frame", world.Clock.FrameCount);
        w.WriteNumber("gameTime", Math.Round(world.Clock.TimeAsDouble, 4));
        w.WriteNumber("timeScale", world.Clock.TimeScale);
        w.WriteNumber("coins", new CoinWallet(world.Settings).get());

        w.WriteStartObject("settings");
        var keys = new List<string>(world.Settings.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (string key in keys)
        {
            switch (world.Settings.GetRaw(key))
            {
                case int i: w.WriteNumber(key, i); break;
                case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                case float: w.WriteNull(key); break;
                case string s: w.WriteString(key, s); break;
                default: w.WriteNull(key); break;
            }
        }
        w.WriteEndObject();

        w.WriteStartArray("visibleUi");
        var paths = new List<string>();
        VisibleWidgets(world, paths);
        foreach (string p in paths) w.WriteStringValue(p);
        w.WriteEndArray();

        w.WriteStartObject("log");
        w.WriteNumber("errors", world.Log.ErrorCount);
        w.WriteNumber("warnings", world.Log.WarningCount);
        w.WriteStartArray("lastErrors");
        foreach (string e in world.Log.LastErrors) w.WriteStringValue(e);
        w.WriteEndArray();
        w.WriteEndObject();

        w.WriteStartObject("game");
        world.Reports.WriteProperties(w);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>Object paths of every shown widget (an object with a graphic or a selectable, active in the hierarchy) on an enabled canvas.</summary>
    public static void VisibleWidgets(World world, List<string> results)
    {
        results.Clear();
        foreach (Canvas c in world.Ui.Canvases)
        {
            if (!c.IsActiveAndEnabled) continue;
            Walk(c.Transform, results);
        }
    }

    private static void Walk(Transform t, List<string> results)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        if (go.GetComponent<Graphic>() is { Enabled: true } || go.GetComponent<Selectable>() is { Enabled: true }) results.Add(t.Path);
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), results);
    }
}
