using Croc.Platform;
using Croc.Platform.UI;
using static Croc.Game.ObjectSwitch;

namespace Croc.Game;

/// <summary>
/// The player's hunger and thirst. Both bars drain over game time; when one runs dry the quest fails. It
/// also loads the player's statistics from stored progress (<see cref="setStatus"/>) and grows the bars'
/// capacities after a level-up.
/// <para>
/// The bars' fills are kept here too, so that a scene without the bar images still starves correctly; the
/// images mirror them (clamped to 0-1 like any fill).
/// </para>
/// </summary>
public class PlayerStatus : Component, IUpdate
{
    public static PlayerStatus? ins;

    /// <summary>Hunger capacity (a full belly); stored as "EatStat".</summary>
    public int EatStatus = FeedingRules.FreshCapacity;

    /// <summary>Thirst capacity; stored as "DrinkStat".</summary>
    public int DrinkStatus = FeedingRules.FreshCapacity;

    public Image? EatStatusBar;
    public Image? DrinkStatusBar;
    public float CurrentEatStatus = FeedingRules.FreshCapacity;
    public float CurrentDrinkStatus = FeedingRules.FreshCapacity;

    /// <summary>The player's statistics, on the same object.</summary>
    public StatusC? Stats;

    private float _eatFill = 1f;
    private float _drinkFill = 1f;

    /// <summary>Fill of the hunger bar, 0 to 1.</summary>
    public float EatFill => EatStatusBar?.FillAmount ?? _eatFill;

    /// <summary>Fill of the thirst bar, 0 to 1.</summary>
    public float DrinkFill => DrinkStatusBar?.FillAmount ?? _drinkFill;

    protected override void OnCreate() => ins = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    protected override void OnStart()
    {
        Stats ??= GetComponent<StatusC>();
        if (EatStatusBar != null) _eatFill = EatStatusBar.FillAmount;
        if (DrinkStatusBar != null) _drinkFill = DrinkStatusBar.FillAmount;
    }

    public void Update()
    {
        QuestManager? qm = Quest;
        GameObject? inPlay = qm?.CurrentPlayer ?? GameObject;
        if (!inPlay.ActiveInHierarchy) return;

        float step = Clock.FixedDeltaTime;
        SetFills(FeedingRules.BarStep(EatFill, CurrentEatStatus, EatStatus, step),
                 FeedingRules.BarStep(DrinkFill, CurrentDrinkStatus, DrinkStatus, step));

        if (EatFill <= 0f || DrinkFill <= 0f)
        {
            if (qm != null && !Showing(qm.FailurePanel) && !Showing(qm.RevivePanel)) qm.QuestFail();
            return;
        }
        float dt = Clock.DeltaTime;
        CurrentEatStatus -= FeedingRules.HungerPerSecond * dt;
        CurrentDrinkStatus -= FeedingRules.ThirstPerSecond * dt;
    }

    /// <summary>
    /// Loads the player's statistics from stored progress and refills health and mana. With c false both bars
    /// are filled to their capacities; with c true the current drink is kept.
    /// </summary>
    public void setStatus(bool c)
    {
        Stats ??= GetComponent<StatusC>();
        Croc.Platform.Storage.SettingsStore s = World.Settings;
        // Brought within what the game can play (StoredStats): a stored 0 or below is the fresh value.
        int level = StoredStats.Level(s);
        if (Stats != null)
        {
            Stats.maxHealth = StoredStats.MaxHealth(s);
            Stats.maxMana = StoredStats.MaxMana(s);
            Stats.health = Stats.maxHealth;
            Stats.mana = Stats.maxMana;
            Stats.maxExp = StoredStats.MaxExp(s);
            Stats.exp = StoredStats.Exp(s);
            Stats.level = level;
        }
        EatStatus = StoredStats.Capacity(s, SettingsKeys.EatStat);
        DrinkStatus = StoredStats.Capacity(s, SettingsKeys.DrinkStat);

        (GetComponent<HealthBarCanvasC>() ?? Stats?.GetComponent<HealthBarCanvasC>())?.UpdateExp();
        if (Quest is { } qm) qm.PlayerLevel = level;

        CurrentEatStatus = EatStatus;
        if (!c) CurrentDrinkStatus = DrinkStatus;
        SetFills(FeedingRules.BarTarget(CurrentEatStatus, EatStatus), FeedingRules.BarTarget(CurrentDrinkStatus, DrinkStatus));
    }

    /// <summary>After a level-up: both capacities grow by 10 and are stored, then everything is refilled.</summary>
    public void UpgradeStatus()
    {
        FeedingRules.Grow(World.Settings, ref EatStatus, ref DrinkStatus);
        setStatus(false);
    }

    /// <summary>Both bars back to their capacities.</summary>
    public void Refill()
    {
        CurrentEatStatus = EatStatus;
        CurrentDrinkStatus = DrinkStatus;
    }

    private void SetFills(float eat, float drink)
    {
        _eatFill = Math.Clamp(float.IsNaN(eat) ? 0f : eat, 0f, 1f);
        _drinkFill = Math.Clamp(float.IsNaN(drink) ? 0f : drink, 0f, 1f);
        if (EatStatusBar != null) EatStatusBar.FillAmount = _eatFill;
        if (DrinkStatusBar != null) DrinkStatusBar.FillAmount = _drinkFill;
    }

    private QuestManager? Quest => QuestManager.ins.LiveIn(World);
}
