using Croc.Platform;

namespace Croc.Game;

public partial class AIfriendC
{
    private readonly RoutinePool<AIfriendC, AttackRun> _attacks = new(static o => new AttackRun(o));
    private readonly RoutinePool<AIfriendC, FlagRun> _flags = new(static o => new FlagRun(o));

    /// <summary>
    /// A combo: hit n plays clip n and voice n after the wind-up; a hit taken during a wind-up ends it. The
    /// routine object is the companion's own and comes back to it when the combo ends, so fighting allocates nothing.
    /// </summary>
    public IEnumerator<Wait> Attack()
    {
        return _attacks.Take(this);
    }

    /// <summary>A short forward dash with a hit.</summary>
    public IEnumerator<Wait> MeleeDash() => Flag(lunge: true);

    /// <summary>The reel after a flinching hit.</summary>
    public IEnumerator<Wait> KnockBack() => Flag(lunge: false);

    private IEnumerator<Wait> Flag(bool lunge)
    {
        FlagRun run = _flags.Take(this);
        run.Begin(lunge);
        return run;
    }

    /// <summary>The lunge's or the reel's flag, set for 0.2 s.</summary>
    private sealed class FlagRun(AIfriendC owner) : PooledRoutine<FlagRun>
    {
        private bool _lunge;

        public void Begin(bool lunge) => _lunge = lunge;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    Set(true);
                    Current = Wait.Seconds(0.2f);
                    Step = 1;
                    return true;
                case 1:
                    Set(false);
                    return Finish();
                default:
                    return false;
            }
        }

        private void Set(bool on)
        {
            if (_lunge) owner.meleefwd = on;
            else owner.flinch = on;
        }
    }

    /// <summary>The combo's steps as a reusable state machine (what an iterator method would compile to, without a new object per combo).</summary>
    private sealed class AttackRun(AIfriendC owner) : PooledRoutine<AttackRun>
    {
        private int _c;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    _c = 0;
                    if (owner.AttackOpen())
                    {
                        Current = Wait.NextFrame;
                        Step = 1;
                        return true;
                    }
                    goto case 1;
                case 1:
                    if (!(_c < owner.continueAttack && owner.HasTarget)) goto case 3;
                    owner.WindUp(_c);
                    Current = Wait.Seconds(owner.attackCast);
                    Step = 2;
                    return true;
                case 2:
                    if (owner.flinch || owner.StatFrozen)
                    {
                        _c = owner.continueAttack;
                        owner.freeze = false;
                        Current = Wait.NextFrame;
                        Step = 1;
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
                    Step = 1;
                    return true;
                case 3:
                    owner.AttackClose();
                    Current = Wait.Seconds(owner.attackDelay);
                    Step = 4;
                    return true;
                case 4:
                    owner.freeze = false;
                    owner.CheckDistance();
                    return Finish();
                default:
                    return false;
            }
        }
    }
}
