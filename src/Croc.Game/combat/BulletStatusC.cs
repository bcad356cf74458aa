using System.Numerics;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.Platform.StarterKit;

namespace Croc.Game;

public enum AtkType
{
    Physic = 0,
    Magic = 1,
}

/// <summary>
/// The damage of a damage object: told by its attacker who fired it and how strong it is (<see cref="Setting"/>),
/// it rolls the hit once and applies it to the first creature of the other side whose collider enters its
/// trigger volume: "Player" objects hurt "Enemy" ones, "Enemy" objects hurt "Player" and "Ally" ones. Every
/// other pairing is ignored and the object goes on. It shows the pop-up, spawns the hit effect, makes the target
/// flinch and lets the attacker drain health.
/// </summary>
public class BulletStatusC : Component, ITriggerListener, IReusable
{
    public int damage = 10;

    /// <summary>Base damage is drawn below this bound.</summary>
    public int damageMax = 20;

    /// <summary>The attacker's attack value, set by <see cref="Setting"/>.</summary>
    public int playerAttack = 5;

    /// <summary>The hit's damage, rolled once by <see cref="Setting"/>.</summary>
    public int totalDamage;

    /// <summary>Spread of the hit in percent.</summary>
    public int variance = 15;

    /// <summary>Side of the attacker: "Player" (the crocodile and its companions) or "Enemy".</summary>
    public string shooterTag = Tags.Player;

    public GameObject? shooter;

    /// <summary>Damage pop-up; a damage object without one still hits, silently.</summary>
    public Template? Popup;

    public Template? hitEffect;
    public Template? BurnEffect;
    public Template? CastEffect;
    public bool flinch;

    /// <summary>Survives its hits and can hit again, each time with the same <see cref="totalDamage"/>.</summary>
    public bool penetrate;

    /// <summary>Text returned by the last damage operation.</summary>
    public string popDamage = "";

    public AtkType AttackType = AtkType.Physic;
    public Elementala element = Elementala.Normal;
    public QuestManager? Quest;

    /// <summary>Percentage of dealt damage returned to the attacker as health.</summary>
    public int drainHp;

    private bool _spent;

    /// <summary>
    /// Called by the attacker right after spawning, before the first frame: side, attacker and the rolled damage,
    /// (attack + base) × spread ÷ 100, with the attack taken from <paramref name="str"/> or <paramref name="mag"/> by
    /// <see cref="AttackType"/>.
    /// </summary>
    public void Setting(int str, int mag, string tag, GameObject? owner)
    {
        shooterTag = tag;
        shooter = owner;
        playerAttack = AttackType == AtkType.Physic ? str : mag;
        totalDamage = DamageFormula.Roll(playerAttack, damage, damageMax, variance, World.Random);
    }

    /// <summary>Handed out again (damage objects are pooled): unspent, with no attacker until <see cref="Setting"/>.</summary>
    public void Reuse()
    {
        _spent = false;
        popDamage = "";
        shooter = null;
        totalDamage = 0;
    }

    protected override void OnStart()
    {
        // After Setting has rolled: this affects only later calls.
        if (variance > 99) variance = 100;
        else if (variance <= 1) variance = 1;
        Quest = QuestManager.ins.LiveIn(World);
        if (CastEffect != null)
        {
            GameObject fx = World.Instantiate(CastEffect);
            fx.Transform.Position = Transform.Position;
        }
    }

    public void OnTriggerEnter(Collider other) => Hit(other.GameObject);

    /// <summary>Another collider's object entered the volume.</summary>
    public void Hit(GameObject target)
    {
        if (_spent || target.IsDestroyed) return;
        if (shooterTag == Tags.Player && target.Tag == Tags.Enemy) HitEnemy(target);
        else if (shooterTag == Tags.Enemy && (target.Tag == Tags.Player || target.Tag == Tags.Ally)) HitPlayerSide(target);
    }

    private void HitEnemy(GameObject target)
    {
        StatusC? stat = target.GetComponent<StatusC>();
        if (stat == null) return;
        DamagePopup? pop = SpawnPopup(target.Transform.Position, Transform.Rotation);
        popDamage = Apply(stat);
        if (shooter != null && !shooter.IsDestroyed) shooter.GetComponent<EnemyHealthDisplay>()?.Show(stat.maxHealth, target, target.Name);
        if (pop != null) pop.text = popDamage;
        SpawnHitEffect();
        FlashIfHurt(target);
        if (flinch)
        {
            Vector3 dir = FlinchDirection(target);
            target.GetComponent<AIsetC>()?.Flinch(dir);
            target.SendMessage("Flinch", MessageArg.FromObject(dir));
        }
        Drain();
        Finish();
    }

    private void HitPlayerSide(GameObject target)
    {
        StatusC? stat = target.GetComponent<StatusC>();
        if (stat == null) return;
        popDamage = Apply(stat);
        DamagePopup? pop = SpawnPopup(Transform.Position, Transform.Rotation);
        if (pop != null) pop.text = popDamage;
        SpawnHitEffect();
        FlashIfHurt(target);
        if (flinch)
        {
            Vector3 dir = FlinchDirection(target);
            target.GetComponent<AttackTriggerC>()?.Flinch(dir);
            bool reel = target.Tag != Tags.Ally || target.GetComponent<AIfriendC>() is { Enabled: true };
            if (reel) target.SendMessage("Flinch", MessageArg.FromObject(dir));
        }
        Drain();
        Finish();
    }

    // A hit that dealt damage (a number, not "Evaded", "Guard" and the like) flashes the target.
    private void FlashIfHurt(GameObject target)
    {
        if (int.TryParse(popDamage, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int dealt) && dealt > 0 && !target.IsDestroyed)
            HitFlash.Flash(target);
    }

    private string Apply(StatusC stat) =>
        AttackType == AtkType.Magic ? stat.OnMagicDamage(totalDamage, (int)element) : stat.OnDamage(totalDamage, (int)element);

    private Vector3 FlinchDirection(GameObject target)
    {
        Vector3 d = target.Transform.Position - Transform.Position;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    /// <summary>The attacker heals a share of what the hit dealt; nothing for "Miss", "Evaded", "Guard" or "Invulnerable".</summary>
    private void Drain()
    {
        if (shooter == null || shooter.IsDestroyed) return;
        if (!DamageFormula.TryDrain(drainHp, popDamage, out int h)) return;
        DamagePopup? pop = SpawnPopup(shooter.Transform.Position + new Vector3(0f, 0.75f, 0f), Transform.Rotation);
        if (pop != null)
        {
            pop.text = h.ToString(System.Globalization.CultureInfo.InvariantCulture);
            pop.color = Color.Green;
        }
        shooter.GetComponent<StatusC>()?.Heal(h, 0);
    }

    private void Finish()
    {
        if (penetrate) return;
        _spent = true;
        Destroy(GameObject);
    }

    private DamagePopup? SpawnPopup(Vector3 position, Quaternion rotation)
    {
        if (Popup == null)
        {
            Log.Once("bullet-popup:" + Name, LogLevel.Warning, $"BulletStatusC on '{Name}' has no damage pop-up; its hits show nothing.");
            return null;
        }
        return DamagePopup.Show(World, Popup, position, rotation, "");
    }

    private void SpawnHitEffect()
    {
        if (hitEffect != null) Instantiate(hitEffect, Transform.Position, Transform.Rotation);
    }
}
