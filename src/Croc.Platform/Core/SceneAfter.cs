namespace Croc.Platform;

/// <summary>
/// Loads a scene after a delay of game time (a loading screen). Meanwhile its bar, when it has one, fills with the
/// time waited, and its preparation (work for the coming scene that touches no scene object, such as compiling
/// the code the scene will run) goes on a worker thread. The scene loads when the delay is over, whether or not
/// the preparation is done: it only makes the coming scene's first frames shorter.
/// </summary>
public sealed class SceneAfter : Component, IUpdate
{
    public string scene = "";
    public float seconds = 1f;

    /// <summary>Filled from 0 to 1 over the wait; optional.</summary>
    public UI.Image? progressBar;

    /// <summary>Run once on a worker thread when the wait starts; it must not touch any scene object. Optional.</summary>
    public Action? prepare;

    private float _elapsed;
    private Task? _preparation;

    /// <summary>Share of the wait that is over, 0 to 1.</summary>
    public float Progress => seconds > 0f ? Math.Clamp(_elapsed / seconds, 0f, 1f) : 1f;

    /// <summary>Whether the preparation (if any) has finished.</summary>
    public bool Prepared => _preparation == null || _preparation.IsCompleted;

    protected override void OnStart()
    {
        if (prepare != null) _preparation = Task.Run(prepare);
        if (progressBar != null) progressBar.FillAmount = 0f;
    }

    public void Update()
    {
        _elapsed += Clock.DeltaTime;
        if (progressBar != null) progressBar.FillAmount = Progress;
        if (_preparation is { IsFaulted: true } failed)
        {
            Log.Warning($"The preparation for '{scene}' failed: {failed.Exception?.GetBaseException().Message}");
            _preparation = null;
        }
        if (_elapsed < seconds || scene.Length == 0) return;
        World.LoadScene(scene);
        scene = "";
    }
}
