/*
 * Runs the real game through GameProcess and judges each run by its exit code, its output streams
 * and the files it leaves. The crash test makes three starts with one GameProcess, so they share a
 * data folder: the first must crash, the second must report that crash, the third must stay quiet.
 * The signal test makes a single start and ends it from outside.
 */
namespace Croc.Desktop.Tests;

/// <summary>An error that escapes the game leaves a crash file, one line for the player and a non-zero exit; the next start tells of it.</summary>
public sealed class CrashLogTests
{
    [Fact]
    public void UnhandledError_WritesCrashFileWithStackAndLog_ExitsNonZero_AndTheNextStartSaysSo()
    {
        using var game = new GameProcess();
        // GameProcess copies Environment into each run it starts, so the variable stays in force
        // until it is removed below.
        game.Environment[GameSession.CrashTestVariable] = "1";
        RunResult crashed = game.RunHeadless("--scene", "GamePlay", "--frames", "20");
        Assert.Equal(GameSession.ExitCrash, crashed.ExitCode);
        // The folder is new for this test, so a single file can only come from this run. Its name
        // then ties the player's line and the next log to this crash.
        string[] crashFiles = Directory.GetFiles(game.PathOf("data"), "crash-*.log");
        Assert.Single(crashFiles);
        string text = File.ReadAllText(crashFiles[0]);
        Assert.Contains("InvalidOperationException: Crash test", text, StringComparison.Ordinal);
        Assert.Contains("GameSession", text, StringComparison.Ordinal);   // the stack
        Assert.Contains("Marsh Jaws starts in 'GamePlay'", text, StringComparison.Ordinal);   // the last log lines
        string[] errLines = crashed.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(errLines, l => l.StartsWith("Marsh Jaws stopped on an unexpected error", StringComparison.Ordinal) && l.Contains(Path.GetFileName(crashFiles[0]), StringComparison.Ordinal));
        Assert.DoesNotContain("   at ", crashed.Stderr, StringComparison.Ordinal);   // no stack at the player

        game.Environment.Remove(GameSession.CrashTestVariable);
        RunResult next = game.RunHeadless("--scene", "GamePlay", "--frames", "3");
        Assert.Equal(0, next.ExitCode);
        // The check after the third start reads this same path and must not find the notice, so
        // the log may not carry over lines from earlier runs.
        string log = File.ReadAllText(game.PathOf("data/game.log"));
        Assert.Contains("The last run stopped on an unexpected error", log, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(crashFiles[0]), log, StringComparison.Ordinal);

        // Told once: the start after that is quiet about it.
        Assert.Equal(0, game.RunHeadless("--scene", "GamePlay", "--frames", "3").ExitCode);
        Assert.DoesNotContain("The last run stopped", File.ReadAllText(game.PathOf("data/game.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void StopRequestFromTheSystem_QuitsAtTheEndOfTheFrame_WritingTheReportAndSettings()
    {
        using var game = new GameProcess();
        const int SigTerm = 15;
        // The signal goes out only once the start line has been read. Lines read while waiting are
        // put back in front of Stdout, so the checks below see the whole output.
        RunResult run = game.RunHeadlessAndSignal(SigTerm, "Marsh Jaws starts in", "--scene", "MainMenu", "--seconds", "120", "--report", "r.json");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Marsh Jaws was asked to stop (SIGTERM): saving and quitting.", run.Stdout, StringComparison.Ordinal);
        Assert.Contains("Marsh Jaws ends after", run.Stdout, StringComparison.Ordinal);
        Assert.Equal("MainMenu", game.ReadReport("r.json").GetProperty("scene").GetString());
    }
}
