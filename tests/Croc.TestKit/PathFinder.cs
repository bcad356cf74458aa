/*
 * Walks the object graph breadth first, reading fields by reflection, to show what still keeps a
 * target reachable. The root is queued first, then the values of static fields, and each object is
 * expanded in turn into its fields or array elements. The parent map is both the visited set and
 * the back links from which a chain is rebuilt.
 */
using System.Reflection;

namespace Croc.TestKit;

/// <summary>
/// For a failing lifetime test: the shortest chains of fields from a root (and from every static field outside
/// the runtime's own assemblies) to any of the target objects, one chain per distinct start.
/// </summary>
public static class PathFinder
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    public static string Find(object root, HashSet<object> targets, int most = 10)
    {
        var parent = new Dictionary<object, (object? From, string Via)>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<object>();
        void Visit(object? v, object? from, string via)
        {
            // The first visit wins, and since the queue is first in, first out, the recorded link
            // lies on a shortest chain. Objects are compared by reference, so equal but distinct
            // ones are both walked.
            if (v == null || v is string || v is Pointer || v.GetType().IsPrimitive || parent.ContainsKey(v)) return;
            parent[v] = (from, via);
            queue.Enqueue(v);
        }

        Visit(root, null, "root");
        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
        {
            string name = a.GetName().Name ?? "";
            if (name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal) || name.StartsWith("xunit", StringComparison.Ordinal)) continue;
            Type[] types;
            try
            {
                types = a.GetTypes();
            }
            catch (ReflectionTypeLoadException)
            {
                continue;
            }
            foreach (Type t in types)
            {
                // Statics of an open generic type have no value to read, and GetValue would throw.
                if (t.ContainsGenericParameters) continue;
                foreach (FieldInfo f in t.GetFields(Static))
                {
                    if (f.IsLiteral || f.FieldType.IsPrimitive) continue;
                    Visit(f.GetValue(null), null, "static " + t.Name + "." + f.Name);
                }
            }
        }

        var chains = new List<string>();
        while (queue.Count > 0 && chains.Count < most)
        {
            object o = queue.Dequeue();
            if (targets.Contains(o))
            {
                var path = new List<string>();
                for (object? cur = o; cur != null; cur = parent[cur].From) path.Add($"{parent[cur].Via} [{cur.GetType().Name}]");
                path.Reverse();
                // Chains that agree in their first four steps count as one start, so a list
                // holding many targets doesn't use up the limit.
                string start = string.Join(" -> ", path.Take(4));
                if (!chains.Exists(c => c.StartsWith(start, StringComparison.Ordinal))) chains.Add(string.Join(" -> ", path));
                // A target's own fields are not followed, so one held only through another target
                // gets no chain.
                continue;
            }
            if (o is Array arr)
            {
                Type? e = o.GetType().GetElementType();
                if (e == null || e.IsPrimitive || e.IsPointer) continue;
                int i = 0;
                // The index is a running count: element [1,0] of a 2 by 3 array shows as [3].
                foreach (object? item in arr) Visit(item, o, $"[{i++}]");
                continue;
            }
            // GetFields leaves out the private fields of base types, so each level is asked for
            // its own.
            for (Type? t = o.GetType(); t != null; t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(Instance))
                {
                    if (f.FieldType.IsPrimitive || f.FieldType.IsPointer || f.FieldType.IsByRefLike) continue;
                    Visit(f.GetValue(o), o, t.Name + "." + f.Name);
                }
            }
        }
        return chains.Count == 0 ? "(no chain from the world or a static: a stack frame or handle holds it)" : string.Join("\n", chains);
    }
}
