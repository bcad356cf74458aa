using Croc.Content;
using Croc.Game;
using Croc.Platform;

namespace Croc.Bench;

/// <summary>
/// Fifty gameplay level loads in a row, headless, each played for a second: the live heap after each load
/// (after a full, compacting collection) and its slope over the loads. A destroyed scene that some engine list
/// still reaches shows as a slope; a flat heap keeps only what the next scene needs.
/// </summary>
public sealed class SoakBench : IBenchmark
{
    private const int Loads = 50;
    private World _world = null!;
    private Host _host = null!;

    public string Name => "soak";

    public string Description => "50 gameplay level loads headless: live heap after each (full collection), first and last, and its slope per load";

    public int Rounds => 1;

    public void Setup()
    {
    }

    // Every round plays its fifty loads in a fresh world.
    private void NewWorld()
    {
        _world = new World(5);
        _world.Log.Listener = (level, message) =>
        {
            if (level == LogLevel.Error) Console.Error.WriteLine("error: " + message);
        };
        _world.Settings.SetInt(SettingsKeys.Tutorial, 1);
        _world.Settings.SetInt(SettingsKeys.CurrentLevel, 1);
        GameContent.Register(_world);
        _host = new Host(_world, 1f / 60f);
    }

    private static long LiveHeap()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    public void Run(Figures figures)
    {
        NewWorld();
        var heap = new double[Loads];
        for (int i = 0; i < Loads; i++)
        {
            _world.LoadScene(SceneNames.GamePlay);
            _host.RunFrames(60);
            heap[i] = LiveHeap() / (1024.0 * 1024.0);
        }
        // Least-squares slope over the loads after the first five (start-up caches settle there).
        int from = 5, n = Loads - from;
        double sx = 0, sy = 0, sxx = 0, sxy = 0;
        for (int i = from; i < Loads; i++)
        {
            sx += i;
            sy += heap[i];
            sxx += (double)i * i;
            sxy += i * heap[i];
        }
        double slope = (n * sxy - sx * sy) / (n * sxx - sx * sx);
        Console.WriteLine("live heap per load (MB): " + string.Join(" ", heap.Select(h => h.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture))));
        figures.Add("soak_heap_first", heap[0], "MB");
        figures.Add("soak_heap_last", heap[^1], "MB");
        figures.Add("soak_heap_slope", slope * 1024.0, "KB/load");
        figures.Add("soak_gen2_collections", GC.CollectionCount(2), "count");
        GameStatics.Reset();
    }
}
