using Croc.Game;
using Croc.Platform;
using Croc.Platform.Audio;

namespace Croc.Content.Audio;

/// <summary>
/// The game's music and ambience: one object made before the first scene and kept across every load, with a
/// music player (music group) and an ambience player (effects group, at <see cref="AmbienceLevel"/>), both
/// cross-fading when the scene or the quest's world changes.
/// </summary>
public static class GameAudio
{
    public const string ObjectName = "Soundtrack";

    /// <summary>The ambience's level under the effects volume, so it stays behind voices and hits.</summary>
    public const float AmbienceLevel = 0.45f;

    /// <summary>Creates the soundtrack object unless the world has one; nothing in a world without sound.</summary>
    public static SoundtrackDirector? Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.Has(EngineSystems.Audio)) return null;
        if (world.Find(ObjectName)?.GetComponent<SoundtrackDirector>() is { IsDestroyed: false } live) return live;
        GameObject obj = world.Create(ObjectName);
        world.KeepAlive(obj);
        MusicPlayer music = obj.AddComponent<MusicPlayer>();
        GameObject air = world.Create("Ambience", obj.Transform);
        MusicPlayer ambience = air.AddComponent<MusicPlayer>();
        ambience.Group = AudioGroup.Effects;
        ambience.Volume = AmbienceLevel;
        SoundtrackDirector director = obj.AddComponent<SoundtrackDirector>();
        director.Tracks = Soundtrack.Get;
        director.Music = music;
        director.Ambience = ambience;
        return director;
    }
}
