using Croc.Platform.Rendering;

namespace Croc.Platform.UI;

/// <summary>
/// A picture that widgets and immediate-mode panels draw. Either it names a texture the desktop knows
/// (content registers them by name) or it carries its own <see cref="Texture"/> (generated, or decoded from PNG).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Width = width;
        Height = height;
    }

    public Sprite(Texture texture)
        : this(texture?.Name ?? "", texture?.Width ?? 0, texture?.Height ?? 0)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
    }

    public string Name { get; }

    /// <summary>Size in pixels of the picture.</summary>
    public int Width { get; }

    public int Height { get; }

    public Texture? Texture { get; }

    public override string ToString() => Name;
}

/// <summary>How a label's text sits in its rectangle.</summary>
public enum TextAlign
{
    TopLeft = 0,
    Top = 1,
    TopRight = 2,
    Left = 3,
    Center = 4,
    Right = 5,
    BottomLeft = 6,
    Bottom = 7,
    BottomRight = 8,
}

/// <summary>How much of an image is drawn by <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod
{
    /// <summary>The whole image.</summary>
    None = 0,
    /// <summary>A strip that grows from the left (or from the right with <see cref="Image.FillFromEnd"/>).</summary>
    Horizontal = 1,
    /// <summary>A strip that grows from the bottom (or from the top with <see cref="Image.FillFromEnd"/>).</summary>
    Vertical = 2,
    /// <summary>A pie that sweeps from twelve o'clock, clockwise unless <see cref="Image.FillClockwise"/> is false.</summary>
    Radial360 = 3,
}

/// <summary>Font size, colour and alignment of text drawn by immediate-mode panels.</summary>
public sealed class TextStyle
{
    public float FontSize { get; set; } = 18f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Alignment { get; set; } = TextAlign.TopLeft;

    public bool Bold { get; set; }

    /// <summary>Breaks long text into lines that fit the rectangle's width.</summary>
    public bool Wrap { get; set; }
}
