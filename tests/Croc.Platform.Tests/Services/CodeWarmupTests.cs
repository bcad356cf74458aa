/*
 * Checks that CodeWarmup compiles methods ahead of their first call and finds the generic types
 * over value types that a class uses. The main test prepares one of two twin classes, then calls
 * both for the first time and compares how many methods the runtime compiled on this thread. That
 * measure works once per process for these twins, since a method already compiled no longer
 * counts, so other tests must leave Prepared and Unprepared alone.
 */
using System.Runtime;
using System.Runtime.CompilerServices;
using Croc.Platform.Services;

namespace Croc.Platform.Tests.Services;

public sealed class CodeWarmupTests
{
    private interface IStep
    {
        int Step(int x);
    }

    private abstract class Base
    {
        public abstract int Turn(int x);
    }

    // Twins: one is prepared, the other not, so the test shows that its measure sees a first compile at all.
    private sealed class Prepared : Base, IStep
    {
        private int _n;

        public Prepared(int n) => _n = n;

        public int Step(int x) => _n += x * 3;

        public override int Turn(int x) => _n -= x;

        public int Plain(int x) => _n ^= x;
    }

    private sealed class Unprepared : Base, IStep
    {
        private int _n;

        public Unprepared(int n) => _n = n;

        public int Step(int x) => _n += x * 3;

        public override int Turn(int x) => _n -= x;

        public int Plain(int x) => _n ^= x;
    }

    // Warms the call machinery (interface dispatch, virtual calls) so that only the twins' own methods count.
    private sealed class Warmer : Base, IStep
    {
        public int Step(int x) => x;

        public override int Turn(int x) => -x;
    }

    /// <summary>
    /// Calls arrive through the interface and the base class, so both kinds of dispatch are
    /// exercised. Without inlining, this stays one method that the Warmer gets compiled before the
    /// counting starts.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Through(IStep s, Base b, int x) => s.Step(x) + b.Turn(x);

    /// <summary>
    /// Counts this thread only, so that compiles on other threads, such as tests running in
    /// parallel, do not disturb the differences.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static long CompiledHere() => JitInfo.GetCompiledMethodCount(currentThread: true);

    /// <summary>Compiled on this thread by the first construction and calls of each twin's methods.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (long Prepared, long Unprepared) FirstCallCompiles()
    {
        var warm = new Warmer();
        // Runs both helpers once, CompiledHere included, so their own compilation falls before c0
        // and is not charged to the first twin.
        _ = Through(warm, warm, 1) + CompiledHere();
        long c0 = CompiledHere();
        var p = new Prepared(2);
        _ = Through(p, p, 3) + p.Plain(4);
        long c1 = CompiledHere();
        var u = new Unprepared(2);
        _ = Through(u, u, 3) + u.Plain(4);
        long c2 = CompiledHere();
        return (c1 - c0, c2 - c1);
    }

    [Fact]
    public void PreparedTypes_AreNotCompiledAgainOnFirstCall_InterfaceImplementationsIncluded()
    {
        // The null entry must be skipped without an exception and without being counted.
        int count = CodeWarmup.PrepareTypes([typeof(Prepared), null]);
        Assert.Equal(4, count); // the constructor, Step (the interface's), Turn and Plain

        (long prepared, long unprepared) = FirstCallCompiles();

        // Guards against an empty success: if the counter saw nothing, the zero for the prepared
        // twin would prove nothing. Four is the constructor plus Step, Turn and Plain.
        Assert.True(unprepared >= 4, $"the unprepared twin compiled only {unprepared} methods on first use: the measure sees nothing");
        Assert.Equal(0, prepared);
    }

    private struct Cell
    {
        public int Value { get; set; }
    }

    /// <summary>
    /// Only inspected, not run: each generic type sits in a different place (field, return type,
    /// parameter, local), so a search that misses one kind of place fails on its own assertion.
    /// </summary>
    private sealed class Uses
    {
        public List<Cell> Cells = new();
        public List<string> Names = new();

        public Dictionary<string, (int, float)> Lookup(HashSet<long> ids)
        {
            var seen = new Stack<Cell>();
            foreach (Cell c in Cells) seen.Push(c);
            return new Dictionary<string, (int, float)> { [Names.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)] = (seen.Count, ids.Count) };
        }
    }

    [Fact]
    public void ValueGenerics_AreFoundInFieldsSignaturesAndLocals_WithTheirEnumerators()
    {
        HashSet<Type> found = CodeWarmup.ValueGenericsUsedBy([typeof(Uses), null]);

        Assert.Contains(typeof(List<Cell>), found);                      // a field
        Assert.Contains(typeof(List<Cell>.Enumerator), found);           // its foreach
        Assert.Contains(typeof(Dictionary<string, (int, float)>), found); // the return
        Assert.Contains(typeof(ValueTuple<int, float>), found);           // an argument of one
        Assert.Contains(typeof(HashSet<long>), found);                   // a parameter
        Assert.Contains(typeof(Stack<Cell>), found);                     // a local
        Assert.DoesNotContain(typeof(List<string>), found);              // shared code, compiled once for every class
    }

    [Fact]
    public void Prepare_SkipsWhatHasNoBodyOrIsOpenGeneric_AndStopsWhenCancelled()
    {
        // An interface method without a body and a generic type without its arguments give nothing
        // to compile, so the count is 0.
        Assert.Equal(0, CodeWarmup.PrepareTypes([typeof(IStep), typeof(List<>), null]));
        using var cancel = new CancellationTokenSource();
        // Cancelled before the call, so Prepare has to look at the token even when it has only
        // just begun.
        cancel.Cancel();
        Assert.Throws<OperationCanceledException>(() => CodeWarmup.Prepare([typeof(CodeWarmup).Assembly], cancel.Token));
    }
}
