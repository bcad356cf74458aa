namespace Croc.Platform;

public sealed partial class World
{
    /// <summary>How many put-aside hierarchies the shelf holds; beyond that the one put aside longest ago goes.</summary>
    public const int ShelfSize = 4;

    private readonly List<(object Key, GameObject Root)> _shelf = new(ShelfSize + 1);
    private readonly List<GameObject> _unshelve = new(ShelfSize);

    /// <summary>
    /// Puts a root object that the next scenes may want again on the shelf: it survives scene loads, switched off
    /// (no renderer, collider or component of it runs, and active-only queries miss it) from the moment its scene
    /// goes until a later build takes it back with <see cref="TakeFromShelf"/>. For hierarchies that are the same
    /// in every scene that builds them (a world's vegetation): a scene that changes one changes it for the next.
    /// The key says what it is (the content it was made from, compared by reference).
    /// </summary>
    public void Shelve(object key, GameObject root)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(root);
        if (root.World != this) throw new InvalidOperationException($"'{root.Name}' belongs to another world.");
        if (root.Transform.Parent != null) throw new InvalidOperationException($"'{root.Name}' is not a root object: only roots go on the shelf.");
        for (int i = 0; i < _shelf.Count; i++)
            if (ReferenceEquals(_shelf[i].Root, root) || ReferenceEquals(_shelf[i].Key, key)) throw new InvalidOperationException($"The shelf already holds '{_shelf[i].Root.Name}' or another of its key.");
        root.KeepAlive = true;
        _shelf.Add((key, root));
        if (_shelf.Count <= ShelfSize) return;
        for (int i = 0; i < _shelf.Count; i++)
        {
            GameObject old = _shelf[i].Root;
            if (old.ActiveSelf || _unshelve.Contains(old)) continue; // in the scene now
            _shelf.RemoveAt(i);
            old.KeepAlive = false;
            Destroy(old);
            return;
        }
    }

    /// <summary>
    /// The shelved root of that key, for the scene being built: it switches on when the scene wakes (with what the
    /// build made, not before) and goes back on the shelf when the scene goes; null when there is none.
    /// </summary>
    public GameObject? TakeFromShelf(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        for (int i = 0; i < _shelf.Count; i++)
        {
            (object k, GameObject root) = _shelf[i];
            if (!ReferenceEquals(k, key)) continue;
            if (root.Destroyed || root.PendingDestroy)
            {
                _shelf.RemoveAt(i);
                return null;
            }
            if (!_unshelve.Contains(root)) _unshelve.Add(root);
            return root;
        }
        return null;
    }

    /// <summary>Whether the shelf holds a root of that key (switched on or off).</summary>
    public bool OnShelf(object key)
    {
        for (int i = 0; i < _shelf.Count; i++)
            if (ReferenceEquals(_shelf[i].Key, key) && !_shelf[i].Root.Destroyed) return true;
        return false;
    }

    // The scene wakes: what its build took from the shelf switches on.
    private void Unshelve()
    {
        for (int i = 0; i < _unshelve.Count; i++)
            if (!_unshelve[i].Destroyed && !_unshelve[i].PendingDestroy) _unshelve[i].SetActive(true);
        _unshelve.Clear();
    }

    // A scene goes: what it took from the shelf is switched off and stays; what was removed meanwhile leaves the shelf.
    private void ParkShelf()
    {
        _unshelve.Clear();
        for (int i = _shelf.Count - 1; i >= 0; i--)
        {
            GameObject root = _shelf[i].Root;
            if (root.Destroyed || root.PendingDestroy) _shelf.RemoveAt(i);
            else root.SetActive(false);
        }
    }
}
