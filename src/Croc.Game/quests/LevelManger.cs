using Croc.Platform;

namespace Croc.Game;

/// <summary>
/// The level catalogue that survives scene loads. For now it keeps the unlocked flags and stars in memory and
/// marks completed levels; the level icons and the level data file come with the level selection work, which
/// keeps these members.
/// </summary>
public class LevelManger : Component
{
    public static LevelManger? ins;

    public int TotalLevels;
    public int[] Stars = Array.Empty<int>();
    public bool[] Levels = Array.Empty<bool>();

    protected override void OnCreate()
    {
        if (ins.LiveIn(World) != null)
        {
            World.Destroy(GameObject);
            return;
        }
        ins = this;
        World.KeepAlive(GameObject);
        if (Stars.Length != TotalLevels) Stars = new int[TotalLevels];
        if (Levels.Length != TotalLevels)
        {
            Levels = new bool[TotalLevels];
            if (TotalLevels > 0) Levels[0] = true;
        }
    }

    /// <summary>
    /// Marks the level last picked in the selection (stored "Complete") as done with <paramref name="star"/>
    /// stars and unlocks the one after it. Nothing happens for the last level or a stored number outside the list.
    /// </summary>
    public void LevelCompleted(int star, int Level)
    {
        if (Level >= TotalLevels) return;
        int n = World.Settings.GetInt(SettingsKeys.Complete, 0);
        if (n < 1 || n >= TotalLevels || n >= Levels.Length) return;
        Levels[n] = true;
        Stars[n - 1] = star;
    }
}
