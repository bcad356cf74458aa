using Croc.Platform;

namespace Croc.Game;

/// <summary>
/// A level icon's play in any level selection: the level's 1-based number goes into "CurrentLevel" and
/// "Complete", and the loading screen follows. A stored "DM_Progress" of 1 (a daily mission chosen and left
/// unfinished) becomes 0, as the customisation screen's play button does, so the chosen level plays as the
/// campaign; the daily mission stays available from its button. A stunt chosen before is no longer chosen.
/// </summary>
public static class LevelChoice
{
    public static void Play(World world, int level)
    {
        ArgumentNullException.ThrowIfNull(world);
        var s = world.Settings;
        if (s.GetInt(SettingsKeys.DM_Progress, 0) == 1) s.SetInt(SettingsKeys.DM_Progress, 0);
        StuntProgress.Clear(s);
        s.SetInt(SettingsKeys.CurrentLevel, level);
        s.SetInt(SettingsKeys.Complete, level);
        world.LoadScene(SceneNames.Loading);
    }
}
