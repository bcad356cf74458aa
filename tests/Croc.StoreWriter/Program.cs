using System.Globalization;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Storage;

// A child process for the settings store's crash tests. It runs world frames on a real store until it is
// killed (or for --frames N) and reports on stdout what it may count on, each line after the call returned:
//   "coin B"   after the wallet's add returned the balance B (which must now be on disk),
//   "frame F"  after frame F ended (all of its writes must now be on disk).
// Each frame F writes "a" = F, adds one coin (with --coins), then writes "b" = F, "frame" = F, "writer" = the
// writer's number and a text, the way a spawner writes several keys in a row. With --hold F, frame F stops
// right after its coin line and waits for stdin, so a kill lands between a coin write and the frame's end.
// With --level-data FILE LEVELS it saves level records instead, round R holding R as every star count and
// every R-th level unlocked, and writes "saved R" after each save returned, until it is killed.
if (args.Length == 3 && args[0] == "--level-data")
{
    int levels = int.Parse(args[2], CultureInfo.InvariantCulture);
    using var saved = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
    for (int round = 1; ; round++)
    {
        var record = new LevelData(new int[levels], 0, new bool[levels], false);
        Array.Fill(record.Stars!, round);
        for (int i = 0; i < levels; i += round) record.Levels![i] = true;
        LevelDataFile.Save(args[1], record);
        saved.WriteLine("saved " + round.ToString(CultureInfo.InvariantCulture));
    }
}

string? storePath = null;
int writer = 1, frames = int.MaxValue, hold = -1;
bool coins = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--writer" when i + 1 < args.Length: writer = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--hold" when i + 1 < args.Length: hold = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--coins": coins = true; break;
        default: storePath = args[i]; break;
    }
}
if (storePath == null)
{
    Console.Error.WriteLine("usage: Croc.StoreWriter STORE_FILE [--writer N] [--coins] [--hold FRAME] [--frames N]");
    return 2;
}

var world = new World(seed: 1);
world.Log.Listener = (_, m) => Console.Error.WriteLine(m);
world.Settings = SettingsStore.Open(storePath, world.Log);
using var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
int first = world.Settings.GetInt("frame", 0) + 1;
FrameWriter w = world.Create("writer").AddComponent<FrameWriter>();
w.Setup(new CoinWallet(world.Settings), stdout, writer, coins, hold);
var host = new Host(world);
for (int f = first; f - first < frames; f++)
{
    w.Frame = f;
    host.RunFrame();
    stdout.WriteLine("frame " + f.ToString(CultureInfo.InvariantCulture));
}
return 0;

internal sealed class FrameWriter : Component, IUpdate
{
    private CoinWallet _wallet = null!;
    private TextWriter _out = null!;
    private int _writer, _hold;
    private bool _coins;

    /// <summary>The number of the frame being run, set by the loop.</summary>
    public int Frame { get; set; }

    public void Setup(CoinWallet wallet, TextWriter output, int writer, bool coins, int hold)
    {
        _wallet = wallet;
        _out = output;
        _writer = writer;
        _coins = coins;
        _hold = hold;
    }

    public void Update()
    {
        int f = Frame;
        SettingsStore s = World.Settings;
        s.SetInt("a", f);
        if (_coins)
        {
            int balance = _wallet.add(1);
            _out.WriteLine("coin " + balance.ToString(CultureInfo.InvariantCulture));
            if (f == _hold) Console.In.ReadLine();
        }
        s.SetInt("b", f);
        s.SetInt("frame", f);
        s.SetInt("writer", _writer);
        s.SetString("note" + (f % 7).ToString(CultureInfo.InvariantCulture), "frame " + f.ToString(CultureInfo.InvariantCulture) + new string('x', f % 300));
    }
}
