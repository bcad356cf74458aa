namespace Croc.Desktop.Tests;

public sealed class CommandLineTests
{
    private static (int Exit, LaunchOptions? Options) Parse(params string[] args)
    {
        LaunchOptions? seen = null;
        var output = new StringWriter();
        int exit = CommandLine.Build(o =>
        {
            seen = o;
            return 0;
        }).Parse(args).Invoke(new System.CommandLine.InvocationConfiguration { Output = output, Error = output });
        return (exit, seen);
    }

    [Fact]
    public void EveryOption_ReachesTheRun()
    {
        (int exit, LaunchOptions? o) = Parse("--data-dir", "d", "--scene", "Demo", "--headless", "--frames", "7", "--seconds", "2.5",
            "--fixed-dt", "0.02", "--seed", "42", "--script", "s.txt", "--screenshot", "a.png", "--report", "r.json",
            "--fullscreen", "--width", "1600", "--height", "900", "--mute");
        Assert.Equal(0, exit);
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

    [Theory]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--frames", "-1")]
    [InlineData("--width", "100")]
    [InlineData("--seed", "many")]
    [InlineData("--colour", "red")]
    public void BadOptions_AreRefusedBeforeTheGameStarts(params string[] args)
    {
        (int exit, LaunchOptions? o) = Parse(args);
        Assert.NotEqual(0, exit);
        Assert.Null(o);
    }
}
