using System.Globalization;
using System.Text.Json;
using Croc.Platform;

namespace Croc.Content.Creatures;

/// <summary>What a creature is in the world.</summary>
public enum CreatureRole
{
    Hostile = 0,
    Prey = 1,
    Clan = 2,
    Pet = 3,
    Mate = 4,
    Kid = 5,
    Rival = 6,
}

/// <summary>The body plan its low-poly model is built on.</summary>
public enum BodyPlan
{
    Quad = 0,
    Biped = 1,
    Insect = 2,
    Bird = 3,
    Croc = 4,
}

/// <summary>One creature of the roster as the designer wrote it.</summary>
public sealed record CreatureEntry(
    string Name,
    CreatureRole Role,
    BodyPlan Body,
    float Size,
    Color Colour,
    Color Accent,
    int Health,
    int Atk,
    int Def,
    float Speed,
    float RunSpeed,
    bool Aggressive,
    float DetectRange,
    float LostSight,
    float Approach,
    float Flee,
    int Attacks,
    bool Rifle,
    bool Flying,
    bool Stability);

/// <summary>
/// The designer's creature roster (Data/creatures.json): every creature's body, colours, statistics and brain
/// values. <see cref="Parse"/> checks each field and names the first fault (entry and field) in an
/// <see cref="InvalidDataException"/>.
/// </summary>
public sealed class CreatureRoster
{
    public const long MaxFileBytes = 256 * 1024;
    public const int MaxEntries = 100;
    public const string FileName = "creatures.json";

    private readonly Dictionary<string, CreatureEntry> _byName;

    private CreatureRoster(List<CreatureEntry> entries)
    {
        Entries = entries;
        _byName = new Dictionary<string, CreatureEntry>(StringComparer.Ordinal);
        foreach (CreatureEntry e in entries) _byName[e.Name] = e;
    }

    public IReadOnlyList<CreatureEntry> Entries { get; }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Data", FileName);

    private static readonly Lazy<CreatureRoster> s_default = new(() => Load(DefaultPath));

    /// <summary>The roster shipped with the game, read once.</summary>
    public static CreatureRoster Default => s_default.Value;

    public CreatureEntry this[string name] =>
        _byName.TryGetValue(name, out CreatureEntry? s) ? s : throw new KeyNotFoundException($"The creature roster has no '{name}'.");

    public bool Contains(string name) => _byName.ContainsKey(name);

    public static CreatureRoster Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new InvalidDataException($"Creature roster '{path}' does not exist.");
        if (info.Length > MaxFileBytes) throw new InvalidDataException($"Creature roster '{path}' is larger than {MaxFileBytes} bytes.");
        return Parse(File.ReadAllText(path), path);
    }

    public static CreatureRoster Parse(string json, string source = "creatures")
    {
        ArgumentNullException.ThrowIfNull(json);
        if (json.Length > MaxFileBytes) throw new InvalidDataException($"{source}: larger than {MaxFileBytes} bytes.");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not valid JSON ({e.Message}).", e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("creatures", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{source}: expected an object with a \"creatures\" array.");
            if (list.GetArrayLength() > MaxEntries) throw new InvalidDataException($"{source}: more than {MaxEntries} creatures.");
            var entries = new List<CreatureEntry>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            int i = 0;
            foreach (JsonElement e in list.EnumerateArray())
            {
                string where = $"{source}: creature {i.ToString(CultureInfo.InvariantCulture)}";
                if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{where}: expected an object.");
                string name = Text(e, "name", where);
                where += $" ('{name}')";
                if (!names.Add(name)) throw new InvalidDataException($"{where}: the name is used twice.");
                CreatureRole role = Text(e, "role", where) switch
                {
                    "hostile" => CreatureRole.Hostile,
                    "prey" => CreatureRole.Prey,
                    "clan" => CreatureRole.Clan,
                    "pet" => CreatureRole.Pet,
                    "mate" => CreatureRole.Mate,
                    "kid" => CreatureRole.Kid,
                    "rival" => CreatureRole.Rival,
                    var r => throw new InvalidDataException($"{where}: role '{r}' is not one of hostile, prey, clan, pet, mate, kid, rival."),
                };
                BodyPlan body = Text(e, "body", where) switch
                {
                    "quad" => BodyPlan.Quad,
                    "biped" => BodyPlan.Biped,
                    "insect" => BodyPlan.Insect,
                    "bird" => BodyPlan.Bird,
                    "croc" => BodyPlan.Croc,
                    var b => throw new InvalidDataException($"{where}: body '{b}' is not one of quad, biped, insect, bird, croc."),
                };
                bool fights = role is CreatureRole.Hostile or CreatureRole.Clan or CreatureRole.Pet;
                float speed = Number(e, "speed", where, 0.1f, 30f, null);
                string weapon = e.TryGetProperty("weapon", out JsonElement w) && w.ValueKind == JsonValueKind.String ? w.GetString()! : "bite";
                if (weapon is not ("bite" or "rifle")) throw new InvalidDataException($"{where}: weapon '{weapon}' is not bite or rifle.");
                entries.Add(new CreatureEntry(
                    name, role, body,
                    Number(e, "size", where, 0.1f, 5f, null),
                    Colour(e, "colour", where),
                    Colour(e, "accent", where),
                    (int)Number(e, "health", where, 1f, 100000f, fights ? null : 10f),
                    (int)Number(e, "atk", where, 0f, 10000f, fights ? null : 0f),
                    (int)Number(e, "def", where, 0f, 10000f, 0f),
                    speed,
                    Number(e, "runSpeed", where, 0.1f, 40f, speed * 2f),
                    Flag(e, "aggressive", where, role == CreatureRole.Hostile),
                    Number(e, "detectRange", where, 0f, 500f, 15f),
                    Number(e, "lostSight", where, 1f, 1000f, 100f),
                    Number(e, "approach", where, 0.5f, 100f, 2f),
                    Number(e, "flee", where, 1f, 200f, 20f),
                    (int)Number(e, "attacks", where, 1f, 8f, 1f),
                    weapon == "rifle",
                    Flag(e, "flying", where, false),
                    Flag(e, "stability", where, false)));
                i++;
            }
            return new CreatureRoster(entries);
        }
    }

    private static string Text(JsonElement e, string field, string where)
    {
        if (!e.TryGetProperty(field, out JsonElement v) || v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            throw new InvalidDataException($"{where}: \"{field}\" must be a non-empty text.");
        string s = v.GetString()!;
        if (s.Length > 64) throw new InvalidDataException($"{where}: \"{field}\" is longer than 64 characters.");
        return s;
    }

    private static float Number(JsonElement e, string field, string where, float min, float max, float? fallback)
    {
        if (!e.TryGetProperty(field, out JsonElement v))
        {
            if (fallback.HasValue) return fallback.Value;
            throw new InvalidDataException($"{where}: \"{field}\" is missing.");
        }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f) || f < min || f > max)
            throw new InvalidDataException($"{where}: \"{field}\" must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}.");
        return f;
    }

    private static bool Flag(JsonElement e, string field, string where, bool fallback)
    {
        if (!e.TryGetProperty(field, out JsonElement v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new InvalidDataException($"{where}: \"{field}\" must be true or false."),
        };
    }

    private static Color Colour(JsonElement e, string field, string where)
    {
        if (!e.TryGetProperty(field, out JsonElement v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
            throw new InvalidDataException($"{where}: \"{field}\" must be three numbers from 0 to 1.");
        Span<float> c = stackalloc float[3];
        int k = 0;
        foreach (JsonElement x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out float f) || !(f >= 0f && f <= 1f))
                throw new InvalidDataException($"{where}: \"{field}\" must be three numbers from 0 to 1.");
            c[k++] = f;
        }
        return new Color(c[0], c[1], c[2]);
    }
}
