/*
 * Checks that PNG encoding and decoding preserve a texture's size and pixels, and that damaged or
 * oversized input ends in InvalidDataException rather than a texture.
 */
using Croc.Platform;
using Croc.Platform.Rendering;

namespace Croc.Platform.Tests.Services;

public sealed class PngTests
{
    [Fact]
    public void Png_RoundTripsPixels()
    {
        // Width and height differ, so a codec that swapped them would fail the checks below.
        var p = new Texture("icon", 3, 2);
        p.SetPixel(0, 0, Color.Red);
        p.SetPixel(2, 1, new Color(0f, 0.5f, 1f, 0.25f));
        byte[] png = PngCodec.Encode(p);
        Assert.True(PngCodec.LooksLikePng(png));
        Texture back = PngCodec.Decode(png, "icon");
        Assert.Equal(3, back.Width);
        Assert.Equal(2, back.Height);
        Assert.Equal(p.Pixels, back.Pixels);
    }

    [Fact]
    public void Png_GarbageOrTruncated_IsRefused()
    {
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode(new byte[] { 1, 2, 3 }));
        byte[] png = PngCodec.Encode(new Texture("t", 16, 16));
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode(png[..(png.Length / 2)]));
        // A header that claims an enormous picture is refused before decoding.
        byte[] huge = (byte[])png.Clone();
        // Byte 16 follows the 8-byte signature, chunk length and chunk type; the width becomes
        // 0x7F000010, about 2.1 billion.
        huge[16] = 0x7F; // width, big-endian, in the IHDR chunk
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode(huge));
    }
}
