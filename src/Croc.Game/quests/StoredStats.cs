using Croc.Platform.Storage;

namespace Croc.Game;

/// <summary>
/// The player's stored numbers as the game can play them. The game itself only ever stores positive levels,
/// health, mana and capacities (they start at their fresh values and only grow), so a value of 0 or below
/// was not written by it: it reads as the fresh value. Values above <see cref="Most"/> read as that, so
/// that growth on a level-up cannot overflow.
/// </summary>
public static class StoredStats
{
    public const int FreshLevel = 1, FreshHealth = 75, FreshMana = 50, FreshMaxExp = 50;

    /// <summary>Largest level, health, mana, experience or capacity read from the store.</summary>
    public const int Most = 1_000_000;

    public static int Level(SettingsStore s) => Positive(s, SettingsKeys.Level, FreshLevel);

    public static int MaxHealth(SettingsStore s) => Positive(s, SettingsKeys.HP, FreshHealth);

    public static int MaxMana(SettingsStore s) => Positive(s, SettingsKeys.MP, FreshMana);

    public static int MaxExp(SettingsStore s) => Positive(s, SettingsKeys.MaxExp, FreshMaxExp);

    /// <summary>Experience: below 0 reads as 0.</summary>
    public static int Exp(SettingsStore s) => Math.Clamp(Read(s, SettingsKeys.Exp, 0), 0, Most);

    public static int Capacity(SettingsStore s, string key) => Positive(s, key, FeedingRules.FreshCapacity);

    /// <summary>The campaign quest index of a stored SettingsKeys.CurrentLevel (1-based); 0 and below play the first quest.</summary>
    public static int CampaignQuest(SettingsStore s)
    {
        int stored = Read(s, SettingsKeys.CurrentLevel, 0);
        return stored <= 1 ? 0 : stored - 1;
    }

    private static int Positive(SettingsStore s, string key, int fresh)
    {
        int v = Read(s, key, fresh);
        return v <= 0 ? fresh : Math.Min(v, Most);
    }

    private static int Read(SettingsStore s, string key, int fallback)
    {
        ArgumentNullException.ThrowIfNull(s);
        return s.GetInt(key, fallback);
    }
}
