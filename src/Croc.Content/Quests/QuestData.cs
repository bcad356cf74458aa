using System.Numerics;
using Croc.Platform.Storage;

namespace Croc.Content;

/// <summary>What a quest prop is. The order is the order of the names in the file's <c>kind</c>.</summary>
public enum PropKind
{
    /// <summary>A hostile creature of the roster (or <c>count</c> of them around the point), hunting as its kind does.</summary>
    Enemy = 0,

    /// <summary>A standing stone to touch: one checkpoint.</summary>
    CheckPoint = 1,

    /// <summary>A carcass to eat (a roster creature's corpse, or a plain one for another name).</summary>
    Body = 2,

    /// <summary>Live prey of the roster, wandering and bolting (or <c>count</c> of them).</summary>
    Prey = 3,

    /// <summary>A vehicle to smash (counts a checkpoint in a quest whose target holds "Vehicle").</summary>
    Vehicle = 4,

    /// <summary>A cage to break open (counts when its name holds the target).</summary>
    Cage = 5,

    /// <summary>A checkpoint with the mate waiting at it: touching it makes the mate follow.</summary>
    Mate = 6,

    /// <summary>A sleeping group of <c>count</c> creatures, each with a checkpoint on it: touching one wakes it and counts.</summary>
    Den = 7,

    /// <summary>The race rival on its <c>path</c>; it sets off when the briefing is confirmed.</summary>
    Rival = 8,

    /// <summary>A nest that lets out a creature every <c>every</c> seconds, <c>count</c> in all.</summary>
    Nest = 9,

    /// <summary>A trap or fire that hurts the crocodile on contact (<c>name</c>: "Trap" or "Fire").</summary>
    Hazard = 10,

    /// <summary>A companion or follower of the roster (clan, pet, kid) that joins the crocodile in this quest.</summary>
    Ally = 11,

    /// <summary>A war drum: touching it raises event variable 1, which wakes the quest's gated group.</summary>
    Drum = 12,

    /// <summary>A group of <c>count</c> creatures held back until event variable 1 is raised (by a drum).</summary>
    Gated = 13,

    /// <summary>A ring spawner that keeps <c>count</c> creatures of the roster alive within <c>radius</c>.</summary>
    Spawner = 14,

    /// <summary>A legendary animal, away until the crocodile comes within <c>radius</c>: then it comes, with a warning.</summary>
    Legend = 15,

    /// <summary>Someone who speaks when the crocodile comes within <c>radius</c>: <c>count</c> lines, the terms NAME_0, NAME_1...; the world stands still meanwhile.</summary>
    Talk = 16,
}

/// <summary>One prop of a quest. <paramref name="At"/>'s y is the height above the ground.</summary>
public sealed record QuestProp(PropKind Kind, string Name, Vector3 At, int Count = 1, float Radius = 0f, float Every = 0f, IReadOnlyList<Vector3>? Path = null);

/// <summary>One campaign quest or daily mission as the designer wrote it.</summary>
public sealed record QuestEntry(
    string Name,
    string World,
    string Objective,
    string Target,
    int Kills,
    int Meals,
    int CheckPoints,
    int Reward,
    int PlayerMaxLife,
    Vector3 Start,
    float Heading,
    IReadOnlyList<QuestProp> Props)
{
    /// <summary>A stunt's par time in seconds (3 stars within it, 2 within twice it); 0 for none.</summary>
    public float Par { get; init; }
}

public sealed record CutSceneEntry(int UseInLevel, bool ForDailyMission, string Dialogues);

/// <summary>
/// The designer's quest file: campaign quests, daily missions and cut scenes. <see cref="Parse"/> checks every
/// field and names the first fault it finds (file, entry and field, as in
/// <c>quests.json: quests[3].props[2].at: expected three numbers</c>) in a <see cref="DataFileException"/>.
/// </summary>
/// <remarks>
/// Stunt levels (<see cref="Stunts"/>) are played from the mission records after the six of the rotation: stunt k
/// (0-based) is record 6 + k (see <see cref="StuntRecord"/>), with its own stored state (<see cref="Game.StuntProgress"/>).
/// </remarks>
public sealed record QuestData(IReadOnlyList<QuestEntry> Quests, IReadOnlyList<QuestEntry> DailyMissions, IReadOnlyList<CutSceneEntry> CutScenes)
{
    /// <summary>The stunt levels, played as daily-mission records after the rotation's six.</summary>
    public IReadOnlyList<QuestEntry> Stunts { get; init; } = Array.Empty<QuestEntry>();

    /// <summary>The worlds a quest may name, each a file <c>Data/worlds/NAME.json</c>.</summary>
    public static IReadOnlyList<string> Worlds { get; } = new[] { "jungle", "city" };

    /// <summary>The daily-mission record that plays stunt <paramref name="stunt"/> (0-based).</summary>
    public static int StuntRecord(int stunt) => DailyMissionCount + stunt;

    /// <summary>Every daily-mission record of the gameplay scene: the missions, then the stunts.</summary>
    public IReadOnlyList<QuestEntry> MissionRecords
    {
        get
        {
            var all = new List<QuestEntry>(DailyMissions.Count + Stunts.Count);
            for (int i = 0; i < DailyMissionCount && i < DailyMissions.Count; i++) all.Add(DailyMissions[i]);
            all.AddRange(Stunts);
            return all;
        }
    }

    public const int MaxEntries = 200;
    public const int MaxProps = 200;

    /// <summary>The daily-mission rotation runs through six missions.</summary>
    public const int DailyMissionCount = 6;

    public const string FileName = "quests.json";

    private static readonly string[] PropKinds = { "enemy", "checkpoint", "body", "prey", "vehicle", "cage", "mate", "den", "rival", "nest", "hazard", "ally", "drum", "gated", "spawner", "legend", "talk" };
    private static readonly string[] QuestFields = { "name", "world", "objective", "target", "kills", "meals", "checkpoints", "start", "heading", "props" };
    private static readonly string[] MissionFields = { "name", "world", "objective", "target", "kills", "checkpoints", "reward", "playerMaxLife", "start", "heading", "props" };
    private static readonly string[] StuntFields = { "name", "world", "objective", "target", "kills", "checkpoints", "reward", "playerMaxLife", "par", "start", "heading", "props" };

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Data", FileName);

    public static QuestData Load(string path) => DataFile.Load(path, Read);

    public static QuestData Parse(string json, string fileName = FileName) => DataFile.Parse(json, fileName, Read);

    private static QuestData Read(DataNode root)
    {
        root.OnlyFields("quests", "dailyMissions", "stunts", "cutScenes");
        List<QuestEntry> quests = Entries(root.Field("quests"), daily: false);
        List<QuestEntry> missions = Entries(root.Field("dailyMissions"), daily: true);
        List<QuestEntry> stunts = root.TryField("stunts", out DataNode st) ? Entries(st, daily: true, stunt: true) : new List<QuestEntry>();
        if (stunts.Count > 0 && missions.Count != DailyMissionCount)
            throw root.Field("dailyMissions").Error($"with stunt levels there must be exactly {DailyMissionCount} missions (stunts follow them), has {missions.Count}");
        if (quests.Count == 0) throw root.Field("quests").Error("needs at least one quest");
        if (missions.Count < DailyMissionCount)
            throw root.Field("dailyMissions").Error($"needs at least {DailyMissionCount} missions for the daily rotation, has {missions.Count}");
        var cutScenes = new List<CutSceneEntry>();
        if (root.TryField("cutScenes", out DataNode cs))
        {
            foreach (DataNode e in cs.Items(MaxEntries))
            {
                e.OnlyFields("useInLevel", "forDailyMission", "dialogues");
                bool daily = e.Bool("forDailyMission", false);
                int use = e.Int("useInLevel", 0, (daily ? missions.Count + stunts.Count : quests.Count) - 1);
                cutScenes.Add(new CutSceneEntry(use, daily, e.TextOr("dialogues", "")));
            }
        }
        return new QuestData(quests, missions, cutScenes) { Stunts = stunts };
    }

    private static List<QuestEntry> Entries(DataNode list, bool daily, bool stunt = false)
    {
        var result = new List<QuestEntry>();
        foreach (DataNode e in list.Items(MaxEntries))
        {
            if (daily && e.TryField("meals", out DataNode meals)) throw meals.Error("a daily mission has no meal requirement");
            e.OnlyFields(stunt ? StuntFields : daily ? MissionFields : QuestFields);
            string target = e.Text("target");
            int kills = e.Int("kills", 0, 10_000, 0);
            int mealCount = daily ? 0 : e.Int("meals", 0, 10_000, 0);
            int checkPoints = e.Int("checkpoints", 0, 10_000, 0);
            int reward = daily ? e.Int("reward", 0, 1_000_000, 0) : 0;
            int life = daily ? e.Int("playerMaxLife", 1, 100_000, 250) : 0;
            Vector3 start = e.Vector3("start");
            float heading = e.Float("heading", -360f, 360f, 0f);
            string world = e.TryField("world", out DataNode wn) ? Worlds[wn.OneOf(Worlds.ToArray())] : Worlds[0];
            var props = new List<QuestProp>();
            if (e.TryField("props", out DataNode ps))
            {
                foreach (DataNode p in ps.Items(MaxProps)) props.Add(Prop(p));
            }
            float par = stunt ? e.Float("par", 0f, 3600f, 0f) : 0f;
            result.Add(new QuestEntry(e.TextOr("name", "", 64), world, e.TextOr("objective", ""), target, kills, mealCount, checkPoints, reward, life, start, heading, props) { Par = par });
        }
        return result;
    }

    private static QuestProp Prop(DataNode p)
    {
        p.OnlyFields("kind", "name", "at", "count", "radius", "every", "path");
        var kind = (PropKind)p.OneOf("kind", PropKinds);
        DataNode nameNode = p.Field("name");
        string name = nameNode.Text(64, allowEmpty: false);
        bool creature = kind is PropKind.Enemy or PropKind.Prey or PropKind.Den or PropKind.Rival or PropKind.Nest or PropKind.Ally or PropKind.Gated or PropKind.Spawner or PropKind.Legend;
        if (creature && !Creatures.CreatureRoster.Default.Contains(name)) throw nameNode.Error($"'{name}' is not a creature of the roster");
        if (kind == PropKind.Hazard && name is not ("Trap" or "Fire")) throw nameNode.Error("a hazard is a Trap or a Fire");
        List<Vector3>? path = null;
        if (p.TryField("path", out DataNode pathNode))
        {
            path = new List<Vector3>();
            foreach (DataNode point in pathNode.Items(64)) path.Add(point.Vector3());
        }
        if (kind == PropKind.Rival && (path == null || path.Count < 2)) throw (p.TryField("path", out DataNode pn) ? pn : p).Error("a rival needs a path of at least two points");
        return new QuestProp(kind, name, p.Vector3("at"), p.Int("count", 1, 50, 1), p.Float("radius", 0f, 500f, 0f), p.Float("every", 0f, 600f, 0f), path);
    }
}
