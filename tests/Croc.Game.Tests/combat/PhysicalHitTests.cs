/*
 * Checks damage and death with colliders in the world instead of calling the damage methods by
 * hand. Creatures get solid boxes, while the fireball and the thorns are trigger volumes, and hits
 * come from the overlaps found as the world is stepped. Health is compared before and after to
 * count the hits. The last test calls Death directly and looks at which components it switches
 * off.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Physics;

namespace Croc.Game.Tests.combat;

/// <summary>Damage objects driven by real trigger volumes.</summary>
public sealed class PhysicalHitTests : CombatFixture
{
    private StatusC BoxedCreature(string name, string tag, Vector3 at, int hp = 100)
    {
        StatusC s = Creature(name, tag, hp);
        s.Transform.Position = at;
        s.GameObject.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
        return s;
    }

    [Fact]
    public void AProjectile_FliesIntoAHostileCreature_HurtsItOnce_AndIsGone()
    {
        // The wolf's box begins at z = 2.5 and the ball has radius 0.3, so they meet after about
        // 2.2 units, or 0.22 seconds at speed 10. The ball's own duration is 2 seconds, so its
        // being gone after one second comes from the hit and not from running out of time.
        StatusC wolf = BoxedCreature("Wolf", "Enemy", new Vector3(0f, 0f, 3f));
        GameObject ball = W.Create("Fireball", Vector3.Zero, Quaternion.Identity);
        ball.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        Rigidbody body = ball.AddComponent(new Rigidbody { UseGravity = false });
        var status = ball.AddComponent(new BulletStatusC { Popup = new Template("Pop", p => p.AddComponent<DamagePopup>()) });
        ball.AddComponent(new BulletShotC { Speed = 10f, duration = 2f });
        status.Setting(20, 0, "Player", null);
        int total = status.totalDamage;
        T.Frame();
        Assert.True(body.IsKinematic);
        T.Seconds(1f);
        Assert.True(ball.IsDestroyed);
        Assert.Equal(100 - total, wolf.health);
    }

    [Fact]
    public void ADamageArea_HurtsThePlayerOnEntering_NotWhileItStays()
    {
        StatusC croc = BoxedCreature("Croc", "Player", new Vector3(10f, 0f, 0f), hp: 200);
        croc.GameObject.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        GameObject thorns = W.Create("Thorns", Vector3.Zero, Quaternion.Identity);
        thorns.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 2f), IsTrigger = true });
        thorns.AddComponent<DamageAreaC>();
        T.Frames(3);
        Assert.Equal(200, croc.health);
        croc.Transform.Position = Vector3.Zero;
        // Half a second inside costs 50 once; only leaving and entering again costs the next 50,
        // taking 200 to 150 and then 100.
        T.Seconds(0.5f);
        Assert.Equal(150, croc.health);
        croc.Transform.Position = new Vector3(10f, 0f, 0f);
        T.Frames(3);
        croc.Transform.Position = Vector3.Zero;
        T.Frames(3);
        Assert.Equal(100, croc.health);
    }

    [Theory]
    [InlineData(Tags.Enemy)]
    [InlineData(Tags.Ally)]
    public void ADeadCreature_StopsMovingAndColliding(string tag)
    {
        StatusC wolf = Creature("Wolf", tag);
        wolf.GameObject.AddComponent<CharacterCollider>();
        wolf.GameObject.AddComponent<CharacterMotor>();
        wolf.GameObject.AddComponent(new BoxCollider { Size = Vector3.One });
        T.Frame();
        wolf.Death();
        // No frame passes after Death, so all three components must be off by the time the call
        // returns.
        Assert.False(wolf.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(wolf.GetComponent<CharacterCollider>()!.Enabled);
        Assert.False(wolf.GetComponent<CharacterMotor>()!.Enabled);
    }
}
