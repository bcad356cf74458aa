/*
 * Two independent trigger components react to colliders entering their zones. In the first, an
 * entry that passes the tag test starts a coroutine with two exclusive paths: with DestroyMe the
 * model is thrown, opened or killed at once and then removed, otherwise the effect plays for two
 * seconds and only then may the entering object die. The second decides once, at start, whether
 * its sphere works for the current quest, then switches its listed objects on and off as the
 * player enters and leaves.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Physics;
using Croc.Platform.Services;

namespace Croc.Game;

/// <summary>
/// A trigger zone that smashes its model (a vehicle thrown, a cage opened, a person killed) when something of
/// <see cref="TargetTag"/> (or with a parent of that tag) enters, and with <see cref="DoKill"/> kills what entered.
/// Smashed vehicles and opened cages count as checkpoints of quests that ask for them.
/// </summary>
public class CollideAndKill : Component, ITriggerListener
{
    public GameObject? MainModel;
    public bool isHuman;
    public bool isCage;
    public string TargetTag = "";
    /// <summary>
    /// Read only on the path where DestroyMe is false; isHuman and isCage are read only where it is
    /// true.
    /// </summary>
    public bool DoKill;
    public GameObject? HitEffect;
    public bool DestroyMe;

    /// <summary>Hits taken (for reports and tests).</summary>
    public int Hits { get; private set; }

    protected override void OnStart() => MainModel ??= GameObject;

    public void OnTriggerEnter(Collider other)
    {
        GameObject go = other.GameObject;
        Transform? parent = go.Transform.Parent;
        // The match may come from the parent, yet the routine still receives the collider's own
        // object, so later component lookups try that object first and then its parent.
        if (go.Tag != TargetTag && (parent == null || parent.GameObject.Tag != TargetTag)) return;
        Hits++;
        StartRoutine(HitRoutine(go));
    }

    private IEnumerator<Wait> HitRoutine(GameObject entering)
    {
        GameObject model = MainModel ??= GameObject;
        QuestManager? qm = QuestManager.ins.LiveIn(World);
        if (DestroyMe)
        {
            Collider? own = model.GetComponent<Collider>();
            if (own != null) own.Enabled = false;
            if (HitEffect != null && !HitEffect.IsDestroyed)
            {
                Rigidbody? body = model.GetComponent<Rigidbody>();
                if (!isCage && !isHuman && body != null)
                {
                    // A kinematic body ignores forces, so this must come before the push, which is
                    // five times stronger forward than up (1500 against 300).
                    body.IsKinematic = false;
                    Transform e = entering.Transform;
                    body.AddForce(e.Up * 300f + e.Forward * 1500f);
                    // Spin follows the Z part of the entering object's heading: facing -Z gives
                    // -550, facing along X gives none.
                    body.AddTorque(new Vector3(0f, 0f, e.Forward.Z) * 550f);
                    if (qm != null && (qm.CurrentTargetName ?? "").Contains("Vehicle", StringComparison.Ordinal))
                    {
                        qm.checkPoints++;
                        qm.CheckQuestProgress();
                    }
                }
                HitEffect.SetActive(true);
            }
            AttackTriggerC? attacks = entering.GetComponent<AttackTriggerC>() ?? entering.Transform.Parent?.GameObject.GetComponent<AttackTriggerC>();
            attacks?.PlayAttackAnim();
            if (isHuman) model.GetComponent<StatusC>()?.Death();
            if (isCage)
            {
                Animator? opener = model.GetComponent<Animator>();
                if (opener != null) opener.Enabled = true;
                string target = qm?.CurrentTargetName ?? "";
                // The empty name is refused first because every string contains it, which would
                // count any cage.
                if (qm != null && target.Length > 0 && model.Name.Contains(target, StringComparison.Ordinal))
                {
                    qm.checkPoints++;
                    qm.CheckQuestProgress();
                }
            }
            World.Destroy(model, 4f);
            yield break;
        }
        if (HitEffect != null && !HitEffect.IsDestroyed)
        {
            HitEffect.SetActive(true);
            yield return Wait.Seconds(2f);
            // The effect and the entering object may both be destroyed during the wait, so each is
            // checked again after it.
            if (!HitEffect.IsDestroyed) HitEffect.SetActive(false);
        }
        if (DoKill && !entering.IsDestroyed)
        {
            CharacterCollider? cc = entering.GetComponent<CharacterCollider>();
            Vector3 toward = Transform.Position - entering.Transform.Position;
            // One step toward the trigger at 12 units per second, 0.24 units for a 0.02 s frame.
            // The length test keeps a zero vector from being normalised into NaN.
            if (cc != null && cc.IsActiveAndEnabled && toward.LengthSquared() > 1e-10f) cc.Move(Vector3.Normalize(toward) * 12f * Clock.DeltaTime);
            StatusC? victim = entering.GetComponent<StatusC>() ?? entering.Transform.Parent?.GameObject.GetComponent<StatusC>();
            victim?.Death();
        }
    }
}

/// <summary>
/// A sphere that wakes a creature group when the player enters (the first 1 to count - 1 entries) and puts it
/// back to sleep when the player leaves; switched off in the levels it is not meant for.
/// </summary>
public class ActivateOnCollision : Component, ITriggerListener
{
    public GameObject?[] Objects = Array.Empty<GameObject?>();
    public float activeDistance = 45f;
    public bool stopCollision;
    public int[] dontWorkInLevel = Array.Empty<int>();
    public bool useInDM;
    public int dontWorkInDM;
    public bool hasLegendaryAnimal;
    public int x;

    private SphereCollider? _sphere;

    protected override void OnStart()
    {
        _sphere = GetComponent<SphereCollider>();
        QuestManager? qm = QuestManager.ins.LiveIn(World);
        if (stopCollision && _sphere != null && qm != null)
        {
            // A daily mission consults only useInDM and dontWorkInDM, any other quest only the
            // list: with { 2, 5 }, quest 5 switches the sphere off.
            bool off = qm.isInDailyMission ? useInDM && qm.currentQuest == dontWorkInDM : Array.IndexOf(dontWorkInLevel, qm.currentQuest) >= 0;
            if (off) _sphere.Enabled = false;
        }
        if (_sphere != null && _sphere.Enabled) _sphere.Radius = activeDistance;
    }

    public void OnTriggerStay(Collider other)
    {
        if (other.GameObject.Tag == Tags.Player) return;
        if (_sphere != null) World.Physics.IgnoreCollision(_sphere, other);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != Tags.Player || Objects.Length == 0) return;
        x = CreatureRules.WakeCount(Objects.Length, World.Random);
        // Null or destroyed entries still use up one of the x places, so fewer objects than x may
        // wake.
        for (int k = 0; k < x && k < Objects.Length; k++)
        {
            GameObject? g = Objects[k];
            if (g != null && !g.IsDestroyed) g.SetActive(true);
        }
        QuestManager? qm = QuestManager.ins.LiveIn(World);
        // A warning already showing is left alone, so re-entering starts no second text routine.
        if (hasLegendaryAnimal && qm != null && qm.legendaryAnimalWarning is { } warning && !warning.IsDestroyed && !warning.ActiveSelf)
        {
            warning.SetActive(true);
            StartRoutine(qm.TextInfo(warning, 2.5f));
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag != Tags.Player) return;
        // Goes through the whole array, not just the first x, so objects woken by other means
        // sleep too.
        foreach (GameObject? g in Objects)
        {
            if (g == null || g.IsDestroyed || !g.ActiveSelf) continue;
            g.SetActive(false);
            // The object was just deactivated, so the search must include inactive ones to find
            // its marker.
            g.GetComponentInChildren<MinimapMarker>(includeInactive: true)?.Hide();
        }
    }
}
