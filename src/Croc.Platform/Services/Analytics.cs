using System.Text;
using System.Text.Json;

namespace Croc.Platform.Services;

public enum AnalyticsEventKind
{
    LevelSuccess = 0,
    LevelFailure = 1,
}

public readonly record struct AnalyticsEvent(AnalyticsEventKind Kind, string Name, int Score, DateTimeOffset Time);

/// <summary>Receives recorded events. Called on the main thread, at the moment the game records them.</summary>
public interface IAnalyticsSink
{
    void Record(in AnalyticsEvent e);
}

/// <summary>Keeps events in memory (tests, state reports).</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    public List<AnalyticsEvent> Events { get; } = new();

    public void Record(in AnalyticsEvent e) => Events.Add(e);
}

/// <summary>
/// Appends one JSON object per line to a file (<c>analytics.jsonl</c> in the data folder):
/// <c>{"time":"2026-01-01T10:00:00.0000000+00:00","event":"level_success","name":"Level: 3","score":540}</c>.
/// A file that cannot be written is reported once to the log and the game goes on.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";

    /// <summary>The file stops growing beyond this size.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>UTF-8 without a byte-order mark: every line of the file is plain JSON.</summary>
    private static readonly UTF8Encoding NoMark = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Log _log;

    public JsonLinesAnalyticsSink(string path, Log log)
    {
        Path = path ?? throw new ArgumentNullException(nameof(path));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The sink for the file in a data folder.</summary>
    public static JsonLinesAnalyticsSink InDataFolder(string dataFolder, Log log) => new(System.IO.Path.Combine(dataFolder, FileName), log);

    public string Path { get; }

    public void Record(in AnalyticsEvent e)
    {
        try
        {
            var info = new FileInfo(Path);
            if (info.Exists && info.Length > MaxFileBytes)
            {
                _log.Once("analytics-full:" + Path, LogLevel.Warning, $"Analytics file '{Path}' is full; further events are dropped.");
                return;
            }
            File.AppendAllText(Path, ToJsonLine(e) + "\n", NoMark);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Once("analytics-io:" + Path, LogLevel.Warning, $"Analytics file '{Path}' cannot be written: {ex.Message}");
        }
    }

    public static string ToJsonLine(in AnalyticsEvent e)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Time);
            w.WriteString("event", e.Kind == AnalyticsEventKind.LevelSuccess ? "level_success" : "level_failure");
            w.WriteString("name", e.Name);
            w.WriteNumber("score", e.Score);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}

/// <summary>The analytics client: level success and failure with a name and a score, handed to every sink.</summary>
public sealed class Analytics
{
    private readonly List<IAnalyticsSink> _sinks = new();
    private readonly Log _log;

    internal Analytics(Log log) => _log = log;

    /// <summary>Source of event times (the wall clock unless a test sets it).</summary>
    public Func<DateTimeOffset> Now { get; set; } = static () => DateTimeOffset.UtcNow;

    public void AddSink(IAnalyticsSink sink) => _sinks.Add(sink ?? throw new ArgumentNullException(nameof(sink)));

    public void RemoveSink(IAnalyticsSink sink) => _sinks.Remove(sink);

    public void LevelSuccess(string name, int score) => Record(AnalyticsEventKind.LevelSuccess, name, score);

    public void LevelFailure(string name, int score) => Record(AnalyticsEventKind.LevelFailure, name, score);

    private void Record(AnalyticsEventKind kind, string name, int score)
    {
        var e = new AnalyticsEvent(kind, name ?? "", score, Now());
        for (int i = 0; i < _sinks.Count; i++)
        {
            try
            {
                _sinks[i].Record(e);
            }
            catch (Exception ex)
            {
                _log.Error($"Analytics sink {_sinks[i].GetType().Name} failed: {ex}");
            }
        }
    }
}
