using System.Numerics;

namespace Croc.Platform.UI;

/// <summary>
/// The root of a tree of widgets. It lays its children out at a reference resolution (1280x720 unless set)
/// and scales the result uniformly to fit the window, so that a layout designed for 1280x720 keeps its
/// proportions; the canvas' own rectangle spans the whole window in canvas units. Canvases with a higher
/// <see cref="SortOrder"/> draw over lower ones and receive the pointer first; among equal sort orders the
/// canvas that came up first stays below, however often either was hidden and shown since.
/// <para>
/// Widgets draw in hierarchy order (parents before children, earlier siblings first), so the last one drawn is
/// the top-most. Hiding a widget is switching its object off.
/// </para>
/// </summary>
public sealed class Canvas : Component
{
    internal long Registration = -1;
    internal float Depth;

    /// <summary>
    /// Screen canvases cover the window. A world canvas (a creature's floating health bar) is a panel the size
    /// of its own <see cref="RectTransform"/>, facing the viewer at its object's position as the main camera sees
    /// it, one world unit per canvas unit times its object's scale (0.01 gives 100 canvas units a metre).
    /// It draws under the screen canvases, farther ones first, and only while in front of the camera.
    /// </summary>
    public CanvasRenderMode RenderMode { get; set; }

    /// <summary>Whether the last layout placed the canvas on screen (world canvases behind the camera are not).</summary>
    public bool IsVisible { get; internal set; }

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

    /// <summary>Where the canvas' top-left corner lands on screen, in pixels (the window's corner for screen canvases).</summary>
    public Vector2 ScreenOrigin { get; internal set; }

    protected override void OnEnable() => World.Ui.AddCanvas(this);

    protected override void OnDisable() => World.Ui.RemoveCanvas(this);
}

public enum CanvasRenderMode
{
    ScreenSpace = 0,
    WorldSpace = 1,
}
