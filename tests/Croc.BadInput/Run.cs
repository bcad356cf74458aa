/*
 * Starts the game as a child process with one case's input and judges the result. CaseRunner.Run
 * prepares a CaseFolder, builds the command, captures both output streams and waits up to Limit;
 * Judge then compares exit code and text with what the case expects. The Outcome holds the same
 * problems list that Run and Judge add to, so its verdict is final only once Judge has returned.
 */
using System.Diagnostics;

namespace Croc.BadInput;

/// <summary>What a run of the game with one bad input gave back, and how that compares with the sound outcome.</summary>
public sealed record Outcome(BadInputCase Case, int ExitCode, string Stdout, string Stderr, IReadOnlyList<string> Problems, string? Skipped = null)
{
    /// <summary>
    /// A skipped run counts as expected, so a tally has to count the skips apart.
    /// </summary>
    public bool AsExpected => Skipped != null || Problems.Count == 0;

    /// <summary>The line that tells what happened: the first on the error stream, else the first of the output.</summary>
    public string FirstLine
    {
        get
        {
            foreach (string text in new[] { Stderr, Stdout })
                foreach (string line in text.Split('\n'))
                    if (line.Trim().Length > 0) return line.TrimEnd('\r');
            return "(nothing printed)";
        }
    }
}

/// <summary>Runs the built game with a case's input in a fresh temporary folder and judges what came of it.</summary>
public static class CaseRunner
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>The folder of the built game: beside this assembly (the game is a project reference).</summary>
    public static string GameDirectory => AppContext.BaseDirectory;

    public static Outcome Run(BadInputCase c, string? gameDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(c);
        using var folder = new CaseFolder(gameDirectory ?? GameDirectory);
        string[] args;
        try
        {
            // Setup runs before Args, so the arguments can refer to what it put in the folder.
            // Either may throw CaseSkippedException, which ends the case before a process is
            // started.
            c.Setup?.Invoke(folder);
            args = c.Args(folder);
        }
        catch (CaseSkippedException e)
        {
            return new Outcome(c, -1, "", "", [], e.Message);
        }
        string? xvfb = c.Windowed ? XvfbRun() : null;
        // A null xvfb means either that DISPLAY is set or that no xvfb-run was found; only the
        // second is a reason to skip.
        if (c.Windowed && xvfb == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return new Outcome(c, -1, "", "", [], "needs a display or xvfb-run");

        var game = new List<string> { "dotnet", Path.Combine(folder.GameDirectory, "Croc.Desktop.dll") };
        if (!c.Windowed) game.Add("--headless");
        game.AddRange(args);
        var command = new List<string>();
        if (xvfb != null) command.AddRange([xvfb, "-a", "-s", "-screen 0 1280x720x24"]);
        command.AddRange(game);
        // The word after the script becomes $0 and the command becomes "$@", so the shell passes
        // the arguments on without parsing them again. Because of exec the game replaces the
        // shell, and its exit code is the one read below.
        if (c.StdoutToFullDevice || c.StderrToFullDevice)
            command = ["/bin/sh", "-c", "exec \"$@\"" + (c.StdoutToFullDevice ? " >/dev/full" : "") + (c.StderrToFullDevice ? " 2>/dev/full" : ""), "sh", .. command];

        var psi = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = folder.Root,
        };
        foreach (string a in command.Skip(1)) psi.ArgumentList.Add(a);
        if (xvfb != null) psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["MARSHJAWS_DATA_DIR"] = folder.Data;
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using Process p = Process.Start(psi)!;
        p.StandardInput.Close();
        // Both streams are drained while the game runs. Were they read one after the other, a full
        // pipe could block the game and look like a timeout.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        var problems = new List<string>();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            problems.Add($"did not end within {Limit.TotalSeconds:0} s");
        }
        // ExitCode can be read only after the process has ended, which a kill does not wait for.
        p.WaitForExit();
        var outcome = new Outcome(c, p.ExitCode, stdout.Result, stderr.Result, problems);
        Judge(outcome, folder, problems);
        return outcome;
    }

    private static void Judge(Outcome o, CaseFolder folder, List<string> problems)
    {
        BadInputCase c = o.Case;
        string all = o.Stdout + "\n" + o.Stderr;
        if (o.ExitCode != c.Exit) problems.Add($"exit code {o.ExitCode}, {c.Exit} expected");
        if (!all.Contains(c.Expect, StringComparison.Ordinal)) problems.Add($"no line says '{c.Expect}'");
        if (all.Contains("Unhandled exception", StringComparison.Ordinal)) problems.Add("an unhandled exception");
        // .NET starts the frames of a printed stack trace with this indent and "at".
        if (all.Split('\n').Any(static l => l.StartsWith("   at ", StringComparison.Ordinal))) problems.Add("a stack trace at the player");
        // The case's own check runs while the folder still exists, and returns null when it finds
        // nothing wrong.
        if (c.Check?.Invoke(folder, o) is { } problem) problems.Add(problem);
    }

    private static string? XvfbRun()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, "xvfb-run");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
