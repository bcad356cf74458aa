using System.Globalization;
using Croc.Platform.Storage;

namespace Croc.Game;

/// <summary>
/// The stunt levels' own stored state, apart from the daily mission's: the stunt chosen for the next gameplay
/// scene ("Stunt"), and per stunt its best stars ("StuntStars" + number) and best time ("StuntBest" + number, in
/// tenths of a second). Stunt n (1-based) is played from the mission record after the daily rotation's six
/// (<see cref="Record"/>), but never reads or writes "DM_Progress" or "Current_DM". Stunt 1 is always open;
/// stunt n + 1 opens once stunt n was finished.
/// </summary>
public static class StuntProgress
{
    /// <summary>The mission record that plays stunt <paramref name="stunt"/> (1-based).</summary>
    public static int Record(int stunt) => DailyMissionTimer.Missions + stunt - 1;

    /// <summary>The stunt chosen for the next gameplay scene (1-based), 0 when none is.</summary>
    public static int Chosen(SettingsStore s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return Math.Max(0, s.GetInt(SettingsKeys.Stunt, 0));
    }

    /// <summary>Chooses stunt <paramref name="stunt"/> (1-based) for the next gameplay scene.</summary>
    public static void Choose(SettingsStore s, int stunt)
    {
        ArgumentNullException.ThrowIfNull(s);
        s.SetInt(SettingsKeys.Stunt, Math.Max(0, stunt));
    }

    /// <summary>No stunt is chosen any more (the player left for the menus or picked a campaign level).</summary>
    public static void Clear(SettingsStore s)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (s.GetInt(SettingsKeys.Stunt, 0) != 0) s.SetInt(SettingsKeys.Stunt, 0);
    }

    /// <summary>
    /// The mission record the next gameplay scene plays: the chosen stunt's, else the daily mission's while
    /// "DM_Progress" is 1, else -1 (the campaign).
    /// </summary>
    public static int MissionToPlay(SettingsStore s)
    {
        ArgumentNullException.ThrowIfNull(s);
        int stunt = Chosen(s);
        if (stunt >= 1) return Record(stunt);
        return s.GetInt(SettingsKeys.DM_Progress, 0) == 1 ? s.GetInt(SettingsKeys.Current_DM, 0) : -1;
    }

    public static int Stars(SettingsStore s, int stunt)
    {
        ArgumentNullException.ThrowIfNull(s);
        return Math.Clamp(s.GetInt(SettingsKeys.Numbered(SettingsKeys.StuntStarsPrefix, stunt), 0), 0, 3);
    }

    /// <summary>The best time in tenths of a second, 0 when the stunt was never finished.</summary>
    public static int BestTenths(SettingsStore s, int stunt)
    {
        ArgumentNullException.ThrowIfNull(s);
        return Math.Max(0, s.GetInt(SettingsKeys.Numbered(SettingsKeys.StuntBestPrefix, stunt), 0));
    }

    public static bool Finished(SettingsStore s, int stunt) => Stars(s, stunt) > 0;

    public static bool IsOpen(SettingsStore s, int stunt) => stunt == 1 || (stunt > 1 && Finished(s, stunt - 1));

    /// <summary>Stars for a run of <paramref name="seconds"/> against the par time: 3 within it, 2 within twice it, else 1 (3 without a par).</summary>
    public static int StarsFor(float seconds, float par)
    {
        if (par <= 0f || seconds <= par) return 3;
        return seconds <= 2f * par ? 2 : 1;
    }

    /// <summary>Stunt <paramref name="stunt"/> was finished in <paramref name="seconds"/>: keeps the better stars and the better time. Returns the run's stars.</summary>
    public static int Complete(SettingsStore s, int stunt, float seconds, float par)
    {
        ArgumentNullException.ThrowIfNull(s);
        int stars = StarsFor(seconds, par);
        if (stunt < 1) return stars;
        if (stars > Stars(s, stunt)) s.SetInt(SettingsKeys.Numbered(SettingsKeys.StuntStarsPrefix, stunt), stars);
        int tenths = Math.Max(1, (int)MathF.Ceiling(Math.Max(0f, seconds) * 10f));
        int best = BestTenths(s, stunt);
        if (best == 0 || tenths < best) s.SetInt(SettingsKeys.Numbered(SettingsKeys.StuntBestPrefix, stunt), tenths);
        return stars;
    }

    /// <summary>A time in tenths of a second as the icons show it ("42.5 s").</summary>
    public static string TimeText(int tenths) =>
        (tenths / 10).ToString(CultureInfo.InvariantCulture) + "." + (tenths % 10).ToString(CultureInfo.InvariantCulture) + " s";
}
