using System.Globalization;

namespace Croc.Game;

/// <summary>What the care button does in a quest.</summary>
public enum CareButtonAction
{
    Open = 0,
    Message = 1,
    Disable = 2,
}

/// <summary>The quest controller's arithmetic and name rules, free of any scene.</summary>
public static class QuestRules
{
    /// <summary>
    /// The objective counter: the first of checkpoints, kills and (campaign only) meals whose requirement is at
    /// least 1, as count, " - ", required. Null when none applies (the counter is then left as it is).
    /// </summary>
    public static string? CounterText(int checkPoints, int checkPointsReq, int kills, int killsReq, int eats, int eatsReq, bool campaign)
    {
        if (checkPointsReq >= 1) return Pair(checkPoints, checkPointsReq);
        if (killsReq >= 1) return Pair(kills, killsReq);
        if (campaign && eatsReq >= 1) return Pair(eats, eatsReq);
        return null;
    }

    private static string Pair(int count, int required) =>
        count.ToString(CultureInfo.InvariantCulture) + " - " + required.ToString(CultureInfo.InvariantCulture);

    /// <summary>Every count has reached its requirement (a daily mission passes 0 for the meal requirement).</summary>
    public static bool IsComplete(int kills, int killsReq, int eats, int eatsReq, int checkPoints, int checkPointsReq) =>
        kills >= killsReq && eats >= eatsReq && checkPoints >= checkPointsReq;

    /// <summary>A dying creature counts when its object name contains the target name (ordinal, case-sensitive).</summary>
    public static bool IsTarget(string objectName, string targetName) =>
        objectName.Contains(targetName, StringComparison.Ordinal);

    /// <summary>
    /// A meal counts when the eaten object's name contains the target name, or when the target name contains
    /// "Human" and the eaten name contains "Male", "Women" or "Guy".
    /// </summary>
    public static bool MealCounts(string eatenName, string targetName)
    {
        if (eatenName.Contains(targetName, StringComparison.Ordinal)) return true;
        return targetName.Contains("Human", StringComparison.Ordinal)
            && (eatenName.Contains("Male", StringComparison.Ordinal)
                || eatenName.Contains("Women", StringComparison.Ordinal)
                || eatenName.Contains("Guy", StringComparison.Ordinal));
    }

    /// <summary>The briefing's localisation term; the index is 0-based.</summary>
    public static string BriefingTerm(bool dailyMission, int index) =>
        dailyMission
            ? "DM" + index.ToString(CultureInfo.InvariantCulture)
            : "Level " + index.ToString(CultureInfo.InvariantCulture) + " Ins";

    public static string CutSceneTerm(int index) => "CS_Ins_" + index.ToString(CultureInfo.InvariantCulture);

    public static string LevelEventName(int number) => "Level: " + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Health and mana given back by a revive: 7 tenths of each maximum for coins, 4 tenths after a video,
    /// rounded down.
    /// </summary>
    public static (int Health, int Mana) ReviveGains(int maxHealth, int maxMana, bool forCoins)
    {
        int tenths = forCoins ? 7 : 4;
        return (FloorTenths(maxHealth, tenths), FloorTenths(maxMana, tenths));
    }

    private static int FloorTenths(int value, int tenths) => (int)Math.Floor(value * (long)tenths / 10.0);

    /// <summary>The care screen opens in the quests with index 5 and 15; other quests show how far away it is, or lock the button.</summary>
    public static CareButtonAction CareAction(int questIndex, out string message)
    {
        message = "";
        if (questIndex == 5 || questIndex == 15) return CareButtonAction.Open;
        if (questIndex >= 16) return CareButtonAction.Disable;
        message = questIndex <= 4 ? "12" : "25";
        return CareButtonAction.Message;
    }
}
