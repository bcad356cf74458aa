using System.Diagnostics;
using Croc.Platform;

namespace Croc.Bench;

/// <summary>
/// The world's object bookkeeping: a scene of tagged objects (a quarter of them roots, each root with three
/// children, as templates come) is built by a scene load and unloaded by the next one. Each size is timed on
/// its own, so the figures show how the cost grows with the number of objects. The collections of the
/// young heap during a build, and their pauses, are counted apart: they are the runtime's, not the world's.
/// </summary>
public sealed class SceneBench : IBenchmark
{
    private static readonly int[] Sizes = { 10_000, 20_000, 40_000 };
    private static readonly string[] Tags = { "Enemy", "Eatable", "Tree", "Rock", GameObject.Untagged };
    private World _world = null!;
    private int _count;

    public string Name => "scene";

    public string Description => "build and unload 10k, 20k and 40k tagged objects by scene loads: milliseconds each";

    private sealed class Marker : Component
    {
        public int Value;
    }

    public void Setup()
    {
        _world = new World(1);
        _world.Scenes.Add("Empty", static _ => { });
        _world.Scenes.Add("Objects", Build);
        _world.LoadScene("Empty");
    }

    private void Build(World w)
    {
        for (int i = 0; i < _count / 4; i++)
        {
            GameObject root = w.Create("thing" + i);
            root.Tag = Tags[i % Tags.Length];
            root.AddComponent<Marker>().Value = i;
            for (int c = 0; c < 3; c++)
            {
                GameObject child = w.Create("part", root.Transform);
                child.Tag = Tags[(i + c + 1) % Tags.Length];
            }
        }
    }

    public void Run(Figures figures)
    {
        foreach (int n in Sizes)
        {
            _count = n;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            int gcs = GC.CollectionCount(0);
            TimeSpan paused = GC.GetTotalPauseDuration();
            long t0 = Stopwatch.GetTimestamp();
            _world.LoadScene("Objects");
            long t1 = Stopwatch.GetTimestamp();
            gcs = GC.CollectionCount(0) - gcs;
            paused = GC.GetTotalPauseDuration() - paused;
            if (_world.FindWithTag("Enemy") == null) throw new InvalidOperationException("the scene was not built");
            _world.LoadScene("Empty");
            long t2 = Stopwatch.GetTimestamp();
            if (_world.FindWithTag("Enemy") != null) throw new InvalidOperationException("the scene was not unloaded");
            string suffix = n == Sizes[^1] ? "" : $"_{n / 1000}k";
            figures.Add("scene_build" + suffix, Ms(t1 - t0), "ms");
            figures.Add("scene_unload" + suffix, Ms(t2 - t1), "ms");
            figures.Add("scene_build_gcs" + suffix, gcs, "collections");
            figures.Add("scene_build_gc_pause" + suffix, paused.TotalMilliseconds, "ms");
        }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
