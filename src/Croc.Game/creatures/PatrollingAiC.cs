using Croc.Platform;

namespace Croc.Game;

/// <summary>
/// The patrol mover of a hostile creature; a checkpoint that wakes the creature enables it, a death switches it
/// off, and ice stops it (no fleeing, a long stand, no walking).
/// </summary>
public class PatrollingAiC : Component
{
    /// <summary>Time standing before the next turn, in seconds.</summary>
    public float idleDuration = 2f;

    /// <summary>Time moving before it stops, in seconds.</summary>
    public float moveDuration = 3f;

    /// <summary>Flee: run in random directions without pausing.</summary>
    public bool Run;

    /// <summary>Marker shown over the creature while the super attack can choose it.</summary>
    public GameObject? Target;

    /// <summary>Effect shown while the super attack has chosen the creature.</summary>
    public Transform? SelectedParticles;
}
