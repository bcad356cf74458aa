/*
 * Checks the JSON that QuestManager.WriteReport produces, using a quest controller set up by
 * QuestScene. Report turns one call into an element that outlives its document, and Panels turns
 * the panel list into an array, so a test can take a report, move the quest on and take another.
 * The cases are a campaign quest before and after completion, and a daily mission whose index lies
 * past the list.
 */
using System.Text.Json;
using Croc.Game;
using Croc.TestKit;

namespace Croc.Game.Tests;

[Collection(GameStaticsProbe.Collection)]
public sealed class QuestReportTests
{
    private static JsonElement Report(QuestManager qm)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // The writer has to be disposed before the buffer is read, because Utf8JsonWriter holds
        // its output back until it is flushed.
        using (var w = new Utf8JsonWriter(buffer)) qm.WriteReport(w);
        return JsonDocument.Parse(buffer.WrittenMemory).RootElement.Clone();
    }

    private static string[] Panels(JsonElement report)
    {
        var list = new List<string>();
        foreach (JsonElement p in report.GetProperty("panels").EnumerateArray()) list.Add(p.GetString()!);
        return list.ToArray();
    }

    [Fact]
    public void Report_FollowsTheQuestFromBriefingToSuccess()
    {
        using var s = new QuestScene(quests: 4);
        JsonElement briefing = Report(s.QM);
        Assert.Equal("campaign", briefing.GetProperty("mode").GetString());
        Assert.Equal(0, briefing.GetProperty("currentQuest").GetInt32());
        Assert.False(briefing.GetProperty("OkPressed").GetBoolean());
        Assert.Equal("Lion", briefing.GetProperty("target").GetProperty("TargetName").GetString());
        Assert.Contains("InstructionPanel", Panels(briefing));

        s.PlayToCompletion();
        JsonElement done = Report(s.QM);
        Assert.True(done.GetProperty("isCompleted").GetBoolean());
        // PlayToCompletion sets the kill count to 999, and the report gives it uncapped although
        // the quest asks for 1.
        Assert.Equal(999, done.GetProperty("enemyDead").GetInt32());
        Assert.Equal(s.QM.currentScore, done.GetProperty("currentScore").GetInt32());
        Assert.Equal(new[] { "SuccessPanel" }, Panels(done));
    }

    [Fact]
    public void Report_DailyMissionBeyondTheListHasNoTarget()
    {
        using var s = new QuestScene(store =>
        {
            store.SetInt(SettingsKeys.DM_Progress, 1);
            // QuestScene builds 6 missions by default, with indexes 0 to 5, so 9 finds no record.
            store.SetInt(SettingsKeys.Current_DM, 9);
        });
        JsonElement r = Report(s.QM);
        Assert.Equal("dailyMission", r.GetProperty("mode").GetString());
        Assert.Equal(JsonValueKind.Null, r.GetProperty("target").ValueKind);
    }
}
