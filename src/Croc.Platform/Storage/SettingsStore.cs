using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Croc.Platform.Storage;

/// <summary>
/// The persistent key/value store: 32-bit integers, texts and single-precision floats under case-sensitive keys.
/// A read names its default and never creates the key. When the store is backed by a file, every write is on
/// disk before the call returns: the whole store goes to a temporary file, which is flushed and then renamed
/// over the old one, so a crash at any moment leaves either the old or the new file, never a torn one.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>Store files larger than this are not read (treated as damaged).</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log? _log;
    private int _batchDepth;
    private bool _batchDirty;

    private enum Kind : byte { Int, Float, Text }

    private readonly record struct Value(Kind Kind, int Int, float Float, string? Text);

    private SettingsStore(string? path, Log? log)
    {
        _path = path;
        _log = log;
    }

    /// <summary>A store that lives only as long as the process (tests, and a fallback when the disk is unusable).</summary>
    public static SettingsStore InMemory() => new(null, null);

    /// <summary>
    /// Opens the store file, creating its folder when missing. A file that cannot be read is kept aside
    /// (renamed with a timestamp), logged, and the store starts from defaults.
    /// </summary>
    public static SettingsStore Open(string path, Log log)
    {
        var store = new SettingsStore(path, log);
        store.Load();
        return store;
    }

    public string? FilePath => _path;

    public IEnumerable<string> Keys => _values.Keys;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out Value v) && v.Kind == Kind.Int ? v.Int : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out Value v) && v.Kind == Kind.Text ? v.Text ?? defaultValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out Value v) && v.Kind == Kind.Float ? v.Float : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Put(key, new Value(Kind.Int, value, 0f, null));

    public void SetString(string key, string value) => Put(key, new Value(Kind.Text, 0, 0f, value ?? ""));

    public void SetFloat(string key, float value) => Put(key, new Value(Kind.Float, 0, value, null));

    /// <summary>The value as text for reports: integers and floats in invariant form.</summary>
    public string Describe(string key)
    {
        if (!_values.TryGetValue(key, out Value v)) return "";
        return v.Kind switch
        {
            Kind.Int => v.Int.ToString(CultureInfo.InvariantCulture),
            Kind.Float => v.Float.ToString("R", CultureInfo.InvariantCulture),
            _ => v.Text ?? "",
        };
    }

    /// <summary>The raw value for reports: an int, float or string.</summary>
    public object? GetRaw(string key)
    {
        if (!_values.TryGetValue(key, out Value v)) return null;
        return v.Kind switch { Kind.Int => v.Int, Kind.Float => v.Float, _ => v.Text };
    }

    /// <summary>
    /// Groups several writes into one file write. Inside the batch the values change at once; the file is
    /// written when the outermost batch ends. Use only where losing the whole group on a crash is acceptable.
    /// </summary>
    public IDisposable Batch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(SettingsStore store) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (--store._batchDepth == 0 && store._batchDirty)
            {
                store._batchDirty = false;
                store.Save();
            }
        }
    }

    private void Put(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out Value old) && old == value) return;
        _values[key] = value;
        if (_batchDepth > 0) _batchDirty = true;
        else Save();
    }

    private void Save()
    {
        if (_path == null) return;
        try
        {
            byte[] bytes = Serialise();
            string tmp = _path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Once("store-write:" + _path, LogLevel.Error, $"Cannot write the settings store {_path}: {e.Message}. Progress is kept in memory for this session.");
        }
    }

    private byte[] Serialise()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            WriteSection(w, "int", Kind.Int);
            WriteSection(w, "float", Kind.Float);
            WriteSection(w, "text", Kind.Text);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void WriteSection(Utf8JsonWriter w, string name, Kind kind)
    {
        w.WriteStartObject(name);
        foreach (KeyValuePair<string, Value> kv in _values.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            if (kv.Value.Kind != kind) continue;
            switch (kind)
            {
                case Kind.Int: w.WriteNumber(kv.Key, kv.Value.Int); break;
                case Kind.Float:
                    if (float.IsFinite(kv.Value.Float)) w.WriteNumber(kv.Key, kv.Value.Float);
                    else w.WriteString(kv.Key, kv.Value.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default: w.WriteString(kv.Key, kv.Value.Text); break;
            }
        }
        w.WriteEndObject();
    }

    private void Load()
    {
        string path = _path!;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            TryDelete(path + ".tmp");
            if (!File.Exists(path)) return;
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes) throw new InvalidDataException($"the file is {info.Length} bytes, more than the {MaxFileBytes} allowed");
            byte[] bytes = File.ReadAllBytes(path);
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or DecoderFallbackException)
        {
            _values.Clear();
            string aside = $"{path}.bad-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            try
            {
                File.Move(path, aside, overwrite: true);
                _log?.Error($"The settings store {path} could not be read ({e.Message}); it was kept as {aside} and the game starts from defaults.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _log?.Error($"The settings store {path} could not be read ({e.Message}) nor moved aside ({moveError.Message}); the game starts from defaults.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            _log?.Error($"The settings store {path} could not be opened ({e.Message}); the game starts from defaults.");
        }
    }

    private void Parse(byte[] bytes)
    {
        using JsonDocument doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
        foreach (JsonProperty section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "version":
                    break;
                case "int":
                    foreach (JsonProperty p in Entries(section))
                    {
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int i)) throw new InvalidDataException($"'{p.Name}' is not a 32-bit integer");
                        _values[p.Name] = new Value(Kind.Int, i, 0f, null);
                    }
                    break;
                case "float":
                    foreach (JsonProperty p in Entries(section))
                    {
                        float f = p.Value.ValueKind switch
                        {
                            JsonValueKind.String => float.Parse(p.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture),
                            JsonValueKind.Number => p.Value.GetSingle(),
                            _ => throw new InvalidDataException($"'{p.Name}' is not a number"),
                        };
                        _values[p.Name] = new Value(Kind.Float, 0, f, null);
                    }
                    break;
                case "text":
                    foreach (JsonProperty p in Entries(section))
                    {
                        if (p.Value.ValueKind != JsonValueKind.String) throw new InvalidDataException($"'{p.Name}' is not text");
                        _values[p.Name] = new Value(Kind.Text, 0, 0f, p.Value.GetString());
                    }
                    break;
                default:
                    throw new InvalidDataException($"unknown section '{section.Name}'");
            }
        }
    }

    private static JsonElement.ObjectEnumerator Entries(JsonProperty section)
    {
        if (section.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"'{section.Name}' is not an object");
        return section.Value.EnumerateObject();
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless.
        }
    }
}
