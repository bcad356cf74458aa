using System.Numerics;

namespace Croc.Platform.UI;

/// <summary>
/// A viewport onto content larger than itself: its children are moved by <see cref="Offset"/> and drawn and
/// hit only inside its rectangle. The content is its first child with a <see cref="RectTransform"/> (usually a
/// <see cref="VerticalLayout"/> that grows to fit its rows). The mouse wheel over it scrolls it, dragging it
/// (or a button in it, past a few pixels) scrolls it, and the keyboard or pad highlight moving onto a widget
/// inside it scrolls that widget into view.
/// </summary>
public sealed class ScrollView : Component
{
    private Vector2 _offset;

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>Colour of the thin bar at the right edge that shows where the view is (clear for none).</summary>
    public Color ScrollbarColor { get; set; } = new(1f, 1f, 1f, 0.35f);

    /// <summary>How far the content is scrolled, in canvas units (0,0 shows its top-left corner), kept inside <see cref="MaxOffset"/>.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => _offset = Clamp(value);
    }

    /// <summary>Content size in canvas units, from the last layout.</summary>
    public Vector2 ContentSize { get; internal set; }

    /// <summary>Viewport size in canvas units, from the last layout.</summary>
    public Vector2 ViewportSize { get; internal set; }

    /// <summary>The largest offset: how much of the content does not fit.</summary>
    public Vector2 MaxOffset => new(
        Horizontal ? MathF.Max(0f, ContentSize.X - ViewportSize.X) : 0f,
        Vertical ? MathF.Max(0f, ContentSize.Y - ViewportSize.Y) : 0f);

    public void ScrollBy(Vector2 delta) => Offset = _offset + delta;

    /// <summary>Scrolls the least that brings a widget inside the view (as of the last layout).</summary>
    public void ScrollIntoView(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        RectTransform? own = GetComponent<RectTransform>();
        if (own == null) return;
        RectF view = own.CanvasRect, r = target.CanvasRect;
        Vector2 d = Vector2.Zero;
        if (r.Y < view.Y) d.Y = r.Y - view.Y;
        else if (r.Bottom > view.Bottom) d.Y = MathF.Min(r.Bottom - view.Bottom, r.Y - view.Y);
        if (r.X < view.X) d.X = r.X - view.X;
        else if (r.Right > view.Right) d.X = MathF.Min(r.Right - view.Right, r.X - view.X);
        ScrollBy(d);
    }

    internal Vector2 Clamp(Vector2 v)
    {
        Vector2 max = MaxOffset;
        float x = float.IsFinite(v.X) ? Math.Clamp(v.X, 0f, max.X) : 0f;
        float y = float.IsFinite(v.Y) ? Math.Clamp(v.Y, 0f, max.Y) : 0f;
        return new Vector2(x, y);
    }

    internal void Reclamp() => _offset = Clamp(_offset);
}
