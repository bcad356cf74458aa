using System.Globalization;
using Croc.Platform;
using Croc.Platform.StarterKit;

namespace Croc.Game;

/// <summary>
/// Combat statistics of every fighting creature: the crocodile ("Player"), its companions ("Ally") and hostile
/// creatures ("Enemy"). The one place where incoming damage is reduced, applied and turned into death; the timed
/// abnormal states and buffs run as routines on this component (StatusC.States.cs).
/// <para>
/// Damage operations run inside contact handlers, frame steps and routines on the main thread. They never throw
/// for set-up faults of the creature's template: those are logged once and the hit goes on.
/// </para>
/// </summary>
public partial class StatusC : Component, IHealthSource
{
    public const int ElementCount = 5;

    public string characterName = "";
    public int characterId;
    public int level = 1;
    public int atk;
    public int def;
    public int matk;
    public int mdef;
    public int exp;
    public int maxExp = 100;
    public int maxHealth;
    public int health;
    public int maxMana = 100;
    public float mana = 100f;
    public int statusPoint;
    public int skillPoint;
    public bool dead;
    public bool immortal;
    public bool temp;

    /// <summary>The object tagged "Player", found before the first frame.</summary>
    public GameObject? player;

    /// <summary>Text of the last damage tick shown by the iced routine.</summary>
    public string popDamage = "";

    /// <summary>Damage pop-up used by the iced routine.</summary>
    public Template? Popup;

    /// <summary>The visual model; in clip mode its clip animation plays the death and state clips.</summary>
    public GameObject? mainModel;

    /// <summary>Effective physical attack, recomputed by <see cref="CalculateStatus"/>; level and skin bonuses are added to it (<see cref="RaiseAttack"/>).</summary>
    public int addAtk;

    /// <summary>Points the quest has added to the effective attack (level, skin); a recomputation keeps them.</summary>
    private int _raisedAtk;

    public int addDef;
    public int addMatk;
    public int addMdef;

    /// <summary>Corpse spawned in the creature's place when it dies; the creature is then removed at once.</summary>
    public Template? deathBody;

    /// <summary>Name of the object on which an already present player is placed when a player spawner starts.</summary>
    public string spawnPointName = "";

    public int buffAtk;
    public int buffDef;
    public int buffMatk;
    public int buffMdef;
    public int weaponAtk;
    public int weaponMatk;

    public bool poison;
    public bool iced;
    public bool silence;
    public bool web;
    public bool stun;

    /// <summary>The creature may not attack (and a hostile one may not move): set by stun, webbed and iced.</summary>
    public bool freeze;

    public bool dodge;
    public bool brave;
    public bool barrier;
    public bool mbarrier;
    public bool faith;

    public Template? poisonEffect;
    public Template? silenceEffect;
    public Template? stunEffect;
    public Template? webbedUpEffect;

    /// <summary>Damage percentage per element, indexed by <see cref="Elementala"/>. Templates of creatures that can be hit fill all five.</summary>
    public elem?[] elementEffective = new elem?[ElementCount];

    public Resist statusResist = new();
    public Resist eqResist = new();
    public Resist totalResist = new();
    public HiddenStat hiddenStatus = new();

    /// <summary>Animation mode: false plays clips on <see cref="mainModel"/>, true drives an animation-state machine.</summary>
    public bool useMecanim;

    /// <summary>Name of a message sent to this object's components when it dies; empty for none.</summary>
    public string sendMsgWhenDead = "";

    protected override void OnStart()
    {
        CalculateStatus();
        FindSceneServices();
        player = World.FindWithTag(Tags.Player);
    }

    public void CalculateStatus()
    {
        addAtk = atk + buffAtk + weaponAtk + _raisedAtk;
        addMatk = matk + buffMatk + weaponMatk;
        if (health >= maxHealth) health = maxHealth;
        if (mana >= maxMana) mana = maxMana;
        totalResist.poisonResist = statusResist.poisonResist + eqResist.poisonResist;
        totalResist.silenceResist = statusResist.silenceResist + eqResist.silenceResist;
        totalResist.stunResist = statusResist.stunResist + eqResist.stunResist;
        totalResist.webResist = statusResist.webResist + eqResist.webResist;
    }

    /// <summary>
    /// Raises the effective attack by <paramref name="points"/> for the rest of the scene (the quest's level and
    /// skin bonuses). A later <see cref="CalculateStatus"/>, such as the one before the first frame that follows
    /// a quest loaded at the scene's start, or a buff's, keeps them.
    /// </summary>
    public void RaiseAttack(int points)
    {
        _raisedAtk += points;
        addAtk += points;
    }

    /// <summary>A physical hit. Returns what the caller shows: the damage dealt, or "Evaded", "Invulnerable" or "Guard".</summary>
    public string OnDamage(int amount, int element) => Hit(amount, element, magic: false);

    /// <summary>A magic hit through magic defence; a killing magic hit also switches this component off.</summary>
    public string OnMagicDamage(int amount, int element) => Hit(amount, element, magic: true);

    private string Hit(int amount, int element, bool magic)
    {
        if (dead) return amount.ToString(CultureInfo.InvariantCulture);
        if (dodge) return DamageFormula.Evaded;
        if (immortal) return DamageFormula.Invulnerable;
        if (DamageFormula.Guards(hiddenStatus.autoGuard, World.Random)) return DamageFormula.Guard;

        int defence = magic ? unchecked(mdef + addMdef + buffMdef) : unchecked(def + addDef + buffDef);
        int a = DamageFormula.Reduce(amount, defence, ElementPercent(element));
        health = unchecked(health - a);
        if (health <= 0)
        {
            health = 0;
            if (magic) Enabled = false;
            dead = true;
            Death();
        }
        return a.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The percentage this creature takes from an element. An element without a filled slot is a fault of the
    /// creature's template: it is reported once per creature and element, and the hit counts at 100 %.
    /// </summary>
    public int ElementPercent(int element)
    {
        elem? slot = (uint)element < (uint)elementEffective.Length ? elementEffective[element] : null;
        if (slot != null) return slot.effective;
        Log.Once("combat-element:" + Name + ":" + element.ToString(CultureInfo.InvariantCulture), LogLevel.Error,
            $"StatusC on '{Name}': no damage percentage for element {element}; fill the five element slots of its template. Counting it at 100 %.");
        return 100;
    }

    float IHealthSource.CurrentHealth => health;

    float IHealthSource.MaximumHealth => maxHealth;

    /// <summary>Adds health and mana, each capped at its maximum. Does not look at <see cref="dead"/>.</summary>
    public void Heal(int hp, int mp)
    {
        health = health + hp >= maxHealth ? maxHealth : health + hp;
        mana = mana + mp >= maxMana ? maxMana : mana + mp;
    }
}
