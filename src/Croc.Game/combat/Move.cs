using System.Numerics;
using Croc.Platform;

namespace Croc.Game;

/// <summary>Drifts an object towards its points in turn, easing its rotation towards the matching orientation.</summary>
public class Move : Component, IUpdate
{
    public Vector3[] points = Array.Empty<Vector3>();

    /// <summary>Euler angles in degrees, one per point.</summary>
    public Vector3[] orients = Array.Empty<Vector3>();

    /// <summary>Squared distance counted as arrival.</summary>
    public float accuracy = 0.01f;

    public Vector3 currentPosiition, targetPos, targetOr;
    public int indexp, indexo;

    protected override void OnStart()
    {
        indexp = 0;
        indexo = 0;
        if (points.Length > 0) targetPos = points[0];
        else targetPos = Transform.Position;
        targetOr = orients.Length > 0 ? orients[0] : Transform.EulerAngles;
    }

    public void Update()
    {
        if (points.Length == 0) return;
        currentPosiition = Transform.Position;
        if (V3Equal(currentPosiition, targetPos))
        {
            targetPos = points[MovePath.Advance(ref indexp, points.Length)];
            // The orientation index wraps with the points; a list shorter than the points keeps its last
            // orientation rather than reading past its end.
            int o = MovePath.Advance(ref indexo, points.Length);
            if (orients.Length > 0) targetOr = orients[Math.Min(o, orients.Length - 1)];
        }
        Transform.Position = Vector3.Lerp(currentPosiition, targetPos, MovePath.Blend);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathX.Euler(targetOr.X, targetOr.Y, targetOr.Z), MovePath.Blend);
    }

    /// <summary>The arrival test: squared distance below <see cref="accuracy"/>.</summary>
    public bool V3Equal(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < accuracy;
}
