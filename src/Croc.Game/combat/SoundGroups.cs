namespace Croc.Game;

/// <summary>Which impact sound a hit object's name asks for.</summary>
public enum ImpactSound
{
    None = 0,
    Wood = 1,
    Metal = 2,
    Grass = 3,
    Tree = 4,
    Building = 5,
    Car = 6,
}

public static class SoundGroups
{
    private static readonly string[][] Groups =
    {
        new[] { "Bench", "Chair", "Parasol", "firewood", "table", "welcome", "Cube" },
        new[] { "trash", "Sign", "LetterBox", "BeverageMachine", "Crate", "StreetLight" },
        new[] { "bush", "Maple", "flowerbed", "tree" },
        new[] { "tree" },
        new[] { "Building" },
        new[] { "Vehicle" },
    };

    /// <summary>The first group with a (case-sensitive) substring of the name wins; none matching gives None.</summary>
    public static ImpactSound Pick(string? name)
    {
        if (string.IsNullOrEmpty(name)) return ImpactSound.None;
        for (int g = 0; g < Groups.Length; g++)
        {
            foreach (string s in Groups[g])
                if (name.Contains(s, StringComparison.Ordinal)) return (ImpactSound)(g + 1);
        }
        return ImpactSound.None;
    }
}
