using System.Diagnostics;
using System.Runtime.InteropServices;
using Croc.Content;
using Croc.Content.Demo;
using Croc.Desktop;
using Croc.Desktop.Window;
using Croc.Platform;

namespace Croc.Bench;

/// <summary>
/// The demo scene at benchmark size in a real 1280x720 window (vsync off, no MSAA; run under xvfb-run on a
/// machine without a display): simulation, scene drawing, UI drawing and presenting timed apart, beside an
/// empty frame (clear and present only) measured in the same run. Each part waits for the GPU to finish, so
/// the time of a part includes its rasterising.
/// </summary>
internal sealed partial class RenderBench : IBenchmark, IDisposable
{
    private const int FramesPerRound = 120;

    private World? _world;
    private Host? _host;
    private DesktopWindow? _window;

    public string Name => "render";

    public string Description => "demo scene: 60 ten-part animals, 300 trees, 200x200 terrain, 40 widgets at 1280x720 (needs a display)";

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    public void Setup()
    {
        if (!DesktopWindow.HasDisplay()) throw new InvalidOperationException("The render benchmark opens a window: run it under xvfb-run -a.");
        _world = new World(new WorldOptions { Seed = 1, Systems = EngineSystems.Full });
        _world.Log.Listener = static (level, message) =>
        {
            if (level != LogLevel.Info) Console.Error.WriteLine($"{level}: {message}");
        };
        GameContent.Register(_world);
        _world.Scenes.Add("RenderBench", static w => DemoScene.Build(w, DemoSize.Benchmark));
        _host = new Host(_world, 1f / 60f);
        _window = new DesktopWindow(_world, new DesktopSettings(_world.Settings), new LaunchOptions { Windowed = true, Width = 1280, Height = 720, Mute = true }, vsync: false);
        _window.UpdateScreenSize();
        _world.Input.SetAxis("Horizontal", 0.3f);
        _world.Input.SetAxis("Vertical", 1f);
        _world.LoadScene("RenderBench");
    }

    public void Run(Figures figures)
    {
        World world = _world!;
        DesktopWindow window = _window!;
        long sim = 0, scene = 0, ui = 0, present = 0, empty = 0;
        int drawCalls = 0, triangles = 0;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long simBytes = 0, sceneBytes = 0, uiBytes = 0;
        for (int i = 0; i < FramesPerRound; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            _host!.RunFrame();
            long t1 = Stopwatch.GetTimestamp();
            simBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            window.BeginFrame();
            long bs = GC.GetAllocatedBytesForCurrentThread();
            window.DrawScene();
            sceneBytes += GC.GetAllocatedBytesForCurrentThread() - bs;
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            GlFinish();
            long t2 = Stopwatch.GetTimestamp();
            long bu = GC.GetAllocatedBytesForCurrentThread();
            window.DrawUi();
            uiBytes += GC.GetAllocatedBytesForCurrentThread() - bu;
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            GlFinish();
            long t3 = Stopwatch.GetTimestamp();
            window.EndFrame();
            GlFinish();
            long t4 = Stopwatch.GetTimestamp();
            sim += t1 - t0;
            scene += t2 - t1;
            ui += t3 - t2;
            present += t4 - t3;
            drawCalls += window.Stats.DrawCalls;
            triangles += window.Stats.Triangles;

            // The machine's limit: a frame that only clears and presents.
            long e0 = Stopwatch.GetTimestamp();
            window.BeginFrame();
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            window.EndFrame();
            GlFinish();
            empty += Stopwatch.GetTimestamp() - e0;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / FramesPerRound;
        double frame = Ms(sim + scene + ui + present);
        figures.Add("render.fps", 1000.0 / frame, "fps");
        figures.Add("render.frame", frame, "ms");
        figures.Add("render.simulation", Ms(sim), "ms");
        figures.Add("render.scene", Ms(scene), "ms");
        figures.Add("render.ui", Ms(ui), "ms");
        figures.Add("render.present", Ms(present), "ms");
        figures.Add("render.empty_frame", Ms(empty), "ms");
        figures.Add("render.ratio_to_empty", frame / Ms(empty), "x");
        figures.Add("render.bytes_per_frame", bytes / (double)FramesPerRound, "bytes");
        figures.Add("render.simulation_bytes_per_frame", simBytes / (double)FramesPerRound, "bytes");
        figures.Add("render.scene_bytes_per_frame", sceneBytes / (double)FramesPerRound, "bytes");
        figures.Add("render.ui_bytes_per_frame", uiBytes / (double)FramesPerRound, "bytes");
        figures.Add("render.draw_calls", drawCalls / (double)FramesPerRound, "calls");
        figures.Add("render.triangles", triangles / (double)FramesPerRound, "triangles");
    }

    public void Dispose() => _window?.Dispose();
}
