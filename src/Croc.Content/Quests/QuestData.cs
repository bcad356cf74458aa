using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Croc.Content;

public enum PropKind
{
    Enemy = 0,
    CheckPoint = 1,
    Body = 2,
}

public sealed record QuestProp(PropKind Kind, string Name, Vector3 At);

/// <summary>One campaign quest or daily mission as the designer wrote it.</summary>
public sealed record QuestEntry(
    string Objective,
    string Target,
    int Kills,
    int Meals,
    int CheckPoints,
    int Reward,
    int PlayerMaxLife,
    Vector3 Start,
    float Heading,
    IReadOnlyList<QuestProp> Props);

public sealed record CutSceneEntry(int UseInLevel, bool ForDailyMission, string Dialogues);

/// <summary>
/// The designer's quest file: campaign quests, daily missions and cut scenes. <see cref="Parse"/> checks every
/// field and names the first fault it finds (entry and field) in an <see cref="InvalidDataException"/>.
/// </summary>
public sealed record QuestData(IReadOnlyList<QuestEntry> Quests, IReadOnlyList<QuestEntry> DailyMissions, IReadOnlyList<CutSceneEntry> CutScenes)
{
    public const long MaxFileBytes = 1024 * 1024;
    public const int MaxEntries = 200;
    public const int MaxProps = 200;

    /// <summary>The daily-mission rotation runs through six missions.</summary>
    public const int DailyMissionCount = 6;

    public const string FileName = "quests.json";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Data", FileName);

    public static QuestData Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new InvalidDataException($"Quest file '{path}' does not exist.");
        if (info.Length > MaxFileBytes) throw new InvalidDataException($"Quest file '{path}' is larger than {MaxFileBytes} bytes.");
        return Parse(File.ReadAllText(path), path);
    }

    public static QuestData Parse(string json, string source = "quests")
    {
        ArgumentNullException.ThrowIfNull(json);
        if (json.Length > MaxFileBytes) throw new InvalidDataException($"{source}: larger than {MaxFileBytes} bytes.");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not valid JSON: {e.Message}", e);
        }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{source}: the file must hold an object.");
            var quests = Entries(root, "quests", source, daily: false);
            var missions = Entries(root, "dailyMissions", source, daily: true);
            if (quests.Count == 0) throw new InvalidDataException($"{source}: 'quests' needs at least one quest.");
            if (missions.Count < DailyMissionCount)
                throw new InvalidDataException($"{source}: 'dailyMissions' needs at least {DailyMissionCount} missions for the daily rotation, has {missions.Count}.");
            var cutScenes = new List<CutSceneEntry>();
            if (root.TryGetProperty("cutScenes", out JsonElement cs))
            {
                foreach (JsonElement e in Array(cs, $"{source}: cutScenes", MaxEntries))
                {
                    string at = $"{source}: cutScenes[{cutScenes.Count}]";
                    Object(e, at);
                    bool daily = Bool(e, "forDailyMission", at, false);
                    int use = Int(e, "useInLevel", at, 0, 0, (daily ? missions.Count : quests.Count) - 1, required: true);
                    cutScenes.Add(new CutSceneEntry(use, daily, Text(e, "dialogues", at, "")));
                }
            }
            return new QuestData(quests, missions, cutScenes);
        }
    }

    private static List<QuestEntry> Entries(JsonElement root, string name, string source, bool daily)
    {
        if (!root.TryGetProperty(name, out JsonElement list)) throw new InvalidDataException($"{source}: '{name}' is missing.");
        var result = new List<QuestEntry>();
        foreach (JsonElement e in Array(list, $"{source}: {name}", MaxEntries))
        {
            string at = $"{source}: {name}[{result.Count}]";
            Object(e, at);
            string target = Text(e, "target", at, null);
            int kills = Int(e, "kills", at, 0, 0, 10_000);
            int meals = daily ? 0 : Int(e, "meals", at, 0, 0, 10_000);
            int checkPoints = Int(e, "checkpoints", at, 0, 0, 10_000);
            if (daily && e.TryGetProperty("meals", out _)) throw new InvalidDataException($"{at}: a daily mission has no meal requirement.");
            int reward = daily ? Int(e, "reward", at, 0, 0, 1_000_000) : 0;
            int life = daily ? Int(e, "playerMaxLife", at, 250, 1, 100_000) : 0;
            Vector3 start = Vec(e, "start", at);
            float heading = (float)Number(e, "heading", at, 0, -360, 360);
            var props = new List<QuestProp>();
            if (e.TryGetProperty("props", out JsonElement ps))
            {
                foreach (JsonElement p in Array(ps, at + ".props", MaxProps))
                {
                    string pat = $"{at}.props[{props.Count}]";
                    Object(p, pat);
                    string kind = Text(p, "kind", pat, null);
                    PropKind k = kind switch
                    {
                        "enemy" => PropKind.Enemy,
                        "checkpoint" => PropKind.CheckPoint,
                        "body" => PropKind.Body,
                        _ => throw new InvalidDataException($"{pat}.kind: '{kind}' is not one of enemy, checkpoint, body."),
                    };
                    string pname = Text(p, "name", pat, null);
                    if (pname.Length == 0) throw new InvalidDataException($"{pat}.name: must not be empty.");
                    props.Add(new QuestProp(k, pname, Vec(p, "at", pat)));
                }
            }
            result.Add(new QuestEntry(Text(e, "objective", at, ""), target, kills, meals, checkPoints, reward, life, start, heading, props));
        }
        return result;
    }

    private static JsonElement.ArrayEnumerator Array(JsonElement e, string at, int max)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{at}: must be a list.");
        if (e.GetArrayLength() > max) throw new InvalidDataException($"{at}: more than {max} entries.");
        return e.EnumerateArray();
    }

    private static void Object(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{at}: must be an object.");
    }

    private static string Text(JsonElement e, string name, string at, string? fallback)
    {
        if (!e.TryGetProperty(name, out JsonElement v))
        {
            if (fallback == null) throw new InvalidDataException($"{at}.{name}: is missing.");
            return fallback;
        }
        if (v.ValueKind != JsonValueKind.String) throw new InvalidDataException($"{at}.{name}: must be a text.");
        string s = v.GetString()!;
        if (s.Length > 1000) throw new InvalidDataException($"{at}.{name}: longer than 1000 characters.");
        return s;
    }

    private static bool Bool(JsonElement e, string name, string at, bool fallback)
    {
        if (!e.TryGetProperty(name, out JsonElement v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new InvalidDataException($"{at}.{name}: must be true or false."),
        };
    }

    private static int Int(JsonElement e, string name, string at, int fallback, int min, int max, bool required = false)
    {
        if (!e.TryGetProperty(name, out JsonElement v))
        {
            if (required) throw new InvalidDataException($"{at}.{name}: is missing.");
            return fallback;
        }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
            throw new InvalidDataException($"{at}.{name}: must be a whole number.");
        if (n < min || n > max)
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"{at}.{name}: {n} is outside {min} to {max}."));
        return n;
    }

    private static double Number(JsonElement e, string name, string at, double fallback, double min, double max)
    {
        if (!e.TryGetProperty(name, out JsonElement v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number) throw new InvalidDataException($"{at}.{name}: must be a number.");
        double d = v.GetDouble();
        if (!double.IsFinite(d) || d < min || d > max)
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"{at}.{name}: {d} is outside {min} to {max}."));
        return d;
    }

    private static Vector3 Vec(JsonElement e, string name, string at)
    {
        if (!e.TryGetProperty(name, out JsonElement v)) throw new InvalidDataException($"{at}.{name}: is missing.");
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw new InvalidDataException($"{at}.{name}: must be a list of three numbers.");
        Span<float> xyz = stackalloc float[3];
        int i = 0;
        foreach (JsonElement c in v.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Number) throw new InvalidDataException($"{at}.{name}[{i}]: must be a number.");
            double d = c.GetDouble();
            if (!double.IsFinite(d) || Math.Abs(d) > 100_000) throw new InvalidDataException($"{at}.{name}[{i}]: out of range.");
            xyz[i++] = (float)d;
        }
        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }
}
