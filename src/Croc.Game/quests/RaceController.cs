using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Services;

namespace Croc.Game;

/// <summary>
/// Sits on a race rival: it idles until <see cref="StartRacing"/>, runs (or flies) along its path, and when the
/// path ends before the player reached a checkpoint the race is lost. A player who reached the finish first
/// has completed the quest already, so the rival's arrival only stops its animation.
/// </summary>
public class RaceController : Component, IPathEndListener
{
    public GameObject? mainModel;
    public Animator? anim;
    public ClipAnimation? anim2;
    public bool useAnimator;
    public bool UseFlying;
    public AnimationClip? runAnim;
    public AnimationClip? idleAnim;

    /// <summary>Whether this race ended lost (for reports and tests).</summary>
    public bool Lost { get; private set; }

    protected override void OnStart()
    {
        mainModel ??= GameObject;
        if (useAnimator)
        {
            anim ??= GetComponent<Animator>() ?? mainModel.GetComponentInChildren<Animator>();
            return;
        }
        if (anim2 == null)
        {
            anim2 = GetComponent<ClipAnimation>() ?? mainModel.GetComponentInChildren<ClipAnimation>();
            if (anim2 != null && idleAnim != null) anim2.Play(idleAnim);
        }
    }

    /// <summary>Runs (or flies) and sets off along the path.</summary>
    public void StartRacing()
    {
        if (useAnimator)
        {
            anim?.SetBool("fly", UseFlying);
            anim?.SetBool("run", !UseFlying);
        }
        else if (runAnim != null) anim2?.CrossFade(runAnim, 0.4f);
        GetComponent<PathMover>()?.StartMoving();
    }

    /// <summary>The rival reached the end of its path: stop, and lose the race unless the player got there first.</summary>
    public void EndRace()
    {
        if (useAnimator)
        {
            anim?.SetBool("fly", false);
            anim?.SetBool("run", false);
        }
        else if (idleAnim != null) anim2?.CrossFade(idleAnim, 1f);
        QuestManager? qm = QuestManager.ins.LiveIn(World);
        if (qm == null) return;
        bool successShowing = qm.SuccessPanel != null && !qm.SuccessPanel.IsDestroyed && qm.SuccessPanel.ActiveSelf;
        if (qm.checkPoints <= 0 && !successShowing)
        {
            Lost = true;
            qm.RaceLost();
        }
    }

    public void OnPathEnd(PathMover mover) => EndRace();
}
