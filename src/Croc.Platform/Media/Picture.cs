namespace Croc.Platform;

/// <summary>
/// A picture in memory: 8-bit RGBA pixels, rows from the top. Decoded from PNG files, made by content code,
/// or read back from the screen; the desktop uploads it as a texture when something draws it.
/// </summary>
public sealed class Picture
{
    /// <summary>The largest side accepted anywhere (decoders refuse bigger pictures).</summary>
    public const int MaxSide = 8192;

    public Picture(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"A picture is 1 to {MaxSide} pixels on each side, not {width}x{height}.");
        int size = checked(width * height * 4);
        if (rgba != null && rgba.Length != size)
            throw new ArgumentException($"Expected {size} bytes of RGBA pixels, got {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba ?? new byte[size];
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/> so the desktop knows to upload the pixels again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = ((y * Width) + x) * 4;
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = ((y * Width) + x) * 4;
        Rgba[i] = c.RByte;
        Rgba[i + 1] = c.GByte;
        Rgba[i + 2] = c.BByte;
        Rgba[i + 3] = c.AByte;
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, c);
        MarkChanged();
    }
}
