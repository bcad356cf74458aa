namespace Croc.Platform.UI;

/// <summary>
/// Screens shown one over another (a menu, its settings page, a confirmation box). Screens are child objects
/// of the stack's object. <see cref="Push"/> shows a screen on top: a plain push hides the one below it, a
/// modal push keeps it visible but greyed by a shade that catches the pointer, so only the modal screen can be
/// pressed or highlighted. <see cref="Pop"/> removes the top screen and shows the one below again.
/// <para>
/// Escape, and the pad's B while the cursor is free, go back one step (<see cref="Back"/>) on the top-most
/// stack that can; the bottom screen stays. The keyboard and pad highlight moves onto the new top screen and
/// comes back to where it was when that screen goes.
/// </para>
/// </summary>
public sealed class ScreenStack : Component
{
    private readonly List<Entry> _entries = new();

    internal readonly record struct Entry(GameObject Screen, bool Modal, Selectable? ReturnTo, bool ReturnByRule);

    internal long Registration = -1;

    /// <summary>Colour laid over the screens under a modal one.</summary>
    public Color ShadeColor { get; set; } = new(0f, 0f, 0f, 0.55f);

    public int Count => _entries.Count;

    public GameObject? Top => _entries.Count > 0 ? _entries[^1].Screen : null;

    /// <summary>Whether <see cref="Back"/> would do something: more than the bottom screen is shown.</summary>
    public bool CanGoBack => _entries.Count > 1;

    /// <summary>Runs after every push and pop with the new top screen (null when empty).</summary>
    public event Action<GameObject?>? Changed;

    internal IReadOnlyList<Entry> Entries => _entries;

    public bool Contains(GameObject screen) => IndexOf(screen) >= 0;

    /// <summary>Shows a screen (a child of this object) on top. A screen already in the stack is brought to the top.</summary>
    public void Push(GameObject screen, bool modal = false)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (screen.Transform.Parent != Transform)
            throw new ArgumentException($"Screen '{screen.Name}' is not a child of the screen stack '{Name}'.", nameof(screen));
        int at = IndexOf(screen);
        if (at >= 0) _entries.RemoveAt(at);
        UiNavigator? nav = World.NavigatorIfCreated;
        Selectable? was = nav?.Selected;
        // A plain screen hides everything that showed: the top one and, under modal ones, down to a plain one.
        for (int i = _entries.Count - 1; !modal && i >= 0; i--)
        {
            if (!_entries[i].Screen.IsDestroyed) _entries[i].Screen.SetActive(false);
            if (!_entries[i].Modal) break;
        }
        _entries.Add(new Entry(screen, modal, was, nav?.ChosenByRule ?? false));
        screen.SetActive(true);
        if (was != null) nav!.SelectFirst();
        Changed?.Invoke(screen);
    }

    /// <summary>Removes the top screen and shows the one under it; returns the removed screen (null when empty).</summary>
    public GameObject? Pop()
    {
        if (_entries.Count == 0) return null;
        Entry top = _entries[^1];
        _entries.RemoveAt(_entries.Count - 1);
        if (!top.Screen.IsDestroyed) top.Screen.SetActive(false);
        // Everything from the new top down to the first plain (non-modal) screen shows again.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (!_entries[i].Screen.IsDestroyed) _entries[i].Screen.SetActive(true);
            if (!_entries[i].Modal) break;
        }
        UiNavigator? nav = World.NavigatorIfCreated;
        if (nav != null && top.ReturnTo != null && (top.ReturnByRule || !nav.Select(top.ReturnTo))) nav.SelectFirst();
        Changed?.Invoke(Top);
        return top.Screen;
    }

    /// <summary>One step back: pops unless only the bottom screen is left. True when it popped.</summary>
    public bool Back()
    {
        if (!CanGoBack) return false;
        Pop();
        return true;
    }

    private int IndexOf(GameObject screen)
    {
        for (int i = 0; i < _entries.Count; i++) if (_entries[i].Screen == screen) return i;
        return -1;
    }

    internal bool IsModalScreen(GameObject go)
    {
        for (int i = 0; i < _entries.Count; i++) if (_entries[i].Screen == go) return _entries[i].Modal;
        return false;
    }

    protected override void OnEnable() => World.Ui.AddStack(this);

    protected override void OnDisable() => World.Ui.RemoveStack(this);
}
