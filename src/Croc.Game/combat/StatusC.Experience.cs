using Croc.Platform;

namespace Croc.Game;

public partial class StatusC
{
    /// <summary>One level up: the needed experience grows by 15 to 29, health by 7 and mana by 3, both refilled; the statistics are stored.</summary>
    public void LevelUp(int remainingEXP)
    {
        level++;
        maxExp += World.Random.Range(15, 30);
        exp = remainingEXP;
        maxHealth += 7;
        maxMana += 3;

        Croc.Platform.Storage.SettingsStore s = World.Settings;
        using (s.Batch())
        {
            s.SetInt("Level", level);
            s.SetInt("HP", maxHealth);
            s.SetInt("MP", maxMana);
            s.SetInt("Exp", exp);
            s.SetInt("MaxExp", maxExp);
        }
        health = maxHealth;
        mana = maxMana;
    }
}
