using System.Diagnostics;

namespace Croc.Desktop.Tests;

/// <summary>
/// The built game running in a virtual display of its own (xvfb-run) while the test drives it with xdotool, as a
/// player's mouse and keys do, and reads its log lines as they come. Each wait is for a line of the game's own
/// output, with a timeout; disposing ends whatever is still running.
/// </summary>
internal sealed class LiveWindow : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly System.Text.StringBuilder _stderr = new();
    private bool _ended;
    private int _gamePid;
    private string _display = "", _xauthority = "";

    private LiveWindow(GameProcess game, string xvfb, string[] args)
    {
        // The shell names the display and its own process id, then becomes the game: that id is the game's.
        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = game.Folder,
        };
        foreach (string a in new[] { "-a", "-s", "-screen 0 1280x720x24", "sh", "-c", "echo \"live-window $$ $DISPLAY $XAUTHORITY\"; exec \"$@\"", "sh", "dotnet", GameProcess.GameDll })
            psi.ArgumentList.Add(a);
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["MARSHJAWS_DATA_DIR"] = game.PathOf("data");
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += (_, e) =>
        {
            lock (_lines)
            {
                if (e.Data == null) _ended = true;
                else _lines.Add(e.Data);
                Monitor.PulseAll(_lines);
            }
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (_stderr) _stderr.AppendLine(e.Data);
        };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Starts the game with <paramref name="args"/> in a 1280x720 virtual screen and waits for its display.</summary>
    public static LiveWindow Start(GameProcess game, params string[] args)
    {
        string? xvfb = GameProcess.FindOnPath("xvfb-run");
        Assert.True(xvfb != null, "This test needs xvfb-run (Debian: apt-get install xvfb xauth); .ci/run installs it.");
        Assert.True(GameProcess.FindOnPath("xdotool") != null, "This test needs xdotool (Debian: apt-get install xdotool); .ci/run installs it.");
        var live = new LiveWindow(game, xvfb!, args);
        string[] words = live.WaitForLine("live-window ").Split(' ');
        live._gamePid = int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture);
        live._display = words[2];
        live._xauthority = words.Length > 3 ? words[3] : "";
        return live;
    }

    /// <summary>Every line the game has written so far.</summary>
    public string Output
    {
        get
        {
            lock (_lines) return string.Join('\n', _lines);
        }
    }

    /// <summary>Waits for the first line from the <paramref name="after"/>-th on that contains <paramref name="text"/>; gives it.</summary>
    public string WaitForLine(string text, int after = 0) =>
        TryWaitForLine(text, after, Timeout) ?? throw new InvalidOperationException("unreachable");

    /// <summary>As <see cref="WaitForLine"/>, but null when <paramref name="within"/> passes first (the game's end still fails).</summary>
    private string? TryWaitForLine(string text, int after, TimeSpan within)
    {
        DateTime deadline = DateTime.UtcNow + within;
        lock (_lines)
        {
            for (int i = after; ; )
            {
                for (; i < _lines.Count; i++)
                    if (_lines[i].Contains(text, StringComparison.Ordinal)) return _lines[i];
                TimeSpan left = deadline - DateTime.UtcNow;
                if (_ended || (left <= TimeSpan.Zero && within == Timeout))
                    Assert.Fail($"No line with '{text}' {(_ended ? "before the game ended" : $"within {Timeout.TotalSeconds} s")}. Output:\n{string.Join('\n', _lines)}\n{Errors}");
                if (left <= TimeSpan.Zero) return null;
                Monitor.Wait(_lines, left);
            }
        }
    }

    /// <summary>How many lines the game has written.</summary>
    public int LineCount
    {
        get
        {
            lock (_lines) return _lines.Count;
        }
    }

    private string Errors
    {
        get
        {
            lock (_stderr) return _stderr.ToString();
        }
    }

    /// <summary>Runs xdotool on the game's display (mouse moves, clicks, keys) and waits for it to finish.</summary>
    public void Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        if (_xauthority.Length > 0) psi.Environment["XAUTHORITY"] = _xauthority;
        using Process p = Process.Start(psi)!;
        Task<string> err = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "xdotool did not finish within 30 s");
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: exit {p.ExitCode}: {err.Result}");
    }

    /// <summary>
    /// Holds the screenshot key until the game says it saved the picture, then lets it go: every input sent
    /// before has then been through at least one of its frames. The window library reads a key's press from its
    /// state once a frame, so the key is held, and a press that fell in the frame of the last release (never seen
    /// going down) is let go and made again.
    /// </summary>
    public void WaitForFrame()
    {
        int from = LineCount;
        DateTime deadline = DateTime.UtcNow + Timeout;
        while (true)
        {
            Xdotool("keydown", "F2");
            bool saved = TryWaitForLine("Screenshot saved to ", from, TimeSpan.FromSeconds(2)) != null;
            Xdotool("keyup", "F2");
            if (saved) return;
            if (DateTime.UtcNow > deadline) Assert.Fail($"No screenshot within {Timeout.TotalSeconds} s of holding its key. Output:\n{Output}\n{Errors}");
        }
    }

    /// <summary>Asks the game to stop (SIGTERM, as the system does) and gives its exit code.</summary>
    public int Stop()
    {
        Assert.Equal(0, SendSignal(_gamePid, 15));
        if (!_process.WaitForExit(Timeout)) Assert.Fail($"The game did not stop within {Timeout.TotalSeconds} s. Output:\n{Output}");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
