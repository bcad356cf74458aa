using Croc.Platform;
using Croc.Platform.Animation;

namespace Croc.Game;

/// <summary>
/// The crocodile's animation in state-machine mode. So far only what the combat statistics use: playing a
/// state by name (stun and webbed).
/// </summary>
public class PlayerMecanimAnimationC : Component
{
    public GameObject? mainModel;

    /// <summary>The model's animation-state machine; the one on <see cref="mainModel"/> (or this object) when empty.</summary>
    public Animator? animator;

    /// <summary>Plays the state of that name at once.</summary>
    public void PlayAnim(string anim)
    {
        animator ??= (mainModel ?? GameObject).GetComponentInChildren<Animator>();
        animator?.Play(anim);
    }
}
