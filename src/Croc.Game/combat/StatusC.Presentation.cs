using System.Numerics;
using Croc.Platform;

namespace Croc.Game;

// What the statistics show: state clips on the model, the damage pop-up, the patrol mover calmed by ice.
public partial class StatusC
{
    /// <summary>Clip (or, in state-machine mode, state) played while stunned; empty for none.</summary>
    public string stunAnimation = "";

    /// <summary>Clip (or state) played while webbed; empty for none.</summary>
    public string webbedUpAnimation = "";

    /// <summary>Clip (or state) played while iced; empty for none.</summary>
    public string icedUpAnimation = "";

    /// <summary>Death clip cross-faded in clip mode by a dying hostile creature; empty for none.</summary>
    public string DeathAnimation = "";

    /// <summary>Layer of the state clips in clip mode: above walking and attacking.</summary>
    public const int StateClipLayer = 25;

    private void PlayStateClip(string clip)
    {
    }

    private void StopStateClip(string clip)
    {
    }

    private void PlayIcedClip()
    {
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

    /// <summary>Spawns a damage pop-up showing <paramref name="text"/>; a template without a pop-up component just appears.</summary>
    private DamagePopup? ShowPopup(Template popup, Vector3 position, Quaternion rotation, string text) =>
        DamagePopup.Show(World, popup, position, rotation, text);
}
