using Croc.Platform;

namespace Croc.Game;

public partial class AttackTriggerC
{
    private readonly RoutinePool<AttackTriggerC, ComboRun> _combos = new(static o => new ComboRun(o));
    private readonly RoutinePool<AttackTriggerC, FlagRun> _flags = new(static o => new FlagRun(o));

    /// <summary>
    /// One bite of the combo; each routine delivers one bite (and goes on while more bites are asked for). The
    /// routine object is the crocodile's own and comes back to it when the routine ends, so biting allocates nothing.
    /// </summary>
    public IEnumerator<Wait> AttackCombo()
    {
        return _combos.Take(this);
    }

    /// <summary>The lunge of a forward bite: 0.2 s at 5 units a second.</summary>
    public IEnumerator<Wait> MeleeDash() => Flag(FlagKind.Lunge, AttackRules.LungeSeconds);

    /// <summary>The reel after a hit: no biting for a moment.</summary>
    public IEnumerator<Wait> KnockBack() => Flag(FlagKind.Reel, AttackRules.FlinchSeconds);

    private IEnumerator<Wait> Flag(FlagKind kind, float seconds)
    {
        FlagRun run = _flags.Take(this);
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
    private sealed class FlagRun(AttackTriggerC owner) : PooledRoutine<FlagRun>
    {
        private FlagKind _kind;
        private float _seconds;

        public void Begin(FlagKind kind, float seconds)
        {
            _kind = kind;
            _seconds = seconds;
        }

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    owner.SetFlag(_kind, true);
                    Current = Wait.Seconds(_seconds);
                    Step = 1;
                    return true;
                case 1:
                    owner.SetFlag(_kind, false);
                    return Finish();
                default:
                    return false;
            }
        }
    }

    /// <summary>The combo's steps as a reusable state machine (what an iterator method would compile to, without a new object per bite).</summary>
    private sealed class ComboRun(AttackTriggerC owner) : PooledRoutine<ComboRun>
    {
        private float _pause;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    if (!owner.ComboOpen()) return Finish();
                    goto case 1;
                case 1:
                    if (!owner.ComboBiteStart(out _pause)) return Finish();
                    Current = Wait.Seconds(owner.atkDelay1);
                    Step = 2;
                    return true;
                case 2:
                    if (owner.ComboBiteLand())
                    {
                        Current = Wait.Seconds(owner.attackSpeed);
                        Step = 1;
                        return true;
                    }
                    owner.atkDelay = true;
                    Current = Wait.Seconds(_pause);
                    Step = 3;
                    return true;
                case 3:
                    owner.atkDelay = false;
                    goto case 1;
                default:
                    return false;
            }
        }
    }
}
