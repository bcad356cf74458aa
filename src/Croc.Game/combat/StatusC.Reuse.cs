/*
 * Lets one creature object serve several lives. OnCreate copies the configured statistics into
 * _built, and Reuse writes them back and clears what a fight leaves behind: death, abnormal
 * states, buffs and references. A statistic that changes in play has to be captured and restored
 * here, or reset in Reuse, or its last value carries into the next life.
 */
using Croc.Platform;

namespace Croc.Game;

public partial class StatusC : IReusable
{
    /// <summary>The statistics a pooled creature was built with; each new life starts from them.</summary>
    private struct BuiltStats
    {
        public int AddDef, AddMdef, Level, Atk, Def, Matk, Mdef, Exp, MaxExp, MaxHealth, Health, MaxMana, StatusPoint, SkillPoint;
        public float Mana;
        public bool Immortal, UseMecanim;
        public GameObject? MainModel;
    }

    private BuiltStats _built;

    protected override void OnCreate() => _built = new BuiltStats
    {
        AddDef = addDef, AddMdef = addMdef, Level = level, Atk = atk, Def = def, Matk = matk, Mdef = mdef, Exp = exp, MaxExp = maxExp, MaxHealth = maxHealth,
        Health = health, MaxMana = maxMana, StatusPoint = statusPoint, SkillPoint = skillPoint, Mana = mana,
        Immortal = immortal, UseMecanim = useMecanim, MainModel = mainModel,
    };

    /// <summary>A pooled creature's new life: full statistics as built, alive, no abnormal state or buff, no scene services remembered.</summary>
    public void Reuse()
    {
        level = _built.Level;
        atk = _built.Atk;
        def = _built.Def;
        matk = _built.Matk;
        mdef = _built.Mdef;
        exp = _built.Exp;
        maxExp = _built.MaxExp;
        maxHealth = _built.MaxHealth;
        health = _built.Health;
        maxMana = _built.MaxMana;
        mana = _built.Mana;
        statusPoint = _built.StatusPoint;
        skillPoint = _built.SkillPoint;
        immortal = _built.Immortal;
        useMecanim = _built.UseMecanim;
        mainModel = _built.MainModel;
        dead = false;
        // A deactivation stops the state routines before they clear their flags, and a flag left
        // set makes its routine ignore the next application.
        poison = iced = silence = web = stun = freeze = false;
        dodge = brave = barrier = mbarrier = faith = false;
        buffAtk = buffDef = buffMatk = buffMdef = 0;
        addAtk = addMatk = 0;
        // Restored, not zeroed like addAtk: CalculateStatus does not recompute the two defence
        // additions, and Hit adds them to the defence.
        addDef = _built.AddDef;
        addMdef = _built.AddMdef;
        _raisedAtk = 0;
        popDamage = "";
        player = null;
        Quest = null;
        manager = null;
    }
}
