namespace Croc.Platform.Services;

/// <summary>How one local network behaves.</summary>
public sealed class LocalAdNetworkOptions
{
    /// <summary>Share of loads that end with an ad (0 to 1); the rest report "No fill".</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>Seconds (real time) a load takes before it reports.</summary>
    public float LoadSeconds { get; init; } = 1f;

    /// <summary>When false the network never has an ad: every load fails with "Not ready" and no zone is ready.</summary>
    public bool Ready { get; init; } = true;

    /// <summary>Serves test ads whatever the adapters ask (the presentation says "Test ad").</summary>
    public bool TestMode { get; init; }

    /// <summary>Length of a video in seconds, 5 to 15; 0 draws one in that range for each show.</summary>
    public float VideoSeconds { get; init; }
}

/// <summary>
/// Shows what a local network serves. <see cref="PlayVideo"/> covers the screen and calls
/// <paramref name="done"/> once, on the main thread, with true when the countdown ran out and false when the
/// player closed it first.
/// </summary>
public interface IAdPresenter
{
    /// <summary>A video of any network covers the screen: no other can start.</summary>
    bool Playing { get; }

    void PlayVideo(string network, bool test, float seconds, bool rewarded, Action<bool> done);

    void ShowBanner(IBannerAd banner, string network, bool test);

    void HideBanner(IBannerAd banner);
}

/// <summary>
/// An ad network that needs no network: loads succeed after <see cref="LocalAdNetworkOptions.LoadSeconds"/>
/// with the fill rate, videos and interstitials play through an <see cref="IAdPresenter"/>, banners are strips
/// the presenter draws. Callbacks run from <see cref="Tick"/> or from the presenter, never inside the call that
/// asked. Without a presenter nothing can show.
/// </summary>
public sealed class LocalAdNetwork : IAdNetworkClient
{
    private readonly List<(Action Report, float Due)> _pending = new();
    private readonly List<(Action Report, float Due)> _due = new();
    private readonly GameRandom _random;
    private readonly LocalRewarded _rewarded;
    private float _now;
    private bool _zoneFilled;
    private float _zoneDue = -1f;

    public LocalAdNetwork(string network, LocalAdNetworkOptions options, GameRandom random, IAdPresenter? presenter)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(random);
        Network = network;
        Options = options;
        _random = random;
        Presenter = presenter;
        _rewarded = new LocalRewarded(this);
    }

    public string Network { get; }

    public LocalAdNetworkOptions Options { get; }

    public IAdPresenter? Presenter { get; set; }

    public bool Started { get; private set; }

    public bool TestMode { get; private set; }

    public string AppId { get; private set; } = "";

    public string EventReceiver { get; private set; } = "";

    /// <summary>A video or interstitial of this network covers the screen.</summary>
    public bool Showing { get; private set; }

    public IRewardedVideo RewardedVideo => _rewarded;

    public void Start(string appId, bool testMode)
    {
        AppId = appId ?? "";
        TestMode = testMode || Options.TestMode;
        Started = true;
        ScheduleZone();
    }

    public void SetEventReceiver(string objectName) => EventReceiver = objectName ?? "";

    public string TestUnit(string kind) => "test-" + Network + "-" + kind;

    public IInterstitialAd CreateInterstitial(string unitId) => new LocalInterstitial(this, unitId ?? "");

    public IBannerAd CreateBanner(string unitId, BannerSize size, BannerPosition position, int x = 0, int y = 0) =>
        new LocalBanner(this, unitId ?? "", size, position, x, y);

    public bool IsReady(string? zone) => Started && Options.Ready && _zoneFilled && CanPlay;

    public void Show(string zone, Action<AdShowResult> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        if (!IsReady(zone))
        {
            Later(() => onResult(AdShowResult.Failed), 0f);
            return;
        }
        _zoneFilled = false;
        Play(rewarded: true, watched => onResult(watched ? AdShowResult.Finished : AdShowResult.Skipped));
    }

    /// <summary>Advances the network's clock (real seconds) and delivers the reports that are due.</summary>
    public void Tick(float seconds)
    {
        _now += Math.Max(0f, seconds);
        if (_zoneDue >= 0f && _now >= _zoneDue)
        {
            _zoneDue = -1f;
            _zoneFilled = Options.Ready && Fills();
            if (!_zoneFilled) ScheduleZone();
        }
        if (_pending.Count == 0) return;
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].Due > _now) continue;
            _due.Add(_pending[i]);
            _pending.RemoveAt(i);
        }
        for (int i = _due.Count - 1; i >= 0; i--) _due[i].Report();
        _due.Clear();
    }

    private void ScheduleZone()
    {
        if (Started && !_zoneFilled && _zoneDue < 0f) _zoneDue = _now + Math.Max(0f, Options.LoadSeconds);
    }

    /// <summary>A presenter that is free.</summary>
    private bool CanPlay => Presenter is { Playing: false } && !Showing;

    private bool Fills() => Options.FillRate >= 1f || (Options.FillRate > 0f && _random.Value < Options.FillRate);

    private void Later(Action report, float delay) => _pending.Add((report, _now + Math.Max(0f, delay)));

    /// <summary>A load that reports after the load time: filled, "No fill" or "Not ready".</summary>
    private void LoadLater(Action loaded, Action<string> failed)
    {
        Later(() =>
        {
            if (!Options.Ready) failed("Not ready");
            else if (Fills()) loaded();
            else failed("No fill");
        }, Options.LoadSeconds);
    }

    private float VideoLength()
    {
        float s = Options.VideoSeconds;
        if (s <= 0f) return _random.Range(5f, 15f);
        return Math.Clamp(s, 5f, 15f);
    }

    private void Play(bool rewarded, Action<bool> done)
    {
        Showing = true;
        Presenter!.PlayVideo(Network, TestMode, VideoLength(), rewarded, watched =>
        {
            Showing = false;
            ScheduleZone();
            done(watched);
        });
    }

    private sealed class LocalRewarded(LocalAdNetwork net) : IRewardedVideo
    {
        private bool _loading;

        public bool IsLoaded { get; private set; }

        public string UnitId { get; private set; } = "";

        public event Action? Loaded;

        public event Action<string>? FailedToLoad;

        public event Action? Opening;

        public event Action? Rewarded;

        public event Action? Closed;

        // Nothing on the desktop leaves the application for an ad.
        public event Action? LeftApplication { add { } remove { } }

        public void Load(AdRequest request, string unitId)
        {
            UnitId = unitId ?? "";
            if (IsLoaded || _loading) return;
            _loading = true;
            net.LoadLater(() =>
            {
                _loading = false;
                IsLoaded = true;
                Loaded?.Invoke();
            }, message =>
            {
                _loading = false;
                FailedToLoad?.Invoke(message);
            });
        }

        public bool Show()
        {
            if (!IsLoaded || !net.CanPlay) return false;
            IsLoaded = false;
            net.Play(rewarded: true, watched =>
            {
                if (watched) Rewarded?.Invoke();
                Closed?.Invoke();
            });
            Opening?.Invoke();
            return true;
        }
    }

    private sealed class LocalInterstitial(LocalAdNetwork net, string unitId) : IInterstitialAd
    {
        private bool _loading;
        private bool _destroyed;

        public string UnitId { get; } = unitId;

        public string Receiver { get; private set; } = "";

        public bool IsLoaded { get; private set; }

        public event Action? Loaded;

        public event Action<string>? FailedToLoad;

        public event Action? Opened;

        public event Action? Closed;

        // The local interstitial has nothing to click through to.
        public event Action? LeftApplication { add { } remove { } }

        public event Action? Impression;

        public event Action? Clicked { add { } remove { } }

        public void RegisterWith(string objectName) => Receiver = objectName ?? "";

        public void Load(AdRequest request)
        {
            if (_destroyed || IsLoaded || _loading) return;
            _loading = true;
            net.LoadLater(() =>
            {
                _loading = false;
                if (_destroyed) return;
                IsLoaded = true;
                Loaded?.Invoke();
            }, message =>
            {
                _loading = false;
                if (!_destroyed) FailedToLoad?.Invoke(message);
            });
        }

        public bool Show()
        {
            if (_destroyed || !IsLoaded || !net.CanPlay) return false;
            IsLoaded = false;
            net.Play(rewarded: false, _ => Closed?.Invoke());
            Opened?.Invoke();
            Impression?.Invoke();
            return true;
        }

        public void Destroy() => _destroyed = true;
    }

    private sealed class LocalBanner(LocalAdNetwork net, string unitId, BannerSize size, BannerPosition position, int x, int y) : IBannerAd
    {
        private bool _destroyed;
        private bool _loading;

        public string UnitId { get; } = unitId;

        public BannerSize Size { get; } = size;

        public BannerPosition Position { get; } = position;

        public int X { get; } = x;

        public int Y { get; } = y;

        public bool Visible { get; private set; }

        public void Load(AdRequest request)
        {
            if (_destroyed || _loading || Visible) return;
            _loading = true;
            net.LoadLater(() =>
            {
                _loading = false;
                if (_destroyed || net.Presenter == null) return;
                Visible = true;
                net.Presenter.ShowBanner(this, net.Network, net.TestMode);
            }, _ => _loading = false);
        }

        public void Hide()
        {
            if (!Visible) return;
            Visible = false;
            net.Presenter?.HideBanner(this);
        }

        public void Destroy()
        {
            Hide();
            _destroyed = true;
        }
    }
}
