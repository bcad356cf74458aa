using System.Numerics;

namespace Croc.Platform;

/// <summary>
/// Base of everything attached to a <see cref="GameObject"/>.
/// <list type="bullet">
/// <item><see cref="OnCreate"/> runs once, when the object is first active (after a template finished building).</item>
/// <item><see cref="OnEnable"/>/<see cref="OnDisable"/> run whenever the component becomes live or stops being live
/// (enabled and its object active in the hierarchy).</item>
/// <item><see cref="OnStart"/> runs once, before the component's first frame or physics step.</item>
/// <item><see cref="OnDestroy"/> runs once when the object or component is removed, if <see cref="OnCreate"/> ran.</item>
/// </list>
/// Per-frame work is opt-in: implement <see cref="IUpdate"/>, <see cref="IFixedUpdate"/> or <see cref="ILateUpdate"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool Live;
    internal bool Destroyed;
    internal bool StartQueued;

    /// <summary>Attached by a pooled template's builder, enabled or not as it left the builder.</summary>
    internal bool PoolBuilt;
    internal bool BuiltEnabled;
    internal readonly int[] PhaseSlot = { -1, -1, -1 };
    internal long Sequence;
    internal List<RoutineEntry>? Routines;
    private List<IOwnedWork>? _owned;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    public string Name => GameObject.Name;

    /// <summary>Lower runs earlier within each per-frame phase; ties keep the order components were attached.</summary>
    public virtual int ExecutionOrder => 0;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject != null && !Destroyed) GameObject.World.RefreshLive(this);
        }
    }

    /// <summary>Enabled, created, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    public bool IsDestroyed => Destroyed;

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnStart() { }
    protected virtual void OnDestroy() { }

    /// <summary>
    /// Engine hook when the component is removed, whether or not it was ever created (a widget under a panel that
    /// never showed): engine lists that hold it let go here.
    /// </summary>
    internal virtual void Released() { }

    internal void InvokeCreate() => OnCreate();
    internal void InvokeEnable() => OnEnable();
    internal void InvokeDisable() => OnDisable();
    internal void InvokeStart() => OnStart();
    internal void InvokeDestroy() => OnDestroy();

    // Convenience wrappers so component code reads naturally.

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public Clock Clock => GameObject.World.Clock;

    public Log Log => GameObject.World.Log;

    /// <summary>Starts a routine and runs it up to its first wait at once. It ends with this component, or when its object is removed or deactivated.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => World.Routines.Start(this, routine);

    /// <summary>
    /// Makes the list of this component's running routines now, room for <paramref name="count"/>, instead of at its
    /// first routine: a component made ahead (a pooled copy built with its level) then starts its first ones in play
    /// without allocating.
    /// </summary>
    protected void ReserveRoutines(int count) => Routines ??= new List<RoutineEntry>(count);

    public void StopRoutine(RoutineHandle handle) => World.Routines.Stop(handle);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> game seconds, registered under <paramref name="name"/>.</summary>
    public void Invoke(string name, Action action, float delay) => World.Routines.Invoke(this, name, action, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> game seconds and then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string name, Action action, float delay, float rate) => World.Routines.Invoke(this, name, action, delay, rate);

    public void CancelInvoke(string name) => World.Routines.CancelInvoke(this, name);

    public void CancelInvoke() => World.Routines.CancelInvoke(this, null);

    public bool IsInvoking(string name) => World.Routines.IsInvoking(this, name);

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(template, position, rotation, parent);

    public void Destroy(GameObject obj, float delay = 0f) => World.Destroy(obj, delay);

    /// <summary>Hands background work to this component: it is cancelled when the component or its object is removed.</summary>
    internal void Own(IOwnedWork work)
    {
        if (Destroyed || GameObject == null || GameObject.Destroyed)
        {
            work.OwnerGone();
            return;
        }
        _owned ??= new List<IOwnedWork>(2);
        _owned.RemoveAll(static w => w.Finished);
        _owned.Add(work);
    }

    /// <summary>Cancels the work this component still owns (it is being removed).</summary>
    internal void CancelOwnedWork()
    {
        if (_owned == null) return;
        IOwnedWork[] owned = _owned.ToArray();
        _owned = null;
        foreach (IOwnedWork w in owned) w.OwnerGone();
    }

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}

/// <summary>Background work owned by a component (an HTTP request): it ends when its owner goes.</summary>
internal interface IOwnedWork
{
    /// <summary>Whether the work already ended; finished work is let go of.</summary>
    bool Finished { get; }

    /// <summary>The owner was removed: stop at once. Called on the main thread.</summary>
    void OwnerGone();
}
