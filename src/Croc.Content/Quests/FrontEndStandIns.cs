using System.Globalization;
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Content;

/// <summary>
/// Plain versions of the main menu, the level selection and the loading screen, so that the quests can be
/// played from start to end before the front end is built. Each is registered only when the scene name is
/// still free.
/// </summary>
public static class FrontEndStandIns
{
    public static void Register(World world, QuestData data)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(data);
        int levels = data.Quests.Count;
        if (!world.Scenes.Contains(SceneNames.Loading)) world.Scenes.Add(SceneNames.Loading, BuildLoading);
        if (!world.Scenes.Contains(SceneNames.LevelSelection)) world.Scenes.Add(SceneNames.LevelSelection, w => BuildLevelSelection(w, levels));
        if (!world.Scenes.Contains(SceneNames.JungleLevelSelection)) world.Scenes.Add(SceneNames.JungleLevelSelection, w => BuildWorldSelection(w, data, "jungle", SceneNames.JungleLevelSelection));
        if (!world.Scenes.Contains(SceneNames.CityLevelSelection)) world.Scenes.Add(SceneNames.CityLevelSelection, w => BuildWorldSelection(w, data, "city", SceneNames.CityLevelSelection));
        if (!world.Scenes.Contains(SceneNames.StuntsSelection)) world.Scenes.Add(SceneNames.StuntsSelection, w => BuildStunts(w, data));
        if (!world.Scenes.Contains(SceneNames.MainMenu)) world.Scenes.Add(SceneNames.MainMenu, BuildMainMenu);
    }

    /// <summary>A world's level selection: the campaign levels played in that world, by their campaign number.</summary>
    private static void BuildWorldSelection(World w, QuestData data, string world, string name)
    {
        GameObject canvas = UiKit.Canvas(w, name, 0);
        UiKit.Label(w, "Title", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(700f, 60f), world == "city" ? "City levels" : "Jungle levels", 40f);
        int shown = 0;
        for (int i = 0; i < data.Quests.Count; i++)
        {
            if (data.Quests[i].World != world) continue;
            int n = i + 1;
            var at = new Vector2((shown % 6 - 2.5f) * 150f, (shown / 6) * 120f - 60f);
            UiKit.Button(w, n.ToString(CultureInfo.InvariantCulture), canvas, new Vector2(0.5f, 0.5f), at, new Vector2(120f, 90f),
                n.ToString(CultureInfo.InvariantCulture), () => Play(w, n), colour: UiKit.AccentColour);
            shown++;
        }
        UiKit.Button(w, "Home", canvas, new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(180f, 56f), "Main menu", () => w.LoadScene(SceneNames.MainMenu));
    }

    /// <summary>
    /// The stunt levels: stunt k plays as daily-mission record 6 + k (a mission that ends back at the main menu),
    /// so picking one stores that record and the daily-mission state, as the daily-mission button does.
    /// </summary>
    private static void BuildStunts(World w, QuestData data)
    {
        GameObject canvas = UiKit.Canvas(w, SceneNames.StuntsSelection, 0);
        UiKit.Label(w, "Title", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(700f, 60f), "Stunts", 40f);
        for (int k = 0; k < data.Stunts.Count; k++)
        {
            int record = QuestData.StuntRecord(k);
            var at = new Vector2((k % 5 - 2) * 170f, (k / 5) * 120f - 40f);
            UiKit.Button(w, (k + 1).ToString(CultureInfo.InvariantCulture), canvas, new Vector2(0.5f, 0.5f), at, new Vector2(150f, 90f),
                (k + 1).ToString(CultureInfo.InvariantCulture), () =>
                {
                    w.Settings.SetInt(SettingsKeys.Current_DM, record);
                    w.Settings.SetInt(SettingsKeys.DM_Progress, 1);
                    w.LoadScene(SceneNames.Loading);
                }, colour: UiKit.AccentColour);
        }
        UiKit.Button(w, "Home", canvas, new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(180f, 56f), "Main menu", () => w.LoadScene(SceneNames.MainMenu));
    }

    private static void BuildLoading(World w)
    {
        GameObject canvas = UiKit.Canvas(w, "LoadingCanvas", 0);
        UiKit.Panel(w, "Backdrop", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280f, 720f), new Color(0.05f, 0.1f, 0.07f));
        UiKit.Label(w, "Text", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 60f), "Loading...", 36f);
        SceneAfter next = canvas.AddComponent<SceneAfter>();
        next.scene = GamePlayScene.Name;
        next.seconds = 1f;
    }

    private static void BuildLevelSelection(World w, int levels)
    {
        GameObject catalogue = w.Create("LevelManager");
        catalogue.AddComponent<LevelManger>().TotalLevels = levels;

        GameObject canvas = UiKit.Canvas(w, "LevelSelection", 0);
        UiKit.Label(w, "Title", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(600f, 60f), "Choose a level", 40f);
        for (int i = 1; i <= levels; i++)
        {
            int n = i;
            var at = new Vector2(((i - 1) % 5 - 2) * 160f, ((i - 1) / 5) * 130f - 40f);
            UiKit.Button(w, n.ToString(CultureInfo.InvariantCulture), canvas, new Vector2(0.5f, 0.5f), at, new Vector2(120f, 100f),
                n.ToString(CultureInfo.InvariantCulture), () => Play(w, n), colour: UiKit.AccentColour);
        }
        UiKit.Button(w, "Home", canvas, new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(180f, 56f), "Main menu", () => w.LoadScene(SceneNames.MainMenu));
    }

    /// <summary>A level icon's play: the level number goes into the store and the loading screen follows.</summary>
    private static void Play(World w, int level)
    {
        w.Settings.SetInt(SettingsKeys.CurrentLevel, level);
        w.Settings.SetInt(SettingsKeys.Complete, level);
        w.LoadScene(SceneNames.Loading);
    }

    private static void BuildMainMenu(World w)
    {
        GameObject canvas = UiKit.Canvas(w, "MainMenu", 0);
        UiKit.Panel(w, "Backdrop", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280f, 720f), new Color(0.08f, 0.2f, 0.13f));
        UiKit.Label(w, "Title", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(700f, 80f), "Marsh Jaws", 64f);
        UiKit.Button(w, "Play", canvas, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(280f, 70f), "Play",
            () => w.LoadScene(SceneNames.LevelSelection), colour: UiKit.AccentColour);
        UiKit.Button(w, "Jungle", canvas, new Vector2(0.5f, 0.5f), new Vector2(-320f, -20f), new Vector2(220f, 60f), "Jungle", () => w.LoadScene(SceneNames.JungleLevelSelection));
        UiKit.Button(w, "City", canvas, new Vector2(0.5f, 0.5f), new Vector2(320f, -20f), new Vector2(220f, 60f), "City", () => w.LoadScene(SceneNames.CityLevelSelection));
        UiKit.Button(w, "Stunts", canvas, new Vector2(0.5f, 0.5f), new Vector2(320f, 70f), new Vector2(220f, 60f), "Stunts", () => w.LoadScene(SceneNames.StuntsSelection));
        UiKit.Button(w, "DailyMission", canvas, new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(280f, 60f), "Daily mission", () => PlayDailyMission(w));
        UiKit.Button(w, "Quit", canvas, new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), new Vector2(280f, 56f), "Quit", () => w.App.Quit());
    }

    private static void PlayDailyMission(World w)
    {
        int k = w.Settings.GetInt(SettingsKeys.Current_DM, 0);
        if (k >= QuestData.DailyMissionCount) k = 0;
        w.Settings.SetInt(SettingsKeys.Current_DM, k);
        w.Settings.SetInt(SettingsKeys.DM_Progress, 1);
        w.LoadScene(SceneNames.Loading);
    }
}
