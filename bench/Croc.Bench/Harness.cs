using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Croc.Bench;

/// <summary>
/// One benchmark: set up once, then <see cref="Run"/> is timed over several rounds after a warm-up.
/// Benchmarks are found by reflection; add a class and it is listed.
/// </summary>
public interface IBenchmark
{
    string Name { get; }

    string Description { get; }

    /// <summary>Builds the scene; not timed.</summary>
    void Setup();

    /// <summary>Runs one round and adds figures to <paramref name="figures"/>.</summary>
    void Run(Figures figures);

    /// <summary>How many rounds to measure (after one warm-up round).</summary>
    int Rounds => 5;

    /// <summary>Takes the words after the benchmark's name; false when they mean nothing to it (the default takes none).</summary>
    bool Configure(IReadOnlyList<string> args) => args.Count == 0;
}

/// <summary>Collects per-round figures and prints their medians as "figure NAME VALUE UNIT".</summary>
public sealed class Figures
{
    private readonly Dictionary<string, (string Unit, List<double> Values)> _figures = new();
    private readonly List<string> _order = new();

    public void Add(string name, double value, string unit)
    {
        if (!_figures.TryGetValue(name, out var f))
        {
            f = (unit, new List<double>());
            _figures[name] = f;
            _order.Add(name);
        }
        f.Values.Add(value);
    }

    public void Clear()
    {
        _figures.Clear();
        _order.Clear();
    }

    public void Print(TextWriter w)
    {
        foreach (string name in _order)
        {
            (string unit, List<double> values) = _figures[name];
            values.Sort();
            double median = values[values.Count / 2];
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"figure {name} {median:0.###} {unit}"));
        }
    }
}

/// <summary>Measures time and allocated bytes of a block on the current thread.</summary>
public static class Measure
{
    public static (double Microseconds, double Bytes) Block(int iterations, Action body)
    {
        ArgumentNullException.ThrowIfNull(body);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < iterations; i++) body();
        long ticks = Stopwatch.GetTimestamp() - start;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (ticks * 1e6 / Stopwatch.Frequency / iterations, (double)bytes / iterations);
    }
}

internal static class Program
{
    private static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();

        if (args.Length == 0 || args[0] is "--list" or "-l")
        {
            Console.WriteLine("Benchmarks (run one with: dotnet run -c Release --project bench/Croc.Bench -- NAME):");
            foreach (IBenchmark b in all) Console.WriteLine($"  {b.Name,-14} {b.Description}");
            return args.Length == 0 ? 1 : 0;
        }

        IBenchmark? bench = all.Find(b => b.Name == args[0]);
        if (bench == null)
        {
            Console.Error.WriteLine($"No benchmark named '{args[0]}'. Use --list.");
            return 2;
        }
        if (!bench.Configure(args[1..]))
        {
            Console.Error.WriteLine($"Benchmark '{bench.Name}' does not take '{string.Join(' ', args[1..])}'.");
            return 2;
        }
        Console.WriteLine($"benchmark {bench.Name}: {bench.Description}");
        Croc.Game.GameStatics.Reset(); // as the desktop does before its first world
        bench.Setup();
        var figures = new Figures();
        bench.Run(figures); // warm-up
        figures.Clear();
        for (int i = 0; i < bench.Rounds; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            bench.Run(figures);
        }
        figures.Print(Console.Out);
        (bench as IDisposable)?.Dispose();
        return 0;
    }
}
