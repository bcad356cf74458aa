/*
 * Follows copies of pooled templates through removal and reuse. Destroying a copy and running a
 * frame parks it; the next Instantiate of that template wakes it, and the tests compare object
 * identity and counters to tell reuse from a fresh build. Spark removes itself after a set life
 * and counts its starts and reuses, while Waker logs create and enable calls. The frame after
 * Destroy is needed, because a copy is parked only then.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.TestKit;

namespace Croc.Platform.Tests.Core;

/// <summary>Copies of a pooled template: removed ones wait switched off, the next instantiation takes one back.</summary>
public sealed class PoolTests
{
    /// <summary>
    /// Starts and Reuses add up over all lives of the copy, while Reuse puts Frames back to zero,
    /// so a test can tell one life from the next.
    /// </summary>
    private sealed class Spark : Component, IUpdate, IReusable
    {
        public int Starts;
        public int Reuses;
        public int Frames;
        public float Life = 1f;

        protected override void OnStart()
        {
            Starts++;
            // Each life queues its own removal, so a reused copy needs its start run again to get
            // a new one.
            Destroy(GameObject, Life);
        }

        public void Update() => Frames++;

        public void Reuse()
        {
            Reuses++;
            Frames = 0;
        }
    }

    private static Template SparkTemplate(bool pooled) => new("Spark", static root =>
    {
        root.Tag = "Effect";
        root.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        root.AddComponent<Spark>();
    }) { Pooled = pooled };

    [Fact]
    public void ARemovedCopy_IsHandedOutAgain_AtTheNewPose_WithItsStartRunAgain()
    {
        using var t = new TestWorld();
        World w = t.World;
        Template spark = SparkTemplate(pooled: true);
        GameObject first = w.Instantiate(spark, new Vector3(1, 0, 0), Quaternion.Identity);
        // The reused copy must not keep this name; the check further down expects the template's
        // own.
        first.Name = "renamed in its first life";
        t.Frame();
        Spark s = first.GetComponent<Spark>()!;
        Assert.Equal(1, s.Starts);

        w.Destroy(first);
        t.Frame();
        Assert.True(first.IsDestroyed); // parked: reads as removed, out of queries and phases
        Assert.False(first.ActiveSelf);
        Assert.Null(w.FindWithTag("Effect"));
        Assert.Equal(1, w.ParkedCount);
        // Taken after parking, so any growth over the next three frames would mean a parked copy
        // still updates.
        int frames = s.Frames;
        t.Frames(3);
        Assert.Equal(frames, s.Frames);

        GameObject second = w.Instantiate(spark, new Vector3(0, 0, 5), Quaternion.Identity);
        Assert.Same(first, second);
        Assert.False(second.IsDestroyed);
        Assert.Equal("Spark", second.Name);
        Assert.Equal(new Vector3(0, 0, 5), second.Transform.Position);
        Assert.Equal(1, s.Reuses);
        Assert.Equal(0, w.ParkedCount);
        t.Frame();
        Assert.Equal(2, s.Starts);
        Assert.True(s.Frames > 0);
        Assert.Same(second, w.FindWithTag("Effect"));
        var hits = new List<Collider>();
        // The collider has to be back in the physics world at the new position. It is a trigger,
        // so the query asks for triggers explicitly.
        Assert.Equal(1, w.Physics.OverlapSphere(new Vector3(0, 0, 5), 0.1f, hits, triggers: TriggerQuery.Collide));
    }

    private sealed class Waker : Component, IReusable
    {
        /// <summary>
        /// Static, so it is shared by all copies and outlives a test; clear it before reading.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Label = "";
        public int Reuses;

        protected override void OnCreate() => Calls.Add("create " + Label);

        protected override void OnEnable() => Calls.Add("enable " + Label);

        public void Reuse() => Reuses++;
    }

    [Fact]
    public void PrewarmedCopies_WaitUnwoken_AndWakeAsAFreshCopyDoes_WithoutABuild()
    {
        using var t = new TestWorld();
        World w = t.World;
        // Counts runs of the template's builder, which tells a reused copy from a built one.
        int builds = 0;
        var template = new Template("Beast", root =>
        {
            builds++;
            root.AddComponent(new Waker { Label = "root" });
            root.World.Create("Head", root.Transform).AddComponent(new Waker { Label = "head" });
        }) { Pooled = true };
        Waker.Calls.Clear();

        Assert.Equal(2, w.Prewarm(template, 2));
        Assert.Equal(0, w.Prewarm(template, 2)); // tops up, never past the count
        t.Frame();
        Assert.Equal(2, builds);
        Assert.Equal(2, w.ParkedCount);
        // Building and parking run no callbacks, not even across a frame.
        Assert.Empty(Waker.Calls);

        GameObject a = w.Instantiate(template, new Vector3(3, 0, 0), Quaternion.Identity);
        // All creates come before the first enable, parent ahead of child in both.
        Assert.Equal(new[] { "create root", "create head", "enable root", "enable head" }, Waker.Calls);
        Assert.Equal(0, a.GetComponent<Waker>()!.Reuses); // as built: nothing to put back
        Assert.Equal(new Vector3(3, 0, 0), a.Transform.Position);
        w.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        w.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // Two copies were prewarmed and the third request finds none waiting, so it builds one.
        Assert.Equal(3, builds);

        w.Destroy(a);
        t.Frame();
        Waker.Calls.Clear();
        Assert.Same(a, w.Instantiate(template, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(1, a.GetComponent<Waker>()!.Reuses); // a copy that lived is put back as before
        // Create belongs to a copy's first waking only, so a second life logs just the enables.
        Assert.Equal(new[] { "enable root", "enable head" }, Waker.Calls);

        // Prewarming a template that is not pooled is an error, since its copies are never parked.
        Assert.Throws<InvalidOperationException>(() => w.Prewarm(new Template("Plain", _ => { }), 1));
    }

    [Fact]
    public void ADelayedRemovalOfAnEarlierLife_DoesNotReachTheNext()
    {
        using var t = new TestWorld(frameTime: 0.1f);
        World w = t.World;
        Template spark = SparkTemplate(pooled: true);
        GameObject go = w.Instantiate(spark, Vector3.Zero, Quaternion.Identity);
        t.Frame(); // its start queues its removal 1 s later
        w.Destroy(go); // removed early
        t.Frame();
        GameObject again = w.Instantiate(spark, Vector3.Zero, Quaternion.Identity);
        Assert.Same(go, again);
        // Set before the next frame, because the new start reads Life then. The first life's
        // removal falls due within the 2 s, and the second's after 5 s, inside the 5.5 s total.
        again.GetComponent<Spark>()!.Life = 5f;
        t.Seconds(2f); // the first life's removal fell due meanwhile
        Assert.False(again.IsDestroyed);
        t.Seconds(3.5f);
        Assert.True(again.IsDestroyed);
    }

    [Fact]
    public void UnpooledTemplates_AndSceneChanges_BuildAfresh()
    {
        using var t = new TestWorld();
        World w = t.World;
        w.Scenes.Add("Next", static _ => { });
        Template plain = SparkTemplate(pooled: false);
        GameObject a = w.Instantiate(plain, Vector3.Zero, Quaternion.Identity);
        w.Destroy(a);
        t.Frame();
        Assert.NotSame(a, w.Instantiate(plain, Vector3.Zero, Quaternion.Identity));

        Template pooled = SparkTemplate(pooled: true);
        GameObject b = w.Instantiate(pooled, Vector3.Zero, Quaternion.Identity);
        w.Destroy(b);
        t.Frame();
        Assert.Equal(1, w.ParkedCount);
        // A scene change empties the pool, so the later Instantiate has to build a new object even
        // though the template is pooled.
        w.LoadScene("Next");
        t.Frame();
        Assert.Equal(0, w.ParkedCount);
        GameObject c = w.Instantiate(pooled, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(b, c);
    }
}
