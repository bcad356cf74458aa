/*
 * Runs the crocodile's skills and the two stocked magic-attack buttons. MagicAttack checks the
 * unlock, takes one attack from the stock in World.Settings, then starts MagicSkill for the cast
 * and attackDisabler for the button's cool-down side by side. With the stock empty it keeps the
 * kind in currentAttackId and suspends play until watchVideoReward refills that kind. A cast
 * shares isCasting, meleefwd, nextFire and castEff with Update, which they hold back or steer, and
 * with EndAttacks, which clears up a cast cut short.
 */
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.UI;
using static Croc.Game.ObjectSwitch;

namespace Croc.Game;

// Magic skills, the two magic-attack buttons with their stored stock, their cool-downs and the video reward.
public partial class AttackTriggerC
{
    /// <summary>Casts skill <paramref name="skillID"/>: pays its mana (even when short of it), winds up, spawns, recovers.</summary>
    public IEnumerator<Wait> MagicSkill(int skillID)
    {
        c = 0;
        SkillSetting? s = (uint)skillID < (uint)skill.Length ? skill[skillID] : null;
        if (s == null) yield break;

        int cost = AttackRules.ManaCost(s.manaCost, _stats?.hiddenStatus.mpReduce ?? 0);
        if (_stats != null && _stats.mana < cost) yield return Wait.NextFrame;
        if (!string.IsNullOrEmpty(s.sendMsg)) GameObject.SendMessage(s.sendMsg);
        if (_stats != null) _stats.mana -= cost;

        if (s.skillAnimation == null)
        {
            Log.Once("skill-clip:" + Name, LogLevel.Warning, "Please assign skill animation in Skill Animation");
            yield break;
        }
        if (_stats != null)
        {
            // Refreshed per cast because SpawnDamage hands str and matk to the damage object,
            // which rolls its hit from them once.
            str = _stats.addAtk;
            matk = _stats.addMatk;
            if (_stats.silence) yield break;
        }
        if (sound.magicCastVoice != null && _audio != null)
        {
            _audio.Clip = sound.magicCastVoice;
            _audio.Play();
        }

        // From here until the recovery ends Update starts no bite or skill; EndAttacks clears the
        // flag if the routine is stopped before that.
        isCasting = true;
        if (s.whileAttack == whileAtk.MeleeFwd)
        {
            SetMotorControl(false);
            // Update moves the crocodile forward while this is set, so the lunge lasts for wind-up
            // and recovery, unlike a bite's timed MeleeDash. WalkFree matches neither branch and
            // leaves the motor in control.
            meleefwd = true;
        }
        else if (s.whileAttack == whileAtk.Immobile)
        {
            SetMotorControl(false);
        }

        if (useMecanim)
        {
            GetComponent<PlayerMecanimAnimationC>()?.AttackAnimation(s.skillAnimation.Name);
        }
        else if (Clips is { } ca && ca[s.skillAnimation.Name] is { } state)
        {
            // One layer above the bite clips, which OnCreate puts on 15.
            state.Layer = 16;
            ca.Play(s.skillAnimation.Name);
        }

        if (s.castEffect != null)
        {
            castEff = Instantiate(s.castEffect, Transform.Position, Transform.Rotation);
            castEff.Transform.SetParent(Transform, true);
        }

        // Counted from the start of the wind-up: with castTime 0.5 and skillDelay 1, nextFire
        // passes after 1 s but the routine ends after 1.5 s, and isCasting covers the difference.
        nextFire = Clock.Time + s.skillDelay;
        SetLockOn(true);
        yield return Wait.Seconds(s.castTime);

        // Raycast aiming keeps the lock that OnCreate switched on, so only normal aiming releases
        // it.
        if (aimingType == AimType.Normal) SetLockOn(false);
        if (castEff != null)
        {
            Destroy(castEff);
            castEff = null;
        }
        // A skill without its own attack point uses the bite's; SpawnDamage makes nothing when the
        // prefab or the point is null.
        SpawnDamage(s.skillPrefab, s.AttackPoint ?? attackPoint);

        yield return Wait.Seconds(s.skillDelay);
        isCasting = false;
        meleefwd = false;
        SetMotorControl(true);
    }

    /// <summary>
    /// The head-up display's fireball (0) and energy-ball (1) buttons: uses one attack of the stock, or offers
    /// a video when none are left, or shows the unlock level when the attack is still locked.
    /// </summary>
    public void MagicAttack(int id)
    {
        QuestManager? qm = Quest;
        if (qm == null) return;
        // Tested before the stock is touched, so pressing a locked button uses up no attack.
        if (!AttackRules.IsUnlocked(qm.C_Player, id, qm.PlayerLevel, qm.UnlockSkill_1_At, qm.UnlockSkill_2_At))
        {
            ShowLockedHint(qm, id);
            return;
        }

        if (!AttackRules.TakeFromStock(World.Settings, id, out int left))
        {
            // Remembered for watchVideoReward, which takes no argument and refills this kind.
            currentAttackId = id;
            Switch(qm.AtkWatchVideoPnl, true);
            Switch(qm.GameBtns, false);
            Switch(qm.mapPnl, false);
            qm.TagPlayer(false);
            return;
        }
        if (id < qm.AttacksLeft.Count && qm.AttacksLeft[id] is { } label) label.Text = Decimal(left);
        // The button's id is also the index into skill, so slots 0 and 1 must hold the fireball
        // and the energy ball.
        StartRoutine(MagicSkill(id));
        StartRoutine(attackDisabler(id));
    }

    private void ShowLockedHint(QuestManager qm, int id)
    {
        Button? button = id == 0 ? qm.FireBallAttackBtn : qm.EnergyBallAttackBtn;
        GameObject? hint = button?.MessageSlot;
        // A hint already on show is left alone, so repeated presses don't start a second TextInfo
        // routine.
        if (hint == null || hint.ActiveSelf) return;
        hint.SetActive(true);
        Label? text = hint.Transform.ChildCount > 0
            ? hint.Transform.GetChild(0).GameObject.GetComponent<Label>()
            : hint.GetComponent<Label>();
        if (text != null) text.Text = Decimal(id == 0 ? qm.UnlockSkill_1_At : qm.UnlockSkill_2_At);
        // Runs on the quest manager, since the crocodile's own routines stop when it leaves play.
        qm.StartRoutine(qm.TextInfo(hint, AttackRules.LockedHintSeconds));
    }

    /// <summary>A magic-attack button's cool-down: it is off while its fill climbs back to 1 every 0.1 s.</summary>
    public IEnumerator<Wait> attackDisabler(int id)
    {
        float step = AttackRules.CooldownFillStep(id);
        QuestManager? qm = Quest;
        Button? button = id == 0 ? qm?.FireBallAttackBtn : id == 1 ? qm?.EnergyBallAttackBtn : null;
        // A step of zero or less would never bring the fill to 1 and the loop would not end. Ids
        // other than 0 and 1 have no button.
        if (step <= 0f || button == null) yield break;
        Image? fill = button.GetComponent<Image>();
        button.Interactable = false;
        float value = 0f;
        if (fill != null) fill.FillAmount = 0f;
        while (value < 1f)
        {
            yield return Wait.Seconds(AttackRules.CooldownTick);
            // The step sets the length: 0.25 takes four ticks, 0.4 s in all.
            value += step;
            if (fill != null) fill.FillAmount = value;
        }
        // The button may have been destroyed during the waits.
        if (!button.IsDestroyed) button.Interactable = true;
    }

    /// <summary>After the rewarded video: three more attacks of the kind that ran out, and play resumes.</summary>
    public void watchVideoReward()
    {
        AttackRules.GrantVideoStock(World.Settings, currentAttackId);
        QuestManager? qm = Quest;
        if (qm != null)
        {
            Switch(qm.AtkWatchVideoPnl, false);
            Switch(qm.GameBtns, true);
            Switch(qm.mapPnl, true);
            qm.TagPlayer(true);
        }
        // Comes after the grant so that the labels show the refilled stock.
        UpdateAttacksLeft();
    }

    /// <summary>Shows both stocks on the head-up display.</summary>
    public void UpdateAttacksLeft()
    {
        QuestManager? qm = Quest;
        if (qm == null) return;
        for (int i = 0; i < 2 && i < qm.AttacksLeft.Count; i++)
        {
            if (qm.AttacksLeft[i] is { } label) label.Text = Decimal(AttackRules.ReadStock(World.Settings, i));
        }
    }
}
