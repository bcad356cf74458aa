using System.Collections;

namespace Croc.Platform;

/// <summary>
/// A routine's steps written out as a state machine (what an iterator method compiles to) whose object its owner
/// reuses: <see cref="RoutinePool{TOwner, TRoutine}.Take"/> hands out a free one, and it goes back to that pool
/// when the routine ends or is stopped (the routine runner disposes it), so starting the routine again allocates
/// nothing. A subclass sets <see cref="Current"/> before each step it yields and keeps its place in
/// <see cref="Step"/> (0 when taken); <see cref="Finish"/> ends it.
/// </summary>
public abstract class PooledRoutine<TRoutine> : IEnumerator<Wait> where TRoutine : PooledRoutine<TRoutine>
{
    private bool _out;
    internal TRoutine? NextFree;
    internal RoutineHome<TRoutine>? Home;

    /// <summary>The step to run next; 0 when the routine is taken, -1 once it has ended.</summary>
    protected int Step { get; set; }

    public Wait Current { get; protected set; }

    object IEnumerator.Current => Current;

    public abstract bool MoveNext();

    /// <summary>Ends the routine at this step.</summary>
    protected bool Finish()
    {
        Step = -1;
        Ended();
        return false;
    }

    /// <summary>When the routine ends or is stopped: let go of what one run held (targets, objects).</summary>
    protected virtual void Ended()
    {
    }

    internal void TakenOut()
    {
        Step = 0;
        _out = true;
    }

    public void Reset() => throw new NotSupportedException();

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        Step = -1;
        Ended();
        if (!disposing || !_out) return;
        _out = false;
        Home?.Return((TRoutine)this);
    }
}

/// <summary>Where a routine object goes back to when it ends.</summary>
public abstract class RoutineHome<TRoutine> where TRoutine : PooledRoutine<TRoutine>
{
    private protected RoutineHome()
    {
    }

    internal abstract void Return(TRoutine run);
}

/// <summary>The free routine objects of one kind that one owner keeps (see <see cref="PooledRoutine{TRoutine}"/>).</summary>
public sealed class RoutinePool<TOwner, TRoutine> : RoutineHome<TRoutine> where TRoutine : PooledRoutine<TRoutine>
{
    private readonly Func<TOwner, TRoutine> _make;
    private TRoutine? _free;

    /// <param name="make">Makes a new routine object for an owner when none is free (a static lambda: it runs rarely).</param>
    public RoutinePool(Func<TOwner, TRoutine> make)
    {
        _make = make;
    }

    /// <summary>Makes a routine object ahead into the free ones (with its owner, so its first run in play allocates nothing).</summary>
    public void MakeAhead(TOwner owner) => Return(_make(owner));

    /// <summary>A free routine object (a new one when none is), at its first step; the caller then begins it.</summary>
    public TRoutine Take(TOwner owner)
    {
        TRoutine run = _free ?? _make(owner);
        _free = run.NextFree;
        run.NextFree = null;
        run.Home = this;
        run.TakenOut();
        return run;
    }

    internal override void Return(TRoutine run)
    {
        run.NextFree = _free;
        _free = run;
    }
}
