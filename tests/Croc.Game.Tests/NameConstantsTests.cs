/*
 * Reads the public string constants of each name class by reflection and fails if one is blank or
 * if two share a value, compared by exact case.
 */
using System.Reflection;
using Croc.Game;

namespace Croc.Game.Tests;

public sealed class NameConstantsTests
{
    [Theory]
    [InlineData(typeof(Tags))]
    [InlineData(typeof(SettingsKeys))]
    [InlineData(typeof(SceneNames))]
    public void EveryName_IsSetAndUsedByOneConstantOnly(Type names)
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (FieldInfo f in names.GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            // Skips static fields that are not compile-time constants, and constants that are not
            // strings.
            if (!f.IsLiteral || f.GetRawConstantValue() is not string value) continue;
            Assert.False(string.IsNullOrWhiteSpace(value), f.Name);
            Assert.True(seen.TryAdd(value, f.Name), $"{f.Name} and {(seen.TryGetValue(value, out string? other) ? other : "")} are both \"{value}\"");
        }
        Assert.NotEmpty(seen);
    }
}
