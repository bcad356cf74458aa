using System.Collections;
using Croc.Platform;

namespace Croc.Game;

public partial class AIfriendC
{
    private AttackRun? _freeAttacks;
    private FlagRun? _freeFlags;

    /// <summary>
    /// A combo: hit n plays clip n and voice n after the wind-up; a hit taken during a wind-up ends it. The
    /// routine object is the companion's own and comes back to it when the combo ends, so fighting allocates nothing.
    /// </summary>
    public IEnumerator<Wait> Attack()
    {
        AttackRun run = _freeAttacks ?? new AttackRun(this);
        _freeAttacks = run.NextFree;
        run.NextFree = null;
        run.Begin();
        return run;
    }

    /// <summary>A short forward dash with a hit.</summary>
    public IEnumerator<Wait> MeleeDash() => Flag(lunge: true);

    /// <summary>The reel after a flinching hit.</summary>
    public IEnumerator<Wait> KnockBack() => Flag(lunge: false);

    private IEnumerator<Wait> Flag(bool lunge)
    {
        FlagRun run = _freeFlags ?? new FlagRun(this);
        _freeFlags = run.NextFree;
        run.NextFree = null;
        run.Begin(lunge);
        return run;
    }

    /// <summary>The lunge's or the reel's flag, set for 0.2 s.</summary>
    private sealed class FlagRun(AIfriendC owner) : IEnumerator<Wait>
    {
        private bool _lunge;
        private int _step;
        private bool _out;
        public FlagRun? NextFree;

        public Wait Current { get; private set; }

        object IEnumerator.Current => Current;

        public void Begin(bool lunge)
        {
            _lunge = lunge;
            _step = 0;
            _out = true;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    Set(true);
                    Current = Wait.Seconds(0.2f);
                    _step = 1;
                    return true;
                case 1:
                    Set(false);
                    _step = -1;
                    return false;
                default:
                    return false;
            }
        }

        private void Set(bool on)
        {
            if (_lunge) owner.meleefwd = on;
            else owner.flinch = on;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            _step = -1;
            if (!_out) return;
            _out = false;
            NextFree = owner._freeFlags;
            owner._freeFlags = this;
        }
    }

    /// <summary>The combo's steps as a reusable state machine (what an iterator method would compile to, without a new object per combo).</summary>
    private sealed class AttackRun(AIfriendC owner) : IEnumerator<Wait>
    {
        private int _step;
        private int _c;
        private bool _out;
        public AttackRun? NextFree;

        public Wait Current { get; private set; }

        object IEnumerator.Current => Current;

        public void Begin()
        {
            _step = 0;
            _c = 0;
            _out = true;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    if (owner.AttackOpen())
                    {
                        Current = Wait.NextFrame;
                        _step = 1;
                        return true;
                    }
                    goto case 1;
                case 1:
                    if (!(_c < owner.continueAttack && owner.HasTarget)) goto case 3;
                    owner.WindUp(_c);
                    Current = Wait.Seconds(owner.attackCast);
                    _step = 2;
                    return true;
                case 2:
                    if (owner.flinch || owner.StatFrozen)
                    {
                        _c = owner.continueAttack;
                        owner.freeze = false;
                        Current = Wait.NextFrame;
                        _step = 1;
                        return true;
                    }
                    if (owner.cancelAttack)
                    {
                        _c = owner.continueAttack;
                        owner.freeze = false;
                        goto case 1;
                    }
                    owner.Strike(_c);
                    _c++;
                    Current = Wait.Seconds(owner.continueAttackDelay);
                    _step = 1;
                    return true;
                case 3:
                    owner.AttackClose();
                    Current = Wait.Seconds(owner.attackDelay);
                    _step = 4;
                    return true;
                case 4:
                    owner.freeze = false;
                    owner.CheckDistance();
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
            if (!_out) return;
            _out = false;
            NextFree = owner._freeAttacks;
            owner._freeAttacks = this;
        }
    }
}
