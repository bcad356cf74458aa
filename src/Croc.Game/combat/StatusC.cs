using Croc.Platform;

namespace Croc.Game;

/// <summary>
/// Combat statistics of a fighting creature. For now this holds only what the quest controller reads and
/// writes (level, experience, health, mana, the dead flag and the attack bonus); damage, death, abnormal
/// states and buffs join it with the combat work.
/// </summary>
public class StatusC : Component
{
    public int level = 1;
    public int atk;
    public int exp;
    public int maxExp = 100;
    public int maxHealth;
    public int health;
    public int maxMana = 100;
    public float mana = 100f;
    public bool dead;

    /// <summary>Effective physical attack; the quest controller adds the level and skin bonuses to it.</summary>
    public int addAtk;

    /// <summary>Adds health and mana, each capped at its maximum. Does not look at <see cref="dead"/>.</summary>
    public void Heal(int hp, int mp)
    {
        health = health + hp >= maxHealth ? maxHealth : health + hp;
        mana = mana + mp >= maxMana ? maxMana : mana + mp;
    }
}
