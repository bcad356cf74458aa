/*
 * Runs a rival along a short path in a QuestScene and checks what its arrival does to the quest.
 * Rival builds it with one of two animation components; each test starts the quest, then the race,
 * and lets enough time pass for the path to end. QM.checkPoints is what separates the two
 * outcomes: left alone, the failure panel opens, and at 1 it stays shut.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.TestKit;

namespace Croc.Game.Tests.quests;

/// <summary>A race rival on its path: the race is lost only when it arrives before any checkpoint.</summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class RaceTests
{
    private static RaceController Rival(QuestScene s, bool animator, bool flying = false)
    {
        GameObject rival = s.World.Create("RivalCroc");
        if (animator)
        {
            var c = new AnimatorController("Rival");
            // Both flags must be declared here, as the flying test reads "run" as well as "fly".
            c.AddParameter("run", AnimatorParameterType.Bool).AddParameter("fly", AnimatorParameterType.Bool);
            c.AddLayer("Base").AddState("idle", null);
            rival.AddComponent<Animator>().Controller = c;
        }
        else rival.AddComponent<ClipAnimation>();
        var mover = rival.AddComponent<Croc.Platform.Services.PathMover>();
        mover.Points.Add(Vector3.Zero);
        // 10 units at speed 10 take about one second, so the 1.5 seconds in the tests carry the
        // rival past its end.
        mover.Points.Add(new Vector3(0, 0, 10));
        mover.Speed = 10f;
        return rival.AddComponent(new RaceController
        {
            useAnimator = animator,
            UseFlying = flying,
            runAnim = new AnimationClip("run", 1f, WrapMode.Loop),
            idleAnim = new AnimationClip("idle", 1f, WrapMode.Loop),
        });
    }

    [Fact]
    public void TheRivalReachingItsEnd_BeforeAnyCheckpoint_LosesTheRace()
    {
        using var s = new QuestScene();
        s.QM.StartGame();
        s.Frames(1);
        RaceController r = Rival(s, animator: false);
        s.Frames(1);
        r.StartRacing();
        s.Seconds(1.5f);
        Assert.True(r.Lost);
        Assert.True(s.QM.FailurePanel!.ActiveSelf);
        // Build tagged the player with Tags.Player, so losing the race is what took the tag away.
        Assert.Equal("Untagged", s.Player.Tag);
    }

    [Fact]
    public void TheRivalReachingItsEnd_AfterThePlayerTouchedTheFinish_ChangesNothing()
    {
        using var s = new QuestScene();
        s.QM.StartGame();
        s.Frames(1);
        RaceController r = Rival(s, animator: true, flying: true);
        s.Frames(1);
        r.StartRacing();
        Animator a = r.GetComponent<Animator>()!;
        Assert.True(a.GetBool("fly"));
        Assert.False(a.GetBool("run"));
        // Set after the start but before the arrival, which shows that the count matters at the
        // end of the path.
        s.QM.checkPoints = 1;
        s.Seconds(1.5f);
        Assert.False(r.Lost);
        Assert.False(s.QM.FailurePanel!.ActiveSelf);
        // Arrival still ends the flying animation, though the race is not lost.
        Assert.False(a.GetBool("fly"));
    }
}
