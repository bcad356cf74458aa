using System.Runtime.InteropServices;

namespace Croc.Platform.Storage;

/// <summary>
/// Refuses anything but a regular file before it is opened: opening a pipe blocks until someone writes to it,
/// and a device (<c>/dev/zero</c>) never ends. On Linux the file's type comes from <c>statx</c> (its layout is
/// the same on every architecture); elsewhere folders and devices are refused by their attributes, and the
/// reader's byte cap stops anything endless.
/// </summary>
internal static partial class RegularFile
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000, Regular = 0x8000, Directory = 0x4000;

    public static void Check(string path, string name)
    {
        if (OperatingSystem.IsLinux() && TryFileType(path, out int type, out int errno))
        {
            if (errno != 0)
            {
                // ENOENT, ENOTDIR: nothing there.
                if (errno is 2 or 20) throw new DataFileException(name, "", "does not exist");
                throw new DataFileException(name, "", $"cannot be read (error {errno})");
            }
            if (type != Regular) throw new DataFileException(name, "", type == Directory ? "is a folder, not a file" : "is not a regular file (a pipe, device or socket)");
            return;
        }
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            if (System.IO.Directory.Exists(path)) throw new DataFileException(name, "", "is a folder, not a file");
            throw new DataFileException(name, "", "does not exist");
        }
        if ((info.Attributes & FileAttributes.Device) != 0) throw new DataFileException(name, "", "is not a regular file (a pipe, device or socket)");
    }

    /// <summary>
    /// What <paramref name="path"/> names (links followed), without opening it. Where the type cannot be asked
    /// (no statx) a file that is not a device reads as <see cref="FileKind.Unknown"/>: read it within a byte cap.
    /// </summary>
    public static FileKind Kind(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Contains('\0', StringComparison.Ordinal)) return FileKind.Missing;
        if (OperatingSystem.IsLinux() && TryFileType(path, out int type, out int errno))
        {
            if (errno != 0) return errno is 2 or 20 ? FileKind.Missing : FileKind.Unknown;
            return type switch
            {
                Regular => FileKind.Regular,
                Directory => FileKind.Directory,
                _ => FileKind.Special,
            };
        }
        if (System.IO.Directory.Exists(path)) return FileKind.Directory;
        var info = new FileInfo(path);
        if (!info.Exists) return FileKind.Missing;
        if ((info.Attributes & FileAttributes.Device) != 0) return FileKind.Special;
        return OperatingSystem.IsWindows() ? FileKind.Regular : FileKind.Unknown;
    }

    /// <summary>The file type bits of <paramref name="path"/> (links followed), or false when statx is not there.</summary>
    private static unsafe bool TryFileType(string path, out int type, out int errno)
    {
        type = 0;
        errno = 0;
        byte* buffer = stackalloc byte[256];
        int rc;
        try
        {
            rc = Statx(AtFdCwd, path, 0, StatxType, buffer);
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        if (rc != 0)
        {
            errno = Marshal.GetLastPInvokeError();
            return errno != 38; // ENOSYS: an old kernel; use the attributes instead.
        }
        type = *(ushort*)(buffer + ModeOffset) & TypeMask;
        return true;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);
}
