/*
 * Builds a JSON snapshot of the tagged creatures whenever the report calls for it. Enabling the
 * component hands Write to World.Reports under a fixed name, and disabling it withdraws the same
 * delegate. Write searches tag by tag into a reused list and passes each find to WriteOne, which
 * takes the brain and state words from Describe.
 */
using System.Text.Json;
using Croc.Platform;

namespace Croc.Game;

/// <summary>
/// Writes the live creatures into the state report's "game" object under "creatures": name, tag, what drives
/// it and the state it is in, and its health. Registered while the component is enabled.
/// </summary>
public class CreatureCensus : Component
{
    public const string ReportName = "creatures";

    /// <summary>
    /// The order here sets the order of both the live entries and the count keys, since counts are
    /// matched to tags by index.
    /// </summary>
    private static readonly string[] Counted = { Tags.Enemy, Tags.Eatable, Tags.Ally, Tags.Friend };
    private readonly List<GameObject> _found = new();
    private ReportContributor? _report;

    protected override void OnEnable()
    {
        // Created once and kept, so OnDisable passes Remove the very instance that was given to
        // Set.
        _report ??= Write;
        World.Reports.Set(ReportName, _report);
    }

    protected override void OnDisable()
    {
        if (_report != null) World.Reports.Remove(ReportName, _report);
    }

    /// <summary>Writes the census as one JSON object: counts per tag and every live creature.</summary>
    public void Write(Utf8JsonWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteStartObject();
        w.WriteStartArray("live");
        // The writer only moves forward, so totals wait here until the "live" array is closed.
        var counts = new int[Counted.Length];
        for (int t = 0; t < Counted.Length; t++)
        {
            World.FindAllWithTag(Counted[t], _found);
            counts[t] = _found.Count;
            foreach (GameObject g in _found) WriteOne(w, g);
        }
        // Drops the references so the list does not hold on to creatures between reports.
        _found.Clear();
        w.WriteEndArray();
        w.WriteStartObject("counts");
        for (int t = 0; t < Counted.Length; t++) w.WriteNumber(Counted[t], counts[t]);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteOne(Utf8JsonWriter w, GameObject g)
    {
        w.WriteStartObject();
        w.WriteString("name", g.Name);
        w.WriteString("tag", g.Tag);
        (string brain, string state) = Describe(g);
        w.WriteString("ai", brain);
        w.WriteString("state", state);
        // Falls through to the companion's target when AIsetC is absent or has no target.
        GameObject? target = g.GetComponent<AIsetC>()?.followTarget ?? g.GetComponent<AIfriendC>()?.followTarget;
        if (target != null && !target.IsDestroyed) w.WriteString("target", target.Name);
        if (g.GetComponent<StatusC>() is { } st)
        {
            w.WriteNumber("health", st.health);
            w.WriteNumber("maxHealth", st.maxHealth);
        }
        var p = g.Transform.Position;
        w.WriteStartArray("position");
        w.WriteNumberValue(MathF.Round(p.X, 2));
        w.WriteNumberValue(MathF.Round(p.Y, 2));
        w.WriteNumberValue(MathF.Round(p.Z, 2));
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>The driving component of a creature and its state in words.</summary>
    public static (string Brain, string State) Describe(GameObject g)
    {
        ArgumentNullException.ThrowIfNull(g);
        // The first matching component wins, so a creature with several brains is reported by the
        // earliest check.
        if (g.GetComponent<AIsetC>() is { } ai)
        {
            PatrollingAiC? mover = g.GetComponent<PatrollingAiC>();
            // A timid creature whose mover runs reads "Fleeing" in place of its followState; if
            // also attacking, it becomes "Fleeing,attacking".
            string state = !ai.Agressive && mover is { Run: true } ? "Fleeing" : ai.followState.ToString();
            if (ai.attacking) state += ",attacking";
            return (ai.Agressive ? "hostile" : "timid", state);
        }
        if (g.GetComponent<AIfriendC>() is { } friend) return ("companion", friend.followState.ToString());
        if (g.GetComponent<FollowPlayer>() is { } follower) return ("follower", follower.followState.ToString());
        // Freeze is tested before inChase because BeingEaten leaves inChase set, so prey caught in
        // flight reads "Caught".
        if (g.GetComponent<MyPatrollingAIScript>() is { } prey)
            return ("prey", prey.freeze ? "Caught" : prey.inChase ? "Fleeing" : prey.state == 1 ? "Wandering" : "Standing");
        return ("none", "");
    }
}
