/*
 * Starts the game as a separate process and judges it from outside, by its exit code, output
 * streams, JSON reports and final screenshot. The long test scripts a walk and two button presses,
 * then checks numbers from reports taken at several moments and colours from the picture. The
 * shorter ones cover the window size carried from one run to the next, and two runs that must stop
 * with an error: one without a display and one with an unreadable script line.
 */
using System.Text.Json;
using Croc.Game;
using StbImageSharp;

namespace Croc.Desktop.Tests;

/// <summary>The real executable in a (virtual) window: a scripted play session, its picture and its report.</summary>
public sealed class WindowedRunTests
{
    [Fact]
    public void ScriptedRun_ClicksTheButtonByPathAndByMouse_MovesTheCapsuleAndDrawsSkyGroundAndUi()
    {
        using var game = new GameProcess();
        // The times carry meaning: each report comes right after the action it measures, and the
        // pointer leaves the button at 0.75 s so that the final picture shows its normal colour.
        string script = game.WriteScript($"""
            # walk ahead, press the coin button on the way by its path and then with the mouse, stop and look
            at 0 report {game.PathOf("start.json")}
            at 0 axis Vertical 1
            at 0.3 click DemoCanvas/Panel/CoinButton
            at 0.3 report {game.PathOf("path.json")}
            at 0.5 mouse move 150 100
            at 0.6 mouse down
            at 0.7 mouse up
            at 0.7 report {game.PathOf("mouse.json")}
            at 0.75 mouse move 1000 600
            at 0.8 axis Vertical 0
            at 1 quit
            """);

        RunResult run = game.RunWindowed("--scene", SceneNames.Demo, "--script", script, "--fixed-dt", "0.02", "--mute", "--windowed", "--width", "1280", "--height", "720",
            "--screenshot", game.PathOf("end.png"), "--report", game.PathOf("end.json"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        JsonElement start = game.ReadReport("start.json");
        JsonElement end = game.ReadReport("end.json");

        // Each click paid out once, the one by path and the one by the mouse (the window's own mouse, polled every
        // frame, does not pull the scripted pointer back), and the balance is stored.
        static int Clicks(JsonElement report) => report.GetProperty("game").GetProperty("demo").GetProperty("clicks").GetInt32();
        // In order: before any press, after the click by path, after the mouse press and release,
        // and at the end, where a third payment would show.
        Assert.Equal((0, 1, 2, 2), (Clicks(start), Clicks(game.ReadReport("path.json")), Clicks(game.ReadReport("mouse.json")), Clicks(end)));
        Assert.Equal(200, start.GetProperty("coins").GetInt32());
        // Two presses raise the balance from 200 to 220, so each is worth 10 coins; the next check
        // wants the same total in the settings.
        Assert.Equal(220, end.GetProperty("coins").GetInt32());
        Assert.Equal(220, end.GetProperty("settings").GetProperty("Coins").GetInt32());
        Assert.Equal(0, end.GetProperty("log").GetProperty("errors").GetInt32());
        Assert.Contains("DemoCanvas/Panel/CoinButton", end.GetProperty("visibleUi").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(SceneNames.Demo, end.GetProperty("scene").GetString());
        Assert.Equal(51, end.GetProperty("frame").GetInt32()); // frames 1-51 start at 0 to 1.0 s

        // The capsule walked forward (+z) for 0.8 s at 6 units a second.
        float z0 = start.GetProperty("game").GetProperty("demo").GetProperty("player")[2].GetSingle();
        float z1 = end.GetProperty("game").GetProperty("demo").GetProperty("player")[2].GetSingle();
        // At full speed the distance would be 0.8 x 6 = 4.8, and the range leaves room on both
        // sides for starting, stopping and frame steps.
        Assert.InRange(z1 - z0, 4.0f, 5.2f);

        // The picture: sky at the top, lit grass at the bottom, the orange button (no longer under the pointer, so
        // without the hover light) over the top-left panel.
        ImageResult png = ImageResult.FromMemory(File.ReadAllBytes(game.PathOf("end.png")), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        (int r, int g, int b) Pixel(int x, int y)
        {
            // Three bytes per pixel, row by row from the top: pixel (52, 96) starts at byte (96 x
            // 1280 + 52) x 3 = 368796.
            int i = (y * png.Width + x) * 3;
            return (png.Data[i], png.Data[i + 1], png.Data[i + 2]);
        }
        var sky = Pixel(900, 8);
        // The sky gradient: blue, darker and deeper towards the top.
        Assert.True(sky.b > 180 && sky.b > sky.r + 50 && sky.g > sky.r + 20, $"sky pixel {sky}");
        var ground = Pixel(640, 700);
        Assert.True(ground.g > ground.r + 20 && ground.g > ground.b + 20, $"ground pixel {ground}");
        var button = Pixel(52, 96);
        // The tolerance of 16 in each channel allows for small drawing differences; red, for
        // example, may be as low as 226.
        Assert.True(Near(button, (242, 128, 26), 16), $"button pixel {button}");
        var panel = Pixel(30, 160);
        Assert.True(panel.r < 80 && panel.g < 90 && panel.b < 110, $"panel pixel {panel}");
        // The capsule (red) stands in the middle of the view.
        int red = 0;
        // Sampling every fourth pixel gives 48 rows of 20, 960 samples in all, of which more than
        // 50 must be red.
        for (int y = 330; y < 520; y += 4)
            for (int x = 600; x < 680; x += 4)
            {
                var p = Pixel(x, y);
                if (p.r > 150 && p.g < 90 && p.b < 90) red++;
            }
        Assert.True(red > 50, $"only {red} red samples where the capsule should stand");
    }

    [Fact]
    public void WindowSize_IsRememberedForTheNextRun()
    {
        using var game = new GameProcess();
        RunResult first = game.RunWindowed("--frames", "2", "--mute", "--windowed", "--width", "960", "--height", "540");
        Assert.True(first.ExitCode == 0, first.Stderr);
        // No size or window mode is passed this time, so the 960 x 540 window in the report can
        // only come from what the first run left behind.
        RunResult second = game.RunWindowed("--frames", "2", "--mute", "--report", game.PathOf("r.json"));
        Assert.True(second.ExitCode == 0, second.Stderr);
        JsonElement window = game.ReadReport("r.json").GetProperty("game").GetProperty("window");
        Assert.Equal((960, 540, false), (window.GetProperty("width").GetInt32(), window.GetProperty("height").GetInt32(), window.GetProperty("fullscreen").GetBoolean()));
    }

    [Fact]
    public void Run_WithoutADisplay_SaysSoInOneLineAndFails()
    {
        using var game = new GameProcess();
        RunResult run = game.RunWithoutDisplay("--frames", "5");
        // A missing display has its own exit code, 3, apart from the 2 that an unreadable script
        // gives.
        Assert.Equal(3, run.ExitCode);
        string[] lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("no display", lines[0], StringComparison.OrdinalIgnoreCase);
        Assert.Equal("", run.Stdout.Trim());
    }

    [Fact]
    public void Script_WithALineItCannotRead_StopsTheRunNamingTheLine()
    {
        using var game = new GameProcess();
        string script = game.WriteScript("at 0 axis Vertical 1\n\nat soon quit\n");
        RunResult run = game.RunHeadless("--script", script, "--report", game.PathOf("r.json"));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("script.txt:3:", run.Stderr, StringComparison.Ordinal);
        // The run must stop before it gets as far as writing the report asked for on the command
        // line.
        Assert.False(File.Exists(game.PathOf("r.json")));
    }

    /// <summary>
    /// Compares channel by channel, with the tolerance itself still allowed, so a large error in
    /// one channel is not evened out by the others.
    /// </summary>
    private static bool Near((int r, int g, int b) a, (int r, int g, int b) b, int tolerance) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;
}
