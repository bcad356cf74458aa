using System.Numerics;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;

namespace Croc.Game;

/// <summary>
/// A care item on the care screen (a toy, the wash item, food). Pressed, it tells the care controller it was
/// picked up; held, it follows the pointer (closing 80 % of the gap each frame, in front of the other items);
/// let go, it glides back to its place. Dragged into the kid's toy zone ("ForToys") a toy or wash item is
/// used, and food in the food zone ("ForFood").
/// <para>
/// The items are models, not sprites, so there is no drawing order to raise; the depth of −2 while held
/// keeps a carried item in front of the others.
/// </para>
/// </summary>
public sealed class DragDropScript : Component, IPointerHandler, ITrigger2DListener
{
    /// <summary>Local depth of an item while it is held.</summary>
    public const float HeldDepth = -2f;

    public Item_Type item;
    public bool Draggable = true;
    public Vector2 DragPosOffset;
    public Vector3 InitialPos;
    public float MousePositionOffsetZ;
    public int OwnLayerOrder;
    public KidCareSystem? KidCare;

    private readonly List<Camera> _cameras = new();
    private bool _started;

    /// <summary>The pointer holds the item now.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>The item is gliding back to its place.</summary>
    public bool IsReturning { get; private set; }

    protected override void OnStart()
    {
        KidCare = KidCareSystem.ins.LiveIn(World);
        if (Draggable)
        {
            if (GetComponent<Rigidbody2D>() == null)
                GameObject.AddComponent(new Rigidbody2D { GravityScale = 0f, IsKinematic = true, FixedRotation = true });
            if (GetComponent<BoxCollider2D>() == null && GetComponent<PolygonCollider2D>() == null && GetComponent<CircleCollider2D>() == null)
                GameObject.AddComponent<BoxCollider2D>();
        }
        InitialPos = Transform.LocalPosition;
        Camera? cam = View(World, GameObject.Layer, _cameras);
        if (cam != null) MousePositionOffsetZ = Transform.Position.Z - cam.Transform.Position.Z;
        _started = true;
    }

    protected override void OnDisable()
    {
        // A screen closed under a held or gliding item: it waits at its place for the next visit.
        IsHeld = false;
        if (_started && IsReturning) Transform.LocalPosition = InitialPos;
        IsReturning = false;
    }

    private KidCareSystem? Care => KidCare.LiveIn(World) ?? (KidCare = KidCareSystem.ins.LiveIn(World));

    public void OnPointerDown(in PointerEvent e)
    {
        IsHeld = true;
        Care?.CheckWhatIsPickedOrDropped(item, false);
    }

    public void OnPointerDrag(in PointerEvent e)
    {
        if (!Draggable) return;
        Camera? cam = View(World, GameObject.Layer, _cameras);
        if (cam == null) return;
        Vector3 world = cam.ScreenToWorldPoint(new Vector3(e.ScreenPosition, MousePositionOffsetZ));
        Transform? parent = Transform.Parent;
        Vector3 p = parent != null ? parent.InverseTransformPoint(world) : world;
        Vector3 cur = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(
            float.Lerp(cur.X, p.X, 0.8f) + DragPosOffset.X,
            float.Lerp(cur.Y, p.Y, 0.8f) + DragPosOffset.Y,
            HeldDepth);
    }

    public void OnPointerUp(in PointerEvent e)
    {
        IsHeld = false;
        if (Draggable) StartRoutine(Return());
    }

    private IEnumerator<Wait> Return()
    {
        IsReturning = true;
        Care?.CheckWhatIsPickedOrDropped(item, true);
        while (Vector3.Distance(Transform.LocalPosition, InitialPos) >= 0.01f)
        {
            Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, InitialPos, MathF.Min(1f, 5f * Clock.SmoothDeltaTime));
            yield return Wait.NextFrame;
        }
        IsReturning = false;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        string tag = other.GameObject.Tag;
        bool use = (tag == Tags.ForToys && item is Item_Type.Toy or Item_Type.Wash)
            || (tag == Tags.ForFood && item is Item_Type.Cake or Item_Type.Bones);
        if (use) Care?.PerformAction(item, this);
    }

    /// <summary>
    /// The camera the care screen is seen through: the top-most enabled camera that draws this layer
    /// (<paramref name="scratch"/> is filled with the cameras on the way).
    /// </summary>
    public static Camera? View(World world, int layer, List<Camera> scratch)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(scratch);
        world.Rendering.GetCameras(scratch);
        for (int i = scratch.Count - 1; i >= 0; i--)
            if (scratch[i].DrawsLayer(layer)) return scratch[i];
        return null;
    }
}
