/*
 * Checks the settings store through its public calls and through the file it leaves behind.
 * Changes stay in memory until Flush, the end of a world frame or a scene load puts them on disk,
 * and ReadBack opens a second store on the same path to see what really got there. The rest covers
 * failure: writes that cannot be done, and files that cannot be read and are moved aside under a
 * settings.json.bad- name. Those are built by MakeBadStore from the kinds listed in BadStores, and
 * opened on another task with a timeout, so that an Open that blocks fails the test instead of
 * hanging the run.
 */
using System.Diagnostics;
using System.Text;
using Croc.Platform;
using Croc.Platform.Storage;
using Croc.Platform.Tests.Core;
using Croc.TestKit;

namespace Croc.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Only a path: the folder is not made here, so the tests can show that Open makes it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "croc-store-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Lies two folders below the temp folder, neither of which exists yet, so Open has to create
    /// the whole chain.
    /// </summary>
    private string StorePath => Path.Combine(_dir, "nested", "settings.json");

    private string StoreFolder => Path.GetDirectoryName(StorePath)!;

    public void Dispose()
    {
        // A test whose store path is unusable never creates the folder, and deleting a missing
        // folder would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Reads_ReturnTheirDefault_WithoutCreatingTheKey()
    {
        var log = new Log();
        SettingsStore s = SettingsStore.Open(StorePath, log);
        Assert.Equal(75, s.GetInt("HP", 75));
        Assert.Equal("today", s.GetString("C_Date", "today"));
        Assert.False(s.HasKey("HP"));
        s.Flush();
        Assert.False(File.Exists(StorePath)); // nothing written by reads
        Assert.True(Directory.Exists(StoreFolder));
    }

    [Fact]
    public void Values_SurviveAReopen_WithTheirTypes()
    {
        var log = new Log();
        SettingsStore s = SettingsStore.Open(StorePath, log);
        s.SetInt("AttackCount1", 5);
        s.SetString("PlayerName", "Snappy ünïcode \U0001F40A");
        s.SetString("Broken", "a\ud800b"); // a lone surrogate cannot be written as UTF-8: it becomes U+FFFD
        s.SetInt("Pack\udc00", 3); // in a name too (a designer-named key), once written
        s.SetFloat("PlayerX", -12.25f);
        // JSON has no number for NaN, so a plain JSON number could not carry this value through
        // the reopen below.
        s.SetFloat("PlayerY", float.NaN);
        s.SetInt("Level", 3);
        s.SetInt("Level", 4); // a write overwrites
        Assert.True(s.Flush());

        SettingsStore again = SettingsStore.Open(StorePath, log);
        Assert.Equal(5, again.GetInt("AttackCount1", 2));
        Assert.Equal("Snappy ünïcode \U0001F40A", again.GetString("PlayerName", ""));
        Assert.Equal("a\uFFFDb", again.GetString("Broken", ""));
        Assert.Equal(3, again.GetInt("Pack\uFFFD", 0));
        Assert.Equal(-12.25f, again.GetFloat("PlayerX", 0f));
        Assert.True(float.IsNaN(again.GetFloat("PlayerY", 0f)));
        Assert.Equal(4, again.GetInt("Level", 1));
        // A key read as another type than it was written gives the default.
        Assert.Equal(9, again.GetInt("PlayerName", 9));
        // Reading a key as the wrong type is answered with the default and is not logged as an
        // error.
        Assert.Equal(0, log.ErrorCount);
    }

    /// <summary>A spawner writing three keys a frame, and a burst of 1,000: each frame is one file write, at its end.</summary>
    [Fact]
    public void Writes_GoToDiskOnceAtTheEndOfTheirFrame()
    {
        using var t = new TestWorld();
        // Giving the store to the world is what ties its writes to the frames; the test itself
        // never flushes until the spawner is gone.
        SettingsStore s = t.World.Settings = SettingsStore.Open(StorePath, t.World.Log);
        int frame = 0;
        var onDiskDuringTheFrame = new List<bool>();
        t.World.Create("spawner").AddComponent(new Probe
        {
            OnUpdateDo = _ =>
            {
                frame++;
                int writes = frame == 2 ? 1000 : 3;
                // The keys repeat every three writes, so the last write to each one counts. In
                // frame 2, i runs to 999 and k0 ends as 20999, k1 as 20997 and k2 as 20998. The
                // frame number in the value keeps it from equalling what an earlier frame left on
                // disk.
                for (int i = 0; i < writes; i++) s.SetInt("k" + (i % 3), frame * 10_000 + i);
                // Compares disk with memory while the frame is still running. The defaults differ,
                // -1 on disk and -2 in memory, so a key missing from both could not pass as equal.
                onDiskDuringTheFrame.Add(ReadBack("k0") == s.GetInt("k0", -2));
            },
        });
        for (int f = 1; f <= 3; f++)
        {
            t.Frame();
            // FileWrites counts writes of the whole file, so it goes up by one a frame, even in
            // frame 2 with its 1,000 changes.
            Assert.Equal(f, s.FileWrites);
            Assert.False(s.HasPendingWrites);
            Assert.Equal(s.GetInt("k2", -1), ReadBack("k2"));
        }
        Assert.Equal([false, false, false], onDiskDuringTheFrame);

        // A frame without writes writes nothing, and neither does a flush with nothing pending (pause, focus, quit).
        t.World.Destroy(t.World.Find("spawner"));
        t.Frames(2);
        Assert.True(s.Flush());
        Assert.Equal(3, s.FileWrites);
    }

    [Fact]
    public void ASceneLoad_PutsWhatTheOldSceneAndTheNewSceneWroteOnDisk()
    {
        using var t = new TestWorld();
        World w = t.World;
        SettingsStore s = w.Settings = SettingsStore.Open(StorePath, w.Log);
        // The scene builders themselves write a setting. No frame runs between a load and its
        // ReadBack, so the load has to do the flushing.
        w.Scenes.Add("Menu", sw => sw.Settings.SetInt("built", 1));
        w.Scenes.Add("Play", sw => sw.Settings.SetInt("built", 2));
        w.LoadScene("Menu");
        Assert.Equal(1, ReadBack("built"));

        s.SetInt("beforeLoad", 7); // written outside a frame (a script line, a window key), then a load
        w.LoadScene("Play");
        Assert.Equal(7, ReadBack("beforeLoad"));
        Assert.Equal(2, ReadBack("built"));
        Assert.False(s.HasPendingWrites);
    }

    [Fact]
    public void AFailedWrite_IsLoggedOnce_KeptInMemory_AndTriedAgainEvery120Frames()
    {
        using var t = new TestWorld();
        SettingsStore s = t.World.Settings = SettingsStore.Open(StorePath, t.World.Log);
        // The non-recursive Delete works because the folder is still empty: Open creates the
        // folder but no file.
        Directory.Delete(StoreFolder); // the folder goes away, as a full or unplugged disk would refuse writes
        s.SetInt("Level", 5);
        Assert.False(s.Flush());
        // The one error is that of the failed Flush; the count at the end shows that the later
        // retry adds none.
        t.ExpectErrors(1);
        // Stops one frame short of the retry and only then restores the folder, so the next frame
        // is the first that can write the file.
        t.Frames(SettingsStore.RetryFrames - 1);
        Directory.CreateDirectory(StoreFolder);
        Assert.Equal(5, s.GetInt("Level", 1));
        Assert.False(File.Exists(StorePath)); // no retry yet
        t.Frame();
        Assert.Equal(5, ReadBack("Level"));
        Assert.Equal(1, t.World.Log.ErrorCount);
    }

    [Fact]
    public void AStoreThatWouldOutgrowTheReadCap_IsNotWritten()
    {
        var log = new Log();
        SettingsStore s = SettingsStore.Open(StorePath, log);
        s.SetInt("Level", 2);
        s.Flush();
        // Each x takes one byte, so the text alone fills the cap and the JSON around it goes over.
        // Open refuses a file above that size, so writing it would cost the player the whole store
        // at the next launch.
        s.SetString("huge", new string('x', SettingsStore.MaxFileBytes));
        Assert.False(s.Flush());
        Assert.Equal(1, log.ErrorCount);
        Assert.Equal(2, ReadBack("Level")); // the last good file stays, readable
    }

    /// <summary>
    /// Each row pairs a kind, which MakeBadStore turns into something on disk, with a fragment the
    /// log line must contain. Some fragments are the wording of System.Text.Json, so a change in
    /// its messages shows up here. A new row needs a matching case in MakeBadStore, which throws on
    /// a kind it does not know.
    /// </summary>
    public static TheoryData<string, string> BadStores => new()
    {
        { "not json", "'n' is an invalid start of a property name" },
        { "a list", "the top level is not an object" },
        { "a text for an int", "'Level' is not a 32-bit integer" },
        { "an int out of range", "'Level' is not a 32-bit integer" },
        { "binary garbage", "invalid start of a value" },
        { "an invalid UTF-8 byte in a value", "UTF-8" },
        { "an invalid UTF-8 byte in a name", "UTF-8" },
        { "an escaped lone surrogate in a value", "UTF-16" },
        { "an escaped lone surrogate in a name", "UTF-16" },
        { "too deep", "maximum configured depth of 8" },
        { "empty", "the file is empty" },
        { "huge", "more than the 4194304 allowed" },
        { "a FIFO", "it is a FIFO, not a regular file" },
        { "a link to /dev/zero", "it is a character device, not a regular file" },
        { "a folder", "it is a folder, not a regular file" },
    };

    /// <summary>Whatever the reason a store cannot be read, the launch goes on from defaults with one log line.</summary>
    [Theory]
    [MemberData(nameof(BadStores))]
    public async Task AnUnreadableStore_IsSetAside_AndTheGameStartsFromDefaults(string kind, string reason)
    {
        Directory.CreateDirectory(StoreFolder);
        byte[]? content = MakeBadStore(kind);
        var log = new Log();
        var lines = new List<string>();
        // Collects log lines of every level, so the Assert.Single below also rules out an extra
        // warning.
        log.Listener = (_, m) => lines.Add(m);

        // Refused without reading: a FIFO would block and /dev/zero never ends.
        SettingsStore s = await Task.Run(() => SettingsStore.Open(StorePath, log)).WaitAsync(TimeSpan.FromSeconds(60));

        // No kind yields a stored Level, not even the two that hold one of the wrong form, so the
        // default comes back.
        Assert.Equal(1, s.GetInt("Level", 1));
        string line = Assert.Single(lines);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        if (kind == "a folder")
        {
            Assert.Contains("nor moved aside", line, StringComparison.Ordinal); // left alone, never written over
            return;
        }
        // Lists entries of every kind, since what was moved may be a pipe or a link and not a
        // plain file.
        string aside = Assert.Single(Directory.GetFileSystemEntries(StoreFolder, "settings.json.bad-*"));
        // Content is null for the kinds made directly on disk. Reading those back would block on
        // the FIFO and never end on /dev/zero.
        if (content != null) Assert.Equal(content, File.ReadAllBytes(aside)); // kept for the player, as it was

        s.SetInt("Level", 2); // and the store works on, in a regular file of its own
        Assert.True(s.Flush());
        Assert.Equal(2, ReadBack("Level"));
        Assert.Equal(1, log.ErrorCount);
    }

    [Fact]
    public void AStorePathThatCannotBeUsed_KeepsProgressInMemory()
    {
        var log = new Log();
        SettingsStore s = SettingsStore.Open(_dir + "/bad\0name/settings.json", log);
        Assert.Equal(1, log.ErrorCount);
        s.SetInt("Level", 3);
        // Flush reports true although this path can hold no file, so the value lives only in this
        // instance.
        Assert.True(s.Flush());
        Assert.Equal(3, s.GetInt("Level", 1));
    }

    [Fact]
    public void BadStoresSetAsideInTheSameSecond_AreAllKept()
    {
        Directory.CreateDirectory(StoreFolder);
        var log = new Log();
        for (int i = 0; i < 3; i++)
        {
            // Each Open moves the bad file away, so the next round writes a new settings.json. The
            // three rounds normally fall within one second, so a name made from the time alone
            // would clash.
            File.WriteAllText(StorePath, "bad " + i);
            SettingsStore.Open(StorePath, log);
        }
        string[] kept = Directory.GetFiles(StoreFolder, "settings.json.bad-*");
        // Sorted by content, so the test does not depend on how the names set aside are ordered.
        Assert.Equal(["bad 0", "bad 1", "bad 2"], kept.Select(File.ReadAllText).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Puts the bad store at StorePath and returns its bytes for a later comparison, or null when
    /// it was not made from a byte array. The folder must already exist.
    /// </summary>
    private byte[]? MakeBadStore(string kind)
    {
        byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
        // Null sends the kind on to the second switch, while "empty" gives an array of no bytes
        // and is still written and compared. 0xFF never occurs in UTF-8; 0xC3 opens a two-byte
        // character, and the quote after it cannot complete one. Twenty nested lists go well past
        // the allowed depth of 8.
        byte[]? bytes = kind switch
        {
            "not json" => Utf8("{ not json"),
            "a list" => Utf8("[1,2,3]"),
            "a text for an int" => Utf8("{\"int\":{\"Level\":\"three\"}}"),
            "an int out of range" => Utf8("{\"int\":{\"Level\":99999999999}}"),
            "binary garbage" => [0, 1, 0xFF, 0xFE, 7],
            "an invalid UTF-8 byte in a value" => [.. Utf8("{\"text\":{\"Name\":\"a"), 0xFF, .. Utf8("b\"}}")],
            "an invalid UTF-8 byte in a name" => [.. Utf8("{\"text\":{\"N"), 0xC3, .. Utf8("\":\"b\"}}")],
            "an escaped lone surrogate in a value" => Utf8("{\"text\":{\"Name\":\"\\ud800\"}}"),
            "an escaped lone surrogate in a name" => Utf8("{\"int\":{\"\\udc00\":1}}"),
            "too deep" => Utf8(new string('[', 20) + new string(']', 20)),
            "empty" => [],
            _ => null,
        };
        if (bytes != null)
        {
            File.WriteAllBytes(StorePath, bytes);
            return bytes;
        }
        switch (kind)
        {
            case "huge":
                // Sets the size to one byte over the cap, 4194305, without writing any content.
                using (FileStream f = File.Create(StorePath)) f.SetLength(SettingsStore.MaxFileBytes + 1);
                break;
            case "a FIFO":
                using (Process p = Process.Start("mkfifo", StorePath)) p.WaitForExit();
                // Stands in for a check of the exit code: without the pipe, Open would find no
                // store at all and log nothing.
                Assert.True(File.Exists(StorePath));
                break;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(StorePath, "/dev/zero");
                break;
            case "a folder":
                Directory.CreateDirectory(StorePath);
                break;
            default:
                throw new ArgumentException(kind);
        }
        return null;
    }

    /// <summary>What a fresh reader finds on disk for an integer key (-1 when absent).</summary>
    private int ReadBack(string key)
    {
        // Returns before Open, which would create the folder as a side effect.
        if (!File.Exists(StorePath)) return -1;
        var log = new Log();
        int value = SettingsStore.Open(StorePath, log).GetInt(key, -1);
        // A damaged file would also give -1, so an error in the log fails the test instead of
        // passing for an absent key.
        Assert.Equal(0, log.ErrorCount);
        return value;
    }
}
