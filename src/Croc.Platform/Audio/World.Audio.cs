using Croc.Platform.Audio;

namespace Croc.Platform;

public sealed partial class World
{
    private AudioSystem? _audio;

    /// <summary>Playing sounds, the global volume and the mixer.</summary>
    public AudioSystem Audio
    {
        get
        {
            if (_audio == null)
            {
                _audio = new AudioSystem(this);
                AddSystem(_audio);
            }
            return _audio;
        }
    }
}
