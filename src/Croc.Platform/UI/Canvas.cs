using System.Numerics;

namespace Croc.Platform.UI;

/// <summary>
/// The root of a tree of widgets. It lays its children out at a reference resolution (1280x720 unless set)
/// and scales the result uniformly to fit the window, so that a layout designed for 1280x720 keeps its
/// proportions; the canvas' own rectangle spans the whole window in canvas units. Canvases with a higher
/// <see cref="SortOrder"/> draw over lower ones and receive the pointer first.
/// <para>
/// Widgets draw in hierarchy order (parents before children, earlier siblings first), so the last one drawn is
/// the top-most. Hiding a widget is switching its object off.
/// </para>
/// </summary>
public sealed class Canvas : Component
{
    internal long Registration;

    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit, from the last layout pass.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Canvas size in canvas units (the window divided by <see cref="ScaleFactor"/>).</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>
    /// Uniform scale that fits the reference resolution into a window: the smaller of the two axis ratios, so
    /// nothing designed inside the reference frame leaves the window.
    /// </summary>
    public static float ScaleFor(Vector2 reference, Vector2 screen)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
    }

    protected override void OnEnable() => World.Ui.AddCanvas(this);

    protected override void OnDisable() => World.Ui.RemoveCanvas(this);
}
