/*
 * Tests Footsteps, which turns the movement of a walker into step sounds and counts them, with wet
 * steps counted separately. Rig builds a walker with short strides, and Walk moves it in a
 * straight line, one world frame at a time. The tests then compare the counters with the distance
 * covered, and check when steps are withheld, how water changes them and that walking allocates
 * nothing.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Audio;
using Croc.Platform.Physics;
using Croc.TestKit;

namespace Croc.Platform.Tests.Audio;

public sealed class FootstepsTests
{
    private static readonly AudioClip Thud = AudioClip.Synthesize("thud", 0.05f, _ => 0.5f, 1000);
    private static readonly AudioClip Plash = AudioClip.Synthesize("plash", 0.05f, _ => 0.5f, 1000);

    /// <summary>
    /// Hands over a live world, so each test must dispose of it. Walk assumes the same 0.02 s frame
    /// time as set here.
    /// </summary>
    private static (TestWorld T, GameObject Walker, Footsteps Feet) Rig()
    {
        var t = new TestWorld(frameTime: 0.02f);
        GameObject walker = t.World.Create("Walker");
        AudioSource source = walker.AddComponent<AudioSource>();
        Footsteps feet = walker.AddComponent<Footsteps>();
        feet.Source = source;
        feet.Steps = new[] { Thud };
        feet.WetSteps = new[] { Plash };
        feet.WaterTag = "Swim";
        feet.Stride = 1f;
        feet.RunStride = 2f;
        feet.RunSpeed = 8f;
        t.Frame();
        return (t, walker, feet);
    }

    private static void Walk(TestWorld t, GameObject g, float speed, float seconds)
    {
        // Rounding keeps a division that lands just under a whole number from losing a frame: 5 s
        // must give 250 frames.
        for (int i = 0; i < (int)MathF.Round(seconds / 0.02f); i++)
        {
            g.Transform.Position += new Vector3(0f, 0f, speed * 0.02f);
            t.Frame();
        }
    }

    /// <summary>
    /// The strides quoted, 1.2 m at 2 m/s and 1.33 m at 3 m/s, fit a straight line from 1 m at 0.5
    /// m/s to 2 m at 8 m/s. The ranges leave one step of room for where the last stride falls.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)] // standing
    [InlineData(0.3f, 0, 0)] // shuffling below the least speed
    [InlineData(2f, 8, 9)] // a walk: a step every 1.2 m over 10 m
    [InlineData(8f, 19, 20)] // a run: a step every 2 m over 40 m, four a second
    public void Steps_FollowTheDistanceWalked_TheStrideLengtheningAtARun(float speed, int least, int most)
    {
        (TestWorld t, GameObject g, Footsteps f) = Rig();
        using TestWorld _ = t;
        Walk(t, g, speed, 5f);
        Assert.InRange(f.StepCount, least, most);
        Assert.Equal(0, f.WetStepCount);
    }

    [Fact]
    public void NoStep_InTheAir_WhileQuiet_OrOutOfEarshot_AndAJumpIsOneStep()
    {
        (TestWorld t, GameObject g, Footsteps f) = Rig();
        using TestWorld _ = t;
        bool swimming = true;
        // The delegate reads the captured variable, so clearing the flag later lets steps sound
        // again without touching the component.
        f.Quiet = () => swimming;
        Walk(t, g, 3f, 2f);
        Assert.Equal(0, f.StepCount);
        swimming = false;

        // Far from the listener a spatial source keeps quiet; near it, it steps.
        GameObject ear = t.World.Create("Ear", new Vector3(500f, 0f, 0f), Quaternion.Identity);
        t.World.Audio.Listener = ear.Transform;
        f.Source!.SpatialBlend = 1f;
        Walk(t, g, 3f, 2f);
        Assert.Equal(0, f.StepCount);
        // The walker goes on 6 m from here, which stays within earshot.
        ear.Transform.Position = g.Transform.Position;
        Walk(t, g, 3f, 2f);
        Assert.InRange(f.StepCount, 4, 5); // 6 m at strides of 1.33 m

        // Put down 30 m away in one frame: one step, not thirty.
        int before = f.StepCount;
        g.Transform.Position += new Vector3(0f, 0f, 30f);
        t.Frame();
        // The exact count matters: distance left over from the jump must not come out as further
        // steps.
        Assert.Equal(before + 1, f.StepCount);
    }

    [Fact]
    public void InShallowWater_StepsSplash_ThroughTheEffectsGroup_AllocatingNothing()
    {
        (TestWorld t, GameObject g, Footsteps f) = Rig();
        using TestWorld _ = t;
        // The pond spans z 15 to 25, and the walker, put at 16, is inside it from the start. Four
        // metres at 1.2 m strides give at least three wet steps.
        GameObject pond = t.World.Create("Pond", new Vector3(0f, 0f, 20f), Quaternion.Identity);
        pond.Tag = "Swim";
        pond.AddComponent(new BoxCollider { Size = new Vector3(10f, 1f, 10f), IsTrigger = true });
        g.Transform.Position = new Vector3(0f, 0f, 16f);
        t.Frame();
        Walk(t, g, 2f, 2f);
        Assert.True(f.WetStepCount >= 3, $"{f.WetStepCount} wet of {f.StepCount}");

        // A step is heard under the effects volume and not at all with it at 0.
        var buffer = new float[200];
        t.World.Audio.EffectsVolume = 0f;
        Walk(t, g, 2f, 0.5f);
        t.World.Audio.Mix(buffer, 1000, 2);
        Assert.All(buffer, s => Assert.Equal(0f, s));
        t.World.Audio.EffectsVolume = 1f;
        Walk(t, g, 2f, 0.5f);
        t.World.Audio.Mix(buffer, 1000, 2);
        Assert.Contains(buffer, s => s != 0f);

        // Walks a metre unmeasured first, to z 23. The measured 4 m then lead out of the pond at
        // 25, so both wet and dry ground are covered.
        Walk(t, g, 2f, 0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Walk(t, g, 2f, 2f);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
