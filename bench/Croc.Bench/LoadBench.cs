using System.Diagnostics;
using Croc.Content;
using Croc.Game;
using Croc.Platform;

namespace Croc.Bench;

/// <summary>
/// A level load as the player meets it, headless: from the level selection's play (the "Loading" screen) to
/// the first frame of the gameplay scene, with frames paced at 60 a second of real time (as under vsync) and
/// the clock fed real time. Wall time from the press to playable, the longest frame meanwhile, bytes allocated
/// on the main thread (the worker's ground, meshes and music are not counted), collections of the oldest
/// generation, the build's longest part, and the main thread's compile time during the first (cold) load.
/// </summary>
public sealed class LoadBench : IBenchmark
{
    private const float Vsync = 1f / 60f;
    private World _world = null!;
    private (double Wall, double Longest, double Jit)? _cold;

    public string Name => "load";

    public string Description => "Loading to playable GamePlay headless at 60 frames a second: wall time, longest frame, bytes allocated, gen-2 collections";

    public int Rounds => 5;

    public void Setup()
    {
        _world = new World(7);
        _world.Log.Listener = (level, message) =>
        {
            if (level == LogLevel.Error) Console.Error.WriteLine("error: " + message);
        };
        _world.Settings.SetInt(SettingsKeys.Tutorial, 1);
        _world.Settings.SetInt(SettingsKeys.CurrentLevel, 1);
        GameContent.Register(_world);
        _world.LoadScene(SceneNames.LevelSelection);
    }

    public void Run(Figures figures)
    {
        World w = _world;
        w.LoadScene(SceneNames.LevelSelection);
        for (int i = 0; i < 10; i++) w.Step(Vsync);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        int gen2 = GC.CollectionCount(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        TimeSpan jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        long start = Stopwatch.GetTimestamp();
        double longest = 0;
        int frames = 0;
        float dt = Vsync;
        w.LoadScene(SceneNames.Loading);
        SceneBuild? build = null;
        while (w.ActiveSceneName != SceneNames.GamePlay || frames == 0 || w.SceneLoadPending)
        {
            long f0 = Stopwatch.GetTimestamp();
            w.Step(dt);
            double ms = Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
            build ??= w.SceneBuildInProgress;
            longest = Math.Max(longest, ms);
            frames++;
            // Paced like a display: a short frame waits for the next refresh, a long one is what it was.
            if (ms < Vsync * 1000.0) Thread.Sleep(TimeSpan.FromMilliseconds(Vsync * 1000.0 - ms));
            dt = (float)Math.Max(Vsync, ms / 1000.0);
            if (frames > 100_000) throw new InvalidOperationException("the gameplay scene never came");
        }
        // The first frame of the gameplay scene itself.
        long g0 = Stopwatch.GetTimestamp();
        w.Step(Vsync);
        longest = Math.Max(longest, Stopwatch.GetElapsedTime(g0).TotalMilliseconds);

        double wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // The first load of the process (the warm-up round) is the cold one: code compiled and content made on first use.
        double jitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds;
        _cold ??= (wall, longest, jitMs);
        figures.Add("load_cold_wall_time", _cold.Value.Wall, "ms");
        figures.Add("load_cold_longest_frame", _cold.Value.Longest, "ms");
        // Time the main thread spent compiling code during the cold load (what the workers' warm-up left to it).
        figures.Add("load_cold_main_jit", _cold.Value.Jit, "ms");
        figures.Add("load_wall_time", wall, "ms");
        figures.Add("load_longest_frame", longest, "ms");
        figures.Add("load_frames", frames + 1, "frames");
        figures.Add("load_alloc", (GC.GetAllocatedBytesForCurrentThread() - bytes) / (1024.0 * 1024.0), "MB");
        figures.Add("load_gen2_collections", GC.CollectionCount(2) - gen2, "count");
        // The build's dearest part on the main thread (the ground, whose collision triangles wake with it).
        figures.Add("load_longest_part", build?.LongestStep.Time.TotalMilliseconds ?? 0, "ms");
        figures.Add("load_parts", build?.StepCount ?? 0, "parts");
    }
}
