using System.Globalization;

namespace Croc.Autoplay;

/// <summary>What one entry of the plan plays: a campaign level, the daily mission of the day, or a stunt level.</summary>
public enum PlanKind
{
    Campaign,
    Daily,
    Stunt,
}

/// <summary>One entry of the plan: <see cref="Number"/> is the 1-based level or stunt (0 for the daily mission).</summary>
public readonly record struct PlanItem(PlanKind Kind, int Number)
{
    public override string ToString() => Kind switch
    {
        PlanKind.Daily => "daily",
        PlanKind.Stunt => "stunt " + Number.ToString(CultureInfo.InvariantCulture),
        _ => "level " + Number.ToString(CultureInfo.InvariantCulture),
    };
}

/// <summary>
/// The bot's list of what to play, read from a comma-separated text: <c>campaign</c> (every level in order),
/// <c>N</c> or <c>N-M</c> (campaign levels, 1-based), <c>daily</c>, <c>stunts</c> (every stunt level) or
/// <c>sN</c> (one stunt level). The default plays the campaign, the daily mission and the stunts.
/// </summary>
public static class AutoplayPlan
{
    public const string Everything = "campaign,daily,stunts";

    /// <summary>Reads <paramref name="text"/>; a bad entry throws <see cref="FormatException"/> naming it.</summary>
    public static List<PlanItem> Parse(string? text, int levels, int stunts)
    {
        var plan = new List<PlanItem>();
        foreach (string raw in (string.IsNullOrWhiteSpace(text) ? Everything : text).Split(','))
        {
            string part = raw.Trim().ToLowerInvariant();
            switch (part)
            {
                case "campaign":
                    for (int i = 1; i <= levels; i++) plan.Add(new PlanItem(PlanKind.Campaign, i));
                    continue;
                case "daily":
                    plan.Add(new PlanItem(PlanKind.Daily, 0));
                    continue;
                case "stunts":
                    for (int i = 1; i <= stunts; i++) plan.Add(new PlanItem(PlanKind.Stunt, i));
                    continue;
            }
            if (part.StartsWith('s') && Whole(part[1..], 1, stunts) is int stunt)
            {
                plan.Add(new PlanItem(PlanKind.Stunt, stunt));
                continue;
            }
            int dash = part.IndexOf('-', StringComparison.Ordinal);
            int? from = Whole(dash < 0 ? part : part[..dash], 1, levels);
            int? to = dash < 0 ? from : Whole(part[(dash + 1)..], 1, levels);
            if (from == null || to == null || to < from)
                throw new FormatException(string.Create(CultureInfo.InvariantCulture,
                    $"'{raw.Trim()}' is not a plan entry (campaign, daily, stunts, a level 1 to {levels} or a range of them, s1 to s{stunts})."));
            for (int i = from.Value; i <= to.Value; i++) plan.Add(new PlanItem(PlanKind.Campaign, i));
        }
        return plan;
    }

    private static int? Whole(string text, int min, int max) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max ? v : null;
}
