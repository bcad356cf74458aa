using System.Globalization;
using System.Text.Json;
using Croc.Platform;

namespace Croc.Game;

/// <summary>
/// Switches the main menu scene between its two screens, the main menu root and the customisation screen's
/// root, and writes the front end's part of the state report (<c>menu</c>).
/// </summary>
public class gameStartPoint : Component
{
    public const string ReportName = "menu";

    public GameObject? MainMenu;
    public GameObject? InApp;

    /// <summary>Looked up when the switch starts; nothing reads it.</summary>
    public customizeScreen? customize;

    private ReportContributor? _report;

    protected override void OnStart() => customize = World.FindObjectOfType<customizeScreen>(includeInactive: true);

    protected override void OnEnable()
    {
        _report ??= WriteReport;
        World.Reports.Set(ReportName, _report);
    }

    protected override void OnDisable()
    {
        if (_report != null) World.Reports.Remove(ReportName, _report);
    }

    public void gotoInApp()
    {
        MainMenu?.SetActive(false);
        InApp?.SetActive(true);
    }

    public void gotoMainMenu()
    {
        InApp?.SetActive(false);
        MainMenu?.SetActive(true);
    }

    /// <summary>
    /// screen ("MainMenu" or "InApp"), the field names of the panels that show, the name, the chosen skin and
    /// hat, the coins, the daily mission's state and the collection packs.
    /// </summary>
    public void WriteReport(Utf8JsonWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        var settings = World.Settings;
        w.WriteStartObject();
        bool inApp = InApp != null && InApp.ActiveInHierarchy;
        w.WriteString("screen", inApp ? "InApp" : "MainMenu");
        var panels = new List<string>();
        Game.MainMenu.instance.LiveIn(World)?.ShownPanels(panels);
        if (inApp) customizeScreen.ins.LiveIn(World)?.ShownPanels(panels);
        collectionsController? packs = World.FindObjectOfType<collectionsController>(includeInactive: true);
        if (packs != null && packs.IsActiveAndEnabled) panels.Add("Collections");
        w.WriteStartArray("panels");
        foreach (string p in panels) w.WriteStringValue(p);
        w.WriteEndArray();
        Platform.UI.Selectable? lit = World.Navigator.Selected;
        if (lit != null && !lit.IsDestroyed) w.WriteString("highlighted", lit.Transform.Path);
        else w.WriteNull("highlighted");
        w.WriteString("playerName", settings.GetString(SettingsKeys.PlayerName, ""));
        w.WriteNumber("skin", settings.GetInt(SettingsKeys.setTexture, 0));
        w.WriteNumber("hat", settings.GetInt(SettingsKeys.setHat, 0));
        w.WriteNumber("coins", new CoinWallet(settings).get());
        DailyMissionTimer? timer = World.FindObjectOfType<DailyMissionTimer>(includeInactive: true);
        w.WriteStartObject("dailyMission");
        w.WriteBoolean("available", timer?.DailyMissionButton is { Interactable: true });
        w.WriteNumber("index", settings.GetInt(SettingsKeys.Current_DM, 0));
        w.WriteString("date", settings.GetString(SettingsKeys.C_Date, ""));
        w.WriteEndObject();
        w.WriteStartArray("packs");
        if (packs != null)
        {
            for (int i = 0; i < packs.Collection.Count; i++)
            {
                PackInfo pack = packs.Collection[i];
                w.WriteStartObject();
                w.WriteString("id", pack.PackID);
                w.WriteNumber("watched", settings.GetInt(SettingsKeys.Numbered(SettingsKeys.PackPrefix, i), 0));
                w.WriteNumber("needed", pack.AdsToWatch);
                w.WriteBoolean("unlocked", pack.PackID.Length > 0 && settings.GetInt(pack.PackID, 0) != 0);
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    internal static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
