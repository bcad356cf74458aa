using System.Numerics;
using Croc.Platform.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Croc.Platform.Tests.Physics;

public class UprightSweepTests
{
    // Mover: radius 0.5, half-length 0.5 at the origin. Obstacle: centre, radius, half-length (0 is a sphere).
    [Theory]
    [InlineData(3f, 0f, 0f, 0.5f, 0.5f, 4f, 0f, 0f)] // head-on into the side
    [InlineData(3f, 0f, 0.6f, 0.5f, 0.5f, 4f, 0f, 0f)] // glancing off the side
    [InlineData(3f, 1.2f, 0f, 0.5f, 0.5f, 4f, 0f, 0f)] // higher up, side still overlapping in height
    [InlineData(3f, 1.8f, 0f, 0.5f, 0.5f, 4f, 0f, 0f)] // higher still: the caps meet
    [InlineData(0f, -2.5f, 0f, 0.5f, 0.5f, 0f, -3f, 0f)] // falling onto another's head
    [InlineData(1.5f, -2.3f, 0f, 0.5f, 0.5f, 2f, -2f, 0f)] // down a diagonal onto a cap's shoulder
    [InlineData(3f, 0f, 0f, 0.7f, 0f, 4f, 0f, 0f)] // a sphere
    [InlineData(2f, 0.5f, 1f, 0.3f, 1.2f, 2f, 0f, 2f)] // diagonal, taller obstacle
    public void UprightSweep_MeetsWhereTheGeneralSweepMeets(float bx, float by, float bz, float rb, float hb, float mx, float my, float mz)
    {
        Vector3 from = Vector3.Zero, motion = new(mx, my, mz), cb = new(bx, by, bz);
        Assert.True(UprightSweep.Sweep(from, 0.5f, 0.5f, motion, cb, rb, hb, out float t, out Vector3 point, out Vector3 normal));

        RigidBodyShape a = new CapsuleShape(0.5f, 1f);
        RigidBodyShape b = hb > 0f ? new CapsuleShape(rb, hb * 2f) : new SphereShape(rb);
        Assert.True(NarrowPhase.Sweep(a, b, JQuaternion.Identity, JQuaternion.Identity, JConv.J(from), JConv.J(cb), JConv.J(motion), JVector.Zero,
            out _, out JVector pB, out JVector n, out float lambda));
        Assert.Equal(lambda, t, 2);
        Vector3 generalNormal = -Vector3.Normalize(JConv.V(n));
        Assert.True(Vector3.Dot(generalNormal, normal) > 0.99f, $"normal {normal} against {generalNormal}");
        // Both contact points lie on the obstacle's surface, at the same place round it (along a side they may
        // differ in height).
        Vector3 general = JConv.V(pB);
        Assert.InRange(Vector3.Distance(point, cb + new Vector3(0f, Math.Clamp(point.Y - by, -hb, hb), 0f)), rb - 0.02f, rb + 0.02f);
        Assert.True(new Vector2(point.X - general.X, point.Z - general.Z).Length() < 0.05f, $"point {point} against {general}");
    }

    [Theory]
    [InlineData(3f, 0f, 0f, -4f, 0f, 0f)] // moving away
    [InlineData(3f, 0f, 2f, 4f, 0f, 0f)] // passing by
    [InlineData(3f, 0f, 0f, 1f, 0f, 0f)] // stopping short
    [InlineData(0.6f, 0f, 0f, 4f, 0f, 0f)] // overlapping at the start: left to the push-out
    [InlineData(0f, 4f, 0f, 0f, 1f, 0f)] // rising, short of the one above
    public void UprightSweep_MissesWhatTheMoveNeverReaches(float bx, float by, float bz, float mx, float my, float mz) =>
        Assert.False(UprightSweep.Sweep(Vector3.Zero, 0.5f, 0.5f, new Vector3(mx, my, mz), new Vector3(bx, by, bz), 0.5f, 0.5f, out _, out _, out _));

    // Mover: radius 0.5, half-length 0.5 at the origin. Obstacle: centre, radius, half-length (0 is a sphere).
    [Theory]
    [InlineData(0.6f, 0f, 0f, 0.5f, 0.5f)] // side by side
    [InlineData(0.5f, 0.3f, 0.4f, 0.5f, 0.5f)] // diagonal, a little higher
    [InlineData(0.2f, 1.6f, 0f, 0.5f, 0.5f)] // caps into each other
    [InlineData(0f, -1.7f, 0.1f, 0.5f, 0.5f)] // standing on another's head
    [InlineData(0.7f, 0f, -0.3f, 0.6f, 0f)] // a sphere
    [InlineData(-0.4f, 0.8f, 0.6f, 0.3f, 1.2f)] // a taller one
    public void UprightOverlap_PushesOutAsTheGeneralTestDoes(float bx, float by, float bz, float rb, float hb)
    {
        Vector3 cb = new(bx, by, bz);
        Assert.True(UprightSweep.Overlap(Vector3.Zero, 0.5f, 0.5f, cb, rb, hb, out Vector3 normal, out float depth));

        RigidBodyShape a = new CapsuleShape(0.5f, 1f);
        RigidBodyShape b = hb > 0f ? new CapsuleShape(rb, hb * 2f) : new SphereShape(rb);
        Assert.True(NarrowPhase.Collision(a, b, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, JConv.J(cb), out _, out _, out JVector n, out float general));
        Assert.Equal(general, depth, 2);
        Vector3 generalNormal = Vector3.Normalize(JConv.V(n));
        Assert.True(Vector3.Dot(generalNormal, normal) > 0.99f, $"normal {normal} against {generalNormal}");
        Assert.False(UprightSweep.Overlap(-normal * (depth + 0.01f), 0.5f, 0.5f, cb, rb, hb, out _, out _), "moved back by the depth, they still overlap");
    }

    [Theory]
    [InlineData(1.1f, 0f, 0f)] // just apart side by side
    [InlineData(0f, 2.1f, 0f)] // just above
    [InlineData(0.8f, 1.8f, 0f)] // off the shoulder
    public void UprightOverlap_MissesShapesApart(float bx, float by, float bz) =>
        Assert.False(UprightSweep.Overlap(Vector3.Zero, 0.5f, 0.5f, new Vector3(bx, by, bz), 0.5f, 0.5f, out _, out _));
}
