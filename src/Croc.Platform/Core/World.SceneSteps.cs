using System.Diagnostics;

namespace Croc.Platform;

public sealed partial class World
{
    private SceneBuild? _build;
    private IEnumerator<string>? _steps;
    private string _lastStep = "";
    private readonly List<GameObject> _staged = new();
    private readonly List<GameObject> _wakeEarly = new();
    private readonly List<GameObject> _wokenEarly = new();
    private readonly List<GameObject> _tree = new();

    /// <summary>
    /// Main-thread time that a scene built in steps may take at the end of a frame before the rest waits for the
    /// next frame (at least one part runs each frame). Zero runs one part a frame, which tests use to be repeatable.
    /// </summary>
    public TimeSpan SceneStepBudget { get; set; } = TimeSpan.FromMilliseconds(8);

    /// <summary>
    /// The world repeats frame for frame given the same seed, frame times and input (a seeded run), at some cost in
    /// speed. A build in steps runs exactly one part each frame whatever <see cref="SceneStepBudget"/>, and a part
    /// waiting for work on another thread waits for it on the main thread instead of leaving the rest to a later
    /// frame (otherwise how many parts a frame runs follows the machine's speed and the workers' timing, and with it
    /// the order in which early-woken objects and a terrain's triangles, added a batch a frame, join the physics
    /// world). The physics engine solves its contacts in a repeatable order (its quicker solver's results differ by
    /// rounding from one process to the next: its contact bookkeeping is keyed by hash codes seeded anew in each process).
    /// </summary>
    public bool Repeatable { get; set; }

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
        var build = new SceneBuild(name, index, screen, fallback);
        _build = build;
        if (!_inFrame) AdvanceBuild();
        return build;
    }

    /// <summary>
    /// Inside a part of a build in steps: <paramref name="obj"/> and its children wake at the end of the part instead
    /// of with the whole scene, which spreads the cost of waking (a terrain's collision triangles, say) over the load.
    /// Only passive objects wake early: when a component of the tree takes a frame, physics or late step, the tree
    /// waits for the scene. Anywhere else it does nothing: the object wakes with its scene.
    /// </summary>
    public void WakeEarly(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (_build == null || _steps == null || _buildDepth == 0 || !obj.Building) return;
        _wakeEarly.Add(obj);
    }

    private void WakeEarlyObjects()
    {
        for (int r = 0; r < _wakeEarly.Count; r++)
        {
            _tree.Clear();
            if (!CollectPassive(_wakeEarly[r], _tree)) continue;
            var set = new HashSet<GameObject>(_tree);
            _staged.RemoveAll(set.Contains);
            _wokenEarly.AddRange(_tree);
            _built.AddRange(_tree);
            AwakenBuilt();
        }
        _wakeEarly.Clear();
        _tree.Clear();
    }

    private static bool CollectPassive(GameObject go, List<GameObject> into)
    {
        if (!go.Building || go.Destroyed) return false;
        List<Component> comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IUpdate or IFixedUpdate or ILateUpdate) return false;
        into.Add(go);
        List<Transform> children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (!CollectPassive(children[i].GameObject, into)) return false;
        return true;
    }

    /// <summary>Drops a build in steps that another load replaces; that load removes what it made.</summary>
    private void CancelBuild()
    {
        if (_build == null) return;
        _build.Cancelled = true;
        _build = null;
        DisposeSteps();
        _staged.Clear();
        _wakeEarly.Clear();
        _wokenEarly.Clear();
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
            if (_wakeEarly.Count > 0) WakeEarlyObjects();
            if (more && _steps.Current == null)
            {
                // The part waits for work on another thread: next frame, or now when hurried or repeatable.
                if (!b.Hurried && !Repeatable) break;
                Thread.Yield();
                continue;
            }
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
            // The builder's tail after its last part is run at once, whatever the budget.
            if (b.StepsDone < b.StepCount && !b.Hurried && (Repeatable || Stopwatch.GetElapsedTime(start) >= SceneStepBudget)) break;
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
        _wokenEarly.Clear();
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
        _wakeEarly.Clear();
        _staged.AddRange(_wokenEarly);
        _wokenEarly.Clear();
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
