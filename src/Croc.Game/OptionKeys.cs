/*
 * Compile-time strings that give the writer and the reader of a display, sound, input or language
 * option one spelling; a changed value would no longer find what was stored under the old one.
 */
namespace Croc.Game;

/// <summary>The settings-store keys of the options (the desktop reads the same keys).</summary>
public static class OptionKeys
{
    public const string WindowWidth = "Options.WindowWidth";
    public const string WindowHeight = "Options.WindowHeight";
    public const string Fullscreen = "Options.Fullscreen";
    public const string VSync = "Options.VSync";
    public const string FpsCap = "Options.FpsCap";
    public const string MasterVolume = "Options.MasterVolume";
    public const string MusicVolume = "Options.MusicVolume";
    public const string EffectsVolume = "Options.EffectsVolume";
    public const string MouseSensitivity = "Options.MouseSensitivity";
    public const string StickSensitivity = "Options.StickSensitivity";
    public const string InvertY = "Options.InvertY";
    public const string UiScale = "Options.UiScale";
    /// <summary>
    /// Aliases the rendering platform's own constant, so that code and the options share one key.
    /// </summary>
    public const string Quality = Croc.Platform.Rendering.GraphicsQualities.Key;
    public const string Language = "Options.Language";
}
