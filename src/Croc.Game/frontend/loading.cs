using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>
/// The loading scene: one tip of <see cref="Tips"/> picked at random shows (when there is a tips panel), the
/// bar fills, and after one second of game time "GamePlay" loads. The bar shows <see cref="progress"/>: a
/// loader that prepares the next scene sets it (<see cref="ReportProgress"/>); until one does, it follows the
/// second that the scene waits. Its <see cref="prepare"/> work runs on a worker meanwhile; the scene loads after
/// the second whether or not it is done.
/// </summary>
#pragma warning disable CS8981 // the designers' lower-case names
public class loading : Component, IUpdate
{
    /// <summary>Seconds the scene waits before it loads the gameplay scene.</summary>
    public const float WaitSeconds = 1f;

    public GameObject? tipsPnl;
    public List<GameObject?> Tips = new();
    public Image? LoadingBar;

    /// <summary>The load so far, 0 to 1, as the bar shows it.</summary>
    public float progress;

    /// <summary>Run once on a worker thread when the screen starts (work for the coming scene that touches no scene object); optional.</summary>
    public Action? prepare;

    /// <summary>Index of the tip shown, or -1.</summary>
    public int tipShown = -1;

    private bool _reported;
    private Task? _preparation;
    private float _elapsed;
    private bool _loaded;

    protected override void OnStart()
    {
        if (tipsPnl != null && Tips.Count > 0)
        {
            // A generator of its own: the tip never shifts the game's seeded random numbers (what spawns, what hits).
            tipShown = new GameRandom().Range(0, Tips.Count);
            Tips[tipShown]?.SetActive(true);
        }
        if (prepare != null) _preparation = Task.Run(prepare);
    }

    /// <summary>A loader's progress (0 to 1): from now on the bar shows what the loader says.</summary>
    public void ReportProgress(float value)
    {
        _reported = true;
        progress = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public void Update()
    {
        // Game time waited, counted frame by frame (a paused clock waits too).
        _elapsed += World.Clock.DeltaTime;
        if (!_reported) progress = Math.Clamp(_elapsed / WaitSeconds, 0f, 1f);
        if (LoadingBar != null) LoadingBar.FillAmount = progress;
        if (_preparation is { IsFaulted: true } failed)
        {
            World.Log.Warning($"The preparation for the gameplay scene failed: {failed.Exception?.GetBaseException().Message}");
            _preparation = null;
        }
        if (_elapsed < WaitSeconds || _loaded) return;
        _loaded = true;
        World.LoadScene(SceneNames.GamePlay);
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
