using System.Globalization;
using Croc.Platform;

namespace Croc.Game;

public partial class StatusC
{
    /// <summary>
    /// Adds experience (meant for the player, beside its <see cref="HealthBarCanvasC"/>). While a quest is in
    /// progress a full bar waits at <see cref="maxExp"/> and shows the level message; once the quest is completed
    /// or the campaign ended, the next gain levels up.
    /// </summary>
    public void gainEXP(int gain)
    {
        exp += gain;
        HealthBarCanvasC? hud = GetComponent<HealthBarCanvasC>();
        hud?.UpdateExp();

        GamePlay? feeding = LiveManager;
        if (feeding?.PopUpsPrefab != null)
        {
            DamagePopup? pop = ShowPopup(feeding.PopUpsPrefab, Transform.Position, Transform.Rotation, gain.ToString(CultureInfo.InvariantCulture));
            if (pop != null) pop.color = Color.Green;
        }

        if (exp < maxExp) return;
        QuestManager? quest = LiveQuest;
        if (quest == null || quest.isCompleted || quest.GameEnd)
        {
            LevelUp(exp - maxExp);
            return;
        }
        exp = maxExp;
        hud?.UpdateExp();
        if (quest.LevelMsg != null && !quest.LevelMsg.IsDestroyed)
        {
            quest.LevelMsg.SetActive(true);
            StartRoutine(quest.TextInfo(quest.LevelMsg, 2.5f));
        }
    }

    /// <summary>One level up: the needed experience grows by 15 to 29, health by 7 and mana by 3, both refilled; the statistics are stored.</summary>
    public void LevelUp(int remainingEXP)
    {
        level++;
        maxExp += World.Random.Range(15, 30);
        exp = remainingEXP;
        maxHealth += 7;
        maxMana += 3;

        Croc.Platform.Storage.SettingsStore s = World.Settings;
        s.SetInt(SettingsKeys.Level, level);
        s.SetInt(SettingsKeys.HP, maxHealth);
        s.SetInt(SettingsKeys.MP, maxMana);
        s.SetInt(SettingsKeys.Exp, exp);
        s.SetInt(SettingsKeys.MaxExp, maxExp);
        health = maxHealth;
        mana = maxMana;

        PlayerStatus.ins.LiveIn(World)?.UpgradeStatus();
        GamePlay? feeding = LiveManager;
        if (feeding != null && GameObject.ActiveInHierarchy) StartRoutine(feeding.UpgradePlayer());
    }
}
