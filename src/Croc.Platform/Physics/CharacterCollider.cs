using System.Numerics;

namespace Croc.Platform.Physics;

/// <summary>Placeholder; filled in below.</summary>
public class CharacterCollider : Collider
{
    internal override ColliderKind Kind => ColliderKind.Capsule;

    internal override bool ComputeSize(Vector3 scale) => false;
}
