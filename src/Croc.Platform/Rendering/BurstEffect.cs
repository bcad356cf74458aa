using System.Numerics;

namespace Croc.Platform.Rendering;

/// <summary>
/// Grows a short effect for <see cref="life"/> seconds and then removes it. When the object also throws
/// particles, its mesh hides once grown and the object stays until the last particle is gone.
/// </summary>
public sealed class BurstEffect : Component, IUpdate, IReusable
{
    public float life = 0.25f;
    public float growth = 3f;
    private float _age;
    private MeshRenderer? _mesh;
    private ParticleEmitter? _particles;

    public void Reuse()
    {
        _age = 0f;
        Transform.LocalScale = Vector3.One;
        if (_mesh != null) _mesh.Enabled = true;
    }

    protected override void OnStart()
    {
        _mesh = GetComponent<MeshRenderer>();
        _particles = GetComponentInChildren<ParticleEmitter>();
    }

    public void Update()
    {
        _age += Clock.DeltaTime;
        if (_age < life || _mesh is { Enabled: true })
        {
            float s = 1f + growth * MathF.Min(1f, _age / MathF.Max(life, 1e-3f));
            Transform.LocalScale = new Vector3(s, s, s);
        }
        if (_age < life) return;
        if (_particles != null && !_particles.Done)
        {
            if (_mesh != null) _mesh.Enabled = false;
            return;
        }
        Destroy(GameObject);
    }
}
