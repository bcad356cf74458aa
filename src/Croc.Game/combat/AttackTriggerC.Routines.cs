using System.Collections;
using Croc.Platform;

namespace Croc.Game;

public partial class AttackTriggerC
{
    private ComboRun? _freeCombos;
    private FlagRun? _freeFlags;

    /// <summary>
    /// One bite of the combo; each routine delivers one bite (and goes on while more bites are asked for). The
    /// routine object is the crocodile's own and comes back to it when the routine ends, so biting allocates nothing.
    /// </summary>
    public IEnumerator<Wait> AttackCombo()
    {
        ComboRun run = _freeCombos ?? new ComboRun(this);
        _freeCombos = run.NextFree;
        run.NextFree = null;
        run.Begin();
        return run;
    }

    /// <summary>The lunge of a forward bite: 0.2 s at 5 units a second.</summary>
    public IEnumerator<Wait> MeleeDash() => Flag(FlagKind.Lunge, AttackRules.LungeSeconds);

    /// <summary>The reel after a hit: no biting for a moment.</summary>
    public IEnumerator<Wait> KnockBack() => Flag(FlagKind.Reel, AttackRules.FlinchSeconds);

    private IEnumerator<Wait> Flag(FlagKind kind, float seconds)
    {
        FlagRun run = _freeFlags ?? new FlagRun(this);
        _freeFlags = run.NextFree;
        run.NextFree = null;
        run.Begin(kind, seconds);
        return run;
    }

    private void SetFlag(FlagKind kind, bool on)
    {
        if (kind == FlagKind.Lunge) meleefwd = on;
        else flinch = on;
    }

    private enum FlagKind
    {
        Lunge,
        Reel,
    }

    /// <summary>A flag set for some seconds: the lunge's or the reel's.</summary>
    private sealed class FlagRun(AttackTriggerC owner) : IEnumerator<Wait>
    {
        private FlagKind _kind;
        private float _seconds;
        private int _step;
        private bool _out;
        public FlagRun? NextFree;

        public Wait Current { get; private set; }

        object IEnumerator.Current => Current;

        public void Begin(FlagKind kind, float seconds)
        {
            _kind = kind;
            _seconds = seconds;
            _step = 0;
            _out = true;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    owner.SetFlag(_kind, true);
                    Current = Wait.Seconds(_seconds);
                    _step = 1;
                    return true;
                case 1:
                    owner.SetFlag(_kind, false);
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
            NextFree = owner._freeFlags;
            owner._freeFlags = this;
        }
    }

    /// <summary>The combo's steps as a reusable state machine (what an iterator method would compile to, without a new object per bite).</summary>
    private sealed class ComboRun(AttackTriggerC owner) : IEnumerator<Wait>
    {
        private int _step;
        private float _pause;
        private bool _out;
        public ComboRun? NextFree;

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
                    if (!owner.ComboOpen()) return Finish();
                    goto case 1;
                case 1:
                    if (!owner.ComboBiteStart(out _pause)) return Finish();
                    Current = Wait.Seconds(owner.atkDelay1);
                    _step = 2;
                    return true;
                case 2:
                    if (owner.ComboBiteLand())
                    {
                        Current = Wait.Seconds(owner.attackSpeed);
                        _step = 1;
                        return true;
                    }
                    owner.atkDelay = true;
                    Current = Wait.Seconds(_pause);
                    _step = 3;
                    return true;
                case 3:
                    owner.atkDelay = false;
                    goto case 1;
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
            NextFree = owner._freeCombos;
            owner._freeCombos = this;
        }
    }
}
