using System.Numerics;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;

namespace Croc.Game;

/// <summary>Sets fire to what is tagged "CanBurn" when it enters, and makes it solid.</summary>
public class burnObjects : Component, ITriggerListener
{
    public Template? firePrefab;

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != Tags.CanBurn) return;
        if (firePrefab != null)
        {
            GameObject fire = World.Instantiate(firePrefab);
            fire.Transform.Position = other.Transform.Position;
        }
        other.IsTrigger = false;
    }
}

/// <summary>
/// Removes its object once <see cref="duration"/> has run out: with an effect after 3 s, a dead body after it
/// fell for 5 s, anything else after a further <see cref="duration"/>. Restartable through <see cref="DestroyEnemy"/>.
/// </summary>
public class DestroyObjectC : Component, IUpdate, IReusable
{
    public float duration;
    public Template? DestroyEffect;
    public float c_time;
    public bool destroying = true;

    private bool _builtDestroying = true;

    protected override void OnCreate() => _builtDestroying = destroying;

    /// <summary>A pooled copy's countdown starts again from nothing.</summary>
    public void Reuse()
    {
        c_time = 0f;
        destroying = _builtDestroying;
    }

    public void Update()
    {
        if (!destroying) return;
        c_time += Clock.DeltaTime;
        if (c_time < duration) return;
        destroying = false;
        DestroyMe();
    }

    /// <summary>Restarts the countdown; it runs when <paramref name="now"/> is true.</summary>
    public void DestroyEnemy(bool now)
    {
        c_time = 0f;
        destroying = now;
    }

    /// <summary>Removes the object now, as when the countdown ends.</summary>
    public void DestroyMe()
    {
        if (DestroyEffect != null)
        {
            GameObject fx = World.Instantiate(DestroyEffect);
            fx.Transform.Position = Transform.Position;
            BoxCollider? box = GetComponent<BoxCollider>();
            if (box != null) box.Enabled = false;
            Destroy(GameObject, 3f);
            return;
        }
        Rigidbody? body = GetComponent<Rigidbody>();
        if (GameObject.Tag == Tags.DeathBody && body != null)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
            Destroy(GameObject, 5f);
            return;
        }
        Destroy(GameObject, duration);
    }
}

/// <summary>Switches its object off <see cref="DeactiveTime"/> seconds after it starts.</summary>
public class DeactivateAfterTime : Component
{
    public float DeactiveTime = 5f;

    protected override void OnStart() => StartRoutine(Off());

    private IEnumerator<Wait> Off()
    {
        yield return Wait.Seconds(DeactiveTime);
        GameObject.SetActive(false);
    }
}

/// <summary>Removes its object <see cref="selfdestruct_in"/> seconds after it starts (never with 0).</summary>
public class SelfDestruct : Component
{
    public float selfdestruct_in = 4f;

    protected override void OnStart()
    {
        if (selfdestruct_in != 0f) Destroy(GameObject, selfdestruct_in);
    }
}

/// <summary>Sends the player to another map when it enters, onto the spawn point of that name.</summary>
public class TeleporterC : Component, ITriggerListener
{
    public string teleportToMap = "Level1";
    public string spawnPointName = "PlayerSpawn1";
    public bool allowMountEnter = true;

    private readonly List<GameObject> _mounts = new();

    public void OnTriggerEnter(Collider other)
    {
        GameObject go = other.GameObject;
        if (go.Tag != Tags.Player) return;
        if (!allowMountEnter && GlobalConditionC.freezePlayer) return;
        StatusC? stat = go.GetComponent<StatusC>();
        if (stat != null) stat.spawnPointName = spawnPointName;
        ChangeMap();
    }

    public void ChangeMap()
    {
        World.FindAllWithTag(Tags.Mount, _mounts);
        foreach (GameObject m in _mounts) m.SendMessage("DestroySelf");
        _mounts.Clear();
        World.LoadScene(teleportToMap);
    }
}

/// <summary>Jitters its rotation for a while after <see cref="Shake"/>, the jitter fading each frame.</summary>
public class ShakeObject : Component, IUpdate
{
    public Vector3 originPosition;
    public Quaternion originRotation = Quaternion.Identity;
    public float ShakeDuration = 5f;
    public float shake_decay = 0.002f;
    public float shake_intensity = 0.3f;
    public bool StartShake;
    public float temp_shake_intensity;
    public float currentTime;

    public void Shake()
    {
        originPosition = Transform.Position;
        originRotation = Transform.Rotation;
        StartShake = true;
        temp_shake_intensity = shake_intensity;
        currentTime = 0f;
    }

    public void Update()
    {
        if (!StartShake || temp_shake_intensity <= 0f || currentTime >= ShakeDuration) return;
        float s = temp_shake_intensity;
        GameRandom r = World.Random;
        Transform.Rotation = new Quaternion(
            originRotation.X + r.Range(-s, s) * 0.1f,
            originRotation.Y + r.Range(-s, s) * 0.1f,
            originRotation.Z + r.Range(-s, s) * 0.1f,
            originRotation.W + r.Range(-s, s) * 0.1f);
        temp_shake_intensity -= shake_decay;
        currentTime += Clock.DeltaTime;
    }
}

/// <summary>Spins about its own axes, in degrees per second.</summary>
public class RotateObjectC : Component, IUpdate
{
    public float rotateX;
    public float rotateY = 5f;
    public float rotateZ;

    public void Update() => Transform.Rotate(new Vector3(rotateX, rotateY, rotateZ) * Clock.DeltaTime);
}

/// <summary>Bobs along its own axes, reversing every <see cref="duration"/> seconds.</summary>
public class UpDownObjectC : Component, IUpdate
{
    public float moveX;
    public float moveY = 5f;
    public float moveZ;
    public float wait;
    public float duration = 1f;

    public void Update()
    {
        Transform.Translate(new Vector3(moveX, moveY, moveZ) * Clock.DeltaTime);
        if (wait >= duration)
        {
            moveX = -moveX;
            moveY = -moveY;
            moveZ = -moveZ;
            wait = 0f;
        }
        else wait += Clock.DeltaTime;
    }
}

/// <summary>Dresses every body renderer in one skin drawn at random when it starts.</summary>
public class RandomSkinChanger : Component
{
    public MeshRenderer?[] BodyRenderer = Array.Empty<MeshRenderer?>();
    public Material?[] Skins = Array.Empty<Material?>();
    public int x;

    protected override void OnStart()
    {
        if (BodyRenderer.Length == 0 || Skins.Length == 0) return;
        x = World.Random.Range(0, Skins.Length);
        Material? skin = Skins[x];
        if (skin == null) return;
        foreach (MeshRenderer? r in BodyRenderer)
            if (r != null) r.Material = skin;
    }
}

/// <summary>Keeps its state machine in the standing pose.</summary>
public class playAnimation : Component, IUpdate
{
    public Animator? anim;

    protected override void OnStart() => anim ??= GetComponent<Animator>();

    public void Update() => anim?.Play("Rex|Stand1B1");
}

/// <summary>Marks its object to survive scene loads.</summary>
public class DontDestroyOnloadC : Component
{
    protected override void OnCreate() => World.KeepAlive(GameObject);
}
