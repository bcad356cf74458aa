/*
 * Opens the gameplay scene on its first level and checks the tutorial steps and in-game hints that
 * the content registration builds. FirstPlay makes a world, lets a test change the settings, then
 * loads the scene and runs one frame, so the panels exist before a test reads them. The tests
 * reach the tutorial through the static QuestManager.ins, which is why the class sits in the
 * statics collection.
 */
using Croc.Content;
using Croc.Game;
using Croc.Platform;
using Croc.TestKit;

namespace Croc.Content.Tests;

/// <summary>The gameplay scene's tutorial and hints as the designer made them.</summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class GuideContentTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it. Settings, including those from
    /// prepare, go in before Register and LoadScene, so the scene starts with them in place.
    /// </summary>
    private static TestWorld FirstPlay(Action<Platform.Storage.SettingsStore>? prepare = null)
    {
        var t = new TestWorld();
        t.World.Settings.SetInt(SettingsKeys.CurrentLevel, 1);
        prepare?.Invoke(t.World.Settings);
        GameContent.Register(t.World);
        t.World.LoadScene(GamePlayScene.Name);
        t.Frame();
        return t;
    }

    [Fact]
    public void TheTutorial_RevealsRealControls_NamingTheKeysOfTheCurrentBindings()
    {
        using TestWorld t = FirstPlay();
        QuestManager qm = QuestManager.ins!;
        Tutorial tut = qm.TutorialPnl!.GetComponent<Tutorial>()!;
        Assert.True(tut.Started);
        Assert.True(tut.ins.Count >= 5);
        // Every step but walking reveals a control of the HUD, hidden until its step.
        Assert.All(tut.ins.Skip(1), s => Assert.NotNull(s.Obj));
        // The second step is left out here: its control may already be showing on the first frame,
        // while those of later steps must still be hidden.
        Assert.All(tut.ins.Skip(2), s => Assert.False(s.Obj!.ActiveSelf));
        Assert.True(tut.ins[0].animatedHand!.ActiveSelf);

        // FindIndex gives -1 when no step asks for a jump; the loop then does nothing and the
        // indexing below throws, so a missing step still fails the test.
        int jump = tut.ins.FindIndex(s => s.action == PlayerControls.Jump);
        while (tut.x < jump) tut.Next();
        Assert.Contains("Space", tut.ins[jump].infoText!.Text, StringComparison.Ordinal);
        Assert.True(tut.ins[jump].Obj!.ActiveSelf);
    }

    [Fact]
    public void ARebindKey_ShowsInTheTutorialsText()
    {
        using TestWorld t = FirstPlay();
        // The key is bound after the scene has loaded but before the jump step is reached, so the
        // step's text has to come from the bindings in force at that time.
        t.World.Input.Bindings.BindKey(PlayerControls.Jump, 0, Platform.Input.KeyCode.J);
        Tutorial tut = QuestManager.ins!.TutorialPnl!.GetComponent<Tutorial>()!;
        int jump = tut.ins.FindIndex(s => s.action == PlayerControls.Jump);
        while (tut.x < jump) tut.Next();
        string text = tut.ins[jump].infoText!.Text;
        Assert.Contains("J", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Space", text, StringComparison.Ordinal);
    }

    [Fact]
    public void TheHints_CoverAtLeastFourQuests_EachWithAHand_AndTheirPanelHasAClose()
    {
        using TestWorld t = FirstPlay(s => s.SetInt(SettingsKeys.Tutorial, 1));
        World w = t.World;
        extraInfoInsideGame hints = w.FindObjectOfType<extraInfoInsideGame>(includeInactive: true)!;
        // Distinct makes several hints for one quest count once.
        Assert.True(hints.Info.Select(i => i.levelNo).Distinct().Count() >= 4);
        Assert.All(hints.Info, i => Assert.NotNull(i.Hand));
        Assert.All(hints.Info, i => Assert.True(w.Localization.TryGet(i.instruction, out _), i.instruction));
        Assert.NotNull(hints.infoPnl!.Transform.Find("Close"));
        Assert.Equal(0, hints.Level);
    }
}
