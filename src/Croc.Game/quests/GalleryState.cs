/*
 * Turns the gallery controls' values into label texts and a "widgets" report. The public methods
 * each take a new value and update a label or the language; choices and answers are also kept
 * here, because no control holds them. The report is registered only while the component is
 * enabled, and reads volume, subtitles, difficulty and the screen stack from the controls
 * themselves when it is written.
 */
using System.Globalization;
using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>What the widget gallery's controls hold, shown in its status line and in the state report (<c>widgets</c>).</summary>
public sealed class GalleryState : Component
{
    public ScreenStack? Stack;
    public Slider? Volume;
    public Label? VolumeText;
    public Toggle? Subtitles;
    public Stepper? Language;
    public Stepper? Difficulty;
    public Label? Status;

    /// <summary>
    /// Kept so that OnDisable passes Remove the same delegate that OnEnable registered.
    /// </summary>
    private ReportContributor? _report;

    public int Chosen { get; private set; }

    public int Answers { get; private set; }

    protected override void OnEnable()
    {
        _report = WriteReport;
        World.Reports.Set("widgets", _report);
    }

    protected override void OnDisable()
    {
        if (_report != null) World.Reports.Remove("widgets", _report);
    }

    public void Choose(int entry)
    {
        Chosen = entry;
        if (Status != null) World.Localization.SetTerm(Status, "gallery.chosen", entry);
    }

    /// <summary>An icon of the icons page: noted in the status line, and back to the gallery.</summary>
    public void ChooseIcon(int icon)
    {
        Icon = icon;
        if (Status != null) World.Localization.SetTerm(Status, "gallery.icon.chosen", icon);
        Stack?.Back();
    }

    public int Icon { get; private set; }

    /// <summary>
    /// Counts yes and no alike; only the status text tells them apart.
    /// </summary>
    public void Answer(bool yes)
    {
        Answers++;
        Stack?.Back();
        if (Status != null) World.Localization.SetTerm(Status, yes ? "gallery.yes.said" : "gallery.no.said");
    }

    /// <summary>
    /// The cast drops the fraction, so 79.9 shows as 79, while the report writes the slider's full
    /// value.
    /// </summary>
    public void ShowVolume(float v)
    {
        if (VolumeText != null) VolumeText.Text = ((int)v).ToString(CultureInfo.InvariantCulture);
    }

    public void ShowSubtitles(bool on)
    {
        Label? caption = Subtitles?.Transform.Find("Caption")?.GameObject.GetComponent<Label>();
        if (caption != null) World.Localization.SetTerm(caption, on ? "gallery.on" : "gallery.off");
    }

    /// <summary>
    /// Index 1 selects French; every other index falls back to English.
    /// </summary>
    public void SwitchLanguage(int index) => World.Localization.CurrentLanguage = index == 1 ? "French" : "English";

    /// <summary>
    /// A control that is not set is written as 0, false or an empty string, so the report has the
    /// same entries either way.
    /// </summary>
    private void WriteReport(System.Text.Json.Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("chosen", Chosen);
        w.WriteNumber("icon", Icon);
        w.WriteNumber("answers", Answers);
        w.WriteNumber("volume", Volume?.Value ?? 0f);
        w.WriteBoolean("subtitles", Subtitles?.IsOn ?? false);
        w.WriteString("language", World.Localization.CurrentLanguage);
        w.WriteString("difficulty", Difficulty?.Current ?? "");
        w.WriteNumber("screens", Stack?.Count ?? 0);
        w.WriteString("top", Stack?.Top?.Name ?? "");
        // Found by child names under the stack's object; if either name changes, the reported
        // scroll becomes 0.
        ScrollView? list = Stack?.Transform.Find("Main/List")?.GameObject.GetComponent<ScrollView>();
        w.WriteNumber("scroll", MathF.Round(list?.Offset.Y ?? 0f, 1));
        w.WriteEndObject();
    }
}
