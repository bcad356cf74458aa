using Croc.Platform;

namespace Croc.Game;

/// <summary>One campaign quest.</summary>
public sealed class QuestReqs
{
    /// <summary>The quest's root: its pose is the player's start; switched on while the quest runs.</summary>
    public GameObject? Quest;

    /// <summary>Objective text kept with the quest; nothing displays it.</summary>
    public string QuestObjective = "";

    /// <summary>Name fragment of the targets that count; also the target panel's caption.</summary>
    public string TargetName = "";

    public int EnemyKillInLevel;
    public int EatsInLevel;
    public int CheckPointsInLevel;

    /// <summary>The world the quest is played in (its data's name, as "jungle"); reported, never tested.</summary>
    public string World = "";

    /// <summary>The quest's short name as the designer gave it; reported, never tested.</summary>
    public string QuestName = "";
}

/// <summary>One daily mission. A daily mission has no meal requirement.</summary>
public sealed class DailyMission
{
    public GameObject? Mission;

    /// <summary>The world the mission is played in; reported, never tested.</summary>
    public string World = "";

    /// <summary>The mission's short name; reported, never tested.</summary>
    public string QuestName = "";

    /// <summary>The player's health and maximum health for the whole mission.</summary>
    public int PlayerMaxLife = 250;

    /// <summary>Shown in the quest description when play starts.</summary>
    public string Objective = "";

    public string TargetName = "";

    /// <summary>Score added when the mission is completed.</summary>
    public int MissionReward;

    public int EnemyKillInLevel;
    public int CheckPointsInLevel;

    /// <summary>A stunt's par time in seconds of play (3 stars within it, 2 within twice it); 0 for none.</summary>
    public float ParSeconds;
}

/// <summary>One cut scene, played before the quest or daily mission with index <see cref="UseInLevel"/>.</summary>
public sealed class cutSceneManager
{
    public int UseInLevel;
    public bool ForDailyMission;

    /// <summary>Kept with the cut scene; the line shown comes from the localisation term "CS_Ins_" + index.</summary>
    public string Dialogues = "";

    public GameObject? CutScene;
}
