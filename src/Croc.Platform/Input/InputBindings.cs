using Croc.Platform.Storage;

namespace Croc.Platform.Input;

/// <summary>The buttons of a game pad, named by where they sit (the bottom face button is A on most pads).</summary>
public enum PadButton
{
    None = 0,
    FaceDown = 1,
    FaceRight = 2,
    FaceLeft = 3,
    FaceUp = 4,
    LeftBumper = 5,
    RightBumper = 6,
    LeftTrigger = 7,
    RightTrigger = 8,
    LeftStick = 9,
    RightStick = 10,
    Back = 11,
    Start = 12,
    DpadUp = 13,
    DpadDown = 14,
    DpadLeft = 15,
    DpadRight = 16,
}

/// <summary>What a bound action feeds into the input layer while one of its keys or pad buttons is held.</summary>
public enum ActionOutput
{
    /// <summary>A key code the game reads (the attack key, the run key).</summary>
    Key = 0,

    /// <summary>A virtual button of its own name (or <see cref="ActionDefinition.Button"/>).</summary>
    Button = 1,

    /// <summary>A push of +1 or −1 on a virtual axis, for that frame.</summary>
    Axis = 2,
}

/// <summary>A pad binding: a button, optionally pressed while a second one (the modifier) is held.</summary>
public readonly record struct PadChord(PadButton Button, PadButton Modifier = PadButton.None)
{
    public override string ToString() => Modifier == PadButton.None ? Button.ToString() : Modifier + "+" + Button;

    public static bool TryParse(string text, out PadChord chord)
    {
        chord = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return TryButton(text, out PadButton b) && (chord = new PadChord(b)) == chord;
        if (!TryButton(text[..plus], out PadButton m) || !TryButton(text[(plus + 1)..], out PadButton k) || m == k) return false;
        chord = new PadChord(k, m);
        return true;
    }

    private static bool TryButton(string text, out PadButton b) =>
        Enum.TryParse(text.Trim(), ignoreCase: true, out b) && b != PadButton.None && Enum.IsDefined(b) && !int.TryParse(text, out _);
}

/// <summary>One action of the game's controls and its default bindings.</summary>
public sealed record ActionDefinition(string Name, ActionOutput Output, KeyCode[] DefaultKeys, PadChord DefaultPad)
{
    /// <summary>The key code an action of <see cref="ActionOutput.Key"/> feeds.</summary>
    public KeyCode Code { get; init; }

    /// <summary>The virtual button or axis fed; the action's name when empty.</summary>
    public string? Button { get; init; }

    /// <summary>The axis push of an <see cref="ActionOutput.Axis"/> action.</summary>
    public float AxisValue { get; init; }

    /// <summary>The mouse button that also does it (shown beside the key), or −1.</summary>
    public int MouseButton { get; init; } = -1;

    public string Target => Button ?? Name;
}

/// <summary>
/// The one binding table of the controls: each action's keys and pad chord, stored in the settings store as
/// <c>Options.Bind.&lt;Action&gt;</c> (key names, comma-separated) and <c>Options.Pad.&lt;Action&gt;</c>. The input
/// layer turns the keys and pad buttons that the devices and scripts press into the actions' outputs at each
/// latch; a key no action claims passes through under its own code unless that code is an action's output
/// (so the A of the turning keys never reads as the attack key).
/// </summary>
public sealed class InputBindings
{
    public const string KeyPrefix = "Options.Bind.";
    public const string PadPrefix = "Options.Pad.";
    public const int MaxKeysPerAction = 3;

    private static readonly Dictionary<string, KeyCode> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Up"] = KeyCode.UpArrow, ["Down"] = KeyCode.DownArrow, ["Left"] = KeyCode.LeftArrow, ["Right"] = KeyCode.RightArrow,
        ["Enter"] = KeyCode.Return, ["Esc"] = KeyCode.Escape,
        ["Zero"] = KeyCode.Alpha0, ["One"] = KeyCode.Alpha1, ["Two"] = KeyCode.Alpha2, ["Three"] = KeyCode.Alpha3,
        ["Four"] = KeyCode.Alpha4, ["Five"] = KeyCode.Alpha5, ["Six"] = KeyCode.Alpha6, ["Seven"] = KeyCode.Alpha7,
        ["Eight"] = KeyCode.Alpha8, ["Nine"] = KeyCode.Alpha9,
    };

    private readonly List<ActionDefinition> _actions = new();
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly List<KeyCode[]> _keys = new();
    private readonly List<PadChord> _pads = new();
    private readonly HashSet<KeyCode> _outputs = new();
    private SettingsStore? _store;

    /// <summary>Grows by one whenever a binding changes (captions that show keys refresh on it).</summary>
    public int Version { get; private set; }

    public IReadOnlyList<ActionDefinition> Actions => _actions;

    /// <summary>Adds an action with its defaults (once per name).</summary>
    public void Define(ActionDefinition action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (_index.ContainsKey(action.Name)) throw new InvalidOperationException($"The action '{action.Name}' is defined twice.");
        if (action.DefaultKeys.Length > MaxKeysPerAction) throw new ArgumentException($"'{action.Name}' has more than {MaxKeysPerAction} keys.", nameof(action));
        _index[action.Name] = _actions.Count;
        _actions.Add(action);
        _keys.Add((KeyCode[])action.DefaultKeys.Clone());
        _pads.Add(action.DefaultPad);
        if (action.Output == ActionOutput.Key) _outputs.Add(action.Code);
        if (_store != null) LoadOne(_actions.Count - 1);
        Version++;
    }

    public bool IsDefined(string action) => _index.ContainsKey(action);

    public ActionDefinition Definition(string action) => _actions[IndexOf(action)];

    public IReadOnlyList<KeyCode> KeysOf(string action) => _keys[IndexOf(action)];

    public PadChord PadOf(string action) => _pads[IndexOf(action)];

    /// <summary>Whether a key's own code is what some action feeds (it never passes through unbound).</summary>
    public bool IsOutputCode(KeyCode key) => _outputs.Contains(key);

    /// <summary>Reads every action's stored bindings (a bad stored value keeps the default and is logged) and keeps the store for changes.</summary>
    public void Load(SettingsStore store, Log? log = null)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        for (int i = 0; i < _actions.Count; i++)
            if (!LoadOne(i)) log?.Warning($"The stored binding of '{_actions[i].Name}' cannot be read; its default stays.");
        Version++;
    }

    /// <summary>Binds an action's key slot (0 to 2) to a key, or clears it with <see cref="KeyCode.None"/>; stored at once.</summary>
    /// <returns>The other actions that the key is also bound to (the conflict to warn about), empty when none.</returns>
    public IReadOnlyList<string> BindKey(string action, int slot, KeyCode key)
    {
        int i = IndexOf(action);
        if ((uint)slot >= MaxKeysPerAction) throw new ArgumentOutOfRangeException(nameof(slot));
        var list = new List<KeyCode>(_keys[i]);
        while (list.Count <= slot) list.Add(KeyCode.None);
        list[slot] = key;
        list.RemoveAll(static k => k == KeyCode.None);
        _keys[i] = list.Distinct().ToArray();
        Save(i);
        return KeyConflicts(action, key);
    }

    /// <summary>Binds an action's pad chord; stored at once. Returns the actions that share it.</summary>
    public IReadOnlyList<string> BindPad(string action, PadChord chord)
    {
        int i = IndexOf(action);
        _pads[i] = chord;
        Save(i);
        return PadConflicts(action, chord);
    }

    /// <summary>The other actions bound to a key.</summary>
    public IReadOnlyList<string> KeyConflicts(string action, KeyCode key)
    {
        var found = new List<string>();
        if (key == KeyCode.None) return found;
        for (int i = 0; i < _actions.Count; i++)
            if (_actions[i].Name != action && Array.IndexOf(_keys[i], key) >= 0) found.Add(_actions[i].Name);
        return found;
    }

    /// <summary>The other actions bound to the same pad chord.</summary>
    public IReadOnlyList<string> PadConflicts(string action, PadChord chord)
    {
        var found = new List<string>();
        if (chord.Button == PadButton.None) return found;
        for (int i = 0; i < _actions.Count; i++)
            if (_actions[i].Name != action && _pads[i] == chord) found.Add(_actions[i].Name);
        return found;
    }

    /// <summary>Every action back to its default keys and pad button (stored bindings are written back to the defaults).</summary>
    public void ResetToDefaults()
    {
        for (int i = 0; i < _actions.Count; i++)
        {
            _keys[i] = (KeyCode[])_actions[i].DefaultKeys.Clone();
            _pads[i] = _actions[i].DefaultPad;
            if (_store != null && (_store.HasKey(KeyPrefix + _actions[i].Name) || _store.HasKey(PadPrefix + _actions[i].Name))) Save(i);
        }
        Version++;
    }

    /// <summary>The short text a key hint shows: the first key, or the mouse button, e.g. "E", "LMB", "Space".</summary>
    public string Hint(string action)
    {
        int i = IndexOf(action);
        KeyCode[] keys = _keys[i];
        string key = keys.Length > 0 ? KeyName(keys[0]) : "";
        int mouse = _actions[i].MouseButton;
        if (mouse >= 0) return key.Length == 0 ? MouseName(mouse) : MouseName(mouse) + "/" + key;
        return key;
    }

    /// <summary>The short text a pad hint shows: the action's pad chord with the usual face names, e.g. "X", "Back+RB".</summary>
    public string PadHint(string action)
    {
        PadChord c = _pads[IndexOf(action)];
        if (c.Button == PadButton.None) return "";
        return c.Modifier == PadButton.None ? PadName(c.Button) : PadName(c.Modifier) + "+" + PadName(c.Button);
    }

    public static string PadName(PadButton b) => b switch
    {
        PadButton.FaceDown => "A",
        PadButton.FaceRight => "B",
        PadButton.FaceLeft => "X",
        PadButton.FaceUp => "Y",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.LeftStick => "LS",
        PadButton.RightStick => "RS",
        PadButton.DpadUp => "D-Up",
        PadButton.DpadDown => "D-Down",
        PadButton.DpadLeft => "D-Left",
        PadButton.DpadRight => "D-Right",
        _ => b.ToString(),
    };

    public static string MouseName(int button) => button switch { 0 => "LMB", 1 => "RMB", 2 => "MMB", _ => "Mouse" + button };

    /// <summary>The name a key shows and is stored under (the key code's name, digits and arrows short).</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        >= KeyCode.A and <= KeyCode.Z => ((char)('A' + (key - KeyCode.A))).ToString(),
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.Escape => "Esc",
        KeyCode.LeftShift => "Shift",
        KeyCode.RightShift => "RShift",
        KeyCode.LeftControl => "Ctrl",
        KeyCode.RightControl => "RCtrl",
        KeyCode.Return => "Enter",
        KeyCode.None => "",
        _ => key.ToString(),
    };

    /// <summary>Reads a key name as stored or typed: a key code's name, a short name (Up, Esc, Shift, 1) or an alias (One).</summary>
    public static bool TryParseKey(string text, out KeyCode key)
    {
        key = KeyCode.None;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (text.Length == 1 && char.IsAsciiDigit(text[0])) return (key = KeyCode.Alpha0 + (text[0] - '0')) != KeyCode.None;
        if (text.Length == 1 && char.IsAsciiLetter(text[0])) return (key = KeyCode.A + (char.ToLowerInvariant(text[0]) - 'a')) != KeyCode.None;
        if (Aliases.TryGetValue(text, out key)) return true;
        foreach (KeyCode k in Enum.GetValues<KeyCode>())
            if (k != KeyCode.None && string.Equals(KeyName(k), text, StringComparison.OrdinalIgnoreCase)) return (key = k) != KeyCode.None;
        return Enum.TryParse(text, ignoreCase: true, out key) && key != KeyCode.None && Enum.IsDefined(key) && !int.TryParse(text, out _);
    }

    internal KeyCode[] KeysAt(int i) => _keys[i];

    internal PadChord PadAt(int i) => _pads[i];

    private int IndexOf(string action) =>
        _index.TryGetValue(action ?? throw new ArgumentNullException(nameof(action)), out int i) ? i : throw new ArgumentException($"No action is named '{action}'.", nameof(action));

    private bool LoadOne(int i)
    {
        SettingsStore store = _store!;
        bool ok = true;
        string name = _actions[i].Name;
        if (store.HasKey(KeyPrefix + name))
        {
            string[] parts = store.GetString(KeyPrefix + name).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var list = new List<KeyCode>();
            foreach (string p in parts)
            {
                if (TryParseKey(p, out KeyCode k) && !list.Contains(k) && list.Count < MaxKeysPerAction) list.Add(k);
                else ok = false;
            }
            if (ok) _keys[i] = list.ToArray();
        }
        if (store.HasKey(PadPrefix + name))
        {
            string text = store.GetString(PadPrefix + name);
            if (text.Length == 0) _pads[i] = default;
            else if (PadChord.TryParse(text, out PadChord chord)) _pads[i] = chord;
            else ok = false;
        }
        return ok;
    }

    private void Save(int i)
    {
        Version++;
        if (_store == null) return;
        string name = _actions[i].Name;
        _store.SetString(KeyPrefix + name, string.Join(",", _keys[i].Select(KeyName)));
        _store.SetString(PadPrefix + name, _pads[i].Button == PadButton.None ? "" : _pads[i].ToString());
    }
}
