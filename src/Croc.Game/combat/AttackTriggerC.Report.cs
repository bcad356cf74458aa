/*
 * Publishes the player's section of the state report while the component is enabled. OnEnable
 * registers WriteReport under ReportName and OnDisable removes it, also ending attacks in
 * progress. WriteReport gathers values from the crocodile's components and the stored settings
 * when it is called, and changes no game state.
 */
using System.Numerics;
using System.Text.Json;
using Croc.Platform;

namespace Croc.Game;

// The player's part of the state report: statistics, position, hunger and thirst, charges, activity counts.
public partial class AttackTriggerC
{
    public const string ReportName = "player";

    /// <summary>
    /// Created once and kept, so that OnDisable passes Remove the same delegate that OnEnable
    /// registered.
    /// </summary>
    private ReportContributor? _report;

    /// <summary>Bites delivered (damage objects spawned by the combo) in this scene.</summary>
    public int BitesDelivered { get; private set; }

    protected override void OnEnable()
    {
        _report ??= WriteReport;
        World.Reports.Set(ReportName, _report);
    }

    protected override void OnDisable()
    {
        if (_report != null) World.Reports.Remove(ReportName, _report);
        // Disabling stops the attack routines midway, so the flags and motor control they would
        // have restored are reset here.
        EndAttacks();
    }

    /// <summary>
    /// Writes one complete JSON object as a value; the caller must have the writer at a place where
    /// a value may stand, such as after a property name.
    /// </summary>
    public void WriteReport(Utf8JsonWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteStartObject();
        w.WriteString("name", Name);
        w.WriteString("tag", GameObject.Tag);
        Vector3 p = Transform.Position;
        w.WriteStartArray("position");
        // Rounded to three decimals, so 12.34567 is written as 12.346.
        w.WriteNumberValue(MathF.Round(p.X, 3));
        w.WriteNumberValue(MathF.Round(p.Y, 3));
        w.WriteNumberValue(MathF.Round(p.Z, 3));
        w.WriteEndArray();
        w.WriteNumber("heading", MathF.Round(Transform.EulerAngles.Y, 2));
        // Without a StatusC the whole "stats" object is left out rather than filled with zeros, so
        // readers must allow for its absence; "hunger" and "thirst" likewise depend on a
        // PlayerStatus.
        if (_stats != null)
        {
            w.WriteStartObject("stats");
            w.WriteNumber("level", _stats.level);
            w.WriteNumber("health", _stats.health);
            w.WriteNumber("maxHealth", _stats.maxHealth);
            w.WriteNumber("mana", MathF.Round(_stats.mana, 2));
            w.WriteNumber("maxMana", _stats.maxMana);
            w.WriteNumber("exp", _stats.exp);
            w.WriteNumber("maxExp", _stats.maxExp);
            w.WriteBoolean("dead", _stats.dead);
            w.WriteEndObject();
        }
        // The crocodile's own PlayerStatus comes first, then the shared instance if it is live in
        // this world.
        if ((GetComponent<PlayerStatus>() ?? PlayerStatus.ins.LiveIn(World)) is { } hunger)
        {
            w.WriteStartObject("hunger");
            w.WriteNumber("current", MathF.Round(hunger.CurrentEatStatus, 2));
            w.WriteNumber("capacity", hunger.EatStatus);
            w.WriteEndObject();
            w.WriteStartObject("thirst");
            w.WriteNumber("current", MathF.Round(hunger.CurrentDrinkStatus, 2));
            w.WriteNumber("capacity", hunger.DrinkStatus);
            w.WriteEndObject();
        }
        w.WriteStartObject("charges");
        w.WriteNumber("fireball", AttackRules.ReadStock(World.Settings, 0));
        w.WriteNumber("energyBall", AttackRules.ReadStock(World.Settings, 1));
        // The component's running count wins; the stored stock stands in when the crocodile has no
        // HitOnpoint.
        w.WriteNumber("superAttack", GetComponent<HitOnpoint>()?.AttackLeft ?? SuperAttackStock.Read(World.Settings));
        w.WriteEndObject();
        GamePlay? feeding = gameplay ?? GetComponent<GamePlay>();
        w.WriteBoolean("swimming", feeding?.Swimming ?? false);
        // A static flag, so it is not read from this crocodile's own animation component.
        w.WriteBoolean("running", PlayerMecanimAnimationC.isRunning);
        w.WriteBoolean("eating", feeding?.inAction ?? false);
        w.WriteNumber("bites", BitesDelivered);
        // The counts fall back to 0 without their component, which keeps these keys present in the
        // report.
        w.WriteNumber("meals", feeding?.MealsEaten ?? 0);
        w.WriteNumber("drinks", feeding?.DrinksTaken ?? 0);
        w.WriteNumber("superAttackKills", GetComponent<HitOnpoint>()?.Kills ?? 0);
        w.WriteEndObject();
    }
}
