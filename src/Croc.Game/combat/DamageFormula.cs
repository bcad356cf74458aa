using System.Globalization;
using Croc.Platform;

namespace Croc.Game;

/// <summary>
/// The arithmetic of hits, kept apart from the components so it can be checked without a scene.
/// All of it is 32-bit integer arithmetic that wraps rather than throws, as the game always did.
/// </summary>
public static class DamageFormula
{
    public const string Evaded = "Evaded";
    public const string Invulnerable = "Invulnerable";
    public const string Guard = "Guard";
    public const string Miss = "Miss";

    /// <summary>
    /// The target side of a hit: the amount less the defence, scaled by the element percentage, truncated.
    /// Anything below one whole point after scaling still deals 1.
    /// </summary>
    public static int Reduce(int amount, int defence, int effective)
    {
        int a = unchecked(amount - defence);
        int p = unchecked(effective * a);
        return p >= 100 ? p / 100 : 1;
    }

    /// <summary>The auto-guard roll: with a chance of at least 1, a draw of 0 to 99 at or below it blocks.</summary>
    public static bool Guards(int autoGuard, GameRandom random) => autoGuard >= 1 && random.Range(0, 100) <= autoGuard;

    /// <summary>
    /// The attack side of a hit: (attack + base) × spread ÷ 100, the base drawn from <paramref name="damage"/>
    /// up to one below <paramref name="damageMax"/>, the spread from 100 − variance up to 100 + variance − 1.
    /// </summary>
    public static int Roll(int attack, int damage, int damageMax, int variance, GameRandom random)
    {
        int baseDamage = random.Range(damage, damageMax);
        int p = random.Range(100 - variance, 100 + variance);
        return unchecked((attack + baseDamage) * p) / 100;
    }

    /// <summary>True when the text a damage operation returned means no damage was dealt.</summary>
    public static bool IsNoDamage(string? text) =>
        text is null || text == Miss || text == Evaded || text == Guard || text == Invulnerable;

    /// <summary>
    /// The health an attacker drains from a dealt hit: drain% of it, truncated, but at least 1 when the product
    /// is below one whole point. False when the hit dealt nothing, drain is below 1, or the text is no number.
    /// </summary>
    public static bool TryDrain(int drainHp, string? dealt, out int heal)
    {
        heal = 0;
        if (drainHp < 1 || IsNoDamage(dealt)) return false;
        if (!int.TryParse(dealt, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int d)) return false;
        int q = unchecked(drainHp * d);
        heal = q > 99 ? q / 100 : 1;
        return true;
    }

    /// <summary>A poison tick: 2 % of the maximum health, truncated (nothing below 50).</summary>
    public static int PoisonTick(int maxHealth) => unchecked(maxHealth * 2) / 100;

    /// <summary>Whether an abnormal state takes hold against a resistance: refused from 100 up, else a draw of 0 to 99 at or below 100 − resistance.</summary>
    public static bool TakesHold(int resistance, GameRandom random)
    {
        int chance = 100 - resistance;
        if (chance < 1) return false;
        return random.Range(0, 100) <= chance;
    }

    /// <summary>A bar fill moving towards its target by at most <paramref name="step"/>, never passing it.</summary>
    public static float MoveFill(float fill, float target, float step)
    {
        if (fill < target) return MathF.Min(fill + step, target);
        if (fill > target) return MathF.Max(fill - step, target);
        return fill;
    }
}
