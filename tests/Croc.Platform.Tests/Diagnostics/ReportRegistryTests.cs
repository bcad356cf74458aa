/*
 * Checks how named report parts are put together as JSON properties, and how a part is replaced or
 * removed. Each test registers delegates on a TestWorld's Reports, and the Write helper turns them
 * into a string for an exact comparison.
 */
using System.Text;
using System.Text.Json;
using Croc.TestKit;

namespace Croc.Platform.Tests.Diagnostics;

public sealed class ReportRegistryTests
{
    /// <summary>
    /// WriteProperties emits bare properties, so the enclosing object has to be opened and closed
    /// here.
    /// </summary>
    private static string Write(World world)
    {
        using var ms = new MemoryStream();
        // Disposing the writer flushes it; the stream must not be read before that.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            world.Reports.WriteProperties(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    [Fact]
    public void Parts_AreWrittenInNameOrder_AndAFailingPartIsNullAndLogged()
    {
        using var t = new TestWorld();
        t.World.Reports.Set("quest", w => { w.WriteStartObject(); w.WriteNumber("current", 3); w.WriteEndObject(); });
        // Throws with its object still open, so the half-written part must not leak into the
        // report.
        t.World.Reports.Set("broken", w => { w.WriteStartObject(); throw new InvalidOperationException("no player"); });
        t.World.Reports.Set("levels", w => { w.WriteStartArray(); w.WriteNumberValue(1); w.WriteEndArray(); });
        t.ExpectErrors(1);

        string json = Write(t.World);

        Assert.Equal("{\"broken\":null,\"levels\":[1],\"quest\":{\"current\":3}}", json);
        Assert.True(t.LogContains("Report part 'broken' failed: no player"));
    }

    [Fact]
    public void Remove_LeavesANewerContributorUnderTheSameName()
    {
        using var t = new TestWorld();
        ReportContributor old = w => w.WriteNumberValue(1);
        ReportContributor newer = w => w.WriteNumberValue(2);
        t.World.Reports.Set("player", old);
        t.World.Reports.Set("player", newer);
        // A removal that names a delegate succeeds just while that delegate is the registered one;
        // a removal by name takes whatever is there.
        Assert.False(t.World.Reports.Remove("player", old));
        Assert.Equal("{\"player\":2}", Write(t.World));
        Assert.True(t.World.Reports.Remove("player"));
        Assert.Equal("{}", Write(t.World));
    }
}
