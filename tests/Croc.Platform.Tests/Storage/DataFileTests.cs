/*
 * Checks that data files are read strictly and that a fault is reported with the file, the path
 * inside it and the problem. The tests write a file into a temporary folder, load it with
 * DataFile.Load and pass the root node to ReadQuests, which applies limits and defaults as a game
 * reader would. Faults can surface in either step, so the tests wrap both in one assertion. The
 * last test parses a string instead and needs no file.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Croc.Platform.Storage;

namespace Croc.Platform.Tests.Storage;

public sealed class DataFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each case its own
    /// folder, made in the constructor and deleted in Dispose.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "croc-data-" + Guid.NewGuid().ToString("N"));

    public DataFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A small reader in the shape of the game's: a list of quests with typed fields.</summary>
    private static List<(string Name, int Count, float Speed, Vector3 At, int Kind, bool On)> ReadQuests(DataNode root)
    {
        root.OnlyFields("quests");
        var list = new List<(string, int, float, Vector3, int, bool)>();
        foreach (DataNode q in root.Field("quests").Items(4))
        {
            // Names the permitted fields before any is read, so a misspelt one such as "cuont" is
            // reported instead of silently leaving "count" at its default.
            q.OnlyFields("name", "count", "speed", "at", "kind", "on", "props");
            // The list of props is optional. Its positions are read only for their checks and the
            // values are dropped.
            if (q.TryField("props", out DataNode props))
                foreach (DataNode p in props.Items(10)) p.Vector3("at");
            // OneOf returns the position of the text in its list, so "enemy" gives 0 and
            // "checkpoint" gives 1. The last argument of Int, Float and Bool is the value for an
            // absent field.
            list.Add((q.Text("name", 20, allowEmpty: false), q.Int("count", 0, 10, 0), q.Float("speed", 0f, 5f, 1f), q.Vector3("at"), q.OneOf("kind", "enemy", "checkpoint"), q.Bool("on", true)));
        }
        return list;
    }

    /// <summary>
    /// Leaves out "on", so the expected true in the test below comes from the default.
    /// </summary>
    private const string Good = """{ "quests": [ { "name": "Lion", "count": 3, "speed": 2.5, "at": [1, 2, 3], "kind": "checkpoint" } ] }""";

    [Fact]
    public void AGoodFile_ReadsWithDefaults_AndCommentsTrailingCommasAndABom()
    {
        string path = Path.Combine(_dir, "quests.json");
        // The replacement matches only the end of the quest list, where it adds a trailing comma;
        // the encoding writes the byte order mark in front of the note.
        File.WriteAllText(path, "// designer's note\n" + Good.Replace("] }", "], }", StringComparison.Ordinal), new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        using DataDocument doc = DataFile.Load(path);
        var q = Assert.Single(ReadQuests(doc.Root));
        Assert.Equal(("Lion", 3, 2.5f, new Vector3(1, 2, 3), 1, true), q);
    }

    /// <summary>
    /// A row holds the file's content or a keyword for the switch, the expected path and a part of
    /// the expected problem. An empty path means that the fault concerns the file as a whole.
    /// </summary>
    [Theory]
    [InlineData("""{ "quests": 5 }""", "quests", "expected a list")]
    [InlineData("""{ }""", "quests", "missing")]
    [InlineData("""{ "quests": [ { "count": 3, "at": [0,0,0], "kind": "enemy" } ] }""", "quests[0].name", "missing")]
    [InlineData("""{ "quests": [ { "name": 7, "at": [0,0,0], "kind": "enemy" } ] }""", "quests[0].name", "expected a text")]
    [InlineData("""{ "quests": [ { "name": " ", "at": [0,0,0], "kind": "enemy" } ] }""", "quests[0].name", "must not be empty")]
    [InlineData("""{ "quests": [ { "name": "L", "count": 11, "at": [0,0,0], "kind": "enemy" } ] }""", "quests[0].count", "11 is outside 0 to 10")]
    [InlineData("""{ "quests": [ { "name": "L", "count": 1.5, "at": [0,0,0], "kind": "enemy" } ] }""", "quests[0].count", "expected a whole number")]
    [InlineData("""{ "quests": [ { "name": "L", "speed": "fast", "at": [0,0,0], "kind": "enemy" } ] }""", "quests[0].speed", "expected a number")]
    [InlineData("""{ "quests": [ { "name": "L", "speed": 1e999, "at": [0,0,0], "kind": "enemy" } ] }""", "quests[0].speed", "is outside 0 to 5")]
    [InlineData("""{ "quests": [ { "name": "L", "at": [0,0,0], "kind": "enemy", "props": [ { "at": [1, 2] } ] } ] }""", "quests[0].props[0].at", "expected three numbers")]
    [InlineData("""{ "quests": [ { "name": "L", "at": [0,"x",0], "kind": "enemy" } ] }""", "quests[0].at", "expected three numbers")]
    [InlineData("""{ "quests": [ { "name": "L", "at": [0,0,0], "kind": "tree" } ] }""", "quests[0].kind", "'tree' is not one of enemy, checkpoint")]
    [InlineData("""{ "quests": [ { "name": "L", "at": [0,0,0], "kind": "enemy", "on": 1 } ] }""", "quests[0].on", "expected true or false")]
    [InlineData("""{ "quests": [ { "name": "L", "at": [0,0,0], "kind": "enemy", "cuont": 1 } ] }""", "quests[0].cuont", "unknown field")]
    [InlineData("""{ "quests": [ 1, 2, 3, 4, 5 ] }""", "quests", "more than 4 entries")]
    [InlineData("""{ "quests": [ { "name": "L\ud800", "at": [0,0,0], "kind": "enemy" } ] }""", "quests[0].name", "lone surrogate")]
    [InlineData("""{ "quests": [ { "name": "L" """, "", "not valid JSON at line 1")]
    [InlineData("INVALID-UTF8", "", "not valid UTF-8 at line 2, byte 13")]
    [InlineData("TOO-DEEP", "", "nested more than 16 levels deep")]
    [InlineData("TOO-BIG", "", "larger than 4194304 bytes")]
    [InlineData("FOLDER", "", "is a folder")]
    [InlineData("MISSING", "", "does not exist")]
    [InlineData("FIFO", "", "not a regular file")]
    [InlineData("/dev/zero", "", "not a regular file")]
    public void ABadFile_NamesTheFileThePathAndTheFault(string content, string path, string problem)
    {
        string file = Path.Combine(_dir, "quests.json");
        switch (content)
        {
            case "INVALID-UTF8":
                // 0xC3 opens a two-byte sequence that 0x28 cannot continue. Twelve bytes precede
                // it on the second line, hence byte 13 in the expected message.
                File.WriteAllBytes(file, [.. "{\n \"quests\": \""u8, 0xC3, 0x28, .. "\" }"u8]);
                break;
            case "TOO-DEEP":
                // The brackets balance, so depth is the fault: 20 lists inside the root object
                // make 21 levels against a limit of 16.
                File.WriteAllText(file, """{ "quests": """ + new string('[', 20) + new string(']', 20) + " }");
                break;
            case "TOO-BIG":
                // The padding alone fills the limit, so the text around it pushes the file over.
                File.WriteAllText(file, """{ "quests": [], "pad": " """ + new string('x', DataFile.MaxBytes) + "\" }");
                break;
            case "FOLDER":
                Directory.CreateDirectory(file);
                break;
            case "MISSING":
                break;
            case "FIFO":
                if (!OperatingSystem.IsLinux()) return;
                // Waits for mkfifo to finish so that the pipe exists before the load. Nothing ever
                // writes to it, so a plain blocking open for reading would hang the test.
                using (Process mk = Process.Start("mkfifo", file)) mk.WaitForExit();
                break;
            case "/dev/zero":
                if (!OperatingSystem.IsLinux()) return;
                // Points the load at the device itself, so nothing is written and the expected
                // file name becomes "zero".
                file = content;
                break;
            default:
                File.WriteAllText(file, content);
                break;
        }
        DataFileException e = Assert.Throws<DataFileException>(() =>
        {
            using DataDocument doc = DataFile.Load(file);
            ReadQuests(doc.Root);
        });
        Assert.Equal((Path.GetFileName(file), path), (e.File, e.Path));
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        // With a path the message starts like "quests.json: quests[0].name: "; without one the
        // problem follows the file name directly.
        Assert.StartsWith(path.Length == 0 ? e.File + ": " : e.File + ": " + path + ": ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TableFieldNames_ThatAreNotWords_AreQuotedInThePath()
    {
        using DataDocument doc = DataFile.Parse("""{ "English": { "Level 0 Ins": 5 } }""", "texts.json");
        DataFileException e = Assert.Throws<DataFileException>(() =>
        {
            // The names are ignored here because the failing node reports its own path.
            foreach ((_, DataNode lang) in doc.Root.Fields(8))
                foreach ((_, DataNode term) in lang.Fields(100)) term.Text();
        });
        // "English" stands bare as a plain word, while the name with spaces is put in brackets and
        // quotes.
        Assert.Equal("texts.json: English[\"Level 0 Ins\"]: expected a text", e.Message);
    }
}
