using System.Numerics;

namespace Croc.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's transform while enabled and active.</summary>
public sealed class MeshRenderer : Component, IRegistered
{
    // Shared by every renderer not given a material, so it can never change.
    private static readonly Material Fallback = new Material("Default", new Color(0.8f, 0.8f, 0.8f)).Freeze();

    private Mesh? _mesh;
    private Bounds _worldBounds;
    private int _boundsTransformVersion = -1;
    private int _boundsMeshVersion = -1;
    private Mesh? _boundsMesh;
    int IRegistered.RegistryIndex { get; set; } = -1;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _boundsTransformVersion = -1;
        }
    }

    public Material Material { get; set; } = Fallback;

    /// <summary>Multiplies this renderer's material colour (a hit flash, a team colour) without touching the shared material.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>
    /// Light this renderer gives off on its own, added after lighting and before fog (black: none). Unlike the
    /// tint it can lift a surface all the way to white (a hit flash).
    /// </summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Whether the renderer darkens others in the shadow map (where there is one). Terrain, whose shadows are baked, does not.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Drawn instead of the material's texture for this renderer only (a chosen skin), or null.</summary>
    public Texture? TextureOverride { get; set; }

    /// <summary>True when this renderer looks different from its material (a tint, an emission or a texture of its own).</summary>
    public bool HasOverrides => TextureOverride != null || Tint != Color.White || Emission.R + Emission.G + Emission.B > 0f;

    /// <summary>
    /// When set, the mesh is skinned: its vertices follow these joints by their <see cref="Mesh.Weights"/>, and
    /// the mesh is modelled in this object's frame at the skin's bind pose.
    /// </summary>
    public Skin? Skin { get; set; }

    /// <summary>A lighter mesh drawn instead of <see cref="Mesh"/> beyond <see cref="LodDistance"/> (same skin, if any).</summary>
    public Mesh? LodMesh { get; set; }

    /// <summary>
    /// Beyond this distance from the camera (times the quality's reach) the renderer is not drawn at all: small
    /// plants and pebbles give out before the fog does. Infinite: only the scene's draw distance and fog apply.
    /// </summary>
    public float DrawDistance { get; set; } = float.PositiveInfinity;

    /// <summary>Distance from the camera beyond which <see cref="LodMesh"/> is drawn.</summary>
    public float LodDistance { get; set; } = 18f;

    /// <summary>The mesh to draw seen from <paramref name="distance"/> units away (the LOD scale stretches the switch distance).</summary>
    public Mesh? MeshAt(float distance, float lodScale = 1f) =>
        LodMesh != null && distance > LodDistance * lodScale ? LodMesh : _mesh;

    /// <summary>The object's world matrix (row vectors: v × M).</summary>
    public Matrix4x4 WorldMatrix => Transform.LocalToWorld;

    /// <summary>The mesh's box in world space, kept up to date with the transform.</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (_mesh == null) return new Bounds(Transform.Position, Transform.Position);
            int tv = Transform.Version;
            if (tv != _boundsTransformVersion || !ReferenceEquals(_boundsMesh, _mesh) || _mesh.Version != _boundsMeshVersion)
            {
                _worldBounds = _mesh.Bounds.Transform(Transform.LocalToWorld);
                if (Skin != null)
                {
                    // Limbs swing beyond the bind pose's box: leave them room.
                    Vector3 size = _worldBounds.Max - _worldBounds.Min;
                    float pad = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.35f;
                    _worldBounds = new Bounds(_worldBounds.Min - new Vector3(pad), _worldBounds.Max + new Vector3(pad));
                }
                _boundsTransformVersion = tv;
                _boundsMesh = _mesh;
                _boundsMeshVersion = _mesh.Version;
            }
            return _worldBounds;
        }
    }

    protected override void OnEnable() => World.Rendering.Add(this);

    protected override void OnDisable() => World.Rendering.Remove(this);
}
