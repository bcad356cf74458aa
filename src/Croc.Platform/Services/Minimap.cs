using System.Numerics;

namespace Croc.Platform.Services;

/// <summary>A mark on the minimap for its object (checkpoints, creatures, the player). Hide it with <see cref="Visible"/>.</summary>
public sealed class MinimapMarker : Component, IReusable
{
    public UI.Sprite? Icon { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Icon size in minimap pixels.</summary>
    public float Size { get; set; } = 12f;

    public bool Visible { get; set; } = true;

    /// <summary>Markers that should stay on the map's rim when their object is out of range (goals).</summary>
    public bool ClampToEdge { get; set; }

    public void Hide() => Visible = false;

    public void Show() => Visible = true;

    /// <summary>A pooled copy's marker shows again in its next life.</summary>
    public void Reuse() => Visible = true;

    protected override void OnEnable() => World.Minimap.Add(this);

    protected override void OnDisable() => World.Minimap.Remove(this);
}

/// <summary>One marker as the minimap draws it this frame.</summary>
public readonly record struct MinimapBlip(MinimapMarker Marker, Vector2 Position, float Heading, bool OnEdge);

/// <summary>
/// The minimap: a round or square window onto the ground plane centred on the object it follows. It keeps
/// the markers of the scene and lays them out on request for the desktop to draw; it draws nothing itself.
/// Positions are in map units: (0,0) the centre, 1 the edge of <see cref="Range"/>, +y the followed object's
/// forward when <see cref="RotateWithTarget"/> is set (north, world +z, otherwise).
/// </summary>
public sealed class Minimap : IWorldSystem
{
    private readonly List<MinimapMarker> _markers = new();

    internal Minimap() { }

    /// <summary>The followed object's transform; it is let go once its object is removed (by the end of that frame).</summary>
    public Transform? Target { get; private set; }

    void IWorldSystem.FrameOver() => ForgetRemovedTarget();

    void IWorldSystem.SceneUnloaded() => ForgetRemovedTarget();

    private void ForgetRemovedTarget()
    {
        if (Target != null && Target.GameObject.IsDestroyed) Target = null;
    }

    /// <summary>World units from the centre to the edge of the map.</summary>
    public float Range { get; set; } = 60f;

    public bool RotateWithTarget { get; set; } = true;

    /// <summary>Shown on screen; the minimap panel's switch.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Screen rectangle of the map in canvas units, for the desktop (top-right corner by default).</summary>
    public UI.RectF ScreenRect { get; set; } = new(1280f - 220f, 20f, 200f, 200f);

    /// <summary>
    /// Where the minimap's panel lies on screen in window pixels, from the last layout (set by
    /// <see cref="MinimapPanel"/>); when set it wins over <see cref="ScreenRect"/>, whatever the window's size and
    /// the interface scale.
    /// </summary>
    public UI.RectF? PanelRect { get; set; }

    public int MarkerCount => _markers.Count;

    public void Follow(GameObject? target) => Target = target?.Transform;

    public void Follow(Transform? target) => Target = target;

    internal void Add(MinimapMarker m) => _markers.Add(m);

    internal void Remove(MinimapMarker m) => _markers.Remove(m);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the visible markers inside the map, or on its rim.</summary>
    public void GetBlips(List<MinimapBlip> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Transform? target = Target;
        if (target == null || target.GameObject.IsDestroyed) return;
        Vector3 centre = target.Position;
        float yaw = 0f;
        if (RotateWithTarget)
        {
            Vector3 f = target.Forward;
            yaw = MathF.Atan2(f.X, f.Z);
        }
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        float range = Range > 0f ? Range : 1f;
        for (int i = 0; i < _markers.Count; i++)
        {
            MinimapMarker m = _markers[i];
            if (!m.Visible) continue;
            Vector3 d = m.Transform.Position - centre;
            // Turn the world offset into the followed object's heading frame: +y ahead, +x to the right.
            var p = new Vector2(d.X * cos - d.Z * sin, d.X * sin + d.Z * cos) / range;
            bool edge = false;
            float len = p.Length();
            if (len > 1f)
            {
                if (!m.ClampToEdge) continue;
                p /= len;
                edge = true;
            }
            Vector3 mf = m.Transform.Forward;
            float heading = (MathF.Atan2(mf.X, mf.Z) - yaw) * MathX.Rad2Deg;
            results.Add(new MinimapBlip(m, p, heading, edge));
        }
    }
}
