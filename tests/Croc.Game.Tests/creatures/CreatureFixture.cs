using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Physics;
using Croc.TestKit;

namespace Croc.Game.Tests.creatures;

/// <summary>A test world with helpers that put creatures, targets and damage-object templates in it.</summary>
public class CreatureFixture : IDisposable
{
    protected readonly TestWorld T = new();

    protected World W => T.World;

    /// <summary>Damage objects spawned from <see cref="Bullet"/> so far, in order.</summary>
    protected readonly List<GameObject> Bullets = new();

    /// <summary>Game seconds at which each bullet was spawned.</summary>
    protected readonly List<float> BulletTimes = new();

    protected Template Bullet => _bullet ??= new Template("Bite", go =>
    {
        go.AddComponent<BulletStatusC>();
        Bullets.Add(go);
        BulletTimes.Add(W.Clock.Time);
    });

    private Template? _bullet;

    protected static AnimationClip Clip(string name) => new(name, 1f, WrapMode.Loop);

    /// <summary>A target of the given tag with a small sphere collider, so sphere queries find it.</summary>
    protected GameObject Target(string name, Vector3 at, string tag = Tags.Player)
    {
        GameObject go = W.Create(name, at, Quaternion.Identity);
        go.Tag = tag;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        return go;
    }

    /// <summary>A hostile creature with statistics, a brain (with its attack clips) and a patrol mover, not yet started.</summary>
    protected AIsetC Hostile(string name, Vector3 at, bool aggressive = true, int hp = 100, int clips = 1, bool patrol = true)
    {
        GameObject go = W.Create(name, at, Quaternion.Identity);
        go.AddComponent(new StatusC { maxHealth = hp, health = hp, elementEffective = elem.AllNormal() });
        var ai = new AIsetC
        {
            Agressive = aggressive,
            bulletPrefab = Bullet,
            idleAnimation = Clip("idle"),
            movingAnimation = Clip("run"),
            walkAnimation = Clip("walk"),
        };
        ai.attackAnimation = new AnimationClip?[clips];
        for (int i = 0; i < clips; i++) ai.attackAnimation[i] = Clip("attack" + i);
        go.AddComponent<ClipAnimation>();
        go.AddComponent(ai);
        if (patrol) go.AddComponent<PatrollingAiC>();
        return ai;
    }

    protected static float Flat(Vector3 a, Vector3 b) => MathX.FlatDistance(a, b);

    public virtual void Dispose()
    {
        T.Dispose();
        GC.SuppressFinalize(this);
    }
}
