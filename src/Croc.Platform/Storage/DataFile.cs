using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Croc.Platform.Storage;

/// <summary>
/// A fault in a data file: <see cref="File"/> names the file, <see cref="Path"/> the place inside it
/// (<c>quests[3].props[2].at</c>, empty for the file as a whole). The message reads
/// <c>quests.json: quests[3].props[2].at: expected three numbers</c>.
/// </summary>
public sealed class DataFileException : IOException
{
    public DataFileException(string file, string path, string problem, Exception? inner = null)
        : base(Describe(file, path, problem), inner)
    {
        File = file;
        Path = path;
        Problem = problem;
    }

    public string File { get; }

    public string Path { get; }

    /// <summary>The fault alone, without the file and path.</summary>
    public string Problem { get; }

    private static string Describe(string file, string path, string problem) =>
        path.Length == 0 ? $"{file}: {problem}" : $"{file}: {path}: {problem}";
}

/// <summary>
/// The one reader of the designer's JSON files (roster, tuning, quests, texts, world layouts). A file is read
/// only when it is a regular file (never a pipe, device or folder), at most <see cref="MaxBytes"/> bytes (counted
/// while reading, not taken from the reported length), nested at most <see cref="MaxDepth"/> levels, valid UTF-8
/// with no lone surrogates in its texts. Comments and trailing commas are allowed. Every fault is a
/// <see cref="DataFileException"/> naming the file and the path inside it; <see cref="DataNode"/>'s typed getters
/// give the same kind of message for a wrong value.
/// </summary>
public static class DataFile
{
    /// <summary>The size cap shared by every data file.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>How deeply objects and lists may nest.</summary>
    public const int MaxDepth = 16;

    /// <summary>Reads and parses the file at <paramref name="path"/>; errors name it by its file name.</summary>
    public static DataDocument Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string name = System.IO.Path.GetFileName(path);
        return Parse(ReadBytes(path, name), name);
    }

    /// <summary>Reads the file at <paramref name="path"/> and turns its root into a value with <paramref name="read"/>.</summary>
    public static T Load<T>(string path, Func<DataNode, T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        using DataDocument doc = Load(path);
        return read(doc.Root);
    }

    /// <summary>Parses JSON text and turns its root into a value with <paramref name="read"/>.</summary>
    public static T Parse<T>(string json, string fileName, Func<DataNode, T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        using DataDocument doc = Parse(json, fileName);
        return read(doc.Root);
    }

    /// <summary>Parses JSON text held in memory (tests, built-in tables).</summary>
    public static DataDocument Parse(string json, string fileName)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (json.Length > MaxBytes) throw TooBig(fileName);
        return Parse(Encoding.UTF8.GetBytes(json), fileName);
    }

    /// <summary>Parses UTF-8 JSON bytes (a byte-order mark is skipped).</summary>
    public static DataDocument Parse(ReadOnlyMemory<byte> utf8, string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (utf8.Length > MaxBytes) throw TooBig(fileName);
        ReadOnlySpan<byte> span = utf8.Span;
        if (span.StartsWith("\uFEFF"u8))
        {
            utf8 = utf8[3..];
            span = utf8.Span;
        }
        int bad = FirstInvalidUtf8(span);
        if (bad >= 0) throw new DataFileException(fileName, "", $"not valid UTF-8 at {Where(span, bad)}");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8, new JsonDocumentOptions { MaxDepth = MaxDepth, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            if (DeeperThanAllowed(span))
                throw new DataFileException(fileName, "", $"nested more than {MaxDepth} levels deep", e);
            string at = e.LineNumber is long line ? $" at line {line + 1}, byte {(e.BytePositionInLine ?? 0) + 1}" : "";
            throw new DataFileException(fileName, "", "not valid JSON" + at, e);
        }
        return new DataDocument(doc, fileName);
    }

    private static DataFileException TooBig(string fileName) =>
        new(fileName, "", $"larger than {MaxBytes.ToString(CultureInfo.InvariantCulture)} bytes");

    private static byte[] ReadBytes(string path, string name)
    {
        RegularFile.Check(path, name);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var buffer = new byte[16 * 1024];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > MaxBytes) throw TooBig(name);
                    Array.Resize(ref buffer, Math.Min(MaxBytes + 1, buffer.Length * 2));
                }
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > MaxBytes) throw TooBig(name);
            Array.Resize(ref buffer, total);
            return buffer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFileException(name, "", $"cannot be read ({e.Message})", e);
        }
    }

    /// <summary>The offset of the first byte that is not well-formed UTF-8, or -1.</summary>
    private static int FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes)) return -1;
        int i = 0;
        while (i < bytes.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(bytes[i..], out _, out int used) != System.Buffers.OperationStatus.Done) return i;
            i += used;
        }
        return -1;
    }

    private static string Where(ReadOnlySpan<byte> bytes, int offset)
    {
        int line = 1, start = 0;
        for (int i = 0; i < offset; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                line++;
                start = i + 1;
            }
        }
        return $"line {line}, byte {offset - start + 1}";
    }

    private static bool DeeperThanAllowed(ReadOnlySpan<byte> bytes)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 1024, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            while (reader.Read())
                if (reader.CurrentDepth >= MaxDepth && reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) return true;
        }
        catch (JsonException)
        {
            // The syntax error itself is reported by the caller.
        }
        return false;
    }
}

/// <summary>A parsed data file; dispose it when read.</summary>
public sealed class DataDocument : IDisposable
{
    private readonly JsonDocument _doc;

    internal DataDocument(JsonDocument doc, string fileName)
    {
        _doc = doc;
        FileName = fileName;
    }

    public string FileName { get; }

    public DataNode Root => new(_doc.RootElement, FileName, "");

    public void Dispose() => _doc.Dispose();
}
