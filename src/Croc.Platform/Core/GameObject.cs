namespace Croc.Platform;

/// <summary>
/// A scene object: name, tag, layer, active flag, transform and components. Created through
/// <see cref="World.Create"/> or <see cref="World.Instantiate"/>; removed through <see cref="World.Destroy(GameObject, float)"/>.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private string _tag = Untagged;
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal readonly List<Component> ComponentList = new(4);
    internal bool Building;
    internal bool PendingDestroy;
    internal bool Destroyed;
    internal bool KeepAlive;

    /// <summary>The pooled template this object is a copy of (its root only), and whether it waits in the pool.</summary>
    internal Template? PoolTemplate;
    internal bool Parked;

    /// <summary>A copy built straight into its template's pool whose components have not woken yet.</summary>
    internal bool Unwoken;

    /// <summary>Lives of a pooled copy: a removal queued with a delay in an earlier life does not reach the next.</summary>
    internal int Life;

    /// <summary>
    /// Part of a pooled template's copy as its builder made it, with what it was made with (tag, layer, active
    /// flag, local pose), so that each new life starts from there.
    /// </summary>
    internal bool PoolBuilt;

    /// <summary>How many of its components hear trigger calls (a crowd's own side of a trigger pair is skipped without a look).</summary>
    internal int TriggerListeners;
    internal string BuiltTag = Untagged;
    internal int BuiltLayer;
    internal bool BuiltActive;
    internal System.Numerics.Vector3 BuiltPosition;
    internal System.Numerics.Quaternion BuiltRotation;
    internal System.Numerics.Vector3 BuiltScale;
    internal long Id;
    internal int RootSlot = -1;
    internal int TagSlot = -1;

    internal GameObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
    }

    public World World { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>Exact, case-sensitive classification ("Player", "Enemy" ...). Kept in the world's tag index.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            value = string.IsNullOrEmpty(value) ? Untagged : string.Intern(value);
            if (ReferenceEquals(value, _tag)) return;
            string old = _tag;
            _tag = value;
            if (!Destroyed) World.Retag(this, old);
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
            if (_layer != value) World.LayerEpoch++;
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Removed, or queued for removal at the next flush point.</summary>
    public bool IsDestroyed => Destroyed || PendingDestroy || Parked;

    public int ComponentCount => ComponentList.Count;

    public Component GetComponentAt(int index) => ComponentList[index];

    public void SetActive(bool value)
    {
        if (_activeSelf == value || Destroyed) return;
        bool was = _activeInHierarchy;
        _activeSelf = value;
        World.OnHierarchyActiveMaybeChanged(this, was);
    }

    internal bool ComputeActiveInHierarchy() =>
        _activeSelf && (Transform.Parent == null || Transform.Parent.GameObject._activeInHierarchy);

    internal void SetActiveInHierarchyFlag(bool v) => _activeInHierarchy = v;

    public T AddComponent<T>() where T : Component, new() => (T)World.AttachComponent(this, new T());

    public T AddComponent<T>(T component) where T : Component => (T)World.AttachComponent(this, component);

    public T? GetComponent<T>() where T : class
    {
        List<Component> list = ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].Destroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this object's components of type T.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (Component c in ComponentList)
            if (c is T t && !c.Destroyed) results.Add(t);
    }

    /// <summary>This object first, then its descendants depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        List<Transform> children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            T? found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (Component c in ComponentList)
            if (c is T t && !c.Destroyed) results.Add(t);
        foreach (Transform child in Transform.ChildList)
            child.GameObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>This object first, then its parents up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            T? c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Sends a named message to every component of this object that answers messages. Only active objects
    /// receive messages; no receiver is required.
    /// </summary>
    public void SendMessage(string message, MessageArg arg = default)
    {
        if (!_activeInHierarchy || Destroyed) return;
        List<Component> list = ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is IMessageReceiver r && !list[i].Destroyed)
            {
                try
                {
                    r.OnMessage(message, arg);
                }
                catch (Exception e)
                {
                    World.Log.Error($"Message '{message}' failed on '{Name}' ({list[i].GetType().Name}): {e}");
                }
            }
        }
    }

    /// <summary>Sends the message to this object and every active descendant.</summary>
    public void BroadcastMessage(string message, MessageArg arg = default)
    {
        if (!_activeInHierarchy) return;
        SendMessage(message, arg);
        List<Transform> children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.BroadcastMessage(message, arg);
    }

    public override string ToString() => Name;
}
