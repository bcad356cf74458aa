using System.Diagnostics;
using System.Text.Json;

namespace Croc.Desktop.Tests;

/// <summary>What a run of the real executable gave back.</summary>
internal sealed record RunResult(int ExitCode, string Stdout, string Stderr);

/// <summary>
/// Runs the built game (the Croc.Desktop.dll copied beside the tests) as its own process, in a virtual
/// display when there is no real one, with a fresh data folder that is removed afterwards.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    public GameProcess()
    {
        Folder = Path.Combine(Path.GetTempPath(), "marsh-jaws-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    public string PathOf(string name) => Path.Combine(Folder, name);

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Croc.Desktop.dll");

    public string WriteScript(string text)
    {
        string path = PathOf("script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Runs the game with a window: on the real display if there is one, else under xvfb-run.</summary>
    public RunResult RunWindowed(params string[] args)
    {
        bool display = !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"));
        if (display) return Run("dotnet", Prepend(args, GameDll), keepDisplay: true);
        string? xvfb = FindOnPath("xvfb-run");
        Assert.True(xvfb != null, "The windowed tests need a display or xvfb-run (Debian: apt-get install xvfb xauth); .ci/run installs it.");
        return Run(xvfb!, Prepend(args, "-a", "-s", "-screen 0 1280x720x24", "dotnet", GameDll), keepDisplay: false);
    }

    /// <summary>Further environment variables of the game's process.</summary>
    public Dictionary<string, string> Environment { get; } = new();

    public RunResult RunWithoutDisplay(params string[] args) => Run("dotnet", Prepend(args, GameDll), keepDisplay: false);

    public RunResult RunHeadless(params string[] args) => Run("dotnet", Prepend(args, GameDll, "--headless"), keepDisplay: false);

    /// <summary>
    /// Runs the game headless and sends it the POSIX signal <paramref name="signal"/> once a line of its standard
    /// output contains <paramref name="waitFor"/>.
    /// </summary>
    public RunResult RunHeadlessAndSignal(int signal, string waitFor, params string[] args) =>
        Run("dotnet", Prepend(args, GameDll, "--headless"), keepDisplay: false, signal, waitFor);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private RunResult Run(string file, string[] args, bool keepDisplay, int signal = 0, string? waitFor = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Folder,
        };
        foreach (string a in args) psi.ArgumentList.Add(a);
        if (!keepDisplay) psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["MARSHJAWS_DATA_DIR"] = PathOf("data");
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        foreach ((string key, string value) in Environment) psi.Environment[key] = value;
        using Process p = Process.Start(psi)!;
        var seen = new System.Text.StringBuilder();
        if (waitFor != null)
        {
            // Read up to the awaited line, then signal; the rest is read as for any run.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(300);
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                seen.AppendLine(line);
                if (line.Contains(waitFor, StringComparison.Ordinal)) break;
                if (DateTime.UtcNow > deadline) break;
            }
            Assert.True(line != null, $"The game ended before it wrote '{waitFor}'. Output:\n{seen}");
            Assert.Equal(0, SendSignal(p.Id, signal));
        }
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(300)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not end within 300 s. Output so far:\n{(stdout.IsCompleted ? stdout.Result : "")}");
        }
        p.WaitForExit();
        return new RunResult(p.ExitCode, seen + stdout.Result, stderr.Result);
    }

    public JsonElement ReadReport(string name)
    {
        string path = PathOf(name);
        Assert.True(File.Exists(path), $"no report at {path}");
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.Clone();
    }

    private static string[] Prepend(string[] args, params string[] first)
    {
        var all = new List<string>(first);
        all.AddRange(args);
        return all.ToArray();
    }

    internal static string? FindOnPath(string name)
    {
        foreach (string dir in (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
