using Croc.Platform;

namespace Croc.Game;

/// <summary>Shows the super attack's cancel button while targets are being chosen.</summary>
public sealed class ShowWhileSelecting : Component, IUpdate
{
    public HitOnpoint? super;
    public GameObject? cancel;

    public void Update()
    {
        if (super == null || cancel == null) return;
        if (cancel.ActiveSelf != super.GetTarget) cancel.SetActive(super.GetTarget);
    }
}
