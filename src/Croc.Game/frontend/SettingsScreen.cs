using System.Globalization;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.Storage;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>
/// The settings screen: sound, controls, display and language, each change applied at once and stored. Key
/// rebinding waits for the next key (or pad button) after its button is pressed, warns when the key is also
/// bound elsewhere, and a reset puts every binding back. Escape while waiting cancels the wait.
/// </summary>
public sealed class SettingsScreen : Component, IUpdate, ILateUpdate
{
    public static readonly (int W, int H)[] Resolutions = { (800, 600), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440) };
    public static readonly int[] FpsCaps = { 0, 30, 60, 120, 144 };
    public static readonly float[] UiScales = { 0.75f, 0.9f, 1f, 1.1f, 1.25f };
    public static readonly string[] Languages = { "English", "French" };

    public Slider? master, music, effects, mouse, stick;
    public Toggle? invertY, vsync;
    public Stepper? windowMode, resolution, fpsCap, uiScale, quality, language;

    /// <summary>The words under the bindings: waiting for a key, or what a new key is also bound to.</summary>
    public Label? bindingNote;

    /// <summary>One caption per action of the binding table, in its order: the action's current keys and pad button.</summary>
    public readonly List<Label?> keyCaptions = new();

    /// <summary>The screen's root, shown and hidden by <see cref="Open"/> and <see cref="Close"/>.</summary>
    public GameObject? screen;

    /// <summary>What <see cref="Close"/> shows again (the menu the screen was opened from).</summary>
    public GameObject? returnTo;

    private string? _waitingFor;
    private bool _loading;

    /// <summary>The action whose key the screen waits for, or null.</summary>
    public string? WaitingFor => _waitingFor;

    /// <summary>Applies the stored language and interface scale to a world (at start, before any scene).</summary>
    public static void ApplyStored(World w)
    {
        ArgumentNullException.ThrowIfNull(w);
        SettingsStore s = w.Settings;
        string lang = s.GetString(OptionKeys.Language, "");
        if (Array.IndexOf(Languages, lang) >= 0) w.Localization.CurrentLanguage = lang;
        if (w.GetSystem<UiSystem>() is { } ui) ui.UserScale = s.GetFloat(OptionKeys.UiScale, 1f);
    }

    public void Open()
    {
        Load();
        _waitingFor = null;
        returnTo?.SetActive(false);
        screen?.SetActive(true);
    }

    public void Close()
    {
        _waitingFor = null;
        screen?.SetActive(false);
        returnTo?.SetActive(true);
    }

    /// <summary>Reads every widget's value from the store (the screen shows what is stored).</summary>
    public void Load()
    {
        SettingsStore s = World.Settings;
        _loading = true;
        try
        {
            Set(master, s.GetFloat(OptionKeys.MasterVolume, 1f));
            Set(music, s.GetFloat(OptionKeys.MusicVolume, 1f));
            Set(effects, s.GetFloat(OptionKeys.EffectsVolume, 1f));
            Set(mouse, s.GetFloat(OptionKeys.MouseSensitivity, 0.1f));
            Set(stick, s.GetFloat(OptionKeys.StickSensitivity, 1f));
            if (invertY != null) invertY.IsOn = s.GetInt(OptionKeys.InvertY, 0) == 1;
            if (vsync != null) vsync.IsOn = s.GetInt(OptionKeys.VSync, 1) != 0;
            if (windowMode != null) windowMode.Index = s.GetInt(OptionKeys.Fullscreen, 0) == 1 ? 1 : 0;
            if (resolution != null) resolution.Index = Math.Max(0, Array.IndexOf(Resolutions, (s.GetInt(OptionKeys.WindowWidth, 1280), s.GetInt(OptionKeys.WindowHeight, 720))));
            if (fpsCap != null) fpsCap.Index = Math.Max(0, Array.IndexOf(FpsCaps, s.GetInt(OptionKeys.FpsCap, 0)));
            if (uiScale != null) uiScale.Index = Nearest(UiScales, s.GetFloat(OptionKeys.UiScale, 1f));
            if (quality != null) quality.Index = (int)Croc.Platform.Rendering.GraphicsQualities.Read(s);
            if (language != null) language.Index = Math.Max(0, Array.IndexOf(Languages, World.Localization.CurrentLanguage));
        }
        finally
        {
            _loading = false;
        }
        RefreshKeys();
    }

    /// <summary>Connects every widget to the store. Content calls it once the widgets are made.</summary>
    public void Wire()
    {
        Hook(master, OptionKeys.MasterVolume);
        Hook(music, OptionKeys.MusicVolume);
        Hook(effects, OptionKeys.EffectsVolume);
        Hook(mouse, OptionKeys.MouseSensitivity);
        Hook(stick, OptionKeys.StickSensitivity);
        if (invertY != null) invertY.Changed += on => Store(() => World.Settings.SetInt(OptionKeys.InvertY, on ? 1 : 0));
        if (vsync != null) vsync.Changed += on => Store(() => World.Settings.SetInt(OptionKeys.VSync, on ? 1 : 0));
        if (windowMode != null) windowMode.Changed += i => Store(() => World.Settings.SetInt(OptionKeys.Fullscreen, i == 1 ? 1 : 0));
        if (resolution != null) resolution.Changed += i => Store(() =>
        {
            (int w, int h) = Resolutions[Math.Clamp(i, 0, Resolutions.Length - 1)];
            World.Settings.SetInt(OptionKeys.WindowWidth, w);
            World.Settings.SetInt(OptionKeys.WindowHeight, h);
        });
        if (fpsCap != null) fpsCap.Changed += i => Store(() => World.Settings.SetInt(OptionKeys.FpsCap, FpsCaps[Math.Clamp(i, 0, FpsCaps.Length - 1)]));
        if (uiScale != null) uiScale.Changed += i => Store(() =>
        {
            float scale = UiScales[Math.Clamp(i, 0, UiScales.Length - 1)];
            World.Settings.SetFloat(OptionKeys.UiScale, scale);
            World.Ui.UserScale = scale;
        });
        if (quality != null) quality.Changed += i => Store(() => World.Settings.SetInt(OptionKeys.Quality, Math.Clamp(i, 0, 2)));
        if (language != null) language.Changed += i => Store(() =>
        {
            string lang = Languages[Math.Clamp(i, 0, Languages.Length - 1)];
            World.Settings.SetString(OptionKeys.Language, lang);
            World.Localization.CurrentLanguage = lang;
        });
    }

    /// <summary>Waits for the next key (or pad button) to bind to an action's first key slot.</summary>
    public void Rebind(string action)
    {
        if (!World.Input.Bindings.IsDefined(action)) return;
        _waitingFor = action;
        _waitingSince = Clock.FrameCount;
        if (bindingNote != null) World.Localization.SetTerm(bindingNote, "ui.settings.presskey", Caption(action));
    }

    /// <summary>Binds the key the screen waits for; the note warns of the other actions that share it.</summary>
    public void Bind(KeyCode key)
    {
        string? action = _waitingFor;
        if (action == null) return;
        _waitingFor = null;
        IReadOnlyList<string> clash = World.Input.Bindings.BindKey(action, 0, key);
        Note(action, InputBindings.KeyName(key), clash);
    }

    /// <summary>Binds a pad button (chord) to the action the screen waits for.</summary>
    public void BindPad(PadChord chord)
    {
        string? action = _waitingFor;
        if (action == null) return;
        _waitingFor = null;
        IReadOnlyList<string> clash = World.Input.Bindings.BindPad(action, chord);
        Note(action, chord.ToString(), clash);
    }

    public void ResetBindings()
    {
        _waitingFor = null;
        World.Input.Bindings.ResetToDefaults();
        if (bindingNote != null) World.Localization.SetTerm(bindingNote, "ui.settings.reset.done");
        RefreshKeys();
    }

    public void Update()
    {
        // The Enter (or pad A) that pressed Change is down in the frame the wait began: it is not the answer.
        if (_waitingFor == null || Clock.FrameCount == _waitingSince) return;
        TouchInput input = World.Input;
        // Escape cancels; any other key of the keyboard binds.
        if (input.DeviceKeyDown(KeyCode.Escape))
        {
            _waitingFor = null;
            _cancelledThisFrame = true;
            if (bindingNote != null) World.Localization.SetTerm(bindingNote, "ui.settings.cancelled");
            return;
        }
        KeyCode key = input.FirstDeviceKeyDown();
        if (key != KeyCode.None)
        {
            Bind(key);
            return;
        }
        PadButton pad = input.FirstPadButtonDown();
        if (pad != PadButton.None) BindPad(new PadChord(pad));
    }

    /// <summary>Escape (or the pad's back) leaves the screen, after everything else of the frame saw the key.</summary>
    public void LateUpdate()
    {
        if (_waitingFor != null || _cancelledThisFrame)
        {
            _cancelledThisFrame = false;
            return;
        }
        if (World.Input.GetKeyDown(KeyCode.Escape) && screen != null && screen.ActiveSelf) Close();
    }

    private bool _cancelledThisFrame;
    private long _waitingSince = -1;

    private void Note(string action, string key, IReadOnlyList<string> clash)
    {
        RefreshKeys();
        if (bindingNote == null) return;
        if (clash.Count == 0) World.Localization.SetTerm(bindingNote, "ui.settings.bound", Caption(action), key);
        else World.Localization.SetTerm(bindingNote, "ui.settings.conflict", key, Caption(clash[0]));
    }

    private string Caption(string action) => World.Localization.Get("action." + action);

    private void RefreshKeys()
    {
        InputBindings b = World.Input.Bindings;
        IReadOnlyList<ActionDefinition> actions = b.Actions;
        for (int i = 0; i < keyCaptions.Count && i < actions.Count; i++)
        {
            Label? l = keyCaptions[i];
            if (l == null) continue;
            string keys = string.Join(", ", b.KeysOf(actions[i].Name).Select(InputBindings.KeyName));
            if (actions[i].MouseButton >= 0) keys = keys.Length == 0 ? InputBindings.MouseName(actions[i].MouseButton) : InputBindings.MouseName(actions[i].MouseButton) + ", " + keys;
            PadChord pad = b.PadOf(actions[i].Name);
            l.Text = pad.Button == PadButton.None ? keys : keys + "   |   " + pad;
        }
    }

    private void Hook(Slider? slider, string key)
    {
        if (slider != null) slider.Changed += v => Store(() => World.Settings.SetFloat(key, v));
    }

    private void Store(Action write)
    {
        if (!_loading) write();
    }

    private static void Set(Slider? s, float v)
    {
        if (s != null) s.Value = v;
    }

    private static int Nearest(float[] values, float v)
    {
        int best = 0;
        for (int i = 1; i < values.Length; i++)
            if (MathF.Abs(values[i] - v) < MathF.Abs(values[best] - v)) best = i;
        return best;
    }

    /// <summary>A volume or sensitivity as the screen shows it.</summary>
    public static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
