/*
 * Checks footstep sounds at three levels: the generated clips, the Footsteps component on freshly
 * instantiated animals, and the step count while the crocodile walks in a played quest.
 * FootstepSounds.Of supplies the clip sets for a world, and the tests compare by reference to see
 * that an animal uses the right one.
 */
using System.Numerics;
using Croc.Content.Audio;
using Croc.Content.Creatures;
using Croc.Content.Player;
using Croc.Platform;
using Croc.Platform.Audio;
using Croc.TestKit;

namespace Croc.Content.Tests;

[Collection(GameStaticsProbe.Collection)]
public sealed class FootstepSoundsTests
{
    [Fact]
    public void Footfalls_AreShortSoftAndAudible()
    {
        using var t = new TestWorld();
        FootstepSounds s = FootstepSounds.Of(t.World);
        foreach (AudioClip c in s.Soft.Concat(s.Wet).Concat(s.Heavy))
        {
            Assert.InRange(c.Length, 0.05f, 0.4f);
            float peak = c.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.1f, 0.9f);
        }
        // The heavy ones are deeper: fewer sign changes a second than the soft ones.
        static float Crossings(AudioClip c) => Enumerable.Range(1, c.Samples.Length - 1).Count(i => c.Samples[i - 1] < 0f != c.Samples[i] < 0f) / c.Length;
        // Crossings divides by the clip's length, so clips of different lengths can be compared:
        // 20 sign changes in 0.1 s rate as 200.
        Assert.True(Crossings(s.Heavy[0]) < Crossings(s.Soft[0]));
    }

    [Theory]
    [InlineData("Rhino", true)]
    [InlineData("LegendaryElephant", true)]
    [InlineData("Hyena", false)]
    [InlineData("Wasp", false)]
    public void BigAnimals_AreHeardWalkingNearby_SmallOnesNot(string kind, bool heard)
    {
        using var t = new TestWorld();
        GameObject g = t.World.Instantiate(CreatureContent.Creature(t.World, kind), Vector3.Zero, Quaternion.Identity);
        Footsteps? f = g.GetComponent<Footsteps>();
        Assert.Equal(heard, f != null);
        // The small kinds have no Footsteps at all, so there is nothing further to check on them.
        if (f == null) return;
        Assert.Equal(1f, f.Source!.SpatialBlend);
        Assert.Equal(AudioGroup.Effects, f.Source.Group);
        Assert.Same(FootstepSounds.Of(t.World).Heavy, f.Steps);
    }

    [Fact]
    public void TheCrocodile_StepsSoftly_AndNotWhileSwimming()
    {
        using var t = new TestWorld();
        GameObject croc = t.World.Instantiate(CrocodileContent.Crocodile(t.World), Vector3.Zero, Quaternion.Identity);
        Footsteps f = croc.GetComponent<Footsteps>()!;
        Assert.Same(FootstepSounds.Of(t.World).Soft, f.Steps);
        Assert.Same(FootstepSounds.Of(t.World).Wet, f.WetSteps);
        // Quiet is a delegate that reads the animator when called. The second call sees the flag
        // at once, with no frame run in between.
        Assert.False(f.Quiet!());
        croc.GetComponent<Croc.Game.GamePlay>()!.Anim!.SetBool("Swiming", true);
        Assert.True(f.Quiet!());
    }

    [Fact]
    public void InPlay_TheCrocodileWalkingUpTheTrail_IsHeardStepping_AndNotWhenItStops()
    {
        using TestWorld t = CampaignPlayTests.Start(2);
        Footsteps f = Croc.Game.QuestManager.ins!.Player[0]!.GetComponent<Footsteps>()!;
        // The axis stays pushed until it is set back to zero, so the crocodile walks for the whole
        // three seconds.
        t.World.Input.SetAxis(Croc.Platform.Input.TouchInput.Vertical, 1f);
        t.Seconds(3f);
        int walked = f.StepCount;
        Assert.True(walked >= 4, $"{walked} steps in three seconds of walking");
        t.World.Input.SetAxis(Croc.Platform.Input.TouchInput.Vertical, 0f);
        // This second lets the crocodile come to a halt. Steps that fall in it are allowed, as the
        // count is taken afterwards; the next two seconds must add none.
        t.Seconds(1f);
        int stopping = f.StepCount;
        t.Seconds(2f);
        Assert.Equal(stopping, f.StepCount);
    }
}
