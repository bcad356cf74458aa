/*
 * Covers what guides the player: the step-by-step tutorial, the hints shown during a quest, the
 * goal marker and the reports on the first two. Helpers attach these components while a QuestScene
 * is being configured, with the settings store prepared beforehand, because the stored tutorial
 * flag and level decide what starts. Tests then step frames or seconds, press the components' own
 * methods and read back both the visible objects and the stored settings. Hints and marker work
 * only in running play, so most of those tests call StartGame first.
 */
using System.Numerics;
using System.Text.Json;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Game.Tests.quests;

/// <summary>The tutorial, the in-level hints and the goal marker in a small quest scene.</summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class GuideTests
{
    private const int Steps = 5;

    /// <summary>A tutorial of five steps on the scene's tutorial panel, each revealing its own control.</summary>
    private static Tutorial AddTutorial(QuestManager qm)
    {
        World w = qm.World;
        Tutorial t = qm.TutorialPnl!.AddComponent<Tutorial>();
        t.InfoPnl = w.Create("InfoPnl", qm.TutorialPnl.Transform);
        t.Nextbtn = w.Create("Next", qm.TutorialPnl.Transform);
        t.pauseButton = qm.pauseBtn?.GameObject;
        // Answers with keys for the action Bite alone, so the finished text proves that the step's
        // own action was looked up.
        t.keysOf = a => a == "Bite" ? "F/LMB" : "?";
        // Emptied first so that list indexes match the step numbers the tests use, 0 to 4.
        t.ins.Clear();
        for (int i = 0; i < Steps; i++)
        {
            GameObject control = w.Create("Control" + i, qm.MainCanvas!.Transform);
            GameObject hand = w.Create("Hand" + i, qm.TutorialPnl.Transform);
            // The hands start hidden, so one that shows later was switched on by the tutorial. The
            // controls are left as created, and hiding them is the tutorial's work.
            hand.SetActive(false);
            Label text = w.Create("Text" + i, t.InfoPnl.Transform).AddComponent<Label>();
            t.ins.Add(new BtnsInfo { Obj = control, animatedHand = hand, infoText = text, action = i == 1 ? "Bite" : "", term = i == 1 ? "tut.bite" : "" });
        }
        return t;
    }

    /// <summary>
    /// A stored 0 means the tutorial is still to be played; finishing or skipping it stores 1.
    /// </summary>
    private static QuestScene FirstPlay() => new(s => s.SetInt(SettingsKeys.Tutorial, 0), qm => AddTutorial(qm));

    private static Tutorial TutorialOf(QuestScene s) => s.QM.TutorialPnl!.GetComponent<Tutorial>()!;

    [Fact]
    public void TheTutorial_RevealsOneControlAtATime_WithItsHandAndItsKeys()
    {
        using QuestScene s = FirstPlay();
        // The placeholder takes the keys of the step's action, so step 1 reads Bite with F/LMB.
        // The text is registered before the first frame, ahead of the tutorial's start.
        s.World.Localization.SetText("English", "tut.bite", "Bite with {0}.");
        s.Frames(1);
        Tutorial t = TutorialOf(s);
        Assert.True(s.QM.TutorialPnl!.ActiveSelf);
        Assert.True(t.Started);
        Assert.False(s.QM.pauseBtn!.GameObject.ActiveSelf);
        Assert.True(t.ins[0].Obj!.ActiveSelf);
        Assert.True(t.ins[0].animatedHand!.ActiveSelf);
        for (int i = 1; i < Steps; i++) Assert.False(t.ins[i].Obj!.ActiveSelf);
        // The player stands at the first quest's start for the tutorial.
        Assert.Equal(s.QM.Quest[0].Quest!.Transform.Position, s.Player.Transform.Position);

        // Moves from step 0 to step 1: the old hand and text go away, while the old control stays
        // usable.
        t.Next();
        Assert.True(t.ins[0].Obj!.ActiveSelf); // a revealed control stays
        Assert.False(t.ins[0].animatedHand!.ActiveSelf);
        Assert.False(t.ins[0].infoText!.GameObject.ActiveSelf);
        Assert.True(t.ins[1].animatedHand!.ActiveSelf);
        Assert.Equal("Bite with F/LMB.", t.ins[1].infoText!.Text);
        Assert.True(t.Nextbtn!.ActiveSelf);
    }

    [Fact]
    public void FivePresses_FinishFiveSteps_FourLeaveTheLastShowing()
    {
        using QuestScene s = FirstPlay();
        // Ending the tutorial loads this scene, so it has to be registered before the last press.
        s.World.Scenes.Add(SceneNames.Loading, static w => w.Create("Loading"));
        s.Frames(1);
        Tutorial t = TutorialOf(s);
        // Four presses take x from 0 to 4, the index of the last step. That step must still be
        // showing and nothing stored yet; the fifth press ends the tutorial.
        for (int i = 0; i < 4; i++) t.Next();
        Assert.Equal(4, t.x);
        Assert.True(t.ins[4].animatedHand!.ActiveSelf);
        Assert.True(t.ins[4].infoText!.GameObject.ActiveSelf);
        Assert.Equal(0, s.World.Settings.GetInt(SettingsKeys.Tutorial, 0));
        Assert.Equal(0, s.QM.enemyDead); // no objective moves during the tutorial
        // A kill that could complete the quest in normal play must not do so while the tutorial
        // runs.
        s.Kill("Lion");
        Assert.False(s.QM.isCompleted);

        t.Next();
        Assert.Equal(1, s.World.Settings.GetInt(SettingsKeys.Tutorial, 0));
        Assert.False(s.QM.TutorialPnl!.ActiveSelf);
        Assert.False(t.ins[4].animatedHand!.ActiveSelf);
        // The flag and the panel change within the press, but the new scene is active only after
        // another frame.
        s.Frames(1);
        Assert.Equal(SceneNames.Loading, s.World.ActiveSceneName);
    }

    [Fact]
    public void Skipping_StoresTheEnd_WithoutRevealingTheRest()
    {
        using QuestScene s = FirstPlay();
        s.World.Scenes.Add(SceneNames.Loading, static w => w.Create("Loading"));
        s.Frames(1);
        Tutorial t = TutorialOf(s);
        t.SkipTutorial();
        Assert.Equal(1, s.World.Settings.GetInt(SettingsKeys.Tutorial, 0));
        // Step 0 was already revealed by the first frame, so the check starts at 1.
        for (int i = 1; i < Steps; i++) Assert.False(t.ins[i].Obj!.ActiveSelf);
        s.Frames(1);
        Assert.Equal(SceneNames.Loading, s.World.ActiveSceneName);
    }

    /// <summary>Hints for quests 5, 9 and 7 (the one for 7 third), with a panel, a text and a hand each.</summary>
    private static extraInfoInsideGame AddHints(QuestManager qm, int[] quests, float wait = 10f)
    {
        World w = qm.World;
        GameObject g = w.Create("Hints");
        extraInfoInsideGame h = g.AddComponent<extraInfoInsideGame>();
        h.waitTime = wait;
        h.infoPnl = w.Create("HintPanel", qm.PopUpCanvas!.Transform);
        h.infoPnl.SetActive(false);
        h.InfoField = w.Create("HintText", h.infoPnl.Transform).AddComponent<Label>();
        h.Info.Clear();
        foreach (int q in quests)
        {
            GameObject hand = w.Create("HintHand" + q);
            hand.SetActive(false);
            // The hint carries its quest number in levelNo, but its place in this list is what
            // Level reports and what the stored key is built from.
            h.Info.Add(new extraInfo { levelNo = q, instruction = "Hint for quest " + q, Hand = hand });
        }
        return h;
    }

    private static QuestScene HintScene(int quest, out Func<extraInfoInsideGame> hints, Action<Platform.Storage.SettingsStore>? prepare = null)
    {
        extraInfoInsideGame? made = null;
        var s = new QuestScene(st =>
        {
            // The stored level counts from one and the quest index from zero, so quest 7 is stored
            // as 8.
            st.SetInt(SettingsKeys.CurrentLevel, quest + 1);
            prepare?.Invoke(st);
        }, qm => made = AddHints(qm, [5, 9, 7]), quests: 10);
        // The hints come into being inside the scene's configure callback, so the caller gets a
        // delegate that reads the captured variable.
        hints = () => made!;
        return s;
    }

    [Fact]
    public void AHint_ShowsAfterItsWaitInPlay_AndIsStoredByItsPositionWhenClosed()
    {
        using QuestScene s = HintScene(7, out Func<extraInfoInsideGame> hints);
        extraInfoInsideGame h = hints();
        s.Frames(1);
        // Quest 7 is the third entry of 5, 9, 7, so its position is 2.
        Assert.Equal(2, h.Level);
        // Twelve seconds exceed the ten-second wait, so the briefing is all that can still hold
        // the hint back.
        s.Seconds(12f);
        Assert.False(h.infoPnl!.ActiveSelf); // the briefing still shows: the hint waits for play
        s.QM.StartGame();
        s.Frames(2);
        Assert.True(h.infoPnl.ActiveSelf);
        Assert.True(h.Info[2].Hand!.ActiveSelf);
        Assert.Equal("Hint for quest 7", h.InfoField!.Text);
        Assert.Equal(Tags.Untagged, s.Player.Tag); // play is suspended

        h.CloseInfo();
        // The key ends in the list position, 2, and not in the quest number, 7. Reordering the
        // hints would therefore make stored marks apply to other hints.
        Assert.Equal(1, s.World.Settings.GetInt("info2", 0));
        Assert.Equal(0, s.World.Settings.GetInt("info7", 0));
        Assert.False(h.infoPnl.ActiveSelf);
        Assert.False(h.Info[2].Hand!.ActiveSelf);
        Assert.Equal("", h.InfoField.Text);
        Assert.Equal(Tags.Player, s.Player.Tag);
        Assert.False(h.GameObject.ActiveSelf);
    }

    [Fact]
    public void ClosingAHint_BringsBackTheCompanionsItHid()
    {
        using QuestScene s = HintScene(5, out Func<extraInfoInsideGame> hints);
        GameObject mate = s.Spawn("Mate", Tags.Friend);
        // The mate is hidden and brought back through the manager's companions list, so spawning
        // it with the Friend tag is not enough here.
        s.QM.companions.Add(mate);
        s.QM.StartGame();
        // Half a second more than the ten-second wait, counted here from the start of play.
        s.Seconds(10.5f);
        extraInfoInsideGame h = hints();
        Assert.True(h.infoPnl!.ActiveSelf);
        Assert.False(mate.ActiveSelf);
        h.CloseInfo();
        Assert.True(mate.ActiveSelf);
    }

    [Theory]
    [InlineData(9, true)] // closed before: its object switches off and nothing shows
    [InlineData(3, false)] // no hint for quest 3: idle
    public void AClosedHint_OrAQuestWithout_ShowsNothing(int quest, bool closed)
    {
        using QuestScene s = HintScene(quest, out Func<extraInfoInsideGame> hints, st => st.SetInt("info1", 1));
        s.QM.StartGame();
        s.Seconds(12f);
        extraInfoInsideGame h = hints();
        Assert.False(h.infoPnl!.ActiveSelf);
        Assert.Equal(!closed, h.GameObject.ActiveSelf);
        // Quest 9 sits at position 1, which matches the key info1 stored as closed, so Level is 1.
        // Quest 3 has no entry, which gives -1 and leaves the object active.
        Assert.Equal(closed ? 1 : -1, h.Level);
    }

    [Fact]
    public void TheGoalMarker_PointsAtTheNearestTargetInPlay_AndHidesWhilePlayIsSuspended()
    {
        using QuestScene s = new(configure: _ => { });
        World w = s.World;
        GameObject near = s.Spawn("Lion (1)", Tags.Enemy), far = s.Spawn("Lion (2)", Tags.Enemy), other = s.Spawn("Hyena", Tags.Enemy);
        near.Transform.Position = new Vector3(0f, 0f, 12f);
        far.Transform.Position = new Vector3(0f, 0f, 40f);
        // The hyena is nearest, at 3, but is not what the quest asks for, so the marker must pass
        // it over for the lion at 12.
        other.Transform.Position = new Vector3(0f, 0f, 3f);
        s.Player.Transform.Position = Vector3.Zero;
        GameObject holder = w.Create("Goal");
        GoalMarker goal = holder.AddComponent<GoalMarker>();
        goal.marker = w.Create("Marker", holder.Transform).AddComponent<RectTransform>();
        goal.distance = w.Create("Distance", holder.Transform).AddComponent<Label>();
        w.Create("Eye", new Vector3(0f, 5f, -10f), Quaternion.Identity).AddComponent<Camera>();
        // Set before the first frame, because the marker writes its distance texts from this
        // format when it starts.
        w.Localization.SetText(w.Localization.CurrentLanguage, goal.distanceTerm, "{0} m");
        s.Frames(1);
        Assert.Null(goal.Target); // briefing: suspended
        s.QM.StartGame();
        s.Frames(1);
        Assert.Same(near, goal.Target);
        // With the lion at 12 inactive, the next search has to move on to the one at 40.
        near.SetActive(false);
        s.Frames(1);
        Assert.Same(far, goal.Target);
        // The search, the placing and the distance's text allocate nothing once running (the lists are the
        // marker's own, and every whole distance was written when it started), even at distances never shown yet.
        goal.LateUpdate();
        // The count is taken after one extra LateUpdate, so that work done only on a first call is
        // not measured. It covers this thread alone, and nothing but the loop may stand between
        // the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            s.Player.Transform.Position = new Vector3(0f, 0f, i * 0.37f);
            goal.LateUpdate();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The loop ends with the player at 99 * 0.37 = 36.63, so the lion at 40 is 3.37 away and
        // shows as 3 m.
        Assert.Equal("3 m", goal.distance.Text);
        // Untagging the player suspends play, which clears the target and hides the marker.
        // Tagging it again resumes play, so the null target after that comes from the completed
        // kill count.
        s.QM.TagPlayer(false);
        s.Frames(1);
        Assert.Null(goal.Target);
        Assert.False(goal.marker.GameObject.ActiveSelf);
        s.QM.TagPlayer(true);
        s.QM.enemyDead = 1; // the quest's one kill is made: nothing more to find
        s.Frames(1);
        Assert.Null(goal.Target);
    }

    [Fact]
    public void TheGoalMarker_PointsAtTheHareBodies_WhereTouchingOneIsTheCheckpoint()
    {
        // Stored level 4 selects the quest at index 3, the one configured here. Two checkpoints
        // match the two hare bodies below.
        using var s = new QuestScene(store => store.SetInt(SettingsKeys.CurrentLevel, 4), quests: 6, configure: qm => qm.Quest[3].CheckPointsInLevel = 2);
        World w = s.World;
        GameObject deer = s.Spawn("Deer_Body", Tags.DeathBody), near = s.Spawn("Hare_Body", Tags.DeathBody), far = s.Spawn("Hare_Body", Tags.DeathBody);
        GameObject prey = s.Spawn("Hare", Tags.Eatable);
        // The deer body at 2 and the live hare at 3 are both nearer than the hare bodies at 8 and
        // 30, so the marker has to choose by kind before distance.
        deer.Transform.Position = new Vector3(0f, 0f, 2f);
        prey.Transform.Position = new Vector3(0f, 0f, 3f);
        near.Transform.Position = new Vector3(0f, 0f, 8f);
        far.Transform.Position = new Vector3(0f, 0f, 30f);
        s.Player.Transform.Position = Vector3.Zero;
        GoalMarker goal = w.Create("Goal").AddComponent<GoalMarker>();
        s.QM.StartGame();
        s.Frames(1);
        Assert.Same(near, goal.Target);
        // Touching a body uses it up as a goal, so the marker goes on to the other. The second
        // touch reaches two of two checkpoints and leaves nothing to point at.
        s.QM.HareBodyContact(near);
        s.Frames(1);
        Assert.Same(far, goal.Target);
        s.QM.HareBodyContact(far);
        s.Frames(1);
        Assert.Equal(2, s.QM.checkPoints);
        Assert.Null(goal.Target);
    }

    [Fact]
    public void TheReports_GiveTheTutorialStepAndTheHint()
    {
        using QuestScene s = FirstPlay();
        s.Frames(1);
        Tutorial t = TutorialOf(s);
        t.Next();
        GuideReport r = s.QM.PopUpCanvas!.AddComponent<GuideReport>();
        r.tutorial = t;
        // The hint is for quest 0 and has its ten-second wait ahead of it, so its report must say
        // that it is not shown.
        r.hints = AddHints(s.QM, [0]);
        // Both sources are assigned before this frame, after which their names must be listed
        // among the world's reports.
        s.Frames(1);
        using JsonDocument tut = Report(t.WriteReport);
        Assert.Equal(1, tut.RootElement.GetProperty("step").GetInt32());
        Assert.True(tut.RootElement.GetProperty("shown").GetBoolean());
        using JsonDocument hint = Report(r.hints.WriteReport);
        Assert.False(hint.RootElement.GetProperty("shown").GetBoolean());
        Assert.Contains(Tutorial.ReportName, s.World.Reports.Names);
        Assert.Contains(extraInfoInsideGame.ReportName, s.World.Reports.Names);
    }

    [Fact]
    public void TheMarkers_OnlyFindTheQuestController()
    {
        using QuestScene s = new();
        Findable f = s.World.Create("Findable").AddComponent<Findable>();
        Arrow a = s.World.Create("Arrow").AddComponent<Arrow>();
        s.Frames(1);
        Assert.Same(s.QM, f.quest);
        Assert.Same(s.QM, a.quest);
    }

    /// <summary>
    /// Runs one report writer into memory and parses the result, so malformed JSON fails the test
    /// too. The writer is disposed before parsing because that flushes it; read earlier, the buffer
    /// could be incomplete. The caller disposes the returned document.
    /// </summary>
    private static JsonDocument Report(Action<Utf8JsonWriter> write)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer)) write(w);
        return JsonDocument.Parse(buffer.WrittenMemory);
    }
}
