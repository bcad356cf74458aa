/*
 * Checks that a model far from the camera or out of its view may be posed on fewer frames than a
 * near one, yet shows the right pose once it is close again. Each case builds two models playing
 * the same steadily turning clip, steps the world frame by frame and compares their spine angles.
 * The near model serves as the reference, so the test needs no absolute angles. ClipAnimationTests
 * supplies the skeleton and the angle reading.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Rendering;
using Croc.TestKit;

namespace Croc.Platform.Tests.Animation;

public sealed class AnimationRateTests
{
    // The spine turns 20 degrees a second about x, over a 4-second loop.
    private static readonly AnimationClip Turning = new("turn", 4f, WrapMode.Loop,
        [new JointChannel("Spine", t => Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * t * MathX.Deg2Rad))]);

    /// <summary>
    /// Plays the one clip through either component. The Animator branch makes no Play call, because
    /// the controller's only state is entered by itself.
    /// </summary>
    private static GameObject Model(World w, bool animator, Vector3 at)
    {
        GameObject model = ClipAnimationTests.MakeModel(w);
        model.Transform.Position = at;
        if (animator)
        {
            var c = new AnimatorController("Turning");
            c.AddLayer("Base").AddState("turn", Turning);
            model.AddComponent<Animator>().Controller = c;
        }
        else
        {
            model.AddComponent<ClipAnimation>().Play(Turning);
        }
        return model;
    }

    [Theory]
    [InlineData(false, 0f, 500f, true)] // far ahead of the camera
    [InlineData(true, 0f, 500f, true)]
    [InlineData(false, 0f, -40f, true)] // behind it: off screen, posed as if twice as far
    [InlineData(true, 0f, -40f, true)]
    [InlineData(false, 25f, 3f, true)] // beside it within the full-rate distance, but out of its view
    [InlineData(false, 0f, 500f, false)] // no camera: every model every frame
    public void FarModel_IsPosedLessOften_AndCaughtUpWhenItComesNear(bool animator, float farX, float farZ, bool camera)
    {
        using var tw = new TestWorld(frameTime: 0.02f);
        World w = tw.World;
        if (camera)
        {
            GameObject eye = w.Create("Main Camera");
            eye.Tag = Camera.MainCameraTag;
            eye.AddComponent<Camera>();
        }
        GameObject near = Model(w, animator, new Vector3(0f, 0f, 10f));
        GameObject far = Model(w, animator, new Vector3(farX, 0f, farZ));

        // One frame adds 20 * 0.02 = 0.4 degrees, so the lower bound below allows a lag of 1.2
        // degrees, plus rounding.
        bool lagged = false;
        for (int i = 0; i < 12; i++)
        {
            tw.Frame();
            float nearAngle = ClipAnimationTests.AngleX(near, "Spine");
            float farAngle = ClipAnimationTests.AngleX(far, "Spine");
            Assert.True(farAngle <= nearAngle + 1e-3f, $"frame {i}: the far model ran ahead ({farAngle} > {nearAngle})");
            Assert.True(farAngle >= nearAngle - 3 * 0.4f - 1e-3f, $"frame {i}: the far model fell more than three frames behind");
            lagged |= farAngle < nearAngle - 1e-3f;
        }
        // The camera flag doubles as the expected result: with a camera some frame must lag,
        // without one none may.
        Assert.Equal(camera, lagged);

        // One frame at close range must remove the whole lag, not just resume the turning from the
        // stale angle.
        far.Transform.Position = new Vector3(1f, 0f, 10f);
        tw.Frame();
        Assert.Equal(ClipAnimationTests.AngleX(near, "Spine"), ClipAnimationTests.AngleX(far, "Spine"), 2);
    }
}
