namespace Croc.Platform.Storage;

/// <summary>
/// Where the game keeps the player's files. Chosen in this order: an explicit folder (the command line's
/// --data-dir), the environment variable <see cref="EnvironmentVariable"/>, then the platform's usual place:
/// $XDG_DATA_HOME/marsh-jaws or ~/.local/share/marsh-jaws on Linux, %LOCALAPPDATA%\MarshJaws on Windows,
/// ~/Library/Application Support/MarshJaws on macOS. A folder that cannot be made throws
/// <see cref="DataFolderException"/>.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "MARSHJAWS_DATA_DIR";
    public const string StoreFileName = "settings.json";
    public const string LogFileName = "game.log";
    public const string LockFileName = "game.lock";

    public static string Resolve(string? explicitFolder = null)
    {
        string folder;
        if (!string.IsNullOrWhiteSpace(explicitFolder)) folder = explicitFolder;
        else if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } env) folder = env;
        else if (OperatingSystem.IsWindows())
            folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "MarshJaws");
        else if (OperatingSystem.IsMacOS())
            folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "MarshJaws");
        else
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            folder = Path.Combine(baseDir, "marsh-jaws");
        }
        try
        {
            folder = Path.GetFullPath(folder);
            if (File.Exists(folder)) throw new DataFolderException(folder, "a file of that name is in the way");
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (e is DataFolderException) throw;
            throw new DataFolderException(folder, $"it cannot be made there ({OneLine(e.Message)})");
        }
        return folder;
    }

    internal static string OneLine(string message)
    {
        int nl = message.IndexOfAny(['\r', '\n']);
        return nl < 0 ? message : message[..nl];
    }

    /// <summary>
    /// A file name that stays inside the data folder: path separators, parent references and characters that
    /// are unsafe on common file systems are replaced. Returns null for a name with nothing usable left.
    /// </summary>
    public static string? SanitiseFileName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var chars = new char[Math.Min(name.Length, 120)];
        int n = 0;
        foreach (char ch in name)
        {
            if (n == chars.Length) break;
            bool ok = char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_' or '.';
            chars[n++] = ok ? ch : '_';
        }
        string s = new string(chars, 0, n).Trim('.');
        if (s.Length == 0 || s.Replace("_", "", StringComparison.Ordinal).Length == 0) return null;
        return s;
    }
}

/// <summary>The data folder cannot be made or written; the message is one line naming the folder.</summary>
public sealed class DataFolderException(string folder, string reason)
    : IOException($"the data folder {folder} cannot be used: {reason}")
{
    public string Folder { get; } = folder;
}
