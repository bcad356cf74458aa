using System.Numerics;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.Rendering;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>
/// The care items with the keyboard or a pad. Each item has a stand-in button on the care canvas that only
/// the highlight reaches (<see cref="Selectable.KeysOnly"/>), kept over the item, so the arrow keys and Tab
/// move the highlight between the items and the screen's buttons. Pressing a highlighted item (Enter, or the
/// pad's bottom button) presses the pointer on it, exactly as a mouse press there would; the arrow keys, the
/// walking keys or the stick then carry the pointer, and a second press lets go. While an
/// item is carried the highlight stays on it. Escape (the pad's B) goes back to play. The pointer is free
/// (shown, not captured) while the care screen is open.
/// </summary>
public sealed class CareItemKeys : Component, IUpdate, ILateUpdate
{
    /// <summary>Pixels per second at which the keys carry the pointer, at a 720-pixel-high window.</summary>
    public const float CarrySpeed = 520f;

    /// <summary>Size of an item's stand-in button, in canvas units.</summary>
    public static readonly Vector2 ProxySize = new(96f, 96f);

    public List<DragDropScript?> Items = new();

    /// <summary>One stand-in button per item, on <see cref="Canvas"/>.</summary>
    public List<Button?> Proxies = new();

    public Canvas? Canvas;

    /// <summary>The way back: Escape (the pad's B) presses it, after letting go of a carried item.</summary>
    public Button? closeBtn;

    private readonly List<Camera> _cameras = new();
    private int _carrying = -1;

    /// <summary>The item carried with the keys now, or -1.</summary>
    public int Carrying => _carrying;

    protected override void OnStart()
    {
        for (int i = 0; i < Proxies.Count; i++)
        {
            int index = i;
            Proxies[i]?.AddClickHandler(() => Press(index));
        }
    }

    // The care screen is played with a free pointer; leaving it goes back to play, which captures it again
    // (a panel that opens afterwards frees it as ever).
    protected override void OnEnable()
    {
        World.Input.CursorLocked = false;
        World.Input.CursorVisible = true;
    }

    protected override void OnDisable()
    {
        if (_carrying >= 0) Drop();
        World.Input.CursorLocked = true;
        World.Input.CursorVisible = false;
    }

    /// <summary>A stand-in was pressed: picks its item up, or lets go of the carried one.</summary>
    public void Press(int index)
    {
        if (_carrying >= 0)
        {
            Drop();
            return;
        }
        DragDropScript? item = (uint)index < (uint)Items.Count ? Items[index] : null;
        if (item == null || !item.IsActiveAndEnabled || !ScreenOf(item, out Vector2 at)) return;
        PointerRouter pointer = World.Pointer;
        if (pointer.MouseTarget != PointerTarget.None) return;
        pointer.MouseMove(at);
        PointerTarget went = pointer.MouseDown(0);
        if (went == PointerTarget.Collider)
        {
            _carrying = index;
            World.Navigator.Frozen = true;
        }
        else if (went != PointerTarget.None)
        {
            pointer.MouseUp(0);
        }
    }

    private void Drop()
    {
        _carrying = -1;
        World.Navigator.Frozen = false;
        if (World.Pointer.MouseTarget == PointerTarget.Collider) World.Pointer.MouseUp(0);
    }

    public void Update()
    {
        TouchInput input = World.Input;
        if (input.GetKeyDown(KeyCode.Escape) || input.GetButtonDown(TouchInput.Fire2))
        {
            if (_carrying >= 0) Drop();
            if (closeBtn != null && !closeBtn.IsDestroyed && closeBtn.IsActiveAndEnabled && closeBtn.Interactable) closeBtn.Click();
            return;
        }
        if (_carrying < 0) return;
        DragDropScript? item = Items[_carrying];
        // The item was used (it went away) or the mouse let go of it: the carry is over.
        if (item == null || !item.IsActiveAndEnabled || World.Pointer.MouseTarget != PointerTarget.Collider)
        {
            Drop();
            return;
        }
        Vector2 d = Vector2.Zero;
        if (input.GetKey(KeyCode.LeftArrow) || input.GetKey(KeyCode.A)) d.X -= 1f;
        if (input.GetKey(KeyCode.RightArrow) || input.GetKey(KeyCode.D)) d.X += 1f;
        if (input.GetKey(KeyCode.UpArrow) || input.GetKey(KeyCode.W)) d.Y -= 1f;
        if (input.GetKey(KeyCode.DownArrow) || input.GetKey(KeyCode.S)) d.Y += 1f;
        // Movement keys bound to walking (W A S D by default) and a stick reach the game as the walking axes.
        if (d == Vector2.Zero) d = new Vector2(input.GetAxis(TouchInput.Horizontal), -input.GetAxis(TouchInput.Vertical));
        if (d.LengthSquared() < 0.01f) return;
        Vector2 screen = World.Rendering.ScreenSize;
        Vector2 at = World.Pointer.Position + (d.LengthSquared() > 1f ? Vector2.Normalize(d) : d) * (CarrySpeed * screen.Y / 720f * Clock.UnscaledDeltaTime);
        World.Pointer.MouseMove(Vector2.Clamp(at, Vector2.Zero, screen - Vector2.One));
    }

    /// <summary>Keeps every stand-in over its item.</summary>
    public void LateUpdate()
    {
        if (Canvas == null) return;
        float scale = MathF.Max(1e-4f, Canvas.ScaleFactor);
        for (int i = 0; i < Proxies.Count && i < Items.Count; i++)
        {
            Button? proxy = Proxies[i];
            DragDropScript? item = Items[i];
            if (proxy == null || item == null) continue;
            Vector2 at = default;
            bool shows = item.IsActiveAndEnabled && ScreenOf(item, out at);
            if (proxy.GameObject.ActiveSelf != shows) proxy.GameObject.SetActive(shows);
            if (!shows) continue;
            Vector2 canvasAt = (at - Canvas.ScreenOrigin) / scale;
            proxy.GetComponent<RectTransform>()?.Place(Vector2.Zero, canvasAt - ProxySize * 0.5f, ProxySize);
        }
    }

    private bool ScreenOf(DragDropScript item, out Vector2 at)
    {
        at = default;
        Camera? cam = DragDropScript.View(World, item.GameObject.Layer, _cameras);
        if (cam == null) return false;
        Vector3 s = cam.WorldToScreenPoint(item.Transform.Position);
        at = new Vector2(s.X, s.Y);
        return s.Z > 0f;
    }
}
