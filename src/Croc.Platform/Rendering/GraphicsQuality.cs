using Croc.Platform.Storage;

namespace Croc.Platform.Rendering;

/// <summary>How much the renderer draws: the player's choice in the settings store (<see cref="GraphicsQualities.Key"/>).</summary>
public enum GraphicsQuality
{
    /// <summary>Shorter draw distance and fog, far bodies from half the distance, no blob shadows, half the particles.</summary>
    Low = 0,

    /// <summary>The default: what the game is balanced for on software rendering.</summary>
    Medium = 1,

    /// <summary>A third more draw distance, near bodies kept half as far again, real shadows near the player.</summary>
    High = 2,
}

/// <summary>What each <see cref="GraphicsQuality"/> changes in the renderer.</summary>
public static class GraphicsQualities
{
    /// <summary>The settings key: 0 low, 1 medium (the default), 2 high.</summary>
    public const string Key = "Options.Quality";

    public static GraphicsQuality Read(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return (GraphicsQuality)Math.Clamp(settings.GetInt(Key, (int)GraphicsQuality.Medium), 0, 2);
    }

    /// <summary>Multiplies every renderer's LOD switch distance.</summary>
    public static float LodScale(GraphicsQuality q) => q switch
    {
        GraphicsQuality.Low => 0.5f,
        GraphicsQuality.High => 1.5f,
        _ => 1f,
    };

    /// <summary>Multiplies the fog's distances and the draw distance.</summary>
    public static float ReachScale(GraphicsQuality q) => q switch
    {
        GraphicsQuality.Low => 0.75f,
        GraphicsQuality.High => 1.35f,
        _ => 1f,
    };

    /// <summary>Share of each emitter's particles that are drawn (low draws every other one).</summary>
    public static float EffectShare(GraphicsQuality q) => q == GraphicsQuality.Low ? 0.5f : 1f;

    /// <summary>Whether decals (blob shadows) are drawn.</summary>
    public static bool Decals(GraphicsQuality q) => q != GraphicsQuality.Low;

    /// <summary>Whether a shadow map is drawn around the player (high only: it costs several milliseconds a frame).</summary>
    public static bool Shadows(GraphicsQuality q) => q == GraphicsQuality.High;
}
