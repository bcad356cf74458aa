using Croc.Platform;
using Croc.Platform.Rendering;

namespace Croc.Game;

/// <summary>The tags the game sets and compares (exact, case-sensitive strings).</summary>
public static class Tags
{
    /// <summary>The crocodile while in play; also the side of the player's damage objects.</summary>
    public const string Player = "Player";

    /// <summary>A suspended player, a dead creature, anything not classified.</summary>
    public const string Untagged = GameObject.Untagged;

    /// <summary>Hostile creatures; also the side of their damage objects.</summary>
    public const string Enemy = "Enemy";

    /// <summary>Clan companions and the pet.</summary>
    public const string Ally = "Ally";

    /// <summary>Followers: the mate and the young one.</summary>
    public const string Friend = "Friend";

    /// <summary>Live prey.</summary>
    public const string Eatable = "Eatable";

    /// <summary>Corpses.</summary>
    public const string DeathBody = "DeathBody";

    /// <summary>A water volume to drink at.</summary>
    public const string Water = "Water";

    /// <summary>A water volume to swim in.</summary>
    public const string Swim = "Swim";

    public const string CheckPoint = "CheckPoint";
    public const string MainCamera = Camera.MainCameraTag;
    public const string SpawnPoint = "SpawnPoint";
    public const string Mount = "Mount";
    public const string CanBurn = "CanBurn";
    public const string Insect = "insect";
    public const string Building = "Building";
    public const string Props = "Props";
    public const string Vehicle = "Vehicle";
    public const string Wall = "Wall";

    /// <summary>Looked up by the player's controller-reference holder; nothing in the scenes carries it.</summary>
    public const string Master = "Master";

    /// <summary>Drop zone of the care screen for toys.</summary>
    public const string ForToys = "ForToys";

    /// <summary>Drop zone of the care screen for food.</summary>
    public const string ForFood = "ForFood";
}
