using System.Globalization;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Storage;

namespace Croc.Bench;

/// <summary>
/// The settings store on the machine's disk (the temporary folder), holding about as many keys as a player's
/// store: a frame with 1,000 writes, frames with one write each, a coin change (written at once), and for
/// comparison writes that each go to disk at once, as every write used to.
/// </summary>
public sealed class StoreBench : IBenchmark, IDisposable
{
    private const int BurstWrites = 1000;
    private const int SteadyFrames = 120;
    private const int WriteThrough = 100;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "croc-bench-store-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
    private World _world = null!;
    private SettingsStore _store = null!;
    private Writer _writer = null!;
    private CoinWallet _wallet = null!;
    private string[] _keys = null!;

    public string Name => "store";

    public string Description => "settings store on disk: 1,000 writes in one frame, then one write a frame; per write and per frame";

    private sealed class Writer : Component, IUpdate
    {
        public string[] Keys = [];
        public int WritesThisFrame;
        private int _value;

        public void Update()
        {
            SettingsStore s = World.Settings;
            for (int i = 0; i < WritesThisFrame; i++) s.SetInt(Keys[i % Keys.Length], ++_value);
        }
    }

    public void Setup()
    {
        Directory.CreateDirectory(_dir);
        _world = new World(new WorldOptions { Seed = 1, Systems = EngineSystems.None }); // the store alone, no engine system
        _store = _world.Settings = SettingsStore.Open(Path.Combine(_dir, DataFolder.StoreFileName), _world.Log);
        // About the keys a player collects: statistics, attack charges, hints, skins, packs, promotions.
        _keys = Enumerable.Range(0, 80).Select(i => "key" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        foreach (string k in _keys) _store.SetInt(k, 1);
        for (int i = 0; i < 10; i++) _store.SetString("ImageName_" + i.ToString(CultureInfo.InvariantCulture), "promotion-picture-" + i.ToString(CultureInfo.InvariantCulture) + ".png");
        _store.Flush();
        _writer = _world.Create("writer").AddComponent<Writer>();
        _writer.Keys = _keys[..3]; // a spawner's three keys
        _wallet = new CoinWallet(_store);
        _world.Step(1f / 60f);
    }

    public void Run(Figures figures)
    {
        World w = _world;
        int before = _store.FileWrites;
        _writer.WritesThisFrame = BurstWrites;
        (double burstUs, _) = Measure.Block(1, () => w.Step(1f / 60f));
        if (_store.FileWrites != before + 1) throw new InvalidOperationException("a burst frame should write the file once");
        figures.Add("store_burst_frame", burstUs / 1000.0, "ms");
        figures.Add("store_burst_per_write", burstUs / BurstWrites, "us");

        _writer.WritesThisFrame = 1;
        (double steadyUs, double steadyBytes) = Measure.Block(SteadyFrames, () => w.Step(1f / 60f));
        figures.Add("store_steady_frame", steadyUs / 1000.0, "ms");
        figures.Add("store_steady_alloc", steadyBytes, "B");

        _writer.WritesThisFrame = 0;
        (double idleUs, double idleBytes) = Measure.Block(SteadyFrames, () => w.Step(1f / 60f));
        figures.Add("store_idle_frame", idleUs, "us");
        figures.Add("store_idle_alloc", idleBytes, "B");

        (double coinUs, _) = Measure.Block(20, () => _wallet.add(1));
        figures.Add("store_coin_add", coinUs / 1000.0, "ms");

        // Every write straight to disk: what a spawner's three writes in a row cost before writes were gathered.
        int k = 0;
        SettingsStore s = _store;
        string[] keys = _keys;
        (double throughUs, _) = Measure.Block(WriteThrough, () =>
        {
            s.SetInt(keys[k++ % 3], k);
            s.Flush();
        });
        figures.Add("store_write_through_per_write", throughUs / 1000.0, "ms");
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
