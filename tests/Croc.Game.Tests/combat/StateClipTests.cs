/*
 * Checks which animation a creature plays when stunned, iced or dead, in both of its modes: clips
 * played on a ClipAnimation, or states of an Animator when useMecanim is set. The tests trigger
 * the state or death through StatusC and then ask the animation component what is playing. The
 * creature is given its clips in the setup callback.
 */
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Animation;

namespace Croc.Game.Tests.combat;

public sealed class StateClipTests : CombatFixture
{
    /// <summary>
    /// The clips last one second but loop, so a clip that has stopped was stopped by code and did
    /// not merely run out.
    /// </summary>
    private static AnimationClip Clip(string name) => new(name, 1f, WrapMode.Loop);

    [Fact]
    public void Stun_InClipMode_PlaysItsClipOnLayer25_AndStopsItAtTheEnd()
    {
        AnimationClip stunned = Clip("Stunned");
        StatusC s = Creature(setup: c => c.stunAnimation = stunned);
        GameObject model = W.Create("Model", s.Transform);
        ClipAnimation clips = model.AddComponent<ClipAnimation>();
        clips.AddClip(Clip("Walk")).Layer = 0;
        clips.Play("Walk");
        // The clip player sits on the child model, and mainModel is how the creature's status
        // reaches it.
        s.mainModel = model;

        s.ApplyAbnormalStat(StatusC.StunId, 1f);
        Assert.True(clips.IsPlaying("Stunned"));
        Assert.Equal(StatusC.StateClipLayer, clips["Stunned"]!.Layer);
        Assert.True(clips.IsPlaying("Walk")); // a higher layer overrides; it does not stop walking
        T.Seconds(1.05f);
        Assert.False(clips.IsPlaying("Stunned"));
    }

    [Fact]
    public void Iced_InStateMachineMode_PlaysTheStateAndStopsWalkingAndRunning()
    {
        var controller = new AnimatorController("Wolf");
        controller.AddParameter("walk", AnimatorParameterType.Bool, 1f).AddParameter("run", AnimatorParameterType.Bool, 1f);
        ControllerLayer layer = controller.AddLayer("Base");
        layer.AddState("Idle", Clip("IdleClip"));
        layer.AddState("Frozen", Clip("Frozen"));
        // This is a new clip object, not the one held by the controller's state, so the two can
        // only be matched by the name "Frozen".
        StatusC s = Creature(setup: c => { c.useMecanim = true; c.icedUpAnimation = Clip("Frozen"); });
        Animator animator = s.GameObject.AddComponent<Animator>();
        animator.Controller = controller;
        T.Frame();
        animator.SetBool("walk", true);
        animator.SetBool("run", true);

        s.ApplyAbnormalStat(StatusC.IcedId, 1f);
        Assert.Equal("Frozen", animator.CurrentStateName());
        Assert.False(animator.GetBool("walk"));
        Assert.False(animator.GetBool("run"));
    }

    [Fact]
    public void AHostileDeath_InClipMode_CrossFadesTheDeathClip()
    {
        StatusC s = Creature("Lion", "Enemy", setup: c => c.DeathAnimation = Clip("Die"));
        s.GameObject.AddComponent<AIsetC>();
        ClipAnimation clips = s.GameObject.AddComponent<ClipAnimation>();
        // The test never adds "Die" to the clip player, so Death has to register the clip before
        // it can fade to it.
        s.Death();
        Assert.True(clips.IsPlaying("Die"));
    }
}
