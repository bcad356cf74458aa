using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Croc.Platform.Storage;

/// <summary>
/// Files the game did not make itself and must not trust: only regular files, only up to a byte cap.
/// A FIFO, a device (<c>/dev/zero</c>) or a link to one reports a length of 0 and would pass a size check,
/// then hang (opening a pipe waits for a writer) or never end; its type is checked before it is opened. On
/// Linux the type comes from <c>statx</c> (its layout is the same on every architecture); elsewhere folders and
/// devices are refused by their attributes, and a reader's byte cap stops anything endless.
/// Also syncs a folder to disk after a rename into it.
/// </summary>
public static partial class RegularFile
{
    // Linux values, the same on every architecture the game runs on.
    private const int AtFdCwd = -100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int ORdOnly = 0, ONoCtty = 0x100, ONonBlock = 0x800, OCloExec = 0x80000;
    private const int ENoEnt = 2, EAccess = 13, ENotDir = 20, ENoSys = 38;
    private const int StatxBytes = 256, StatxModeOffset = 28, StatxSizeOffset = 40;
    private const int SIfMt = 0xF000, SIfReg = 0x8000, SIfDir = 0x4000;

    /// <summary>
    /// Refuses anything but an existing regular file (links followed) before a data file is opened, with a
    /// <see cref="DataFileException"/> naming the file as <paramref name="name"/>.
    /// </summary>
    public static void Check(string path, string name)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Contains('\0', StringComparison.Ordinal)) throw new DataFileException(name, "", "has a NUL character in its path");
        if (OperatingSystem.IsLinux() && TryStatx(AtFdCwd, path, 0, out int mode, out _, out int error))
        {
            if (error != 0)
            {
                if (error is ENoEnt or ENotDir) throw new DataFileException(name, "", "does not exist");
                throw new DataFileException(name, "", $"cannot be read (error {error})");
            }
            int type = mode & SIfMt;
            if (type != SIfReg) throw new DataFileException(name, "", type == SIfDir ? "is a folder, not a file" : "is not a regular file (a pipe, device or socket)");
            return;
        }
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            if (Directory.Exists(path)) throw new DataFileException(name, "", "is a folder, not a file");
            throw new DataFileException(name, "", "does not exist");
        }
        if ((info.Attributes & FileAttributes.Device) != 0) throw new DataFileException(name, "", "is not a regular file (a pipe, device or socket)");
    }

    /// <summary>
    /// The whole file, or null when nothing is there (a dangling link counts as nothing).
    /// Throws <see cref="InvalidDataException"/> for a file that is not a regular file or holds more than
    /// <paramref name="maxBytes"/> bytes, and <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// when it cannot be read.
    /// </summary>
    public static byte[]? ReadAll(string path, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (path.Contains('\0', StringComparison.Ordinal)) throw new IOException("the path holds a NUL character");
        // The type first, following links, without opening: opening a FIFO for reading waits for a writer.
        if (!OperatingSystem.IsLinux() || !TryStatx(AtFdCwd, path, 0, out int mode, out long size, out int error))
            return ReadAllPortable(path, maxBytes);
        if (error != 0)
        {
            if (error is ENoEnt or ENotDir) return null;
            throw Failure("cannot be examined", error);
        }
        RefuseSpecial(mode);
        if (size > maxBytes) throw TooLarge(size, maxBytes);

        // Opened without waiting, then checked again on the handle: the file may have been swapped meanwhile.
        int fd = Open(path, ORdOnly | ONonBlock | OCloExec | ONoCtty);
        if (fd < 0)
        {
            int openError = Marshal.GetLastPInvokeError();
            if (openError is ENoEnt or ENotDir) return null;
            if (openError == EAccess) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            throw Failure("cannot be opened", openError);
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!TryStatx(fd, "", AtEmptyPath, out mode, out size, out error) || error != 0) throw Failure("cannot be examined", error);
        RefuseSpecial(mode);
        return ReadCapped(handle, size, maxBytes);
    }

    private static byte[]? ReadAllPortable(string path, int maxBytes)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return null;
        if ((info.Attributes & (FileAttributes.Device | FileAttributes.Directory)) != 0) throw new InvalidDataException("it is not a regular file");
        // Without a type check, a length of 0 is all a FIFO or a device shows: such a file is not opened.
        if (info.Length == 0) throw new InvalidDataException("it is empty or not a regular file");
        if (info.Length > maxBytes) throw TooLarge(info.Length, maxBytes);
        using SafeFileHandle handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return ReadCapped(handle, info.Length, maxBytes);
    }

    /// <summary>Reads at most <paramref name="maxBytes"/>; a file that turns out longer than that is refused.</summary>
    private static byte[] ReadCapped(SafeFileHandle handle, long sizeHint, int maxBytes)
    {
        long cap = (long)maxBytes + 1; // one byte more shows a file that grew past the cap
        var buffer = new byte[(int)Math.Clamp(sizeHint + 1, 1, cap)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) throw TooLarge(total, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, cap));
            }
            int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw TooLarge(total, maxBytes);
        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>
    /// Puts a folder's entries on disk, so a file renamed into it survives a power cut under its new name.
    /// A no-op on Windows, whose file system journals renames itself. Returns the error text on failure.
    /// </summary>
    public static string? SyncFolder(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (OperatingSystem.IsWindows()) return null;
        if (folder.Contains('\0', StringComparison.Ordinal)) return "the path holds a NUL character";
        int fd = Open(folder, ORdOnly);
        if (fd < 0) return Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
        try
        {
            return Fsync(fd) == 0 ? null : Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
        }
        finally
        {
            _ = Close(fd);
        }
    }

    private static void RefuseSpecial(int mode)
    {
        int type = mode & SIfMt;
        if (type == SIfReg) return;
        string what = type switch
        {
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x4000 => "a folder",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "a special file",
        };
        throw new InvalidDataException($"it is {what}, not a regular file");
    }

    /// <summary>
    /// Asks statx for the type and size; false when this system has no statx (an old C library or kernel).
    /// When it answers, <paramref name="error"/> is 0 or the call's errno.
    /// </summary>
    private static unsafe bool TryStatx(int dirFd, string path, int flags, out int mode, out long size, out int error)
    {
        mode = 0;
        size = 0;
        byte* buffer = stackalloc byte[StatxBytes];
        int rc;
        try
        {
            rc = Statx(dirFd, path, flags, StatxType | StatxSize, buffer);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            error = 0;
            return false;
        }
        error = rc == 0 ? 0 : Marshal.GetLastPInvokeError();
        if (error == ENoSys) return false;
        if (error != 0) return true;
        mode = *(ushort*)(buffer + StatxModeOffset);
        size = (long)*(ulong*)(buffer + StatxSizeOffset);
        return true;
    }

    private static InvalidDataException TooLarge(long size, int maxBytes) =>
        new($"the file holds {size} bytes or more, more than the {maxBytes} allowed");

    private static IOException Failure(string what, int error) =>
        new($"the file {what}: {Marshal.GetPInvokeErrorMessage(error)}");

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
