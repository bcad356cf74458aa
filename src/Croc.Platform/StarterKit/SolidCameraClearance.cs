using System.Numerics;
using Croc.Platform.Physics;

namespace Croc.Platform.StarterKit;

/// <summary>
/// An obstacle test for <see cref="FollowCamera.ObstacleDistance"/>: the camera keeps the spot it wants unless that
/// spot lies inside a solid collider of an object with one of the given tags (a tree trunk, a boulder, a wall);
/// then it comes in to just short of where the line from the focus first meets such a solid. Scenery that only
/// crosses the line is left alone (the renderer dissolves it), so the camera does not jump in and out each time
/// a trunk passes between it and the character.
/// </summary>
public sealed class SolidCameraClearance(World world, params string[] tags)
{
    /// <summary>How far the camera keeps from a solid's surface.</summary>
    public const float Radius = 0.3f;

    private readonly List<Collider> _near = new();
    private readonly List<RaycastHit> _hits = new();

    /// <summary>The free distance from <paramref name="focus"/> towards <paramref name="wanted"/>.</summary>
    public float Distance(Vector3 focus, Vector3 wanted)
    {
        float full = Vector3.Distance(focus, wanted);
        if (!world.HasPhysics || full < 1e-4f) return full;
        PhysicsWorld physics = world.Physics;
        physics.OverlapSphere(wanted, Radius, _near, Layers.DefaultRaycastLayers, TriggerQuery.Ignore);
        bool inside = false;
        foreach (Collider c in _near) inside |= Tagged(c);
        if (!inside) return full;
        physics.RaycastAll(focus, (wanted - focus) / full, _hits, full + Radius, Layers.DefaultRaycastLayers, TriggerQuery.Ignore);
        foreach (RaycastHit h in _hits)
            if (Tagged(h.Collider)) return MathF.Max(0f, h.Distance - Radius);
        return full;
    }

    private bool Tagged(Collider c)
    {
        foreach (string t in tags)
            if (c.GameObject.CompareTag(t)) return true;
        return false;
    }
}
