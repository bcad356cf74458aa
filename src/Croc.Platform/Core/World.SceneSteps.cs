using System.Diagnostics;

namespace Croc.Platform;

public sealed partial class World
{
    private SceneBuild? _build;
    private IEnumerator<string>? _steps;
    private string _lastStep = "";
    private readonly List<GameObject> _staged = new();

    /// <summary>
    /// Main-thread time that a scene built in steps may take at the end of a frame before the rest waits for the
    /// next frame (at least one part runs each frame). Zero runs one part a frame, which tests use to be repeatable.
    /// </summary>
    public TimeSpan SceneStepBudget { get; set; } = TimeSpan.FromMilliseconds(8);

    /// <summary>The scene being built in steps, or null.</summary>
    public SceneBuild? SceneBuildInProgress => _build;

    /// <summary>
    /// Loads a scene over several frames. At the end of this frame every object goes except keep-alive ones and
    /// <paramref name="screen"/>'s root (a loading screen, which goes on running); then at the end of each frame
    /// the scene's builder runs its parts for up to <see cref="SceneStepBudget"/>. What the parts make stays asleep
    /// (no creation calls, no frame steps, not drawn, no colliders) until every part has run and the returned
    /// build is not <see cref="SceneBuild.Held"/>: then the screen goes, the whole scene wakes at once, and it is
    /// the active scene, just as a one-go load leaves it (until then the screen's scene stays the active one). A
    /// part may yield null to wait for work on another thread: it is asked again next frame. A part that throws is one error line in the log; what
    /// was built is removed and <paramref name="fallback"/> loads (when given). A scene registered with a one-go
    /// builder is built as one part. Returns null (and logs) when the scene is not in the catalogue.
    /// </summary>
    public SceneBuild? LoadSceneInSteps(string name, GameObject? screen = null, string? fallback = null)
    {
        int index = Scenes.IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' is not in the scene catalogue.");
            return null;
        }
        if (fallback != null && !Scenes.Contains(fallback)) throw new ArgumentException($"Scene '{fallback}' is not in the scene catalogue.", nameof(fallback));
        if (screen != null && screen.World != this) throw new InvalidOperationException($"'{screen.Name}' belongs to another world.");
        CancelBuild();
        _pendingScene = -1;
        _build = new SceneBuild(name, index, screen, fallback);
        if (!_inFrame) AdvanceBuild();
        return _build;
    }

    /// <summary>Drops a build in steps that another load replaces; that load removes what it made.</summary>
    private void CancelBuild()
    {
        if (_build == null) return;
        _build.Cancelled = true;
        _build = null;
        DisposeSteps();
        _staged.Clear();
    }

    private void DisposeSteps()
    {
        IEnumerator<string>? steps = _steps;
        _steps = null;
        try
        {
            steps?.Dispose();
        }
        catch (Exception e)
        {
            Log.Warning($"A scene builder failed to stop: {e.Message}");
        }
    }

    private static IEnumerable<string> OneGo(Action<World> build, World w)
    {
        build(w);
        yield return "build";
    }

    /// <summary>Runs at the end of a frame while a build in steps is going on.</summary>
    private void AdvanceBuild()
    {
        SceneBuild b = _build!;
        long start = Stopwatch.GetTimestamp();
        if (_steps == null)
        {
            UnloadScene(b.Screen?.Transform.Root.GameObject);
            _lastStep = "";
            try
            {
                ScenePlan plan = Scenes.PlanAt(b.Index) is { } planner ? planner(this) : new ScenePlan(1, OneGo(Scenes.BuilderAt(b.Index), this));
                ArgumentOutOfRangeException.ThrowIfLessThan(plan.StepCount, 1);
                ArgumentNullException.ThrowIfNull(plan.Steps);
                b.StepCount = plan.StepCount;
                _steps = plan.Steps.GetEnumerator();
            }
            catch (Exception e)
            {
                FailBuild(b, e);
                return;
            }
        }
        while (!b.Built)
        {
            bool more;
            Exception? failure = null;
            long partStart = Stopwatch.GetTimestamp();
            _buildDepth++;
            try
            {
                more = _steps.MoveNext();
            }
            catch (Exception e)
            {
                failure = e;
                more = false;
            }
            finally
            {
                _buildDepth--;
            }
            // What the part made waits apart, so that nothing woken meanwhile (a screen's own objects) wakes it.
            _staged.AddRange(_built);
            _built.Clear();
            if (failure != null)
            {
                FailBuild(b, failure);
                return;
            }
            if (more && _steps.Current == null) break; // the part waits for work on another thread: next frame
            if (more)
            {
                _lastStep = _steps.Current ?? "";
                b.StepsDone = Math.Min(b.StepsDone + 1, b.StepCount);
                b.NoteStep(_lastStep, Stopwatch.GetElapsedTime(partStart));
            }
            else
            {
                b.StepsDone = b.StepCount;
                b.Built = true;
                b.NoteStep("end", Stopwatch.GetElapsedTime(partStart));
            }
            if (Stopwatch.GetElapsedTime(start) >= SceneStepBudget) break;
        }
        if (b.Built && !b.Held) FinishBuild(b);
    }

    private void FinishBuild(SceneBuild b)
    {
        _build = null;
        DisposeSteps();
        if (b.Screen is { } screen && screen.Transform.Root.GameObject is { Destroyed: false } shown) Teardown(shown);
        Flush();
        ActiveSceneIndex = b.Index;
        ActiveSceneName = b.Scene;
        _built.AddRange(_staged);
        _staged.Clear();
        WakeLoadedScene();
        b.Finished = true;
    }

    private void FailBuild(SceneBuild b, Exception e)
    {
        _build = null;
        b.Failed = true;
        string message = e.Message;
        int nl = message.IndexOfAny(['\r', '\n']);
        if (nl >= 0) message = message[..nl];
        string after = _lastStep.Length > 0 ? $" after '{_lastStep}'" : "";
        Log.Error($"Scene '{b.Scene}' failed to build in part {b.StepsDone + 1} of {b.StepCount}{after}: {e.GetType().Name}: {message}");
        DisposeSteps();
        for (int i = 0; i < _staged.Count; i++)
            if (!_staged[i].Destroyed) Teardown(_staged[i]);
        _staged.Clear();
        Flush();
        if (b.Fallback != null)
        {
            _pendingScene = Scenes.IndexOf(b.Fallback);
            ApplyPendingScene();
        }
    }
}
