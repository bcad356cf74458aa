using System.Numerics;

namespace Croc.Platform.Physics;

/// <summary>Layer masks and well-known layers.</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>Objects on this layer are skipped by queries that use <see cref="DefaultRaycastLayers"/>.</summary>
    public const int IgnoreRaycast = 2;

    public const int AllLayers = ~0;

    /// <summary>Every layer except <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    public static int Mask(int layer) => 1 << layer;
}

/// <summary>Whether a query reports trigger volumes.</summary>
public enum TriggerQuery
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>Where the last move of a character collider touched something.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>How a force given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over one physics step (mass matters).</summary>
    Force = 0,
    /// <summary>A continuous acceleration, applied over one physics step (mass ignored).</summary>
    Acceleration = 1,
    /// <summary>An instant impulse (mass matters).</summary>
    Impulse = 2,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange = 3,
}

/// <summary>Locks of a rigid body's motion along or about world axes.</summary>
[Flags]
public enum BodyLocks
{
    None = 0,
    PositionX = 1,
    PositionY = 2,
    PositionZ = 4,
    RotationX = 8,
    RotationY = 16,
    RotationZ = 32,
    Position = PositionX | PositionY | PositionZ,
    Rotation = RotationX | RotationY | RotationZ,
    All = Position | Rotation,
}

/// <summary>One ray or sweep hit.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly Transform Transform => Collider.Transform;

    public readonly GameObject GameObject => Collider.GameObject;

    public override readonly string ToString() => $"hit '{Collider?.Name}' at {Point} (distance {Distance:0.###}, normal {Normal})";
}

/// <summary>A solid contact between two colliders, as seen from the receiver.</summary>
public readonly struct Contact
{
    public Contact(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Self = self;
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The receiver's own collider.</summary>
    public Collider Self { get; }

    /// <summary>The collider it touches.</summary>
    public Collider Other { get; }

    public GameObject GameObject => Other.GameObject;

    /// <summary>A contact point in world space (zero for an exit).</summary>
    public Vector3 Point { get; }

    /// <summary>Points from the other collider towards the receiver.</summary>
    public Vector3 Normal { get; }

    /// <summary>Velocity of the receiver relative to the other body at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; }
}

/// <summary>What a character collider bumped into during a move.</summary>
public readonly struct CharacterHit
{
    public CharacterHit(CharacterCollider controller, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        Controller = controller;
        Collider = collider;
        Point = point;
        Normal = normal;
        MoveDirection = moveDirection;
        MoveLength = moveLength;
    }

    public CharacterCollider Controller { get; }

    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Vector3 Point { get; }

    /// <summary>Surface normal at the hit, pointing away from the obstacle.</summary>
    public Vector3 Normal { get; }

    public Vector3 MoveDirection { get; }

    public float MoveLength { get; }
}

/// <summary>
/// Trigger calls for components on either object of a trigger pair. They run on the main thread after the
/// physics step, in a stable order. A listener may disable or remove colliders and objects; those changes end
/// the affected pairs with exits at the next physics step.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);

    void OnTriggerStay(Collider other) { }

    void OnTriggerExit(Collider other) { }
}

/// <summary>Solid contact calls (at least one side a simulated body), delivered after the physics step.</summary>
public interface IContactListener
{
    void OnContactEnter(in Contact contact);

    void OnContactStay(in Contact contact) { }

    void OnContactExit(in Contact contact) { }
}

/// <summary>Called on the components of a character collider's object for each thing a move bumped into, after the move.</summary>
public interface ICharacterHitListener
{
    void OnCharacterHit(in CharacterHit hit);
}

/// <summary>What a pointer call carries: where the pointer is, and what it pressed.</summary>
public readonly struct PointerEvent
{
    public PointerEvent(Vector2 screenPosition, Vector3 worldPoint, Collider? collider, Collider2D? collider2D)
    {
        ScreenPosition = screenPosition;
        WorldPoint = worldPoint;
        Collider = collider;
        Collider2D = collider2D;
    }

    /// <summary>The pointer in screen pixels, when the feeder gave one.</summary>
    public Vector2 ScreenPosition { get; }

    /// <summary>The hit point (3D press) or the pointer's plane point (2D), updated while dragging.</summary>
    public Vector3 WorldPoint { get; }

    /// <summary>The 3D collider that was pressed, if any.</summary>
    public Collider? Collider { get; }

    /// <summary>The 2D collider that was pressed, if any.</summary>
    public Collider2D? Collider2D { get; }
}

/// <summary>
/// Pointer press, drag and release on the collider (3D or 2D) of this component's object. Press and release
/// run once; drag runs every frame while the pointer stays down, on the object that was pressed.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(in PointerEvent e);

    void OnPointerDrag(in PointerEvent e) { }

    void OnPointerUp(in PointerEvent e) { }
}

/// <summary>Trigger calls of the 2D trigger world.</summary>
public interface ITrigger2DListener
{
    void OnTriggerEnter2D(Collider2D other);

    void OnTriggerStay2D(Collider2D other) { }

    void OnTriggerExit2D(Collider2D other) { }
}
