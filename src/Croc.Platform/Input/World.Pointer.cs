using Croc.Platform.Input;

namespace Croc.Platform;

public sealed partial class World
{
    private PointerRouter? _pointer;

    /// <summary>
    /// The one path of pointer presses into this world: UI first, then colliders, else the touch layer. A world
    /// made with it (<see cref="EngineSystems.Pointer"/>) takes UI presses only from it, not from the touch layer.
    /// </summary>
    public PointerRouter Pointer => _pointer ?? throw Missing(EngineSystems.Pointer);
}
