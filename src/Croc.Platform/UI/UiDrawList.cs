using System.Numerics;
using System.Runtime.InteropServices;

namespace Croc.Platform.UI;

public enum UiDrawKind
{
    /// <summary>A rectangle filled with a sprite or a plain colour, possibly partly (fill amount).</summary>
    Quad = 0,
    /// <summary>A line of text in a rectangle.</summary>
    Text = 1,
    /// <summary>
    /// A text field's caret: a thin upright bar in <see cref="UiDrawCommand.Color"/>, just after
    /// <see cref="UiDrawCommand.Text"/> as drawn left-aligned and centred upright in the rectangle at
    /// <see cref="UiDrawCommand.FontSize"/> (at the rectangle's left edge when the text is empty).
    /// </summary>
    Caret = 2,
}

/// <summary>One thing the desktop draws this frame, in screen pixels (top-left origin, y down).</summary>
public readonly struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }

    public RectF Rect { get; init; }

    public Color Color { get; init; }

    public Sprite? Sprite { get; init; }

    public FillMethod FillMethod { get; init; }

    public float FillAmount { get; init; }

    public bool FillFromEnd { get; init; }

    public bool FillClockwise { get; init; }

    public string? Text { get; init; }

    /// <summary>Font size in pixels.</summary>
    public float FontSize { get; init; }

    public TextAlign Alignment { get; init; }

    public bool Bold { get; init; }

    /// <summary>Text breaks into lines at spaces to fit the rectangle's width (otherwise one line that may overflow).</summary>
    public bool Wrap { get; init; }

    /// <summary>Whether only the part inside <see cref="Clip"/> may show (widgets in a scroll view).</summary>
    public bool Clipped { get; init; }

    /// <summary>The rectangle, in screen pixels, outside which nothing of this command shows when <see cref="Clipped"/>.</summary>
    public RectF Clip { get; init; }
}

/// <summary>
/// The user interface of one frame as a flat list of commands in drawing order: every canvas by sort order,
/// then the immediate-mode panels. Rebuilt at the end of each frame; the list is reused, so read it before the
/// next frame and keep no references to it.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> _commands = new(256);

    public int Count => _commands.Count;

    public ReadOnlySpan<UiDrawCommand> Commands => CollectionsMarshal.AsSpan(_commands);

    public UiDrawCommand this[int index] => _commands[index];

    internal void Clear() => _commands.Clear();

    internal void Add(in UiDrawCommand c) => _commands.Add(c);
}

/// <summary>Geometry of partly filled images, shared by the desktop renderer and tests.</summary>
public static class UiFill
{
    /// <summary>Points a radial fan needs at most: the centre, the start, four corners and the end.</summary>
    public const int MaxFanPoints = 7;

    /// <summary>
    /// The visible part of a horizontally or vertically filled rectangle and the matching part of the picture
    /// (texture coordinates 0 to 1, v down).
    /// </summary>
    public static void Linear(RectF rect, FillMethod method, float amount, bool fromEnd, out RectF visible, out RectF uv)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Horizontal)
        {
            float w = rect.Width * amount;
            float x = fromEnd ? rect.Right - w : rect.X;
            visible = new RectF(x, rect.Y, w, rect.Height);
            uv = new RectF(fromEnd ? 1f - amount : 0f, 0f, amount, 1f);
        }
        else if (method == FillMethod.Vertical)
        {
            float h = rect.Height * amount;
            float y = fromEnd ? rect.Y : rect.Bottom - h;
            visible = new RectF(rect.X, y, rect.Width, h);
            uv = new RectF(0f, fromEnd ? 0f : 1f - amount, 1f, amount);
        }
        else
        {
            visible = rect;
            uv = new RectF(0f, 0f, 1f, 1f);
        }
    }

    /// <summary>
    /// Fills <paramref name="points"/> with a triangle fan (first point the centre) covering a radial fill that
    /// starts at twelve o'clock; returns how many points were written (0 when nothing shows).
    /// Texture coordinates of a point are its position relative to the rectangle.
    /// </summary>
    public static int RadialFan(RectF rect, float amount, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < MaxFanPoints) throw new ArgumentException($"Needs room for {MaxFanPoints} points.", nameof(points));
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return 0;
        float sweep = amount * 360f;
        int n = 0;
        points[n++] = rect.Center;
        points[n++] = Boundary(rect, 0f, clockwise);
        for (float corner = 45f; corner < sweep; corner += 90f) points[n++] = Boundary(rect, corner, clockwise);
        points[n++] = Boundary(rect, sweep, clockwise);
        return n;
    }

    // The point where a ray from the centre, at an angle measured from straight up, meets the rectangle's edge.
    private static Vector2 Boundary(RectF rect, float degrees, bool clockwise)
    {
        float a = degrees * MathX.Deg2Rad;
        float dx = MathF.Sin(a) * (clockwise ? 1f : -1f);
        float dy = -MathF.Cos(a);
        float t = 1f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        float px = Math.Clamp(dx * t, -1f, 1f), py = Math.Clamp(dy * t, -1f, 1f);
        return new Vector2(rect.X + (px + 1f) * 0.5f * rect.Width, rect.Y + (py + 1f) * 0.5f * rect.Height);
    }
}
