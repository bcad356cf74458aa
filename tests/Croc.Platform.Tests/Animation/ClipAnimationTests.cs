/*
 * Tests ClipAnimation, which mixes clips by layer and weight and writes the result to a model's
 * joints. The usual pattern is to build a small skeleton, add clips that hold fixed angles, play
 * or fade them over a known number of frames, and read the joint angles back. Since the poses do
 * not change with time, an angle directly shows the weights of the clips behind it. The internal
 * helpers are shared with the other animation tests, so changing the skeleton or the clip length
 * affects those too.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.TestKit;

namespace Croc.Platform.Tests.Animation;

public sealed class ClipAnimationTests
{
    /// <summary>
    /// Hips carries Spine and both legs, and Spine carries Head, so a mask at Spine takes in the
    /// head but not the legs. The joints are left unrotated, which makes 0 degrees the rest angle
    /// the tests expect.
    /// </summary>
    internal static GameObject MakeModel(World w)
    {
        GameObject root = w.Create("Croc");
        GameObject hips = w.Create("Hips", root.Transform);
        GameObject spine = w.Create("Spine", hips.Transform);
        w.Create("Head", spine.Transform);
        w.Create("LegL", hips.Transform);
        w.Create("LegR", hips.Transform);
        return root;
    }

    /// <summary>A clip that holds the named joints turned about x by a fixed angle.</summary>
    internal static AnimationClip Hold(string name, float degrees, params string[] joints)
    {
        // Computed once and returned for any time, so looping causes no jump. The 1 s length makes
        // normalized time equal to seconds at normal speed.
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathX.Deg2Rad);
        var ch = new JointChannel[joints.Length];
        for (int i = 0; i < joints.Length; i++) ch[i] = new JointChannel(joints[i], _ => q);
        return new AnimationClip(name, 1f, WrapMode.Loop, ch);
    }

    /// <summary>
    /// Recovers the signed angle from the half-angle parts of the quaternion: at 90 degrees X and W
    /// are equal, atan2 gives 45, and doubling gives 90. It holds only for turns purely about x.
    /// The rotation is local, so a Head turned 70 degrees on a Spine turned 70 still reads 70. A
    /// missing joint fails the test.
    /// </summary>
    internal static float AngleX(GameObject model, string joint)
    {
        Quaternion q = model.Transform.FindDeep(joint)!.LocalRotation;
        return 2f * MathF.Atan2(q.X, q.W) * MathX.Rad2Deg;
    }

    /// <summary>A model with these clips, the first playing for one frame.</summary>
    private static (GameObject Model, ClipAnimation Anim) Playing(TestWorld tw, params AnimationClip[] clips)
    {
        GameObject model = MakeModel(tw.World);
        ClipAnimation anim = model.AddComponent<ClipAnimation>();
        foreach (AnimationClip c in clips) anim.AddClip(c);
        anim.Play(clips[0].Name);
        tw.Frame();
        return (model, anim);
    }

    [Fact]
    public void CrossFade_ReachesFullWeightAfterItsTimeAndStopsTheOldState()
    {
        using var tw = new TestWorld(frameTime: 0.02f);
        (GameObject model, ClipAnimation anim) = Playing(tw, Hold("idle", 0f, "Spine"), Hold("run", 40f, "Spine"));

        // No fade time is given. Five frames of 0.02 s bring the weights to one half each, and ten
        // complete the change.
        anim.CrossFade("run");
        tw.Frames(5);
        Assert.Equal(0.5f, anim["run"]!.Weight, 3);
        Assert.Equal(0.5f, anim["idle"]!.Weight, 3);
        // Half of 0 degrees and half of 40 make 20.
        Assert.Equal(20f, AngleX(model, "Spine"), 1);

        tw.Frames(5);
        Assert.Equal(1f, anim["run"]!.Weight);
        Assert.False(anim.IsPlaying("idle"));
        Assert.True(anim.IsPlaying("run"));
        Assert.Equal(40f, AngleX(model, "Spine"), 2);
        // The new clip's clock starts with the fade, so it stands at ten frames of 0.02 s when the
        // fade ends.
        Assert.Equal(0.2f, anim["run"]!.Time, 4);
    }

    /// <summary>
    /// Repeating the request must not restart the fade: ten requests, one a frame, still end at
    /// full weight on time.
    /// </summary>
    [Fact]
    public void CrossFade_AskedEveryFrame_StillCompletesInItsTime()
    {
        using var tw = new TestWorld(frameTime: 0.02f);
        (_, ClipAnimation anim) = Playing(tw, Hold("idle", 0f, "Spine"), Hold("run", 40f, "Spine"));
        for (int i = 0; i < 10; i++)
        {
            anim.CrossFade("run");
            tw.Frame();
        }
        Assert.Equal(1f, anim["run"]!.Weight);
        Assert.False(anim.IsPlaying("idle"));
    }

    [Fact]
    public void CrossFade_StartedMidFade_KeepsTheLayerAtFullWeight()
    {
        using var tw = new TestWorld(frameTime: 0.02f);
        // Three poses alike: any dip of the layer's total weight shows as the joint sagging towards its rest.
        (GameObject model, ClipAnimation anim) = Playing(tw, Hold("idle", 30f, "Spine"), Hold("walk", 30f, "Spine"), Hold("run", 30f, "Spine"));
        anim.CrossFade("walk");
        // Stops the first fade halfway, with idle and walk both still contributing, so the next
        // fade has to bring down two states at once.
        tw.Frames(5);
        for (int i = 0; i < 10; i++)
        {
            anim.CrossFade("run");
            tw.Frame();
            Assert.Equal(30f, AngleX(model, "Spine"), 1);
        }
        Assert.Equal(1f, anim["run"]!.Weight);
        Assert.False(anim.IsPlaying("idle"));
        Assert.False(anim.IsPlaying("walk"));
    }

    [Fact]
    public void HigherLayer_OverridesLowerWhereItMovesAndPlayReplacesItsLayer()
    {
        using var tw = new TestWorld();
        GameObject model = MakeModel(tw.World);
        ClipAnimation anim = model.AddComponent<ClipAnimation>();
        anim.AddClip(Hold("walk", 30f, "Spine", "LegL"));
        anim.AddClip(Hold("back", -30f, "Spine", "LegL"));
        // This clip moves only the spine, so the leg must keep the pose of the layer below even
        // though layer 5 is at full weight.
        anim.AddClip(Hold("hurt", 90f, "Spine")).Layer = 5;
        anim.Play("walk");
        anim.Play("hurt");
        tw.Frame();
        Assert.Equal(90f, AngleX(model, "Spine"), 2);
        Assert.Equal(30f, AngleX(model, "LegL"), 2);

        // Both walk and back are on the default layer, so playing one stops the other.
        anim.Play("back");
        Assert.False(anim.IsPlaying("walk"));
        Assert.True(anim.IsPlaying("hurt")); // another layer
        // Removing the upper state hands the spine back to the clip below it, here the -30 degrees
        // of back.
        anim.Stop("hurt");
        tw.Frame();
        Assert.Equal(-30f, AngleX(model, "Spine"), 2);

        anim.Stop();
        tw.Frame();
        Assert.Equal(0f, AngleX(model, "Spine"), 2); // back to rest
    }

    [Fact]
    public void MixingTransform_LeavesTheLegsToTheLowerLayer()
    {
        using var tw = new TestWorld();
        GameObject model = MakeModel(tw.World);
        ClipAnimation anim = model.AddComponent<ClipAnimation>();
        anim.AddClip(Hold("run", 25f, "Spine", "Head", "LegL", "LegR"));
        AnimationState bite = anim.AddClip(Hold("bite", 70f, "Spine", "Head", "LegL", "LegR"));
        bite.Layer = 15;
        // Limits bite to Spine and the joints beneath it, although the clip has channels for the
        // legs as well.
        bite.AddMixingTransform(model.Transform.FindDeep("Spine")!);
        anim.CrossFade("run");
        anim.Play("bite");
        // Enough frames for the run fade to finish, so the legs show the full 25 degrees.
        tw.Frames(20);

        Assert.Equal(70f, AngleX(model, "Spine"), 2);
        Assert.Equal(70f, AngleX(model, "Head"), 2);
        Assert.Equal(25f, AngleX(model, "LegL"), 2);
        Assert.Equal(25f, AngleX(model, "LegR"), 2);
    }

    [Fact]
    public void HalfWeightUpperLayer_SharesTheJointWithTheLayerBelow()
    {
        using var tw = new TestWorld();
        GameObject model = MakeModel(tw.World);
        ClipAnimation anim = model.AddComponent<ClipAnimation>();
        anim.AddClip(Hold("walk", -20f, "Spine"));
        // Two channels on one joint (a turn and a lift) still take only the state's own share of it.
        var lean = new AnimationClip("lean", 1f, WrapMode.Loop,
            new JointChannel("Spine", _ => Quaternion.CreateFromAxisAngle(Vector3.UnitX, 60f * MathX.Deg2Rad)),
            new JointChannel("Spine", null, _ => new Vector3(0, 1, 0)));
        AnimationState s = anim.AddClip(lean);
        s.Layer = 1;
        anim.Play("walk");
        anim.Play("lean");
        s.Weight = 0.5f;
        tw.Frame();
        // The upper state at half weight gives 0.5 * 60 + 0.5 * -20 = 20 degrees. The walk clip
        // has no offset, so the lift of 1 is shared with the rest position and comes to 0.5.
        Assert.Equal(20f, AngleX(model, "Spine"), 1);
        Assert.Equal(0.5f, model.Transform.FindDeep("Spine")!.LocalPosition.Y, 3);
    }

    [Fact]
    public void OnceClip_StopsAfterItsLengthAndPausedWorldHoldsThePose()
    {
        using var tw = new TestWorld(frameTime: 0.1f);
        GameObject model = MakeModel(tw.World);
        ClipAnimation anim = model.AddComponent<ClipAnimation>();
        // The clip time is used directly as an angle in radians, so the pose shows how far the
        // clip has run.
        var swing = new AnimationClip("tail", 1f, WrapMode.Once, new JointChannel("Spine", t => Quaternion.CreateFromAxisAngle(Vector3.UnitX, t)));
        AnimationState s = anim.AddClip(swing);
        s.Speed = 2f;
        anim.Play("tail");
        tw.Frames(2);
        // Two frames of 0.1 s at double speed advance the clip by 0.4 s.
        Assert.Equal(0.4f, s.Time, 4);
        float angle = AngleX(model, "Spine");

        tw.World.Clock.TimeScale = 0f;
        tw.Frames(3);
        // The comparison is exact, because with the time scale at 0 the pose must not move at all.
        Assert.Equal(angle, AngleX(model, "Spine"));
        tw.World.Clock.TimeScale = 1f;
        // Four more frames add 0.8 s, taking 0.4 past the 1 s length, where a Once clip ends.
        tw.Frames(4);
        Assert.False(anim.IsPlaying("tail"));
    }

    /// <summary>
    /// Clips are played and the controller is assigned while the models have no joints yet, so
    /// joints must not be looked up once and for all at that point.
    /// </summary>
    [Fact]
    public void Model_BuiltAfterItsClipsAndController_StillAnimates()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        GameObject a = w.Create("ClipModel");
        ClipAnimation anim = a.AddComponent<ClipAnimation>();
        anim.AddClip(Hold("idle", 30f, "Spine"));
        anim.Play("idle");
        GameObject b = w.Create("MachineModel");
        var c = new AnimatorController("C");
        // The variable upper holds the base layer. The one named top is added second, lies above
        // it and is masked to Spine.
        ControllerLayer upper = c.AddLayer("Base");
        upper.AddState("stand", Hold("stand", 45f, "Spine", "LegL"));
        ControllerLayer top = c.AddLayer("Upper");
        top.MaskJoint = "Spine";
        top.AddState("bite", Hold("bite", 80f, "Spine", "LegL"));
        b.AddComponent<Animator>().Controller = c;
        foreach (GameObject m in new[] { a, b })
        {
            Transform hips = w.Create("Hips", m.Transform).Transform;
            w.Create("Spine", hips);
            w.Create("LegL", hips);
        }
        tw.Frame();
        Assert.Equal(30f, AngleX(a, "Spine"), 2);
        Assert.Equal(80f, AngleX(b, "Spine"), 2);
        Assert.Equal(45f, AngleX(b, "LegL"), 2); // the upper layer's mask keeps it off the legs
    }

    [Fact]
    public void Keys_InterpolateBetweenKeyframes()
    {
        Quaternion a = Quaternion.Identity, b = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // The offsets share the key times with the rotations. Halfway between the keys gives half
        // the turn, 45 degrees, and half the lift, 1.
        JointChannel ch = JointChannel.Keys("Head", new[] { 0f, 1f }, new[] { a, b }, new[] { Vector3.Zero, new Vector3(0, 2, 0) });
        Quaternion mid = ch.Rotation!(0.5f);
        Assert.Equal(45f, MathX.Angle(a, mid), 2);
        Assert.Equal(new Vector3(0, 1, 0), ch.Offset!(0.5f));
        // A time beyond the last key keeps the last key's value.
        Assert.Equal(b, ch.Rotation!(5f));
        // Key times that run backwards are refused when the channel is built, not when it is
        // sampled.
        Assert.Throws<ArgumentException>(() => JointChannel.Keys("Head", new[] { 1f, 0f }, new[] { a, b }));
    }
}
