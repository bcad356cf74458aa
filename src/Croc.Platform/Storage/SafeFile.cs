using System.Text;

namespace Croc.Platform.Storage;

/// <summary>
/// Files that come from outside the game (scripts, pictures) read through <see cref="RegularFile"/>: only
/// regular files (never a pipe, which would block, nor a device such as /dev/zero, which never ends), never
/// more than a cap; and files the game writes for the player (reports, screenshots) written whole or not at all.
/// Every refusal is an exception with a one-line message.
/// </summary>
public static class SafeFile
{
    /// <summary>
    /// The bytes of a regular file of at most <paramref name="maxBytes"/> bytes. <paramref name="what"/> names the
    /// file in messages ("the script" where the path is shown beside them already); by default "the file PATH".
    /// Throws <see cref="FileNotFoundException"/> when nothing is there, <see cref="InvalidDataException"/> for a
    /// folder, a special file or one over the cap, and <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when it cannot be read.
    /// </summary>
    public static byte[] ReadAllBytes(string path, int maxBytes, string? what = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        what ??= $"the file {path}";
        byte[]? bytes;
        try
        {
            bytes = RegularFile.ReadAll(path, maxBytes);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{what} is refused: {e.Message}", e);
        }
        return bytes ?? throw new FileNotFoundException($"{what} does not exist.", path);
    }

    /// <summary>A regular file's text (UTF-8, a byte-order mark skipped) of at most <paramref name="maxBytes"/> bytes.</summary>
    public static string ReadAllText(string path, int maxBytes, string? what = null)
    {
        byte[] bytes = ReadAllBytes(path, maxBytes, what);
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>
    /// Writes a file whole or not at all: into a temporary file of a name no one else uses, beside the target
    /// (an existing "NAME.tmp" is never touched), then renamed over it. On failure the temporary file is
    /// removed and the exception (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/> or, for a
    /// path that is no path, <see cref="ArgumentException"/>) is passed on. Returns the full path written.
    /// </summary>
    public static string WriteAtomically(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(write);
        if (path.Contains('\0', StringComparison.Ordinal)) throw new ArgumentException("the path holds a NUL character", nameof(path));
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir ?? "", $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do; the name was unique.
            }
            throw;
        }
        return full;
    }
}
