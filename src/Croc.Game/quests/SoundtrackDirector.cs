using Croc.Platform;
using Croc.Platform.Audio;

namespace Croc.Game;

/// <summary>Which music and ambience each scene plays, by track name.</summary>
public static class SoundtrackChoice
{
    public const string MenuTheme = "MenuTheme", JungleTheme = "JungleTheme", CityTheme = "CityTheme";
    public const string JungleAmbience = "JungleAmbience", CityAmbience = "CityAmbience";

    /// <summary>True for the scenes where the crocodile is in a world (music and ambience of that world).</summary>
    public static bool IsPlayScene(string scene) =>
        scene is SceneNames.GamePlay or SceneNames.TrainingGround or SceneNames.Demo;

    /// <summary>
    /// The music of a scene: the world's play theme in play (the jungle's unless <paramref name="world"/> is
    /// "city"), nothing in the empty scene, the menu theme everywhere else (menus, selections, loading).
    /// </summary>
    public static string? MusicFor(string scene, string? world)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.Length == 0 || scene == SceneNames.Boot) return null;
        if (!IsPlayScene(scene)) return MenuTheme;
        return world == "city" ? CityTheme : JungleTheme;
    }

    /// <summary>The ambience of a scene: the world's in play, none elsewhere.</summary>
    public static string? AmbienceFor(string scene, string? world)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!IsPlayScene(scene)) return null;
        return world == "city" ? CityAmbience : JungleAmbience;
    }
}

/// <summary>
/// Chooses the music and ambience for the active scene and the quest's world each frame and hands a change to the
/// players (a change only: the same choice costs two comparisons a frame and allocates nothing).
/// </summary>
public sealed class SoundtrackDirector : Component, IUpdate
{
    public const string ReportName = "soundtrack";

    private string? _music, _ambience;
    private bool _chosen;
    private ReportContributor? _report;

    /// <summary>Makes (or finds) a track by name; the content side supplies its synthesised tracks.</summary>
    public Func<World, string, AudioClip>? Tracks { get; set; }

    public MusicPlayer? Music { get; set; }

    public MusicPlayer? Ambience { get; set; }

    /// <summary>The world of the scene's quest or daily mission, or null outside play.</summary>
    public string? QuestWorld()
    {
        QuestManager? qm = QuestManager.ins.LiveIn(World);
        if (qm == null) return null;
        string? w = qm.isInDailyMission ? qm.CurrentMissionRecord?.World : qm.CurrentQuestRecord?.World;
        return string.IsNullOrEmpty(w) ? null : w;
    }

    protected override void OnEnable()
    {
        _report = WriteReport;
        World.Reports.Set(ReportName, _report);
    }

    protected override void OnDisable() => World.Reports.Remove(ReportName, _report);

    /// <summary>The state report's part: the music and ambience chosen, and each player's fade levels.</summary>
    private void WriteReport(System.Text.Json.Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("music", _music);
        w.WriteString("ambience", _ambience);
        Levels(w, "musicLevels", Music);
        Levels(w, "ambienceLevels", Ambience);
        w.WriteEndObject();
    }

    private static void Levels(System.Text.Json.Utf8JsonWriter w, string name, MusicPlayer? p)
    {
        w.WriteStartArray(name);
        if (p != null)
        {
            w.WriteNumberValue(Math.Round(p.LevelOf(0), 3));
            w.WriteNumberValue(Math.Round(p.LevelOf(1), 3));
        }
        w.WriteEndArray();
    }

    void IUpdate.Update()
    {
        string scene = World.ActiveSceneName;
        string? world = SoundtrackChoice.IsPlayScene(scene) ? QuestWorld() : null;
        string? music = SoundtrackChoice.MusicFor(scene, world);
        string? ambience = SoundtrackChoice.AmbienceFor(scene, world);
        if (_chosen && ReferenceEquals(music, _music) && ReferenceEquals(ambience, _ambience)) return;
        _chosen = true;
        _music = music;
        _ambience = ambience;
        Music?.Play(music == null || Tracks == null ? null : Tracks(World, music));
        Ambience?.Play(ambience == null || Tracks == null ? null : Tracks(World, ambience));
    }
}
