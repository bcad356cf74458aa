/*
 * Routes a hit object's name through SoundGroups to one of six clips, played on the AudioSource
 * that OnStart looks up.
 */
using Croc.Platform;
using Croc.Platform.Audio;

namespace Croc.Game;

/// <summary>Plays an impact sound picked from the name of what was hit.</summary>
public class SoundManager : Component
{
    public AudioClip? MetalSound, WoodSound, GrassSound, TreeSound, BuildingHitSound, CarHitSound;
    public AudioSource? AS;
    public bool IsPlaying;

    /// <summary>The last started sound manager.</summary>
    public static SoundManager? ins;

    protected override void OnStart()
    {
        ins = this;
        AS = GetComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        // A manager started later may have taken over ins, and its reference must survive this
        // one's destruction.
        if (ReferenceEquals(ins, this)) ins = null;
    }

    public void PlaySound(string name)
    {
        if (AS == null) return;
        // "StreetLight" also contains "tree" but gives MetalSound, because the metal group is
        // searched earlier.
        AudioClip? clip = SoundGroups.Pick(name) switch
        {
            ImpactSound.Wood => WoodSound,
            ImpactSound.Metal => MetalSound,
            ImpactSound.Grass => GrassSound,
            ImpactSound.Tree => TreeSound,
            ImpactSound.Building => BuildingHitSound,
            ImpactSound.Car => CarHitSound,
            _ => null,
        };
        // An unmatched name or an unassigned clip plays nothing.
        if (clip != null) AS.PlayOnce(clip);
    }
}
