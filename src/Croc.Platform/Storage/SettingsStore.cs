using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;

namespace Croc.Platform.Storage;

/// <summary>
/// The persistent key/value store: 32-bit integers, texts and single-precision floats under case-sensitive keys.
/// A read names its default and never creates the key.
/// <para>
/// When the store is backed by a file, writes change the values at once and are gathered: the world calls
/// <see cref="EndOfFrame"/> at the end of every frame, which writes the frame's changes to the file in one go,
/// and <see cref="Flush"/> puts them on disk at once (the coin balance after each change, a scene load, the
/// pause menu, the window losing focus, quitting). A crash therefore loses at most the writes of the frame it
/// happens in that were not flushed at once.
/// </para>
/// <para>
/// A file write goes to a temporary file of this store's own (no other writer, in this process or another,
/// shares its name), is synced to disk, renamed over the store, and then the folder is synced: at any moment the
/// store on disk is one whole file written by one writer, never torn or empty.
/// </para>
/// </summary>
public sealed class SettingsStore
{
    /// <summary>Store files larger than this are not read (treated as damaged), and never written.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>After a failed file write, the end-of-frame write is tried again only every this many frames.</summary>
    public const int RetryFrames = 120;

    private const string TempSuffix = ".tmp";

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly List<string> _keys = new(); // ordinal order, so a write is sorted without sorting
    private readonly string? _path;
    private readonly string? _folder;
    private readonly string? _tempPath;
    private readonly Log? _log;
    private ArrayBufferWriter<byte>? _buffer;
    private Utf8JsonWriter? _writer;
    private bool _dirty;
    private bool _failing;
    private int _retryIn;

    private enum Kind : byte { Int, Float, Text }

    private readonly record struct Value(Kind Kind, int Int, float Float, string? Text);

    private SettingsStore(string? path, Log? log)
    {
        _log = log;
        if (path == null) return;
        _path = Path.GetFullPath(path);
        _folder = Path.GetDirectoryName(_path);
        // One temporary name per store and process: two writers never write into the same file.
        _tempPath = $"{_path}.{Environment.ProcessId}-{Random.Shared.Next():x8}{TempSuffix}";
    }

    /// <summary>A store that lives only as long as the process (tests, and a fallback when the disk is unusable).</summary>
    public static SettingsStore InMemory() => new(null, null);

    /// <summary>
    /// Opens the store file, creating its folder when missing. A store that cannot be read, whatever the reason
    /// (damaged, not a regular file, too large, unreadable), is set aside (renamed with a timestamp), logged in
    /// one line, and the store starts from defaults.
    /// </summary>
    public static SettingsStore Open(string path, Log log)
    {
        ArgumentNullException.ThrowIfNull(path);
        SettingsStore store;
        try
        {
            store = new SettingsStore(path, log);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            log?.Error($"The settings store path '{path.Replace("\0", "\\0", StringComparison.Ordinal)}' cannot be used ({e.Message}); progress is kept in memory for this session.");
            return new SettingsStore(null, log);
        }
        store.Load();
        return store;
    }

    public string? FilePath => _path;

    public IEnumerable<string> Keys => _keys;

    /// <summary>Changes made since the file was last written.</summary>
    public bool HasPendingWrites => _dirty;

    /// <summary>How many times the file was written (for tests and benchmarks).</summary>
    public int FileWrites { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out Value v) && v.Kind == Kind.Int ? v.Int : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out Value v) && v.Kind == Kind.Text ? v.Text ?? defaultValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out Value v) && v.Kind == Kind.Float ? v.Float : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Put(key, new Value(Kind.Int, value, 0f, null));

    /// <summary>Writes a text. Broken UTF-16 (a lone surrogate) is stored with U+FFFD in its place.</summary>
    public void SetString(string key, string value) => Put(key, new Value(Kind.Text, 0, 0f, WellFormed(value ?? "")));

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
    /// Writes pending changes to disk now (synced), and returns whether everything written so far is on disk.
    /// Costs nothing when nothing changed. A failure is logged once and the values stay in memory.
    /// </summary>
    public bool Flush()
    {
        if (!_dirty) return true;
        if (_path == null)
        {
            _dirty = false;
            return true;
        }
        if (Save())
        {
            _dirty = false;
            _retryIn = 0;
            return true;
        }
        _retryIn = RetryFrames;
        return false;
    }

    /// <summary>
    /// The end of a frame: the frame's changes go to disk in one write. After a failed write (a full disk) this
    /// tries again only every <see cref="RetryFrames"/> frames; <see cref="Flush"/> always tries.
    /// </summary>
    public void EndOfFrame()
    {
        if (!_dirty) return;
        if (_retryIn > 0 && --_retryIn > 0) return;
        Flush();
    }

    private void Put(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out Value old))
        {
            if (old == value) return;
            _values[key] = value;
        }
        else
        {
            _values.Add(key, value);
            InsertKey(key);
        }
        _dirty = true;
    }

    private void InsertKey(string key)
    {
        int i = _keys.BinarySearch(key, StringComparer.Ordinal);
        _keys.Insert(i < 0 ? ~i : i, key);
    }

    // ---------------------------------------------------------------- writing

    private bool Save()
    {
        string path = _path!, tmp = _tempPath!;
        ReadOnlySpan<byte> bytes = Serialise();
        if (bytes.Length > MaxFileBytes)
        {
            _log?.Once("store-size:" + path, LogLevel.Error, $"The settings store {path} would grow to {bytes.Length} bytes, more than the {MaxFileBytes} allowed; the file is not written and changes are kept in memory for this session.");
            return false;
        }
        try
        {
            using (SafeFileHandle h = File.OpenHandle(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(h, bytes, 0);
                RandomAccess.FlushToDisk(h);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            _failing = true;
            _log?.Once("store-write:" + path, LogLevel.Error, $"Cannot write the settings store {path}: {e.Message}. Progress is kept in memory and written again when the disk allows.");
            return false;
        }
        FileWrites++;
        if (_folder != null && RegularFile.SyncFolder(_folder) is { } syncError)
            _log?.Once("store-sync:" + path, LogLevel.Warning, $"The folder of the settings store {path} could not be synced to disk: {syncError}.");
        if (_failing)
        {
            _failing = false;
            _log?.Info($"The settings store {path} is written again.");
        }
        return true;
    }

    private ReadOnlySpan<byte> Serialise()
    {
        _buffer ??= new ArrayBufferWriter<byte>(4096);
        _buffer.ResetWrittenCount();
        if (_writer == null) _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        else _writer.Reset(_buffer);
        Utf8JsonWriter w = _writer;
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        WriteSection(w, "int", Kind.Int);
        WriteSection(w, "float", Kind.Float);
        WriteSection(w, "text", Kind.Text);
        w.WriteEndObject();
        w.Flush();
        return _buffer.WrittenSpan;
    }

    private void WriteSection(Utf8JsonWriter w, string name, Kind kind)
    {
        w.WriteStartObject(name);
        foreach (string k in _keys)
        {
            Value v = _values[k];
            if (v.Kind != kind) continue;
            string key = WellFormed(k); // a name with a lone surrogate is written with U+FFFD in its place
            switch (kind)
            {
                case Kind.Int: w.WriteNumber(key, v.Int); break;
                case Kind.Float:
                    if (float.IsFinite(v.Float)) w.WriteNumber(key, v.Float);
                    else w.WriteString(key, v.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default: w.WriteString(key, v.Text); break;
            }
        }
        w.WriteEndObject();
    }

    /// <summary>The text with every lone surrogate replaced by U+FFFD, so it can be written as UTF-8; usually itself.</summary>
    private static string WellFormed(string s)
    {
        int bad = FirstLoneSurrogate(s, 0);
        if (bad < 0) return s;
        char[] chars = s.ToCharArray();
        for (; bad >= 0; bad = FirstLoneSurrogate(s, bad + 1)) chars[bad] = '\uFFFD';
        return new string(chars);
    }

    private static int FirstLoneSurrogate(string s, int from)
    {
        for (int i = from; i < s.Length; i++)
        {
            char c = s[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                i++;
                continue;
            }
            return i;
        }
        return -1;
    }

    // ---------------------------------------------------------------- reading

    private void Load()
    {
        string path = _path!;
        try
        {
            if (!string.IsNullOrEmpty(_folder)) Directory.CreateDirectory(_folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log?.Error($"The folder of the settings store {path} cannot be made ({e.Message}); the game starts from defaults.");
            return;
        }
        RemoveStaleTemporaries();
        try
        {
            byte[]? bytes = RegularFile.ReadAll(path, MaxFileBytes);
            if (bytes == null) return;
            if (bytes.Length == 0) throw new InvalidDataException("the file is empty");
            var values = new Dictionary<string, Value>(StringComparer.Ordinal);
            Parse(bytes, values);
            foreach (KeyValuePair<string, Value> kv in values)
            {
                _values[kv.Key] = kv.Value;
                InsertKey(kv.Key);
            }
        }
        catch (Exception e)
        {
            // Whatever stops the read (bad JSON, bad UTF-8, a lone surrogate, a FIFO, a device, no permission),
            // the file is kept for the player and never overwritten by defaults.
            SetAside(path, e.Message);
        }
    }

    private void SetAside(string path, string reason)
    {
        string stamp = $"{path}.bad-{DateTime.UtcNow:yyyyMMdd-HHmmss}", aside = stamp;
        try
        {
            // Never over an earlier one: each is some launch's progress.
            for (int n = 1; Path.Exists(aside) && n < 1000; n++) aside = $"{stamp}-{n}";
            File.Move(path, aside, overwrite: false);
            _log?.Error($"The settings store {path} could not be read ({reason}); it was kept as {aside} and the game starts from defaults.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"The settings store {path} could not be read ({reason}) nor moved aside ({moveError.Message}); the game starts from defaults.");
        }
    }

    private static void Parse(byte[] bytes, Dictionary<string, Value> values)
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
                        values[p.Name] = new Value(Kind.Int, i, 0f, null);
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
                        values[p.Name] = new Value(Kind.Float, 0, f, null);
                    }
                    break;
                case "text":
                    foreach (JsonProperty p in Entries(section))
                    {
                        if (p.Value.ValueKind != JsonValueKind.String) throw new InvalidDataException($"'{p.Name}' is not text");
                        values[p.Name] = new Value(Kind.Text, 0, 0f, p.Value.GetString());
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

    /// <summary>
    /// Deletes temporary files left by writers that were killed before their rename (their process is gone),
    /// and the shared name older versions used. A live writer's temporary file is left alone.
    /// </summary>
    private void RemoveStaleTemporaries()
    {
        string path = _path!;
        TryDelete(path + TempSuffix);
        if (string.IsNullOrEmpty(_folder)) return;
        string prefix = Path.GetFileName(path) + ".";
        try
        {
            foreach (string file in Directory.EnumerateFiles(_folder, prefix + "*" + TempSuffix))
            {
                string middle = Path.GetFileName(file)[prefix.Length..^TempSuffix.Length];
                int dash = middle.IndexOf('-', StringComparison.Ordinal);
                if (dash <= 0 || !int.TryParse(middle.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
                if (!ProcessRuns(pid)) TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers are harmless; they are tried again at the next start.
        }
    }

    private static bool ProcessRuns(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using Process p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless.
        }
    }
}
