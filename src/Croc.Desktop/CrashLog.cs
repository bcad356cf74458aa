using System.Globalization;
using System.Text;
using Croc.Platform;

namespace Croc.Desktop;

/// <summary>
/// What an unhandled exception leaves behind: <c>crash-&lt;time&gt;.log</c> in the data folder with the exception,
/// its stack and the last log lines before it. The next start finds the newest such file and says so in the log.
/// </summary>
internal sealed class CrashLog
{
    public const string Prefix = "crash-";
    public const string Suffix = ".log";
    public const int KeptLines = 200;

    private readonly string[] _lines = new string[KeptLines];
    private int _next;
    private int _count;

    /// <summary>Keeps a log line (the newest <see cref="KeptLines"/> stay).</summary>
    public void Add(LogLevel level, string message)
    {
        string prefix = level switch { LogLevel.Error => "error", LogLevel.Warning => "warning", _ => "info" };
        _lines[_next] = prefix + ": " + message;
        _next = (_next + 1) % KeptLines;
        if (_count < KeptLines) _count++;
    }

    public IEnumerable<string> Recent()
    {
        int start = (_next - _count + KeptLines) % KeptLines;
        for (int i = 0; i < _count; i++) yield return _lines[(start + i) % KeptLines];
    }

    /// <summary>Writes the crash file; returns its path, or null when it cannot be written.</summary>
    public string? Write(string folder, Exception e, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(e);
        string name = Prefix + now.UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + Suffix;
        string path = Path.Combine(folder, name);
        var text = new StringBuilder();
        text.Append("Marsh Jaws stopped at ").Append(now.ToString("O", CultureInfo.InvariantCulture)).Append('\n');
        text.Append(e).Append('\n').Append("\nLast log lines:\n");
        foreach (string line in Recent()) text.Append(line).Append('\n');
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(path, text.ToString(), new UTF8Encoding(false));
            return path;
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public const string ReportedMarker = "crash-reported.txt";

    /// <summary>
    /// The newest crash file of the folder when no start has told of it yet (it is marked as told), else null.
    /// </summary>
    public static string? Untold(string folder)
    {
        string? newest = Newest(folder);
        if (newest == null) return null;
        string marker = Path.Combine(folder, ReportedMarker);
        try
        {
            string name = Path.GetFileName(newest);
            if (File.Exists(marker) && new FileInfo(marker).Length < 1024 && File.ReadAllText(marker).Trim() == name) return null;
            File.WriteAllText(marker, name, new UTF8Encoding(false));
            return newest;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The newest crash file in the folder, or null.</summary>
    public static string? Newest(string folder)
    {
        try
        {
            string? best = null;
            foreach (string f in Directory.EnumerateFiles(folder, Prefix + "*" + Suffix))
                if (best == null || string.CompareOrdinal(Path.GetFileName(f), Path.GetFileName(best)) > 0) best = f;
            return best;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
