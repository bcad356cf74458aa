using System.Numerics;
using Croc.Platform;
using Croc.Platform.Physics;

namespace Croc.Game;

/// <summary>
/// Flies a damage object straight along <see cref="relativeDirection"/> (in its own frame) and removes it after
/// <see cref="duration"/> seconds or at the first hostile creature it touches, penetrating or not.
/// </summary>
public class BulletShotC : Component, IUpdate, ITriggerListener
{
    public float Speed = 20f;
    public Vector3 relativeDirection = Vector3.UnitZ;
    public float duration = 1f;
    public string shooterTag = Tags.Player;
    public Template? hitEffect;

    protected override void OnStart()
    {
        hitEffect = GetComponent<BulletStatusC>()?.hitEffect;
        DamageObjectBody.MakeKinematic(GameObject);
        Destroy(GameObject, duration);
    }

    public void Update() =>
        Transform.Position += Vector3.Transform(relativeDirection, Transform.Rotation) * (Speed * Clock.DeltaTime);

    public void OnTriggerEnter(Collider other) => Hit(other.GameObject);

    /// <summary>Another collider's object entered the volume.</summary>
    public void Hit(GameObject other)
    {
        if (other.Tag != Tags.Enemy) return;
        if (hitEffect != null) Instantiate(hitEffect, other.Transform.Position, other.Transform.Rotation);
        Destroy(GameObject);
    }
}

/// <summary>Keeps a damage object (a bite's hit box) attached to its attacker for <see cref="duration"/> seconds; walls stop it unless it penetrates.</summary>
public class BulletSetParentC : Component, ITriggerListener
{
    public float duration = 1f;
    public bool penetrate;
    public Template? hitEffect;
    public bool setRotation;

    /// <summary>World Euler angles in degrees, used with <see cref="setRotation"/>.</summary>
    public Vector3 rotationSetTo;

    protected override void OnStart()
    {
        BulletStatusC? status = GetComponent<BulletStatusC>();
        hitEffect = status?.hitEffect;
        if (setRotation) Transform.EulerAngles = rotationSetTo;
        GameObject? shooter = status?.shooter;
        if (shooter != null && !shooter.IsDestroyed)
        {
            Transform.SetParent(shooter.Transform, keepWorldPose: true);
            Vector3 p = Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y, shooter.Transform.Position.Z);
        }
        Destroy(GameObject, duration);
    }

    public void OnTriggerEnter(Collider other) => Hit(other.GameObject);

    /// <summary>Another collider's object entered the volume.</summary>
    public void Hit(GameObject other)
    {
        if (other.Tag != Tags.Wall || penetrate) return;
        if (hitEffect != null) Instantiate(hitEffect, Transform.Position, Transform.Rotation);
        Destroy(GameObject);
    }
}

/// <summary>A child volume of a damage object that hits with its master's damage and side.</summary>
public class BulletChildGetDamageC : Component
{
    public GameObject? master;

    protected override void OnStart()
    {
        BulletStatusC? own = GetComponent<BulletStatusC>();
        BulletStatusC? from = master != null && !master.IsDestroyed ? master.GetComponent<BulletStatusC>() : null;
        if (own == null || from == null) return;
        own.totalDamage = from.totalDamage;
        own.shooterTag = from.shooterTag;
    }
}

/// <summary>A fixed hazard: a physical hit of <see cref="damage"/> on the player at each entry, shown nowhere.</summary>
public class DamageAreaC : Component, ITriggerListener
{
    public int damage = 50;

    public void OnTriggerEnter(Collider other) => Hit(other.GameObject);

    /// <summary>Another collider's object entered the volume.</summary>
    public void Hit(GameObject other)
    {
        if (other.Tag != Tags.Player) return;
        other.GetComponent<StatusC>()?.OnDamage(damage, 0);
    }
}

/// <summary>A plain mover: 0.1 units forward every frame, gone after 10 s or together with any "Cube" it touches.</summary>
public class Bullet : Component, IUpdate, ITriggerListener
{
    public bool shoot;

    protected override void OnStart() => Destroy(GameObject, 10f);

    public void Update() => Transform.Position += Transform.Forward * 0.1f;

    public void OnTriggerEnter(Collider other) => Hit(other.GameObject);

    /// <summary>Another collider's object entered the volume.</summary>
    public void Hit(GameObject other)
    {
        if (other.Name != "Cube") return;
        Destroy(other);
        Destroy(GameObject);
    }
}

internal static class DamageObjectBody
{
    /// <summary>The damage object's body is moved only by its mover.</summary>
    public static void MakeKinematic(GameObject go)
    {
        Rigidbody? body = go.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
    }
}
