/*
 * Times soundtrack synthesis and the frame cost of a world whose music player keeps switching
 * tracks. Configure has to come before Setup, which reads the WAV folder it stores. Setup builds
 * the world, the player and two clips, and exports the WAV files outside the timed part. Run
 * renders each track again against the clock, then hands Frame to Measure.Block, which steps that
 * same world.
 */
using System.Diagnostics;
using Croc.Content.Audio;
using Croc.Platform;
using Croc.Platform.Audio;

namespace Croc.Bench;

/// <summary>
/// The soundtrack: milliseconds to synthesise each piece of music and ambience loop, and their sum; a music player
/// cross-fading (time and bytes a frame). <c>sound --wav DIR</c> also writes each clip as a 16-bit WAV file there,
/// to listen to or measure on a machine without a sound device.
/// </summary>
public sealed class SoundBench : IBenchmark
{
    private string? _wavDir;
    private World _world = null!;
    private MusicPlayer _player = null!;
    private AudioClip _a = null!, _b = null!;

    public string Name => "sound";

    public string Description => "synthesis time of each music track and ambience loop; a music player's cross-fade per frame (sound --wav DIR writes the clips)";

    public bool Configure(IReadOnlyList<string> args)
    {
        // No arguments leaves the folder null, so Setup writes no files; anything but the exact
        // pair is rejected.
        if (args.Count == 0) return true;
        if (args.Count == 2 && args[0] == "--wav")
        {
            _wavDir = args[1];
            return true;
        }
        return false;
    }

    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        _player = _world.Create("Music").AddComponent<MusicPlayer>();
        _a = Soundtrack.Render(Soundtrack.MenuTheme);
        _b = Soundtrack.Render(Soundtrack.JungleTheme);
        _world.Step(1f / 60f);
        if (_wavDir == null) return;
        Directory.CreateDirectory(_wavDir);
        foreach (string name in Soundtrack.All)
        {
            string path = Path.Combine(_wavDir, name + ".wav");
            WriteWav(path, Soundtrack.Render(name));
            Console.WriteLine($"wrote {path}");
        }
    }

    public void Run(Figures figures)
    {
        double total = 0;
        foreach (string name in Soundtrack.All)
        {
            long start = Stopwatch.GetTimestamp();
            AudioClip clip = Soundtrack.Render(name);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            total += ms;
            figures.Add("sound." + name + "_ms", ms, "ms");
            // Keeps the clip reachable up to this point, after the clock has been read.
            GC.KeepAlive(clip);
        }
        figures.Add("sound.all_ms", total, "ms");

        // Four cross-fades of 90 frames each (1.5 s at 60 a second).
        const int frames = 360;
        (double us, double bytes) = Measure.Block(frames, Frame);
        figures.Add("sound.crossfade_frame", us, "us");
        figures.Add("sound.crossfade_bytes", bytes, "B");
    }

    private int _frame;

    private void Frame()
    {
        // Switches on counts 0, 90, 180 and 270, then lets 89 more frames run. A current clip
        // other than _a, or none, selects _a.
        if (_frame++ % 90 == 0) _player.Play(_player.Current == _a ? _b : _a);
        _world.Step(1f / 60f);
    }

    private static void WriteWav(string path, AudioClip clip)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = clip.Samples.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte header: 4 for WAVE, 24 for the format chunk and
        // 8 for the data header make 36.
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)clip.Channels);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * clip.Channels * 2);
        w.Write((short)(clip.Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        // Clamping comes first because a sample beyond 1 would overflow a short; 1 becomes 32767
        // and -1 becomes -32767.
        foreach (float s in clip.Samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }
}
