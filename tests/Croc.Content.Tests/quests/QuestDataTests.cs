/*
 * Checks the quest data reader on the shipped file and on small JSON texts written in the tests.
 * Load reads from a path and Parse from a string; both give a QuestData with quests, daily
 * missions, stunts and cut scenes. Bad input must raise a DataFileException whose message gives
 * the file, the path of the field and the reason. The Missions fragment supplies the six daily
 * missions a text needs, so each test spells out just the part it is about.
 */
using Croc.Content;
using Croc.Platform.Storage;

namespace Croc.Content.Tests;

public sealed class QuestDataTests
{
    /// <summary>
    /// A bare property without outer braces, to be joined into a larger object. Five entries leave
    /// reward and playerMaxLife out, and the sixth sets both, which lets one fragment test defaults
    /// and values.
    /// </summary>
    private const string Missions = """
        "dailyMissions": [
          { "target": "Wolf", "kills": 1, "start": [0,0,0] }, { "target": "Wolf", "kills": 1, "start": [0,0,0] },
          { "target": "Wolf", "kills": 1, "start": [0,0,0] }, { "target": "Wolf", "kills": 1, "start": [0,0,0] },
          { "target": "Wolf", "kills": 1, "start": [0,0,0] }, { "target": "Wolf", "kills": 1, "start": [0,0,0], "reward": 50, "playerMaxLife": 300 }
        ]
        """;

    [Fact]
    public void ShippedFile_Loads22QuestsSixMissionsFiveStuntsAndTheCutScenes()
    {
        QuestData data = QuestData.Load(QuestData.DefaultPath);
        Assert.Equal(22, data.Quests.Count);
        Assert.Equal(6, data.DailyMissions.Count);
        Assert.True(data.Stunts.Count >= 5);
        // Eleven fits six daily missions and five stunts in one list.
        Assert.Equal(11, data.MissionRecords.Count);
        // Assert.Same asks for the same object, so the record list must refer to the stunt and not
        // hold a copy of it.
        Assert.Same(data.Stunts[0], data.MissionRecords[QuestData.StuntRecord(0)]);
        Assert.True(data.CutScenes.Count >= 5);
        Assert.Contains(data.Quests, q => q.World == "jungle");
        Assert.Contains(data.Quests, q => q.World == "city");
        // These are list positions counted from zero, so they are the sixth and the sixteenth
        // quest.
        foreach (int care in new[] { 5, 15 })
        {
            // The care quests: four checkpoints, all of them earned on the care screen.
            Assert.Equal((0, 0, 4), (data.Quests[care].Kills, data.Quests[care].Meals, data.Quests[care].CheckPoints));
            Assert.DoesNotContain(data.Quests[care].Props, p => p.Kind is PropKind.CheckPoint or PropKind.Mate or PropKind.Den);
        }
    }

    [Fact]
    public void Parse_ReadsDefaultsAndValues()
    {
        // The quest leaves out reward, world and cutScenes, so this also shows that they may be
        // absent.
        QuestData data = QuestData.Parse("""{ "quests": [ { "target": "Lion", "kills": 2, "start": [1,2,3], "props": [ { "kind": "enemy", "name": "Lion", "at": [4,5,6] } ] } ], """ + Missions + " }");
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), data.Quests[0].Start);
        Assert.Equal(PropKind.Enemy, data.Quests[0].Props[0].Kind);
        // The first mission does not give playerMaxLife, so 250 is the default; the sixth gives
        // 300 and keeps it.
        Assert.Equal(250, data.DailyMissions[0].PlayerMaxLife);
        Assert.Equal((50, 300), (data.DailyMissions[5].Reward, data.DailyMissions[5].PlayerMaxLife));
        Assert.Empty(data.CutScenes);
    }

    /// <summary>
    /// M stands for the Missions fragment and is replaced before parsing. Each row is otherwise
    /// valid up to its fault, so the message can be tied to one rule. Indexes count from zero: the
    /// row with two checkpoints fails at props[1] because its second position has two numbers. The
    /// cut scene row allows 0 to 0 because there is a single quest.
    /// </summary>
    [Theory]
    [InlineData("""{ "quests": [], M }""", "quests.json: quests: needs at least one quest")]
    [InlineData("""{ "quests": [ { "target": "Lion", "start": [0,0,0] } ], "dailyMissions": [] }""", "quests.json: dailyMissions: needs at least 6")]
    [InlineData("""{ "quests": [ { "start": [0,0,0] } ], M }""", "quests.json: quests[0].target: missing")]
    [InlineData("""{ "quests": [ { "target": "Lion", "kills": -1, "start": [0,0,0] } ], M }""", "quests.json: quests[0].kills: -1 is outside 0 to 10000")]
    [InlineData("""{ "quests": [ { "target": "Lion", "kills": 1.5, "start": [0,0,0] } ], M }""", "quests.json: quests[0].kills: expected a whole number")]
    [InlineData("""{ "quests": [ { "target": "Lion", "start": [0,0,0], "props": [ { "kind": "checkpoint", "name": "x", "at": [0,0,0] }, { "kind": "checkpoint", "name": "x", "at": [0,0] } ] } ], M }""", "quests.json: quests[0].props[1].at: expected three numbers")]
    [InlineData("""{ "quests": [ { "target": "Lion", "start": [0,0,0], "props": [ { "kind": "enemy", "name": "Lino", "at": [0,0,0] } ] } ], M }""", "quests.json: quests[0].props[0].name: 'Lino' is not a creature of the roster")]
    [InlineData("""{ "quests": [ { "target": "Lion", "start": [0,0,0], "props": [ { "kind": "rival", "name": "RivalCroc", "at": [0,0,0] } ] } ], M }""", "quests.json: quests[0].props[0]: a rival needs a path")]
    [InlineData("""{ "quests": [ { "target": "Lion", "world": "moon", "start": [0,0,0] } ], M }""", "quests.json: quests[0].world: 'moon' is not one of jungle, city")]
    [InlineData("""{ "quests": [ { "target": "Lion", "start": [0,0,0], "props": [ { "kind": "tree", "name": "x", "at": [0,0,0] } ] } ], M }""", "quests.json: quests[0].props[0].kind: 'tree' is not one of enemy, checkpoint, body, prey")]
    [InlineData("""{ "quests": [ { "target": "Lion", "start": [0,0,0], "reward": 5 } ], M }""", "quests.json: quests[0].reward: unknown field")]
    [InlineData("""{ "quests": [ { "target": "Lion", "start": [0,0,0] } ], M, "cutScenes": [ { "useInLevel": 4 } ] }""", "quests.json: cutScenes[0].useInLevel: 4 is outside 0 to 0")]
    [InlineData("""{ "quests": [ { "target": "Lion", "start": [0,0,0] } ] """, "quests.json: not valid JSON")]
    public void Parse_NamesTheFileAndPathOfTheFirstFault(string json, string message)
    {
        // M is matched with the brace or comma after it, so other text stays untouched; rows
        // without M, such as the one with an empty mission list, are parsed as written.
        var e = Assert.Throws<DataFileException>(() => QuestData.Parse(json.Replace("M }", Missions + " }").Replace("M,", Missions + ",")));
        // Compares the beginning of the message, as some go on after the part given, such as the
        // list of prop kinds.
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Parse_DailyMissionWithMealsIsRefused()
    {
        // The reward of 50 occurs once in the fragment, in the sixth mission, so the swap puts
        // meals there and the message must name dailyMissions[5].
        string json = """{ "quests": [ { "target": "Lion", "start": [0,0,0] } ], """ + Missions.Replace("\"reward\": 50", "\"meals\": 2") + " }";
        var e = Assert.Throws<DataFileException>(() => QuestData.Parse(json));
        Assert.Equal("quests.json: dailyMissions[5].meals: a daily mission has no meal requirement", e.Message);
    }
}
