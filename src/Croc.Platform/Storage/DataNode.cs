using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Croc.Platform.Storage;

/// <summary>
/// One value of a data file with its place in it. The getters check the value and throw a
/// <see cref="DataFileException"/> naming the file and the path (<c>quests[3].props[2].at</c>) when it is not
/// what the reader expects. Field getters with a fallback treat a missing field as the fallback; the others
/// call it missing. <see cref="OnlyFields"/> refuses fields a reader does not know (a misspelt name would
/// otherwise be skipped silently); a field whose name starts with an underscore (<c>"_comment"</c>) is a
/// designer's note and always allowed.
/// </summary>
public readonly struct DataNode
{
    private readonly JsonElement _e;

    internal DataNode(JsonElement e, string file, string path)
    {
        _e = e;
        File = file;
        Path = path;
    }

    public string File { get; }

    /// <summary>Where this value sits in its file ("" for the whole file).</summary>
    public string Path { get; }

    public bool IsObject => _e.ValueKind == JsonValueKind.Object;

    public bool IsArray => _e.ValueKind == JsonValueKind.Array;

    public bool IsNumber => _e.ValueKind == JsonValueKind.Number;

    public bool IsText => _e.ValueKind == JsonValueKind.String;

    /// <summary>A fault at this value, to throw.</summary>
    public DataFileException Error(string problem) => new(File, Path, problem);

    // ---------------------------------------------------------------- objects

    /// <summary>This value, which must be an object.</summary>
    public DataNode Object()
    {
        if (_e.ValueKind != JsonValueKind.Object) throw Error("expected an object");
        return this;
    }

    public bool Has(string field) => Object()._e.TryGetProperty(field, out _);

    /// <summary>The field <paramref name="field"/> of this object, or false when it is not there.</summary>
    public bool TryField(string field, out DataNode value)
    {
        if (Object()._e.TryGetProperty(field, out JsonElement v))
        {
            value = new DataNode(v, File, Join(Path, field));
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>A field that must be there.</summary>
    public DataNode Field(string field) =>
        TryField(field, out DataNode v) ? v : throw new DataFileException(File, Join(Path, field), "missing");

    /// <summary>Refuses any field of this object not named in <paramref name="known"/> (notes starting with "_" aside).</summary>
    public void OnlyFields(params string[] known)
    {
        ArgumentNullException.ThrowIfNull(known);
        foreach (JsonProperty p in Object()._e.EnumerateObject())
        {
            string name = Name(p);
            if (!name.StartsWith('_') && Array.IndexOf(known, name) < 0)
                throw new DataFileException(File, Join(Path, name), "unknown field (known: " + string.Join(", ", known) + ")");
        }
    }

    /// <summary>The fields of an object used as a table (names chosen by the designer), at most <paramref name="max"/>.</summary>
    public IEnumerable<(string Name, DataNode Value)> Fields(int max)
    {
        Object();
        int count = 0;
        foreach (JsonProperty p in _e.EnumerateObject())
        {
            string name = Name(p);
            if (++count > max) throw Error($"more than {max.ToString(CultureInfo.InvariantCulture)} entries");
            yield return (name, new DataNode(p.Value, File, Join(Path, name)));
        }
    }

    private string Name(JsonProperty p)
    {
        try
        {
            return p.Name;
        }
        catch (InvalidOperationException e)
        {
            throw new DataFileException(File, Path, "a field name is not valid text (a lone surrogate)", e);
        }
    }

    // ---------------------------------------------------------------- lists

    /// <summary>The items of this list, which must hold at most <paramref name="max"/>.</summary>
    public IReadOnlyList<DataNode> Items(int max)
    {
        if (_e.ValueKind != JsonValueKind.Array) throw Error("expected a list");
        int n = _e.GetArrayLength();
        if (n > max) throw Error($"more than {max.ToString(CultureInfo.InvariantCulture)} entries");
        var items = new DataNode[n];
        int i = 0;
        foreach (JsonElement item in _e.EnumerateArray())
        {
            items[i] = new DataNode(item, File, Path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]");
            i++;
        }
        return items;
    }

    // ---------------------------------------------------------------- values

    public int Int(int min, int max)
    {
        if (_e.ValueKind != JsonValueKind.Number || !_e.TryGetInt32(out int n)) throw Error("expected a whole number");
        if (n < min || n > max) throw Error($"{F(n)} is outside {F(min)} to {F(max)}");
        return n;
    }

    public float Float(float min, float max)
    {
        if (_e.ValueKind != JsonValueKind.Number) throw Error("expected a number");
        double d = _e.GetDouble();
        if (!double.IsFinite(d) || d < min || d > max) throw Error($"{F(d)} is outside {F(min)} to {F(max)}");
        return (float)d;
    }

    public bool Bool() => _e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error("expected true or false"),
    };

    /// <summary>A text of at most <paramref name="maxLength"/> characters (and not blank unless <paramref name="allowEmpty"/>).</summary>
    public string Text(int maxLength = 1000, bool allowEmpty = true)
    {
        if (_e.ValueKind != JsonValueKind.String) throw Error("expected a text");
        string s;
        try
        {
            s = _e.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            throw new DataFileException(File, Path, "not valid text (a lone surrogate)", e);
        }
        if (!allowEmpty && string.IsNullOrWhiteSpace(s)) throw Error("must not be empty");
        if (s.Length > maxLength) throw Error($"longer than {F(maxLength)} characters");
        return s;
    }

    /// <summary>A text that must be one of <paramref name="names"/>; gives its index.</summary>
    public int OneOf(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        string s = _e.ValueKind == JsonValueKind.String ? Text(200) : throw Error("expected one of " + string.Join(", ", names));
        int i = Array.IndexOf(names, s);
        return i >= 0 ? i : throw Error($"'{s}' is not one of {string.Join(", ", names)}");
    }

    /// <summary>Three numbers, each within ±<paramref name="limit"/>.</summary>
    public Vector3 Vector3(float limit = 100_000f) => Three(-limit, limit, "three numbers");

    /// <summary>A colour: three numbers from 0 to 1.</summary>
    public Color Colour()
    {
        Vector3 c = Three(0f, 1f, "three numbers from 0 to 1");
        return new Color(c.X, c.Y, c.Z);
    }

    private Vector3 Three(float min, float max, string expected)
    {
        if (_e.ValueKind != JsonValueKind.Array || _e.GetArrayLength() != 3) throw Error("expected " + expected);
        Span<float> xyz = stackalloc float[3];
        int i = 0;
        foreach (JsonElement c in _e.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Number) throw Error("expected " + expected);
            double d = c.GetDouble();
            if (!double.IsFinite(d) || d < min || d > max) throw new DataFileException(File, Path + "[" + F(i) + "]", $"{F(d)} is outside {F(min)} to {F(max)}");
            xyz[i++] = (float)d;
        }
        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }

    // ---------------------------------------------------------------- fields by name

    public int Int(string field, int min, int max) => Field(field).Int(min, max);

    public int Int(string field, int min, int max, int fallback) => TryField(field, out DataNode v) ? v.Int(min, max) : fallback;

    public float Float(string field, float min, float max) => Field(field).Float(min, max);

    public float Float(string field, float min, float max, float fallback) => TryField(field, out DataNode v) ? v.Float(min, max) : fallback;

    public bool Bool(string field) => Field(field).Bool();

    public bool Bool(string field, bool fallback) => TryField(field, out DataNode v) ? v.Bool() : fallback;

    public string Text(string field, int maxLength = 1000, bool allowEmpty = true) => Field(field).Text(maxLength, allowEmpty);

    public string TextOr(string field, string fallback, int maxLength = 1000) => TryField(field, out DataNode v) ? v.Text(maxLength) : fallback;

    public Vector3 Vector3(string field, float limit = 100_000f) => Field(field).Vector3(limit);

    public Vector3 Vector3(string field, Vector3 fallback, float limit = 100_000f) => TryField(field, out DataNode v) ? v.Vector3(limit) : fallback;

    public Color Colour(string field) => Field(field).Colour();

    public int OneOf(string field, params string[] names) => Field(field).OneOf(names);

    public override string ToString() => Path.Length == 0 ? File : File + ": " + Path;

    private static string F(double d) => d.ToString(CultureInfo.InvariantCulture);

    private static string F(float f) => f.ToString(CultureInfo.InvariantCulture);

    private static string F(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>"a.b", or a["key with spaces"] for names that are not plain words.</summary>
    private static string Join(string path, string field)
    {
        bool plain = field.Length > 0;
        foreach (char c in field)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                plain = false;
                break;
            }
        }
        if (!plain) return path + "[\"" + field + "\"]";
        return path.Length == 0 ? field : path + "." + field;
    }
}
