using System.Globalization;

namespace Croc.Platform;

public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>
/// The engine log. Messages go to whatever <see cref="Listener"/> is set (the desktop writes the console and a
/// log file; the test host fails a test on an error). Counts and the last error lines are kept for reports.
/// </summary>
public sealed class Log
{
    private const int KeptErrors = 20;
    private readonly Queue<string> _lastErrors = new();
    private readonly HashSet<string> _onceKeys = new(StringComparer.Ordinal);

    /// <summary>Receives every message. Called on the thread that logged (the main thread, in the game).</summary>
    public Action<LogLevel, string>? Listener { get; set; }

    public int ErrorCount { get; private set; }

    public int WarningCount { get; private set; }

    public IReadOnlyCollection<string> LastErrors => _lastErrors;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes the message only the first time this key is seen (set-up faults that would repeat every frame).</summary>
    public void Once(string key, LogLevel level, string message)
    {
        lock (_onceKeys)
        {
            if (!_onceKeys.Add(key)) return;
        }
        Write(level, message);
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lastErrors)
        {
            if (level == LogLevel.Error)
            {
                ErrorCount++;
                _lastErrors.Enqueue(message);
                while (_lastErrors.Count > KeptErrors) _lastErrors.Dequeue();
            }
            else if (level == LogLevel.Warning)
            {
                WarningCount++;
            }
        }
        Listener?.Invoke(level, message);
    }
}

/// <summary>
/// Writes log lines to the console and to a file, keeping the previous run's file as ".1". The console gets
/// one line per message (the first; a stack trace or other detail stays in the file). Nothing it does throws:
/// a log that cannot be written (a full disk, a folder gone read-only) is given up quietly, so it never stops
/// the game nor changes how a run ends.
/// </summary>
public sealed class LogFileSink : IDisposable
{
    private const long MaxBytes = 8L * 1024 * 1024;
    private readonly bool _console;
    private TextWriter? _file;
    private long _written;

    public LogFileSink(string? path, bool console)
    {
        _console = console;
        if (path == null) return;
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ConsoleLine(Console.Error, $"warning: cannot write the log file {path}: {FirstLine(e.Message)}");
        }
    }

    /// <summary>A sink over any writer (tests give it one that fails like a full disk).</summary>
    internal LogFileSink(TextWriter file, bool console)
    {
        _console = console;
        _file = file ?? throw new ArgumentNullException(nameof(file));
    }

    /// <summary>Whether lines still reach the file (false once it could not be opened or a write failed).</summary>
    public bool Writing => _file != null;

    public void Write(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        string prefix = level switch { LogLevel.Error => "error", LogLevel.Warning => "warning", _ => "info" };
        if (_console)
        {
            string first = FirstLine(message);
            if (first.Length < message.Length && _file != null) first += " (details in the log file)";
            ConsoleLine(level == LogLevel.Info ? Console.Out : Console.Error, $"{prefix}: {first}");
        }
        WriteFile(prefix, message);
    }

    /// <summary>Writes to the file only: detail (a stack trace) that the console's one line left out.</summary>
    public void Detail(string text) => WriteFile("detail", text);

    private void WriteFile(string prefix, string message)
    {
        if (_file == null || _written > MaxBytes) return;
        string line = $"{DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {prefix}: {message}";
        _written += line.Length + 1;
        try
        {
            _file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            GiveUp();
        }
    }

    /// <summary>The first line of a message (a message of several lines carries detail after it).</summary>
    public static string FirstLine(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        int nl = message.IndexOfAny(['\r', '\n']);
        return nl < 0 ? message : message[..nl];
    }

    private static void ConsoleLine(TextWriter w, string line)
    {
        try
        {
            w.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A console redirected to a full disk: the file still has the line.
        }
    }

    // A full disk: drop the file (and whatever its buffer still holds) without a second failure at the end.
    private void GiveUp()
    {
        TextWriter? f = _file;
        _file = null;
        try
        {
            f?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            // Already given up.
        }
    }

    public void Dispose()
    {
        try
        {
            _file?.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            // The last lines are lost; the run's outcome is not.
        }
        GiveUp();
    }
}
