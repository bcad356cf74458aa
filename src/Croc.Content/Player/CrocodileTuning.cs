using System.Text.Json;

namespace Croc.Content.Player;

/// <summary>One magic projectile's tuning.</summary>
public sealed record SkillTuning(int ManaCost, float CastTime, float Recovery, int DamageMin, int DamageMax, float Speed);

/// <summary>
/// The crocodile's designer values from <c>Data/crocodile.json</c>. <see cref="Parse"/> checks every field and
/// names the first fault it finds in an <see cref="InvalidDataException"/>.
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
    public const long MaxFileBytes = 64 * 1024;
    public const string FileName = "crocodile.json";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Data", FileName);

    private static readonly Lazy<CrocodileTuning> Shipped = new(() => Load(DefaultPath));

    /// <summary>The tuning the game ships with (read once).</summary>
    public static CrocodileTuning Default => Shipped.Value;

    public static CrocodileTuning Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new InvalidDataException($"Crocodile file '{path}' does not exist.");
        if (info.Length > MaxFileBytes) throw new InvalidDataException($"Crocodile file '{path}' is larger than {MaxFileBytes} bytes.");
        return Parse(File.ReadAllText(path), path);
    }

    public static CrocodileTuning Parse(string json, string source = "crocodile")
    {
        ArgumentNullException.ThrowIfNull(json);
        if (json.Length > MaxFileBytes) throw new InvalidDataException($"{source}: larger than {MaxFileBytes} bytes.");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not valid JSON: {e.Message}", e);
        }
        using (doc)
        {
            JsonElement r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{source}: the file must hold an object.");
            float walk = Number(r, "walkSpeed", source, 0.1f, 50f);
            float back = Number(r, "walkBackSpeed", source, 0.1f, 50f);
            float sprint = Number(r, "sprintSpeed", source, 0.1f, 80f);
            float jump = Number(r, "jumpHeight", source, 0f, 10f);
            bool doubleJump = Flag(r, "doubleJump", source);
            int attack = (int)Number(r, "attack", source, 0f, 10000f);
            float attackSpeed = Number(r, "attackSpeed", source, 0f, 5f);
            float windUp = Number(r, "biteWindUp", source, 0f, 5f);
            (int biteMin, int biteMax) = Range(r, "biteDamage", source);
            return new CrocodileTuning(walk, back, sprint, jump, doubleJump, attack, attackSpeed, windUp, biteMin, biteMax,
                Skill(r, "fireball", source), Skill(r, "energyBall", source));
        }
    }

    private static SkillTuning Skill(JsonElement r, string name, string source)
    {
        if (!r.TryGetProperty(name, out JsonElement s) || s.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{source}: '{name}' must be an object.");
        string at = source + ": " + name;
        (int min, int max) = Range(s, "damage", at);
        return new SkillTuning((int)Number(s, "manaCost", at, 0f, 1000f), Number(s, "castTime", at, 0f, 10f), Number(s, "recovery", at, 0f, 10f), min, max, Number(s, "speed", at, 0.1f, 200f));
    }

    private static float Number(JsonElement o, string name, string source, float min, float max)
    {
        if (!o.TryGetProperty(name, out JsonElement v) || v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
            throw new InvalidDataException($"{source}: '{name}' must be a number.");
        if (f < min || f > max) throw new InvalidDataException($"{source}: '{name}' is {f}, outside {min} to {max}.");
        return f;
    }

    private static bool Flag(JsonElement o, string name, string source)
    {
        if (!o.TryGetProperty(name, out JsonElement v) || (v.ValueKind != JsonValueKind.True && v.ValueKind != JsonValueKind.False))
            throw new InvalidDataException($"{source}: '{name}' must be true or false.");
        return v.GetBoolean();
    }

    private static (int Min, int Max) Range(JsonElement o, string name, string source)
    {
        if (!o.TryGetProperty(name, out JsonElement v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
            throw new InvalidDataException($"{source}: '{name}' must be [lowest, highest].");
        int[] n = new int[2];
        for (int i = 0; i < 2; i++)
        {
            if (v[i].ValueKind != JsonValueKind.Number || !v[i].TryGetInt32(out n[i]) || n[i] < 0 || n[i] > 100000)
                throw new InvalidDataException($"{source}: '{name}' must hold two whole numbers from 0 to 100000.");
        }
        if (n[0] > n[1]) throw new InvalidDataException($"{source}: '{name}' lowest {n[0]} is above highest {n[1]}.");
        return (n[0], n[1]);
    }
}
