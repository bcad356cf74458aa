using Croc.Platform.Storage;

namespace Croc.Content;

/// <summary>
/// The keys of the controls as the player reads them in the tutorial and the hints: the key the player bound
/// (<c>Options.Bind.&lt;Action&gt;</c>, the names the desktop reads) or the default, beside the mouse button
/// or button that also does it.
/// </summary>
internal static class ControlKeys
{
    public const string BindPrefix = "Options.Bind.";

    private static readonly Dictionary<string, (string Stored, string Key, string Mouse)> Table = new(StringComparer.Ordinal)
    {
        ["MoveForward"] = ("MoveForward", "W", ""),
        ["MoveBack"] = ("MoveBack", "S", ""),
        ["TurnLeft"] = ("MoveLeft", "A", ""),
        ["TurnRight"] = ("MoveRight", "D", ""),
        ["Bite"] = ("", "", "LMB"),
        ["Skill"] = ("", "", "RMB"),
        ["Fireball"] = ("Skill1", "1", "RMB"),
        ["Jump"] = ("Jump", "Space", ""),
        ["Run"] = ("Run", "R", ""),
        ["Minimap"] = ("Minimap", "M", ""),
        ["Pause"] = ("Pause", "Esc", ""),
        ["Context"] = ("", "", "LMB"),
    };

    /// <summary>"W", "LMB", "RMB/1": the mouse button first when there is one, then the key.</summary>
    public static string Hint(SettingsStore store, string action)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!Table.TryGetValue(action, out (string Stored, string Key, string Mouse) entry)) return action;
        string key = entry.Key;
        if (entry.Stored.Length > 0)
        {
            string bound = store.GetString(BindPrefix + entry.Stored, "");
            if (bound.Length > 0 && bound.Length <= 16) key = bound;
        }
        if (entry.Mouse.Length == 0) return key;
        return key.Length == 0 ? entry.Mouse : entry.Mouse + "/" + key;
    }
}
