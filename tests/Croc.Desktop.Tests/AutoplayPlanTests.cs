/*
 * Checks how AutoplayPlan.Parse turns a plan text into an ordered list of entries, for a game with
 * four levels and two stunts, and which texts it refuses.
 */
using Croc.Autoplay;

namespace Croc.Desktop.Tests;

public sealed class AutoplayPlanTests
{
    /// <summary>
    /// The order is that of the text, not of the numbers: "2-3, daily ,s2,1" ends with level 1.
    /// Ranges are spread out, and spaces and letter case do not matter.
    /// </summary>
    [Theory]
    [InlineData("campaign", "level 1,level 2,level 3,level 4")]
    [InlineData(null, "level 1,level 2,level 3,level 4,daily,stunt 1,stunt 2")]
    [InlineData("2-3, daily ,s2,1", "level 2,level 3,daily,stunt 2,level 1")]
    [InlineData("STUNTS,4", "stunt 1,stunt 2,level 4")]
    public void APlan_ListsItsEntriesInOrder(string? text, string expected) =>
        Assert.Equal(expected, string.Join(',', AutoplayPlan.Parse(text, levels: 4, stunts: 2)));

    [Theory]
    [InlineData("5")]      // past the last level
    [InlineData("0")]
    [InlineData("3-2")]
    [InlineData("s3")]     // past the last stunt
    [InlineData("1,,2")]
    [InlineData("-2")]
    [InlineData("city")]
    public void ABadEntry_IsRefusedByName(string text)
    {
        FormatException e = Assert.Throws<FormatException>(() => AutoplayPlan.Parse(text, levels: 4, stunts: 2));
        Assert.Contains("is not a plan entry", e.Message, StringComparison.Ordinal);
    }
}
