using Croc.Platform.Rendering;

namespace Croc.Platform;

/// <summary>
/// PNG reading and writing for pictures that come from outside (promotion pictures, screenshots). Input is
/// untrusted: the size of the file and of the picture are capped before any pixel is decoded.
/// </summary>
public static class PngCodec
{
    /// <summary>Largest PNG file accepted.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Largest decoded picture accepted, in pixels.</summary>
    public const long MaxPixels = 4096L * 4096L;

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool LooksLikePng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    /// <summary>Decodes a PNG file into RGBA pixels. Anything that is not a sound PNG within the caps throws <see cref="InvalidDataException"/>.</summary>
    public static Texture Decode(byte[] data, string name = "png")
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length > MaxFileBytes) throw new InvalidDataException($"PNG file of {data.Length} bytes is larger than {MaxFileBytes}.");
        if (!LooksLikePng(data)) throw new InvalidDataException("Not a PNG file.");
        StbImageSharp.ImageInfo? info;
        using (var ms = new MemoryStream(data, writable: false))
            info = StbImageSharp.ImageInfo.FromStream(ms);
        if (info == null) throw new InvalidDataException("PNG header cannot be read.");
        int w = info.Value.Width, h = info.Value.Height;
        if (w <= 0 || h <= 0 || w > Texture.MaxSide || h > Texture.MaxSide || (long)w * h > MaxPixels)
            throw new InvalidDataException($"PNG picture of {w}x{h} pixels is out of bounds.");
        StbImageSharp.ImageResult result;
        try
        {
            result = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"PNG file cannot be decoded: {e.Message}", e);
        }
        if (result?.Data == null || result.Width != w || result.Height != h || result.Data.Length != w * h * 4)
            throw new InvalidDataException("PNG file decoded to an unexpected size.");
        return new Texture(name, w, h, result.Data);
    }

    public static byte[] Encode(Texture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(picture.Pixels, picture.Width, picture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>Reads a PNG file from disk within the size cap.</summary>
    public static Texture Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"Picture '{path}' does not exist.", path);
        if (info.Length > MaxFileBytes) throw new InvalidDataException($"Picture '{path}' is larger than {MaxFileBytes} bytes.");
        return Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Writes a picture as PNG through a temporary file of its own name, renamed into place; returns the full path.</summary>
    public static string Save(Texture picture, string path)
    {
        byte[] bytes = Encode(picture);
        return Storage.SafeFile.WriteAtomically(path, s => s.Write(bytes));
    }
}
