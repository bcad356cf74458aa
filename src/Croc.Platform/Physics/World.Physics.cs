using Croc.Platform.Physics;

namespace Croc.Platform;

public sealed partial class World
{
    private PhysicsWorld? _physics;

    /// <summary>The 3D and 2D physics of this world.</summary>
    public PhysicsWorld Physics => _physics ?? throw Missing(EngineSystems.Physics);

    /// <summary>Counts layer changes of objects, so physics can refresh its cached layers only when needed.</summary>
    internal int LayerEpoch;

    /// <summary>Whether this world was made with physics.</summary>
    public bool HasPhysics => _physics != null;
}
