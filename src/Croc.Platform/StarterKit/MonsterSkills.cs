namespace Croc.Platform.StarterKit;

/// <summary>One special attack of a creature.</summary>
public sealed class MonsterSkill
{
    /// <summary>What is spawned (the damage object).</summary>
    public Template? Skill { get; set; }

    /// <summary>Animation played (state or clip name).</summary>
    public string Animation { get; set; } = "";

    public float CastTime { get; set; } = 0.5f;

    public float Delay { get; set; } = 1f;

    /// <summary>The skill is meant for targets between these distances.</summary>
    public float MinDistance { get; set; }

    public float MaxDistance { get; set; } = 10f;
}

/// <summary>A creature that can use skills: its AI decides whether the target is in reach and casts.</summary>
public interface ISkillUser
{
    void ActivateSkill(Template? skill, float castTime, float delay, string animation, float minDistance, float maxDistance);
}

/// <summary>
/// Gives a creature its list of skills: every so often (a random wait between <see cref="MinInterval"/> and
/// <see cref="MaxInterval"/> game seconds) it picks one at random and offers it to every <see cref="ISkillUser"/>
/// on the object. Nothing happens while the list is empty.
/// </summary>
public sealed class MonsterSkills : Component, IUpdate, IReusable
{
    private float _wait = -1f;

    public List<MonsterSkill> Skills { get; } = new();

    public float MinInterval { get; set; } = 3f;

    public float MaxInterval { get; set; } = 6f;

    public int Activations { get; private set; }

    private readonly List<ISkillUser> _users = new(1);

    public void Update()
    {
        if (Skills.Count == 0) return;
        if (_wait < 0f) _wait = NextWait();
        _wait -= Clock.DeltaTime;
        if (_wait > 0f) return;
        _wait = NextWait();
        Activate(Skills[World.Random.Range(0, Skills.Count)]);
    }

    /// <summary>Offers one skill now.</summary>
    public void Activate(MonsterSkill skill)
    {
        ArgumentNullException.ThrowIfNull(skill);
        Activations++;
        GameObject.GetComponents(_users);
        for (int i = 0; i < _users.Count; i++)
            _users[i].ActivateSkill(skill.Skill, skill.CastTime, skill.Delay, skill.Animation, skill.MinDistance, skill.MaxDistance);
        _users.Clear();
    }

    /// <summary>A pooled copy's next life draws its first wait afresh.</summary>
    public void Reuse()
    {
        _wait = -1f;
        Activations = 0;
    }

    private float NextWait() => World.Random.Range(Math.Min(MinInterval, MaxInterval), Math.Max(MinInterval, MaxInterval));
}
