/*
 * Clicks through the menu, dressing room and level selection screens without a display, then
 * checks the stored settings, the active scene and the state gameplay starts with. Menu fills in
 * the settings and opens the main menu, and Click presses a button found by its path. Choices pass
 * from scene to scene through World.Settings, and QuestManager.ins shows what the gameplay scene
 * made of them. Where a scene is not reached at once, RunUntil runs frames up to a limit.
 */
using Croc.Content;
using Croc.Content.FrontEnd;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Content.Tests;

/// <summary>The front end's scenes built from the shipped data and played headless through their buttons.</summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class FrontEndFlowTests
{
    /// <summary>
    /// Asserts that the button is there and usable before pressing it, so a failure names the path
    /// instead of showing up later as a missing effect.
    /// </summary>
    private static void Click(World w, string path)
    {
        GameObject? g = w.Find(path);
        Assert.True(g != null, $"no shown object '{path}'");
        Button? b = g!.GetComponent<Button>();
        Assert.NotNull(b);
        Assert.True(b!.Interactable, $"'{path}' is not interactable");
        b.Click();
    }

    /// <summary>
    /// The optional prepare step can set or override any setting, the tutorial flag included,
    /// because it runs after that flag and before the scene loads.
    /// </summary>
    private static TestWorld Menu(Action<Platform.Storage.SettingsStore>? prepare = null)
    {
        var t = new TestWorld();
        t.World.Settings.SetInt(SettingsKeys.Tutorial, 1);
        prepare?.Invoke(t.World.Settings);
        GameContent.Register(t.World);
        t.World.LoadScene(SceneNames.MainMenu);
        t.Frame();
        return t;
    }

    [Fact]
    public void FirstRun_NameCustomisationSkinAndHat_ThenTheCampaignWearsThem()
    {
        using TestWorld t = Menu();
        World w = t.World;
        const string Main = "MainMenu/Screens/";
        // Started is not set here, so the menu opens on the name screen. The tests that set it to
        // 1 go straight to the main panel.
        Assert.NotNull(w.Find(Main + "Name"));
        w.Find(Main + "Name/Box/Field")!.GetComponent<TextField>()!.Text = "Rex";
        Click(w, Main + "Name/Box/Save");
        t.Frame();
        Click(w, "InApp/Screens/Language/Box/English");
        const string Room = "InApp/Screens/Dressing/";
        Click(w, Room + "Wardrobe/Skins/Skin3");
        Click(w, Room + "Wardrobe/Hats/Hat2");
        t.Seconds(0.5f);
        // The number in the button's name is the stored index: Skin3 stores 3 and Hat2 stores 2,
        // and the same numbers index P_Tex and Hats below. The fallback of -1 tells a missing
        // value from index 0.
        Assert.Equal(3, w.Settings.GetInt(SettingsKeys.setTexture, -1));
        Assert.Equal(2, w.Settings.GetInt(SettingsKeys.setHat, -1));
        Assert.Equal("Rex", w.Find(Room + "NameTag/Name")!.GetComponent<Label>()!.Text);
        Click(w, Room + "Bar/PlaySlot/Play");
        t.Frame();
        Assert.Equal(SceneNames.LevelSelection, w.ActiveSceneName);
        Click(w, "LevelSelection/Levels/Content/Pictures/1");
        // The scene must become active within the limit; otherwise RunUntil gives false and the
        // assertion fails instead of waiting forever.
        Assert.True(t.Host.RunUntil(() => w.ActiveSceneName == SceneNames.GamePlay, 200));
        QuestManager qm = QuestManager.ins!;
        Assert.Equal(3, qm.textureValue);
        Assert.Equal(2, qm.hatNo);
        Assert.True(qm.Hats[2]!.ActiveInHierarchy);
        // Compares references, so the material must use the very texture object held in the list.
        Assert.Same(qm.P_Tex[3], qm.PlayerSkin[0]!.Material.Texture);
    }

    [Fact]
    public void CampaignLevel_ChosenAfterAnUnfinishedDailyMission_PlaysAsTheCampaign()
    {
        // The daily mission was chosen and left from the pause menu: "DM_Progress" is still 1.
        using TestWorld t = Menu(s =>
        {
            s.SetInt(SettingsKeys.Started, 1);
            s.SetInt(SettingsKeys.DM_Progress, 1);
        });
        World w = t.World;
        Click(w, "MainMenu/Screens/MainPanel/Buttons/Play");
        Click(w, "MainMenu/Screens/ChooseGame/Choices/Jungle");
        t.Frame();
        Assert.Equal(SceneNames.JungleLevelSelection, w.ActiveSceneName);
        Click(w, "JungleLevelSelection/Levels/Top/1");
        // With -1 as the fallback, this passes only if the level choice stored a 0, not if it
        // merely removed the key.
        Assert.Equal(0, w.Settings.GetInt(SettingsKeys.DM_Progress, -1));
        Assert.True(t.Host.RunUntil(() => w.ActiveSceneName == SceneNames.GamePlay, 200));
        Assert.False(QuestManager.ins!.isInDailyMission);
        // Buttons count from 1 and quests from 0, so button 1 starts quest 0.
        Assert.Equal(0, QuestManager.ins.currentQuest);
    }

    [Fact]
    public void QuickHunt_PlaysTheOtherCharacter_UntilAWorldChoicePlaysTheCrocodileAgain()
    {
        using TestWorld t = Menu(s =>
        {
            s.SetInt(SettingsKeys.Started, 1);
            // A skin is stored on purpose, to show that Quick Hunt leaves it off and that it comes
            // back with the crocodile.
            s.SetInt(SettingsKeys.setTexture, 3);
        });
        World w = t.World;
        Click(w, "MainMenu/Screens/MainPanel/Buttons/Play");
        Click(w, "MainMenu/Screens/ChooseGame/Choices/FreeMode");
        Click(w, "MainMenu/Screens/ChoosePlayer/Players/QuickHunt");
        Assert.True(t.Host.RunUntil(() => w.ActiveSceneName == SceneNames.GamePlay, 200));
        QuestManager qm = QuestManager.ins!;
        Assert.Equal(2, qm.C_Player);
        Assert.Same(qm.Player[0], qm.CurrentPlayer);   // one body plays both characters
        Assert.NotSame(qm.P_Tex[3], qm.PlayerSkin[0]!.Material.Texture);   // and only the crocodile is dressed
        qm.StartGame();
        t.Frame();

        // Each button says in words why this character cannot use it, and no magic is cast; the bar shows one
        // message at a time, so the newest never lies over an earlier one.
        string fireLeft = qm.AttacksLeft[0]!.Text;
        Button? before = null;
        // Pairs a button with the term of its refusal. Both magic buttons share the same term, so
        // only the slot name tells their failures apart.
        foreach ((string slot, string term) in new[]
        {
            ("ClanBtn", QuestManager.ClanLockedTerm), ("PetBtn", QuestManager.PetLockedTerm), ("FireBall", QuestManager.NoPowerTerm), ("EnergyBall", QuestManager.NoPowerTerm),
        })
        {
            Button b = w.Find("MainCanvas/GameButtons/" + slot)!.GetComponent<Button>()!;
            b.Click();
            t.Frame();
            Assert.True(b.MessageSlot!.ActiveSelf, slot);
            Assert.Equal(w.Localization.Get(term), b.MessageSlotLabel!.Text);
            // Skipped on the first pass, when there is no earlier button. From PetBtn on, the
            // message of the button before must have closed.
            if (before != null) Assert.False(before.MessageSlot!.ActiveSelf, slot);
            before = b;
        }
        Assert.Equal(fireLeft, qm.AttacksLeft[0]!.Text);

        // The stored choice lasts until a world is chosen for the campaign, which the crocodile plays.
        qm.GotoHome();
        Assert.True(t.Host.RunUntil(() => w.ActiveSceneName == SceneNames.MainMenu, 50));
        t.Frame();
        Click(w, "MainMenu/Screens/MainPanel/Buttons/Play");
        Click(w, "MainMenu/Screens/ChooseGame/Choices/Jungle");
        t.Frame();
        Click(w, "JungleLevelSelection/Levels/Top/1");
        Assert.True(t.Host.RunUntil(() => w.ActiveSceneName == SceneNames.GamePlay, 200));
        // The manager is read again from ins, because qm belongs to the gameplay scene that was
        // left.
        Assert.Equal(0, QuestManager.ins!.C_Player);
        Assert.Same(QuestManager.ins.P_Tex[3], QuestManager.ins.PlayerSkin[0]!.Material.Texture);
    }

    [Fact]
    public void LevelSelections_ListTheirWorldsLevels_LockedOnesCannotBePressed()
    {
        QuestData data = QuestData.Load(QuestData.DefaultPath);
        List<int> all = LevelSelectionScenes.LevelsOf(data, LevelSelectionScenes.Kind.All);
        List<int> jungle = LevelSelectionScenes.LevelsOf(data, LevelSelectionScenes.Kind.Jungle);
        List<int> city = LevelSelectionScenes.LevelsOf(data, LevelSelectionScenes.Kind.City);
        Assert.Equal(data.Quests.Count, all.Count);
        // A level that belongs to neither world, or to both, would upset this sum.
        Assert.Equal(all.Count, jungle.Count + city.Count);

        using TestWorld t = Menu();
        t.World.Settings.SetInt(SettingsKeys.GameEnd, 1); // keeps the catalogue's start from opening every level
        t.World.LoadScene(SceneNames.LevelSelection);
        t.Frame();
        const string Icons = "LevelSelection/Levels/Content/Pictures/";
        Button first = t.World.Find(Icons + "1")!.GetComponent<Button>()!;
        Button second = t.World.Find(Icons + "2")!.GetComponent<Button>()!;
        Assert.True(first.Interactable);
        Assert.False(second.Interactable);   // the catalogue opens level 1 on a fresh start (and, with "GameEnd" 0, every level at its start)
        // The markers are looked up through the icon's Transform, because a hidden one must still
        // be found for its ActiveSelf to be read as false.
        Assert.True(t.World.Find(Icons + "1")!.Transform.Find("CurrentLevel")!.GameObject.ActiveSelf);
        Assert.False(t.World.Find(Icons + "1")!.Transform.Find("Lock")!.GameObject.ActiveSelf);
        Assert.True(t.World.Find(Icons + "2")!.Transform.Find("Lock")!.GameObject.ActiveSelf);
        Assert.False(t.World.Find(Icons + "2")!.Transform.Find("CurrentLevel")!.GameObject.ActiveSelf);
        // The picture layout puts each level's own picture on its icon.
        Assert.NotSame(first.GetComponent<Image>()!.Sprite, second.GetComponent<Image>()!.Sprite);

        // The jungle's levels follow the zigzag: odd places in the top row, even ones in the bottom row.
        t.World.LoadScene(SceneNames.JungleLevelSelection);
        t.Frame();
        // The list holds indexes from 0 while the icons are named from 1, hence the added 1: index
        // 1 becomes "2". The invariant culture keeps the name independent of the machine's
        // settings.
        string secondJungle = (jungle[1] + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.NotNull(t.World.Find("JungleLevelSelection/Levels/Top/1"));
        Assert.NotNull(t.World.Find("JungleLevelSelection/Levels/Bottom/" + secondJungle));
    }

    /// <summary>
    /// Covers an empty address, one with a scheme that is not for the web, and a proper web
    /// address. Only the last may reach the opener.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/rate", true)]
    public void RateNow_OpensOnlyAWebAddress_OtherwiseTheButtonSaysWhy(string address, bool opens)
    {
        using TestWorld t = Menu(s =>
        {
            s.SetInt(SettingsKeys.Started, 1);
            s.SetString(MainMenuScene.RateAddressKey, address);
        });
        World w = t.World;
        var opener = new Platform.Services.RecordingUrlOpener();
        // The recorder goes in before the click, so the address is noted in a list and no browser
        // opens during the test.
        w.App.UrlOpener = opener;
        Click(w, "MainMenu/Screens/MainPanel/Buttons/Rate");
        Click(w, "MainMenu/Screens/Rate/Box/RateNow");
        Assert.Equal(opens ? 1 : 0, opener.Opened.Count);
        // The panel closes only when the address was opened. A refusal keeps it on screen, since
        // the message explaining it sits on its button.
        Assert.Equal(!opens, w.Find("MainMenu/Screens/Rate") != null);
        if (!opens) Assert.NotNull(w.Find("MainMenu/Screens/Rate/Box/RateNow/Msg"));
    }
}
