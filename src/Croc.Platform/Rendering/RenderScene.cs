using System.Numerics;

namespace Croc.Platform.Rendering;

/// <summary>
/// What there is to draw in one world: enabled cameras, mesh renderers, lights, particle emitters and world texts (each joins
/// while live), the ambient light, the fog and the window size. The desktop reads it every frame; headless,
/// it is only kept up to date. Ambient and fog return to their defaults when a scene is unloaded.
/// </summary>
public sealed class RenderScene : IWorldSystem
{
    private readonly World _world;
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<PointLight> _points = new();
    private readonly List<WorldText> _texts = new();
    private readonly List<ParticleEmitter> _emitters = new();
    private long _nextOrder;

    internal RenderScene(World world)
    {
        _world = world;
    }

    /// <summary>Window size in pixels; the host keeps it current. Starts at 1280x720.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.5f);

    public Fog Fog { get; private set; } = new();

    public Sky Sky { get; private set; } = new();

    /// <summary>
    /// The ground under the scene's water, or null: the renderer bakes it into a height picture so water knows its
    /// depth (foam and a lighter tint where it meets the land). Set when a terrain is built.
    /// </summary>
    public HeightField? Ground { get; set; }

    /// <summary>What the shadow map follows (the player), or null: then a point a little ahead of the camera.</summary>
    public Transform? ShadowFocus { get; set; }

    /// <summary>Enabled point lights, in no particular order.</summary>
    public IReadOnlyList<PointLight> PointLights => _points;

    /// <summary>
    /// Renderers whose box lies further than this from the camera are not drawn (infinite: no limit). While fog
    /// is on, nothing beyond the fog's end is drawn either: it would be all fog colour, the same as the sky's horizon.
    /// </summary>
    public float DrawDistance { get; set; } = float.PositiveInfinity;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<WorldText> Texts => _texts;

    /// <summary>Particle emitters that are on (with or without live particles).</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    /// <summary>The first enabled directional light, or null (then only ambient light).</summary>
    public DirectionalLight? Sun => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>
    /// Fills <paramref name="list"/> with what lights a frame seen from <paramref name="eye"/>: the sun, the ambient
    /// light, the fog, and the nearest point lights whose light reaches within <paramref name="reach"/> of the eye.
    /// </summary>
    public void GatherLights(Vector3 eye, LightList list, float reach = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(list);
        DirectionalLight? sun = Sun;
        list.HasSun = sun != null;
        list.SunDirection = sun != null && sun.Direction.LengthSquared() > 0f ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
        list.SunColour = sun != null ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity : Vector3.Zero;
        list.Ambient = new Vector3(AmbientColor.R, AmbientColor.G, AmbientColor.B);
        list.Fog = Fog;
        list.ClearPoints();
        foreach (PointLight p in _points)
        {
            if (!(p.Range > 0f) || !(p.Intensity > 0f)) continue;
            Vector3 at = p.Transform.Position;
            float d = Vector3.Distance(eye, at) - p.Range;
            if (d > reach) continue;
            list.OfferPoint(new PointLightData(at, new Vector3(p.Color.R, p.Color.G, p.Color.B) * p.Intensity, p.Range), MathF.Max(d, 0f));
        }
    }

    /// <summary>The first enabled camera on an object tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (Camera c in _cameras)
            {
                if (c.GameObject.CompareTag(Camera.MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    public int CameraCount => _cameras.Count;

    /// <summary>Fills <paramref name="results"/> (cleared first) with the enabled cameras in drawing order: depth, then enabling order.</summary>
    public void GetCameras(List<Camera> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(_cameras);
        // Insertion sort: few cameras, stable, no allocation.
        for (int i = 1; i < results.Count; i++)
        {
            Camera c = results[i];
            int j = i - 1;
            while (j >= 0 && (results[j].Depth > c.Depth || (results[j].Depth == c.Depth && results[j].Order > c.Order)))
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = c;
        }
    }

    /// <summary>The camera drawn topmost at a screen point, or null.</summary>
    public Camera? CameraAt(Vector2 screen)
    {
        Camera? best = null;
        foreach (Camera c in _cameras)
        {
            if (!c.ContainsScreenPoint(screen)) continue;
            if (best == null || c.Depth > best.Depth || (c.Depth == best.Depth && c.Order > best.Order)) best = c;
        }
        return best;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the renderers a camera sees: its layers, inside its view volume, within
    /// the draw distance, the fog and the renderer's own draw distance (each times <paramref name="reachScale"/>, the
    /// quality setting's share).
    /// </summary>
    public void Cull(Camera camera, List<MeshRenderer> results, float reachScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Frustum f = camera.Frustum;
        Vector3 eye = camera.Transform.Position;
        float reach = (Fog.Enabled ? MathF.Min(DrawDistance, Fog.End) : DrawDistance) * reachScale;
        float far = reach * reach;
        bool limited = float.IsFinite(far);
        foreach (MeshRenderer r in _renderers)
        {
            if (r.Mesh == null || !camera.DrawsLayer(r.GameObject.Layer)) continue;
            Bounds b = r.WorldBounds;
            float own = r.DrawDistance * reachScale;
            float d2 = Vector3.DistanceSquared(eye, Vector3.Clamp(eye, b.Min, b.Max));
            if ((limited && d2 > far) || d2 > own * own) continue;
            if (f.Intersects(b)) results.Add(r);
        }
    }

    internal void Add(Camera c)
    {
        c.Order = _nextOrder++;
        _cameras.Add(c);
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(DirectionalLight l) => _lights.Add(l);

    internal void Remove(DirectionalLight l) => _lights.Remove(l);

    internal void Add(PointLight l) => Registry.Add(_points, l);

    internal void Remove(PointLight l) => Registry.Remove(_points, l);

    internal void Add(MeshRenderer r) => Registry.Add(_renderers, r);

    internal void Remove(MeshRenderer r) => Registry.Remove(_renderers, r);

    internal void Add(WorldText t) => Registry.Add(_texts, t);

    internal void Remove(WorldText t) => Registry.Remove(_texts, t);

    internal void Add(ParticleEmitter e) => Registry.Add(_emitters, e);

    internal void Remove(ParticleEmitter e) => Registry.Remove(_emitters, e);

    void IWorldSystem.SceneUnloaded()
    {
        AmbientColor = new Color(0.42f, 0.45f, 0.5f);
        Fog = new Fog();
        Sky = new Sky();
        DrawDistance = float.PositiveInfinity;
        Ground = null;
        ShadowFocus = null;
    }

    public override string ToString() => $"{_cameras.Count} cameras, {_renderers.Count} renderers, {_lights.Count + _points.Count} lights ({_world.ActiveSceneName})";
}
