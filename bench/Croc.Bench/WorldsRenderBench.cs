/*
 * Measures simulation and drawing separately for two gameplay levels in one shared world and
 * window. Setup creates the world, registers the content, then makes the host that advances frames
 * and the window that draws them. For each level, Run stores the level number, loads the scene,
 * starts the quest and lets it settle before timing. Each measured frame simulates first and draws
 * second, and the totals become averages per frame.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Croc.Content;
using Croc.Desktop;
using Croc.Desktop.Window;
using Croc.Game;
using Croc.Platform;

namespace Croc.Bench;

/// <summary>
/// The gameplay scene of each world in a real 1280x720 window (vsync off; under xvfb-run on a machine without a
/// display), seen from the crocodile's camera after the briefing while it walks: the jungle's first quest and
/// the city's first quest. Frame time (simulation and drawing, each waiting for the GPU), draw calls and
/// triangles drawn, per world.
/// </summary>
internal sealed partial class WorldsRenderBench : IBenchmark, IDisposable
{
    /// <summary>
    /// Both the loop length and the divisor of each average, so changing it keeps the figures per
    /// frame.
    /// </summary>
    private const int FramesPerRound = 120;

    private static readonly (string Name, int Level)[] Worlds = { ("jungle", 1), ("city", 15) };

    private World? _world;
    private Host? _host;
    private DesktopWindow? _window;

    public string Name => "worlds";

    public string Description => "the gameplay scene of the jungle and of the city from the crocodile's camera at 1280x720 (needs a display): ms, draw calls, triangles";

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    public void Setup()
    {
        // Checked before anything is created, so a machine without a display fails with a usable
        // message.
        if (!DesktopWindow.HasDisplay()) throw new InvalidOperationException("The worlds benchmark opens a window: run it under xvfb-run -a.");
        _world = new World(new WorldOptions { Seed = 1, Systems = EngineSystems.Full });
        _world.Log.Listener = static (level, message) =>
        {
            if (level == LogLevel.Error) Console.Error.WriteLine($"{level}: {message}");
        };
        _world.Settings.SetInt(SettingsKeys.Tutorial, 1);
        GameContent.Register(_world);
        _host = new Host(_world, 1f / 60f);
        _window = new DesktopWindow(_world, new DesktopSettings(_world.Settings), new LaunchOptions { Windowed = true, Width = 1280, Height = 720, Mute = true }, vsync: false);
        _window.UpdateScreenSize();
    }

    public void Run(Figures figures)
    {
        World world = _world!;
        DesktopWindow window = _window!;
        foreach ((string name, int level) in Worlds)
        {
            world.Settings.SetInt(SettingsKeys.CurrentLevel, level);
            // The input belongs to the shared world, so the 0.5 set for the previous level is
            // cleared before the next scene loads.
            world.Input.SetAxis("Vertical", 0f);
            world.LoadScene(SceneNames.GamePlay);
            // These 20 frames run before the quest manager is looked up; if none is live by then,
            // StartGame is skipped and the measurement still goes ahead.
            _host!.RunFrames(20);
            QuestManager.ins.LiveIn(world)?.StartGame();
            world.Input.SetAxis("Vertical", 0.5f);
            // Untimed frames with the walking input already held, so the start of the quest stays
            // out of the averages.
            _host.RunFrames(30);
            long sim = 0, draw = 0;
            int drawCalls = 0, triangles = 0;
            for (int i = 0; i < FramesPerRound; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                _host.RunFrame();
                long t1 = Stopwatch.GetTimestamp();
                window.BeginFrame();
                window.DrawScene();
                window.DrawUi();
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                window.EndFrame();
                // Blocks until the GPU has completed the submitted commands. Without it the clock
                // could stop while work is still queued, and that cost would leak into a later
                // frame.
                GlFinish();
                draw += Stopwatch.GetTimestamp() - t1;
                sim += t1 - t0;
                drawCalls += window.Stats.DrawCalls;
                triangles += window.Stats.Triangles;
            }
            // Turns summed ticks into mean milliseconds: at 1,000,000,000 ticks a second,
            // 240,000,000 ticks are 240 ms, or 2 ms over 120 frames.
            double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / FramesPerRound;
            figures.Add($"worlds.{name}.frame", Ms(sim + draw), "ms");
            figures.Add($"worlds.{name}.simulation", Ms(sim), "ms");
            figures.Add($"worlds.{name}.drawing", Ms(draw), "ms");
            figures.Add($"worlds.{name}.draw_calls", drawCalls / (double)FramesPerRound, "calls");
            figures.Add($"worlds.{name}.triangles", triangles / (double)FramesPerRound, "triangles");
        }
    }

    /// <summary>
    /// The window is still null when Setup threw before creating it.
    /// </summary>
    public void Dispose() => _window?.Dispose();
}
