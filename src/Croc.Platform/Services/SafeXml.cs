using System.Xml;
using System.Xml.Linq;

namespace Croc.Platform.Services;

/// <summary>
/// Reads XML documents from outside (the remote configuration). Document type declarations are refused
/// outright (no entity expansion), nothing external is resolved, and both the size and the nesting depth
/// are capped: a first pass refuses a document nested deeper than <see cref="MaxDepth"/> as soon as it gets
/// there, before any tree is built (loading a deep document whole took half a minute within the size cap).
/// </summary>
public static class SafeXml
{
    public const int MaxChars = 1024 * 1024;

    /// <summary>Deepest element nesting accepted (the configuration needs a handful of levels).</summary>
    public const int MaxDepth = 64;

    public static XmlReaderSettings Settings(int maxChars = MaxChars) => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = maxChars,
        MaxCharactersFromEntities = 0,
        IgnoreProcessingInstructions = true,
        IgnoreComments = true,
        CloseInput = false,
    };

    /// <summary>Parses a document; a DTD, a document over the cap or malformed XML throws <see cref="InvalidDataException"/>.</summary>
    public static XDocument Parse(string text, int maxChars = MaxChars)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > maxChars) throw new InvalidDataException($"XML document of {text.Length} characters is larger than {maxChars}.");
        using (var check = new StringReader(text)) CheckDepth(XmlReader.Create(check, Settings(maxChars)));
        using var sr = new StringReader(text);
        return Read(XmlReader.Create(sr, Settings(maxChars)));
    }

    /// <summary>Reads a document from a stream (at most four bytes a character of the cap are taken from it).</summary>
    public static XDocument Load(Stream stream, int maxChars = MaxChars)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var copy = new MemoryStream();
        long maxBytes = 4L * maxChars + 4;
        byte[] chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (copy.Length + n > maxBytes) throw new InvalidDataException($"XML document is larger than {maxChars} characters.");
            copy.Write(chunk, 0, n);
        }
        copy.Position = 0;
        CheckDepth(XmlReader.Create(copy, Settings(maxChars)));
        copy.Position = 0;
        return Read(XmlReader.Create(copy, Settings(maxChars)));
    }

    private static void CheckDepth(XmlReader reader)
    {
        using (reader)
        {
            try
            {
                while (reader.Read())
                {
                    if (reader.NodeType == XmlNodeType.Element && reader.Depth >= MaxDepth)
                        throw new InvalidDataException($"XML document refused: elements are nested deeper than {MaxDepth} levels.");
                }
            }
            catch (XmlException e)
            {
                throw new InvalidDataException($"XML document refused: {e.Message}", e);
            }
        }
    }

    private static XDocument Read(XmlReader reader)
    {
        using (reader)
        {
            try
            {
                return XDocument.Load(reader, LoadOptions.None);
            }
            catch (XmlException e)
            {
                throw new InvalidDataException($"XML document refused: {e.Message}", e);
            }
        }
    }
}
