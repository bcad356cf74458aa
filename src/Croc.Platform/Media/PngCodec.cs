using System.Buffers.Binary;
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

    // Signature (8), then the header chunk: length, type, 13 bytes of data, checksum.
    private const int HeaderEnd = 8 + 4 + 4 + 13 + 4;

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool LooksLikePng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    /// <summary>Decodes a PNG file into RGBA pixels. Anything that is not a sound PNG within the caps throws <see cref="InvalidDataException"/>.</summary>
    public static Texture Decode(byte[] data, string name = "png")
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length > MaxFileBytes) throw new InvalidDataException($"PNG file of {data.Length} bytes is larger than {MaxFileBytes}.");
        if (!LooksLikePng(data)) throw new InvalidDataException("Not a PNG file.");
        // The size is read from the header chunk itself, so an over-large picture is named as such.
        if (data.Length < HeaderEnd) throw new InvalidDataException($"PNG file is truncated: {data.Length} bytes, shorter than its {HeaderEnd}-byte header.");
        ReadOnlySpan<byte> header = data.AsSpan(8, HeaderEnd - 8);
        if (BinaryPrimitives.ReadUInt32BigEndian(header) != 13 || !header.Slice(4, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException("PNG file does not start with its header chunk (IHDR).");
        uint w32 = BinaryPrimitives.ReadUInt32BigEndian(header[8..]);
        uint h32 = BinaryPrimitives.ReadUInt32BigEndian(header[12..]);
        if (w32 == 0 || h32 == 0 || w32 > Texture.MaxSide || h32 > Texture.MaxSide || (long)w32 * h32 > MaxPixels)
            throw new InvalidDataException($"PNG picture of {w32}x{h32} pixels is out of bounds (at most {Texture.MaxSide} a side and {MaxPixels} pixels).");
        int w = (int)w32, h = (int)h32;
        StbImageSharp.ImageInfo? info;
        using (var ms = new MemoryStream(data, writable: false))
            info = StbImageSharp.ImageInfo.FromStream(ms);
        if (!KnownFormat(header[16], header[17]))
            throw new InvalidDataException($"PNG header names an unknown format (bit depth {header[16]}, colour type {header[17]}).");
        if (info == null) throw new InvalidDataException("PNG file cannot be read past its header (truncated or damaged).");
        if (info.Value.Width != w || info.Value.Height != h) throw new InvalidDataException("PNG header cannot be read (its size reads two ways).");
        StbImageSharp.ImageResult? result;
        try
        {
            result = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            string why = string.IsNullOrWhiteSpace(e.Message) ? "" : $": {e.Message}";
            throw new InvalidDataException($"PNG file cannot be decoded (truncated or damaged picture data{why}).", e);
        }
        if (result?.Data == null) throw new InvalidDataException("PNG file cannot be decoded (truncated or damaged picture data).");
        if (result.Width != w || result.Height != h || result.Data.Length != w * h * 4)
            throw new InvalidDataException("PNG file decoded to an unexpected size.");
        return new Texture(name, w, h, result.Data);
    }

    // The bit depths each colour type allows.
    private static bool KnownFormat(byte depth, byte colourType) => colourType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    public static byte[] Encode(Texture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(picture.Pixels, picture.Width, picture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>Reads a PNG file from disk (a regular file only) within the size cap.</summary>
    public static Texture Load(string path)
    {
        return Decode(Storage.SafeFile.ReadAllBytes(path, MaxFileBytes, $"the picture {path}"), Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Writes a picture as PNG through a temporary file of its own name, renamed into place; returns the full path.</summary>
    public static string Save(Texture picture, string path)
    {
        byte[] bytes = Encode(picture);
        return Storage.SafeFile.WriteAtomically(path, s => s.Write(bytes));
    }
}
