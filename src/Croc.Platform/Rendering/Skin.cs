using System.Numerics;

namespace Croc.Platform.Rendering;

/// <summary>
/// The joints a skinned mesh follows. The mesh is modelled in its renderer's own frame at the pose the joints
/// had when the skin was made (the bind pose); each frame a vertex moves with its bones from there. The joint
/// transforms stay the source of truth: whatever moves them (clips, code) moves the skin.
/// </summary>
public sealed class Skin
{
    /// <summary>Most bones one skin may have (the GPU path keeps one matrix a bone).</summary>
    public const int MaxBones = 32;

    private readonly Matrix4x4[] _inverseBind;
    private readonly Matrix4x4[] _matrices;

    /// <summary>Binds <paramref name="bones"/> at their current pose, seen from <paramref name="owner"/> (the renderer's transform).</summary>
    public Skin(Transform owner, IReadOnlyList<Transform> bones)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(bones);
        if (bones.Count == 0 || bones.Count > MaxBones) throw new ArgumentException($"A skin has 1 to {MaxBones} bones, got {bones.Count}.", nameof(bones));
        Owner = owner;
        Bones = new Transform[bones.Count];
        _inverseBind = new Matrix4x4[bones.Count];
        _matrices = new Matrix4x4[bones.Count];
        Matrix4x4 ownerToWorld = owner.LocalToWorld;
        for (int i = 0; i < bones.Count; i++)
        {
            Transform b = bones[i] ?? throw new ArgumentException($"Bone {i} is missing.", nameof(bones));
            Bones[i] = b;
            if (!Matrix4x4.Invert(b.LocalToWorld, out Matrix4x4 worldToBone))
                throw new ArgumentException($"Bone '{b.GameObject.Name}' has a flat scale and cannot be bound.", nameof(bones));
            _inverseBind[i] = ownerToWorld * worldToBone;
        }
    }

    public Transform Owner { get; }

    public Transform[] Bones { get; }

    public int BoneCount => Bones.Length;

    /// <summary>From the owner's frame at bind time into each bone's frame (row vectors: v × M).</summary>
    public ReadOnlySpan<Matrix4x4> InverseBindPoses => _inverseBind;

    /// <summary>
    /// Per bone, from the bind-pose model frame straight to the world at the joints' current pose (row vectors),
    /// as of the last <see cref="Update"/>.
    /// </summary>
    public ReadOnlySpan<Matrix4x4> Matrices => _matrices;

    /// <summary>Recomputes <see cref="Matrices"/> from the joints as they are now.</summary>
    public void Update()
    {
        for (int i = 0; i < _matrices.Length; i++) _matrices[i] = _inverseBind[i] * Bones[i].LocalToWorld;
    }

    /// <summary>Where a bind-pose vertex is in the world under the last <see cref="Update"/> (the GPU does the same).</summary>
    public Vector3 Deform(Vector3 position, SkinWeight weight)
    {
        Vector3 a = Vector3.Transform(position, _matrices[weight.Bone0]);
        Vector3 b = Vector3.Transform(position, _matrices[weight.Bone1]);
        return a * weight.Weight0 + b * weight.Weight1;
    }
}
