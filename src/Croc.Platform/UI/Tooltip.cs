namespace Croc.Platform.UI;

/// <summary>
/// A short explanation shown in a box beside a widget while the pointer rests on it or while it carries the
/// keyboard and pad highlight. The text is a localisation term unless <see cref="IsTerm"/> is off. It sits
/// below the widget, or above it when there is no room below, and always inside the window.
/// </summary>
public sealed class Tooltip : Component
{
    public string Text { get; set; } = "";

    public bool IsTerm { get; set; } = true;

    public float FontSize { get; set; } = 18f;

    /// <summary>Widest box, in canvas units; longer texts wrap.</summary>
    public float MaxWidth { get; set; } = 360f;

    public Color BoxColor { get; set; } = new(0.05f, 0.05f, 0.05f, 0.92f);

    public Color TextColor { get; set; } = Color.White;
}
