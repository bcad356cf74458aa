using Croc.Platform;
using Croc.Platform.Physics;

namespace Croc.Game;

/// <summary>
/// The abnormal state a creature's skill carries: put on a damage object beside its <see cref="BulletStatusC"/>,
/// it starts state <see cref="statId"/> (0 poison, 1 silence, 2 stun, 3 webbed, 4 iced) for
/// <see cref="duration"/> on the first creature of the other side it touches, through
/// <see cref="StatusC.ApplyAbnormalStat"/> (which rolls the target's resistance).
/// </summary>
public class StatusAttackC : Component, ITriggerListener
{
    public int statId;

    /// <summary>Seconds for silence, stun and webbed; ticks for poison and iced.</summary>
    public float duration = 4f;

    private bool _spent;

    public void OnTriggerEnter(Collider other) => Hit(other.GameObject);

    public void Hit(GameObject target)
    {
        if (_spent || target.IsDestroyed) return;
        string side = GetComponent<BulletStatusC>()?.shooterTag ?? Tags.Enemy;
        bool fits = side == Tags.Player ? target.Tag == Tags.Enemy : target.Tag == Tags.Player || target.Tag == Tags.Ally;
        if (!fits) return;
        StatusC? stat = target.GetComponent<StatusC>();
        if (stat == null) return;
        _spent = true;
        stat.ApplyAbnormalStat(statId, duration);
    }
}

/// <summary>
/// A buff skill: when its damage object starts, the caster recorded by the object's <see cref="BulletStatusC"/>
/// (or the object's parent) gets buff <see cref="statId"/> (1 barrier, 2 magic barrier, 3 brave, 4 faith) of
/// <see cref="amount"/> for <see cref="duration"/> seconds.
/// </summary>
public class BuffSkillC : Component
{
    public int statId = 3;
    public float duration = 8f;
    public int amount = 5;

    protected override void OnStart()
    {
        GameObject? caster = GetComponent<BulletStatusC>()?.shooter ?? Transform.Parent?.GameObject;
        if (caster == null || caster.IsDestroyed) return;
        caster.GetComponent<StatusC>()?.ApplyBuff(statId, duration, amount);
    }
}
