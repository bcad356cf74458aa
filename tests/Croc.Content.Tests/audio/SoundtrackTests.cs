/*
 * Checks the music and effects from the samples up to the running game. Rendered tracks and effect
 * clips are measured for level, range and a clean loop; SoundtrackChoice is tested as a plain
 * table of scene and world; and one play-through follows the SoundtrackDirector from the menu into
 * a city quest. Rms and Sound are the measures the clip tests share.
 */
using System.Reflection;
using Croc.Content.Audio;
using Croc.Content.Creatures;
using Croc.Content.Player;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Audio;
using Croc.TestKit;

namespace Croc.Content.Tests;

[Collection(GameStaticsProbe.Collection)]
public sealed class SoundtrackTests
{
    /// <summary>
    /// The rows come from Soundtrack.All, so a track added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Tracks() => new(Soundtrack.All);

    /// <summary>
    /// Root mean square, a measure of loudness: samples of 0.1 and -0.1 give 0.1, though their
    /// plain mean is zero. An empty array gives NaN, which fails the "greater than" checks of the
    /// callers.
    /// </summary>
    private static float Rms(float[] s)
    {
        double sum = 0;
        foreach (float v in s) sum += v * v;
        return (float)Math.Sqrt(sum / s.Length);
    }

    private static void Sound(AudioClip c)
    {
        Assert.All(c.Samples, v => Assert.True(float.IsFinite(v) && v >= -1f && v <= 1f, $"{c.Name}: sample {v}"));
        Assert.True(Rms(c.Samples) > 0.02f, $"{c.Name} is near silent (RMS {Rms(c.Samples)})");
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Track_IsAudibleBoundedAndLoopsWithoutAClick(string name)
    {
        AudioClip c = Soundtrack.Render(name);
        Sound(c);
        Assert.InRange(c.Length, 6f, 20f);
        float[] s = c.Samples;
        // Over the loop's seam the wave moves no more than it does between typical neighbours.
        float seam = MathF.Abs(s[^1] - s[0]);
        // Sorting the steps puts the 99th percentile at 99% of the length: of 100000 steps, the
        // one at index 99000. The seam may be as large as that, or 0.02 if that is more, so a very
        // smooth track is not failed for a tiny step.
        var steps = new float[s.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        Assert.True(seam <= MathF.Max(0.02f, steps[(int)(steps.Length * 0.99)]), $"{name}: seam step {seam}");
        // Its start is not a fade from silence either (the tail rings on into it).
        Assert.True(Rms(s[..(c.SampleRate / 10)]) > 0.005f, $"{name} starts silent");
    }

    [Fact]
    public void EffectClips_OfTheCrocodileAndEveryCreatureAreAudibleAndBounded()
    {
        using var t = new TestWorld();
        var clips = new List<AudioClip>();
        foreach (object owner in new object[] { CrocodileSounds.Of(t.World), CreatureSounds.Of(t.World) })
        {
            // Reflection picks up the public properties that hold a clip or an array of clips, so
            // a new one is covered without being listed. Nulls and other types match neither
            // pattern.
            foreach (PropertyInfo p in owner.GetType().GetProperties())
            {
                if (p.GetValue(owner) is AudioClip c) clips.Add(c);
                else if (p.GetValue(owner) is AudioClip[] many) clips.AddRange(many);
            }
        }
        Assert.True(clips.Count > 20);
        Assert.All(clips, Sound);
        CreatureSounds creatures = CreatureSounds.Of(t.World);
        foreach (CreatureEntry e in CreatureContent.Roster.Entries)
        {
            CreatureVoice v = creatures.Voice(e);
            // Finding the voices among the gathered clips means that they have passed the Sound
            // check too.
            Assert.Contains(v.Call, clips);
            Assert.Contains(v.Death, clips);
        }
        Assert.NotSame(creatures.Voice(CreatureContent.Roster["Lion"]).Call, creatures.Voice(CreatureContent.Roster["Chicken"]).Call);
    }

    /// <summary>
    /// In GamePlay a null world gives the jungle pair, as "jungle" does. The menu scenes have music
    /// but no ambience, and Boot has neither.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.MainMenu, null, Soundtrack.MenuTheme, null)]
    [InlineData(SceneNames.LevelSelection, null, Soundtrack.MenuTheme, null)]
    [InlineData(SceneNames.Loading, null, Soundtrack.MenuTheme, null)]
    [InlineData(SceneNames.GamePlay, "jungle", Soundtrack.JungleTheme, Soundtrack.JungleAmbience)]
    [InlineData(SceneNames.GamePlay, null, Soundtrack.JungleTheme, Soundtrack.JungleAmbience)]
    [InlineData(SceneNames.GamePlay, "city", Soundtrack.CityTheme, Soundtrack.CityAmbience)]
    [InlineData(SceneNames.TrainingGround, null, Soundtrack.JungleTheme, Soundtrack.JungleAmbience)]
    [InlineData(SceneNames.Boot, null, null, null)]
    public void Choice_FollowsTheSceneAndTheQuestsWorld(string scene, string? world, string? music, string? ambience)
    {
        Assert.Equal(music, SoundtrackChoice.MusicFor(scene, world));
        Assert.Equal(ambience, SoundtrackChoice.AmbienceFor(scene, world));
    }

    [Fact]
    public void Soundtrack_FromTheMenuIntoACityQuestSwitchesMusicAndAmbienceAndOutlivesTheLoad()
    {
        using var t = new TestWorld();
        World w = t.World;
        w.Settings.SetInt(SettingsKeys.Tutorial, 1);
        w.Settings.SetInt(SettingsKeys.CurrentLevel, 17);
        w.Settings.SetInt(SettingsKeys.Complete, 17);
        GameContent.Register(w);
        SoundtrackDirector director = GameAudio.Install(w)!;
        // A second Install must hand back the running director; another one would play its music
        // over the first.
        Assert.Same(director, GameAudio.Install(w));
        w.LoadScene(SceneNames.MainMenu);
        t.Frames(2);
        Assert.Same(Soundtrack.Get(w, Soundtrack.MenuTheme), director.Music!.Current);
        Assert.Null(director.Ambience!.Current);
        Assert.Equal(AudioGroup.Music, director.Music.Deck(0)!.Group);
        Assert.Equal(AudioGroup.Effects, director.Ambience.Deck(0)!.Group);

        w.LoadScene(SceneNames.GamePlay);
        t.Frames(2);
        Assert.False(director.IsDestroyed);
        Assert.Equal("city", director.QuestWorld());
        // Current is already the new track two frames after the load, even if the old one is still
        // fading out.
        Assert.Same(Soundtrack.Get(w, Soundtrack.CityTheme), director.Music.Current);
        Assert.Same(Soundtrack.Get(w, Soundtrack.CityAmbience), director.Ambience.Current);
        // Two seconds are enough for the crossfade to end. The levels of the two decks must then
        // add up to 1, compared to four decimal places.
        t.Seconds(2f);
        Assert.False(director.Music.Fading);
        Assert.Equal(1f, director.Music.LevelOf(0) + director.Music.LevelOf(1), 4);
    }
}
