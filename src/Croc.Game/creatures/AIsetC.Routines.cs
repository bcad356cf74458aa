using System.Collections;
using Croc.Platform;

namespace Croc.Game;

public partial class AIsetC
{
    private AttackRun? _freeAttacks;
    private KnockBackRun? _freeKnockBacks;
    private SkillRun? _freeSkills;

    /// <summary>
    /// One attack: wind-up, damage object, recovery, then <see cref="CheckDistance"/>. A hit during the wind-up
    /// cancels it (and <see cref="CheckDistance"/> decides what follows). A start refused because the creature is
    /// reeling, frozen or already attacking changes nothing. The routine object is the creature's own and comes
    /// back to it when the routine ends, so a fight allocates nothing.
    /// </summary>
    public IEnumerator<Wait> Attack()
    {
        AttackRun run = _freeAttacks ?? new AttackRun(this);
        _freeAttacks = run.NextFree;
        run.NextFree = null;
        run.Begin();
        return run;
    }

    /// <summary>Reels for 0.2 s; a fleeing creature stops fleeing while it reels and runs on 1.7 s later.</summary>
    public IEnumerator<Wait> KnockBack()
    {
        KnockBackRun run = _freeKnockBacks ?? new KnockBackRun(this);
        _freeKnockBacks = run.NextFree;
        run.NextFree = null;
        run.Begin();
        return run;
    }

    /// <summary>The attack's steps as a reusable state machine (what an iterator method would compile to, without a new object per attack).</summary>
    private sealed class AttackRun(AIsetC ai) : IEnumerator<Wait>
    {
        private int _step;
        private bool _out;
        public AttackRun? NextFree;

        public Wait Current { get; private set; }

        object IEnumerator.Current => Current;

        public void Begin()
        {
            _step = 0;
            _out = true;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    // A refused start must not clear the cancel of a hit that landed during the running attack's wind-up.
                    if (ai.flinch || (ai.stat != null && ai.stat.freeze) || ai.freeze || ai.attacking) return Finish();
                    ai.BeginAttack();
                    Current = Wait.Seconds(ai.attackCast);
                    _step = 1;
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
                        _step = 2;
                        return true;
                    }
                    goto case 3;
                case 2:
                    if (ai.CastEffect != null && !ai.CastEffect.IsDestroyed) ai.CastEffect.SetActive(false);
                    goto case 3;
                case 3:
                    Current = Wait.Seconds(ai.attackDelay);
                    _step = 4;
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

        private bool Finish()
        {
            _step = -1;
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            _step = -1;
            if (!_out) return;
            _out = false;
            NextFree = ai._freeAttacks;
            ai._freeAttacks = this;
        }
    }

    private sealed class KnockBackRun(AIsetC ai) : IEnumerator<Wait>
    {
        private int _step;
        private bool _out;
        private float _savedMove;
        private PatrollingAiC? _mover;
        public KnockBackRun? NextFree;

        public Wait Current { get; private set; }

        object IEnumerator.Current => Current;

        public void Begin()
        {
            _step = 0;
            _out = true;
        }

        public bool MoveNext()
        {
            switch (_step)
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
                    _step = 1;
                    return true;
                case 1:
                    ai.flinch = false;
                    Current = Wait.Seconds(1.5f);
                    _step = 2;
                    return true;
                case 2:
                    if (_mover != null && _mover.moveDuration == 0f)
                    {
                        _mover.Run = true;
                        _mover.moveDuration = _savedMove;
                        _mover.idleDuration = 0f;
                    }
                    _step = -1;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            _step = -1;
            _mover = null;
            if (!_out) return;
            _out = false;
            NextFree = ai._freeKnockBacks;
            ai._freeKnockBacks = this;
        }
    }

    private sealed class SkillRun(AIsetC ai) : IEnumerator<Wait>
    {
        private int _step;
        private bool _out;
        private Template? _skill;
        private float _castTime, _delay, _minDist, _maxDist;
        private string _anim = "";
        public SkillRun? NextFree;

        public Wait Current { get; private set; }

        object IEnumerator.Current => Current;

        public void Begin(Template? skill, float castTime, float delay, string anim, float minDist, float maxDist)
        {
            _skill = skill;
            _castTime = castTime;
            _delay = delay;
            _anim = anim;
            _minDist = minDist;
            _maxDist = maxDist;
            _step = 0;
            _out = true;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    if (!ai.BeginCast(_anim, _minDist, _maxDist)) return Finish();
                    Current = Wait.Seconds(_castTime);
                    _step = 1;
                    return true;
                case 1:
                    if (!ai.Cast(_skill)) return Finish();
                    Current = Wait.Seconds(_delay);
                    _step = 2;
                    return true;
                case 2:
                    ai.EndCast();
                    return Finish();
                default:
                    return false;
            }
        }

        private bool Finish()
        {
            _step = -1;
            _skill = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            _step = -1;
            _skill = null;
            if (!_out) return;
            _out = false;
            NextFree = ai._freeSkills;
            ai._freeSkills = this;
        }
    }
}
