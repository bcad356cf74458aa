using Croc.Platform.Input;

namespace Croc.Platform;

public sealed partial class World
{
    private PointerRouter? _pointer;

    /// <summary>
    /// The one path of pointer presses into this world: UI first, then colliders, else the touch layer. Made on
    /// first use; from then on the UI takes presses only from it, not from the touch layer.
    /// </summary>
    public PointerRouter Pointer => _pointer ??= new PointerRouter(this);
}
