namespace Croc.Game;

/// <summary>
/// Running stamina (the mana bar of the crocodile's statistics): running forward drains it, walking or
/// standing refills it; running stops by itself when it runs low and cannot start when it is low.
/// </summary>
public static class StaminaRules
{
    public const float DrainPerSecond = 3f;
    public const float RefillPerSecond = 6f;
    public const float StopBelow = 5f;
    public const float StartAt = 10f;

    /// <summary>Whether the run/walk toggle may flip: stopping always may; starting needs 10 stamina when stamina counts.</summary>
    public static bool MayToggle(bool isRunning, bool hasStats, float mana) => isRunning || !hasStats || mana >= StartAt;

    /// <summary>One frame of stamina. Returns true when running must stop now.</summary>
    public static bool Step(bool isRunning, float vertical, ref float mana, int maxMana, float dt)
    {
        if (isRunning && vertical > 0f)
        {
            mana -= DrainPerSecond * dt;
            return mana < StopBelow;
        }
        if (mana < maxMana) mana += RefillPerSecond * dt;
        return false;
    }
}
