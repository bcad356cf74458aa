using System.Diagnostics;
using System.Text.Json;

namespace Croc.BadInput;

/// <summary>
/// One bad input and its sound outcome: the game's exit code and a text that one of its lines must hold. A
/// run also fails its case on an unhandled exception or a stack trace at the player. <see cref="Setup"/>
/// prepares files in the case's folder; <see cref="Args"/> gives the command line (headless unless
/// <see cref="Windowed"/>).
/// </summary>
public sealed record BadInputCase(string Name, string Input, int Exit, string Expect)
{
    public Func<CaseFolder, string[]> Args { get; init; } = static _ => ["--frames", "3"];

    public Action<CaseFolder>? Setup { get; init; }

    public bool Windowed { get; init; }

    /// <summary>The game's output goes to /dev/full (a disk that is full).</summary>
    public bool StdoutToFullDevice { get; init; }

    /// <summary>The game's error output goes to /dev/full.</summary>
    public bool StderrToFullDevice { get; init; }

    /// <summary>A further look at the outcome: a problem in words, or null.</summary>
    public Func<CaseFolder, Outcome, string?>? Check { get; init; }

    /// <summary>
    /// The part of the game whose mend this case waits for, while it still fails: the run shows the case but
    /// does not count it against the others, and the tests leave it out until it holds.
    /// </summary>
    public string? Awaits { get; init; }

    public override string ToString() => Name;
}

/// <summary>
/// Every bad input tried on the game. A new fault is one more line here: the desktop tests run each case
/// and <c>dotnet run -c Release --project tests/Croc.BadInput</c> prints them all.
/// </summary>
public static class BadInputCases
{
    // Exit codes (README, "Exit codes").
    public const int Ok = 0, BadOption = 1, BadScript = 2, BadGameData = 5, NoDataFolder = 6, AlreadyRunning = 7;

    private const string StoreAside = "settings store";

    public static readonly IReadOnlyList<BadInputCase> All =
    [
        // Options: one line naming the option, exit 1.
        Options("frames-not-a-number", "--frames", "--frames", "abc"),
        Options("width-not-a-number", "--width", "--width", "abc"),
        Options("frames-fraction", "--frames", "--frames", "1.5"),
        Options("frames-too-large", "--frames", "--frames", "99999999999"),
        Options("frames-negative", "--frames", "--frames", "-1"),
        Options("width-too-large", "--width", "--width", "99999999999"),
        Options("seconds-negative", "--seconds", "--seconds", "-1"),
        Options("frames-twice", "--frames", "--frames", "5", "--frames", "6"),
        Options("frames-without-value", "--frames", "--frames", "--data-dir", "X"),
        Options("seconds-not-finite", "--seconds", "--seconds", "NaN"),
        Options("fixed-dt-zero", "--fixed-dt", "--fixed-dt", "0"),
        Options("fixed-dt-over-a-second", "--fixed-dt", "--fixed-dt", "2"),
        Options("height-too-small", "--height", "--height", "10"),
        Options("seed-not-a-number", "--seed", "--seed", "many"),
        Options("scene-twice", "--scene", "--scene", "Demo", "--scene", "Demo"),
        Options("unknown-option", "--colour", "--colour", "red"),
        Options("windowed-and-fullscreen", "--windowed", "--windowed", "--fullscreen"),
        Options("data-dir-empty", "--data-dir", "--data-dir", ""),
        Options("scene-unknown", "no scene named 'Nowhere'", "--scene", "Nowhere", "--frames", "1"),

        // The data folder: one line naming it, exit 5; a folder in use, exit 6.
        new("data-dir-is-a-file", "--data-dir FILE", NoDataFolder, "cannot be used")
        {
            Setup = static f => f.Write("file", ""),
            Args = static f => ["--data-dir", f.At("file"), "--frames", "1"],
        },
        new("data-dir-under-a-file", "--data-dir FILE/sub", NoDataFolder, "cannot be used")
        {
            Setup = static f => f.Write("file", ""),
            Args = static f => ["--data-dir", Path.Combine(f.At("file"), "sub"), "--frames", "1"],
        },
        new("data-dir-env-is-a-file", "MARSHJAWS_DATA_DIR names a file", NoDataFolder, "cannot be used")
        {
            Setup = static f => File.WriteAllText(f.Data, ""),
        },
        new("data-dir-under-proc", "--data-dir /proc/marsh-jaws", NoDataFolder, "/proc/marsh-jaws")
        {
            Setup = static _ => LinuxOnly(),
            Args = static _ => ["--data-dir", "/proc/marsh-jaws", "--frames", "1"],
        },
        new("data-dir-read-only-mount", "--data-dir on a read-only mount", NoDataFolder, "cannot be written")
        {
            Setup = static f => f.Hold(Mount.Tmpfs(f.At("ro"), kilobytes: 64, readOnly: true)),
            Args = static f => ["--data-dir", f.At("ro"), "--frames", "1"],
        },
        new("data-dir-with-a-newline", "--data-dir \"a<LF>error: forged\"", Ok, "a\\nerror: forged")
        {
            Args = static f => ["--data-dir", f.At("a\nerror: forged"), "--frames", "1"],
            Check = static (_, o) => o.Stdout.Split('\n').Any(static l => l.StartsWith("error: forged", StringComparison.Ordinal)) ? "the name started a log line of its own" : null,
        },
        new("data-dir-in-use", "game.lock held by another process", AlreadyRunning, "already running")
        {
            Setup = static f => f.Hold(Croc.Platform.Storage.InstanceLock.Acquire(Croc.Platform.Storage.DataFolder.Resolve(f.Data))),
        },

        // Input scripts that cannot be read: one line, exit 2, never a hang or running out of memory.
        Script("script-fifo", "--script FIFO", "not a regular file", static f => Fifo(f.At("script.txt"))),
        Script("script-dev-zero", "--script /dev/zero", "not a regular file", static _ => LinuxOnly(), "/dev/zero"),
        Script("script-link-to-dev-zero", "--script LINK -> /dev/zero", "not a regular file", static f =>
        {
            LinuxOnly();
            File.CreateSymbolicLink(f.At("script.txt"), "/dev/zero");
        }),
        Script("script-folder", "--script FOLDER", "is a folder", static f => Directory.CreateDirectory(f.At("script.txt"))),
        Script("script-missing", "--script MISSING", "does not exist", static _ => { }),
        Script("script-too-large", "--script (1 MB + 1 byte)", "more than the 1048576 allowed", static f => f.Write("script.txt", new string('#', (1 << 20) + 1))),
        Script("script-bad-line", "at x quit", "script.txt:2", static f => f.Write("script.txt", "# fine\nat x quit\n")),
        Script("script-binary", "--script (NUL bytes)", "script.txt:1", static f => f.WriteBytes("script.txt", [0, 1, 2, 0xFF, 0xFE, 10])),

        // A run with a script quit too late to come still ends (at the headless script limit).
        new("script-quit-far-away", "at 1e18 quit (headless, --fixed-dt 1)", Ok, "ends after")
        {
            Setup = static f => f.Write("script.txt", "at 1e18 quit\n"),
            Args = static f => ["--script", f.At("script.txt"), "--fixed-dt", "1"],
        },

        // Reports that cannot be written: one log line, the game goes on and ends well.
        new("report-under-a-file", "--report FILE/r.json", Ok, "report could not be written")
        {
            Setup = static f => f.Write("file", ""),
            Args = static f => ["--frames", "3", "--report", Path.Combine(f.At("file"), "r.json")],
        },
        new("report-nul-in-name", "at 0 report a<NUL>b.json", Ok, "report could not be written")
        {
            Setup = static f => f.Write("script.txt", "at 0 report a\0b.json\nat 0.1 quit\n"),
            Args = static f => ["--script", f.At("script.txt")],
        },
        new("report-onto-a-folder", "--report FOLDER", Ok, "report could not be written")
        {
            Setup = static f => Directory.CreateDirectory(f.At("r.json")),
            Args = static f => ["--frames", "3", "--report", f.At("r.json")],
            Check = static (f, _) => Directory.GetFiles(f.Root, "*.tmp").Length > 0 ? "a temporary file was left behind" : null,
        },
        new("report-beside-an-old-tmp", "--report r.json with r.json.tmp there", Ok, "ends after")
        {
            Setup = static f => f.Write("r.json.tmp", "someone else's"),
            Args = static f => ["--frames", "3", "--report", f.At("r.json")],
            Check = static (f, _) => File.ReadAllText(f.At("r.json.tmp")) != "someone else's" ? "r.json.tmp was overwritten"
                : !File.Exists(f.At("r.json")) ? "no report" : null,
        },

        // Screenshots that cannot be written (a window is needed to take one): one log line, the game goes on.
        Shot("screenshot-under-a-file", "--screenshot FILE/x.png", static f => ["--screenshot", Path.Combine(f.At("file"), "x.png")]),
        Shot("screenshot-onto-a-folder", "--screenshot FOLDER", static f =>
        {
            Directory.CreateDirectory(f.At("x.png"));
            return ["--screenshot", f.At("x.png")];
        }),
        Shot("screenshot-into-proc", "--screenshot /proc/x.png", static _ => ["--screenshot", "/proc/marsh-jaws.png"]),
        Shot("screenshot-script-nul", "at 0 screenshot a<NUL>b.png", static f =>
        {
            f.Write("script.txt", "at 0 screenshot a\0b.png\nat 0.1 quit\n");
            return ["--script", f.At("script.txt")];
        }),
        Shot("screenshot-read-only-folder", "at 0 screenshot RO-MOUNT/x.png", static f =>
        {
            f.Hold(Mount.Tmpfs(f.At("ro"), kilobytes: 64, readOnly: true));
            f.Write("script.txt", $"at 0 screenshot {f.At("ro")}/x.png\nat 0.1 quit\n");
            return ["--script", f.At("script.txt")];
        }),

        // The log and the console on a full disk never change how a run that played ends.
        new("stdout-to-dev-full", "output to /dev/full", Ok, "")
        {
            StdoutToFullDevice = true,
            Setup = static _ => LinuxOnly(),
            Check = static (f, _) => File.ReadAllText(Path.Combine(f.Data, "game.log")).Contains("ends after", StringComparison.Ordinal) ? null : "the log has no end",
        },
        new("refusal-to-full-stderr", "--frames abc, errors to /dev/full", BadOption, "")
        {
            StderrToFullDevice = true,
            Setup = static _ => LinuxOnly(),
            Args = static _ => ["--frames", "abc"],
        },
        new("log-file-is-a-folder", "game.log is a folder", Ok, "cannot write the log file")
        {
            Setup = static f => Directory.CreateDirectory(f.InData("game.log")),
        },
        new("disk-full", "the data folder on a full 64 KB disk", Ok, "ends after")
        {
            Setup = static f =>
            {
                f.Hold(Mount.Tmpfs(f.At("full"), kilobytes: 64, readOnly: false));
                Mount.Fill(f.At("full"));
            },
            Args = static f => ["--data-dir", f.At("full"), "--frames", "30"],
        },

        // The settings store: whatever cannot be read is set aside and the game starts from defaults.
        Store("store-invalid-utf8", "settings.json holding one invalid UTF-8 byte", static f =>
            File.WriteAllBytes(f.InData("settings.json"), [.. "{\"version\":1,\"text\":{\"Name\":\""u8, 0xFF, .. "\"}}"u8])),
        Store("store-lone-surrogate", "settings.json holding \"\\ud800\"", static f =>
            File.WriteAllText(f.InData("settings.json"), "{\"version\":1,\"text\":{\"Name\":\"\\ud800\"}}")),
        Store("store-garbage", "settings.json of random bytes", static f =>
            File.WriteAllBytes(f.InData("settings.json"), [.. Enumerable.Range(0, 300).Select(static i => (byte)(i * 37 % 251))])),
        new("store-fifo", "settings.json is a FIFO", Ok, StoreAside)
        {
            Setup = static f => Fifo(f.InData("settings.json")),
        },

        // The level data file: anything but a LevelData record is a first start, written over with a fresh one.
        LevelFile("leveldata-garbage", "LevelData.dat of random bytes", static f =>
            File.WriteAllBytes(f.InData("LevelData.dat"), [.. Enumerable.Range(0, 300).Select(static i => (byte)(i * 37 % 251))])),
        LevelFile("leveldata-huge-length", "LevelData.dat whose stars array claims 2^30 entries", static f =>
        {
            byte[] head = [0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 0, 0, 0, 0];
            byte[] array = [15, 1, 0, 0, 0, 0, 0, 0, 64, 8, 1, 2, 3, 4];
            File.WriteAllBytes(f.InData("LevelData.dat"), [.. head, .. array]);
        }),
        new("leveldata-fifo", "LevelData.dat is a FIFO", Ok, "level data file is not used")
        {
            Setup = static f => Fifo(f.InData("LevelData.dat")),
            Args = static _ => ["--scene", "LevelSelection", "--frames", "3"],
        },

        // Stored numbers the game never writes are read as something it can play.
        new("store-current-level-min", "CurrentLevel = int.MinValue, HP = 0, Level = -3", Ok, "ends after")
        {
            Setup = static f => File.WriteAllText(f.InData("settings.json"),
                "{\"version\":1,\"int\":{\"CurrentLevel\":-2147483648,\"Tutorial\":1,\"HP\":0,\"Level\":-3}}"),
            Args = static f => ["--scene", "GamePlay", "--frames", "5", "--fixed-dt", "0.02", "--report", f.At("r.json")],
            Check = static (f, _) => Report(f, "r.json", static r =>
            {
                JsonElement stats = r.GetProperty("game").GetProperty("player").GetProperty("stats");
                return !r.GetProperty("settings").TryGetProperty("CurrentLevel", out JsonElement stored) || stored.GetInt32() != int.MinValue ? "the store was not read as written"
                    : r.GetProperty("game").GetProperty("quest").GetProperty("GameEnd").GetBoolean() ? "the campaign ended"
                    : stats.GetProperty("health").GetInt32() <= 0 ? "a player with no health"
                    : stats.GetProperty("level").GetInt32() < 1 ? "a level below 1" : null;
            }),
        },

        // The game's own data files: one line naming file, entry and field, no stack trace, exit 7.
        Data("data-quest-field", "quests.json: kills = \"three\"", "quests.json", "quests.json", "\"kills\": 3", "\"kills\": \"three\""),
        Data("data-creature-field", "creatures.json: Hyena health = -5", "creatures.json", "creatures.json", "\"health\": 60", "\"health\": -5"),
        Data("data-crocodile-field", "crocodile.json: walkSpeed = -6", "crocodile.json", "crocodile.json", "\"walkSpeed\": 6", "\"walkSpeed\": -6"),
        Data("data-texts-garbage", "texts.json: not JSON", "texts.json", "texts.json", "{", "{{"),
        Data("data-world-template", "worlds/jungle.json: a tree of template \"Treee\"", "jungle.json", Path.Combine("worlds", "jungle.json"), "\"template\": \"Tree\"", "\"template\": \"Treee\""),
        new("data-quests-fifo", "Data/quests.json is a FIFO", BadGameData, "quests.json")
        {
            Check = DataFault,
            Setup = static f =>
            {
                string data = f.CopyGameData();
                File.Delete(Path.Combine(data, "quests.json"));
                Fifo(Path.Combine(data, "quests.json"));
            },
            Args = static _ => ["--scene", "GamePlay", "--frames", "3"],
        },
    ];

    private static BadInputCase Options(string name, string expect, params string[] args) =>
        new(name, string.Join(' ', args.Select(static a => a.Length == 0 ? "\"\"" : a)), BadOption, expect)
        {
            Args = _ => args,
            Check = static (_, o) => o.Stderr.Trim().Split('\n').Length != 1 ? "more than one line" : null,
        };

    private static BadInputCase Script(string name, string input, string expect, Action<CaseFolder> setup, string? path = null) =>
        new(name, input, BadScript, expect)
        {
            Setup = setup,
            Args = f => ["--script", path ?? f.At("script.txt")],
        };

    private static BadInputCase Shot(string name, string input, Func<CaseFolder, string[]> args) =>
        new(name, input, Ok, "Screenshot not saved")
        {
            Windowed = true,
            Setup = static f => f.Write("file", ""),
            Args = f => [.. args(f), "--frames", "3", "--fixed-dt", "0.02", "--mute"],
            Check = static (_, o) => o.Stdout.Contains("ends after", StringComparison.Ordinal) ? null : "the game did not go on to its end",
        };

    private static BadInputCase Store(string name, string input, Action<CaseFolder> setup) =>
        new(name, input, Ok, StoreAside)
        {
            Setup = setup,
            Check = static (f, _) => Directory.GetFiles(f.Data, "settings.json.*").Length == 0 ? "the store was not set aside" : null,
        };

    private static BadInputCase LevelFile(string name, string input, Action<CaseFolder> setup) =>
        new(name, input, Ok, "level data file is not used")
        {
            Setup = setup,
            Args = static _ => ["--scene", "LevelSelection", "--frames", "3"],
            Check = static (f, _) => File.Exists(f.InData("LevelData.dat")) && new FileInfo(f.InData("LevelData.dat")).Length is > 0 and < 4096
                ? null : "no fresh level record was written",
        };

    private static BadInputCase Data(string name, string input, string expect, string file, string find, string replace) =>
        new(name, input, BadGameData, expect)
        {
            Setup = f => f.EditGameData(file, find, replace),
            Args = static _ => ["--scene", "GamePlay", "--frames", "3"],
            Check = DataFault,
        };

    // One line at the player names the file; the log file has the whole story.
    private static string? DataFault(CaseFolder f, Outcome o)
    {
        if (o.Stderr.Split('\n').Count(static l => l.Contains(".json", StringComparison.Ordinal)) != 1) return "not one line naming the file";
        string log = Path.Combine(f.Data, "game.log");
        return File.Exists(log) && File.ReadAllText(log).Contains("a data file stops the start", StringComparison.Ordinal) ? null : "game.log does not tell the fault";
    }

    private static string? Report(CaseFolder f, string name, Func<JsonElement, string?> look)
    {
        string path = f.At(name);
        if (!File.Exists(path)) return "no report";
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        return look(doc.RootElement);
    }

    private static void LinuxOnly()
    {
        if (!OperatingSystem.IsLinux()) throw new CaseSkippedException("Linux only");
    }

    private static void Fifo(string path)
    {
        LinuxOnly();
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (Mount.Exec("mkfifo", path) != 0) throw new CaseSkippedException("mkfifo failed");
    }
}

/// <summary>Small file systems for the read-only and full-disk cases (where this machine lets us mount).</summary>
public static class Mount
{
    public static IDisposable Tmpfs(string folder, int kilobytes, bool readOnly)
    {
        if (!OperatingSystem.IsLinux()) throw new CaseSkippedException("Linux only");
        Directory.CreateDirectory(folder);
        string options = $"size={kilobytes}k" + (readOnly ? ",ro" : "");
        if (Exec("mount", "-t", "tmpfs", "-o", options, "tmpfs", folder) != 0)
            throw new CaseSkippedException("no right to mount a small file system here");
        return new Unmount(folder);
    }

    /// <summary>Fills a file system until it has no byte left.</summary>
    public static void Fill(string folder)
    {
        try
        {
            using var fs = new FileStream(Path.Combine(folder, "filler"), FileMode.Create);
            byte[] block = new byte[4096];
            while (true) fs.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public static int Exec(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in args) psi.ArgumentList.Add(a);
            using Process p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }

    private sealed class Unmount(string folder) : IDisposable
    {
        public void Dispose() => Exec("umount", folder);
    }
}
