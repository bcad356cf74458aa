using System.Globalization;
using Croc.Platform;
using Croc.Platform.Services;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>
/// The main menu screen: mode and world choice, the character choice, the player's name (the first-run gate:
/// until a name was saved once the name panel comes back over the menu), the exit confirmation, rating,
/// "more games", the bonus offer, the demo, the sound toggle and the coin balance. Every completed rewarded
/// video received while the menu is enabled pays 1000 coins, whichever component asked for it.
/// <para>
/// Panels that are screens of <see cref="Stack"/> are pushed and popped (Escape and the pad's B go back one
/// panel); on the main panel itself Escape opens the exit confirmation.
/// </para>
/// </summary>
public class MainMenu : Component, IUpdate
{
    /// <summary>Coins a watched video pays.</summary>
    public const int VideoReward = 1000;

    public static MainMenu? instance;

    public GameObject? MainPanel;
    public GameObject? Rate;
    public GameObject? chooseGame;
    public GameObject? MsgPnl;
    public GameObject? Exit;
    public GameObject? ChoosePlayerPnl;
    public GameObject? getBonusPnl;
    public GameObject? NamePnl;

    /// <summary>The name entry field.</summary>
    public TextField? PlayerName;

    /// <summary>The name label of the customisation screen (and of the main panel).</summary>
    public Label? PlayerNameInApp;

    public Label? PlayerNameLabel;
    public Button? volumeBtn;

    /// <summary>[0] shown while muted, [1] while the sound is on.</summary>
    public List<Sprite?> volImg = new() { null, null };

    /// <summary>Caption of the sound toggle: its term follows the state ("ui.sound.off" / "ui.sound.on").</summary>
    public Label? volumeCaption;

    public Label? ScoreText;
    public gameStartPoint? start;

    /// <summary>The panels' screen stack (optional: without it panels are switched on and off).</summary>
    public ScreenStack? Stack;

    /// <summary>The button that asks for the bonus video; its message slot says when no video can play.</summary>
    public Button? videoBtn;

    /// <summary>The settings screen (it closes itself on Escape): while it shows, Escape is its own.</summary>
    public GameObject? settingsScreen;

    /// <summary>The city choice's padlock: shown while the city is closed (checked each time the choice opens).</summary>
    public GameObject? cityLock;

    /// <summary>Settings addresses: the rating page and the publisher's page (only http and https are opened).</summary>
    public string rateAddress = "";
    public string moreGamesAddress = "";

    private Action? _reward;
    private Action<GameObject?>? _stackChanged;
    private long _stackChangedFrame = -1;
    private bool _first;

    protected override void OnCreate()
    {
        // Back in the menus, no stunt is chosen any more: whatever is played next starts from its own button.
        StuntProgress.Clear(World.Settings);
        if (instance.LiveIn(World) != null) return;
        instance = this;
        _first = true;
        World.Settings.SetInt(SettingsKeys.demo, 0);
        World.App.Orientation = ScreenOrientation.LandscapeLeft;
        World.Clock.TimeScale = 1f;
        start = World.FindObjectOfType<gameStartPoint>(includeInactive: true);
    }

    protected override void OnStart()
    {
        ShowCoins();
        ShowName();
        ShowVolume();
        if (_first && World.Settings.GetInt(SettingsKeys.Started, 0) == 0) ChangeName();
    }

    protected override void OnEnable()
    {
        _reward ??= getReward;
        AdsSequence.onRewardedVideoAdCompletedEvent += _reward;
        if (Stack != null)
        {
            _stackChanged ??= StackChanged;
            Stack.Changed += _stackChanged;
        }
    }

    protected override void OnDisable()
    {
        if (_reward != null) AdsSequence.onRewardedVideoAdCompletedEvent -= _reward;
        if (Stack != null && _stackChanged != null) Stack.Changed -= _stackChanged;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Update()
    {
        // Escape on the main panel (a step back that happened this frame does not count twice).
        if (!Panels.BackPressed(World) || _stackChangedFrame == World.Clock.FrameCount || Panels.Shown(settingsScreen)) return;
        if (Stack != null && Stack.Count > 1) return;
        ExitWindow();
    }

    private void StackChanged(GameObject? top)
    {
        _stackChangedFrame = World.Clock.FrameCount;
        // The first-run gate: back on the main panel without a saved name, the name entry returns.
        if (top == MainPanel && MainPanel != null && World.Settings.GetInt(SettingsKeys.Started, 0) == 0 && IsActiveAndEnabled)
            ChangeName();
    }

    // ------------------------------------------------------------ actions

    public void play()
    {
        Hide(Rate);
        Hide(Exit);
        Hide(MainPanel);
        Show(ChoosePlayerPnl);
    }

    /// <summary>The main panel's play button: the mode and world choice.</summary>
    public void ChooseMode()
    {
        cityLock?.SetActive(World.Settings.GetInt(SettingsKeys.Unlock, 0) != 1);
        Show(chooseGame);
        Hide(MainPanel);
    }

    public void ChoosePlayerAndPlay(int x)
    {
        World.Settings.SetInt(SettingsKeys.Player, x);
        if (x != 0) World.LoadScene(SceneNames.Loading);
        else GotoInApp();
    }

    public void PlayGame()
    {
        Hide(chooseGame);
        World.Settings.SetInt(SettingsKeys.FreeMode, 0);
        World.Settings.SetInt(SettingsKeys.Player, 0);
        GotoInApp();
    }

    public void PlayFreeMode()
    {
        World.Settings.SetInt(SettingsKeys.FreeMode, 1);
        Hide(chooseGame);
        Show(ChoosePlayerPnl);
    }

    /// <summary>
    /// The jungle and city choices lead to campaign levels, which the crocodile plays: the character choice of an
    /// earlier quick hunt ("Player") goes back to 0 with them.
    /// </summary>
    public void PlayInCity(bool city)
    {
        if (city)
        {
            if (World.Settings.GetInt(SettingsKeys.Unlock, 0) != 1)
            {
                Show(MsgPnl, modal: true);
                return;
            }
            World.Settings.SetInt(SettingsKeys.Player, 0);
            World.Settings.SetInt(SettingsKeys.Scene, 1);
            World.LoadScene(SceneNames.CityLevelSelection);
            return;
        }
        World.Settings.SetInt(SettingsKeys.Player, 0);
        World.Settings.SetInt(SettingsKeys.Scene, 0);
        if (Panels.Shown(MsgPnl)) Hide(MsgPnl);
        World.LoadScene(SceneNames.JungleLevelSelection);
    }

    public void playDemo()
    {
        World.Settings.SetInt(SettingsKeys.demo, 1);
        World.Settings.SetInt(SettingsKeys.Player, 0);
        World.Settings.SetInt(SettingsKeys.setTexture, 0);
        World.LoadScene(SceneNames.Loading);
    }

    public void ChangeName()
    {
        Show(NamePnl, modal: true);
        if (PlayerName == null) return;
        PlayerName.Text = World.Settings.GetString(SettingsKeys.PlayerName, "");
        World.Ui.Focus(PlayerName);
    }

    public void SaveName()
    {
        string name = PlayerName?.Text ?? "";
        World.Settings.SetString(SettingsKeys.PlayerName, name);
        ShowName();
        if (World.Settings.GetInt(SettingsKeys.Started, 0) != 0)
        {
            Hide(NamePnl);
            return;
        }
        World.Settings.SetInt(SettingsKeys.Started, 1);
        Hide(NamePnl);
        GotoInApp();
    }

    /// <summary>Asks the live ad sequencer for a rewarded video of row 3; says so when there is none.</summary>
    public void WatchVideo()
    {
        AdsSequence? ads = AdsSequence.instance.LiveIn(World);
        if (ads == null)
        {
            ButtonMessage.Say(this, videoBtn, "ui.novideo");
            return;
        }
        ads.ShowRewardedAds(3);
    }

    /// <summary>A video was watched: 1000 coins, and the new balance shows.</summary>
    public void getReward()
    {
        new CoinWallet(World.Settings).add(VideoReward);
        ShowCoins();
    }

    public void triggerAudio()
    {
        AudioSwitch.Toggle(World, volumeBtn, volImg);
        ShowVolume();
    }

    public void ExitWindow()
    {
        Show(Exit);
        Hide(MainPanel);
    }

    public void Exityes() => World.App.Quit();

    public void ExitNo()
    {
        Show(MainPanel);
        Hide(Exit);
    }

    /// <summary>Opens the rating dialog.</summary>
    public void OpenRate() => Show(Rate, modal: true);

    public void RateNow()
    {
        Hide(Rate);
        Show(MainPanel);
    }

    public void Ratelater()
    {
        Hide(Rate);
        Show(MainPanel);
    }

    public void rateUrl() => World.App.OpenUrl(rateAddress);

    public void moregames() => World.App.OpenUrl(moreGamesAddress);

    /// <summary>Opens the bonus offer.</summary>
    public void OpenBonus() => Show(getBonusPnl, modal: true);

    public void YesToBonus()
    {
        GotoInApp();
        Hide(getBonusPnl);
    }

    public void NoToBonus()
    {
        GotoInApp();
        Hide(getBonusPnl);
    }

    public void ExitPnl()
    {
        Hide(getBonusPnl);
        Show(MainPanel);
    }

    /// <summary>Closes the city's message panel.</summary>
    public void CloseMessage() => Hide(MsgPnl);

    // ------------------------------------------------------------ helpers

    private void GotoInApp()
    {
        if (start.LiveIn(World) is { } s) s.gotoInApp();
    }

    private void Show(GameObject? panel, bool modal = false) => Panels.Show(Stack, panel, modal);

    private void Hide(GameObject? panel) => Panels.Hide(Stack, panel, MainPanel);

    public void ShowCoins()
    {
        if (ScoreText != null) ScoreText.Text = new CoinWallet(World.Settings).get().ToString(CultureInfo.InvariantCulture);
    }

    private void ShowName()
    {
        string name = World.Settings.GetString(SettingsKeys.PlayerName, "");
        if (PlayerNameInApp != null) PlayerNameInApp.Text = name;
        if (PlayerNameLabel != null) PlayerNameLabel.Text = name;
    }

    private void ShowVolume()
    {
        AudioSwitch.Show(World, volumeBtn, volImg);
        if (volumeCaption != null) World.Localization.SetTerm(volumeCaption, World.Audio.GlobalVolume > 0f ? "ui.sound.on" : "ui.sound.off");
    }

    /// <summary>The field names of the panels that show, for the state report.</summary>
    internal void ShownPanels(List<string> into)
    {
        if (!IsActiveAndEnabled) return;
        Add(into, nameof(MainPanel), MainPanel);
        Add(into, nameof(Rate), Rate);
        Add(into, nameof(chooseGame), chooseGame);
        Add(into, nameof(MsgPnl), MsgPnl);
        Add(into, nameof(Exit), Exit);
        Add(into, nameof(ChoosePlayerPnl), ChoosePlayerPnl);
        Add(into, nameof(getBonusPnl), getBonusPnl);
        Add(into, nameof(NamePnl), NamePnl);
    }

    internal static void Add(List<string> into, string name, GameObject? panel)
    {
        if (Panels.Shown(panel)) into.Add(name);
    }
}

/// <summary>The sound toggle shared by the main menu and the customisation screen (the volume is not stored).</summary>
internal static class AudioSwitch
{
    public static void Toggle(World w, Button? button, List<Sprite?> images)
    {
        w.Audio.GlobalVolume = w.Audio.GlobalVolume > 0f ? 0f : 1f;
        Show(w, button, images);
    }

    /// <summary>Puts the picture of the current state on the button: [0] while muted, [1] while the sound is on.</summary>
    public static void Show(World w, Button? button, List<Sprite?> images)
    {
        int i = w.Audio.GlobalVolume > 0f ? 1 : 0;
        if (button == null || i >= images.Count || images[i] is not { } sprite) return;
        // The picture goes on the button's icon (a child named "Icon") when it has one, else on the button.
        Image? img = button.Transform.Find("Icon")?.GameObject.GetComponent<Image>() ?? button.GetComponent<Image>();
        if (img != null) img.Sprite = sprite;
    }
}
