using Croc.Platform;

namespace Croc.Game;

/// <summary>The patrol mover of a hostile creature; a checkpoint that wakes the creature enables it.</summary>
public class PatrollingAiC : Component
{
}
