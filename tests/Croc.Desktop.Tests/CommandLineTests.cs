/*
 * Checks the command line without starting the game: CommandLine.Run gets a callback that only
 * keeps the options it is handed. Good arguments must reach that callback with the right values.
 * Bad ones must give the bad option exit code and one line of error, and never reach it. Parse is
 * the short form of ParseWithError for tests that do not look at the error text.
 */
namespace Croc.Desktop.Tests;

public sealed class CommandLineTests
{
    private static (int Exit, LaunchOptions? Options) Parse(params string[] args)
    {
        (int exit, LaunchOptions? seen, _) = ParseWithError(args);
        return (exit, seen);
    }

    /// <summary>
    /// The callback takes the place of the game and returns 0, which becomes the exit code of a
    /// good run. Options stay null when the arguments are refused, because the callback is then not
    /// called.
    /// </summary>
    private static (int Exit, LaunchOptions? Options, string Error) ParseWithError(params string[] args)
    {
        LaunchOptions? seen = null;
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = CommandLine.Run(args, o =>
        {
            seen = o;
            return 0;
        }, output, error);
        return (exit, seen, error.ToString());
    }

    [Fact]
    public void EveryOption_ReachesTheRun()
    {
        (int exit, LaunchOptions? o) = Parse("--data-dir", "d", "--scene", "Demo", "--headless", "--frames", "7", "--seconds", "2.5",
            "--fixed-dt", "0.02", "--seed", "42", "--script", "s.txt", "--screenshot", "a.png", "--report", "r.json",
            "--fullscreen", "--width", "1600", "--height", "900", "--mute");
        Assert.Equal(0, exit);
        // Compares the whole object by value, so an option that lands in the wrong property fails,
        // as does one that disturbs another. --windowed is left out because it is refused together
        // with --fullscreen.
        Assert.Equal(new LaunchOptions
        {
            DataDir = "d", Scene = "Demo", Headless = true, Frames = 7, Seconds = 2.5f, FixedDt = 0.02f, Seed = 42, Script = "s.txt",
            Screenshot = "a.png", Report = "r.json", Fullscreen = true, Width = 1600, Height = 900, Mute = true,
        }, o);
    }

    [Fact]
    public void NoArguments_OpenTheGameWithItsDefaults()
    {
        (int exit, LaunchOptions? o) = Parse();
        Assert.Equal(0, exit);
        Assert.Equal(new LaunchOptions(), o);
    }

    /// <summary>
    /// Covers clashing options, values out of range, text that is not a number, options given
    /// twice, days that do not exist, and a missing value: in "--frames --data-dir X" the next
    /// option must not be taken as the number.
    /// </summary>
    [Theory]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--frames", "-1")]
    [InlineData("--width", "100")]
    [InlineData("--seed", "many")]
    [InlineData("--colour", "red")]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "1.5")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--frames", "5", "--frames", "6")]
    [InlineData("--frames", "--data-dir", "X")]
    [InlineData("--width", "abc")]
    [InlineData("--seconds", "Infinity")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", " ")]
    [InlineData("--script", "a", "--script", "b")]
    [InlineData("--date", "2026-13-01")]
    [InlineData("--date", "2026-02-30")]
    [InlineData("--date", "01/03/2026")]
    [InlineData("--date", "1999-12-31")]
    [InlineData("--autoplay", "campaign,7-3")]
    [InlineData("--autoplay", "jungle")]
    [InlineData("--soak", "5")]
    [InlineData("--soak", "0", "--autoplay")]
    [InlineData("--tour", "shots", "--headless")]
    [InlineData("--tour", "shots", "--script", "a")]
    [InlineData("--tour", "shots", "--scene", "Demo")]
    public void BadOptions_AreRefusedBeforeTheGameStarts_InOneLineNamingTheOption(params string[] args)
    {
        (int exit, LaunchOptions? o, string error) = ParseWithError(args);
        Assert.Equal(CommandLine.ExitBadOption, exit);
        Assert.Null(o);
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Only the first argument is looked for, so a new case has to begin with the option its
        // message names.
        Assert.Contains(args[0], line, StringComparison.Ordinal);
    }

    /// <summary>
    /// --autoplay alone stands for "campaign,daily,stunts", and a given plan arrives as typed, not
    /// spread out. 2028-02-29 is a real leap day, unlike 2026-02-30 above.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, "campaign,daily,stunts", null, null)]
    [InlineData(new[] { "--autoplay", "1-3,6", "--date", "2026-03-01", "--soak", "30" }, "1-3,6", "2026-03-01", 30f)]
    [InlineData(new[] { "--date", "2028-02-29", "--autoplay", "daily" }, "daily", "2028-02-29", null)]
    public void AutoplayDateAndSoak_ReachTheRun(string[] args, string plan, string? date, float? soak)
    {
        (int exit, LaunchOptions? o) = Parse(args);
        Assert.Equal(0, exit);
        Assert.Equal(plan, o!.Autoplay);
        Assert.Equal(date, o.Date?.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(soak, o.Soak);
    }

    /// <summary>
    /// 0 frames is allowed though -1 is refused, and 2147483647 is the largest int. A seed, unlike
    /// a frame count, may be negative.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", 0)]
    [InlineData("--frames", "2147483647", int.MaxValue)]
    [InlineData("--seed", "-5", -5)]
    public void WholeNumbers_AtTheEndsOfTheirRange_AreTaken(string option, string value, int expected)
    {
        (int exit, LaunchOptions? o) = Parse(option, value);
        Assert.Equal(0, exit);
        // Anything but --seed is compared with Frames, so a case for another option needs its own
        // branch here.
        Assert.Equal(expected, option == "--seed" ? o!.Seed : o!.Frames);
    }
}
