/*
 * Tests audio sources, the mixer and spatial gains on sounds with constant sample values, so a
 * mixed sample is simply the sum of each voice's value times its volumes. Some tests let world
 * frames move playback on. Others set DeviceDriven and pull samples through Mix themselves, at the
 * clips' own rate of 1000 a second, so one sample frame is one millisecond. The spatial test calls
 * the gain calculation directly and needs no frame.
 */
using Croc.Platform;
using Croc.Platform.Audio;
using Croc.TestKit;

namespace Croc.Platform.Tests.Audio;

public sealed class AudioTests
{
    private static AudioClip Constant(string name, float seconds, float value, int rate = 1000) =>
        AudioClip.Synthesize(name, seconds, _ => value, rate);

    [Fact]
    public void Source_PlaysForTheClipLengthLoopsAndStops()
    {
        using var tw = new TestWorld(frameTime: 0.1f);
        AudioSource src = tw.World.Create("Speaker").AddComponent<AudioSource>();
        src.Clip = Constant("roar", 0.35f, 0.5f);
        tw.Frame();

        src.Play();
        Assert.True(src.IsPlaying);
        // Three frames reach 0.3 s of a 0.35 s clip, so it still plays. The fourth passes the end.
        tw.Frames(3);
        Assert.True(src.IsPlaying);
        tw.Frame();
        Assert.False(src.IsPlaying);

        src.Loop = true;
        src.Play();
        // Two seconds, more than five passes through the clip, so only looping can keep it
        // playing.
        tw.Frames(20);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);

        src.Play();
        // Disabling ends the sound for good: enabling the source again does not resume it.
        src.Enabled = false;
        Assert.False(src.IsPlaying);
        src.Play(); // ignored while disabled
        src.Enabled = true;
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Mixer_AddsVoicesScaledByVolumesAndEndsOneOffSounds()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        w.Audio.DeviceDriven = true;
        AudioSource src = w.Create("Speaker").AddComponent<AudioSource>();
        src.Clip = Constant("hum", 1f, 0.2f);
        src.Loop = true;
        src.Volume = 0.5f;
        tw.Frame();
        src.Play();
        src.PlayOnce(Constant("bite", 0.01f, 0.4f), 1f);
        Assert.Equal(2, w.Audio.PlayingCount);

        // Room for 20 stereo frames, left and right interleaved, so index 2 * 15 is the left
        // sample 15 ms in.
        var buffer = new float[2 * 20];
        w.Audio.Mix(buffer, 1000, 2);
        // The source volume of 0.5 applies to the one-off sound as well as to the source's own
        // clip, giving 0.3.
        Assert.Equal(0.5f * (0.2f + 0.4f), buffer[0], 5); // both voices, left
        Assert.Equal(0.5f * (0.2f + 0.4f), buffer[1], 5); // mono clips reach both channels
        Assert.Equal(0.5f * 0.2f, buffer[2 * 15], 5); // the 10 ms bite has ended
        Assert.Equal(1, w.Audio.PlayingCount);

        w.Audio.GlobalVolume = 0f;
        w.Audio.Mix(buffer, 1000, 2);
        // The buffer still held sound from the first mix, so zeros show that Mix overwrites it.
        // Muting does not stop the voice.
        Assert.All(buffer, s => Assert.Equal(0f, s));
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void MusicAndEffects_FollowTheirOwnVolumes()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        w.Audio.DeviceDriven = true;
        AudioSource music = w.Create("Music").AddComponent<AudioSource>();
        music.Clip = Constant("theme", 1f, 0.2f);
        music.Group = AudioGroup.Music;
        // Sets no group, so it falls under the effects volume by default. The sum is 0.5 * 0.2 +
        // 0.25 * 0.4 = 0.2.
        AudioSource roar = w.Create("Roar").AddComponent<AudioSource>();
        roar.Clip = Constant("roar", 1f, 0.4f);
        tw.Frame();
        music.Play();
        roar.Play();
        w.Audio.MusicVolume = 0.5f;
        w.Audio.EffectsVolume = 0.25f;
        var buffer = new float[2 * 4];
        w.Audio.Mix(buffer, 1000, 2);
        Assert.Equal(0.5f * 0.2f + 0.25f * 0.4f, buffer[0], 5);
    }

    [Theory]
    [InlineData(0, 1f)]          // an empty clip
    [InlineData(100, float.NaN)] // a pitch that is not a number plays at the normal rate
    public void Mixer_EmptyClipOrNaNPitch_StillMixesAndEnds(int samples, float pitch)
    {
        using var tw = new TestWorld(frameTime: 0.1f);
        World w = tw.World;
        AudioSource src = w.Create("Speaker").AddComponent<AudioSource>();
        src.Clip = new AudioClip("odd", 1000, 1, new float[samples]);
        src.Loop = true;
        src.Pitch = pitch;
        tw.Frame();
        src.Play();
        w.Audio.DeviceDriven = true;
        var buffer = new float[2 * 50];
        // Looping an empty clip gives the mixer nothing to advance through, yet the call must
        // return, and the source then counts as ended.
        w.Audio.Mix(buffer, 1000, 2);
        Assert.Equal(samples > 0, src.IsPlaying);
        src.Loop = false;
        // After the first 50 frames the 100-sample clip is halfway through, so two more mixes
        // without looping bring it to its end.
        w.Audio.Mix(buffer, 1000, 2);
        w.Audio.Mix(buffer, 1000, 2);
        Assert.False(src.IsPlaying);
    }

    /// <summary>
    /// Volume falls in a straight line from 1 at 2 m to 0 at 22 m, so at 10 m it is (22 - 10) / 20
    /// = 0.6. Fully to one side, the far ear gets half of that, 0.3.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, 0f, 0.3f, 0.6f)]   // to the right at mid distance: faded, leaning right
    [InlineData(1f, -10f, 0f, 0.6f, 0.3f)]  // to the left
    [InlineData(1f, 0f, 1f, 1f, 1f)]        // ahead, inside the full-volume distance
    [InlineData(1f, 30f, 0f, 0f, 0f)]       // beyond the silent distance
    [InlineData(0f, 30f, 0f, 1f, 1f)]       // a plain source ignores where it is
    public void Spatial_FadesWithDistanceAndPans(float blend, float x, float z, float left, float right)
    {
        using var tw = new TestWorld();
        Transform ear = tw.World.Create("Ear").Transform;
        AudioSource src = tw.World.Create("Roar", new System.Numerics.Vector3(x, 0, z), System.Numerics.Quaternion.Identity).AddComponent<AudioSource>();
        src.SpatialBlend = blend;
        src.MinDistance = 2f;
        src.MaxDistance = 22f;
        AudioSystem.Spatial(src, ear, out float l, out float r);
        Assert.Equal(left, l, 4);
        Assert.Equal(right, r, 4);
    }
}
