using Croc.Platform.Audio;

namespace Croc.Platform;

public sealed partial class World
{
    private AudioSystem? _audio;

    /// <summary>Playing sounds, the global volume and the mixer.</summary>
    public AudioSystem Audio => _audio ?? throw Missing(EngineSystems.Audio);
}
