using System.Numerics;
using Croc.Platform.Input;

namespace Croc.Platform.UI;

/// <summary>
/// Moves a highlight between the buttons and text fields on screen with the keyboard or a gamepad's pad, so
/// every menu and panel works without a mouse. Active only while the cursor is free (menus, panels): during
/// play the same keys walk the crocodile. Arrow keys move to the nearest widget in that direction, Tab to the
/// next in reading order, Enter presses the highlighted one (or puts the typing focus in a text field).
/// Only widgets that are the top-most thing at their centre count, so a panel over a button shields it, and
/// only those of the top-most canvas that has any, so a pop-up keeps the highlight to itself. Widgets of a
/// scroll view count while scrolled out of sight (when the view itself is reachable) and scroll into view
/// when highlighted.
/// <para>
/// Left and Right change a highlighted slider, stepper or toggle instead of moving away from it. Escape, and
/// the pad's B ("Fire2") while the cursor is free, go back one step on a screen stack (<see cref="UiSystem.Back"/>).
/// </para>
/// </summary>
public sealed class UiNavigator : IWorldSystem
{
    private static readonly Color HighlightColor = new(1f, 0.95f, 0.55f, 1f);
    private const float Outline = 3f;

    private readonly World _world;
    private readonly List<Selectable> _scratch = new(32);
    private readonly List<Selectable> _candidates = new(64);

    internal UiNavigator(World world) => _world = world;

    /// <summary>After the UI has read its pointer input.</summary>
    public int Order => 1001;

    private Selectable? _selected;

    /// <summary>The highlighted widget, or null until a navigation key is pressed.</summary>
    public Selectable? Selected
    {
        get => _selected;
        private set
        {
            if (value == _selected) return;
            if (_selected != null) _selected.IsHighlighted = false;
            _selected = value;
            if (value == null) return;
            value.IsHighlighted = true;
            RectTransform? rt = value.GetComponent<RectTransform>();
            if (rt != null) UiSystem.ScrollViewOf(value)?.ScrollIntoView(rt);
        }
    }

    /// <summary>
    /// While set, the arrow keys and Tab leave the highlight where it is (a component is using them, as the care
    /// screen does while an item is carried with the keys); Enter and Escape work as ever.
    /// </summary>
    public bool Frozen { get; set; }

    void IWorldSystem.BeginFrame()
    {
        TouchInput? input = _world.InputIfCreated;
        if (input == null) return;
        if (_world.Ui.FocusedField != null)
        {
            // The arrows, Tab and the pad's B have no use inside a one-line field: they leave it and go on as
            // usual, so a pad (which cannot type) is never held in a field.
            bool leave = input.GetKeyDown(KeyCode.UpArrow) || input.GetKeyDown(KeyCode.DownArrow) || input.GetKeyDown(KeyCode.LeftArrow)
                || input.GetKeyDown(KeyCode.RightArrow) || input.GetKeyDown(KeyCode.Tab) || (!input.CursorLocked && input.GetButtonDown(TouchInput.Fire2));
            if (!leave) return;
            _world.Ui.Focus(null);
        }
        if (input.GetKeyDown(KeyCode.Escape) || (!input.CursorLocked && input.GetButtonDown(TouchInput.Fire2)))
        {
            if (_world.Ui.Back()) return;
        }
        if (input.CursorLocked) return;
        if (Frozen)
        {
            if (input.GetKeyDown(KeyCode.Return)) Submit();
            return;
        }
        if (input.GetKeyDown(KeyCode.UpArrow)) Move(new Vector2(0f, -1f));
        else if (input.GetKeyDown(KeyCode.DownArrow)) Move(new Vector2(0f, 1f));
        else if (input.GetKeyDown(KeyCode.LeftArrow)) Side(-1);
        else if (input.GetKeyDown(KeyCode.RightArrow)) Side(1);
        else if (input.GetKeyDown(KeyCode.Tab)) Next();
        else if (input.GetKeyDown(KeyCode.Return)) Submit();
    }

    // Left or Right: a highlighted slider, stepper or toggle takes it; otherwise the highlight moves.
    private void Side(int direction)
    {
        Selectable? s = Selected;
        if (s != null && IsReachable(s) && s.Adjust(direction)) return;
        Move(new Vector2(direction, 0f));
    }

    /// <summary>Highlights a widget if it can be reached now (on screen, not covered, interactable); true when it is highlighted.</summary>
    public bool Select(Selectable? widget)
    {
        if (widget == null)
        {
            Selected = null;
            return true;
        }
        _world.Ui.Layout();
        if (!widget.Interactable || !IsReachable(widget)) return false;
        Selected = widget;
        return true;
    }

    /// <summary>
    /// Highlights the panel's main action (<see cref="Selectable.IsDefault"/>) when one can be reached, else the first
    /// widget in reading order that does not go back or close (<see cref="Selectable.IsCancel"/>), or the first of all
    /// when every one does; none when nothing can be pressed.
    /// </summary>
    public void SelectFirst()
    {
        Collect();
        Selected = First();
    }

    /// <summary>
    /// The widgets the highlight can reach now, in reading order (the list is reused by the next call): those
    /// of the top-most canvas with any, interactable, on screen and not covered.
    /// </summary>
    public IReadOnlyList<Selectable> Reachable()
    {
        Collect();
        return _candidates;
    }

    private Selectable? First()
    {
        foreach (Selectable s in _candidates) if (s.IsDefault) return s;
        foreach (Selectable s in _candidates) if (!s.IsCancel) return s;
        return _candidates.Count > 0 ? _candidates[0] : null;
    }

    void IWorldSystem.EndFrame()
    {
        if (Selected == null) return;
        if (!IsReachable(Selected))
        {
            Selected = null;
            return;
        }
        RectF r = ScreenRect(Selected);
        // Inside a scroll view the outline keeps to the view (a row half scrolled out shows half its outline).
        RectF? view = UiSystem.ScrollViewOf(Selected)?.GetComponent<RectTransform>()?.ScreenRect;
        RectF clip = view is { } v ? new RectF(v.X - Outline, v.Y - Outline, v.Width + 2 * Outline, v.Height + 2 * Outline) : default;
        UiDrawList list = _world.Ui.DrawList;
        list.Add(Quad(new RectF(r.X - Outline, r.Y - Outline, r.Width + 2 * Outline, Outline), clip, view != null));
        list.Add(Quad(new RectF(r.X - Outline, r.Bottom, r.Width + 2 * Outline, Outline), clip, view != null));
        list.Add(Quad(new RectF(r.X - Outline, r.Y, Outline, r.Height), clip, view != null));
        list.Add(Quad(new RectF(r.Right, r.Y, Outline, r.Height), clip, view != null));
    }

    void IWorldSystem.SceneUnloaded()
    {
        _selected = null;
        Frozen = false;
    }

    /// <summary>Highlights the nearest widget in a screen direction (y down); the first press highlights the first widget (<see cref="SelectFirst"/>).</summary>
    public void Move(Vector2 direction)
    {
        Collect();
        if (_candidates.Count == 0)
        {
            Selected = null;
            return;
        }
        if (Selected == null || !_candidates.Contains(Selected))
        {
            Selected = First();
            return;
        }
        Vector2 from = ScreenRect(Selected).Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (Selectable s in _candidates)
        {
            if (s == Selected) continue;
            Vector2 d = ScreenRect(s).Center - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        if (best != null) Selected = best;
    }

    /// <summary>Highlights the next widget in reading order, wrapping round.</summary>
    public void Next()
    {
        Collect();
        if (_candidates.Count == 0)
        {
            Selected = null;
            return;
        }
        int i = Selected == null ? -1 : _candidates.IndexOf(Selected);
        Selected = _candidates[(i + 1) % _candidates.Count];
    }

    /// <summary>
    /// Presses the highlighted widget. With nothing highlighted, a screen with a single thing to press (a
    /// pop-up's "Got it") has it pressed at once; on a screen with more the first is highlighted, so a second
    /// Enter presses it.
    /// </summary>
    public void Submit()
    {
        Selectable? s = Selected;
        if (s == null || !IsReachable(s))
        {
            Collect();
            if (_candidates.Count == 0) return;
            s = First()!;
            Selected = s;
            if (_candidates.Count > 1) return;
        }
        if (!s.Interactable) return;
        if (s is TextField field) _world.Ui.Focus(field);
        else s.PointerClick(_world.Ui);
    }

    private bool IsReachable(Selectable s)
    {
        if (!s.IsActiveAndEnabled || s.GameObject.IsDestroyed) return false;
        if (s.KeysOnly) return true;
        Vector2 centre = ScreenRect(s).Center;
        ScrollView? view = UiSystem.ScrollViewOf(s);
        RectTransform? viewRect = view?.GetComponent<RectTransform>();
        if (view == null || viewRect == null || viewRect.ScreenRect.Contains(centre)) return _world.Ui.SelectableAt(centre) == s;
        // Scrolled out of sight: reachable while the view itself is, at the nearest point inside it.
        RectF v = viewRect.ScreenRect;
        var inside = new Vector2(Math.Clamp(centre.X, v.X + 1f, v.Right - 1f), Math.Clamp(centre.Y, v.Y + 1f, v.Bottom - 1f));
        return _world.Ui.TopMostIsWithin(view.Transform, inside);
    }

    private static RectF ScreenRect(Selectable s) => s.GetComponent<RectTransform>()?.ScreenRect ?? default;

    private void Collect()
    {
        // Only the top-most canvas with something to press takes the keys: a pop-up over the in-game buttons
        // keeps the highlight inside it.
        _world.Ui.Layout();
        _candidates.Clear();
        int top = int.MinValue;
        IReadOnlyList<Canvas> canvases = _world.Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (!c.IsActiveAndEnabled || c.RenderMode == CanvasRenderMode.WorldSpace || c.SortOrder < top) continue;
            c.GameObject.GetComponentsInChildren(_scratch);
            foreach (Selectable s in _scratch)
            {
                if (!s.Interactable || !IsReachable(s) || _candidates.Contains(s)) continue;
                if (c.SortOrder > top)
                {
                    top = c.SortOrder;
                    _candidates.Clear();
                }
                _candidates.Add(s);
            }
        }
        _candidates.Sort(static (a, b) =>
        {
            RectF ra = ScreenRect(a), rb = ScreenRect(b);
            int byRow = MathF.Round(ra.Center.Y / 8f).CompareTo(MathF.Round(rb.Center.Y / 8f));
            return byRow != 0 ? byRow : ra.Center.X.CompareTo(rb.Center.X);
        });
    }

    private static UiDrawCommand Quad(RectF rect, RectF clip, bool clipped) =>
        new() { Kind = UiDrawKind.Quad, Rect = rect, Color = HighlightColor, FillAmount = 1f, Clip = clip, Clipped = clipped };
}
