/*
 * Tests routines, which are enumerators of Wait values that a component starts and the world
 * resumes frame by frame. Ticker is the common body: it logs a step, waits, and logs done after
 * its last wait, so the list shows how far a routine has come. Most tests use a 0.1 s frame where
 * timing counts, which lets waits be counted in frames. Repeating calls and pooled routines are
 * covered as well, the latter through Blink, a hand-written enumerator that returns to a pool.
 */
using Croc.Platform;
using Croc.TestKit;

namespace Croc.Platform.Tests.Core;

public sealed class RoutineTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> Steps = new();
    }

    /// <summary>
    /// The wait is chosen per step by a function, so one body serves all kinds of wait. A count of
    /// 1 logs step0, waits once and then logs done.
    /// </summary>
    private static IEnumerator<Wait> Ticker(List<string> steps, Func<int, Wait> wait, int count)
    {
        for (int i = 0; i < count; i++)
        {
            steps.Add("step" + i);
            yield return wait(i);
        }
        steps.Add("done");
    }

    [Fact]
    public void GameSecondWaits_StandStillAtTimeScaleZero_RealSecondWaitsDoNot()
    {
        using var t = new TestWorld(frameTime: 0.1f);
        Runner r = t.World.Create("r").AddComponent<Runner>();
        var game = new List<string>();
        var real = new List<string>();
        r.StartRoutine(Ticker(game, _ => Wait.Seconds(0.5f), 1));
        r.StartRoutine(Ticker(real, _ => Wait.RealSeconds(0.5f), 1));
        Assert.Equal(new[] { "step0" }, game); // runs to its first wait at once

        t.World.Clock.TimeScale = 0f;
        t.Frames(10);
        Assert.Equal(new[] { "step0" }, game);
        // Ten frames make 1 s of real time, enough for the 0.5 s wait even though the game clock
        // stands still.
        Assert.Equal(new[] { "step0", "done" }, real);

        t.World.Clock.TimeScale = 1f;
        t.Frames(4);
        // Four frames give 0.4 s of game time, so the wait is still open; the fifth completes it.
        Assert.Single(game);
        t.Frames(1);
        Assert.Equal(new[] { "step0", "done" }, game);
    }

    [Fact]
    public void NextFrameAndUntil_WaitOneFrameAndForTheCondition()
    {
        using var t = new TestWorld();
        Runner r = t.World.Create("r").AddComponent<Runner>();
        var steps = new List<string>();
        bool go = false;
        Func<bool> cond = () => go;
        // Step 0 waits one frame, step 1 waits on the condition, which is false for the next three
        // frames and lets the routine finish in the first frame after it turns true.
        r.StartRoutine(Ticker(steps, i => i == 0 ? Wait.NextFrame : Wait.Until(cond), 2));
        t.Frame();
        Assert.Equal(new[] { "step0", "step1" }, steps);
        t.Frames(3);
        Assert.Equal(2, steps.Count);
        go = true;
        t.Frame();
        Assert.Equal("done", steps[^1]);
    }

    [Theory]
    [InlineData("remove")]
    [InlineData("deactivate")]
    [InlineData("stopAll")]
    [InlineData("stopOne")]
    [InlineData("removeComponent")]
    public void Routines_EndWithTheirOwner(string how)
    {
        using var t = new TestWorld();
        GameObject go = t.World.Create("r");
        Runner r = go.AddComponent<Runner>();
        var steps = new List<string>();
        // A hundred waits are far more than the frames run here, so the routine cannot end by
        // itself and hide a missed stop.
        RoutineHandle h = r.StartRoutine(Ticker(steps, _ => Wait.NextFrame, 100));
        t.Frame();
        switch (how)
        {
            case "remove": t.World.Destroy(go); break;
            case "deactivate": go.SetActive(false); break;
            case "stopAll": r.StopAllRoutines(); break;
            case "stopOne": r.StopRoutine(h); break;
            case "removeComponent": t.World.Destroy(r); break;
        }
        // Destroying is queued until a frame, yet the routine must not take one more step even in
        // that frame.
        int before = steps.Count;
        t.Frames(5);
        Assert.Equal(before, steps.Count);
        Assert.False(h.IsRunning);
        Assert.Equal(0, t.World.RoutineCount);
    }

    [Fact]
    public void AThrowingRoutine_IsLoggedWithItsObject_AndEnds()
    {
        using var t = new TestWorld();
        Runner r = t.World.Create("Hyena").AddComponent<Runner>();
        t.ExpectErrors(1);
        RoutineHandle h = r.StartRoutine(Failing());
        t.Frames(2);
        Assert.False(h.IsRunning);
        Assert.True(t.LogContains("'Hyena'"));
    }

    /// <summary>
    /// The wait comes first so that the exception is thrown when a frame resumes the routine, not
    /// inside StartRoutine.
    /// </summary>
    private static IEnumerator<Wait> Failing()
    {
        yield return Wait.NextFrame;
        throw new InvalidOperationException("broken step");
    }

    [Fact]
    public void WaitFor_ResumesWhenTheOtherRoutineEnds()
    {
        using var t = new TestWorld(frameTime: 0.1f);
        Runner r = t.World.Create("r").AddComponent<Runner>();
        var inner = new List<string>();
        var outer = new List<string>();
        // The inner wait ends in the third frame. After two frames the outer routine is still
        // waiting, and the fourth leaves it one frame to notice the end.
        RoutineHandle h = r.StartRoutine(Ticker(inner, _ => Wait.Seconds(0.3f), 1));
        r.StartRoutine(Ticker(outer, _ => Wait.For(h), 1));
        t.Frames(2);
        Assert.Single(outer);
        t.Frames(2);
        Assert.Equal(new[] { "step0", "done" }, outer);
    }

    [Fact]
    public void RepeatingCalls_FireOnScheduleUntilCancelled_AndStopWithTheObject()
    {
        using var t = new TestWorld(frameTime: 0.1f);
        GameObject go = t.World.Create("spawner");
        Runner r = go.AddComponent<Runner>();
        int calls = 0;
        // First call after 0.5 s, then one each second: due at frames 5, 15 and 25, which the
        // counts 1, 2 and 3 below follow.
        r.InvokeRepeating("Spawn", () => calls++, 0.5f, 1f);
        t.Frames(4);
        Assert.Equal(0, calls);
        t.Frames(1);
        Assert.Equal(1, calls);
        t.Frames(10);
        Assert.Equal(2, calls);
        Assert.True(r.IsInvoking("Spawn"));
        go.SetActive(false); // keeps running on an inactive object
        // Unlike a routine, which ends when its object is deactivated, the repeating call still
        // fires here.
        t.Frames(10);
        Assert.Equal(3, calls);
        t.World.Destroy(go);
        // Two seconds would hold two more calls if the schedule outlived the object.
        t.Frames(20);
        Assert.Equal(3, calls);
    }

    /// <summary>
    /// Walks through its states by Step instead of using yield, so that one instance can run again.
    /// </summary>
    private sealed class Blink(Runner owner) : PooledRoutine<Blink>
    {
        public string? Holding;

        /// <summary>
        /// Call it between Take and StartRoutine: starting runs the first step at once, and that
        /// step logs Holding.
        /// </summary>
        public void Begin(string what) => Holding = what;

        /// <summary>
        /// Returning true means waiting on Current. Step 0 logs on and waits 0.2 s; step 1 logs off
        /// and ends through Finish.
        /// </summary>
        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    owner.Steps.Add("on " + Holding);
                    Current = Wait.Seconds(0.2f);
                    Step = 1;
                    return true;
                case 1:
                    owner.Steps.Add("off " + Holding);
                    return Finish();
                default:
                    return false;
            }
        }

        /// <summary>
        /// Runs when the routine is stopped as well as when it finishes, which is what the test's
        /// null check relies on.
        /// </summary>
        protected override void Ended() => Holding = null;
    }

    [Theory]
    [InlineData("ends")]
    [InlineData("stopped")]
    [InlineData("ownerRemoved")]
    public void APooledRoutine_GoesBackToItsPoolOnce_WhenItEndsOrIsStopped(string how)
    {
        using var t = new TestWorld(frameTime: 0.1f);
        GameObject go = t.World.Create("r");
        Runner r = go.AddComponent<Runner>();
        var pool = new RoutinePool<Runner, Blink>(static o => new Blink(o));
        Blink first = pool.Take(r);
        first.Begin("a");
        RoutineHandle h = r.StartRoutine(first);
        Blink second = pool.Take(r);
        Assert.NotSame(first, second); // two at once take two
        t.Frame();
        switch (how)
        {
            // The wait lasts two frames at 0.1 s, so four are ample.
            case "ends": t.Frames(4); break;
            case "stopped": r.StopRoutine(h); break;
            case "ownerRemoved": t.World.Destroy(go); break;
        }
        // Lets the queued removal of the owner take effect in the ownerRemoved case.
        t.Frame();
        Assert.False(h.IsRunning);
        Assert.Null(first.Holding); // what the run held is let go
        first.Dispose(); // a second disposal must not put it in the pool twice
        Blink again = pool.Take(r);
        Assert.Same(first, again);
        // If the extra Dispose had pooled the instance twice, this Take would return it again
        // while the previous one is still out.
        Assert.NotSame(first, pool.Take(r));
        // Only the run that reaches its end logs off; a stopped one is cut short during the wait.
        Assert.Equal(how == "ends" ? new[] { "on a", "off a" } : new[] { "on a" }, r.Steps);
    }
}
