/*
 * Checks that a hierarchy shelved under a key is switched off while other scenes run and returns
 * as the same object when a later scene takes it. Grow does both halves: it takes the root from
 * the shelf or, failing that, builds and shelves it. The post's collider lets a raycast show
 * whether the hierarchy is present in physics, and its Switches component counts enabling,
 * disabling and updates. The second test fills the shelf beyond its size and tries the refused
 * calls.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.TestKit;

namespace Croc.Platform.Tests.Core;

/// <summary>Hierarchies put aside over scene loads: off between the scenes that use them, back on when a later scene takes them.</summary>
public sealed class ShelfTests
{
    private sealed class Switches : Component, IUpdate
    {
        public int Enables, Disables, Updates;

        protected override void OnEnable() => Enables++;

        protected override void OnDisable() => Disables++;

        public void Update() => Updates++;
    }

    /// <summary>
    /// Plain objects compare by reference, so each is a key equal only to itself.
    /// </summary>
    private static readonly object Woods = new(), Other = new();

    // A scene that takes the woods from the shelf, or grows and shelves them (a post with a collider at x = 5).
    private static GameObject Grow(World w, object key)
    {
        // A non-null result means the key was on the shelf, so nothing is built and the very same
        // root is returned.
        if (w.TakeFromShelf(key) is { } kept) return kept;
        GameObject root = w.Create("Woods");
        GameObject post = w.Create("Post", new Vector3(5f, 0f, 0f), Quaternion.Identity, root.Transform);
        post.AddComponent(new BoxCollider { Size = new Vector3(1f, 4f, 1f) });
        post.AddComponent<Switches>();
        // Shelving does not switch the root off: it stays in use in the scene that grew it.
        w.Shelve(key, root);
        return root;
    }

    /// <summary>
    /// The ray runs along x at height 1 and passes the post at x = 5, well inside its reach of 20.
    /// </summary>
    private static bool HitsPost(World w) => w.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX, out _, 20f);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALaterScene_TakesTheShelvedRootBack_WhileScenesBetweenNeitherDrawNorHitIt(bool inSteps)
    {
        using var t = new TestWorld();
        GameObject? grown = null;
        // Stays null unless the woods are built while Empty is still the active scene, so null and
        // false mean different things below.
        bool? onWhileBuilding = null;
        t.World.Scenes.Add("Empty", static w => w.Create("Nothing"));
        t.World.Scenes.Add("Woods", w => new ScenePlan(2, Parts(w)));
        IEnumerable<string> Parts(World w)
        {
            grown = Grow(w, Woods);
            yield return "woods";
            if (w.ActiveSceneName == "Empty") onWhileBuilding = grown.ActiveInHierarchy; // only a build in steps runs behind the last scene
            yield return "rest";
        }
        void Load(string scene)
        {
            if (inSteps && scene == "Woods") t.World.LoadSceneInSteps(scene);
            else t.World.LoadScene(scene);
            // Three frames leave room for both parts and the waking of a load in steps.
            t.Frames(3);
        }

        Load("Woods");
        GameObject first = grown!;
        Switches post = first.GetComponentInChildren<Switches>()!;
        Assert.True(HitsPost(t.World));
        Load("Empty");
        // Read once Empty is active, so that the frames after it must add nothing.
        int updates = post.Updates;
        t.Frames(3);
        Assert.False(first.ActiveInHierarchy);
        Assert.Null(t.World.Find("Woods"));
        Assert.False(HitsPost(t.World));
        Assert.Equal((1, 1, updates), (post.Enables, post.Disables, post.Updates));

        Load("Woods");
        Assert.Same(first, grown);
        Assert.Equal(inSteps ? false : null, onWhileBuilding); // taken in steps, the root waits for the scene to wake
        Assert.Same(post, grown!.GetComponentInChildren<Switches>());
        Assert.True(first.ActiveInHierarchy);
        Assert.True(HitsPost(t.World));
        // One more enable and no further disable: the root came back once and was not rebuilt.
        Assert.Equal((2, 1), (post.Enables, post.Disables));
        Assert.True(post.Updates > updates);
    }

    [Fact]
    public void TheShelf_DropsItsOldestParkedRoot_WhenFull_AndForgetsRemovedOnes()
    {
        using var t = new TestWorld();
        // One key more than the shelf holds, so the last scene forces the oldest root out.
        var keys = Enumerable.Range(0, World.ShelfSize + 1).Select(_ => new object()).ToArray();
        var roots = new List<GameObject>();
        for (int i = 0; i < keys.Length; i++)
        {
            // A for loop's variable is shared by its closures. Without this copy every builder
            // would read the final i, which lies past the end of keys.
            int k = i;
            t.World.Scenes.Add("S" + i, w => roots.Add(Grow(w, keys[k])));
        }
        t.World.Scenes.Add("Other", w => Grow(w, Other));
        for (int i = 0; i < World.ShelfSize; i++)
        {
            t.World.LoadScene("S" + i);
            t.Frame();
        }
        Assert.All(keys.Take(World.ShelfSize), k => Assert.True(t.World.OnShelf(k)));
        t.World.LoadScene("S" + World.ShelfSize);
        t.Frame();
        Assert.False(t.World.OnShelf(keys[0]));
        Assert.True(roots[0].IsDestroyed);
        Assert.All(keys.Skip(1), k => Assert.True(t.World.OnShelf(k)));

        // A scene that removes what it took: the next build of that key grows it anew.
        t.World.Destroy(roots[^1]);
        t.World.LoadScene("Other");
        t.Frame();
        Assert.False(t.World.OnShelf(keys[^1]));
        t.World.LoadScene("S" + World.ShelfSize);
        t.Frame();
        // The builder appends on every run, so the last entry is the regrown root and the one
        // before it is the destroyed one.
        Assert.NotSame(roots[^2], roots[^1]);
        Assert.False(roots[^1].IsDestroyed);

        // This key already holds the regrown root, so a second root under it is refused.
        Assert.Throws<InvalidOperationException>(() => t.World.Shelve(keys[^1], t.World.Create("Again")));
        GameObject child = t.World.Create("Child", roots[^1].Transform);
        // The key is new, so the refusal comes from the object having a parent.
        Assert.Throws<InvalidOperationException>(() => t.World.Shelve(new object(), child));
    }
}
