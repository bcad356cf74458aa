using System.Globalization;
using System.Numerics;
using Croc.Content;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Content.Tests;

/// <summary>
/// The stunt levels from the shipped data, played through the real scenes: their own locks, stars and best
/// times, and the daily mission's state left exactly as it was by a stunt finished or quit.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class StuntFlowTests
{
    private const string Icons = "StuntsSelection/Levels/";
    private const string DailyButton = "MainMenu/Screens/MainPanel/Buttons/DailyMission";

    private static void Click(World w, string path)
    {
        GameObject? g = w.Find(path);
        Assert.True(g != null, $"no object '{path}'");
        Button? b = g!.GetComponent<Button>();
        Assert.NotNull(b);
        Assert.True(b!.Interactable, $"'{path}' is not interactable");
        b.Click();
    }

    private static GameObject Part(World w, int stunt, string child) => w.Find(Icon(stunt))!.Transform.Find(child)!.GameObject;

    private static string Icon(int stunt) => Icons + (stunt % 2 == 1 ? "Top/" : "Bottom/") + stunt.ToString(CultureInfo.InvariantCulture);

    private static TestWorld Menu(int progress, int current)
    {
        var t = new TestWorld();
        var s = t.World.Settings;
        s.SetInt(SettingsKeys.Tutorial, 1);
        s.SetInt(SettingsKeys.Started, 1);
        s.SetInt(SettingsKeys.DM_Progress, progress);
        s.SetInt(SettingsKeys.Current_DM, current);
        GameContent.Register(t.World);
        t.World.LoadScene(SceneNames.MainMenu);
        t.Frame();
        return t;
    }

    private static (int Progress, int Current, bool Button) DailyState(TestWorld t)
    {
        World w = t.World;
        if (w.ActiveSceneName != SceneNames.MainMenu)
        {
            w.LoadScene(SceneNames.MainMenu);
            t.Frame();
        }
        return (w.Settings.GetInt(SettingsKeys.DM_Progress, -1), w.Settings.GetInt(SettingsKeys.Current_DM, -1), w.Find(DailyButton)!.GetComponent<Button>()!.Interactable);
    }

    private static QuestManager PlayStunt(TestWorld t, int stunt)
    {
        World w = t.World;
        w.LoadScene(SceneNames.StuntsSelection);
        t.Frame();
        Click(w, Icon(stunt));
        Assert.True(t.Host.RunUntil(() => w.ActiveSceneName == SceneNames.GamePlay, 200));
        QuestManager qm = QuestManager.ins!;
        Assert.True(qm.isInStunt);
        Assert.Equal(StuntProgress.Record(stunt), qm.currentQuest);
        Click(w, "PopUpCanvas/Briefing/Ok");
        t.Frame();
        return qm;
    }

    /// <summary>
    /// Today's mission not played (rotation at 3): a finished stunt once marked it done (the button greyed until
    /// tomorrow) and turned the rotation round to 0.
    /// </summary>
    [Fact]
    public void AStuntFinished_LeavesTheDailyMissionAlone_RecordsItsStars_AndOpensTheNextStunt()
    {
        using TestWorld t = Menu(progress: 0, current: 3);
        World w = t.World;
        var before = DailyState(t);
        Assert.True(before.Button);

        QuestManager qm = PlayStunt(t, 1);
        var pilot = new Pilot(t);
        int hop = 0;
        Assert.True(pilot.Play(() =>
        {
            GameObject? stone = pilot.Nearest(Tags.CheckPoint, "Hop");
            if (stone == null) return null;
            Vector3 d = stone.Transform.Position - pilot.Croc.Transform.Position;
            d.Y = 0f;
            hop = d.Length() < 3.5f ? hop + 1 : 0;
            w.Input.SetButton(Croc.Platform.Input.TouchInput.Jump, hop is > 0 and < 4 or > 14 and < 18);
            return stone.Transform.Position;
        }, () => qm.SuccessPanel!.ActiveSelf, 3000), $"stones {qm.checkPoints}");
        pilot.Stop();
        Assert.Equal(before.Progress, w.Settings.GetInt(SettingsKeys.DM_Progress, -1));
        Assert.Equal(before.Current, w.Settings.GetInt(SettingsKeys.Current_DM, -1));
        int stars = StuntProgress.Stars(w.Settings, 1);
        Assert.InRange(stars, 1, 3);
        Assert.Equal(StuntProgress.StarsFor(qm.lastRunSeconds, qm.DailyMission[qm.currentQuest - 1].ParSeconds), stars);
        Assert.True(StuntProgress.BestTenths(w.Settings, 1) > 0);

        t.Seconds(0.6f);
        // Enter as a keyboard player presses it, inside a frame: the first highlights Next, the second presses it.
        for (int i = 0; i < 2; i++)
        {
            w.Input.SetKey(KeyCode.Return, true);
            t.Frame();
            w.Input.SetKey(KeyCode.Return, false);
            t.Frame();
        }
        Assert.Equal(SceneNames.StuntsSelection, w.ActiveSceneName);
        // The selection takes the mouse and the arrows: the cursor is not left captured by the last frame of play.
        Assert.False(w.Input.CursorLocked);
        Assert.Equal(0, StuntProgress.Chosen(w.Settings));
        // Stunt 1 shows its stars and time, stunt 2 is open and next up, stunt 3 still locked.
        for (int s = 1; s <= 3; s++)
            Assert.Equal(s <= stars, Part(w, 1, "Star" + s.ToString(CultureInfo.InvariantCulture)).ActiveSelf);
        Assert.Equal(StuntProgress.TimeText(StuntProgress.BestTenths(w.Settings, 1)), Part(w, 1, "Best").GetComponent<Label>()!.Text);
        Assert.True(w.Find(Icon(2))!.GetComponent<Button>()!.Interactable);
        Assert.True(Part(w, 2, "CurrentLevel").ActiveSelf);
        Assert.False(Part(w, 1, "CurrentLevel").ActiveSelf);
        Assert.False(w.Find(Icon(3))!.GetComponent<Button>()!.Interactable);
        Assert.True(Part(w, 3, "Lock").ActiveSelf);

        // The daily mission still plays the mission it was on.
        Assert.Equal(before, DailyState(t));
        Click(w, DailyButton);
        Assert.True(t.Host.RunUntil(() => w.ActiveSceneName == SceneNames.GamePlay, 200));
        Assert.True(QuestManager.ins!.isInDailyMission);
        Assert.False(QuestManager.ins.isInStunt);
        Assert.Equal(3, QuestManager.ins.currentQuest);
    }

    [Theory]
    [InlineData(0, 3)]   // today's mission not played yet
    [InlineData(2, 4)]   // today's mission done: the button stays greyed
    [InlineData(1, 5)]   // a daily mission chosen and left unfinished
    public void AStuntQuitHalfWay_LeavesTheDailyMissionAsItWas_AndIsNoLongerChosen(int progress, int current)
    {
        using TestWorld t = Menu(progress, current);
        World w = t.World;
        var before = DailyState(t);
        QuestManager qm = PlayStunt(t, 1);
        t.Seconds(1f);
        qm.Pause();
        t.Frame();
        Click(w, "PopUpCanvas/Pause/Home");
        t.Frame();
        Assert.Equal(SceneNames.MainMenu, w.ActiveSceneName);
        Assert.Equal(before, DailyState(t));
        Assert.Equal(0, StuntProgress.Chosen(w.Settings));
        Assert.Equal(0, StuntProgress.Stars(w.Settings, 1));

        // Whatever is played next is what its own button chose: a daily mission left unfinished plays again,
        // otherwise the campaign.
        w.LoadScene(SceneNames.Loading);
        Assert.True(t.Host.RunUntil(() => w.ActiveSceneName == SceneNames.GamePlay, 200));
        Assert.False(QuestManager.ins!.isInStunt);
        Assert.Equal(progress == 1, QuestManager.ins.isInDailyMission);
        Assert.Equal(progress == 1 ? current : 0, QuestManager.ins.currentQuest);
    }

    [Fact]
    public void StuntSelection_ShowsTheStoredStarsAndTimes_AndKeepsLockedStuntsShut()
    {
        using TestWorld t = Menu(0, 0);
        World w = t.World;
        w.Settings.SetInt(SettingsKeys.Numbered(SettingsKeys.StuntStarsPrefix, 1), 3);
        w.Settings.SetInt(SettingsKeys.Numbered(SettingsKeys.StuntBestPrefix, 1), 187);
        w.Settings.SetInt(SettingsKeys.Numbered(SettingsKeys.StuntStarsPrefix, 2), 2);
        w.Settings.SetInt(SettingsKeys.Numbered(SettingsKeys.StuntBestPrefix, 2), 425);
        w.LoadScene(SceneNames.StuntsSelection);
        t.Frame();
        Assert.Equal("18.7 s", Part(w, 1, "Best").GetComponent<Label>()!.Text);
        Assert.Equal("42.5 s", Part(w, 2, "Best").GetComponent<Label>()!.Text);
        Assert.True(Part(w, 2, "Star2").ActiveSelf);
        Assert.False(Part(w, 2, "Star3").ActiveSelf);
        Assert.True(Part(w, 3, "CurrentLevel").ActiveSelf);
        Assert.False(Part(w, 3, "Best").ActiveSelf);
        Button fourth = w.Find(Icon(4))!.GetComponent<Button>()!;
        Assert.False(fourth.Interactable);
        // Even pressed by hand, a locked stunt is not chosen.
        w.Find(Icon(4))!.GetComponent<Levels>()!.Play();
        Assert.Equal(0, StuntProgress.Chosen(w.Settings));
        Assert.Equal(SceneNames.StuntsSelection, w.ActiveSceneName);
    }
}
