using System.Numerics;

namespace Croc.Platform.UI;

/// <summary>Space kept free inside a rectangle's edges, in canvas units.</summary>
public readonly record struct UiPadding(float Left, float Top, float Right, float Bottom)
{
    public static UiPadding All(float v) => new(v, v, v, v);

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}

/// <summary>
/// Places the active children of its object (those with a <see cref="RectTransform"/>) one after another at
/// every layout, overriding their anchors and positions. Children keep their own size along the group's axis
/// (their <see cref="RectTransform.SizeDelta"/>); across it they stretch unless <see cref="StretchChildren"/> is
/// off. With <see cref="FitContent"/> the group grows or shrinks along its axis to hold them all (the
/// content of a <see cref="ScrollView"/>).
/// </summary>
public abstract class LayoutGroup : Component
{
    private protected LayoutGroup() { }

    public UiPadding Padding { get; set; }

    public float Spacing { get; set; }

    public bool StretchChildren { get; set; } = true;

    public bool FitContent { get; set; }

    /// <summary>Where children that do not fill the group sit in it.</summary>
    public TextAlign ChildAlignment { get; set; } = TextAlign.TopLeft;

    /// <summary>The size along each axis the children need (padding included).</summary>
    internal abstract Vector2 Needed(List<RectTransform> children, RectF rect);

    internal abstract void Arrange(List<RectTransform> children, RectF rect);

    private protected static void Put(RectTransform child, RectF parent, float x, float y, float w, float h)
    {
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.Pivot = Vector2.Zero;
        child.AnchoredPosition = new Vector2(x - parent.X, y - parent.Y);
        child.SizeDelta = new Vector2(w, h);
    }

    private protected static float Align(float free, int third) => third == 0 ? 0f : third == 1 ? free * 0.5f : free;
}

/// <summary>Children in a column, top to bottom.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    internal override Vector2 Needed(List<RectTransform> children, RectF rect)
    {
        float h = Padding.Vertical, w = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            h += children[i].SizeDelta.Y + (i > 0 ? Spacing : 0f);
            w = MathF.Max(w, children[i].SizeDelta.X);
        }
        return new Vector2(w + Padding.Horizontal, h);
    }

    internal override void Arrange(List<RectTransform> children, RectF rect)
    {
        float inner = rect.Width - Padding.Horizontal;
        float free = rect.Height - Needed(children, rect).Y;
        float y = rect.Y + Padding.Top + Align(MathF.Max(0f, free), (int)ChildAlignment / 3);
        for (int i = 0; i < children.Count; i++)
        {
            RectTransform c = children[i];
            float w = StretchChildren ? inner : c.SizeDelta.X;
            float x = rect.X + Padding.Left + Align(inner - w, (int)ChildAlignment % 3);
            float h = c.SizeDelta.Y;
            Put(c, rect, x, y, w, h);
            y += h + Spacing;
        }
    }
}

/// <summary>Children in a row, left to right.</summary>
public sealed class HorizontalLayout : LayoutGroup
{
    internal override Vector2 Needed(List<RectTransform> children, RectF rect)
    {
        float w = Padding.Horizontal, h = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            w += children[i].SizeDelta.X + (i > 0 ? Spacing : 0f);
            h = MathF.Max(h, children[i].SizeDelta.Y);
        }
        return new Vector2(w, h + Padding.Vertical);
    }

    internal override void Arrange(List<RectTransform> children, RectF rect)
    {
        float inner = rect.Height - Padding.Vertical;
        float free = rect.Width - Needed(children, rect).X;
        float x = rect.X + Padding.Left + Align(MathF.Max(0f, free), (int)ChildAlignment % 3);
        for (int i = 0; i < children.Count; i++)
        {
            RectTransform c = children[i];
            float h = StretchChildren ? inner : c.SizeDelta.Y;
            float y = rect.Y + Padding.Top + Align(inner - h, (int)ChildAlignment / 3);
            float w = c.SizeDelta.X;
            Put(c, rect, x, y, w, h);
            x += w + Spacing;
        }
    }
}

/// <summary>
/// Children in cells of one size, row by row: <see cref="Columns"/> to a row, or as many as fit the width when
/// it is 0. <see cref="LayoutGroup.Spacing"/> is the gap both ways; <see cref="FitContent"/> fits the height.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public int Columns { get; set; }

    internal int ColumnsFor(RectF rect)
    {
        if (Columns > 0) return Columns;
        float inner = rect.Width - Padding.Horizontal;
        return Math.Max(1, (int)((inner + Spacing) / MathF.Max(1f, CellSize.X + Spacing)));
    }

    internal override Vector2 Needed(List<RectTransform> children, RectF rect)
    {
        int cols = ColumnsFor(rect);
        int rows = (children.Count + cols - 1) / cols;
        int used = Math.Min(cols, children.Count);
        return new Vector2(
            Padding.Horizontal + used * CellSize.X + Math.Max(0, used - 1) * Spacing,
            Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing);
    }

    internal override void Arrange(List<RectTransform> children, RectF rect)
    {
        int cols = ColumnsFor(rect);
        Vector2 need = Needed(children, rect);
        float x0 = rect.X + Padding.Left + Align(MathF.Max(0f, rect.Width - need.X), (int)ChildAlignment % 3);
        float y0 = rect.Y + Padding.Top + Align(MathF.Max(0f, rect.Height - need.Y), (int)ChildAlignment / 3);
        for (int i = 0; i < children.Count; i++)
        {
            int col = i % cols, row = i / cols;
            Put(children[i], rect, x0 + col * (CellSize.X + Spacing), y0 + row * (CellSize.Y + Spacing), CellSize.X, CellSize.Y);
        }
    }
}
