using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>
/// The loading scene: one tip of <see cref="Tips"/> picked at random shows (when there is a tips panel), its
/// <see cref="prepare"/> work runs on a worker, and from its first frame "GamePlay" is built in parts behind it
/// (<see cref="World.LoadSceneInSteps"/>), a few each frame. The bar shows the build: the parts done fill the
/// first <see cref="BuildShare"/> of it, and the rest of the one second the screen shows at least fills the last
/// part; it never moves back and eases forward, reaching 1 on the frame the gameplay scene comes. The scene comes
/// when the second is over, on that frame whatever the machine: a build not done by then finishes at once. A part that
/// fails sends the player to the main menu (when there is one) with one line in the log.
/// </summary>
#pragma warning disable CS8981 // the designers' lower-case names
public class loading : Component, IUpdate
{
    /// <summary>Seconds the scene shows at least before the gameplay scene comes.</summary>
    public const float WaitSeconds = 1f;

    /// <summary>The share of the bar that the build's parts fill; the wait for the rest of the second fills the rest.</summary>
    public const float BuildShare = 0.9f;

    /// <summary>Fastest the bar moves, in bar lengths a second (so a frame of many parts does not jump it).</summary>
    public const float BarSpeed = 2.5f;

    public GameObject? tipsPnl;
    public List<GameObject?> Tips = new();
    public Image? LoadingBar;

    /// <summary>The load so far, 0 to 1, as the bar shows it.</summary>
    public float progress;

    /// <summary>Run once on a worker thread when the screen starts (work for the coming scene that touches no scene object); optional.</summary>
    public Action? prepare;

    /// <summary>Index of the tip shown, or -1.</summary>
    public int tipShown = -1;

    private Task? _preparation;
    private SceneBuild? _build;
    private float _elapsed;
    private float _builtAt = -1f;
    private bool _loaded;
    private bool _started;

    /// <summary>The gameplay scene's build going on behind the screen (null before the first frame, or without one).</summary>
    public SceneBuild? Build => _build;

    protected override void OnStart()
    {
        if (tipsPnl != null && Tips.Count > 0)
        {
            // A generator of its own: the tip never shifts the game's seeded random numbers (what spawns, what hits).
            tipShown = new GameRandom().Range(0, Tips.Count);
            Tips[tipShown]?.SetActive(true);
        }
        if (prepare != null) _preparation = Task.Run(prepare);
        if (LoadingBar != null) LoadingBar.FillAmount = progress;
    }

    private void StartBuild()
    {
        _started = true;
        if (!World.Scenes.Contains(SceneNames.GamePlay)) return;
        string? safe = World.Scenes.Contains(SceneNames.MainMenu) ? SceneNames.MainMenu : null;
        _build = World.LoadSceneInSteps(SceneNames.GamePlay, GameObject, safe);
        if (_build != null) _build.Held = true;
    }

    /// <summary>Where the bar is heading: the build's share, then the rest of the second.</summary>
    private float Target()
    {
        if (_build == null) return _started ? Math.Clamp(_elapsed / WaitSeconds, 0f, 1f) : 0f;
        if (!_build.Built) return BuildShare * _build.Progress;
        if (_builtAt < 0f) _builtAt = _elapsed;
        float left = WaitSeconds - _builtAt;
        float waited = left <= 0f ? 1f : Math.Clamp((_elapsed - _builtAt) / left, 0f, 1f);
        return BuildShare + (1f - BuildShare) * waited;
    }

    public void Update()
    {
        // Game time waited, counted frame by frame (a paused clock waits too).
        float dt = World.Clock.DeltaTime;
        _elapsed += dt;
        if (!_started) StartBuild();
        bool due = _started && _elapsed >= WaitSeconds;
        float target = due ? 1f : Target();
        progress = due ? 1f : Math.Max(progress, Math.Min(target, progress + BarSpeed * dt));
        if (LoadingBar != null) LoadingBar.FillAmount = progress;
        if (_preparation is { IsFaulted: true } failed)
        {
            World.Log.Warning($"The preparation for the gameplay scene failed: {failed.Exception?.GetBaseException().Message}");
            _preparation = null;
        }
        if (!due || _loaded) return;
        _loaded = true;
        if (_build != null)
        {
            // Time is up: what is left of the build runs at the end of this frame (normally nothing is left).
            _build.Held = false;
            _build.Hurry();
        }
        else World.LoadScene(SceneNames.GamePlay);
    }
}

/// <summary>A loading overlay: sets the time scale to 1 and removes its own object 7 seconds later.</summary>
public class loadingPanel : Component
{
    protected override void OnCreate()
    {
        World.Clock.TimeScale = 1f;
        World.Destroy(GameObject, 7f);
    }
}

/// <summary>Scene-switch aid: the scenes at build positions 0 and 1.</summary>
public class test : Component
{
    public void Scene() => World.LoadScene(0);

    public void Scene1() => World.LoadScene(1);
}
#pragma warning restore CS8981
