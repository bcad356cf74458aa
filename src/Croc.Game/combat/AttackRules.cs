using Croc.Platform.Storage;

namespace Croc.Game;

/// <summary>Timing, cost and stock rules of the crocodile's bites, skills and magic-attack buttons.</summary>
public static class AttackRules
{
    /// <summary>A press this long after the cool-down ended starts the bite combo over.</summary>
    public const float ComboResetSeconds = 0.5f;

    /// <summary>The pause after the last bite of a combo is the state machine's clip count less this.</summary>
    public const float ComboPauseTrim = 0.3f;

    public const float LungeSpeed = 5f;
    public const float LungeSeconds = 0.2f;
    public const float FlinchSeconds = 0.5f;
    public const float LockedHintSeconds = 1.5f;

    public const int FreshStock = 2;
    public const int VideoStock = 3;

    /// <summary>Fill added every 0.1 s while a magic-attack button cools down: fireball, energy ball.</summary>
    public const float FireballFillStep = 0.025f;
    public const float EnergyBallFillStep = 0.01f;
    public const float CooldownTick = 0.1f;

    private static readonly string[] StockKeys = { SettingsKeys.Numbered(SettingsKeys.AttackCountPrefix, 0), SettingsKeys.Numbered(SettingsKeys.AttackCountPrefix, 1) };

    public static bool ComboRestarts(float now, float nextFire) => now > nextFire + ComboResetSeconds;

    /// <summary>Mana cost of a skill after the hidden mana reduction (a percentage; 100 or more makes it free).</summary>
    public static int ManaCost(int manaCost, int mpReduce)
    {
        if (mpReduce < 1) return manaCost;
        return Math.Max(0, 100 - mpReduce) * manaCost / 100;
    }

    /// <summary>The stored key of a magic attack's stock (fireball 0, energy ball 1).</summary>
    public static string StockKey(int id) => (uint)id < (uint)StockKeys.Length ? StockKeys[id] : SettingsKeys.Numbered(SettingsKeys.AttackCountPrefix, id);

    public static int ReadStock(SettingsStore store, int id) => store.GetInt(StockKey(id), FreshStock);

    /// <summary>Uses one attack from the stock. False (and nothing stored) when the stock is empty.</summary>
    public static bool TakeFromStock(SettingsStore store, int id, out int left)
    {
        int n = ReadStock(store, id);
        if (n <= 0)
        {
            left = n;
            return false;
        }
        left = n - 1;
        store.SetInt(StockKey(id), left);
        return true;
    }

    /// <summary>The video's reward: three more of the attack that ran out (a missing key counts as none).</summary>
    public static int GrantVideoStock(SettingsStore store, int id)
    {
        int n = store.GetInt(StockKey(id), 0) + VideoStock;
        store.SetInt(StockKey(id), n);
        return n;
    }

    /// <summary>Only the crocodile (character 0) has magic attacks; each unlocks at its own player level.</summary>
    public static bool IsUnlocked(int cPlayer, int id, int playerLevel, int unlock1At, int unlock2At) =>
        cPlayer == 0 && ((id == 0 && playerLevel >= unlock1At) || (id == 1 && playerLevel >= unlock2At));

    public static float CooldownFillStep(int id) => id == 0 ? FireballFillStep : id == 1 ? EnergyBallFillStep : 0f;

    /// <summary>Steps a button's fill takes from 0 to 1 in single precision (41 for the fireball, 101 for the energy ball).</summary>
    public static int CooldownSteps(int id)
    {
        float step = CooldownFillStep(id);
        if (step <= 0f) return 0;
        float fill = 0f;
        int n = 0;
        while (fill < 1f)
        {
            fill += step;
            n++;
        }
        return n;
    }
}

/// <summary>Super-attack charges in stored progress.</summary>
public static class SuperAttackStock
{
    public const int Fresh = 1;
    public const int MaxTargets = 4;
    public const float SelectTimeScale = 0.15f;
    public const float AttackTimeScale = 0.7f;

    public static int Read(SettingsStore store) => store.GetInt(SettingsKeys.S_Atk, Fresh);

    public static void Write(SettingsStore store, int charges) => store.SetInt(SettingsKeys.S_Atk, charges);
}
