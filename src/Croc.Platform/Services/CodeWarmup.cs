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

    /// <summary>Compiles every method and constructor with a body of the assemblies' non-generic types; the count compiled.</summary>
    public static int Prepare(IEnumerable<Assembly> assemblies, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        int count = 0;
        foreach (Assembly a in assemblies)
        {
            Type?[] types;
            try
            {
                types = a.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            count += PrepareTypes(types, cancel);
        }
        return count;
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
