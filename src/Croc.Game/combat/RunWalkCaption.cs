using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>Keeps the run/walk button's caption on what it will do.</summary>
public sealed class RunWalkCaption : Component, IUpdate
{
    /// <summary>The caption's localisation terms.</summary>
    public const string RunTerm = "ui.run", WalkTerm = "ui.walk";

    private Label? _caption;
    private bool _shown = true;

    protected override void OnStart() => _caption = GameObject.GetComponentInChildren<Label>();

    public void Update()
    {
        bool running = PlayerMecanimAnimationC.isRunning;
        if (_caption == null || running == !_shown) return;
        _shown = !running;
        World.Localization.SetTerm(_caption, running ? WalkTerm : RunTerm);
    }
}
