using System.Text;

namespace Croc.Platform.Storage;

/// <summary>What a path names, as far as reading it as a file is concerned.</summary>
public enum FileKind
{
    Missing = 0,
    Regular = 1,
    Directory = 2,

    /// <summary>A pipe, a socket or a device: reading it may block forever or never end.</summary>
    Special = 3,

    /// <summary>The type could not be asked (no statx, or no right to look); the file is read within its byte cap.</summary>
    Unknown = 4,
}

/// <summary>
/// Reads files that come from outside the game: only regular files (never a pipe, which would block, nor a
/// device such as /dev/zero, which never ends), and never more than a cap, whatever size the file reports.
/// Every refusal is an <see cref="InvalidDataException"/> or <see cref="IOException"/> with a one-line message.
/// </summary>
public static class SafeFile
{
    /// <summary>What <paramref name="path"/> names (following links), without opening it.</summary>
    public static FileKind KindOf(string path) => RegularFile.Kind(path);

    /// <summary>
    /// The bytes of a regular file of at most <paramref name="maxBytes"/> bytes. <paramref name="what"/> names the
    /// file in messages ("the script" where the path is shown beside them already); by default "the file PATH".
    /// </summary>
    public static byte[] ReadAllBytes(string path, int maxBytes, string? what = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        what ??= $"the file {path}";
        switch (KindOf(path))
        {
            case FileKind.Missing: throw new FileNotFoundException($"{what} does not exist.", path);
            case FileKind.Directory: throw new InvalidDataException($"{what} is a folder, not a file.");
            case FileKind.Special: throw new InvalidDataException($"{what} is not a regular file (a pipe, socket or device); only regular files are read.");
        }
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        // The reported length is only a hint (files under /proc say 0): read up to one byte past the cap.
        byte[] buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(4096L, fs.Length + 1))];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes) break;
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            int n = fs.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw new InvalidDataException($"{what} is larger than {maxBytes} bytes.");
        Array.Resize(ref buffer, total);
        return buffer;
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
