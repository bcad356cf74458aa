/*
 * Pins down when a component's callbacks run, by having small test components write into an
 * EventLog and comparing the whole log as one string. Probe logs each callback under a label, and
 * Attach puts one on a new object; Ordered and Throwing cover phase order and failures. Creating,
 * enabling and disabling act at once, while starts and removals wait for a frame, so where each
 * test calls Frame or clears the log matters. The tracker test at the end watches the same changes
 * from outside the component.
 */
using Croc.Platform;
using Croc.TestKit;

namespace Croc.Platform.Tests.Core;

/// <summary>Records every lifecycle call of its object into a shared log.</summary>
internal sealed class Probe : Component, IUpdate, IFixedUpdate, ILateUpdate
{
    /// <summary>
    /// Replaced with the test's shared log in the initializer. A probe left with its own log would
    /// record where no test looks.
    /// </summary>
    public EventLog Events = new();
    public string Label = "";
    /// <summary>
    /// Runs inside the update phase, just after the probe has logged its own update, so a test can
    /// change the world in the middle of a frame.
    /// </summary>
    public Action<Probe>? OnUpdateDo;
    /// <summary>
    /// Off by default, since fixed steps follow the frame time and would add entries to logs that
    /// are about other phases.
    /// </summary>
    public bool RecordPhysics;

    protected override void OnCreate() => Events.Add(Label + ".create");
    protected override void OnEnable() => Events.Add(Label + ".enable");
    protected override void OnStart() => Events.Add(Label + ".start");
    protected override void OnDisable() => Events.Add(Label + ".disable");
    protected override void OnDestroy() => Events.Add(Label + ".destroy");

    public void Update()
    {
        Events.Add(Label + ".update");
        OnUpdateDo?.Invoke(this);
    }

    public void FixedUpdate()
    {
        if (RecordPhysics) Events.Add(Label + ".fixed");
    }

    public void LateUpdate() => Events.Add(Label + ".late");
}

public sealed class LifecycleTests
{
    /// <summary>
    /// Log and label are set before AddComponent is called, so the create and enable entries
    /// already go to the right log under the right name.
    /// </summary>
    private static Probe Attach(World w, EventLog log, string label) =>
        w.Instantiate(new Template(label, root => root.AddComponent(new Probe { Events = log, Label = label }))).GetComponent<Probe>()!;

    [Fact]
    public void Callbacks_RunInOrder_FromCreationToRemoval()
    {
        // At 0.02 s the first frame holds one fixed step, which gives the single a.fixed below.
        using var t = new TestWorld(frameTime: 0.02f);
        var log = new EventLog();
        var template = new Template("A", root => root.AddComponent(new Probe { Events = log, Label = "a", RecordPhysics = true }));
        GameObject a = t.World.Instantiate(template, default, System.Numerics.Quaternion.Identity);
        // Instantiate has run create and enable by the time it returns; start waits for the first
        // frame.
        Assert.Equal("a.create, a.enable", log.ToString());

        t.Frame();
        Assert.Equal("a.create, a.enable, a.start, a.fixed, a.update, a.late", log.ToString());

        log.Clear();
        // Switching off logs at once, and the frame run while inactive adds nothing. Destroy only
        // queues the removal, so the log read before the next frame still ends with a.enable.
        a.SetActive(false);
        t.Frame();
        a.SetActive(true);
        t.World.Destroy(a);
        Assert.Equal("a.disable, a.enable", log.ToString());
        t.Frame();
        // An object destroyed between frames gets no further update: the next frame only disables
        // and destroys it.
        Assert.Equal("a.disable, a.enable, a.disable, a.destroy", log.ToString());
    }

    [Fact]
    public void ObjectsCreatedDuringAFrame_StartNextFrame_AndRemovedOnesStopAtTheFlush()
    {
        using var t = new TestWorld();
        var log = new EventLog();
        Probe? child = null;
        Probe spawner = Attach(t.World, log, "s");
        Probe victim = Attach(t.World, log, "v");
        Probe sleeper = Attach(t.World, log, "z");
        t.Frame();
        log.Clear();

        spawner.OnUpdateDo = p =>
        {
            // Clears itself first, so the spawn and the removal happen in one frame only.
            p.OnUpdateDo = null;
            child = Attach(p.World, log, "c");
            p.World.Destroy(victim.GameObject);
            sleeper.GameObject.SetActive(false);
        };
        t.Frame();
        // The new object is created at once but neither starts nor steps in the frame that made it;
        // the removed one finishes its frame and goes at the end-of-frame flush; deactivation is immediate.
        Assert.Equal(
            "s.update, c.create, c.enable, z.disable, v.update, s.late, v.late, v.disable, v.destroy",
            log.ToString());
        Assert.True(victim.GameObject.IsDestroyed);
        Assert.Null(t.World.Find("v"));

        log.Clear();
        t.Frame();
        // Starts come before all updates, so c.start leads although c updates after s. The sleeper
        // is silent because it is still inactive.
        Assert.Equal("c.start, s.update, c.update, s.late, c.late", log.ToString());
    }

    [Fact]
    public void InactiveTemplateCopies_AreNotCreatedUntilActivated()
    {
        using var t = new TestWorld();
        var log = new EventLog();
        // The root is switched off before the child is added, so the probe is never active in the
        // hierarchy while the template is built.
        var template = new Template("Hidden", root =>
        {
            root.SetActive(false);
            GameObject child = root.World.Create("Child", root.Transform);
            child.AddComponent(new Probe { Events = log, Label = "child" });
        });
        GameObject copy = t.World.Instantiate(template);
        t.Frame();
        Assert.Empty(log.Events);
        copy.SetActive(true);
        // No frame runs after SetActive, so both callbacks must come from that call itself.
        Assert.Equal("child.create, child.enable", log.ToString());
    }

    [Fact]
    public void DisablingAComponent_TakesItOutOfItsPhases_AndStartRunsOnce()
    {
        using var t = new TestWorld();
        var log = new EventLog();
        Probe p = Attach(t.World, log, "p");
        t.Frame();
        // Of three frames the middle one is spent disabled, which leaves two updates. Enabling
        // again must not repeat the start, so that count stays at one.
        p.Enabled = false;
        t.Frame();
        p.Enabled = true;
        t.Frame();
        Assert.Equal(1, log.Events.Count(e => e == "p.start"));
        Assert.Equal(2, log.Events.Count(e => e == "p.update"));
    }

    [Fact]
    public void UpdateOrder_FollowsExecutionOrderThenAttachOrder()
    {
        using var t = new TestWorld();
        var log = new EventLog();
        // Attached with orders 5, -5, 0 and 0, so the sort has to move the first object to the
        // end, and the two equal ones must keep their attach order.
        t.World.Create("late").AddComponent(new Ordered { Events = log, Order = 5 });
        t.World.Create("first").AddComponent(new Ordered { Events = log, Order = -5 });
        t.World.Create("plain1").AddComponent(new Ordered { Events = log });
        t.World.Create("plain2").AddComponent(new Ordered { Events = log });
        t.Frame();
        Assert.Equal("first, plain1, plain2, late", log.ToString());
    }

    [Fact]
    public void ComponentsThatLeaveBeforeJoining_NeverRun_AndTheOthersKeepTheirOrder()
    {
        using var t = new TestWorld();
        var log = new EventLog();
        var made = new List<Ordered>();
        for (int i = 0; i < 6; i++) made.Add(t.World.Create("c" + i).AddComponent(new Ordered { Events = log }));
        made[1].Enabled = false; // left while still waiting to join the phase
        t.World.Destroy(made[4].GameObject);
        made[2].Enabled = false;
        made[2].Enabled = true; // left and waits again, behind the others
        t.Frame();
        // c1 was disabled and c4 destroyed before their first frame, so neither runs. c2 left and
        // came back, yet keeps its place by attach order, between c0 and c3.
        Assert.Equal("c0, c2, c3, c5", log.ToString());
        log.Clear();
        // c1 joins only now, after the others have already run, and still goes to its attach
        // position at the front rather than the end.
        made[1].Enabled = true;
        made[0].Enabled = false;
        t.Frame();
        Assert.Equal("c1, c2, c3, c5", log.ToString());
    }

    /// <summary>
    /// Logs the name it reads from Name, so the expected strings list object names. Events must be
    /// set before the first update.
    /// </summary>
    private sealed class Ordered : Component, IUpdate
    {
        public EventLog Events = null!;
        public int Order;
        /// <summary>
        /// Reads the field, which the tests set in the initializer so that the value is there when
        /// the component is attached.
        /// </summary>
        public override int ExecutionOrder => Order;
        public void Update() => Events.Add(Name);
    }

    [Fact]
    public void AFailingComponent_IsLogged_AndTheFrameGoesOn()
    {
        using var t = new TestWorld();
        var log = new EventLog();
        // Attached before the healthy probe, so the exception is thrown ahead of ok.update and
        // would cut it off if it ended the phase.
        t.World.Create("bad").AddComponent<Throwing>();
        Attach(t.World, log, "ok");
        t.ExpectErrors(1);
        t.Frame();
        Assert.Contains("ok.update", log.Events);
        // The log entry has to quote the object's name, so a failure can be traced to its owner.
        Assert.True(t.LogContains("'bad'"));
    }

    private sealed class Throwing : Component, IUpdate
    {
        public void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void DelayedRemoval_CountsGameSeconds_AndStandsStillWhilePaused()
    {
        using var t = new TestWorld(frameTime: 0.1f);
        GameObject go = t.World.Create("x");
        // At 0.1 s a frame the delay takes five frames of game time. The 20 paused frames add
        // nothing, four more reach 0.4 s, and two more reach 0.6 s, one frame past the due time.
        t.World.Destroy(go, 0.5f);
        t.World.Clock.TimeScale = 0f;
        t.Frames(20);
        Assert.False(go.IsDestroyed);
        t.World.Clock.TimeScale = 1f;
        t.Frames(4);
        Assert.False(go.IsDestroyed);
        t.Frames(2);
        Assert.True(go.IsDestroyed);
    }
}

public sealed class TrackerTests
{
    /// <summary>
    /// Turns each change into name:on or name:off, so one string shows both the order and that no
    /// change is reported twice.
    /// </summary>
    private sealed class Recorder : IComponentTracker
    {
        public readonly EventLog Events = new();
        public void LiveChanged(Component component, bool live) => Events.Add($"{component.Name}:{(live ? "on" : "off")}");
    }

    private sealed class Plain : Component { }

    [Fact]
    public void Trackers_HearEveryWayAComponentStopsBeingLive()
    {
        using var t = new TestWorld();
        var rec = new Recorder();
        // Registered before any component exists, so the first on entries are heard too.
        t.World.AddTracker(rec);
        Plain a = t.World.Create("a").AddComponent<Plain>();
        Plain b = t.World.Create("b").AddComponent<Plain>();
        // Carries no component, so it adds no entry of its own; c goes off only because its parent
        // is destroyed.
        GameObject parent = t.World.Create("p");
        t.World.Create("c", parent.Transform).AddComponent<Plain>();
        a.Enabled = false;
        t.World.Destroy(b.GameObject);
        t.World.Destroy(parent);
        t.Frame();
        Assert.Equal("a:on, b:on, c:on, a:off, b:off, c:off", rec.Events.ToString());
    }
}
