using Croc.Content.Audio;
using Croc.Content.Creatures;
using Croc.Content.FrontEnd;
using Croc.Content.Player;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Rendering;

namespace Croc.Content;

/// <summary>
/// The content a world makes once for play that is pure data (the crocodile's and the creatures' sounds, the
/// crocodile's clips and skin meshes, every creature kind's body meshes, clips and patterned material, the
/// wardrobe's skin textures), made on a worker from immutable inputs while the player chooses a level and the
/// Loading screen shows, then taken into the world's library on the main thread by a part of the gameplay build.
/// The worker touches neither a world nor its library; an item the library has already is left as it was, so a
/// scene built with this content is the one built without it. Made at most once per world.
/// </summary>
public sealed class AheadContent
{
    /// <summary>Name of the work in the world's library.</summary>
    public const string LibraryName = "AheadContent";

    private readonly List<Action<ContentLibrary>> _adopt = new();

    /// <summary>Items made.</summary>
    public int Count => _adopt.Count;

    /// <summary>Makes every item on the calling thread (a worker's): no world, no library.</summary>
    public static AheadContent Make()
    {
        var c = new AheadContent();
        c.Item("CrocodileSounds", new CrocodileSounds());
        c.Item("CreatureSounds", new CreatureSounds());
        c.Item("FootstepSounds", new FootstepSounds());
        c.Item("CrocodileClips", new CrocodileAnimation());
        c.Item("CrocodileSkin", CrocodileModel.BuildMesh(false));
        c.Item("CrocodileSkinFar", CrocodileModel.BuildMesh(true));
        foreach (BodyPlan plan in Enum.GetValues<BodyPlan>()) c.Item("Clips:" + plan.ToString(), CreatureModels.MakeClips(plan));
        foreach (CreatureEntry e in CreatureRoster.Default.Entries)
        {
            c.Item("Body:" + e.Name, CreatureBodies.Build(e, lod: false));
            c.Item("BodyFar:" + e.Name, CreatureBodies.Build(e, lod: true));
            if (SkinPatterns.ForCreature(e.Name) is { } pattern) c.Item("CreatureBody:" + e.Name, CreatureModels.PatternedBody(e.Name, pattern));
        }
        foreach (Wardrobe.SkinEntry s in Wardrobe.Skins) c.Item(s.Name, SkinPatterns.Texture(s.Name, s.Pattern));
        return c;
    }

    private void Item<T>(string name, T item) where T : class =>
        _adopt.Add(lib =>
        {
            if (!lib.Contains<T>(name)) lib.Add(name, item);
        });

    /// <summary>Adds every item the library does not hold yet (main thread: the library is not thread-safe).</summary>
    public void AdoptInto(ContentLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        foreach (Action<ContentLibrary> a in _adopt) a(library);
    }

    /// <summary>
    /// Starts making the content on a worker for world <paramref name="w"/>, unless its library has the work already
    /// (started or taken in); <paramref name="make"/> stands in for <see cref="Make"/> (tests). Main thread.
    /// </summary>
    public static void Start(World w, Func<AheadContent>? make = null)
    {
        ArgumentNullException.ThrowIfNull(w);
        if (w.Library.Contains<Task<AheadContent>>(LibraryName)) return;
        w.Library.Add(LibraryName, Task.Run(make ?? Make));
    }

    /// <summary>
    /// A part of a build in steps: waits (yielding null) for the work started for <paramref name="w"/>, then takes
    /// its items into the library. A failed work is one warning in the log, and the build makes the content in
    /// place, as a one-go build does. Nothing to do when no work was started.
    /// </summary>
    public static IEnumerable<string?> Adopt(World w)
    {
        ArgumentNullException.ThrowIfNull(w);
        if (!w.Library.TryGet(LibraryName, out Task<AheadContent>? work)) yield break;
        while (!work.IsCompleted) yield return null;
        if (work.Status != TaskStatus.RanToCompletion)
        {
            // Once per world: the faulted work stays in the library, so later loads neither try again nor warn again.
            if (!w.Library.Contains<string>(LibraryName))
            {
                w.Library.Add(LibraryName, "failed");
                w.Log.Warning($"The content made ahead for play failed, so it is made in place: {work.Exception?.GetBaseException().Message}");
            }
            yield break;
        }
        if (w.Library.Contains<string>(LibraryName)) yield break;
        work.Result.AdoptInto(w.Library);
        w.Library.Add(LibraryName, "taken");
    }
}
