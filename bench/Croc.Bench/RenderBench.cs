using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Numerics;
using Croc.Content;
using Croc.Content.Creatures;
using Croc.Content.Demo;
using Croc.Desktop;
using Croc.Desktop.Window;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Rendering;

namespace Croc.Bench;

/// <summary>
/// Two scenes in a real 1280x720 window (vsync off, no MSAA; run under xvfb-run on a machine without a display):
/// the demo scene at benchmark size ("render.*") and the gameplay scene with the crocodile standing at the
/// creature arena's gate, a hundred walking creatures ahead of it with the arena's own, sky and interface in
/// view ("render.arena.*" on the default medium quality, "render.arena.low.*" and "render.arena.high.*", with what
/// high's shadow map costs, "render.arena.high.shadow_map"); then the first quest of the jungle and of the city
/// with the crocodile walking, at each quality ("render.jungle.low.*" ... "render.city.high.*", and the shadow map's
/// cost on high).
/// Simulation, scene drawing, UI drawing and presenting are timed apart, beside an empty frame (clear and
/// present only) measured in the same run. Each part waits for the GPU to finish, so the time of a part
/// includes its rasterising.
/// </summary>
internal sealed partial class RenderBench : IBenchmark, IDisposable
{
    private const int FramesPerRound = 120;

    private World? _world;
    private Host? _host;
    private DesktopWindow? _window;

    public string Name => "render";

    public string Description => "demo scene (60 ten-part animals, 300 trees, 200x200 terrain, 40 widgets) and the gameplay scene at the creature arena, 1280x720 (needs a display)";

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
        _world.Settings.SetInt("Tutorial", 1);
        _world.Settings.SetInt("CurrentLevel", 1);
        _host = new Host(_world, 1f / 60f);
        _window = new DesktopWindow(_world, new DesktopSettings(_world.Settings), new LaunchOptions { Windowed = true, Width = 1280, Height = 720, Mute = true }, vsync: false);
        _window.UpdateScreenSize();
    }

    public void Run(Figures figures)
    {
        ShowDemo();
        Measure(figures, "render");
        ShowArena();
        Measure(figures, "render.arena");
        // The same view at the other graphics qualities (medium is the default above).
        foreach ((GraphicsQuality q, string name) in Qualities)
        {
            if (q == GraphicsQuality.Medium) continue;
            _world!.Settings.SetInt(GraphicsQualities.Key, (int)q);
            Warm(10);
            Measure(figures, "render.arena." + name);
        }
        ShadowCost(figures, "render.arena.high");

        // The two worlds' first quests, the crocodile walking after the briefing, at each quality.
        foreach ((string world, int level) in Worlds)
        {
            _world!.Settings.SetInt(GraphicsQualities.Key, (int)GraphicsQuality.Medium);
            ShowQuest(level);
            foreach ((GraphicsQuality q, string name) in Qualities)
            {
                _world.Settings.SetInt(GraphicsQualities.Key, (int)q);
                Warm(10);
                Measure(figures, $"render.{world}.{name}");
                if (q == GraphicsQuality.High) ShadowCost(figures, $"render.{world}.high");
            }
        }
        _world!.Settings.SetInt(GraphicsQualities.Key, (int)GraphicsQuality.Medium);
    }

    private static readonly (GraphicsQuality Quality, string Name)[] Qualities =
        { (GraphicsQuality.Low, "low"), (GraphicsQuality.Medium, "medium"), (GraphicsQuality.High, "high") };

    private static readonly (string Name, int Level)[] Worlds = { ("jungle", 1), ("city", 15) };

    private void ShowQuest(int level)
    {
        World w = _world!;
        w.Settings.SetInt("CurrentLevel", level);
        w.Input.SetAxis("Vertical", 0f);
        w.LoadScene(GamePlayScene.Name);
        Warm(20);
        Croc.Game.QuestManager.ins?.StartGame();
        // A minute of play undrawn, the crocodile standing at the start: the level's spawners build their first
        // copies and the pools fill then, work a level does once, so the rounds measure steady frames.
        Simulate(60 * 60);
        w.Input.SetAxis("Vertical", 0.5f);
        Warm(30);
    }

    private void Simulate(int frames)
    {
        for (int i = 0; i < frames; i++) _host!.RunFrame();
    }

    private void ShowDemo()
    {
        World w = _world!;
        w.Input.SetAxis("Horizontal", 0.3f);
        w.Input.SetAxis("Vertical", 1f);
        w.LoadScene("RenderBench");
        Warm(60);
    }

    // The first quest's briefing confirmed, the crocodile put down at the arena's gate looking in, the
    // creatures given time to come out.
    private void ShowArena()
    {
        World w = _world!;
        w.Input.SetAxis("Horizontal", 0f);
        w.Input.SetAxis("Vertical", 0f);
        w.LoadScene(GamePlayScene.Name);
        Warm(30);
        Croc.Game.QuestManager.ins?.StartGame();
        Warm(30);
        if (w.FindWithTag("Player") is { } croc)
        {
            // The player stands still: nothing plays for it.
            croc.Transform.Position = new Vector3(0f, 0.1f, -66f);
            croc.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }
        Warm(120);
        Herd(w, 100);
        Warm(120);
    }

    // A herd of walking creatures of every kind that walks, in ten rows 8 to 44 units ahead of the gameplay
    // camera: the "100 creatures in view" load (their models and clips, no brains).
    private static void Herd(World w, int count)
    {
        Croc.Platform.Rendering.Camera? cam = w.Rendering.MainCamera;
        Vector3 eye = cam?.Transform.Position ?? Vector3.Zero;
        Vector3 ahead = cam != null ? cam.Transform.Forward : Vector3.UnitZ;
        ahead = Vector3.Normalize(new Vector3(ahead.X, 0f, ahead.Z));
        var side = new Vector3(ahead.Z, 0f, -ahead.X);
        var kinds = new List<CreatureEntry>();
        foreach (CreatureEntry e in CreatureContent.Roster.Entries)
            if (!e.Flying) kinds.Add(e);
        GameObject herd = w.Create("BenchHerd");
        for (int i = 0; i < count; i++)
        {
            CreatureEntry kind = kinds[i % kinds.Count];
            int row = i / 10, column = i % 10;
            float h = CreatureModels.Height(kind.Body) * kind.Size;
            Vector3 ground = eye + ahead * (8f + row * 4f) + side * ((column - 4.5f) * (2.5f + row * 0.5f));
            var at = new Vector3(ground.X, h * 0.5f, ground.Z);
            GameObject g = w.Create(kind.Name, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.7f), herd.Transform);
            CreatureModels.Build(g, kind);
            ClipAnimation clips = g.AddComponent<ClipAnimation>();
            foreach (AnimationClip c in CreatureModels.Clips(w, kind.Body)) clips.AddClip(c);
            clips.Play(CreatureModels.Walk);
        }
    }

    private void Warm(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _host!.RunFrame();
            _window!.BeginFrame();
            _window.DrawScene();
            _window.DrawUi();
            _window.EndFrame();
        }
    }

    private void Measure(Figures figures, string prefix)
    {
        World world = _world!;
        DesktopWindow window = _window!;
        long sim = 0, scene = 0, ui = 0, present = 0, empty = 0;
        int drawCalls = 0, triangles = 0, shadowCalls = 0;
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
            shadowCalls += window.Stats.ShadowDrawCalls;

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
        figures.Add(prefix + ".fps", 1000.0 / frame, "fps");
        figures.Add(prefix + ".frame", frame, "ms");
        figures.Add(prefix + ".simulation", Ms(sim), "ms");
        figures.Add(prefix + ".scene", Ms(scene), "ms");
        figures.Add(prefix + ".ui", Ms(ui), "ms");
        figures.Add(prefix + ".present", Ms(present), "ms");
        figures.Add(prefix + ".empty_frame", Ms(empty), "ms");
        figures.Add(prefix + ".ratio_to_empty", frame / Ms(empty), "x");
        figures.Add(prefix + ".bytes_per_frame", bytes / (double)FramesPerRound, "bytes");
        figures.Add(prefix + ".simulation_bytes_per_frame", simBytes / (double)FramesPerRound, "bytes");
        figures.Add(prefix + ".scene_bytes_per_frame", sceneBytes / (double)FramesPerRound, "bytes");
        figures.Add(prefix + ".ui_bytes_per_frame", uiBytes / (double)FramesPerRound, "bytes");
        figures.Add(prefix + ".draw_calls", drawCalls / (double)FramesPerRound, "calls");
        figures.Add(prefix + ".triangles", triangles / (double)FramesPerRound, "triangles");
        figures.Add(prefix + ".shadow_draw_calls", shadowCalls / (double)FramesPerRound, "calls");
    }

    // What the shadow map costs: frames with and without it taken in turns, so a machine whose load drifts
    // weighs on both alike; only scene drawing is timed (waiting for the GPU).
    private void ShadowCost(Figures figures, string prefix)
    {
        DesktopWindow window = _window!;
        long with = 0, without = 0;
        for (int i = 0; i < FramesPerRound * 2; i++)
        {
            bool on = (i & 1) == 0;
            window.AllowShadows = on;
            _host!.RunFrame();
            window.BeginFrame();
            long t0 = Stopwatch.GetTimestamp();
            window.DrawScene();
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            GlFinish();
            long t = Stopwatch.GetTimestamp() - t0;
            window.DrawUi();
            window.EndFrame();
            if (on) with += t;
            else without += t;
        }
        window.AllowShadows = true;
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / FramesPerRound;
        figures.Add(prefix + ".scene_with_shadows", Ms(with), "ms");
        figures.Add(prefix + ".scene_without_shadows", Ms(without), "ms");
        figures.Add(prefix + ".shadow_map", Ms(with - without), "ms");
    }

    public void Dispose() => _window?.Dispose();
}
