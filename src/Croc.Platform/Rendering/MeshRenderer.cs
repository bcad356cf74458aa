using System.Numerics;

namespace Croc.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's transform while enabled and active.</summary>
public sealed class MeshRenderer : Component, IRegistered
{
    private static readonly Material Fallback = new("Default", new Color(0.8f, 0.8f, 0.8f));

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
