namespace Croc.Platform.Audio;

/// <summary>Plays its object's sound each time the object is shown.</summary>
public sealed class PlayWhenShown : Component
{
    protected override void OnEnable() => GetComponent<AudioSource>()?.Play();
}
