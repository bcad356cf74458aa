namespace Croc.Platform.Storage;

/// <summary>
/// One running game per data folder: <see cref="DataFolder.LockFileName"/> in the folder is held open with
/// an exclusive lock (no sharing; an advisory lock on Unix) for as long as the game runs. The operating
/// system lets go of it when the process ends, however it ends, so a crash never leaves the folder locked.
/// The file itself stays (removing it would race a starting instance); it holds the owner's process id.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    private readonly FileStream _file;

    private InstanceLock(FileStream file, string path)
    {
        _file = file;
        Path = path;
    }

    public string Path { get; }

    /// <summary>
    /// Takes the folder's lock. Throws <see cref="InstanceLockedException"/> when another process holds it
    /// and <see cref="DataFolderException"/> when the lock file cannot be made (a read-only folder).
    /// </summary>
    public static InstanceLock Acquire(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string path = System.IO.Path.Combine(folder, DataFolder.LockFileName);
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new InstanceLockedException(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(folder, $"it cannot be written ({DataFolder.OneLine(e.Message)})");
        }
        try
        {
            byte[] pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            file.SetLength(0);
            file.Write(pid);
            file.Flush();
        }
        catch (IOException)
        {
            // A full disk: the lock is held all the same; the id is only for people.
        }
        return new InstanceLock(file, path);
    }

    // A lock held by another process: EWOULDBLOCK from the lock on Linux (11) and macOS (35), a sharing or
    // lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e is not FileNotFoundException and not DirectoryNotFoundException
        && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose() => _file.Dispose();
}

/// <summary>Another running game holds the data folder.</summary>
public sealed class InstanceLockedException(string folder)
    : IOException($"Marsh Jaws is already running on the data folder {folder}; close it first, or give this one another --data-dir.")
{
    public string Folder { get; } = folder;
}
