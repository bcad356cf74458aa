/*
 * Loads a scene built in parts and checks, frame by frame, what exists, what is awake and which
 * scene is active. Setup registers the scenes, loads the screen and hands back the world, a
 * counter and the screen's root. ThreeParts is the iterator that builds the play scene, and the
 * counter it passes to its components tells a test when they wake. The step budget of zero, or the
 * repeatable mode, ties the parts run to the number of frames instead of to time. Describe
 * flattens the live scene into lines, so that two loads can be compared as lists.
 */
using Croc.Platform;
using Croc.TestKit;

namespace Croc.Platform.Tests.Core;

/// <summary>Scenes built in parts over frames behind a screen: what wakes when, the hold, failures and early waking.</summary>
public sealed class SceneStepsTests
{
    /// <summary>
    /// A class, so that the test and the components given it all write to and read the same totals.
    /// </summary>
    private sealed class Counter
    {
        public int Created, Enabled, Updates;
    }

    /// <summary>Counts its creation, enabling and frame steps.</summary>
    private sealed class Busy(Counter n) : Component, IUpdate
    {
        /// <summary>
        /// Runs when the component wakes, not when AddComponent is called: during a build in parts
        /// the count stays at 0 although the object already exists.
        /// </summary>
        protected override void OnCreate() => n.Created++;

        protected override void OnEnable() => n.Enabled++;

        public void Update() => n.Updates++;
    }

    /// <summary>Takes no frame step: scenery.</summary>
    private sealed class Still(Counter n) : Component
    {
        /// <summary>
        /// A tree with only this kind of component can be woken early, while one Busy anywhere in
        /// it keeps the whole tree asleep.
        /// </summary>
        protected override void OnCreate() => n.Created++;
    }

    /// <summary>Three parts: a root with a child, a second root under which a template is copied, and a tagged third.</summary>
    private static IEnumerable<string> ThreeParts(World w, Counter n, int failAt = -1)
    {
        // Being an iterator, it runs nothing until it is advanced, and each advance runs up to the
        // next yield. A part's name is therefore reported only after its objects are made.
        GameObject a = w.Create("A");
        w.Create("A1", a.Transform).AddComponent(new Busy(n));
        // The message has two lines so that the failure test can show that only the first one
        // reaches the log.
        if (failAt == 1) throw new InvalidOperationException("first part broke\nsecond line");
        yield return "a";
        GameObject b = w.Create("B");
        // The component arrives through the template's callback, which covers copies made during a
        // build as well as objects created directly.
        w.Instantiate(new Template("Copy", g => g.AddComponent(new Busy(n))), b.Transform);
        if (failAt == 2) throw new InvalidOperationException("second part broke");
        yield return "b";
        GameObject c = w.Create("C");
        c.Tag = "Marked";
        c.AddComponent(new Busy(n));
        // Thrown before the yield, so "c" is never reported and the last finished part is still
        // 'b'.
        if (failAt == 3) throw new InvalidOperationException("third part broke");
        yield return "c";
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it. The counter is shared by the play
    /// scene and the one-go scene, so its totals add up over both loads.
    /// </summary>
    private static (TestWorld T, Counter N, GameObject Screen) Setup(int failAt = -1)
    {
        var t = new TestWorld();
        var n = new Counter();
        t.World.SceneStepBudget = TimeSpan.Zero; // one part a frame
        t.World.Scenes.Add("Screen", static w => w.Create("ScreenRoot"));
        // The 3 must match the names ThreeParts yields, since progress is measured against it: two
        // parts done read as 2/3.
        t.World.Scenes.Add("Play", w => new ScenePlan(3, ThreeParts(w, n, failAt)));
        t.World.Scenes.Add("OneGo", w =>
        {
            // Draining the iterator inside the builder makes the same objects in the same order
            // within a single load.
            foreach (string _ in ThreeParts(w, n))
            {
            }
        });
        t.World.Scenes.Add("Safe", static w => w.Create("SafeRoot"));
        t.World.LoadScene("Screen");
        t.Frame();
        return (t, n, t.World.Find("ScreenRoot")!);
    }

    /// <summary>Every object of the scene, depth first from the roots, with its tag and components.</summary>
    private static List<string> Describe(World w)
    {
        // Roots and children are listed in the world's own order, so comparing two results also
        // compares the order of the objects.
        var roots = new List<GameObject>();
        w.GetRoots(roots);
        var lines = new List<string>();
        foreach (GameObject r in roots) Walk(r, "", lines);
        return lines;
    }

    private static void Walk(GameObject g, string prefix, List<string> lines)
    {
        string path = prefix + g.Name;
        var comps = new List<Component>();
        g.GetComponents(comps);
        // The child of the first root gives "A/A1 [Untagged] active=True Busy+", where a minus
        // would mark a component that is not active and enabled. An object without components
        // leaves a trailing space, which the expected texts must include.
        lines.Add($"{path} [{g.Tag}] active={g.ActiveInHierarchy} " + string.Join(",", comps.Select(c => c.GetType().Name + (c.IsActiveAndEnabled ? "+" : "-"))));
        foreach (Transform child in g.Transform.ChildList) Walk(child.GameObject, path + "/", lines);
    }

    [Fact]
    public void PartsRunOneAFrame_AndTheSceneWakesWholeWhenTheLastIsDone_LikeAOneGoLoad()
    {
        (TestWorld t, Counter n, GameObject screen) = Setup();
        using (t)
        {
            // Asked for outside a frame, it starts at once: the old scene goes, the plan is made, the first part runs.
            SceneBuild build = t.World.LoadSceneInSteps("Play", screen)!;
            Assert.Equal(1, build.StepsDone);
            Assert.Equal(3, build.StepCount);
            // Objects of an unfinished build can already be found by name, though their components
            // sleep.
            Assert.NotNull(t.World.Find("A"));
            Assert.True(t.World.SceneLoadPending);
            t.Frame();
            Assert.Equal(2, build.StepsDone);
            Assert.Equal(2f / 3f, build.Progress, 4);
            // Asleep while the build goes on: not created, not enabled, no frame steps, the screen's scene still the active one.
            Assert.Equal((0, 0, 0), (n.Created, n.Enabled, n.Updates));
            Assert.Equal("Screen", t.World.ActiveSceneName);
            Assert.False(screen.IsDestroyed);
            t.Frame();
            Assert.True(build.Finished);
            Assert.Equal(1f, build.Progress);
            Assert.True(screen.IsDestroyed);
            Assert.Equal("Play", t.World.ActiveSceneName);
            Assert.False(t.World.SceneLoadPending);
            // One each from A1, the copied template and C.
            Assert.Equal(3, n.Created);
            Assert.NotNull(t.World.FindWithTag("Marked"));
            // Taken before the next load, which removes these objects.
            List<string> staged = Describe(t.World);

            // Loads the same three parts through the ordinary path, as the yardstick for the
            // staged result.
            t.World.LoadScene("OneGo");
            t.Frame();
            Assert.Equal(staged, Describe(t.World));
        }
    }

    [Fact]
    public void AHeldBuild_WaitsBuiltUntilLetGo()
    {
        (TestWorld t, Counter n, GameObject screen) = Setup();
        using (t)
        {
            SceneBuild build = t.World.LoadSceneInSteps("Play", screen)!;
            // The first part has already run inside the call above. The hold stops only the
            // waking, and the remaining parts still run.
            build.Held = true;
            // Two frames would finish the parts left, so the other six show the build standing
            // complete but not woken.
            t.Frames(8);
            Assert.True(build.Built);
            Assert.False(build.Finished);
            Assert.Equal(0, n.Created);
            Assert.False(screen.IsDestroyed);
            build.Held = false;
            t.Frame();
            Assert.True(build.Finished);
            Assert.Equal(3, n.Enabled);
        }
    }

    /// <summary>
    /// The first case has no "after" in its text because no part has yielded a name yet.
    /// </summary>
    [Theory]
    [InlineData(1, "part 1 of 3: InvalidOperationException: first part broke")]
    [InlineData(2, "part 2 of 3 after 'a': InvalidOperationException: second part broke")]
    [InlineData(3, "part 3 of 3 after 'b': InvalidOperationException: third part broke")]
    public void AFailingPart_LogsOneLine_RemovesWhatWasBuilt_AndLandsOnTheFallback(int failAt, string line)
    {
        (TestWorld t, Counter n, GameObject screen) = Setup(failAt);
        using (t)
        {
            // Declared before the load because, with failAt at 1, the part breaks inside the
            // LoadSceneInSteps call itself, which still returns a build.
            t.ExpectErrors(1);
            SceneBuild build = t.World.LoadSceneInSteps("Play", screen, fallback: "Safe")!;
            t.Frames(5);
            Assert.True(build.Failed);
            Assert.False(build.Finished);
            Assert.Equal(1, t.World.Log.ErrorCount);
            string error = Assert.Single(t.LogLines, l => l.StartsWith("Error", StringComparison.Ordinal));
            // Matching the end of the line also shows that nothing follows the exception's first
            // line.
            Assert.EndsWith($"Scene 'Play' failed to build in {line}", error);
            Assert.DoesNotContain('\n', error);
            Assert.Equal("Safe", t.World.ActiveSceneName);
            // Neither the screen's root nor A, B or C is left, only the fallback's object.
            Assert.Equal(["SafeRoot [Untagged] active=True "], Describe(t.World));
            Assert.Equal(0, n.Created);
            Assert.False(t.World.SceneLoadPending);
        }
    }

    [Fact]
    public void AHurriedBuild_RunsEveryPartLeftThisFrame_WaitingForItsWorker()
    {
        using var t = new TestWorld();
        t.World.SceneStepBudget = TimeSpan.Zero;
        using var gate = new ManualResetEventSlim();
        // Blocks until the gate opens, so the build cannot get past its first part before the test
        // allows it.
        Task<int> worker = Task.Run(() =>
        {
            gate.Wait();
            return 7;
        });
        t.World.Scenes.Add("Screen", static w => w.Create("ScreenRoot"));
        // Parts runs only when the build advances it. The nulls it yields while waiting are not
        // counted as parts, unlike the three names.
        t.World.Scenes.Add("Play", w => new ScenePlan(3, Parts(w)));
        IEnumerable<string> Parts(World w)
        {
            while (!worker.IsCompleted) yield return null!;
            // Result does not block here, since the loop above ends only once the worker has
            // completed.
            w.Create("Made" + worker.Result);
            yield return "one";
            yield return "two";
            yield return "three";
        }
        t.World.LoadScene("Screen");
        SceneBuild build = t.World.LoadSceneInSteps("Play", t.World.Find("ScreenRoot"))!;
        t.Frames(3);
        Assert.Equal(0, build.StepsDone); // waiting for the worker, frame after frame
        gate.Set();
        // The worker may still be finishing when the frame starts, so ending within that one frame
        // requires the build to wait for it.
        build.Hurry();
        t.Frame();
        Assert.True(build.Finished);
        Assert.NotNull(t.World.Find("Made7"));
    }

    [Fact]
    public void ARepeatableBuild_RunsOnePartAFrame_WaitingForItsWorkerInPlace()
    {
        using var t = new TestWorld();
        t.World.Repeatable = true; // the time budget (8 ms, enough for every part here) no longer counts
        // Nothing holds this worker back, so whether it ends before or after the first part asks
        // for it is left to chance.
        Task<int> worker = Task.Run(() => 7);
        t.World.Scenes.Add("Screen", static w => w.Create("ScreenRoot"));
        t.World.Scenes.Add("Play", w => new ScenePlan(3, Parts(w)));
        IEnumerable<string> Parts(World w)
        {
            while (!worker.IsCompleted) yield return null!;
            w.Create("Made" + worker.Result);
            yield return "one";
            yield return "two";
            yield return "three";
        }
        t.World.LoadScene("Screen");
        SceneBuild build = t.World.LoadSceneInSteps("Play", t.World.Find("ScreenRoot"))!;
        // Whenever the worker ends, its part is done at once: the parts done follow the frames alone.
        var done = new List<int> { build.StepsDone };
        // The load call ran part one, which leaves one part for each of these two frames.
        for (int i = 0; i < 2; i++)
        {
            t.Frame();
            done.Add(build.StepsDone);
        }
        Assert.Equal([1, 2, 3], done);
        Assert.True(build.Finished);
        Assert.NotNull(t.World.Find("Made7"));
    }

    [Fact]
    public void ALoadAskedForMeanwhile_ReplacesTheBuild()
    {
        (TestWorld t, Counter n, GameObject screen) = Setup();
        using (t)
        {
            SceneBuild build = t.World.LoadSceneInSteps("Play", screen)!;
            t.Frame();
            // Asked for with two of the three parts built. Those parts are removed without ever
            // waking, so the counter stays at 0.
            t.World.LoadScene("Safe");
            t.Frames(4);
            Assert.True(build.Cancelled);
            Assert.False(build.Finished);
            Assert.Equal(["SafeRoot [Untagged] active=True "], Describe(t.World));
            Assert.Equal(0, n.Created);
        }
    }

    [Fact]
    public void WakeEarly_WakesPassiveTreesWithTheirPart_AndLeavesBusyOnesForTheScene()
    {
        using var t = new TestWorld();
        var still = new Counter();
        var busy = new Counter();
        t.World.SceneStepBudget = TimeSpan.Zero;
        t.World.Scenes.Add("Screen", static w => w.Create("ScreenRoot"));
        t.World.Scenes.Add("Play", w => new ScenePlan(2, Parts(w)));
        IEnumerable<string> Parts(World w)
        {
            GameObject rock = w.Create("Rock");
            w.Create("Moss", rock.Transform).AddComponent(new Still(still));
            // Only Moss carries a component here and it takes no frame steps, so this tree
            // qualifies.
            w.WakeEarly(rock);
            GameObject mixed = w.Create("Mixed");
            mixed.AddComponent(new Still(still));
            w.Create("Mover", mixed.Transform).AddComponent(new Busy(busy));
            w.WakeEarly(mixed);
            yield return "scenery";
            yield return "rest";
        }
        t.World.LoadScene("Screen");
        t.Frame();
        SceneBuild build = t.World.LoadSceneInSteps("Play", t.World.Find("ScreenRoot"))!;
        // With the scene held from waking, any creation counted below can come only from the early
        // wake.
        build.Held = true;
        t.Frames(3);
        Assert.Equal(1, still.Created); // the rock's moss, not the tree with a busy child
        Assert.Equal(0, busy.Created);
        build.Held = false;
        t.Frame();
        // Still reads 2 for Moss and Mixed together: Moss is not created a second time when the
        // scene wakes.
        Assert.Equal((2, 1), (still.Created, busy.Created));

        // Outside a build in parts it does nothing.
        var outside = new Counter();
        t.World.LoadScene("Screen");
        GameObject later = t.World.Create("Later");
        // Called before the component is added, it must leave no mark on the object: the component
        // is still created at once.
        t.World.WakeEarly(later);
        later.AddComponent(new Still(outside));
        Assert.Equal(1, outside.Created);
    }
}
