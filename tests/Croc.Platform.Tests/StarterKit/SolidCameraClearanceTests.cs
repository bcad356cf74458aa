using System.Numerics;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.Platform.StarterKit;
using Croc.TestKit;

namespace Croc.Platform.Tests.StarterKit;

/// <summary>The follow camera 7 m behind a character at the origin, with one ball of 0.5 m placed somewhere near it.</summary>
public sealed class SolidCameraClearanceTests
{
    [Theory]
    [InlineData(-7, "Wall", false, 6.2)] // the camera's spot is inside a trunk: it comes in in front of it
    [InlineData(-7.6, "Wall", false, 6.8)] // the camera would only graze it: still kept clear
    [InlineData(-3.5, "Wall", false, 7)] // a trunk between them: left to the renderer, no jump
    [InlineData(-7, "Untagged", false, 7)] // not one of the solid kinds (a creature, a prop)
    [InlineData(-7, "Wall", true, 7)] // a trigger volume is no obstacle
    public void TheCamera_ComesInOnlyOutOfASolidItWouldSitIn(double ballZ, string tag, bool trigger, double distance)
    {
        using var tw = new TestWorld();
        World w = tw.World;
        GameObject croc = w.Create("Croc");
        GameObject ball = w.Create("Ball", new Vector3(0f, 1.6f, (float)ballZ), Quaternion.Identity);
        ball.Tag = tag;
        ball.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = trigger });
        FollowCamera cam = w.Create("MainCamera").AddComponent<FollowCamera>();
        cam.SetTarget(croc.Transform);
        cam.Pitch = 0f;
        cam.ObstacleDistance = new SolidCameraClearance(w, "Wall", "Building").Distance;
        tw.Frame();

        Assert.Equal(distance, Vector3.Distance(cam.FocusPoint, cam.Transform.Position), 2);
    }
}
