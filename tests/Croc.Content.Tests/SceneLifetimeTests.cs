using System.Runtime.CompilerServices;
using Croc.Content;
using Croc.Game;
using Croc.Platform;
using Croc.TestKit;

namespace Croc.Content.Tests;

/// <summary>
/// A scene that has been replaced is garbage: no engine list (localisation, trackers, tag index, physics, audio,
/// UI, reports) and no static keeps any of its objects alive once the frame that removed it is over.
/// </summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class SceneLifetimeTests
{
    /// <summary>Weak references to every object and component of the active scene, inactive ones included.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(WeakReference Ref, string What)> Watch(World w)
    {
        var roots = new List<GameObject>();
        w.GetRoots(roots);
        var comps = new List<Component>();
        var watched = new List<(WeakReference, string)>();
        foreach (GameObject r in roots)
        {
            comps.Clear();
            r.GetComponentsInChildren(comps, includeInactive: true);
            foreach (Component c in comps) watched.Add((new WeakReference(c), $"{c.GameObject.Name}:{c.GetType().Name}"));
        }
        return watched;
    }

    /// <summary>Loads the gameplay scene and plays it (creatures hunt, bites land, pop-ups come and go), then watches it.</summary>
    /// <remarks>Its own method, so that no reference to the scene stays in the test's stack frame.</remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(WeakReference Ref, string What)> PlayAndWatch(TestWorld t)
    {
        t.World.LoadScene(SceneNames.GamePlay);
        t.Frames(10);
        QuestManager.ins.LiveIn(t.World)?.StartGame();
        t.Seconds(3f);
        return Watch(t.World);
    }

    /// <summary>Drops the objects that outlive scene loads on purpose (still in the world); how many there were.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int ForgetKeptAlive(List<(WeakReference Ref, string What)> watched) =>
        watched.RemoveAll(x => x.Ref.Target is Component c && !c.GameObject.IsDestroyed);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string HeldThrough(TestWorld t, List<(WeakReference Ref, string What)> watched) =>
        PathFinder.Find(t, new HashSet<object>(watched.Select(x => x.Ref.Target).OfType<object>(), ReferenceEqualityComparer.Instance));

    [Theory]
    [InlineData(SceneNames.GamePlay)]
    [InlineData(SceneNames.MainMenu)]
    public void AReplacedGameplayScene_IsCollectable(string next)
    {
        using var t = new TestWorld();
        World w = t.World;
        w.Settings.SetInt(SettingsKeys.Tutorial, 1);
        w.Settings.SetInt(SettingsKeys.CurrentLevel, 1);
        GameContent.Register(w);
        List<(WeakReference Ref, string What)> watched = PlayAndWatch(t);
        Assert.True(watched.Count > 100, $"only {watched.Count} components watched");
        w.LoadScene(next);
        t.Frames(3);
        int kept = ForgetKeptAlive(watched);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var alive = watched.Where(x => x.Ref.IsAlive).Select(x => x.What).ToList();
        Assert.True(alive.Count == 0, $"{alive.Count} of {watched.Count} components ({kept} kept alive on purpose) of the replaced scene are still reachable: "
            + string.Join(", ", alive.Take(20)) + "\nheld through:\n" + HeldThrough(t, watched));
    }
}
