using Croc.Content;

namespace Croc.Content.Tests;

public sealed class QuestDataTests
{
    private const string Missions = """
        "dailyMissions": [
          { "target": "Wolf", "kills": 1, "start": [0,0,0] }, { "target": "Wolf", "kills": 1, "start": [0,0,0] },
          { "target": "Wolf", "kills": 1, "start": [0,0,0] }, { "target": "Wolf", "kills": 1, "start": [0,0,0] },
          { "target": "Wolf", "kills": 1, "start": [0,0,0] }, { "target": "Wolf", "kills": 1, "start": [0,0,0], "reward": 50, "playerMaxLife": 300 }
        ]
        """;

    [Fact]
    public void ShippedFile_LoadsThreeQuestsSixMissionsAndACutScene()
    {
        QuestData data = QuestData.Load(QuestData.DefaultPath);
        Assert.Equal(3, data.Quests.Count);
        Assert.Equal((3, 0, 0), (data.Quests[0].Kills, data.Quests[0].Meals, data.Quests[0].CheckPoints));
        Assert.Equal((0, 0, 3), (data.Quests[1].Kills, data.Quests[1].Meals, data.Quests[1].CheckPoints));
        Assert.Equal((0, 2, 0), (data.Quests[2].Kills, data.Quests[2].Meals, data.Quests[2].CheckPoints));
        Assert.Equal(6, data.DailyMissions.Count);
        Assert.Single(data.CutScenes);
    }

    [Fact]
    public void Parse_ReadsDefaultsAndValues()
    {
        QuestData data = QuestData.Parse("""{ "quests": [ { "target": "Lion", "kills": 2, "start": [1,2,3], "props": [ { "kind": "enemy", "name": "Lion", "at": [4,5,6] } ] } ], """ + Missions + " }");
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), data.Quests[0].Start);
        Assert.Equal(PropKind.Enemy, data.Quests[0].Props[0].Kind);
        Assert.Equal(250, data.DailyMissions[0].PlayerMaxLife);
        Assert.Equal((50, 300), (data.DailyMissions[5].Reward, data.DailyMissions[5].PlayerMaxLife));
        Assert.Empty(data.CutScenes);
    }

    [Theory]
    [InlineData("""{ "quests": [], M }""", "at least one quest")]
    [InlineData("""{ "quests": [ { "target": "Lion", "start": [0,0,0] } ], "dailyMissions": [] }""", "at least 6")]
    [InlineData("""{ "quests": [ { "start": [0,0,0] } ], M }""", "quests[0].target: is missing")]
    [InlineData("""{ "quests": [ { "target": "Lion", "kills": -1, "start": [0,0,0] } ], M }""", "quests[0].kills: -1 is outside")]
    [InlineData("""{ "quests": [ { "target": "Lion", "kills": 1.5, "start": [0,0,0] } ], M }""", "must be a whole number")]
    [InlineData("""{ "quests": [ { "target": "Lion", "start": [0,0] } ], M }""", "three numbers")]
    [InlineData("""{ "quests": [ { "target": "Lion", "start": [0,0,0], "props": [ { "kind": "tree", "name": "x", "at": [0,0,0] } ] } ], M }""", "'tree' is not one of")]
    [InlineData("""{ "quests": [ { "target": "Lion", "start": [0,0,0] } ], M, "cutScenes": [ { "useInLevel": 4 } ] }""", "cutScenes[0].useInLevel: 4 is outside")]
    [InlineData("""{ "quests": [ { "target": "Lion", "start": [0,0,0] } ] """, "not valid JSON")]
    public void Parse_NamesTheFirstFault(string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => QuestData.Parse(json.Replace("M }", Missions + " }").Replace("M,", Missions + ","), "test"));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Parse_DailyMissionWithMealsIsRefused()
    {
        string json = """{ "quests": [ { "target": "Lion", "start": [0,0,0] } ], """ + Missions.Replace("\"reward\": 50", "\"meals\": 2") + " }";
        var e = Assert.Throws<InvalidDataException>(() => QuestData.Parse(json, "test"));
        Assert.Contains("no meal requirement", e.Message, StringComparison.Ordinal);
    }
}
