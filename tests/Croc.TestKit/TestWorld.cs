using Croc.Platform;

namespace Croc.TestKit;

/// <summary>
/// A world with a host at a fixed frame time and a fixed seed, whose log is captured. Any logged error
/// fails the test when the fixture is disposed, unless the test declared it expected.
/// </summary>
public sealed class TestWorld : IDisposable
{
    private readonly List<string> _lines = new();
    private int _expectedErrors;

    public TestWorld(float frameTime = 0.02f, int seed = 12345)
        : this(new WorldOptions { Seed = seed }, frameTime)
    {
    }

    /// <summary>A world made with these options (give a seed in them for repeatable random numbers).</summary>
    public TestWorld(WorldOptions options, float frameTime = 0.02f)
    {
        World = new World(options);
        World.Log.Listener = (level, message) =>
        {
            lock (_lines) _lines.Add($"{level}: {message}");
        };
        Host = new Host(World, frameTime);
    }

    public World World { get; }

    public Host Host { get; }

    public IReadOnlyList<string> LogLines => _lines;

    public void Frame() => Host.RunFrame();

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Declares that the test expects this many more errors in the log.</summary>
    public void ExpectErrors(int count) => _expectedErrors += count;

    public bool LogContains(string fragment)
    {
        lock (_lines) return _lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        if (World.Log.ErrorCount > _expectedErrors)
        {
            throw new InvalidOperationException(
                $"The world logged {World.Log.ErrorCount} error(s), {_expectedErrors} expected:\n" + string.Join("\n", World.Log.LastErrors));
        }
    }
}

/// <summary>Records callbacks in order so a test can assert the exact sequence.</summary>
public sealed class EventLog
{
    private readonly List<string> _events = new();

    public IReadOnlyList<string> Events => _events;

    public void Add(string e) => _events.Add(e);

    public void Clear() => _events.Clear();

    public override string ToString() => string.Join(", ", _events);
}
