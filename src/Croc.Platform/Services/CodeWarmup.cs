using System.Reflection;
using System.Runtime.CompilerServices;

namespace Croc.Platform.Services;

/// <summary>
/// Compiles code ahead of its first call, on whatever thread calls it (a loading screen's worker), so that a
/// scene's first build and frames do not pay for it on the main thread. Touches no scene object.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The engine's own code and the physics library's.</summary>
    public static IReadOnlyList<Assembly> EngineAssemblies { get; } = new[] { typeof(World).Assembly, typeof(Jitter2.World).Assembly };

    /// <summary>
    /// Compiles every method and constructor with a body of the assemblies' non-generic types, in the order given,
    /// then the generic instances over value types that they use (see <see cref="ValueGenericsUsedBy"/>); the count compiled.
    /// </summary>
    public static int Prepare(IEnumerable<Assembly> assemblies, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var all = new List<Type?>();
        foreach (Assembly a in assemblies)
        {
            try
            {
                all.AddRange(a.GetTypes());
            }
            catch (ReflectionTypeLoadException e)
            {
                all.AddRange(e.Types);
            }
        }
        int count = PrepareTypes(all, cancel);
        return count + PrepareTypes(ValueGenericsUsedBy(all), cancel);
    }

    /// <summary>Compiles every method and constructor with a body of the given non-generic types (nulls skipped); the count compiled.</summary>
    public static int PrepareTypes(IEnumerable<Type?> types, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(types);
        int count = 0;
        foreach (Type? t in types)
        {
            if (t == null || t.ContainsGenericParameters || t.IsInterface) continue;
            foreach (MethodBase m in t.GetMethods(Declared))
            {
                cancel.ThrowIfCancellationRequested();
                if (TryPrepare(m)) count++;
            }
            foreach (MethodBase m in t.GetConstructors(Declared))
            {
                if (TryPrepare(m)) count++;
            }
        }
        return count;
    }

    /// <summary>
    /// The closed generic types with a value type among their arguments (a list of structs, a dictionary of
    /// tuples, and their nested enumerators) that the types' fields, parameters, returns and method locals name.
    /// Each such instance is code of its own that nothing compiled before its first use.
    /// </summary>
    public static HashSet<Type> ValueGenericsUsedBy(IEnumerable<Type?> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var found = new HashSet<Type>();
        foreach (Type? t in types)
        {
            if (t == null || t.ContainsGenericParameters) continue;
            foreach (FieldInfo f in t.GetFields(Declared)) Note(f.FieldType, found);
            foreach (MethodBase m in t.GetMethods(Declared)) NoteUses(m, found);
            foreach (MethodBase m in t.GetConstructors(Declared)) NoteUses(m, found);
        }
        return found;
    }

    private static void NoteUses(MethodBase m, HashSet<Type> found)
    {
        if (m.ContainsGenericParameters) return;
        if (m is MethodInfo mi) Note(mi.ReturnType, found);
        foreach (ParameterInfo p in m.GetParameters()) Note(p.ParameterType, found);
        IList<LocalVariableInfo>? locals;
        try
        {
            locals = m.GetMethodBody()?.LocalVariables;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException)
        {
            return;
        }
        if (locals == null) return;
        foreach (LocalVariableInfo l in locals) Note(l.LocalType, found);
    }

    private static void Note(Type t, HashSet<Type> found)
    {
        while (t.HasElementType) t = t.GetElementType()!;
        if (!t.IsConstructedGenericType || t.ContainsGenericParameters || !HasValueArgument(t) || !found.Add(t)) return;
        Type[] args = t.GetGenericArguments();
        foreach (Type a in args) Note(a, found);
        // Its enumerator and other nested types of the same arguments (List<T>.Enumerator for a foreach).
        foreach (Type nested in t.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!nested.IsGenericTypeDefinition || nested.GetGenericArguments().Length != args.Length) continue;
            try
            {
                found.Add(nested.MakeGenericType(args));
            }
            catch (ArgumentException)
            {
                // The nested type's constraints do not fit these arguments.
            }
        }
    }

    private static bool HasValueArgument(Type t)
    {
        foreach (Type a in t.GetGenericArguments())
            if (a.IsValueType || (a.IsConstructedGenericType && HasValueArgument(a))) return true;
        return false;
    }

    private static bool TryPrepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return false;
        if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        try
        {
            RuntimeMethodHandle handle = m.MethodHandle;
            // Asking for the entry point first matters: without it the runtime compiles nothing for a method that
            // implements an interface (every component's Update, LateUpdate, FixedUpdate and trigger calls), and the
            // main thread compiles it on its first call.
            _ = handle.GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(handle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException or MissingMemberException)
        {
            return false;
        }
    }
}
