using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Storage;

namespace Croc.Game.Tests.quests;

/// <summary>
/// The settings store against real processes killed with SIGKILL (tests/Croc.StoreWriter runs world frames that
/// write like the game: several keys a frame and a coin in the middle). The rule: a coin change that add returned
/// is never lost; every other write is lost at most for the frame in progress; the file is never torn or empty.
/// </summary>
public sealed partial class StoreCrashTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "croc-crash-" + Guid.NewGuid().ToString("N"));

    public StoreCrashTests() => Directory.CreateDirectory(_dir);

    private string StorePath => Path.Combine(_dir, "settings.json");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void AKilledGame_KeepsEveryAcknowledgedCoin_AndLosesAtMostTheFrameInProgress()
    {
        // Round 0 is killed inside a frame, right after its coin write returned; the others wherever they are
        // after that many lines.
        int[] killAfterLines = [0, 41, 96, 157, 230];
        for (int round = 0; round < killAfterLines.Length; round++)
        {
            int coinsBefore = new CoinWallet(OpenClean()).get(), framesBefore = OpenClean().GetInt("frame", 0);
            int hold = framesBefore + 6;
            using Writer w = round == 0 ? Writer.Start(StorePath, "--coins", "--hold", Num(hold)) : Writer.Start(StorePath, "--coins");
            int lastCoin = coinsBefore, lastFrame = framesBefore, lines = 0;
            bool killed = false;
            for (string? line; (line = w.Process.StandardOutput.ReadLine()) != null;)
            {
                lines++;
                if (line.StartsWith("coin ", StringComparison.Ordinal)) lastCoin = int.Parse(line[5..], CultureInfo.InvariantCulture);
                else lastFrame = int.Parse(line[6..], CultureInfo.InvariantCulture);
                bool now = round == 0 ? lastFrame == hold - 1 && line.StartsWith("coin ", StringComparison.Ordinal) : lines == killAfterLines[round];
                if (!killed && now)
                {
                    w.Kill(); // lines already in the pipe were acknowledged too: read on to its end
                    killed = true;
                }
            }
            Assert.True(killed, $"round {round}: the writer ended by itself: {w.Errors}");

            var log = new Log();
            SettingsStore after = SettingsStore.Open(StorePath, log);
            Assert.Equal(0, log.ErrorCount); // the file always reads
            int coins = new CoinWallet(after).get();
            Assert.InRange(coins, lastCoin, lastCoin + 1); // one more only when killed between an add and its line
            foreach (string key in new[] { "a", "b", "frame" }) Assert.InRange(after.GetInt(key, -1), lastFrame, lastFrame + 1);
            if (round == 0)
            {
                // Killed in frame `hold`: its coin is on disk, and "a", written before the coin, went with it;
                // "b", written after, is the frame in progress, and lost.
                Assert.Equal(coinsBefore + hold - framesBefore, coins);
                Assert.Equal(hold, after.GetInt("a", -1));
                Assert.Equal(hold - 1, after.GetInt("b", -1));
            }
        }
    }

    [Fact]
    public void TwoWritersKilledTogether_NeverLeaveAnEmptyOrTornStore()
    {
        const int rounds = 30;
        for (int round = 0; round < rounds; round++)
        {
            using Writer one = Writer.Start(StorePath, "--writer", "1");
            using Writer two = Writer.Start(StorePath, "--writer", "2");
            Assert.NotNull(one.Process.StandardOutput.ReadLine());
            Assert.NotNull(two.Process.StandardOutput.ReadLine());
            // While both write, whatever a reader finds is one writer's whole frame; how long they race varies.
            int looks = 20 + 20 * (round % 5);
            for (int i = 0; i < looks; i++) AssertWholeStore($"round {round}, look {i}");
            one.Kill();
            two.Kill();
            AssertWholeStore($"round {round}, after the kill");
        }
        // Each killed writer left at most its own temporary file; opening the store removes them all.
        SettingsStore.Open(StorePath, new Log());
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    /// <summary>The store as a fresh reader finds it (read from a copy, so a bad one is not moved from under the writers).</summary>
    private void AssertWholeStore(string when)
    {
        byte[]? bytes = RegularFile.ReadAll(StorePath, SettingsStore.MaxFileBytes); // as the game reads it
        Assert.True(bytes is { Length: > 0 }, when + ": an empty store");
        string copy = Path.Combine(_dir, "copy", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        File.WriteAllBytes(copy, bytes);
        var log = new Log();
        SettingsStore s = SettingsStore.Open(copy, log);
        Assert.True(log.ErrorCount == 0, $"{when}: {string.Join(" ", log.LastErrors)}");
        int frame = s.GetInt("frame", -1); // every key of the frame written together
        Assert.Equal(frame, s.GetInt("a", -2));
        Assert.Equal(frame, s.GetInt("b", -2));
        Assert.Contains(s.GetInt("writer", 0), new[] { 1, 2 });
    }

    /// <summary>Traced system calls of one frame's write: the file synced, renamed over the store, then the folder synced.</summary>
    [Fact]
    public void AStoreWrite_SyncsTheFileBeforeTheRename_AndTheFolderAfterIt()
    {
        string trace = Path.Combine(_dir, "trace.txt");
        var psi = new ProcessStartInfo("strace") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-f", "-o", trace, "-e", "trace=openat,open,fsync,rename,renameat,renameat2", "dotnet", "exec", Writer.Program, StorePath, "--frames", "1" })
            psi.ArgumentList.Add(a);
        using (Process p = Process.Start(psi) ?? throw new InvalidOperationException("strace is needed for this test (the CI script installs it)"))
        {
            p.StandardOutput.ReadToEnd();
            string errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, errors);
        }

        var open = new Dictionary<string, string>(); // fd -> the path it was last opened on
        var steps = new List<string>();
        foreach (string line in File.ReadLines(trace))
        {
            Match m;
            if ((m = OpenCall().Match(line)).Success) open[m.Groups["fd"].Value] = m.Groups["path"].Value;
            else if ((m = SyncCall().Match(line)).Success && open.TryGetValue(m.Groups["fd"].Value, out string? path) && path.StartsWith(_dir, StringComparison.Ordinal))
                steps.Add("fsync " + Name(path));
            else if ((m = RenameCall().Match(line)).Success && m.Groups["to"].Value == StorePath)
                steps.Add("rename " + Name(m.Groups["from"].Value) + " -> " + Name(m.Groups["to"].Value));
        }
        Assert.Equal(["fsync temporary", "rename temporary -> store", "fsync folder"], steps);
    }

    private string Name(string path) =>
        path == StorePath ? "store" : path == _dir ? "folder" : path.StartsWith(StorePath + ".", StringComparison.Ordinal) && path.EndsWith(".tmp", StringComparison.Ordinal) ? "temporary" : path;

    [GeneratedRegex("""open(at)?\((AT_FDCWD, )?"(?<path>[^"]+)", [^)]*\)\s+= (?<fd>\d+)""")]
    private static partial Regex OpenCall();

    [GeneratedRegex("""fsync\((?<fd>\d+)\)\s+= 0""")]
    private static partial Regex SyncCall();

    [GeneratedRegex("""rename(at2?)?\((AT_FDCWD, )?"(?<from>[^"]+)", (AT_FDCWD, )?"(?<to>[^"]+)".*= 0""")]
    private static partial Regex RenameCall();

    private SettingsStore OpenClean()
    {
        var log = new Log();
        SettingsStore s = SettingsStore.Open(StorePath, log);
        Assert.Equal(0, log.ErrorCount);
        return s;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>One child writer; its error output is collected so it cannot block on a full pipe.</summary>
    private sealed class Writer : IDisposable
    {
        private readonly System.Text.StringBuilder _errors = new();

        private Writer(Process process) => Process = process;

        public static string Program => Path.Combine(AppContext.BaseDirectory, "Croc.StoreWriter.dll");

        public Process Process { get; }

        public string Errors
        {
            get
            {
                lock (_errors) return _errors.ToString();
            }
        }

        public static Writer Start(string store, params string[] args)
        {
            Assert.True(File.Exists(Program), Program);
            var psi = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.ArgumentList.Add("exec");
            psi.ArgumentList.Add(Program);
            psi.ArgumentList.Add(store);
            foreach (string a in args) psi.ArgumentList.Add(a);
            var w = new Writer(Process.Start(psi)!);
            w.Process.ErrorDataReceived += (_, e) =>
            {
                lock (w._errors) w._errors.AppendLine(e.Data);
            };
            w.Process.BeginErrorReadLine();
            return w;
        }

        /// <summary>SIGKILL: no chance to tidy up.</summary>
        public void Kill()
        {
            if (!Process.HasExited) Process.Kill();
            Process.WaitForExit();
        }

        public void Dispose()
        {
            Kill();
            Process.Dispose();
        }
    }
}
