using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Audio;
using Croc.Platform.Rendering;

namespace Croc.Game;

/// <summary>How the crocodile moves while it attacks.</summary>
public enum whileAtk
{
    /// <summary>Control is taken away and the crocodile lunges forward.</summary>
    MeleeFwd = 0,

    /// <summary>Control is taken away, no lunge.</summary>
    Immobile = 1,

    /// <summary>The player keeps control.</summary>
    WalkFree = 2,
}

/// <summary>How the attack point is aimed.</summary>
public enum AimType
{
    /// <summary>The attack point follows the camera's aim rotation.</summary>
    Normal = 0,

    /// <summary>The attack point looks at what is under the centre of the screen.</summary>
    Raycast = 1,
}

/// <summary>The crocodile's attack voices.</summary>
public sealed class AtkSound
{
    /// <summary>One voice per bite of the combo.</summary>
    public AudioClip?[] attackComboVoice = new AudioClip?[3];

    /// <summary>Played when a skill is cast.</summary>
    public AudioClip? magicCastVoice;

    /// <summary>Played when the crocodile is hit.</summary>
    public AudioClip? hurtVoice;
}

/// <summary>One magic skill: what it spawns, where, its cost and its timing.</summary>
public sealed class SkillSetting
{
    public string skillName = "";
    public Texture? icon;

    /// <summary>The damage object the skill spawns (a fireball, an energy ball).</summary>
    public Template? skillPrefab;

    /// <summary>Where the skill is spawned.</summary>
    public Transform? AttackPoint;

    public AnimationClip? skillAnimation;
    public int manaCost = 10;

    /// <summary>Wind-up before the spawn.</summary>
    public float castTime = 0.5f;

    /// <summary>Recovery after the spawn, and the cool-down added to the next attack.</summary>
    public float skillDelay = 0.3f;

    public string description = "";

    /// <summary>Shown on the crocodile during the wind-up.</summary>
    public Template? castEffect;

    /// <summary>Name of a message sent to the crocodile's components when the skill starts; empty for none.</summary>
    public string sendMsg = "";

    public whileAtk whileAttack = whileAtk.Immobile;
}
