/*
 * Turns the crocodile's JSON file into immutable records of movement, bite and magic values. Load
 * takes a path and Parse takes text, but both hand the same Read to DataFile, so a file and a
 * string meet the same checks. Read passes the nested parts to Skill and Range, and a record is
 * created only after its fields have passed. Default goes through Load once and shares the result.
 */
using Croc.Platform.Storage;

namespace Croc.Content.Player;

/// <summary>One magic projectile's tuning.</summary>
public sealed record SkillTuning(int ManaCost, float CastTime, float Recovery, int DamageMin, int DamageMax, float Speed);

/// <summary>
/// The crocodile's designer values from <c>Data/crocodile.json</c>. <see cref="Parse"/> checks every field and
/// names the first fault it finds (file and field) in a <see cref="DataFileException"/>.
/// </summary>
public sealed record CrocodileTuning(
    float WalkSpeed,
    float WalkBackSpeed,
    float SprintSpeed,
    float JumpHeight,
    bool DoubleJump,
    int Attack,
    float AttackSpeed,
    float BiteWindUp,
    int BiteDamageMin,
    int BiteDamageMax,
    SkillTuning Fireball,
    SkillTuning EnergyBall)
{
    public const string FileName = "crocodile.json";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Data", FileName);

    /// <summary>
    /// Lazy runs the load on first use, under a lock, and also keeps a failure: if the file is bad,
    /// each later use of Default throws the same exception without reading it again.
    /// </summary>
    private static readonly Lazy<CrocodileTuning> Shipped = new(() => Load(DefaultPath));

    /// <summary>The tuning the game ships with (read once; it is read-only data).</summary>
    public static CrocodileTuning Default => Shipped.Value;

    public static CrocodileTuning Load(string path) => DataFile.Load(path, Read);

    public static CrocodileTuning Parse(string json, string fileName = FileName) => DataFile.Parse(json, fileName, Read);

    private static CrocodileTuning Read(DataNode r)
    {
        // A new field must be added to this list as well as to the record and the reads below.
        r.OnlyFields("walkSpeed", "walkBackSpeed", "sprintSpeed", "jumpHeight", "doubleJump", "attack", "attackSpeed", "biteWindUp", "biteDamage", "fireball", "energyBall");
        float walk = r.Float("walkSpeed", 0.1f, 50f);
        float back = r.Float("walkBackSpeed", 0.1f, 50f);
        float sprint = r.Float("sprintSpeed", 0.1f, 80f);
        float jump = r.Float("jumpHeight", 0f, 10f);
        bool doubleJump = r.Bool("doubleJump");
        int attack = r.Int("attack", 0, 10000);
        float attackSpeed = r.Float("attackSpeed", 0f, 5f);
        float windUp = r.Float("biteWindUp", 0f, 5f);
        (int biteMin, int biteMax) = Range(r.Field("biteDamage"));
        // The arguments go by position and many neighbours are floats, so two swapped speeds would
        // still compile. Keep the record's order.
        return new CrocodileTuning(walk, back, sprint, jump, doubleJump, attack, attackSpeed, windUp, biteMin, biteMax,
            Skill(r.Field("fireball")), Skill(r.Field("energyBall")));
    }

    private static SkillTuning Skill(DataNode s)
    {
        s.OnlyFields("manaCost", "castTime", "recovery", "damage", "speed");
        (int min, int max) = Range(s.Field("damage"));
        return new SkillTuning(s.Int("manaCost", 0, 1000), s.Float("castTime", 0f, 10f), s.Float("recovery", 0f, 10f), min, max, s.Float("speed", 0.1f, 200f));
    }

    /// <summary>[lowest, highest]: two whole numbers from 0 to 100000, the first not above the second.</summary>
    private static (int Min, int Max) Range(DataNode v)
    {
        if (!v.IsArray) throw v.Error("expected [lowest, highest]");
        IReadOnlyList<DataNode> n = v.Items(2);
        // Exactly two items are needed before both are read by index.
        if (n.Count != 2) throw v.Error("expected [lowest, highest]");
        int min = n[0].Int(0, 100000), max = n[1].Int(0, 100000);
        // Equal ends are allowed and give a fixed value: [5, 5] returns (5, 5), [10, 25] returns
        // (10, 25), and [25, 10] throws.
        if (min > max) throw v.Error($"lowest {min} is above highest {max}");
        return (min, max);
    }
}
