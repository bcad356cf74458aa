using System.Globalization;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Rendering;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>One playable character of the customisation screen: its display model, skins, hats and prices.</summary>
public class playerSetting
{
    public GameObject? Player;

    /// <summary>The body whose material receives the skin.</summary>
    public MeshRenderer? PlayerBody;

    /// <summary>The skins, in display order; a skin's name is its ownership key.</summary>
    public List<Texture?> P_BodyTexture = new();

    /// <summary>The hats on the display model, in display order; a hat's object name is its ownership key.</summary>
    public List<GameObject?> Hats = new();

    public List<int> texturePrices = new();
    public List<int> HatsPrices = new();
}

/// <summary>
/// The customisation screen: the crocodile on a turning platform, skins stepped through or picked, hats,
/// prices, the coin shop with its coin video, and the ways into play (campaign level selection, stunt levels,
/// free mode). Every skin and hat chosen is owned and worn at once; the choice is stored for the gameplay
/// scene, and opening the screen returns it to skin 0 and hat 0.
/// <para>
/// A skin choice lands on the display body 0.4 seconds later (<see cref="SkinDelay"/>): <see cref="Next"/> and
/// <see cref="Previous"/> count from the skin shown, so two presses inside that time choose the same skin.
/// </para>
/// </summary>
public class customizeScreen : Component, IUpdate
{
    public const float SkinDelay = 0.4f;
    public const int VideoReward = 1000;

    public static customizeScreen? ins;

    public List<playerSetting> playerData = new() { new playerSetting(), new playerSetting(), new playerSetting() };
    public int p;
    public int textureNo;
    public int HatNo;
    public bool Hatselected;
    public bool ArmorSelected;
    public int scorecount;
    public Label? scoretxt;
    public Label? Playerprice;

    /// <summary>The display platform's animation controller ("Move" plays on each skin choice).</summary>
    public Animator? platformAnimator;

    public GameObject? playbtn;
    public GameObject? buyy;
    public GameObject? BuyPnl;
    public GameObject? watchVideoPanel;
    public GameObject? ExitPnl;
    public GameObject? ChooseGamePnl;
    public GameObject? languagePnl;
    public Button? volumeBtn;
    public List<Sprite?> volImg = new() { null, null };
    public Label? volumeCaption;

    /// <summary>The screen's panel stack (optional); its first screen is <see cref="baseScreen"/>.</summary>
    public ScreenStack? Stack;
    public GameObject? baseScreen;

    /// <summary>Shows the name of the item last chosen (a term per item, <see cref="skinTerms"/> and <see cref="hatTerms"/>).</summary>
    public Label? itemName;
    public List<string> skinTerms = new();
    public List<string> hatTerms = new();

    /// <summary>The video button; its message slot says when no video can play.</summary>
    public Button? videoBtn;

    /// <summary>Settings addresses: the store's product page (followed by <see cref="applicationId"/>) and the publisher's page.</summary>
    public string productPageAddress = "";
    public string applicationId = "";
    public string moreGamesAddress = "";

    private Action? _videoWatched;
    private Action<GameObject?>? _stackChanged;
    private long _stackChangedFrame = -1;
    private int _lastPrice;
    private int _shownCoins = -1;
    private CoinWallet? _wallet;

    /// <summary>Skin changes started and not yet landed on the body.</summary>
    public int PendingSkinChanges { get; private set; }

    private playerSetting Entry => playerData[0];

    protected override void OnStart()
    {
        ins = this;
        Show(playbtn);
        Hide(buyy);
        textureNo = 0;
        HatNo = 0;
        p = 0;
        World.Settings.SetInt(SettingsKeys.setHat, 0);
        World.Settings.SetInt(SettingsKeys.setP, 0);
        World.Settings.SetInt(SettingsKeys.setTexture, 0);
        RefreshCoins();
        if (playerData.Count == 0) return;
        playerSetting e = Entry;
        e.Player?.SetActive(true);
        PutSkin(0);
        for (int i = 0; i < e.Hats.Count; i++) e.Hats[i]?.SetActive(i == 0);
        Own(SkinKey(0));
        Own(HatKey(0));
        ShowItem(false, 0);
        if (World.Settings.GetInt(SettingsKeys.Lang, 0) == 0 && languagePnl != null)
        {
            Panels.Show(Stack, languagePnl, modal: true);
            World.Settings.SetInt(SettingsKeys.Lang, 1);
        }
        ShowVolume();
    }

    protected override void OnEnable()
    {
        _videoWatched ??= ifVideoWatched;
        AdsSequence.onRewardedVideoAdCompletedEvent += _videoWatched;
        if (Stack != null)
        {
            _stackChanged ??= _ => _stackChangedFrame = World.Clock.FrameCount;
            Stack.Changed += _stackChanged;
        }
    }

    protected override void OnDisable()
    {
        if (_videoWatched != null) AdsSequence.onRewardedVideoAdCompletedEvent -= _videoWatched;
        if (Stack != null && _stackChanged != null) Stack.Changed -= _stackChanged;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    public void Update()
    {
        if (Panels.BackPressed(World) && _stackChangedFrame != World.Clock.FrameCount)
        {
            if (Panels.Shown(ExitPnl)) Hide(ExitPnl);
            else if (Stack == null || Stack.Count <= 1) Show(ExitPnl, modal: true);
        }
        RefreshCoins();
    }

    // ------------------------------------------------------------ items

    public void ChooseTexture(int x)
    {
        ArmorSelected = false;
        Hatselected = false;
        platformAnimator?.Play("Move");
        StartRoutine(ChangeSkin(x));
        _lastPrice = Price(Entry.texturePrices, x);
        ShowItem(false, x);
        Own(SkinKey(x));
        Hide(buyy);
        Show(playbtn);
        World.Settings.SetInt(SettingsKeys.setTexture, x);
    }

    public void Next()
    {
        int n = textureNo + 1;
        ChooseTexture(n < Entry.P_BodyTexture.Count ? n : 0);
    }

    public void Previous()
    {
        int n = textureNo - 1;
        ChooseTexture(n < 0 ? Math.Max(0, Entry.P_BodyTexture.Count - 1) : n);
    }

    public void ChooseHat(int x)
    {
        Hatselected = true;
        ArmorSelected = false;
        SetHat(HatNo, false);
        HatNo = x;
        SetHat(x, true);
        _lastPrice = Price(Entry.HatsPrices, x);
        ShowItem(true, x);
        Own(HatKey(x));
        Hide(buyy);
        Show(playbtn);
        World.Settings.SetInt(SettingsKeys.setHat, x);
    }

    /// <summary>The same hat again takes it off (back to hat 0); another hat is chosen.</summary>
    public void NextHat()
    {
        int n = HatNo + 1;
        ChooseHat(n < Entry.Hats.Count ? n : 0);
    }

    public void PreviousHat()
    {
        int n = HatNo - 1;
        ChooseHat(n < 0 ? Math.Max(0, Entry.Hats.Count - 1) : n);
    }

    private IEnumerator<Wait> ChangeSkin(int x)
    {
        PendingSkinChanges++;
        yield return Wait.Seconds(SkinDelay);
        PendingSkinChanges--;
        textureNo = x;
        PutSkin(x);
        yield return Wait.Seconds(0.1f);
    }

    // ------------------------------------------------------------ coin shop

    public void openBuyPnl() => Show(BuyPnl, modal: true);

    public void BuyLater()
    {
        Hide(BuyPnl);
        Show(buyy);
    }

    public void openbuyy()
    {
        int price = Hatselected ? Price(Entry.HatsPrices, HatNo) : Price(Entry.texturePrices, textureNo);
        if (scorecount >= price)
        {
            buy();
            return;
        }
        // The buy question goes first, so the video offer is not popped with it.
        Hide(BuyPnl);
        Show(watchVideoPanel, modal: true);
    }

    public void buy()
    {
        Show(playbtn);
        Hide(buyy);
        Hide(BuyPnl);
        var wallet = new CoinWallet(World.Settings);
        if (Hatselected)
        {
            int price = Price(Entry.HatsPrices, HatNo);
            Own(HatKey(HatNo));
            scorecount -= price;
            wallet.add(-price);
            World.Settings.SetInt(SettingsKeys.setHat, HatNo);
        }
        else
        {
            int price = Price(Entry.texturePrices, textureNo);
            Own(SkinKey(textureNo));
            scorecount -= price;
            wallet.add(-price);
            World.Settings.SetInt(SettingsKeys.setTexture, textureNo);
        }
        ShowCoins();
    }

    public void close()
    {
        Show(buyy);
        Hide(playbtn);
    }

    public void getCoins() => Show(watchVideoPanel, modal: true);

    public void watchVideo()
    {
        Hide(watchVideoPanel);
        AdsSequence? ads = AdsSequence.instance.LiveIn(World);
        if (ads == null)
        {
            ButtonMessage.Say(this, videoBtn, "ui.novideo");
            return;
        }
        ads.ShowRewardedAds(3);
    }

    public void NowatchVideo()
    {
        Hide(watchVideoPanel);
        Show(buyy);
        Hide(playbtn);
    }

    public void ifVideoNotWatched()
    {
        Show(buyy);
        Hide(playbtn);
    }

    /// <summary>A video was watched: 1000 coins.</summary>
    public void ifVideoWatched()
    {
        Show(buyy);
        Hide(playbtn);
        Hide(watchVideoPanel);
        scorecount += VideoReward;
        new CoinWallet(World.Settings).add(VideoReward);
        ShowCoins();
    }

    // ------------------------------------------------------------ modes, worlds, navigation

    public void play()
    {
        if (World.Settings.GetInt(SettingsKeys.DM_Progress, 0) == 1) World.Settings.SetInt(SettingsKeys.DM_Progress, 0);
        World.LoadScene(SceneNames.LevelSelection);
    }

    public void ChooseGame() => Show(ChooseGamePnl, modal: true);

    public void chooseWorld(int x)
    {
        World.Settings.SetInt(SettingsKeys.World, x);
        World.Settings.SetInt(SettingsKeys.FreeMode, 0);
        if (x == 1) World.LoadScene(SceneNames.StuntsSelection);
        else if (x == 0) World.LoadScene(SceneNames.LevelSelection);
    }

    public void GoToFreeMode(bool b)
    {
        World.Settings.SetInt(SettingsKeys.FreeMode, b ? 1 : 0);
        World.LoadScene(SceneNames.Loading);
    }

    public void GoToLevelSelection() => World.LoadScene(SceneNames.LevelSelection);

    public void GotoHome() => World.LoadScene(SceneNames.MainMenu);

    public void RateNow()
    {
        if (productPageAddress.Length > 0) World.App.OpenUrl(productPageAddress + applicationId);
        else World.App.OpenUrl(productPageAddress);
    }

    public void moregames() => World.App.OpenUrl(moreGamesAddress);

    public void ExitWindow() => Show(ExitPnl, modal: true);

    public void Exityes() => World.App.Quit();

    /// <summary>Closes the exit question.</summary>
    public void ExitNo() => Hide(ExitPnl);

    public void triggerAudio()
    {
        AudioSwitch.Toggle(World, volumeBtn, volImg);
        ShowVolume();
    }

    public void HideBanner() { }

    /// <summary>Picks the language of every caption and closes the language panel.</summary>
    public void ChooseLanguage(string language)
    {
        World.Localization.CurrentLanguage = language;
        Hide(languagePnl);
    }

    // ------------------------------------------------------------ helpers

    private void PutSkin(int x)
    {
        playerSetting e = Entry;
        if (e.PlayerBody is { } body && (uint)x < (uint)e.P_BodyTexture.Count) body.TextureOverride = e.P_BodyTexture[x];
    }

    private void SetHat(int x, bool on)
    {
        if ((uint)x < (uint)Entry.Hats.Count) Entry.Hats[x]?.SetActive(on);
    }

    private string? SkinKey(int x) => (uint)x < (uint)Entry.P_BodyTexture.Count ? Entry.P_BodyTexture[x]?.Name : null;

    private string? HatKey(int x) => (uint)x < (uint)Entry.Hats.Count ? Entry.Hats[x]?.Name : null;

    private void Own(string? key)
    {
        if (!string.IsNullOrEmpty(key)) World.Settings.SetInt(key, 1);
    }

    private static int Price(List<int> prices, int x) => (uint)x < (uint)prices.Count ? prices[x] : 0;

    private void ShowItem(bool hat, int x)
    {
        if (Playerprice != null) Playerprice.Text = _lastPrice.ToString(CultureInfo.InvariantCulture);
        List<string> terms = hat ? hatTerms : skinTerms;
        if (itemName != null && (uint)x < (uint)terms.Count) World.Localization.SetTerm(itemName, terms[x]);
    }

    private void RefreshCoins()
    {
        _wallet ??= new CoinWallet(World.Settings);
        scorecount = _wallet.get();
        ShowCoins();
    }

    // Written only when the number changes: the screen reads the balance every frame and allocates nothing for it.
    private void ShowCoins()
    {
        if (scoretxt == null || (scorecount == _shownCoins && scoretxt.Text.Length > 0)) return;
        _shownCoins = scorecount;
        scoretxt.Text = scorecount.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowVolume()
    {
        AudioSwitch.Show(World, volumeBtn, volImg);
        if (volumeCaption != null) World.Localization.SetTerm(volumeCaption, World.Audio.GlobalVolume > 0f ? "ui.sound.on" : "ui.sound.off");
    }

    private void Show(GameObject? panel, bool modal = false) => Panels.Show(Stack, panel, modal);

    private void Hide(GameObject? panel) => Panels.Hide(Stack, panel, baseScreen);

    internal void ShownPanels(List<string> into)
    {
        if (!IsActiveAndEnabled) return;
        MainMenu.Add(into, nameof(BuyPnl), BuyPnl);
        MainMenu.Add(into, nameof(watchVideoPanel), watchVideoPanel);
        MainMenu.Add(into, nameof(ExitPnl), ExitPnl);
        MainMenu.Add(into, nameof(ChooseGamePnl), ChooseGamePnl);
        MainMenu.Add(into, nameof(languagePnl), languagePnl);
        MainMenu.Add(into, nameof(playbtn), playbtn);
        MainMenu.Add(into, nameof(buyy), buyy);
    }
}
