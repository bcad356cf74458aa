using Croc.Platform;

namespace Croc.Game;

// Abnormal states (poison, silence, stun, webbed, iced) and buffs (barrier, magic barrier, brave, faith).
// Each is a routine on this component guarded by its flag: while the flag is set, a second application is
// ignored, so nothing stacks or refreshes. Routines wait in game time; they end when the object is removed
// or deactivated, not when this component is switched off (as a death does).
public partial class StatusC
{
    public const int PoisonId = 0, SilenceId = 1, StunId = 2, WebbedId = 3, IcedId = 4;
    public const int BarrierId = 1, MagicBarrierId = 2, BraveId = 3, FaithId = 4;

    /// <summary>Starts an abnormal state: seconds for silence, stun and webbed; ticks (rounded down) for poison and iced.</summary>
    public void ApplyAbnormalStat(int statId, float dur)
    {
        if (GlobalConditionC.freezePlayer || !CanRunRoutines) return;
        switch (statId)
        {
            case PoisonId: StartRoutine(OnPoison((int)MathF.Floor(dur))); break;
            case SilenceId: StartRoutine(OnSilence(dur)); break;
            case StunId: StartRoutine(OnStun(dur)); break;
            case WebbedId: StartRoutine(OnWebbedUp(dur)); break;
            case IcedId: StartRoutine(OnIced((int)MathF.Floor(dur))); break;
        }
    }

    /// <summary>
    /// Ends every abnormal state at once. A deactivation (a death) stops the states' routines where they wait,
    /// so their flags would stay set for good: a revived crocodile that died iced, webbed or stunned could never
    /// move again.
    /// </summary>
    public void ClearAbnormalStates()
    {
        if (stun) StopStateClip(stunAnimation);
        if (web) StopStateClip(webbedUpAnimation);
        if (iced && !useMecanim) StopStateClip(icedUpAnimation);
        poison = silence = stun = web = iced = freeze = false;
    }

    /// <summary>Starts a buff lasting <paramref name="dur"/> seconds that adds <paramref name="amount"/>.</summary>
    public void ApplyBuff(int statId, float dur, int amount)
    {
        if (!CanRunRoutines) return;
        switch (statId)
        {
            case BarrierId: StartRoutine(OnBarrier(amount, dur)); break;
            case MagicBarrierId: StartRoutine(OnMagicBarrier(amount, dur)); break;
            case BraveId: StartRoutine(OnBrave(amount, dur)); break;
            case FaithId: StartRoutine(OnFaith(amount, dur)); break;
        }
    }

    private bool CanRunRoutines => !IsDestroyed && !GameObject.IsDestroyed && GameObject.ActiveInHierarchy;

    public IEnumerator<Wait> OnPoison(int hurtTime)
    {
        if (poison) yield break;
        if (!DamageFormula.TakesHold(totalResist.poisonResist, World.Random)) yield break;
        poison = true;
        int d = DamageFormula.PoisonTick(maxHealth);
        while (poison && hurtTime > 0)
        {
            GameObject? fx = AttachEffect(poisonEffect);
            yield return Wait.Seconds(0.7f);
            // Poison bypasses defence and never kills.
            health = health - d < 1 ? 1 : health - d;
            RemoveEffect(fx);
            hurtTime--;
        }
        // Also when it was given no ticks at all: a poison flag left set would make the creature immune for good.
        poison = false;
    }

    public IEnumerator<Wait> OnSilence(float dur)
    {
        if (silence) yield break;
        if (!DamageFormula.TakesHold(totalResist.silenceResist, World.Random)) yield break;
        silence = true;
        GameObject? fx = AttachEffect(silenceEffect);
        yield return Wait.Seconds(dur);
        RemoveEffect(fx);
        silence = false;
    }

    public IEnumerator<Wait> OnStun(float dur)
    {
        if (stun) yield break;
        if (!DamageFormula.TakesHold(totalResist.stunResist, World.Random)) yield break;
        stun = true;
        freeze = true;
        GameObject? fx = AttachEffect(stunEffect);
        PlayStateClip(stunAnimation);
        yield return Wait.Seconds(dur);
        RemoveEffect(fx);
        StopStateClip(stunAnimation);
        stun = false;
        freeze = false;
    }

    public IEnumerator<Wait> OnWebbedUp(float dur)
    {
        if (web) yield break;
        if (!DamageFormula.TakesHold(totalResist.webResist, World.Random)) yield break;
        web = true;
        freeze = true;
        GameObject? fx = AttachEffect(webbedUpEffect);
        PlayStateClip(webbedUpAnimation);
        yield return Wait.Seconds(dur);
        RemoveEffect(fx);
        StopStateClip(webbedUpAnimation);
        web = false;
        freeze = false;
    }

    /// <summary>Iced: no resistance roll; every 0.8 s an ice tick of 5 to 9 through magic defence (only with a pop-up set), health floored at 1 afterwards.</summary>
    public IEnumerator<Wait> OnIced(int hurtTime)
    {
        if (iced) yield break;
        iced = true;
        freeze = true;
        PlayIcedClip();
        CalmPatrolMover();
        while (iced && hurtTime >= 1)
        {
            yield return Wait.Seconds(0.8f);
            if (Popup != null)
            {
                popDamage = OnMagicDamage(World.Random.Range(5, 10), (int)Elementala.Ice);
                ShowPopup(Popup, Transform.Position, Transform.Rotation, popDamage);
            }
            if (health <= 1) health = 1;
            hurtTime--;
        }
        if (hurtTime <= 0)
        {
            iced = false;
            freeze = false;
            if (!useMecanim) StopStateClip(icedUpAnimation);
        }
    }

    public IEnumerator<Wait> OnBarrier(int amount, float dur)
    {
        if (barrier) yield break;
        barrier = true;
        buffDef = amount;
        CalculateStatus();
        yield return Wait.Seconds(dur);
        buffDef = 0;
        barrier = false;
        CalculateStatus();
    }

    public IEnumerator<Wait> OnMagicBarrier(int amount, float dur)
    {
        if (mbarrier) yield break;
        mbarrier = true;
        buffMdef = amount;
        CalculateStatus();
        yield return Wait.Seconds(dur);
        buffMdef = 0;
        mbarrier = false;
        CalculateStatus();
    }

    public IEnumerator<Wait> OnBrave(int amount, float dur)
    {
        if (brave) yield break;
        brave = true;
        buffAtk = amount;
        CalculateStatus();
        yield return Wait.Seconds(dur);
        buffAtk = 0;
        brave = false;
        CalculateStatus();
    }

    public IEnumerator<Wait> OnFaith(int amount, float dur)
    {
        if (faith) yield break;
        faith = true;
        buffMatk = amount;
        CalculateStatus();
        yield return Wait.Seconds(dur);
        buffMatk = 0;
        faith = false;
        CalculateStatus();
    }

    /// <summary>Spawns an effect at the creature with the template's own rotation, as its child.</summary>
    private GameObject? AttachEffect(Template? effect)
    {
        if (effect == null) return null;
        GameObject fx = World.Instantiate(effect);
        fx.Transform.Position = Transform.Position;
        fx.Transform.SetParent(Transform, keepWorldPose: true);
        return fx;
    }

    private void RemoveEffect(GameObject? fx)
    {
        if (fx != null && !fx.IsDestroyed) Destroy(fx);
    }
}
