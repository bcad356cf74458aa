using Croc.Platform.Storage;

namespace Croc.Game;

/// <summary>Where carried prey is held in the crocodile's mouth.</summary>
public enum MouthAnchor
{
    None = 0,
    Deer = 1,
    Female = 2,
    Male = 3,
}

/// <summary>Meals, drinks, hunger, thirst and growth in numbers.</summary>
public static class FeedingRules
{
    public const int MealHealth = 15, MealMana = 5, MealFood = 10;
    public const int DrinkHealth = 10, DrinkMana = 5, DrinkWater = 20;
    public const float HungerPerSecond = 0.12f;
    public const float ThirstPerSecond = 0.07f;
    public const float MealFillStep = 0.05f, MealFillWait = 0.1f, MealAfterWait = 1f;
    public const float DrinkFillStep = 0.05f, DrinkFillWait = 0.2f;
    public const int GrowthStep = 10;
    public const int FreshCapacity = 30;

    /// <summary>Swimming switches the motor's gravity off; leaving the water restores these.</summary>
    public const float LandGravity = 10f, LandMaxFallSpeed = 20f;

    /// <summary>By name: "Animal" at the deer anchor; "Women" or "Guy" at the female one; "Male" at the male one.</summary>
    public static MouthAnchor AnchorFor(string name)
    {
        if (name.Contains("Animal", StringComparison.Ordinal)) return MouthAnchor.Deer;
        if (name.Contains("Women", StringComparison.Ordinal) || name.Contains("Guy", StringComparison.Ordinal)) return MouthAnchor.Female;
        if (name.Contains("Male", StringComparison.Ordinal)) return MouthAnchor.Male;
        return MouthAnchor.None;
    }

    /// <summary>Adds food or water, capped at the capacity.</summary>
    public static float AddCapped(float current, float amount, int capacity) => Math.Min(current + amount, capacity);

    /// <summary>One smoothing step of a bar's fill towards current ÷ capacity.</summary>
    public static float BarStep(float fill, float current, int capacity, float fixedDelta)
    {
        float target = BarTarget(current, capacity);
        float t = Math.Min(1f, 2.5f * fixedDelta);
        return fill + (target - fill) * t;
    }

    public static float BarTarget(float current, int capacity) => capacity > 0 ? current / capacity : 0f;

    /// <summary>Grows both capacities by 10 and stores them.</summary>
    public static void Grow(SettingsStore store, ref int eatStatus, ref int drinkStatus)
    {
        eatStatus += GrowthStep;
        drinkStatus += GrowthStep;
        store.SetInt(SettingsKeys.EatStat, eatStatus);
        store.SetInt(SettingsKeys.DrinkStat, drinkStatus);
    }

    /// <summary>Steps a fill from 0 to 1 in the given increments and counts them (20 for meals and drinks).</summary>
    public static int FillSteps(float step)
    {
        float fill = 0f;
        int n = 0;
        while (fill < 1f)
        {
            fill = Math.Min(1f, fill + step);
            n++;
        }
        return n;
    }
}
