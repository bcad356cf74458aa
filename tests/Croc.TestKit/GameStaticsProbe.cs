using System.Reflection;
using System.Runtime.CompilerServices;
using Croc.Game;
using Xunit;
using Xunit.Sdk;

namespace Croc.TestKit;

/// <summary>
/// Finds the game layer's mutable statics by reflection (every static field of the game assembly that is
/// neither constant nor read-only), so a test can tell whether they hold the values the application starts
/// with: null, false, zero, or an array of zeros.
/// </summary>
public static class GameStaticsProbe
{
    /// <summary>The serial collection of each test project for tests that touch the game's statics.</summary>
    public const string Collection = "Game statics";

    public static IReadOnlyList<FieldInfo> Fields { get; } = Find();

    /// <summary>"Type.field" of every mutable static that is not at its start value.</summary>
    public static List<string> OffStart()
    {
        var off = new List<string>();
        foreach (FieldInfo f in Fields)
            if (!AtStart(f.GetValue(null))) off.Add(f.DeclaringType!.Name + "." + f.Name);
        return off;
    }

    private static bool AtStart(object? value)
    {
        if (value is null) return true;
        if (value is Array array)
        {
            foreach (object? e in array)
                if (!AtStart(e)) return false;
            return true;
        }
        Type t = value.GetType();
        return t.IsValueType && value.Equals(Activator.CreateInstance(t));
    }

    private static FieldInfo[] Find()
    {
        var found = new List<FieldInfo>();
        foreach (Type t in typeof(GameStatics).Assembly.GetTypes())
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false)) continue; // lambda caches
            foreach (FieldInfo f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsLiteral && !f.IsInitOnly) found.Add(f);
        }
        return found.ToArray();
    }
}

/// <summary>
/// The game statics around each test of a test project. A test of the <see cref="GameStaticsProbe.Collection"/>
/// collection (serial, run after the parallel ones) ends with <see cref="GameStatics.Reset"/>, so the next one
/// starts from the values the application starts with. Any other test runs in parallel with others and must
/// not touch the statics at all: it fails when it leaves one away from its start value.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class GameStaticsGuardAttribute : BeforeAfterTestAttribute
{
    // Runs after the test method and before the test class is disposed, whether the test passed or not.
    public override void After(MethodInfo methodUnderTest)
    {
        ArgumentNullException.ThrowIfNull(methodUnderTest);
        Type? type = methodUnderTest.ReflectedType ?? methodUnderTest.DeclaringType;
        if (type == null) return;
        if (InStaticsCollection(type))
        {
            GameStatics.Reset();
            return;
        }
        List<string> off = GameStaticsProbe.OffStart();
        if (off.Count > 0)
        {
            GameStatics.Reset(); // report the fault once, not in every test after it
            throw new InvalidOperationException(
                $"{type.Name}.{methodUnderTest.Name} runs in parallel with other tests, and game statics were left set after it: {string.Join(", ", off)}. " +
                $"Put its class in the \"{GameStaticsProbe.Collection}\" collection.");
        }
    }

    private static bool InStaticsCollection(Type type)
    {
        foreach (CustomAttributeData a in type.GetCustomAttributesData())
        {
            if (a.AttributeType == typeof(CollectionAttribute) && a.ConstructorArguments.Count == 1
                && a.ConstructorArguments[0].Value is string name && name == GameStaticsProbe.Collection) return true;
        }
        return false;
    }
}
