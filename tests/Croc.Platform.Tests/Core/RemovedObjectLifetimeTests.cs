using System.Numerics;
using System.Runtime.CompilerServices;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Platform.Tests.Core;

/// <summary>An object removed in the middle of a scene is garbage once its frame is over: no engine list keeps it.</summary>
public sealed class RemovedObjectLifetimeTests
{
    /// <summary>
    /// A termed label (also one under a panel that never showed), a collider met by queries and character moves,
    /// the minimap's followed object, a tagged object: each in the lists that hold such things, then removed.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> MakeAndRemove(TestWorld t)
    {
        World w = t.World;
        w.Localization.SetText("English", "greeting", "Hello");
        GameObject canvas = w.Create("Canvas");
        canvas.AddComponent<Canvas>();
        GameObject shown = w.Create("Shown", canvas.Transform);
        w.Localization.SetTerm(shown.AddComponent<Label>(), "greeting");
        GameObject panel = w.Create("Panel", canvas.Transform);
        panel.SetActive(false);
        GameObject hidden = w.Create("Hidden", panel.Transform);
        w.Localization.SetTerm(hidden.AddComponent<Label>(), "greeting");

        GameObject rock = w.Create("Rock", new Vector3(1, 0, 0), Quaternion.Identity);
        rock.Tag = "Enemy";
        rock.AddComponent(new BoxCollider { Size = Vector3.One });
        w.Minimap.Follow(rock);
        GameObject walker = w.Create("Walker", new Vector3(3, 0, 0), Quaternion.Identity);
        CharacterCollider cc = walker.AddComponent(new CharacterCollider { Radius = 0.5f, Height = 1.5f });
        t.Frame();
        var hits = new List<Collider>();
        w.Physics.OverlapSphere(Vector3.Zero, 5f, hits);
        Assert.Contains(rock.GetComponent<BoxCollider>()!, hits);
        w.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out _);
        cc.Move(new Vector3(-1f, 0f, 0f));

        var watched = new List<WeakReference> { new(shown), new(hidden), new(rock), new(rock.GetComponent<BoxCollider>()) };
        w.Destroy(shown);
        w.Destroy(panel);
        w.Destroy(rock);
        return watched;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string HeldThrough(TestWorld t, WeakReference r) =>
        r.Target is { } o ? PathFinder.Find(t, new HashSet<object>(ReferenceEqualityComparer.Instance) { o }) : "";

    [Fact]
    public void RemovedObjects_AreCollectable_AfterTheFrameTheyWereRemovedIn()
    {
        using var t = new TestWorld();
        List<WeakReference> watched = MakeAndRemove(t);
        t.Frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(0, t.World.Localization.TermedCount);
        Assert.Null(t.World.Minimap.Target);
        Assert.All(watched, r => Assert.False(r.IsAlive, $"{r.Target} is still reachable, held through:\n{HeldThrough(t, r)}"));
    }

    private sealed class Ticking : Component
    {
        public int Calls;

        protected override void OnStart() => InvokeRepeating("Tick", () => Calls++, 0.1f, 0.1f);
    }

    /// <summary>
    /// A scene with a character that moved in the last physics step (the engine's collision tree lists it among its
    /// moved proxies until its next update) and a component with a repeating timed call (its entry stays in the
    /// scheduler's list until the next tick), then another scene loaded: a scene built in the same call must not
    /// keep the old one alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> PlayAndLeave(TestWorld t, List<WeakReference> duringBuild)
    {
        World w = t.World;
        w.Scenes.Add("First", static _ => { });
        w.Scenes.Add("Second", sw =>
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            foreach (WeakReference r in duringBuild) Assert.False(r.IsAlive, $"{r.Target} is reachable while the next scene is built");
            sw.Create("inSecond");
        });
        w.LoadScene("First");
        GameObject walker = w.Create("Walker", new Vector3(3, 0, 0), Quaternion.Identity);
        CharacterCollider cc = walker.AddComponent(new CharacterCollider { Radius = 0.5f, Height = 1.5f });
        GameObject timer = w.Create("Timer");
        timer.AddComponent<Ticking>();
        for (int i = 0; i < 4; i++)
        {
            cc.Move(new Vector3(-6f, 0f, 0f));
            t.Frame();
        }
        Assert.True(timer.GetComponent<Ticking>()!.Calls > 0);
        duringBuild.Add(new WeakReference(walker));
        duringBuild.Add(new WeakReference(timer));
        return duringBuild;
    }

    [Fact]
    public void AScenesObjects_AreCollectable_WhileTheNextSceneIsBuilt()
    {
        using var t = new TestWorld(frameTime: 0.05f);
        List<WeakReference> watched = PlayAndLeave(t, new List<WeakReference>());
        t.World.LoadScene("Second");
        Assert.NotNull(t.World.Find("inSecond"));
        Assert.All(watched, r => Assert.False(r.IsAlive, $"{r.Target} is still reachable, held through:\n{HeldThrough(t, r)}"));
    }
}
