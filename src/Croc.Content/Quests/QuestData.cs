using System.Numerics;
using Croc.Platform.Storage;

namespace Croc.Content;

public enum PropKind
{
    Enemy = 0,
    CheckPoint = 1,
    Body = 2,
}

public sealed record QuestProp(PropKind Kind, string Name, Vector3 At);

/// <summary>One campaign quest or daily mission as the designer wrote it.</summary>
public sealed record QuestEntry(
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
    /// <summary>The world the quest is played in (<see cref="QuestData.Jungle"/> unless the file names another).</summary>
    public string World { get; init; } = QuestData.Jungle;
}

public sealed record CutSceneEntry(int UseInLevel, bool ForDailyMission, string Dialogues);

/// <summary>
/// The designer's quest file: campaign quests, daily missions and cut scenes. <see cref="Parse"/> checks every
/// field and names the first fault it finds (file, entry and field, as in
/// <c>quests.json: quests[3].props[2].at: expected three numbers</c>) in a <see cref="DataFileException"/>.
/// </summary>
public sealed record QuestData(IReadOnlyList<QuestEntry> Quests, IReadOnlyList<QuestEntry> DailyMissions, IReadOnlyList<CutSceneEntry> CutScenes)
{
    public const int MaxEntries = 200;
    public const int MaxProps = 200;

    /// <summary>The daily-mission rotation runs through six missions.</summary>
    public const int DailyMissionCount = 6;

    public const string FileName = "quests.json";

    /// <summary>The worlds a campaign quest may name.</summary>
    public const string Jungle = "jungle", City = "city";

    private static readonly string[] Worlds = { Jungle, City };

    private static readonly string[] PropKinds = { "enemy", "checkpoint", "body" };
    private static readonly string[] QuestFields = { "objective", "target", "kills", "meals", "checkpoints", "start", "heading", "props", "world" };
    private static readonly string[] MissionFields = { "objective", "target", "kills", "checkpoints", "reward", "playerMaxLife", "start", "heading", "props" };

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Data", FileName);

    public static QuestData Load(string path)
    {
        using DataDocument doc = DataFile.Load(path);
        return Read(doc.Root);
    }

    public static QuestData Parse(string json, string fileName = FileName)
    {
        using DataDocument doc = DataFile.Parse(json, fileName);
        return Read(doc.Root);
    }

    private static QuestData Read(DataNode root)
    {
        root.OnlyFields("quests", "dailyMissions", "cutScenes");
        List<QuestEntry> quests = Entries(root.Field("quests"), daily: false);
        List<QuestEntry> missions = Entries(root.Field("dailyMissions"), daily: true);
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
                int use = e.Int("useInLevel", 0, (daily ? missions.Count : quests.Count) - 1);
                cutScenes.Add(new CutSceneEntry(use, daily, e.TextOr("dialogues", "")));
            }
        }
        return new QuestData(quests, missions, cutScenes);
    }

    private static List<QuestEntry> Entries(DataNode list, bool daily)
    {
        var result = new List<QuestEntry>();
        foreach (DataNode e in list.Items(MaxEntries))
        {
            if (daily && e.TryField("meals", out DataNode meals)) throw meals.Error("a daily mission has no meal requirement");
            e.OnlyFields(daily ? MissionFields : QuestFields);
            string target = e.Text("target");
            int kills = e.Int("kills", 0, 10_000, 0);
            int mealCount = daily ? 0 : e.Int("meals", 0, 10_000, 0);
            int checkPoints = e.Int("checkpoints", 0, 10_000, 0);
            int reward = daily ? e.Int("reward", 0, 1_000_000, 0) : 0;
            int life = daily ? e.Int("playerMaxLife", 1, 100_000, 250) : 0;
            Vector3 start = e.Vector3("start");
            float heading = e.Float("heading", -360f, 360f, 0f);
            var props = new List<QuestProp>();
            if (e.TryField("props", out DataNode ps))
            {
                foreach (DataNode p in ps.Items(MaxProps))
                {
                    p.OnlyFields("kind", "name", "at");
                    var kind = (PropKind)p.OneOf("kind", PropKinds);
                    props.Add(new QuestProp(kind, p.Text("name", allowEmpty: false), p.Vector3("at")));
                }
            }
            string world = !daily && e.TryField("world", out _) ? Worlds[e.OneOf("world", Worlds)] : Jungle;
            result.Add(new QuestEntry(e.TextOr("objective", ""), target, kills, mealCount, checkPoints, reward, life, start, heading, props) { World = world });
        }
        return result;
    }
}
