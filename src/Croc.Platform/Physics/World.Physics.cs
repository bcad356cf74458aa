using Croc.Platform.Physics;

namespace Croc.Platform;

public sealed partial class World
{
    private PhysicsWorld? _physics;

    /// <summary>The 3D and 2D physics of this world, created on first use (a world without colliders pays nothing).</summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (_physics == null)
            {
                _physics = new PhysicsWorld(this);
                AddSystem(_physics);
            }
            return _physics;
        }
    }

    /// <summary>Counts layer changes of objects, so physics can refresh its cached layers only when needed.</summary>
    internal int LayerEpoch;

    /// <summary>Whether the physics world exists yet.</summary>
    public bool HasPhysics => _physics != null;
}
