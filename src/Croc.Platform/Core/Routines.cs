namespace Croc.Platform;

internal enum WaitKind : byte
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    Until,
    Routine,
}

/// <summary>
/// What a routine waits for before its next step. A small struct: yielding it allocates nothing.
/// Game-second waits stand still while the time scale is 0; real-second waits do not.
/// </summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Amount;
    internal readonly object? Ref;
    internal readonly int Generation;

    private Wait(WaitKind kind, float amount, object? reference, int generation = 0)
    {
        Kind = kind;
        Amount = amount;
        Ref = reference;
        Generation = generation;
    }

    public static Wait NextFrame => default;

    public static Wait Seconds(float gameSeconds) => new(WaitKind.GameSeconds, gameSeconds, null);

    public static Wait RealSeconds(float realSeconds) => new(WaitKind.RealSeconds, realSeconds, null);

    /// <summary>Waits until the condition holds, tested once per frame. Cache the delegate to avoid an allocation per wait.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition);

    /// <summary>Waits until another routine has ended.</summary>
    public static Wait For(RoutineHandle routine) => new(WaitKind.Routine, 0f, routine.Entry, routine.Generation);
}

/// <summary>Names one started routine; stale handles are harmless.</summary>
public readonly struct RoutineHandle
{
    internal readonly RoutineEntry? Entry;
    internal readonly int Generation;

    internal RoutineHandle(RoutineEntry entry)
    {
        Entry = entry;
        Generation = entry.Generation;
    }

    public bool IsRunning => Entry != null && Entry.Generation == Generation && Entry.Alive;
}

internal sealed class RoutineEntry
{
    public IEnumerator<Wait>? Iterator;
    public Component? Owner;
    public int Generation;
    public bool Alive;
    public WaitKind Kind;
    public double Due;
    public long ReadyFrame;
    public object? Ref;
    public int RefGeneration;
}

internal sealed class InvokeEntry
{
    public Component? Owner;
    public string Name = "";
    public Action Action = null!;
    public double Due;
    public float Rate;
    public bool Alive;

    /// <summary>Ends the call and lets go of its owner and action at once: the entry leaves the list only at the next tick, and a removed scene must not stay reachable through it meanwhile.</summary>
    public void Forget()
    {
        Alive = false;
        Owner = null;
        Action = s_nothing;
    }

    private static readonly Action s_nothing = static () => { };
}

/// <summary>
/// Runs every routine and timed call of a world. Routines are pooled; each belongs to the component that
/// started it and ends with it. Resumed once per frame after the frame step.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<RoutineEntry> _active = new();
    private readonly List<RoutineEntry> _added = new();
    private readonly Stack<RoutineEntry> _pool = new();
    private readonly List<InvokeEntry> _invokes = new();
    private readonly List<InvokeEntry> _invokesAdded = new();
    private bool _running;

    public RoutineScheduler(World world) => _world = world;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (RoutineEntry e in _active) if (e.Alive) n++;
            foreach (RoutineEntry e in _added) if (e.Alive) n++;
            return n;
        }
    }

    public RoutineHandle Start(Component owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.Destroyed || owner.GameObject.IsDestroyed)
            throw new InvalidOperationException($"Cannot start a routine on removed '{owner.GameObject.Name}'.");
        if (!owner.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on '{owner.GameObject.Name}': the object is inactive.");

        RoutineEntry e = _pool.Count > 0 ? _pool.Pop() : new RoutineEntry();
        e.Generation++;
        e.Iterator = routine;
        e.Owner = owner;
        e.Alive = true;
        (owner.Routines ??= new List<RoutineEntry>(2)).Add(e);
        var handle = new RoutineHandle(e);
        _added.Add(e);
        Advance(e);
        return handle;
    }

    public void Stop(RoutineHandle handle)
    {
        RoutineEntry? e = handle.Entry;
        if (e != null && e.Generation == handle.Generation && e.Alive) End(e);
    }

    public void StopAll(Component owner)
    {
        List<RoutineEntry>? list = owner.Routines;
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i < list.Count) End(list[i]);
        }
    }

    public void Invoke(Component owner, string name, Action action, float delay, float rate)
    {
        ArgumentNullException.ThrowIfNull(action);
        var e = new InvokeEntry
        {
            Owner = owner,
            Name = name,
            Action = action,
            Due = _world.Clock.TimeAsDouble + Math.Max(0f, delay),
            Rate = rate,
            Alive = true,
        };
        (_running ? _invokesAdded : _invokes).Add(e);
    }

    public void CancelInvoke(Component owner, string? name)
    {
        Cancel(_invokes, owner, name);
        Cancel(_invokesAdded, owner, name);
    }

    private static void Cancel(List<InvokeEntry> list, Component owner, string? name)
    {
        foreach (InvokeEntry e in list)
            if (e.Alive && e.Owner == owner && (name == null || e.Name == name)) e.Forget();
    }

    public bool IsInvoking(Component owner, string name)
    {
        foreach (InvokeEntry e in _invokes) if (e.Alive && e.Owner == owner && e.Name == name) return true;
        foreach (InvokeEntry e in _invokesAdded) if (e.Alive && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    /// <summary>Ends every routine and timed call whose owner is gone (called when objects are removed).</summary>
    public void OnComponentDestroyed(Component c)
    {
        StopAll(c);
        CancelInvoke(c, null);
    }

    public void Tick()
    {
        _running = true;
        Clock clock = _world.Clock;
        long frame = clock.FrameCount;
        if (_added.Count > 0)
        {
            _active.AddRange(_added);
            _added.Clear();
        }
        for (int i = 0; i < _active.Count; i++)
        {
            RoutineEntry e = _active[i];
            if (!e.Alive || !IsReady(e, clock, frame)) continue;
            Advance(e);
        }
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            RoutineEntry e = _active[i];
            if (e.Alive) _active[w++] = e;
            else if (e.Iterator == null) _pool.Push(e);
        }
        _active.RemoveRange(w, _active.Count - w);

        double now = clock.TimeAsDouble;
        for (int i = 0; i < _invokes.Count; i++)
        {
            InvokeEntry e = _invokes[i];
            if (!e.Alive || now + DueSlack < e.Due) continue;
            if (e.Rate >= 0f) e.Due += Math.Max(e.Rate, 1e-4f);
            else e.Alive = false;
            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                _world.Log.Error($"Timed call '{e.Name}' failed on '{e.Owner?.GameObject.Name}': {ex}");
            }
        }
        _invokes.RemoveAll(static e => !e.Alive);
        if (_invokesAdded.Count > 0)
        {
            _invokes.AddRange(_invokesAdded);
            _invokesAdded.Clear();
        }
        _running = false;
    }

    /// <summary>
    /// Slack on timed waits: frame times and wait lengths are single-precision, so five frames of 0.02 s fall a
    /// few nanoseconds short of a 0.1 s wait; without slack every such wait would cost an extra frame.
    /// </summary>
    private const double DueSlack = 1e-5;

    private static bool IsReady(RoutineEntry e, Clock clock, long frame) => e.Kind switch
    {
        WaitKind.NextFrame => frame >= e.ReadyFrame,
        WaitKind.GameSeconds => clock.TimeAsDouble + DueSlack >= e.Due,
        WaitKind.RealSeconds => clock.UnscaledTimeAsDouble + DueSlack >= e.Due,
        WaitKind.Until => frame >= e.ReadyFrame && SafeCondition(e),
        WaitKind.Routine => e.Ref is not RoutineEntry other || other.Generation != e.RefGeneration || !other.Alive,
        _ => true,
    };

    private static bool SafeCondition(RoutineEntry e)
    {
        try
        {
            return ((Func<bool>)e.Ref!)();
        }
        catch (Exception ex)
        {
            e.Owner?.World.Log.Error($"Routine wait condition failed on '{e.Owner?.GameObject.Name}': {ex}");
            return true;
        }
    }

    private void Advance(RoutineEntry e)
    {
        bool more;
        try
        {
            more = e.Iterator!.MoveNext();
        }
        catch (Exception ex)
        {
            _world.Log.Error($"Routine failed on '{e.Owner?.GameObject.Name}' ({e.Owner?.GetType().Name}): {ex}");
            more = false;
        }
        if (!e.Alive) return; // stopped from inside its own step
        if (!more)
        {
            End(e);
            return;
        }
        Wait w = e.Iterator!.Current;
        Clock clock = _world.Clock;
        e.Kind = w.Kind;
        e.Ref = w.Ref;
        e.RefGeneration = w.Generation;
        e.ReadyFrame = clock.FrameCount + 1;
        e.Due = w.Kind switch
        {
            WaitKind.GameSeconds => clock.TimeAsDouble + Math.Max(0f, w.Amount),
            WaitKind.RealSeconds => clock.UnscaledTimeAsDouble + Math.Max(0f, w.Amount),
            _ => 0,
        };
    }

    private static void End(RoutineEntry e)
    {
        e.Alive = false;
        e.Owner?.Routines?.Remove(e);
        e.Owner = null;
        e.Ref = null;
        IEnumerator<Wait>? it = e.Iterator;
        e.Iterator = null;
        it?.Dispose();
    }
}
