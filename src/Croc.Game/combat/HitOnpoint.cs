using System.Globalization;
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Input;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;
using Croc.Platform.UI;
using static Croc.Game.ObjectSwitch;

namespace Croc.Game;

/// <summary>
/// The super attack: the world slows to 0.15 while the player taps up to four hostile creatures, then the
/// attack plays at 0.7 speed and the chosen creatures die one after the other, whatever their health or
/// defence. Charges live in stored progress ("S_Atk", one to start with).
/// </summary>
public class HitOnpoint : Component, IUpdate
{
    public Animator? anim;
    public bool Attack;
    public Vector3 Pos;
    public RaycastHit hit;

    /// <summary>Target selection is open.</summary>
    public bool GetTarget;

    public GameObject? CastEffect;
    public int AttackLeft;
    public GameObject? WatchVideoMsg;
    public Label? AttackLeftText;
    public Template? SpecialAttackPrefab;

    /// <summary>Shown where each chosen creature is struck down.</summary>
    public Template? StrikeEffect;
    public QuestManager? QM;
    public GameObject?[] EnemiesPicked = new GameObject?[SuperAttackStock.MaxTargets];
    public int noOfEnemies;
    public Button? attackBtn;

    private readonly List<GameObject> _enemies = new();
    private bool _attacking;

    /// <summary>Creatures the attack killed in this scene (for the report).</summary>
    public int Kills { get; private set; }

    protected override void OnStart()
    {
        anim ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        QM ??= QuestManager.ins.LiveIn(World);
        AttackLeft = SuperAttackStock.Read(World.Settings);
        ShowCharges();
    }

    private QuestManager? Quest => QM.LiveIn(World) ?? QuestManager.ins.LiveIn(World);

    /// <summary>
    /// The crocodile left play (a failure hides it) while the world ran slow for a selection or an attack: the
    /// attack's routine stops with it, so the slow motion, the markers and the selection end here too instead of
    /// outliving it into the revive.
    /// </summary>
    protected override void OnDisable()
    {
        if (!GetTarget && !_attacking) return;
        _attacking = false;
        GetTarget = false;
        if (attackBtn != null && !attackBtn.IsDestroyed) attackBtn.GameObject.SetActive(false);
        ClearSelection();
        HideMarkers();
        Switch(CastEffect, false);
        Clock.TimeScale = 1f;
    }

    /// <summary>The super-attack button: opens the selection, or the video offer when no charge is left.</summary>
    public void GetTargets()
    {
        QuestManager? qm = Quest;
        if (AttackLeft <= 0)
        {
            Switch(WatchVideoMsg, true);
            SuspendPlay(qm);
            return;
        }
        GetTarget = true;
        SuspendPlay(qm);
        Clock.TimeScale = SuperAttackStock.SelectTimeScale;
        World.FindAllWithTag(Tags.Enemy, _enemies);
        foreach (GameObject e in _enemies)
            if (Marker(e) is { } marker) marker.SetActive(true);
        _enemies.Clear();
    }

    public void Update()
    {
        if (!GetTarget) return;
        TouchInput input = World.Input;
        if (input.TouchCount == 0) return;
        Touch first = input.GetTouch(0);
        if (first.Phase != TouchPhase.Began) return;
        Camera? cam = MainCamera();
        if (cam == null || !World.HasPhysics) return;
        if (!World.Physics.Raycast(cam.ScreenPointToRay(first.Position), out hit)) return;
        Choose(hit.GameObject);
    }

    /// <summary>
    /// A tap reached this object: a hostile creature whose target marker shows is chosen; a fifth choice closes
    /// the selection instead. Returns whether the tap chose a creature.
    /// </summary>
    public bool Choose(GameObject tapped)
    {
        ArgumentNullException.ThrowIfNull(tapped);
        if (!GetTarget || !tapped.CompareTag(Tags.Enemy)) return false;
        GameObject? marker = Marker(tapped);
        if (marker == null || !marker.ActiveSelf) return false;
        if (noOfEnemies >= SuperAttackStock.MaxTargets)
        {
            EndAttack();
            return false;
        }
        EnemiesPicked[noOfEnemies] = tapped;
        marker.SetActive(false);
        if (tapped.GetComponent<PatrollingAiC>()?.SelectedParticles is { } fx) fx.GameObject.SetActive(true);
        noOfEnemies++;
        if (attackBtn != null && !attackBtn.GameObject.ActiveSelf) attackBtn.GameObject.SetActive(true);
        return true;
    }

    /// <summary>Closes the selection and hides the remaining markers; the chosen creatures stay chosen.</summary>
    public void EndAttack()
    {
        GetTarget = false;
        World.FindAllWithTag(Tags.Enemy, _enemies);
        foreach (GameObject e in _enemies)
            if (Marker(e) is { ActiveSelf: true } marker) marker.SetActive(false);
        _enemies.Clear();
    }

    /// <summary>The attack button: spends a charge and runs the attack at 0.7 speed.</summary>
    public void BeginSuperAttack()
    {
        Switch(CastEffect, true);
        _attacking = true;
        Clock.TimeScale = SuperAttackStock.AttackTimeScale;
        AttackLeft--;
        SuperAttackStock.Write(World.Settings, AttackLeft);
        if (attackBtn != null) attackBtn.GameObject.SetActive(false);
        if (SpecialAttackPrefab != null)
        {
            GameObject fx = World.Instantiate(SpecialAttackPrefab);
            fx.Transform.Position = Transform.Position;
            fx.SetActive(true);
        }
        AttackTriggerC? attacks = GetComponent<AttackTriggerC>();
        AnimationClip? clip = attacks != null && attacks.skill.Length > 0 ? attacks.skill[0]?.skillAnimation : null;
        if (clip != null) GetComponent<PlayerMecanimAnimationC>()?.AttackAnimation(clip.Name);
        StartRoutine(AttackInProgress());
    }

    /// <summary>The kills: 1.5 s in, then one every 0.5 s, the end 1 s after the last (game time at 0.7 speed).</summary>
    public IEnumerator<Wait> AttackInProgress()
    {
        yield return Wait.Seconds(1.5f);
        for (int i = 0; i < EnemiesPicked.Length; i++)
        {
            if (EnemiesPicked[i] == null) continue;
            yield return Wait.Seconds(0.5f);
            GameObject? e = EnemiesPicked[i];
            // A creature that died (or vanished) since it was chosen is passed over: its death has already
            // counted, and running it again would count it twice.
            if (e == null || e.IsDestroyed || e.GetComponent<StatusC>() is not { dead: false } stats) continue;
            if (StrikeEffect != null) World.Instantiate(StrikeEffect, e.Transform.Position, Quaternion.Identity);
            stats.Death();
            Kills++;
        }
        yield return Wait.Seconds(1f);

        _attacking = false;
        GetTarget = false;
        ResumePlay(Quest);
        ShowCharges();
        ClearSelection();
        EndAttack();
        Switch(CastEffect, false);
        Clock.TimeScale = 1f;
    }

    /// <summary>The selection's cancel button.</summary>
    public void CancelAttack()
    {
        Clock.TimeScale = 1f;
        GetTarget = false;
        ResumePlay(Quest);
        if (attackBtn != null) attackBtn.GameObject.SetActive(false);
        ClearSelection();
        HideMarkers();
    }

    /// <summary>Hides every hostile creature's target marker and selection effect that shows.</summary>
    private void HideMarkers()
    {
        World.FindAllWithTag(Tags.Enemy, _enemies);
        foreach (GameObject e in _enemies)
        {
            if (e.GetComponent<PatrollingAiC>() is not { } patrol) continue;
            if (patrol.Target is { IsDestroyed: false, ActiveSelf: true } marker) marker.SetActive(false);
            if (patrol.SelectedParticles is { } fx && !fx.GameObject.IsDestroyed && fx.GameObject.ActiveSelf) fx.GameObject.SetActive(false);
        }
        _enemies.Clear();
    }

    /// <summary>The offer panel's accept button: one charge at once.</summary>
    public void watchVideo() => watchVideoReward();

    public void watchVideoReward()
    {
        UpdateAttacks(1);
        ResumePlay(Quest);
        if (WatchVideoMsg != null && WatchVideoMsg.ActiveSelf) WatchVideoMsg.SetActive(false);
    }

    public void UpdateAttacks(int x)
    {
        AttackLeft += x;
        ShowCharges();
        SuperAttackStock.Write(World.Settings, AttackLeft);
    }

    private void ShowCharges()
    {
        if (AttackLeftText != null) AttackLeftText.Text = AttackLeft.ToString(CultureInfo.InvariantCulture);
    }

    private void ClearSelection()
    {
        noOfEnemies = 0;
        Array.Clear(EnemiesPicked);
    }

    private Camera? MainCamera()
    {
        GameObject? cam = Quest?.MainCam;
        if (cam != null && !cam.IsDestroyed && cam.ActiveInHierarchy)
            return cam.GetComponent<Camera>() ?? cam.GetComponentInChildren<Camera>();
        return World.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();
    }

    private static GameObject? Marker(GameObject creature)
    {
        GameObject? m = creature.GetComponent<PatrollingAiC>()?.Target;
        return m != null && !m.IsDestroyed ? m : null;
    }

    private static void SuspendPlay(QuestManager? qm)
    {
        if (qm == null) return;
        Switch(qm.GameBtns, false);
        Switch(qm.mapPnl, false);
        qm.TagPlayer(false);
    }

    private static void ResumePlay(QuestManager? qm)
    {
        if (qm == null) return;
        qm.TagPlayer(true);
        Switch(qm.GameBtns, true);
        Switch(qm.mapPnl, true);
    }
}
