/*
 * Exercises a world's lookups by name, tag and type, its scene changes, messages and parenting,
 * and the hooks of the systems added to it. The tests change objects and then query, some before
 * and some after a frame, because part of the work waits for the frame's end. A load asked for
 * between frames takes effect at once, while one asked for during an update waits. The second
 * class records hook calls in order to see when a newly added system joins in.
 */
using System.Numerics;
using Croc.Platform;
using Croc.TestKit;

namespace Croc.Platform.Tests.Core;

/// <summary>
/// Tests that need a world make their own, so tags, roots and scenes do not carry over between
/// them.
/// </summary>
public sealed class WorldTests
{
    [Fact]
    public void TagIndex_FollowsRetaggingDeactivationAndRemoval()
    {
        using var t = new TestWorld();
        World w = t.World;
        GameObject a = w.Create("a");
        GameObject b = w.Create("b");
        a.Tag = "Enemy";
        b.Tag = "Enemy";
        var found = new List<GameObject>();

        w.FindAllWithTag("Enemy", found);
        Assert.Equal(new[] { a, b }, found);

        a.Tag = "Untagged";
        Assert.Same(b, w.FindWithTag("Enemy"));
        b.SetActive(false);
        Assert.Null(w.FindWithTag("Enemy"));
        b.SetActive(true);
        w.Destroy(b);
        Assert.Null(w.FindWithTag("Enemy")); // queued removals are already out of queries
        t.Frame();
        // The list still holds a and b from the first query, so finding it empty also shows that a
        // query replaces its contents.
        w.FindAllWithTag("Enemy", found);
        Assert.Empty(found);
        a.Tag = "Enemy";
        Assert.Same(a, w.FindWithTag("Enemy"));
    }

    /// <summary>
    /// Gives the search by type something to find, one on each object.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    [Fact]
    public void RootsAndTagLists_KeepTheirOrder_ThroughRemovalsCompactionAndReparenting()
    {
        using var t = new TestWorld();
        World w = t.World;
        var made = new List<GameObject>();
        for (int i = 0; i < 100; i++)
        {
            GameObject go = w.Create("thing");
            go.Tag = i % 2 == 0 ? "Even" : "Odd";
            go.AddComponent<Marker>();
            made.Add(go);
        }
        // Remove most of them, enough for the lists to be compacted at the frame's end, but not the last.
        for (int i = 0; i < 90; i++)
            if (i % 10 != 3) w.Destroy(made[i]);
        // Destroyed are 81 of the 100. Left are 3, 13 and so on up to 83, plus 90 to 99, which
        // makes 19 survivors with gaps between them.
        t.Frame();
        List<GameObject> survivors = made.FindAll(g => !g.IsDestroyed);
        var roots = new List<GameObject>();
        w.GetRoots(roots);
        Assert.Equal(survivors, roots);
        Assert.Equal(survivors.Count, w.RootCount);
        Assert.Same(made[3], w.Find("thing")); // the oldest root still wins
        var found = new List<GameObject>();
        w.FindAllWithTag("Odd", found);
        Assert.Equal(survivors.FindAll(g => g.Tag == "Odd"), found);

        // A root that becomes a child leaves the roots; a child made a root again counts from then.
        made[3].Transform.SetParent(made[95].Transform);
        // With the oldest root now a child of another, the bare name falls to the next oldest
        // root.
        Assert.Same(made[13], w.Find("thing"));
        made[3].Transform.SetParent(null);
        w.GetRoots(roots);
        // Going back to the root level puts it last, not in its former first place.
        Assert.Same(made[3], roots[^1]);
        Assert.Equal(survivors.Count, roots.Count);

        var markers = new List<Marker>();
        w.FindObjectsOfType(markers);
        // The search by type follows the current order of the roots, including the one just moved
        // to the end.
        Assert.Equal(roots.ConvertAll(g => g.GetComponent<Marker>()!), markers);
        // The search above has already grown the list to its needed size, so the repeat can be
        // held to zero allocated bytes. The count covers this thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.FindObjectsOfType(markers);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);

        w.Scenes.Add("Empty", static _ => { });
        w.LoadScene("Empty");
        // No frame is run first: the load has already emptied the world when the call returns.
        Assert.Equal(0, w.RootCount);
        Assert.Null(w.FindWithTag("Odd"));
    }

    [Fact]
    public void SceneLoad_RemovesEverythingButKeepAliveObjects()
    {
        using var t = new TestWorld();
        World w = t.World;
        var log = new EventLog();
        bool stillThereAfterAsking = false;
        w.Scenes.Add("One", sw => sw.Create("inOne").AddComponent(new Probe
        {
            Events = log,
            Label = "one",
            OnUpdateDo = p =>
            {
                // The probe updates every frame, so the check limits the request to the second
                // one.
                if (sw.Clock.FrameCount != 2) return;
                // Scenes are numbered from 0 in the order they were added, so 1 is "Two".
                sw.LoadScene(1);
                stillThereAfterAsking = sw.Find("inOne") != null; // the load waits for the end of the frame
            },
        }));
        w.Scenes.Add("Two", sw => sw.Create("inTwo"));
        w.LoadScene("One");
        GameObject keeper = w.Create("keeper");
        GameObject keptChild = w.Create("keptChild", keeper.Transform);
        // Keeping a child alive keeps its parent too, as the path lookup through "keeper" shows
        // below.
        w.KeepAlive(keptChild);
        t.Frame();

        t.Frame();
        Assert.True(stillThereAfterAsking);
        Assert.Equal("Two", w.ActiveSceneName);
        Assert.Null(w.Find("inOne"));
        Assert.NotNull(w.Find("inTwo"));
        Assert.Same(keptChild, w.Find("keeper/keptChild"));
        // Only the end is compared, since the probe logs other events earlier. Disabling must come
        // before destroying.
        Assert.EndsWith("one.disable, one.destroy", log.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void UnknownScene_IsLoggedAndIgnored()
    {
        using var t = new TestWorld();
        // Announced before the load, which logs an error for the unknown name instead of throwing.
        t.ExpectErrors(1);
        t.World.LoadScene("Nowhere");
        t.Frame();
        Assert.True(t.LogContains("Nowhere"));
    }

    [Fact]
    public void Messages_ReachReceiversWithTheirArgument_AndNeedNoReceiver()
    {
        using var t = new TestWorld();
        GameObject go = t.World.Create("m");
        var r = go.AddComponent<Receiver>();
        go.SendMessage("Flinch", 7);
        go.SendMessage("DestroySelf");
        // This object has no receiver. The call must pass quietly and add nothing to the other
        // object's list.
        t.World.Create("silent").SendMessage("Flinch", 1.5f);
        Assert.Equal(new[] { "Flinch:7", "DestroySelf:(none)" }, r.Got);
    }

    private sealed class Receiver : Component, IMessageReceiver
    {
        public readonly List<string> Got = new();
        /// <summary>
        /// The argument is written as text: 7 gives "Flinch:7" and a message sent without one gives
        /// "(none)".
        /// </summary>
        public void OnMessage(string message, MessageArg arg) => Got.Add($"{message}:{arg}");
    }

    [Fact]
    public void Components_AreFoundOnSelfChildrenAndParents()
    {
        using var t = new TestWorld();
        GameObject root = t.World.Create("root");
        GameObject mid = t.World.Create("mid", root.Transform);
        GameObject leaf = t.World.Create("leaf", mid.Transform);
        Receiver r = mid.AddComponent<Receiver>();
        Assert.Same(r, root.GetComponentInChildren<Receiver>());
        Assert.Same(r, leaf.GetComponentInParent<Receiver>());
        Assert.Null(leaf.GetComponent<Receiver>());
        // Switching off the middle object hides its component from the plain search, but the path
        // lookup further down still passes through it.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Receiver>());
        Assert.Same(r, root.GetComponentInChildren<Receiver>(includeInactive: true));
        Assert.Same(leaf, root.Transform.Find("mid/leaf")!.GameObject);
    }

    [Theory]
    [InlineData(10f, 30f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(-45f, 200f, 15f)]
    [InlineData(80f, 359f, -170f)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        Vector3 e = MathX.ToEuler(MathX.Euler(x, y, z));
        // The rotations are compared, not the angles, because different angles can describe one
        // rotation: a yaw of 359 may come back as -1.
        Quaternion back = MathX.Euler(e);
        Assert.True(MathX.Angle(back, MathX.Euler(x, y, z)) < 0.05f, $"{e}");
    }

    [Fact]
    public void Yaw_TurnsForwardTowardsRight_AndParentingKeepsTheWorldPose()
    {
        using var t = new TestWorld();
        GameObject parent = t.World.Create("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        // A yaw of 90 turns forward from +Z to +X and right from +X to -Z.
        Assert.True(Vector3.Distance(parent.Transform.Forward, Vector3.UnitX) < 1e-5f);
        Assert.True(Vector3.Distance(parent.Transform.Right, -Vector3.UnitZ) < 1e-5f);

        GameObject child = t.World.Create("c");
        child.Transform.Position = new Vector3(10, 0, 5);
        child.Transform.SetParent(parent.Transform, keepWorldPose: true);
        Assert.True(Vector3.Distance(child.Transform.Position, new Vector3(10, 0, 5)) < 1e-4f);
        // The child lies 5 along world Z from its parent. The parent's right points to -Z, so that
        // offset becomes -5 on the local x axis.
        Assert.True(Vector3.Distance(child.Transform.LocalPosition, new Vector3(-5, 0, 0)) < 1e-4f);

        parent.Transform.Position += new Vector3(0, 2, 0);
        Assert.True(Vector3.Distance(child.Transform.Position, new Vector3(10, 2, 5)) < 1e-4f);

        child.Transform.SetParent(null, keepWorldPose: false);
        // Without keeping the world pose the local numbers stay, and with no parent above they are
        // now the world position.
        Assert.True(Vector3.Distance(child.Transform.Position, new Vector3(-5, 0, 0)) < 1e-4f);
    }
}

public sealed class SystemHookTests
{
    /// <summary>
    /// Records its hook calls in order, and can run an action in the middle of one.
    /// </summary>
    private sealed class Counting : IWorldSystem
    {
        public readonly List<string> Calls = new();
        public Action? OnBegin;
        public int Order { get; init; }
        public void BeginFrame()
        {
            Calls.Add("begin");
            // Runs after the call is recorded, so the action changes the system list while the
            // world is still going through the hook.
            OnBegin?.Invoke();
        }
        public void SceneLoaded() => Calls.Add("loaded");
    }

    [Fact]
    public void ASystemAddedDuringAHook_JoinsFromTheNextHook_AndNoneRunsTwice()
    {
        using var t = new Croc.TestKit.TestWorld();
        var early = new Counting { Order = -10 };
        var late = new Counting { Order = 10 };
        late.OnBegin = () =>
        {
            // Cleared first so that the second frame does not add the same system again.
            late.OnBegin = null;
            t.World.AddSystem(early); // sorts before the system that is running
        };
        t.World.AddSystem(late);
        t.World.Scenes.Add("S", w => w.AddSystem(new Counting()));
        t.Frame();
        // Inserting ahead of the running system shifts it along by one place, yet it must not be
        // called again in the same hook.
        Assert.Equal(new[] { "begin" }, late.Calls);
        Assert.Empty(early.Calls);
        t.Frame();
        Assert.Equal(new[] { "begin", "begin" }, late.Calls);
        // Added in the first frame, it is called for the first time in the second.
        Assert.Equal(new[] { "begin" }, early.Calls);
        t.World.LoadScene("S"); // a system added while a scene builds does not break the loaded hook
        // The scene's builder has just added another system, and the one already there still gets
        // its loaded call.
        Assert.Equal("loaded", late.Calls[^1]);
    }
}
