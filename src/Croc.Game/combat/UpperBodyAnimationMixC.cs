/*
 * Gives each listed clip the upperBody transform as a recursive mixing transform at start, and
 * does nothing without slots, a bone or a ClipAnimation on the model object itself.
 */
using Croc.Platform;
using Croc.Platform.Animation;

namespace Croc.Game;

/// <summary>Restricts chosen clips to the upper body, so the legs keep their movement clip.</summary>
public class UpperBodyAnimationMixC : Component
{
    public GameObject? mainModel;
    public Transform? upperBody;
    public AnimationClip?[] animationFile = new AnimationClip?[1];

    protected override void OnStart()
    {
        mainModel ??= GetComponent<StatusC>()?.mainModel;
        if (animationFile.Length == 0 || upperBody == null || mainModel?.GetComponent<ClipAnimation>() is not { } clips) return;
        foreach (AnimationClip? clip in animationFile)
        {
            // The first empty slot ends the list: with clips in slots 0 and 2, slot 2 is not
            // restricted.
            if (clip == null) break;
            clips[clip.Name]?.AddMixingTransform(upperBody, recursive: true);
        }
    }
}
