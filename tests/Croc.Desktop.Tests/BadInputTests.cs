using System.Diagnostics;
using Croc.BadInput;

namespace Croc.Desktop.Tests;

/// <summary>
/// Every bad input of the table in tests/Croc.BadInput, each run by the real executable (headless unless a
/// window is needed): the exit code, the line that says why, no stack trace at the player.
/// </summary>
public sealed class BadInputTests
{
    public static TheoryData<string> Cases()
    {
        var data = new TheoryData<string>();
        // A case still awaiting its mend in another part of the game is shown by the run, not tested yet.
        foreach (BadInputCase c in BadInputCases.All)
            if (c.Awaits == null) data.Add(c.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void BadInput_EndsInItsSoundOutcome(string name)
    {
        BadInputCase c = BadInputCases.All.Single(x => x.Name == name);
        Outcome o = CaseRunner.Run(c);
        if (o.Skipped != null) return; // this machine cannot stage it (no mkfifo, no right to mount)
        Assert.True(o.AsExpected, $"{c.Name} ({c.Input}): {string.Join("; ", o.Problems)}\nstdout:\n{o.Stdout}\nstderr:\n{o.Stderr}");
    }

    [Fact]
    public void TheCaseNames_AreUnique() =>
        Assert.Equal(BadInputCases.All.Count, BadInputCases.All.Select(static c => c.Name).Distinct(StringComparer.Ordinal).Count());
}

/// <summary>Two games on one data folder: the second says so in one line and leaves the first's files alone.</summary>
public sealed class SingleInstanceTests
{
    [Fact]
    public void ASecondGame_OnTheSameDataFolder_ExitsWithItsOwnCode_AndTheFirstPlaysOn()
    {
        using var game = new GameProcess();
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = game.Folder,
        };
        foreach (string a in new[] { GameProcess.GameDll, "--headless", "--frames", "2000000000", "--fixed-dt", "0.02" }) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment["MARSHJAWS_DATA_DIR"] = game.PathOf("data");
        using Process first = Process.Start(psi)!;
        try
        {
            // The first holds the folder once it says where it starts (its lock is taken before its log opens).
            string? line;
            while ((line = first.StandardOutput.ReadLine()) != null && !line.Contains("starts in", StringComparison.Ordinal))
            {
            }
            Assert.NotNull(line);
            _ = first.StandardOutput.ReadToEndAsync();
            _ = first.StandardError.ReadToEndAsync();

            RunResult second = game.RunHeadless("--frames", "3");
            Assert.Equal(GameSession.ExitAlreadyRunning, second.ExitCode);
            string said = Assert.Single(second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("already running", said, StringComparison.Ordinal);
            Assert.Contains(game.PathOf("data"), said, StringComparison.Ordinal);
            Assert.False(first.HasExited);
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
        // A killed game lets go of the folder: the next one starts.
        Assert.Equal(GameSession.ExitOk, game.RunHeadless("--frames", "3").ExitCode);
    }
}
