namespace Croc.Game;

/// <summary>The element of a hit, and the index of its slot in <see cref="StatusC.elementEffective"/>.</summary>
public enum Elementala
{
    Normal = 0,
    Fire = 1,
    Ice = 2,
    Earth = 3,
    Lightning = 4,
}

#pragma warning disable CS8981 // the record keeps the designers' lower-case name
/// <summary>How much of one element's damage a creature takes, in percent (100 normal, 0 immune, 200 double).</summary>
public sealed class elem
{
    public string elementName = "";
    public int effective = 100;

    /// <summary>Five filled slots at 100 %, named after the elements: what a creature template that can be hit starts from.</summary>
    public static elem?[] AllNormal()
    {
        var slots = new elem?[StatusC.ElementCount];
        for (int i = 0; i < slots.Length; i++) slots[i] = new elem { elementName = ((Elementala)i).ToString(), effective = 100 };
        return slots;
    }
}
#pragma warning restore CS8981

/// <summary>Resistances to abnormal states, in percent (0 to 100).</summary>
public sealed class Resist
{
    public int poisonResist;
    public int silenceResist;
    public int webResist;
    public int stunResist;
}

/// <summary>Hidden abilities that equipment gives.</summary>
public sealed class HiddenStat
{
    public bool doubleJump;

    /// <summary>Share of dealt damage, in percent, that the attacker heals back.</summary>
    public int drainTouch;

    /// <summary>Chance to block a hit: a roll of 0 to 99 at or below this blocks.</summary>
    public int autoGuard;

    /// <summary>Percentage off the mana cost of magic skills.</summary>
    public int mpReduce;
}
