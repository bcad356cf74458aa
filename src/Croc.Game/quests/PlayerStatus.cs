using Croc.Platform;

namespace Croc.Game;

/// <summary>
/// The player's hunger and thirst. For now it holds the capacities and current values that a revive refills;
/// draining, the bars and the statistics set-up come with the feeding work, which keeps these members.
/// </summary>
public class PlayerStatus : Component
{
    public static PlayerStatus? ins;

    public int EatStatus = 30;
    public int DrinkStatus = 30;
    public float CurrentEatStatus = 30f;
    public float CurrentDrinkStatus = 30f;

    protected override void OnCreate() => ins = this;

    /// <summary>Raises the hunger and thirst capacities after a level-up.</summary>
    public virtual void UpgradeStatus()
    {
    }

    /// <summary>Loads the stored statistics into the player's combat statistics.</summary>
    public virtual void setStatus(bool c)
    {
    }

    /// <summary>Both bars back to their capacities.</summary>
    public void Refill()
    {
        CurrentEatStatus = EatStatus;
        CurrentDrinkStatus = DrinkStatus;
    }
}
