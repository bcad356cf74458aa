/*
 * Sends level events through a world's Analytics and checks what its sinks make of them. One test
 * attaches a memory sink and a file sink to the same Analytics and compares both; the other gives
 * a file sink a path it cannot write and counts the warnings in the world's log.
 */
using System.Text.Json;
using Croc.Platform.Services;
using Croc.TestKit;

namespace Croc.Platform.Tests.Services;

public sealed class AnalyticsTests
{
    [Fact]
    public void LevelEvents_ReachMemoryAndJsonLinesFile()
    {
        using var tw = new TestWorld();
        string dir = Directory.CreateTempSubdirectory("croc-analytics").FullName;
        try
        {
            Analytics a = tw.World.Analytics;
            // A fixed clock keeps the events independent of the time of the run.
            a.Now = () => new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);
            var memory = new MemoryAnalyticsSink();
            a.AddSink(memory);
            var file = JsonLinesAnalyticsSink.InDataFolder(dir, tw.World.Log);
            a.AddSink(file);

            a.LevelSuccess("Level: 3", 540);
            // The quotes in the name must be escaped in the file, or the second line would not
            // parse below.
            a.LevelFailure("Level: \"4\"", 0);

            Assert.Equal(new[] { AnalyticsEventKind.LevelSuccess, AnalyticsEventKind.LevelFailure }, memory.Events.Select(e => e.Kind));
            // The sink is still attached here, so events must reach the file as they are logged,
            // without a closing step.
            byte[] bytes = File.ReadAllBytes(file.Path);
            Assert.Equal((byte)'{', bytes[0]);   // no byte-order mark: every line parses as it is
            string[] lines = File.ReadAllLines(file.Path);
            Assert.Equal(2, lines.Length);
            using JsonDocument first = JsonDocument.Parse(lines[0]);
            Assert.Equal("level_success", first.RootElement.GetProperty("event").GetString());
            Assert.Equal("Level: 3", first.RootElement.GetProperty("name").GetString());
            Assert.Equal(540, first.RootElement.GetProperty("score").GetInt32());
            using JsonDocument second = JsonDocument.Parse(lines[1]);
            Assert.Equal("Level: \"4\"", second.RootElement.GetProperty("name").GetString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void FileSink_UnwritableFolder_WarnsOnceAndGoesOn()
    {
        using var tw = new TestWorld();
        var sink = new JsonLinesAnalyticsSink("/proc/no-such-dir/analytics.jsonl", tw.World.Log);
        tw.World.Analytics.AddSink(sink);
        tw.World.Analytics.LevelFailure("Level: 1", 10);
        tw.World.Analytics.LevelFailure("Level: 1", 10);
        // Two events fail to be written but only the first may warn, so a lasting fault does not
        // flood the log.
        Assert.Equal(1, tw.World.Log.WarningCount);
    }
}
