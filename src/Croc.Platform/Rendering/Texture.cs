namespace Croc.Platform.Rendering;

/// <summary>
/// An image in memory, 8-bit RGBA rows from the top. The desktop uploads it when first drawn and again when
/// <see cref="Version"/> changes (call <see cref="MarkChanged"/> after editing <see cref="Pixels"/>).
/// </summary>
public sealed class Texture
{
    /// <summary>Largest side accepted; bigger images are refused rather than filling memory.</summary>
    public const int MaxSide = 8192;

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' is {width}x{height}; sides must be 1 to {MaxSide}.");
        pixels ??= new byte[width * height * 4];
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"Texture '{name}' needs {width * height * 4} bytes, got {pixels.Length}.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Nearest-neighbour sampling (crisp pixel art) instead of smooth.</summary>
    public bool PointFilter { get; set; }

    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.RByte;
        Pixels[i + 1] = c.GByte;
        Pixels[i + 2] = c.BByte;
        Pixels[i + 3] = c.AByte;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>A one-colour texture.</summary>
    public static Texture Solid(string name, Color c, int size = 1)
    {
        var t = new Texture(name, size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) t.SetPixel(x, y, c);
        return t;
    }
}
