using System.Collections.Concurrent;
using System.Reflection;
using Jitter2.Collision;
using JWorld = Jitter2.World;

namespace Croc.Platform.Physics;

/// <summary>
/// Clears the unused ends of the physics engine's internal lists once a scene's bodies are gone. The engine's
/// bags and sets remove by moving the last element into the gap and counting down, and empty themselves by
/// setting the count to 0, leaving the old elements in the array behind the count: a removed shape stays
/// referenced there (its collider, its object and, through them, the whole scene that went) until a later
/// scene happens to fill the slot; and the collision tree's list of proxies that moved since its last update
/// keeps removed ones until that update, which a scene change leaves for the next scene's first step. The live scene is then promoted with the dead one and both die in the oldest
/// generation. The lists are the engine's own (not reachable through its public surface), so they are found by
/// their field names once per type; when a newer engine lacks one, one warning says so and nothing is cleared.
/// </summary>
internal static class EngineScrub
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    // Per list type: its array field and its count field (or null when the type is not one we know).
    private static readonly ConcurrentDictionary<Type, (FieldInfo Array, FieldInfo Count)?> s_lists = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_holders = new();
    private static int s_warned;

    /// <summary>Slots cleared by the last call (for tests).</summary>
    internal static int LastCleared { get; private set; }

    /// <summary>
    /// Clears what the engine world and its collision tree keep behind their lists' counts, and the removed proxies
    /// among the tree's moved ones; false when it found no list at all.
    /// </summary>
    public static bool Run(JWorld world, Log log)
    {
        int cleared = 0, lists = 0;
        ScrubHolder(world, ref cleared, ref lists);
        ScrubHolder(world.DynamicTree, ref cleared, ref lists);
        LastCleared = cleared;
        if (lists > 0) return true;
        if (Interlocked.Exchange(ref s_warned, 1) == 0) log.Warning("The physics engine's internal lists were not found: what a scene removed may stay reachable until the next scene fills its place.");
        return false;
    }

    private static void ScrubHolder(object holder, ref int cleared, ref int lists)
    {
        FieldInfo[] fields = s_holders.GetOrAdd(holder.GetType(), static t =>
            t.GetFields(Fields).Where(f => f.FieldType.IsGenericType && f.FieldType.Namespace == "Jitter2.DataStructures").ToArray());
        foreach (FieldInfo f in fields)
        {
            object? list = f.GetValue(holder);
            if (list == null) continue;
            if (s_lists.GetOrAdd(list.GetType(), ListFields) is not { } lf) continue;
            if (lf.Array.GetValue(list) is not Array array || lf.Count.GetValue(list) is not int count) continue;
            lists++;
            if (lf.Count.Name == "counter" && array is IDynamicTreeProxy?[] proxies)
            {
                // The tree's list of proxies that moved since its last update keeps removed ones until that update.
                int kept = 0;
                for (int i = 0; i < count; i++)
                    if (proxies[i] is { NodePtr: >= 0 } p) proxies[kept++] = p;
                if (kept < count) lf.Count.SetValue(list, count = kept);
            }
            if (count < 0 || count >= array.Length) continue;
            Array.Clear(array, count, array.Length - count);
            cleared += array.Length - count;
        }
    }

    // SlimBag<T>: T[] array, int counter. PartitionedSet<T>: T[] elements, int Count. Only arrays of references matter.
    private static (FieldInfo, FieldInfo)? ListFields(Type t)
    {
        FieldInfo? array = t.GetField("array", Fields) ?? t.GetField("elements", Fields);
        FieldInfo? count = t.GetField("counter", Fields) ?? t.GetField("<Count>k__BackingField", Fields);
        if (array == null || count == null || !array.FieldType.IsArray || count.FieldType != typeof(int)) return null;
        Type? element = array.FieldType.GetElementType();
        if (element == null || element.IsValueType) return null;
        return (array, count);
    }
}
