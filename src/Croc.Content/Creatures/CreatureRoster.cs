using Croc.Platform;
using Croc.Platform.Storage;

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

    /// <summary>A small insect that wanders; in the insect quests the crocodile catches it (a checkpoint).</summary>
    Insect = 7,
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
    bool Stability,
    string? Skill = null);

/// <summary>
/// The designer's creature roster (Data/creatures.json): every creature's body, colours, statistics and brain
/// values. <see cref="Parse"/> checks each field and names the first fault (file, entry and field, as in
/// <c>creatures.json: creatures[3].size: 9 is outside 0.1 to 5</c>) in a <see cref="DataFileException"/>.
/// </summary>
public sealed class CreatureRoster
{
    public const int MaxEntries = 100;
    public const string FileName = "creatures.json";

    private static readonly string[] Roles = { "hostile", "prey", "clan", "pet", "mate", "kid", "rival", "insect" };

    /// <summary>
    /// A hostile creature's skill: an abnormal state its skill's hit puts on the crocodile (poison, silence, stun,
    /// web, ice, numbered 0 to 4 as the states are), or the brave buff it gives itself.
    /// </summary>
    public static readonly string[] Skills = { "poison", "silence", "stun", "web", "ice", "brave" };
    private static readonly string[] Bodies = { "quad", "biped", "insect", "bird", "croc" };
    private static readonly string[] Weapons = { "bite", "rifle" };

    private static readonly string[] Known =
    {
        "name", "role", "body", "size", "colour", "accent", "health", "atk", "def", "speed", "runSpeed", "aggressive",
        "detectRange", "lostSight", "approach", "flee", "attacks", "weapon", "flying", "stability", "skill",
    };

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

    /// <summary>The roster shipped with the game, read once (it is read-only data).</summary>
    public static CreatureRoster Default => s_default.Value;

    public CreatureEntry this[string name] =>
        _byName.TryGetValue(name, out CreatureEntry? s) ? s : throw new KeyNotFoundException($"The creature roster has no '{name}'.");

    public bool Contains(string name) => _byName.ContainsKey(name);

    public static CreatureRoster Load(string path) => DataFile.Load(path, Read);

    public static CreatureRoster Parse(string json, string fileName = FileName) => DataFile.Parse(json, fileName, Read);

    private static CreatureRoster Read(DataNode root)
    {
        root.OnlyFields("creatures");
        var entries = new List<CreatureEntry>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (DataNode e in root.Field("creatures").Items(MaxEntries))
        {
            e.OnlyFields(Known);
            string name = e.Text("name", 64, allowEmpty: false);
            if (!names.Add(name)) throw e.Field("name").Error($"'{name}' is used twice");
            var role = (CreatureRole)e.OneOf("role", Roles);
            var body = (BodyPlan)e.OneOf("body", Bodies);
            bool fights = role is CreatureRole.Hostile or CreatureRole.Clan or CreatureRole.Pet;
            float size = e.Float("size", 0.1f, 5f);
            Color colour = e.Colour("colour");
            Color accent = e.Colour("accent");
            int health = fights ? e.Int("health", 1, 100000) : e.Int("health", 1, 100000, 10);
            int atk = fights ? e.Int("atk", 0, 10000) : e.Int("atk", 0, 10000, 0);
            float speed = e.Float("speed", 0.1f, 30f);
            bool rifle = e.TryField("weapon", out DataNode weapon) && weapon.OneOf(Weapons) == 1;
            entries.Add(new CreatureEntry(
                name, role, body, size, colour, accent, health, atk,
                e.Int("def", 0, 10000, 0),
                speed,
                e.Float("runSpeed", 0.1f, 40f, speed * 2f),
                e.Bool("aggressive", role == CreatureRole.Hostile),
                e.Float("detectRange", 0f, 500f, 15f),
                e.Float("lostSight", 1f, 1000f, 100f),
                e.Float("approach", 0.5f, 100f, 2f),
                e.Float("flee", 1f, 200f, 20f),
                e.Int("attacks", 1, 8, 1),
                rifle,
                e.Bool("flying", false),
                e.Bool("stability", false),
                e.TryField("skill", out DataNode skill) ? Skills[skill.OneOf(Skills)] : null));
        }
        return new CreatureRoster(entries);
    }
}
