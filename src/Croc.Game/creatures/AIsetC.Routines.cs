using Croc.Platform;

namespace Croc.Game;

public partial class AIsetC
{
    private readonly RoutinePool<AIsetC, AttackRun> _attacks = new(static ai => new AttackRun(ai));
    private readonly RoutinePool<AIsetC, KnockBackRun> _knockBacks = new(static ai => new KnockBackRun(ai));
    private readonly RoutinePool<AIsetC, SkillRun> _skills = new(static ai => new SkillRun(ai));

    /// <summary>
    /// One attack: wind-up, damage object, recovery, then <see cref="CheckDistance"/>. A hit during the wind-up
    /// cancels it (and <see cref="CheckDistance"/> decides what follows). A start refused because the creature is
    /// reeling, frozen or already attacking changes nothing. The routine object is the creature's own and comes
    /// back to it when the routine ends, so a fight allocates nothing.
    /// </summary>
    public IEnumerator<Wait> Attack()
    {
        return _attacks.Take(this);
    }

    /// <summary>Reels for 0.2 s; a fleeing creature stops fleeing while it reels and runs on 1.7 s later.</summary>
    public IEnumerator<Wait> KnockBack()
    {
        return _knockBacks.Take(this);
    }

    /// <summary>The attack's steps as a reusable state machine (what an iterator method would compile to, without a new object per attack).</summary>
    private sealed class AttackRun(AIsetC ai) : PooledRoutine<AttackRun>
    {
        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    // A refused start must not clear the cancel of a hit that landed during the running attack's wind-up.
                    if (ai.flinch || (ai.stat != null && ai.stat.freeze) || ai.freeze || ai.attacking) return Finish();
                    ai.BeginAttack();
                    Current = Wait.Seconds(ai.attackCast);
                    Step = 1;
                    return true;
                case 1:
                    if (ai.cancelAttack)
                    {
                        ai.freeze = false;
                        ai.attacking = false;
                        // Decide what follows, as after a finished attack; otherwise a creature left at striking
                        // distance would stand there for good.
                        ai.CheckDistance();
                        return Finish();
                    }
                    ai.Strike();
                    if (ai.CastEffect != null && !ai.CastEffect.IsDestroyed)
                    {
                        ai.CastEffect.SetActive(true);
                        Current = Wait.Seconds(0.5f);
                        Step = 2;
                        return true;
                    }
                    goto case 3;
                case 2:
                    if (ai.CastEffect != null && !ai.CastEffect.IsDestroyed) ai.CastEffect.SetActive(false);
                    goto case 3;
                case 3:
                    Current = Wait.Seconds(ai.attackDelay);
                    Step = 4;
                    return true;
                case 4:
                    ai.freeze = false;
                    ai.attacking = false;
                    ai.CheckDistance();
                    return Finish();
                default:
                    return false;
            }
        }
    }

    private sealed class KnockBackRun(AIsetC ai) : PooledRoutine<KnockBackRun>
    {
        private float _savedMove;
        private PatrollingAiC? _mover;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    ai.flinch = true;
                    _savedMove = 0f;
                    _mover = ai._patrol ?? ai.GetComponent<PatrollingAiC>();
                    if (_mover != null && _mover.Run)
                    {
                        _mover.Run = false;
                        _savedMove = _mover.moveDuration;
                        _mover.idleDuration = 2f;
                        _mover.moveDuration = 0f;
                    }
                    Current = Wait.Seconds(0.2f);
                    Step = 1;
                    return true;
                case 1:
                    ai.flinch = false;
                    Current = Wait.Seconds(1.5f);
                    Step = 2;
                    return true;
                case 2:
                    if (_mover != null && _mover.moveDuration == 0f)
                    {
                        _mover.Run = true;
                        _mover.moveDuration = _savedMove;
                        _mover.idleDuration = 0f;
                    }
                    return Finish();
                default:
                    return false;
            }
        }

        protected override void Ended() => _mover = null;
    }

    private sealed class SkillRun(AIsetC ai) : PooledRoutine<SkillRun>
    {
        private Template? _skill;
        private float _castTime, _delay, _minDist, _maxDist;
        private string _anim = "";

        public void Begin(Template? skill, float castTime, float delay, string anim, float minDist, float maxDist)
        {
            _skill = skill;
            _castTime = castTime;
            _delay = delay;
            _anim = anim;
            _minDist = minDist;
            _maxDist = maxDist;
        }

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    if (!ai.BeginCast(_anim, _minDist, _maxDist)) return Finish();
                    Current = Wait.Seconds(_castTime);
                    Step = 1;
                    return true;
                case 1:
                    if (!ai.Cast(_skill)) return Finish();
                    Current = Wait.Seconds(_delay);
                    Step = 2;
                    return true;
                case 2:
                    ai.EndCast();
                    return Finish();
                default:
                    return false;
            }
        }

        protected override void Ended() => _skill = null;
    }
}
