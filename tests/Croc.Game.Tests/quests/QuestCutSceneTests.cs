/*
 * Plays the cut scene that QuestManager shows before a quest's briefing, and checks how it is
 * chosen, typed, held and skipped. WithCutScene stores the quest and the mode, then adds two
 * entries, of which only the second fits. The tests step the world in frames of 0.02 s and watch
 * the dialogue and instruction panels.
 */
using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Game.Tests;

[Collection(GameStaticsProbe.Collection)]
public sealed class QuestCutSceneTests
{
    /// <summary>
    /// The first entry is for the same quest but the other mode, so cutSceneNo 1 shows that the
    /// mode was compared too. CurrentLevel counts from 1, hence quest + 1.
    /// </summary>
    private static QuestScene WithCutScene(int quest, bool daily = false) =>
        new(store =>
        {
            store.SetInt(SettingsKeys.CurrentLevel, quest + 1);
            store.SetInt(SettingsKeys.DM_Progress, daily ? 1 : 0);
            store.SetInt(SettingsKeys.Current_DM, quest);
        }, configure: qm =>
        {
            GameObject content = qm.World.Create("Intro");
            content.SetActive(false);
            qm.CutScenes.Add(new cutSceneManager { UseInLevel = quest, ForDailyMission = !daily, CutScene = qm.World.Create("Other") });
            qm.CutScenes.Add(new cutSceneManager { UseInLevel = quest, ForDailyMission = daily, CutScene = content });
        });

    [Theory]
    [InlineData(0, 5f)]
    [InlineData(2, 2f)]
    public void CutScene_HoldsItsLastLine(int quest, float hold)
    {
        using QuestScene s = WithCutScene(quest);
        QuestManager qm = s.QM;
        Assert.True(qm.inCutScene);
        Assert.Equal(1, qm.cutSceneNo);
        Assert.True(qm.dialogPnl!.ActiveSelf);
        Assert.False(qm.InstructionPanel!.ActiveSelf);

        // Without a localisation table the line is the term itself: typed one character per 0.05 s
        // (each wait ends on the first 0.02 s frame past it).
        const string line = "CS_Ins_1";
        float typed = line.Length * QuestManager.TypingInterval;
        float typedByFrames = line.Length * 0.06f;
        float elapsed = 0f;
        // The 20 s limit ends the loop if the briefing never comes.
        while (!qm.InstructionPanel.ActiveSelf && elapsed < 20f)
        {
            s.Frames(1);
            elapsed += 0.02f;
            if (elapsed < typed - 0.05f) Assert.True(qm.dialogueText!.Text.Length < line.Length);
        }
        // For the eight characters and a hold of 5 s this allows 5.39 s to 5.53 s.
        Assert.InRange(elapsed, typed + hold - 0.01f, typedByFrames + hold + 0.05f);
        Assert.Equal(line, qm.dialogueText!.Text);
        Assert.False(qm.dialogPnl.ActiveSelf);
        Assert.False(qm.CutScenes[1].CutScene!.ActiveSelf);
    }

    [Fact]
    public void CutScene_OfADailyMissionMatchesOnlyDailyEntries()
    {
        using QuestScene s = WithCutScene(2, daily: true);
        Assert.Equal(1, s.QM.cutSceneNo);
        Assert.True(s.QM.CutScenes[1].CutScene!.ActiveSelf);
    }

    [Fact]
    public void Skip_ShowsTheWholeLineAndLoadsTheQuest()
    {
        GameObject? wolf = null;
        using QuestScene s = WithCutScene(0);
        wolf = s.World.Create("Wolf");
        ActiveEnemyAfterTime waves = s.QM.CutScenes[1].CutScene!.AddComponent<ActiveEnemyAfterTime>();
        // The null entry checks that skipping copes with a gap in the list.
        waves.Enemy = new[] { wolf, null };
        s.Frames(3);
        s.QM.SkipCutScene();
        Assert.Equal("CS_Ins_1", s.QM.dialogueText!.Text);
        Assert.True(s.QM.InstructionPanel!.ActiveSelf);
        Assert.False(s.QM.dialogPnl!.ActiveSelf);
        Assert.False(wolf.ActiveSelf);

        // The panel is closed by hand so that a second load would show. Six seconds outlast the
        // typing and the 5 s hold.
        s.QM.InstructionPanel.SetActive(false);
        s.QM.SkipCutScene();
        s.Seconds(6f);
        Assert.False(s.QM.InstructionPanel.ActiveSelf);   // neither a second skip nor the stopped routine loads again
    }
}
