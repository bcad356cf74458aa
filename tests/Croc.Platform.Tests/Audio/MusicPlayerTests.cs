/*
 * Tests MusicPlayer, which fades between tracks on two decks, and SoundCue, which plays a sound
 * when a condition becomes true. The music tests use constant-valued tracks, so one mixed sample
 * reveals the product of volumes and fade gains. Rig picks a frame time that makes a whole fade
 * ten frames, and the tests count frames to stop at exact points of it. The cue test switches a
 * captured flag and counts plays.
 */
using Croc.Platform;
using Croc.Platform.Audio;
using Croc.TestKit;

namespace Croc.Platform.Tests.Audio;

public sealed class MusicPlayerTests
{
    private static AudioClip Constant(string name, float value) => AudioClip.Synthesize(name, 1f, _ => value, 1000);

    /// <summary>
    /// The expected gain curve: halfway through a fade both decks stand at about 0.707, not 0.5, so
    /// their squares add up to 1.
    /// </summary>
    private static float EqualPower(float x) => MathF.Sin(x * MathF.PI * 0.5f);

    /// <summary>A player on a kept object in a device-driven world, 10 frames to a 1.5 s fade.</summary>
    private static (TestWorld T, MusicPlayer P) Rig()
    {
        var t = new TestWorld(frameTime: 0.15f);
        t.World.Audio.DeviceDriven = true;
        GameObject obj = t.World.Create("Music");
        // Keeps the player's object through scene loads, which the last music test depends on.
        t.World.KeepAlive(obj);
        MusicPlayer p = obj.AddComponent<MusicPlayer>();
        t.Frame();
        return (t, p);
    }

    /// <summary>
    /// Returns the first left sample. Each call also moves the playing sounds on by four sample
    /// frames, which constant tracks do not show.
    /// </summary>
    private static float Mixed(World w)
    {
        var buffer = new float[8];
        w.Audio.Mix(buffer, 1000, 2);
        return buffer[0];
    }

    [Fact]
    public void CrossFade_MovesBothDecksOverFixedStepsUnderTheMusicVolume()
    {
        (TestWorld t, MusicPlayer p) = Rig();
        using TestWorld _ = t;
        World w = t.World;
        AudioClip a = Constant("a", 0.2f), b = Constant("b", 0.4f);
        w.Audio.MusicVolume = 0.5f;
        w.Audio.EffectsVolume = 0f; // the music group alone counts
        p.Volume = 0.8f;

        p.Play(a);
        Assert.Same(a, p.Current);
        Assert.Equal(0f, Mixed(w), 5);
        t.Frames(5);
        // Halfway in, this is 0.5 * 0.8 * 0.707 * 0.2, about 0.057. A straight-line fade would
        // give 0.04.
        Assert.Equal(0.5f * 0.8f * EqualPower(0.5f) * 0.2f, Mixed(w), 4);
        t.Frames(5);
        Assert.False(p.Fading);
        Assert.Equal(0.5f * 0.8f * 0.2f, Mixed(w), 4);

        p.Play(b);
        p.Play(b); // the same track again changes nothing
        w.Clock.TimeScale = 0f; // a pause does not hold the fade
        t.Frames(5);
        Assert.True(p.Fading);
        // Both tracks share the same halfway gain, so their values can be added before scaling.
        Assert.Equal(0.5f * 0.8f * EqualPower(0.5f) * (0.2f + 0.4f), Mixed(w), 4);
        t.Frames(5);
        Assert.False(p.Fading);
        Assert.Equal(0.5f * 0.8f * 0.4f, Mixed(w), 4);
        Assert.Equal(1, w.Audio.PlayingCount); // the old track stopped at silence

        w.Audio.MusicVolume = 0f;
        Assert.Equal(0f, Mixed(w));
    }

    [Fact]
    public void Play_BackToTheFadingTrackResumesItAndNullFadesToSilence()
    {
        (TestWorld t, MusicPlayer p) = Rig();
        using TestWorld _ = t;
        AudioClip a = Constant("a", 0.2f), b = Constant("b", 0.4f);
        p.Play(a);
        t.Frames(10);
        // Looks up which deck took the first track, so the test does not depend on the order in
        // which decks are used.
        int aDeck = p.Deck(0)!.Clip == a ? 0 : 1;
        p.Play(b);
        t.Frames(3);
        p.Play(a);
        // Three of ten frames took the level from 1 to 0.7. LevelOf gives this straight-line
        // progress, not the curved gain, and the same three frames bring it back.
        Assert.Equal(0.7f, p.LevelOf(aDeck), 4); // not restarted from silence
        t.Frames(3);
        Assert.Equal(1f, p.LevelOf(aDeck), 4);
        Assert.Equal(0f, p.LevelOf(1 - aDeck), 4);

        // With no new track there is just the fade out, and both decks must have stopped at its
        // end.
        p.Play(null);
        Assert.Null(p.Current);
        t.Frames(10);
        Assert.False(p.Fading);
        Assert.Equal(0, t.World.Audio.PlayingCount);
    }

    [Fact]
    public void Player_PlaysOnAcrossSceneLoadsAndAllocatesNothingWhileFading()
    {
        (TestWorld t, MusicPlayer p) = Rig();
        using TestWorld _ = t;
        World w = t.World;
        w.Scenes.Add("Empty", static x => x.Create("Floor"));
        AudioClip a = Constant("a", 0.2f), b = Constant("b", 0.4f);
        p.Play(a);
        t.Frames(10);
        p.Play(b);
        // The fade is spread over three stretches: two frames to settle, four measured and four
        // after the scene load. That adds up to ten, so the fade must finish on time despite the
        // load.
        t.Frames(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(4);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);

        w.LoadScene("Empty");
        t.Frames(4);
        Assert.False(p.IsDestroyed);
        Assert.Same(b, p.Current);
        Assert.True(p.Deck(0)!.IsPlaying || p.Deck(1)!.IsPlaying);
        Assert.False(p.Fading);
    }
}

public sealed class SoundCueTests
{
    /// <summary>
    /// Both cues share the condition and the source on their object, and differ only in having a
    /// repeat time.
    /// </summary>
    [Fact]
    public void Cue_PlaysOnEachRiseAndRepeatsWhileHeld()
    {
        using var t = new TestWorld(frameTime: 0.1f);
        GameObject obj = t.World.Create("Croc");
        AudioSource source = obj.AddComponent<AudioSource>();
        bool on = false;
        SoundCue once = obj.AddComponent(new SoundCue { When = () => on, Clip = AudioClip.Synthesize("hop", 0.5f, _ => 0.5f, 1000) });
        SoundCue lap = obj.AddComponent(new SoundCue { When = () => on, Clip = AudioClip.Synthesize("lap", 0.05f, _ => 0.5f, 1000), RepeatSeconds = 0.45f });
        t.Frames(3);
        Assert.Equal(0, once.Plays);
        on = true;
        t.Frame();
        Assert.Equal(1, once.Plays);
        Assert.True(source.IsPlaying);
        t.Frames(10); // a second held: the repeating cue laps twice more, the other waits for the next rise
        Assert.Equal(1, once.Plays);
        // The first play plus two repeats, since 0.45 s fits twice into the second held.
        Assert.Equal(3, lap.Plays);
        on = false;
        // This frame lets the cues see the condition false. Without it the next one would not
        // count as a rise.
        t.Frame();
        on = true;
        t.Frame();
        Assert.Equal(2, once.Plays);
    }
}
