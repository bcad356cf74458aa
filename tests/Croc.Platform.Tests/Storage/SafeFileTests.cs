/*
 * Runs the file helpers against real paths in a scratch folder: a capped read, an all-or-nothing
 * write, the data folder and its lock. xUnit builds a new instance for each test, so the
 * constructor makes a folder with a GUID in its name and Dispose deletes it with whatever the test
 * left there. Tests place their files through At or MakeFifo, then compare what a call returned or
 * threw with what is on disk.
 */
using System.Diagnostics;
using Croc.Platform.Storage;

namespace Croc.Platform.Tests.Storage;

/// <summary>Files from outside: regular files only, read within a cap; writes whole or not at all; one game per folder.</summary>
public sealed class SafeFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "croc-safefile-" + Guid.NewGuid().ToString("N"));

    public SafeFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string At(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Runs the mkfifo program to make the pipe. The exit code is asserted because a missing path
    /// would make the read throw FileNotFoundException, hiding whether pipes are refused.
    /// </summary>
    private string MakeFifo()
    {
        string path = At("fifo");
        using Process p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    [Fact]
    public void ReadAllBytes_RefusesPipesDevicesFoldersAndOverlargeFiles_InOneLine()
    {
        // Windows has neither mkfifo nor the /dev paths, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        // One byte over the cap of 100, next to a file exactly at it: 101 is refused and 100 is
        // read, so the cap is inclusive.
        File.WriteAllBytes(At("big"), new byte[101]);
        File.WriteAllBytes(At("fits"), new byte[100]);
        foreach (string path in new[] { MakeFifo(), "/dev/zero", "/dev/urandom", _dir, At("big") })
        {
            var e = Assert.Throws<InvalidDataException>(() => SafeFile.ReadAllBytes(path, 100));
            Assert.Contains(path, e.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', e.Message);
        }
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadAllBytes(At("none"), 100));
        Assert.ThrowsAny<IOException>(() => SafeFile.ReadAllBytes(At("a\0b"), 100));
        Assert.Equal(100, SafeFile.ReadAllBytes(At("fits"), 100).Length);
    }

    [Fact]
    public void ReadAllBytes_ReadsFilesThatReportNoLength_UpToTheCap()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Files under /proc report length 0 yet have content, so the cap has to be enforced on the
        // bytes read and not on the reported length.
        Assert.Equal(0, new FileInfo("/proc/self/status").Length);
        Assert.Contains("Pid:", System.Text.Encoding.ASCII.GetString(SafeFile.ReadAllBytes("/proc/self/status", 1 << 20)), StringComparison.Ordinal);
        Assert.Throws<InvalidDataException>(() => SafeFile.ReadAllBytes("/proc/self/status", 10));
    }

    [Fact]
    public void WriteAtomically_LeavesSomeoneElsesTmpFileAlone_AndNoTemporaryBehind()
    {
        string target = At("report.json");
        File.WriteAllText(target + ".tmp", "not ours");
        SafeFile.WriteAtomically(target, s => s.Write("{}"u8));
        Assert.Equal("{}", File.ReadAllText(target));
        Assert.Equal("not ours", File.ReadAllText(target + ".tmp"));
        // An exception from the callback reaches the caller as it is, and the earlier content
        // stays in place.
        Assert.Throws<InvalidOperationException>(() => SafeFile.WriteAtomically(target, _ => throw new InvalidOperationException("half way")));
        Assert.Equal("{}", File.ReadAllText(target));
        // The two are report.json and the foreign report.json.tmp; a leftover temporary would be a
        // third.
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
    }

    [Fact]
    public void WriteAtomically_RefusesPathsThatCannotBeWritten()
    {
        File.WriteAllText(At("file"), "");
        Assert.ThrowsAny<IOException>(() => SafeFile.WriteAtomically(Path.Combine(At("file"), "x.png"), _ => { }));
        Assert.Throws<ArgumentException>(() => SafeFile.WriteAtomically(At("a\0b.png"), _ => { }));
        Assert.ThrowsAny<IOException>(() => SafeFile.WriteAtomically(_dir, _ => { }));
    }

    [Fact]
    public void DataFolder_ThatCannotBeMade_IsOneLineNamingIt()
    {
        File.WriteAllText(At("file"), "");
        // A file standing where the folder should be, and a folder below a file: neither can be
        // created.
        var paths = new List<string> { At("file"), Path.Combine(At("file"), "sub") };
        if (OperatingSystem.IsLinux()) paths.Add("/proc/marsh-jaws-data");
        foreach (string path in paths)
        {
            var e = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(path));
            Assert.Contains(path, e.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', e.Message);
        }
        Assert.Equal(At("new"), DataFolder.Resolve(At("new")));
        Assert.True(Directory.Exists(At("new")));
    }

    [Fact]
    public void InstanceLock_IsHeldUntilDisposed()
    {
        using (InstanceLock first = InstanceLock.Acquire(_dir))
        {
            // The second Acquire comes from the same process and still fails, so the lock does not
            // depend on who asks.
            var e = Assert.Throws<InstanceLockedException>(() => InstanceLock.Acquire(_dir));
            Assert.Contains(_dir, e.Message, StringComparison.Ordinal);
        }
        using InstanceLock again = InstanceLock.Acquire(_dir);
        Assert.True(File.Exists(At(DataFolder.LockFileName)));
    }
}
