using System.Numerics;
using Croc.Platform;
using Croc.Platform.Animation;

namespace Croc.Game;

// What the statistics show: state clips on the model, the death clip or trigger, the damage pop-up, and the
// patrol mover calmed by ice.
public partial class StatusC
{
    /// <summary>Clip played while stunned (in state-machine mode, the state of that name).</summary>
    public AnimationClip? stunAnimation;

    /// <summary>Clip played while webbed (in state-machine mode, the state of that name).</summary>
    public AnimationClip? webbedUpAnimation;

    /// <summary>Clip played while iced (in state-machine mode, the state of that name).</summary>
    public AnimationClip? icedUpAnimation;

    /// <summary>Death clip cross-faded in clip mode by a dying hostile creature.</summary>
    public AnimationClip? DeathAnimation;

    /// <summary>Layer of the state clips in clip mode: above walking and attacking.</summary>
    public const int StateClipLayer = 25;

    private ClipAnimation? ModelClips => (mainModel != null && !mainModel.IsDestroyed ? mainModel : GameObject).GetComponentInChildren<ClipAnimation>();

    /// <summary>Stun and webbed: the player's animation plays the state in state-machine mode; clip mode plays the clip on layer 25.</summary>
    private void PlayStateClip(AnimationClip? clip)
    {
        if (clip == null) return;
        if (useMecanim)
        {
            GetComponent<PlayerMecanimAnimationC>()?.PlayAnim(clip.Name);
            return;
        }
        PlayLayerClip(clip);
    }

    private void PlayLayerClip(AnimationClip clip)
    {
        ClipAnimation? clips = ModelClips;
        if (clips == null) return;
        AnimationState state = clips[clip.Name] ?? clips.AddClip(clip);
        state.Layer = StateClipLayer;
        clips.Play(clip.Name);
    }

    private void StopStateClip(AnimationClip? clip)
    {
        if (clip == null || useMecanim) return;
        ModelClips?.Stop(clip.Name);
    }

    private void PlayIcedClip()
    {
        if (icedUpAnimation == null) return;
        if (useMecanim)
        {
            Animator? animator = GetComponentInChildren<Animator>();
            if (animator == null) return;
            animator.Play(icedUpAnimation.Name);
            animator.SetBool("walk", false);
            animator.SetBool("run", false);
            return;
        }
        PlayLayerClip(icedUpAnimation);
    }

    /// <summary>Ice stops the patrol mover: no fleeing, a long stand and no walking.</summary>
    private void CalmPatrolMover()
    {
        PatrollingAiC? patrol = GetComponent<PatrollingAiC>();
        if (patrol == null) return;
        patrol.Run = false;
        patrol.idleDuration = 6f;
        patrol.moveDuration = 0f;
    }

    private static void DeadTrigger(Animator? animator) => animator?.SetTrigger("isDead");

    private void CrossFadeDeathClip()
    {
        if (DeathAnimation == null) return;
        ClipAnimation? clips = ModelClips;
        if (clips == null) return;
        if (clips[DeathAnimation.Name] == null) clips.AddClip(DeathAnimation);
        clips.CrossFade(DeathAnimation.Name, 0.2f);
    }

    private DamagePopup? ShowPopup(Template popup, Vector3 position, Quaternion rotation, string text) =>
        DamagePopup.Show(World, popup, position, rotation, text);
}
