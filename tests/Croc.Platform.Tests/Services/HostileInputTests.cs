/*
 * Feeds malformed or oversized XML, pictures and addresses to SafeXml, PngCodec and OpenUrl and
 * checks both the refusal and its wording. The XML and picture inputs are generated in memory from
 * a valid form, so each case breaks one thing at a time. The address test reads the refusal back
 * from the world's log lines.
 */
using System.Text;
using Croc.Platform.Rendering;
using Croc.Platform.Services;
using Croc.TestKit;

namespace Croc.Platform.Tests.Services;

/// <summary>XML, pictures and addresses from outside: refused quickly, each with a message that says why.</summary>
public sealed class HostileInputTests
{
    /// <summary>
    /// Puts the opening tags first, then the text, then the closing tags after it. For depth 2 the
    /// text ends at index 3 * 2 + 1 = 7, giving &lt;a&gt;&lt;a&gt;x&lt;/a&gt;&lt;/a&gt;; the length
    /// is 7 * depth + 1.
    /// </summary>
    private static string Nested(int depth) =>
        new StringBuilder().Insert(0, "<a>", depth).Append("x").Insert(3 * depth + 1, "</a>", depth).ToString();

    [Theory]
    [InlineData(1, true)]
    [InlineData(SafeXml.MaxDepth, true)]
    [InlineData(SafeXml.MaxDepth + 1, false)]
    [InlineData(140_000, false)]  // 980 KB, inside the size cap: refused at level 65, not loaded whole
    public void Xml_NestedDeeperThanTheLimit_IsRefused(int depth, bool accepted)
    {
        string xml = Nested(depth);
        // The text must fit the size cap, or a refusal could come from its length instead of its
        // depth.
        Assert.True(xml.Length <= SafeXml.MaxChars);
        using var stream = new MemoryStream(Encoding.UTF8.GetBytes(xml));
        if (accepted)
        {
            Assert.Equal("x", SafeXml.Parse(xml).Root!.Value);
            Assert.Equal("x", SafeXml.Load(stream).Root!.Value);
            return;
        }
        Assert.Contains("nested deeper", Assert.Throws<InvalidDataException>(() => SafeXml.Parse(xml)).Message, StringComparison.Ordinal);
        Assert.Contains("nested deeper", Assert.Throws<InvalidDataException>(() => SafeXml.Load(stream)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Xml_StreamLongerThanTheCap_IsRefusedWithoutReadingItAll()
    {
        using var stream = new MemoryStream(new byte[16 << 20]);
        Assert.Throws<InvalidDataException>(() => SafeXml.Load(stream, maxChars: 1000));
        // Less than 1 MiB of the 16 MiB may have been consumed, which leaves room for read buffers
        // beyond the 1000 characters.
        Assert.True(stream.Position < 1 << 20);
    }

    public static TheoryData<string, byte[], string> BadPictures()
    {
        byte[] png = PngCodec.Encode(new Texture("t", 16, 16));
        // Width and height are big-endian numbers at offsets 16 and 20: 8 bytes of signature, then
        // 4 of chunk length and 4 of chunk type precede them. It changes a clone because all the
        // rows share one encoded picture.
        static byte[] WithSize(byte[] png, uint w, uint h)
        {
            byte[] b = (byte[])png.Clone();
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), w);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), h);
            return b;
        }
        // Bit depth and colour type follow the height, at offsets 24 and 25. The header's checksum
        // is left as it was, so the decoder must report the format and not the checksum.
        static byte[] WithFormat(byte[] png, byte depth, byte colourType)
        {
            byte[] b = (byte[])png.Clone();
            b[24] = depth;
            b[25] = colourType;
            return b;
        }
        // The cuts fall at different stages: 8 bytes are the signature alone, 20 end after the
        // width, and half the length ends later still. The 8000 by 8000 case asks for 64 million
        // pixels while the data still holds 16 by 16.
        return new TheoryData<string, byte[], string>
        {
            { "garbage", [1, 2, 3], "Not a PNG" },
            { "signature only", png[..8], "truncated" },
            { "header cut", png[..20], "truncated" },
            { "data cut", png[..(png.Length / 2)], "truncated or damaged" },
            { "unknown format", WithFormat(png, 7, 2), "unknown format" },
            { "wider than a texture", WithSize(png, 0x7F000000, 16), "out of bounds" },
            { "too many pixels", WithSize(png, 8000, 8000), "out of bounds" },
            { "no pixels", WithSize(png, 0, 16), "out of bounds" },
        };
    }

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void Png_Refusals_SayWhatIsWrong(string what, byte[] data, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => PngCodec.Decode(data, what));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("http://a.test/\nerror: forged line")]
    [InlineData("ftp://a.test/\r\n\u001b[31mred")]
    public void RefusedAddresses_AreLoggedOnOneLine(string address)
    {
        using var tw = new TestWorld();
        Assert.False(tw.World.App.OpenUrl(address));
        // Exactly one captured line may mention the refusal, so an address cannot add a second
        // one.
        string line = Assert.Single(tw.LogLines, l => l.Contains("Refused", StringComparison.Ordinal));
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
        Assert.DoesNotContain('\u001b', line);
        // The line break must stay visible as a backslash and an n, not merely be dropped.
        Assert.Contains("\\n", line, StringComparison.Ordinal);
    }
}
