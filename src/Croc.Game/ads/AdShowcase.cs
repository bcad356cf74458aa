using System.Globalization;
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Services;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>A 3D set a video shoots instead of the flat scenes: shown while a video plays, posed every frame.</summary>
public interface IShowcaseStage
{
    /// <summary>
    /// Called with true before the first pose of a video and with false when it ends, before the
    /// caller's callback runs.
    /// </summary>
    void Show(bool on);

    /// <summary>Poses shot <paramref name="scene"/> (0 to 2) <paramref name="seconds"/> into it.</summary>
    void Pose(int scene, float seconds);
}

/// <summary>
/// What the local ad networks show: a full-screen "video" (the game's own showcase, three moving scenes of its
/// worlds under a countdown, with a close button that, pressed before the end, skips and pays nothing) and
/// banner strips in the place their kind asks for. While a video plays the game stands still (time scale 0)
/// and the showcase takes every press.
/// </summary>
public class AdShowcase : Component, IAdPresenter, IUpdate
{
    public const string CanvasName = "AdsCanvas";
    public const int SortOrder = 900;

    /// <summary>Banners draw under the promotion pop-up (800) and the video.</summary>
    public const string BannerCanvasName = "BannerCanvas";
    public const int BannerSortOrder = 700;

    private const int Props = 7;
    /// <summary>
    /// Seven props at this spacing make a loop of 1540 units, longer than the 1280-unit sky;
    /// Animate wraps positions by that product, so the two constants must be changed with the
    /// scene's width in mind.
    /// </summary>
    private const float PropSpacing = 220f;

    private static readonly string[] s_seconds = BuildSeconds();

    /// <summary>
    /// Pairs each banner with the strip drawn for it; HideBanner finds the strip by the banner's
    /// reference.
    /// </summary>
    private readonly List<(IBannerAd Ad, GameObject Strip)> _banners = new();
    /// <summary>
    /// Only the canvases this component switched off itself, so that End does not enable one that
    /// was already off.
    /// </summary>
    private readonly List<Canvas> _covered = new();
    private GameObject? _canvas, _bannerCanvas;
    private GameObject? _video, _flat;
    private Image? _backdrop;
    private Image? _sky, _ground;
    private readonly Image?[] _props = new Image?[Props];
    private readonly Image?[] _tops = new Image?[Props];
    private RectTransform? _croc;
    private Label? _badge, _title, _countdown, _hint;
    private Button? _close;
    /// <summary>
    /// Non-null exactly while a video plays; Playing, Update and End all test it.
    /// </summary>
    private Action<bool>? _done;
    private Action? _closeClick;
    /// <summary>
    /// Total and remaining seconds of the video, and the time scale to put back. The remaining time
    /// is not reset at the end, so it means something only while Playing is true.
    /// </summary>
    private float _length, _left, _savedScale = 1f;
    /// <summary>
    /// What is on screen now; -1 matches no real value and makes the next Animate refresh the scene
    /// and the countdown.
    /// </summary>
    private int _shownSecond = -1, _scene = -1;
    private bool _rewarded;

    /// <summary>The set the video shoots; without one the video draws flat moving scenes.</summary>
    public IShowcaseStage? stage;

    /// <summary>Videos shown, watched to the end, and skipped (for the report).</summary>
    public int videosShown, videosWatched, videosSkipped;

    /// <summary>A video covers the screen.</summary>
    public bool Playing => _done != null;

    /// <summary>Seconds left in the video that plays.</summary>
    public float SecondsLeft => _left;

    public int BannersShown => _banners.Count;

    /// <summary>
    /// Takes over the screen until End calls the callback with true (watched to the end) or false
    /// (closed early). Whether the video is rewarded changes only the wording and the log line
    /// here; acting on the result is left to the callback.
    /// </summary>
    public void PlayVideo(string network, bool test, float seconds, bool rewarded, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Build();
        _done = done;
        _rewarded = rewarded;
        // The floor of 0.1 keeps the length positive, because Animate divides by a third of it; a
        // request for 0 seconds plays for 0.1.
        _length = _left = Math.Max(0.1f, seconds);
        _shownSecond = -1;
        _scene = -1;
        Term(_badge!, test ? "ads.showcase.testbadge" : "ads.showcase.badge");
        Term(_hint!, rewarded ? "ads.showcase.skiphint" : "ads.showcase.closehint");
        stage?.Show(true);
        // Needed only with a 3D set: the flat scenes are drawn on this component's own canvas,
        // which already sorts high.
        if (stage != null) CoverOtherCanvases();
        _flat!.SetActive(stage == null);
        // Transparent over a 3D set so that the camera's picture shows through, while the image
        // itself stays active to take presses.
        _backdrop!.Color = stage == null ? new Color(0.02f, 0.03f, 0.02f) : Color.Clear;
        _video!.SetActive(true);
        // Saved before it is zeroed, so that a game already running at another speed gets that
        // speed back, not 1.
        _savedScale = Clock.TimeScale;
        Clock.TimeScale = 0f;
        videosShown++;
        Log.Info($"Ad video from network {network} ({(rewarded ? "rewarded" : "interstitial")}, {seconds:0.#} s).");
        // Draws the first frame at once, so that no texts or positions from an earlier video show
        // before the next Update.
        Animate();
    }

    public void ShowBanner(IBannerAd banner, string network, bool test)
    {
        ArgumentNullException.ThrowIfNull(banner);
        Build();
        GameObject strip = World.Create("Banner", _bannerCanvas!.Transform);
        RectTransform rt = strip.AddComponent<RectTransform>();
        // Either condition is enough: a full-width banner goes to the top edge whatever its
        // position says. The anchors span the width, so a size delta of 0 means "as wide as the
        // canvas", and only the height comes from the banner.
        if (banner.Position == BannerPosition.Top || banner.Size.FullWidth)
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = new Vector2(1f, 0f);
            rt.Pivot = new Vector2(0.5f, 0f);
            rt.AnchoredPosition = Vector2.Zero;
            rt.SizeDelta = new Vector2(0f, banner.Size.Height);
        }
        else
        {
            // Other banners use their own X and Y, measured from the top left corner, with y
            // growing downwards.
            rt.Place(Vector2.Zero, new Vector2(banner.X, banner.Y), new Vector2(banner.Size.Width, banner.Size.Height), Vector2.Zero);
        }
        Image back = strip.AddComponent<Image>();
        back.Color = new Color(0.96f, 0.88f, 0.55f, 0.96f);
        // Lets presses pass through the strip to whatever lies beneath it.
        back.RaycastTarget = false;
        Label tag = Text(strip, "Tag", new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(46f, 24f), test ? "ads.banner.testtag" : "ads.banner.tag", 14f, new Vector2(0f, 0.5f));
        tag.Color = new Color(0.5f, 0.3f, 0.05f);
        // Leaves 60 units beside the text for the tag, but never goes below 200: a banner 320 wide
        // gets 260 for its text, one 200 wide gets 200.
        Label text = Text(strip, "Text", new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), new Vector2(banner.Size.FullWidth ? 900f : Math.Max(200f, banner.Size.Width - 60f), banner.Size.Height - 6f), "ads.banner.text", 17f);
        text.Color = new Color(0.15f, 0.2f, 0.1f);
        _banners.Add((banner, strip));
    }

    public void HideBanner(IBannerAd banner)
    {
        // Runs backwards because RemoveAt shifts the later entries down. It does not stop at the
        // first match, so a banner shown twice loses both strips; an unknown banner changes
        // nothing.
        for (int i = _banners.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_banners[i].Ad, banner)) continue;
            World.Destroy(_banners[i].Strip);
            _banners.RemoveAt(i);
        }
    }

    /// <summary>The close button: before the end it is a skip, and nothing is paid.</summary>
    public void CloseVideo() => End(watched: false);

    public void Update()
    {
        if (_done == null) return;
        // Unscaled time, because the time scale is 0 during a video and scaled time would never
        // move the countdown.
        _left -= Clock.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            End(watched: true);
            return;
        }
        Animate();
    }

    /// <summary>
    /// Shared end of a watched and a skipped video; a second call, or a press with no video
    /// playing, finds no callback and returns.
    /// </summary>
    private void End(bool watched)
    {
        Action<bool>? done = _done;
        if (done == null) return;
        // Cleared before the callback runs, which happens last, once the clock and canvases are
        // restored. A callback that starts another video therefore finds Playing false and saves
        // the proper time scale, not 0.
        _done = null;
        _video?.SetActive(false);
        stage?.Show(false);
        UncoverCanvases();
        Clock.TimeScale = _savedScale;
        if (watched) videosWatched++;
        else videosSkipped++;
        Log.Info(watched ? "Ad video watched to the end." : "Ad video closed before the end: skipped.");
        done(watched);
    }

    /// <summary>
    /// The set is drawn by a camera, under every canvas: while it plays the other screen canvases are switched
    /// off (their objects and components stay as they are) and switched on again afterwards.
    /// </summary>
    private void CoverOtherCanvases()
    {
        if (!World.Has(EngineSystems.Ui)) return;
        Canvas mine = _canvas!.GetComponent<Canvas>()!;
        IReadOnlyList<Canvas> all = World.Ui.Canvases;
        for (int i = 0; i < all.Count; i++)
        {
            Canvas c = all[i];
            // World-space canvases belong to the scene and stay on. Only the video's canvas is
            // exempt among the screen ones, so the banner canvas is covered too.
            if (c == mine || !c.Enabled || c.RenderMode == CanvasRenderMode.WorldSpace) continue;
            _covered.Add(c);
        }
        foreach (Canvas c in _covered) c.Enabled = false;
    }

    private void UncoverCanvases()
    {
        // A canvas may have been destroyed during the video, so each is checked before it is
        // touched. The list is empty when no set was used.
        foreach (Canvas c in _covered)
            if (!c.IsDestroyed) c.Enabled = true;
        _covered.Clear();
    }

    private void Animate()
    {
        float t = _length - _left;
        // Splits the video into three equal shots. With a length of 15 and 7 seconds elapsed, 7 /
        // 5 gives shot 1, which is posed at 7 - 5 = 2 seconds. The cap at 2 guards against
        // rounding at the very end.
        int scene = Math.Min(2, (int)(t / (_length / 3f)));
        if (scene != _scene) ShowScene(scene);
        stage?.Pose(scene, t - scene * _length / 3f);
        // Rounds up, so 4.2 seconds left reads "5 s" and 0 is not shown while time remains. The
        // table ends at 15: a 30-second video shows "15 s" until less than that is left.
        int second = Math.Clamp((int)MathF.Ceiling(_left), 0, s_seconds.Length - 1);
        // The text is looked up and joined only when the whole second changes, not every frame.
        if (second != _shownSecond)
        {
            _shownSecond = second;
            _countdown!.Text = World.Localization.Get(_rewarded ? "ads.showcase.rewardin" : "ads.showcase.endsin") + " " + s_seconds[second];
        }
        // The props drift left at two depths; the crocodile strides right and bobs.
        for (int i = 0; i < Props; i++)
        {
            float speed = i % 2 == 0 ? 90f : 55f;
            // The remainder keeps the sign of a negative dividend, hence the correction below.
            // Prop 0 after 10 seconds is at -900, which becomes 640; x thus stays between -220 and
            // 1320 before the final shift of 100 to the left.
            float x = (i * PropSpacing - t * speed) % (Props * PropSpacing);
            if (x < -PropSpacing) x += Props * PropSpacing;
            RectTransform rt = _props[i]!.GameObject.GetComponent<RectTransform>()!;
            rt.AnchoredPosition = new Vector2(x - 100f, rt.AnchoredPosition.Y);
        }
        // Starts at -120 and moves 95 units a second, jumping back after 1500 units, that is after
        // nearly 16 seconds.
        float cx = -120f + (t * 95f % 1500f);
        float bob = MathF.Sin(t * 6f) * (scene == 1 ? 6f : 3f);
        _croc!.AnchoredPosition = new Vector2(cx, (scene == 1 ? -150f : -140f) + bob);
    }

    /// <summary>
    /// Sets colours, sizes, heights and the title for one shot. It writes only the props' Y and
    /// keeps their X, while Animate does the reverse, so neither disturbs the other. With a 3D set
    /// the flat objects are hidden and just the title is seen.
    /// </summary>
    private void ShowScene(int scene)
    {
        _scene = scene;
        (Color sky, Color ground, Color prop, Color top, string title, float propH) = scene switch
        {
            0 => (new Color(0.55f, 0.78f, 0.92f), new Color(0.3f, 0.5f, 0.22f), new Color(0.4f, 0.27f, 0.15f), new Color(0.18f, 0.45f, 0.17f), "ads.showcase.jungle", 180f),
            1 => (new Color(0.62f, 0.82f, 0.9f), new Color(0.18f, 0.42f, 0.62f), new Color(0.3f, 0.55f, 0.75f), new Color(0.75f, 0.9f, 0.98f), "ads.showcase.river", 18f),
            _ => (new Color(0.8f, 0.72f, 0.62f), new Color(0.35f, 0.35f, 0.37f), new Color(0.5f, 0.52f, 0.58f), new Color(0.95f, 0.85f, 0.45f), "ads.showcase.city", 260f),
        };
        _sky!.Color = sky;
        _ground!.Color = ground;
        for (int i = 0; i < Props; i++)
        {
            float h = propH * (i % 3 == 0 ? 1f : i % 3 == 1 ? 0.75f : 0.6f);
            RectTransform rt = _props[i]!.GameObject.GetComponent<RectTransform>()!;
            rt.SizeDelta = new Vector2(scene == 2 ? 120f : scene == 1 ? 160f : 34f, h);
            // In shots 0 and 2 this stands each prop on the ground's upper edge, 260 above the
            // bottom: a height of 180 puts the centre at -350 and the foot at -260. In shot 1 the
            // props are flat streaks in three rows within the ground band.
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, scene == 1 ? -170f - (i % 3) * 40f : -260f - h * 0.5f);
            _props[i]!.Color = prop;
            RectTransform topRt = _tops[i]!.GameObject.GetComponent<RectTransform>()!;
            topRt.SizeDelta = scene == 0 ? new Vector2(120f, 90f) : scene == 2 ? new Vector2(24f, 24f) : new Vector2(60f, 6f);
            _tops[i]!.Color = top;
        }
        Term(_title!, stage != null && scene == 2 ? "ads.showcase.pack" : title);
    }

    private void Build()
    {
        // Makes repeated calls cheap and rebuilds everything if the canvas was destroyed.
        // PlayVideo and ShowBanner call it first, which is what their non-null assertions rely on.
        if (_canvas != null && !_canvas.IsDestroyed) return;
        _canvas = World.Create(CanvasName, Transform);
        _canvas.AddComponent<Canvas>().SortOrder = SortOrder;
        _bannerCanvas = World.Create(BannerCanvasName, Transform);
        _bannerCanvas.AddComponent<Canvas>().SortOrder = BannerSortOrder;

        _video = World.Create("Video", _canvas.Transform);
        _video.AddComponent<RectTransform>().Stretch();
        // The backdrop takes every press while a video plays, whatever is drawn under it.
        _backdrop = _video.AddComponent<Image>();
        _backdrop.Color = new Color(0.02f, 0.03f, 0.02f);

        GameObject flat = World.Create("Scene", _video.Transform);
        flat.AddComponent<RectTransform>().Stretch();
        _flat = flat;
        _sky = Rect(flat, "Sky", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1280f, 480f), new Vector2(0.5f, 0f));
        _ground = Rect(flat, "Ground", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1280f, 260f), new Vector2(0.5f, 1f));
        for (int i = 0; i < Props; i++)
        {
            Image prop = Rect(flat, "Prop" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0f, 1f), new Vector2(i * PropSpacing, -300f), new Vector2(40f, 180f), new Vector2(0.5f, 0.5f));
            _props[i] = prop;
            // A child fixed by its lower edge to the prop's upper edge, so it follows when
            // ShowScene changes the height or Animate moves the prop.
            _tops[i] = Rect(prop.GameObject, "Top", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(120f, 90f), new Vector2(0.5f, 1f));
        }
        // The crocodile: a long body with a ridge, a snout with its jaw line, a tapering tail, four legs, an eye.
        GameObject croc = World.Create("Crocodile", flat.Transform);
        // All body parts are children placed from its left edge, so Animate moves the whole animal
        // through this one transform. Neighbouring parts overlap slightly (the tail ends at 130,
        // the body starts at 125) to leave no gaps.
        _croc = croc.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(0f, -140f), new Vector2(360f, 90f));
        var crocGreen = new Color(0.24f, 0.4f, 0.17f);
        var dark = new Color(0.16f, 0.28f, 0.11f);
        Rect(croc, "TailTip", new Vector2(0f, 0.5f), new Vector2(0f, 10f), new Vector2(60f, 12f), new Vector2(0f, 0.5f)).Color = crocGreen;
        Rect(croc, "Tail", new Vector2(0f, 0.5f), new Vector2(50f, 6f), new Vector2(80f, 24f), new Vector2(0f, 0.5f)).Color = crocGreen;
        for (int leg = 0; leg < 4; leg++)
            Rect(croc, "Leg" + leg.ToString(CultureInfo.InvariantCulture), new Vector2(0f, 0.5f), new Vector2(150f + leg * 34f, 24f), new Vector2(18f, 26f), new Vector2(0.5f, 0f)).Color = dark;
        Rect(croc, "Body", new Vector2(0f, 0.5f), new Vector2(125f, 0f), new Vector2(150f, 50f), new Vector2(0f, 0.5f)).Color = crocGreen;
        for (int r = 0; r < 5; r++)
            Rect(croc, "Ridge" + r.ToString(CultureInfo.InvariantCulture), new Vector2(0f, 0.5f), new Vector2(135f + r * 28f, -25f), new Vector2(14f, 8f), new Vector2(0f, 1f)).Color = dark;
        Rect(croc, "Head", new Vector2(0f, 0.5f), new Vector2(270f, -4f), new Vector2(40f, 40f), new Vector2(0f, 0.5f)).Color = crocGreen;
        Rect(croc, "Snout", new Vector2(0f, 0.5f), new Vector2(305f, 4f), new Vector2(55f, 22f), new Vector2(0f, 0.5f)).Color = crocGreen;
        Rect(croc, "Jaw", new Vector2(0f, 0.5f), new Vector2(285f, 10f), new Vector2(72f, 3f), new Vector2(0f, 0.5f)).Color = dark;
        Rect(croc, "Eye", new Vector2(0f, 0.5f), new Vector2(284f, -22f), new Vector2(12f, 10f), new Vector2(0f, 0.5f)).Color = new Color(0.95f, 0.85f, 0.2f);

        _badge = Text(_video, "Badge", Vector2.Zero, new Vector2(24f, 20f), new Vector2(260f, 36f), "ads.showcase.badge", 22f, Vector2.Zero);
        _title = Text(_video, "Title", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(900f, 70f), "ads.showcase.jungle", 46f);
        _title.Bold = true;
        _countdown = Text(_video, "Countdown", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(600f, 44f), "ads.showcase.rewardin", 30f);
        _hint = Text(_video, "Hint", new Vector2(1f, 0f), new Vector2(-24f, 84f), new Vector2(300f, 30f), "ads.showcase.skiphint", 16f, new Vector2(1f, 0f));

        GameObject close = World.Create("Close", _video.Transform);
        close.AddComponent<RectTransform>().Place(new Vector2(1f, 0f), new Vector2(-24f, 20f), new Vector2(160f, 56f), new Vector2(1f, 0f));
        close.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f, 0.85f);
        _close = close.AddComponent<Button>();
        // Created once and kept, so a rebuild attaches the same delegate to the new button.
        _closeClick ??= CloseVideo;
        _close.AddClickHandler(_closeClick);
        Text(close, "Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 50f), "ads.showcase.close", 24f);
        // Hidden until PlayVideo, since ShowBanner also builds these objects.
        _video.SetActive(false);
    }

    private Image Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot)
    {
        GameObject g = World.Create(name, parent.Transform);
        g.AddComponent<RectTransform>().Place(anchor, position, size, pivot);
        Image image = g.AddComponent<Image>();
        // Scenery takes no presses; they reach the backdrop or the close button.
        image.RaycastTarget = false;
        return image;
    }

    private Label Text(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string term, float fontSize, Vector2? pivot = null)
    {
        GameObject g = World.Create(name, parent.Transform);
        g.AddComponent<RectTransform>().Place(anchor, position, size, pivot);
        Label l = g.AddComponent<Label>();
        l.FontSize = fontSize;
        l.Color = Color.White;
        Term(l, term);
        return l;
    }

    private void Term(Label label, string term) => World.Localization.SetTerm(label, term);

    private static string[] BuildSeconds()
    {
        var s = new string[16];
        for (int i = 0; i < s.Length; i++) s[i] = i.ToString(CultureInfo.InvariantCulture) + " s";
        return s;
    }
}
