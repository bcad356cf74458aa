using System.Xml;
using System.Xml.Linq;

namespace Croc.Platform.Services;

/// <summary>
/// Reads XML documents from outside (the remote configuration). Document type declarations are refused
/// outright (no entity expansion), nothing external is resolved, and the size is capped.
/// </summary>
public static class SafeXml
{
    public const int MaxChars = 1024 * 1024;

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
        using var sr = new StringReader(text);
        return Read(XmlReader.Create(sr, Settings(maxChars)));
    }

    public static XDocument Load(Stream stream, int maxChars = MaxChars)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return Read(XmlReader.Create(stream, Settings(maxChars)));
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
