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

/// <summary>Writes log lines to the console and to a file, keeping the previous run's file as ".1".</summary>
public sealed class LogFileSink : IDisposable
{
    private const long MaxBytes = 8L * 1024 * 1024;
    private readonly StreamWriter? _file;
    private readonly bool _console;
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: cannot write the log file {path}: {e.Message}");
        }
    }

    public void Write(LogLevel level, string message)
    {
        string prefix = level switch { LogLevel.Error => "error", LogLevel.Warning => "warning", _ => "info" };
        if (_console)
        {
            TextWriter w = level == LogLevel.Info ? Console.Out : Console.Error;
            w.WriteLine($"{prefix}: {message}");
        }
        if (_file == null || _written > MaxBytes) return;
        string line = $"{DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {prefix}: {message}";
        _written += line.Length + 1;
        try
        {
            _file.WriteLine(line);
        }
        catch (IOException)
        {
            // A full disk must not stop the game.
        }
    }

    public void Dispose() => _file?.Dispose();
}
