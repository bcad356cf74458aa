/*
 * Checks LevelDataFile, the binary reader and writer of the LevelData record, in three ways:
 * against bytes laid out by hand, on damaged bytes, and as a file on disk. Fixture builds the
 * hand-made record and can bend one part of it; Refused and the damaged files of
 * LevelCatalogueTests come from it. Bad input has to end in null and a reason, without an
 * exception. The last test kills a child process in the middle of its saves to show that the file
 * still holds one whole record.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Croc.Game;

namespace Croc.Game.Tests.quests;

/// <summary>
/// The level data file against bytes laid out by hand from the published description of the remoting record
/// format: header, library, class with members and types, member values, the two array records, message end.
/// </summary>
public sealed class LevelDataFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "croc-leveldata-" + Guid.NewGuid().ToString("N"));

    public LevelDataFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Shared by Fixture and the expected values. Both have to stay three long, because Fixture
    /// writes the length of the Boolean array as a plain 3 and the stars length defaults to 3.
    /// </summary>
    private static readonly int[] FixtureStars = [3, 1, 0];
    private static readonly bool[] FixtureLevels = [true, true, false];

    /// <summary>
    /// A LevelData record of three levels, stars 3, 1, 0, levels 1 and 2 open. The parameters bend one part of it
    /// for the refusal cases.
    /// </summary>
    internal static byte[] Fixture(string className = "LevelData", string[]? names = null, byte[]? binaryTypes = null,
        byte[]? primitives = null, int starsLength = 3, bool nullStars = false, byte arrayKind = 0x0F)
    {
        names ??= ["Stars", "highScore", "Levels", "IsGameStartedFirstTime"];
        var b = new List<byte>();
        void I32(int v) => b.AddRange(BitConverter.GetBytes(v)); // little-endian on every machine we run on
        void Lps(string s)
        {
            byte[] utf8 = Encoding.UTF8.GetBytes(s);
            // The format stores a string's length in groups of seven bits, so one byte is enough
            // only below 128. The assertion stops a longer name from silently producing a wrong
            // fixture.
            Assert.True(utf8.Length < 128); // one length byte
            b.Add((byte)utf8.Length);
            b.AddRange(utf8);
        }

        // One byte and four integers make 17 bytes, which is where the case "the header only"
        // cuts.
        b.Add(0x00); I32(1); I32(-1); I32(1); I32(0); // SerializationHeaderRecord: root 1, header -1, version 1.0
        b.Add(0x0C); I32(2); Lps(LevelDataFile.LibraryName); // BinaryLibrary 2
        b.Add(0x05); I32(1); Lps(className); I32(names.Length); // ClassWithMembersAndTypes 1
        foreach (string n in names) Lps(n);
        b.AddRange(binaryTypes ?? [7, 0, 7, 0]); // PrimitiveArray, Primitive, PrimitiveArray, Primitive
        // One entry for each member, in the order of the names and type codes above. A case that
        // swaps the first two members can leave this as it is, because both entries are Int32.
        b.AddRange(primitives ?? [8, 8, 1, 1]); // Int32, Int32, Boolean, Boolean
        I32(2); // library id
        if (nullStars) b.Add(0x0A); // ObjectNull
        else { b.Add(0x09); I32(3); } // MemberReference to 3
        I32(0); // highScore
        b.Add(0x09); I32(4); // MemberReference to 4
        b.Add(0x00); // IsGameStartedFirstTime
        // A null member refers to no object, so array 3 must be left out along with the reference
        // to it.
        if (!nullStars)
        {
            // starsLength changes only the length that is claimed. Three values follow in any
            // case, so every length but 3 contradicts the bytes.
            b.Add(arrayKind); I32(3); I32(starsLength); b.Add(8); // ArraySinglePrimitive 3 of Int32
            foreach (int s in FixtureStars) I32(s);
        }
        b.Add(0x0F); I32(4); I32(3); b.Add(1); // ArraySinglePrimitive 4 of Boolean
        foreach (bool l in FixtureLevels) b.Add(l ? (byte)1 : (byte)0);
        b.Add(0x0B); // MessageEnd
        return b.ToArray();
    }

    /// <summary>
    /// Writer and reader are each held against the hand-laid bytes, so a mistake they share cannot
    /// cancel out in a round trip.
    /// </summary>
    [Fact]
    public void TheWriter_ProducesTheFormatsBytes_AndTheReaderGivesTheFieldsBack()
    {
        byte[] written = LevelDataFile.Encode(new LevelData(FixtureStars, 0, FixtureLevels, false));
        Assert.Equal(Fixture(), written);

        LevelData? read = LevelDataFile.Decode(Fixture(), out string reason);
        Assert.True(read != null, reason);
        Assert.Equal(FixtureStars, read.getStars());
        Assert.Equal(0, read.getHighScore());
        Assert.Equal(FixtureLevels, read.getLevels());
        Assert.False(read.getIsGameStartedFirstTime());
        Assert.StartsWith(typeof(LevelData).Assembly.GetName().Name + ",", LevelDataFile.LibraryName, StringComparison.Ordinal);
    }

    /// <summary>
    /// highScore 7 and a true flag are used here because Fixture has 0 and false, which a reader
    /// that skipped those fields would return as well.
    /// </summary>
    [Fact]
    public void AbsentArrays_AreNullRecords_BothWays()
    {
        byte[] written = LevelDataFile.Encode(new LevelData(null, 7, FixtureLevels, true));
        LevelData? read = LevelDataFile.Decode(written, out string reason);
        Assert.True(read != null, reason);
        Assert.Null(read.Stars);
        Assert.Equal(7, read.highScore);
        Assert.True(read.IsGameStartedFirstTime);
        // The null record laid out by hand is accepted too, not just the one that the writer
        // makes.
        Assert.NotNull(LevelDataFile.Decode(Fixture(nullStars: true), out _));
    }

    /// <summary>
    /// Only the library name differs between the two records, and the decoder must not refuse a
    /// record for that.
    /// </summary>
    [Fact]
    public void ARecordOfAnotherBuild_StillLoads_WhateverItsLibraryName()
    {
        byte[] other = Fixture();
        // The two version strings are equally long, so the name can be overwritten in place and
        // its length byte stays right.
        string ours = LevelDataFile.LibraryName, theirs = ours.Replace("1.0.0.0", "7.3.1.0", StringComparison.Ordinal);
        int at = IndexOf(other, Encoding.UTF8.GetBytes(ours));
        Encoding.UTF8.GetBytes(theirs).CopyTo(other, at);
        Assert.NotNull(LevelDataFile.Decode(other, out _));
    }

    /// <summary>
    /// Each row must be refused. The cut of 14 bytes takes the message end and the whole Levels
    /// array (1 + 4 + 4 + 1 + 3 = 13 bytes), so the data stops right after the last star. The other
    /// rows keep the layout and change one property, such as a name, a type or a length.
    /// </summary>
    public static TheoryData<string, byte[]> Refused()
    {
        byte[] good = Fixture();
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "one byte", [0x00] },
            { "the header only", good[..17] },
            { "cut in the library name", good[..30] },
            { "cut in the member names", good[..110] },
            { "cut in the stars", good[..^14] },
            { "cut before the message end", good[..^1] },
            { "a root that is an array", RootArray() },
            { "a stars length beyond the bytes", Fixture(starsLength: 100_000_000) },
            { "a stars length of int.MaxValue", Fixture(starsLength: int.MaxValue) },
            { "a negative stars length", Fixture(starsLength: -1) },
            { "another class", Fixture(className: "LevelInfo") },
            { "the class in a namespace", Fixture(className: "Other.LevelData") },
            { "members in another order", Fixture(names: ["highScore", "Stars", "Levels", "IsGameStartedFirstTime"], binaryTypes: [0, 7, 7, 0]) },
            { "a member renamed", Fixture(names: ["Stars", "HighScore", "Levels", "IsGameStartedFirstTime"]) },
            { "the flags declared as Int32", Fixture(primitives: [8, 8, 8, 1]) },
            { "a stars array of another kind", Fixture(arrayKind: 0x10) },
            { "random bytes", RandomBytes() },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void BadBytes_AreNoRecord_WithoutAnExceptionOrAnAllocationBeyondTheirSize(string name, byte[] bytes)
    {
        _ = LevelDataFile.Decode(Fixture(), out _); // the decoder's own first-use costs are paid here
        // This counter covers the current thread only, so tests running on other threads do not
        // add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        LevelData? read = LevelDataFile.Decode(bytes, out string reason);
        // Taken before the assertions, because they and their messages allocate as well.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(read == null, name);
        Assert.NotEmpty(reason);
        // A length field claiming 100 million entries must not be believed: what is allocated stays within the
        // decoder's fixed working set plus the bytes given.
        Assert.True(allocated < 64 * 1024 + bytes.Length, $"{name}: {allocated} bytes allocated");
    }

    /// <summary>
    /// Paths that hold no usable file give null and not an exception, a folder included.
    /// </summary>
    [Fact]
    public void AFileOfZeroLength_OrAFolder_OrOneOverTheCap_IsNoRecord()
    {
        string empty = Path.Combine(_dir, "empty.dat");
        File.WriteAllBytes(empty, []);
        Assert.Null(LevelDataFile.Load(empty, out _));
        Assert.Null(LevelDataFile.Load(_dir, out _));
        string big = Path.Combine(_dir, "big.dat");
        // One byte over the cap is the smallest size that has to be refused.
        File.WriteAllBytes(big, new byte[LevelDataFile.MaxBytes + 1]);
        Assert.Null(LevelDataFile.Load(big, out string reason));
        Assert.Contains("cannot be read", reason, StringComparison.Ordinal);
        Assert.Null(LevelDataFile.Load(Path.Combine(_dir, "none.dat"), out reason));
        Assert.Equal("there is no file", reason);
    }

    /// <summary>
    /// Shared entries are copied, missing ones become zero and surplus ones are dropped: 3, 2 grown
    /// to five gives 3, 2, 0, 0, 0, and seven entries cut to five lose the last two. A null source
    /// gives all zeros.
    /// </summary>
    [Theory]
    [InlineData(null, 5, new int[] { 0, 0, 0, 0, 0 })]
    [InlineData(new int[] { 3, 2 }, 5, new int[] { 3, 2, 0, 0, 0 })]
    [InlineData(new int[] { 3, 2, 1, 3, 3, 1, 2 }, 5, new int[] { 3, 2, 1, 3, 3 })]
    [InlineData(new int[] { 1, 2, 3 }, 3, new int[] { 1, 2, 3 })]
    public void Resized_KeepsTheSharedLevels_AndStartsNewOnesEmpty(int[]? source, int length, int[] expected) =>
        Assert.Equal(expected, LevelDataFile.Resized(source, length));

    [Fact]
    public void Saving_LeavesOneWholeRecord_NoTemporaryFile()
    {
        string path = Path.Combine(_dir, "LevelData.dat");
        // The save has to replace an existing file that is no valid record, not just create a new
        // one.
        File.WriteAllBytes(path, [1, 2, 3]);
        LevelDataFile.Save(path, new LevelData(FixtureStars, 0, FixtureLevels, false));
        Assert.Equal(Fixture(), File.ReadAllBytes(path));
        Assert.Equal(["LevelData.dat"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// A child process saves 8,000-level records (about 40 kB each, so a kill lands inside a write) in a loop
    /// and is killed with SIGKILL; what is left is always the last record it reported saved or the one after.
    /// </summary>
    [Fact]
    public void AGameKilledWhileSaving_LeavesTheLastWholeRecord()
    {
        const int levels = 8000;
        string path = Path.Combine(_dir, "LevelData.dat");
        // The writer program is expected beside the test assembly, so it has to be built into the
        // same output folder.
        string program = Path.Combine(AppContext.BaseDirectory, "Croc.StoreWriter.dll");
        // How many reported saves to wait for before each kill. The file is not removed between
        // rounds, so each new child saves over what the last one left.
        int[] killAfter = [1, 3, 8, 17, 40, 2, 5, 11];
        foreach (int lines in killAfter)
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in new[] { "exec", program, "--level-data", path, levels.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
            using Process p = Process.Start(psi)!;
            // Standard error is read and thrown away; if nobody read it, a full pipe could block
            // the child.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            int last = 0;
            for (int i = 0; i < lines; i++)
            {
                string? line = p.StandardOutput.ReadLine();
                Assert.NotNull(line);
                // The round number starts after the first six characters of the line.
                last = int.Parse(line[6..], CultureInfo.InvariantCulture);
            }
            p.Kill();
            // Lines already in the pipe were saves that returned too: read on to its end.
            for (string? line; (line = p.StandardOutput.ReadLine()) != null;) last = int.Parse(line[6..], CultureInfo.InvariantCulture);
            p.WaitForExit();

            LevelData? left = LevelDataFile.Load(path, out string reason);
            Assert.True(left != null, $"after {lines} saves: {reason}");
            int round = left.Stars![0];
            // The child can be killed after a save took effect but before its line was printed, so
            // the file may be one round ahead of the last report.
            Assert.InRange(round, last, last + 1);
            // The child fills all stars with the round number, so two different values would mean
            // that two saves were mixed.
            Assert.All(left.Stars, s => Assert.Equal(round, s));
            Assert.Equal(levels, left.Levels!.Length);
            // The flags depend on the round as well: in round 3 the indexes 0, 3, 6 and so on are
            // open. This ties the second array to the same save as the stars.
            for (int i = 0; i < levels; i++) Assert.Equal(i % round == 0, left.Levels[i]);
        }
    }

    /// <summary>
    /// A well-formed message whose root, object 1, is an Int32 array holding 5 and 6. It is refused
    /// for its kind and not for damage.
    /// </summary>
    private static byte[] RootArray()
    {
        var b = new List<byte> { 0x00 };
        foreach (int v in new[] { 1, -1, 1, 0 }) b.AddRange(BitConverter.GetBytes(v));
        b.Add(0x0F);
        foreach (int v in new[] { 1, 2 }) b.AddRange(BitConverter.GetBytes(v));
        b.Add(8);
        foreach (int v in new[] { 5, 6 }) b.AddRange(BitConverter.GetBytes(v));
        b.Add(0x0B);
        return b.ToArray();
    }

    /// <summary>
    /// The fixed seed gives the same 300 bytes on each run, so a failure can be repeated.
    /// </summary>
    private static byte[] RandomBytes()
    {
        var r = new Random(7);
        var bytes = new byte[300];
        r.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Returns the first match, or -1 if there is none. The loop bound lets a match end on the last
    /// byte and skips the loop when the needle is longer than the haystack.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= haystack.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        return -1;
    }
}
