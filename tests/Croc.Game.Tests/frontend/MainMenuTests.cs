/*
 * Checks the main menu: the name entry, the mode and player choices, the city lock, sound, the way
 * back and out, web addresses and the bonus video. Each test builds a MenuScene, mostly with the
 * start flag set so that it opens on the main panel, and calls the menu's handlers as its buttons
 * would. Panels are followed through MenuStack, whose Top is the one showing, and choices through
 * the settings the next scene reads. Scene changes and key presses need a frame before their
 * result can be checked.
 */
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.TestKit;

namespace Croc.Game.Tests;

[Collection(GameStaticsProbe.Collection)]
public sealed class MainMenuTests
{
    /// <summary>
    /// Without this flag the menu opens on the name entry, which would cover the main panel the
    /// other tests start from.
    /// </summary>
    private static void Started(Platform.Storage.SettingsStore s) => s.SetInt(SettingsKeys.Started, 1);

    [Fact]
    public void NameGate_FirstSaveGoesToTheCustomisationScreen_LaterSavesOnlyClose()
    {
        // No settings are prepared, so this is the fresh install that has to ask for a name.
        using var m = new MenuScene();
        Assert.True(m.Menu.NamePnl!.ActiveInHierarchy);   // a fresh install opens on the name entry
        Assert.Same(m.Menu.PlayerName, m.World.Ui.FocusedField);

        // Stepping back from the gate brings it back: no way round it until a name is saved.
        Assert.True(m.MenuStack.Back());
        Assert.True(m.Menu.NamePnl.ActiveInHierarchy);

        m.Menu.PlayerName!.Text = "Rex";
        m.Menu.SaveName();
        Assert.Equal("Rex", m.World.Settings.GetString(SettingsKeys.PlayerName, ""));
        Assert.Equal(1, m.World.Settings.GetInt(SettingsKeys.Started, 0));
        Assert.Equal("Rex", m.Menu.PlayerNameInApp!.Text);
        Assert.True(m.InApp);
        // The first save leaves the main menu for the customisation screen; the start flag it
        // stored is what makes later saves only close the panel.
        Assert.False(m.Start.MainMenu!.ActiveSelf);

        m.Start.gotoMainMenu();
        m.Menu.ChangeName();
        // Changing the name fills the field with the stored one, so the player edits it and does
        // not begin from nothing.
        Assert.Equal("Rex", m.Menu.PlayerName.Text);
        m.Menu.PlayerName.Text = "";
        m.Menu.SaveName();                                 // an empty name is stored as it is
        Assert.Equal("", m.World.Settings.GetString(SettingsKeys.PlayerName, "x"));
        Assert.False(m.Menu.NamePnl.ActiveInHierarchy);
        Assert.False(m.InApp);
    }

    [Fact]
    public void Restart_WithASavedName_OpensOnTheMainPanel()
    {
        using var m = new MenuScene(s =>
        {
            Started(s);
            s.SetString(SettingsKeys.PlayerName, "Rex");
        });
        Assert.False(m.Menu.NamePnl!.ActiveInHierarchy);
        Assert.Same(m.Menu.MainPanel, m.MenuStack.Top);
        Assert.Equal("200", m.Menu.ScoreText!.Text);
        // The default of -1 shows that the menu really wrote 0, so a demo played before does not
        // carry over.
        Assert.Equal(0, m.World.Settings.GetInt(SettingsKeys.demo, -1));
    }

    [Theory]
    [InlineData(0, null, false)]   // a fresh install: the message, nothing loads
    [InlineData(2, null, false)]
    [InlineData(1, SceneNames.CityLevelSelection, true)]
    public void CityButton_OpensOnlyWhenUnlocked(int unlock, string? loads, bool open)
    {
        using var m = new MenuScene(s =>
        {
            Started(s);
            // For 0 the key is left unset, as on a fresh install. The value 2 is there to show
            // that only exactly 1 opens the city.
            if (unlock != 0) s.SetInt(SettingsKeys.Unlock, unlock);
        });
        m.Menu.PlayInCity(true);
        Assert.Equal(!open, m.Menu.MsgPnl!.ActiveInHierarchy);
        Assert.Equal(loads ?? SceneNames.MainMenu, m.FrameScene());
        // The Scene key must not be written on a refused press, or a later load could take the
        // city as chosen.
        if (open) Assert.Equal(1, m.World.Settings.GetInt(SettingsKeys.Scene, -1));
        else Assert.False(m.World.Settings.HasKey(SettingsKeys.Scene));
    }

    [Fact]
    public void JungleButton_HidesALeftOpenMessageAndLoadsTheJungle_ForTheCrocodile()
    {
        using var m = new MenuScene(s =>
        {
            Started(s);
            s.SetInt(SettingsKeys.Player, 2);   // a quick hunt was played before
        });
        m.Menu.PlayInCity(true);
        Assert.True(m.Menu.MsgPnl!.ActiveInHierarchy);
        // The refused city press leaves the player choice at 2; only the jungle press, which does
        // load, sets it back to 0.
        Assert.Equal(2, m.World.Settings.GetInt(SettingsKeys.Player, -1));
        m.Menu.PlayInCity(false);
        Assert.False(m.Menu.MsgPnl.ActiveInHierarchy);
        Assert.Equal(0, m.World.Settings.GetInt(SettingsKeys.Scene, -1));
        Assert.Equal(0, m.World.Settings.GetInt(SettingsKeys.Player, -1));
        Assert.Equal(SceneNames.JungleLevelSelection, m.FrameScene());
    }

    [Fact]
    public void ChoosePlayerAndPlay_ZeroOpensTheCustomisationScreen_TwoGoesThroughLoadingToPlay()
    {
        using var m = new MenuScene(Started);
        m.Menu.ChoosePlayerAndPlay(0);
        Assert.Equal(0, m.World.Settings.GetInt(SettingsKeys.Player, -1));
        // Player 0 stays in the same scene and only changes the screen, while player 2 goes
        // straight to loading.
        Assert.True(m.InApp);
        Assert.Equal(SceneNames.MainMenu, m.FrameScene());

        m.Start.gotoMainMenu();
        m.Menu.ChoosePlayerAndPlay(2);
        Assert.Equal(2, m.World.Settings.GetInt(SettingsKeys.Player, -1));
        Assert.Equal(SceneNames.Loading, m.FrameScene());
        // Loading holds for one second: after 0.9 it is still showing, and at 1.1 the game scene
        // is active.
        m.T.Seconds(0.9f);
        Assert.Equal(SceneNames.Loading, m.Scene);
        m.T.Seconds(0.2f);
        Assert.Equal(SceneNames.GamePlay, m.Scene);
    }

    [Fact]
    public void ModeChoice_CampaignAndFreeMode()
    {
        using var m = new MenuScene(Started);
        m.Menu.ChooseMode();
        Assert.Same(m.Menu.chooseGame, m.MenuStack.Top);
        m.Menu.PlayFreeMode();
        Assert.Equal(1, m.World.Settings.GetInt(SettingsKeys.FreeMode, -1));
        Assert.Same(m.Menu.ChoosePlayerPnl, m.MenuStack.Top);
        // Only the top panel shows, so choosing free mode hides the mode panel underneath.
        Assert.False(m.Menu.chooseGame!.ActiveInHierarchy);

        // One step back and a new ChooseMode show that free mode is not sticky: PlayGame must
        // write 0 over the 1 stored before.
        Assert.True(m.MenuStack.Back());
        m.Menu.ChooseMode();
        m.Menu.PlayGame();
        Assert.Equal(0, m.World.Settings.GetInt(SettingsKeys.FreeMode, -1));
        Assert.Equal(0, m.World.Settings.GetInt(SettingsKeys.Player, -1));
        Assert.True(m.InApp);
    }

    [Fact]
    public void PlayDemo_ResetsTheSkinAndLoads()
    {
        using var m = new MenuScene(s =>
        {
            Started(s);
            s.SetInt(SettingsKeys.setTexture, 4);
        });
        m.Menu.playDemo();
        // The stored skin 4 has to go back to 0 before the demo loads, so the demo does not run
        // with the player's own choice.
        Assert.Equal(0, m.World.Settings.GetInt(SettingsKeys.setTexture, -1));
        Assert.Equal(1, m.World.Settings.GetInt(SettingsKeys.demo, -1));
        Assert.Equal(SceneNames.Loading, m.FrameScene());
    }

    [Fact]
    public void SecondMainMenu_LeavesTheFirstInChargeAndTouchesNothing()
    {
        using var m = new MenuScene(Started);
        // Values a menu's start would not leave alone: it writes demo to 0, so a 5 that survives
        // shows the second menu did no setup.
        m.World.Settings.SetInt(SettingsKeys.demo, 5);
        m.World.Clock.TimeScale = 0.5f;
        MainMenu second = m.World.Create("Another").AddComponent<MainMenu>();
        Assert.Same(m.Menu, MainMenu.instance);
        Assert.Equal(5, m.World.Settings.GetInt(SettingsKeys.demo, -1));
        Assert.Equal(0.5f, m.World.Clock.TimeScale);
        // Its start reference is still null, so the second menu stopped before finding the objects
        // it works with.
        Assert.Null(second.start);
    }

    [Fact]
    public void SoundToggle_TwiceReturnsToFullVolume()
    {
        using var m = new MenuScene(Started);
        m.World.Audio.GlobalVolume = 1f;
        m.Menu.triggerAudio();
        Assert.Equal(0f, m.World.Audio.GlobalVolume);
        m.Menu.triggerAudio();
        Assert.Equal(1f, m.World.Audio.GlobalVolume);
    }

    [Fact]
    public void Exit_EscapeOnTheMainPanelAsks_EscapeOnAPanelGoesBackOne()
    {
        using var m = new MenuScene(Started);
        m.Menu.ChooseMode();
        m.World.Input.SetKey(KeyCode.Escape, true);
        m.T.Frame();
        // The key is released for a frame so that the Escape below is a new press and not the same
        // one still held.
        m.World.Input.SetKey(KeyCode.Escape, false);
        m.T.Frame();
        Assert.Same(m.Menu.MainPanel, m.MenuStack.Top);   // back one panel, not the exit question
        Assert.False(m.Menu.Exit!.ActiveInHierarchy);

        m.World.Input.SetKey(KeyCode.Escape, true);
        m.T.Frame();
        m.World.Input.SetKey(KeyCode.Escape, false);
        m.T.Frame();
        // The same key gives a different result because the main panel is now on top: with nothing
        // to go back to, it opens the exit question.
        Assert.True(m.Menu.Exit.ActiveInHierarchy);
        Assert.False(m.Menu.MainPanel!.ActiveInHierarchy);
        m.Menu.ExitNo();
        Assert.Same(m.Menu.MainPanel, m.MenuStack.Top);
        // The question is opened again because ExitNo closed it; only the yes answer asks the
        // application to quit.
        m.Menu.ExitWindow();
        m.Menu.Exityes();
        Assert.True(m.World.App.QuitRequested);
    }

    [Theory]
    [InlineData(false, true)]   // the pad's B alone goes back: on the main panel it asks to leave
    [InlineData(true, false)]   // the right mouse button (the same "Fire2") turns the display model instead
    public void Fire2_IsBackOnlyWhenItIsNotTheRightMouseButton(bool rightMouse, bool asks)
    {
        using var m = new MenuScene(Started);
        // Both inputs are set before the frame, since the menu has to see the mouse button
        // together with Fire2 to tell the two sources apart.
        if (rightMouse) m.World.Input.SetMouseButton(1, true);
        m.World.Input.SetButton(TouchInput.Fire2, true);
        m.T.Frame();
        Assert.Equal(asks, m.Menu.Exit!.ActiveInHierarchy);
    }

    [Fact]
    public void Addresses_OnlyWebAddressesAreOpened()
    {
        using var m = new MenuScene(Started);
        var opener = new Platform.Services.RecordingUrlOpener();
        m.World.App.UrlOpener = opener;
        // A file address must be dropped without reaching the opener; the recorder then holds only
        // the https one, so nothing leaves the test either.
        m.Menu.moreGamesAddress = "file:///etc/passwd";
        m.Menu.moregames();
        m.Menu.rateAddress = "https://example.org/rate";
        m.Menu.rateUrl();
        Assert.Equal(new[] { "https://example.org/rate" }, opener.Opened.Select(u => u.AbsoluteUri));
    }

    [Fact]
    public void BonusVideo_EveryCompletionWhileEnabledPays1000()
    {
        // Built without the collections panel, so a completion is not also counted for a pack and
        // only the coins change.
        using var m = new MenuScene(Started, collections: false);
        AdsSequence.onRewardedVideoAdCompleted();
        Assert.Equal(1200, m.Coins);
        Assert.Equal("1200", m.Menu.ScoreText!.Text);
        m.Menu.YesToBonus();                                // the menu root hides: its handler goes
        // The customisation screen also pays for a completed video, so it is switched off too.
        // With both handlers gone the second completion must leave the coins at 1200.
        m.Custom.Enabled = false;
        AdsSequence.onRewardedVideoAdCompleted();
        Assert.Equal(1200, m.Coins);
    }
}
