/*
 * Turns raw entries of the settings store into values the window, sound and input code can use
 * directly. Nothing is cached: each property read asks the store again, so a changed option shows
 * at the next read. Numbers are forced into range on reading, and a default stands in for a
 * missing entry.
 */
using Croc.Platform.Storage;

namespace Croc.Desktop;

/// <summary>The player's desktop options, kept in the settings store beside the game's progress.</summary>
internal sealed class DesktopSettings
{
    /// <summary>
    /// These alias the game's option keys, so both sides address the same store entries.
    /// </summary>
    public const string WidthKey = Croc.Game.OptionKeys.WindowWidth;
    public const string HeightKey = Croc.Game.OptionKeys.WindowHeight;
    public const string FullscreenKey = Croc.Game.OptionKeys.Fullscreen;
    public const string VSyncKey = Croc.Game.OptionKeys.VSync;
    public const string FpsCapKey = Croc.Game.OptionKeys.FpsCap;
    public const string MasterVolumeKey = Croc.Game.OptionKeys.MasterVolume;
    public const string MusicVolumeKey = Croc.Game.OptionKeys.MusicVolume;
    public const string EffectsVolumeKey = Croc.Game.OptionKeys.EffectsVolume;
    public const string MouseSensitivityKey = Croc.Game.OptionKeys.MouseSensitivity;
    public const string StickSensitivityKey = Croc.Game.OptionKeys.StickSensitivity;
    public const string InvertYKey = Croc.Game.OptionKeys.InvertY;

    private readonly SettingsStore _store;

    public DesktopSettings(SettingsStore store) => _store = store;

    public int WindowWidth
    {
        // The range is applied on reading only; the setter stores its value as given. A stored
        // 20000 reads back as 16384.
        get => Math.Clamp(_store.GetInt(WidthKey, 1280), CommandLine.MinWidth, 16384);
        set => _store.SetInt(WidthKey, value);
    }

    public int WindowHeight
    {
        get => Math.Clamp(_store.GetInt(HeightKey, 720), CommandLine.MinHeight, 16384);
        set => _store.SetInt(HeightKey, value);
    }

    public bool Fullscreen
    {
        // Only exactly 1 means fullscreen.
        get => _store.GetInt(FullscreenKey, 0) == 1;
        set => _store.SetInt(FullscreenKey, value ? 1 : 0);
    }

    /// <summary>
    /// Here any value but 0 counts as on, so a stored 2 enables it.
    /// </summary>
    public bool VSync => _store.GetInt(VSyncKey, 1) != 0;

    /// <summary>Frames per second at most; 0 leaves it to the vertical sync.</summary>
    public int FpsCap => Math.Clamp(_store.GetInt(FpsCapKey, 0), 0, 1000);

    public float MasterVolume => Volume(MasterVolumeKey);

    public float MusicVolume => Volume(MusicVolumeKey);

    public float EffectsVolume => Volume(EffectsVolumeKey);

    /// <summary>"Mouse X"/"Mouse Y" per pixel of mouse motion.</summary>
    public float MouseSensitivity => Finite(_store.GetFloat(MouseSensitivityKey, 0.1f), 0.001f, 10f, 0.1f);

    /// <summary>"Mouse X"/"Mouse Y" per second of the right stick fully pushed, divided by 60.</summary>
    public float StickSensitivity => Finite(_store.GetFloat(StickSensitivityKey, 1f), 0.01f, 20f, 1f);

    public bool InvertY => _store.GetInt(InvertYKey, 0) == 1;

    /// <summary>
    /// Full volume is both the default and the fallback; 1.7 reads as 1.
    /// </summary>
    private float Volume(string key) => Finite(_store.GetFloat(key, 1f), 0f, 1f, 1f);

    /// <summary>
    /// Math.Clamp would let NaN through, so non-finite values are caught first. Infinity also gives
    /// the fallback, not max: an infinite mouse sensitivity becomes 0.1, not 10.
    /// </summary>
    private static float Finite(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}
