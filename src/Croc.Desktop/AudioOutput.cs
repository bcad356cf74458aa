using Croc.Platform;
using Raylib_cs;

namespace Croc.Desktop;

/// <summary>
/// Plays the world's mixer through the sound device. Without a device (a server, CI) the game stays silent
/// and its sounds advance by frame time as they do headless.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    public const int SampleRate = 44100;
    public const int Channels = 2;
    private const int BufferFrames = 1024;

    private readonly World _world;
    private readonly float[] _buffer = new float[BufferFrames * Channels];
    private AudioStream _stream;
    private bool _open;

    public AudioOutput(World world, float volume)
    {
        _world = world;
        // Without a sound device ALSA prints pages to the native error stream; the log says it in one line.
        using (new QuietStderr()) Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            world.Log.Info("No sound device: the game runs silent.");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(SampleRate, 32, Channels);
        Raylib.SetAudioStreamVolume(_stream, Math.Clamp(volume, 0f, 1f));
        Raylib.PlayAudioStream(_stream);
        _open = true;
        world.Audio.DeviceDriven = true;
    }

    public bool Playing => _open;

    private float _volume = -1f;

    /// <summary>The master volume of the device stream (0 to 1), applied when it changes.</summary>
    public void SetVolume(float volume)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        if (!_open || volume == _volume) return;
        _volume = volume;
        Raylib.SetAudioStreamVolume(_stream, volume);
    }

    /// <summary>Tops up the device's buffers from the mixer; call once a frame.</summary>
    public void Pump()
    {
        if (!_open) return;
        for (int guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            _world.Audio.Mix(_buffer, SampleRate, Channels);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (_open)
        {
            Raylib.UnloadAudioStream(_stream);
            _world.Audio.DeviceDriven = false;
            _open = false;
        }
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
