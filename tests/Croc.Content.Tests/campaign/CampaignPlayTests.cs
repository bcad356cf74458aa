using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Content.Tests;

/// <summary>
/// One quest of each objective kind played to its success by the <see cref="Pilot"/>, headless at a fixed step
/// and seed: the crocodile walks, turns and bites through the input layer; the counts come from play.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class CampaignPlayTests
{
    /// <summary>Loads the gameplay scene for campaign level <paramref name="level"/> (1-based) or a mission record, past the cut scene and the briefing.</summary>
    internal static TestWorld Start(int level, int mission = -1)
    {
        var t = new TestWorld();
        World w = t.World;
        w.Settings.SetInt(SettingsKeys.Tutorial, 1);
        if (mission >= 0)
        {
            w.Settings.SetInt(SettingsKeys.DM_Progress, 1);
            w.Settings.SetInt(SettingsKeys.Current_DM, mission);
        }
        else
        {
            w.Settings.SetInt(SettingsKeys.CurrentLevel, level);
            w.Settings.SetInt(SettingsKeys.Complete, level);
        }
        GameContent.Register(w);
        w.LoadScene(GamePlayScene.Name);
        t.Frame();
        if (QuestManager.ins!.dialogPnl!.ActiveSelf) Click(w, "PopUpCanvas/Dialogue/Skip");
        Click(w, "PopUpCanvas/Briefing/Ok");
        t.Frame();
        return t;
    }

    internal static void Click(World w, string path)
    {
        GameObject? g = w.Find(path);
        Assert.True(g != null, $"no shown object '{path}'");
        Button b = g!.GetComponent<Button>()!;
        Assert.True(b.Interactable, $"'{path}' is not interactable");
        b.Click();
    }

    private static bool Won(QuestManager qm) => qm.SuccessPanel!.ActiveSelf || qm.QuestEndPanel!.ActiveSelf;

    private static Vector3? At(GameObject? g) => g?.Transform.Position;

    [Fact]
    public void Kills_TheHyenasOfTheFirstQuestFallToBites()
    {
        using TestWorld t = Start(1);
        var pilot = new Pilot(t);
        QuestManager qm = QuestManager.ins!;
        Assert.True(pilot.Play(() => At(pilot.Nearest(Tags.Enemy, "Hyena")), () => Won(qm), 6000, bite: true), $"kills {qm.enemyDead}, health {pilot.Croc.GetComponent<StatusC>()!.health}");
        Assert.Equal(2, qm.enemyDead);
    }

    [Fact]
    public void CheckPoints_TheTrailsStonesAreTouched()
    {
        using TestWorld t = Start(2);
        var pilot = new Pilot(t);
        QuestManager qm = QuestManager.ins!;
        Assert.True(pilot.Play(() => At(pilot.Nearest(Tags.CheckPoint, "Stone")), () => Won(qm), 2000));
        Assert.Equal(3, qm.checkPoints);
    }

    [Fact]
    public void Meals_TwoDeerCarcassesAreEatenThroughTheEatButton()
    {
        using TestWorld t = Start(3);
        World w = t.World;
        var pilot = new Pilot(t);
        QuestManager qm = QuestManager.ins!;
        GamePlay feeding = pilot.Croc.GetComponent<GamePlay>()!;
        GameObject? meal = null;
        Assert.True(pilot.Play(() =>
        {
            if (w.Find("MainCanvas/GameButtons/EatBtn") != null && !feeding.inAction)
            {
                Click(w, "MainCanvas/GameButtons/EatBtn");
                if (meal != null) pilot.Done(meal);
            }
            if (feeding.inAction) return null;
            meal = pilot.Nearest(Tags.DeathBody, "Deer");
            return At(meal);
        }, () => Won(qm), 3000));
        Assert.Equal(2, qm.EatCount);
    }
}
