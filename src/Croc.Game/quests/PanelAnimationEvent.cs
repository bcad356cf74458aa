using Croc.Platform;

namespace Croc.Game;

/// <summary>Stands in for a panel's opening animation: once shown, it tells the controller the animation is over.</summary>
public sealed class PanelAnimationEvent : Component
{
    public QuestManager? quest;
    public float seconds = 0.5f;

    protected override void OnEnable()
    {
        if (quest != null && quest.GameObject.ActiveInHierarchy) quest.waitForAnimation(seconds);
    }
}
