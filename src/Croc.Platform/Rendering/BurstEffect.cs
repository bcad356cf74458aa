using System.Numerics;

namespace Croc.Platform.Rendering;

/// <summary>Grows and then removes a short effect.</summary>
public sealed class BurstEffect : Component, IUpdate, IReusable
{
    public float life = 0.25f;
    public float growth = 3f;
    private float _age;

    public void Reuse()
    {
        _age = 0f;
        Transform.LocalScale = Vector3.One;
    }

    public void Update()
    {
        _age += Clock.DeltaTime;
        float s = 1f + growth * MathF.Min(1f, _age / MathF.Max(life, 1e-3f));
        Transform.LocalScale = new Vector3(s, s, s);
        if (_age >= life) Destroy(GameObject);
    }
}
