/*
 * Builds the settings screen as one hidden panel and hands its widgets to a SettingsScreen
 * component. Build adds that component first, then fills its fields row by row: Row makes a
 * caption with a control beside it, and Valued adds a live readout to a slider. The buttons call
 * back into the component, and Wire runs once the fields are set.
 */
using System.Globalization;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.UI;

namespace Croc.Content;

/// <summary>
/// The settings screen's widgets on a canvas of their own (above the menus and the pause panel), reached from
/// the main menu and the pause menu: one scrolling list of sound, controls, display, language and key rows.
/// </summary>
public static class SettingsContent
{
    /// <summary>
    /// Builds the hidden screen as a panel of <paramref name="parent"/> (a menu's canvas, or the pop-up canvas in
    /// play, which frees the cursor while it shows); <paramref name="returnTo"/> is shown again when it closes.
    /// </summary>
    public static SettingsScreen Build(World w, GameObject parent, GameObject? returnTo)
    {
        ArgumentNullException.ThrowIfNull(w);
        UiBuilder ui = UiKit.For(w);
        // Opaque: the screen it covers must not show through its rows.
        GameObject screen = ui.DarkPanel("SettingsScreen", parent).Centre().Size(980f, 560f).Colour(UiKit.PanelColour with { A = 1f }).Hidden();
        SettingsScreen s = screen.AddComponent<SettingsScreen>();
        s.screen = screen;
        s.returnTo = returnTo;
        ui.Label("Title", screen).Top(0f, 14f).Size(900f, 48f).Term("ui.settings").FontSize(36f).Bold();
        UiNode list = ui.ScrollView("List", screen, spacing: 6f, padding: 10f).Top(0f, 64f).Size(940f, 400f).Colour(UiKit.SlotColour);
        GameObject rows = list.Content;

        Heading(ui, rows, "Sound", "ui.settings.sound");
        // Row returns the control, not the row, so Valued receives the slider itself. The range 0
        // to 1 reads as 0 % to 100 %.
        s.master = Valued(ui, Row(ui, rows, "Master", "ui.settings.master", r => ui.Slider("Slider", r, 0f, 1f, 1f).Size(360f, 34f)), Percent);
        s.music = Valued(ui, Row(ui, rows, "Music", "ui.settings.music", r => ui.Slider("Slider", r, 0f, 1f, 1f).Size(360f, 34f)), Percent);
        s.effects = Valued(ui, Row(ui, rows, "Effects", "ui.settings.effects", r => ui.Slider("Slider", r, 0f, 1f, 1f).Size(360f, 34f)), Percent);

        Heading(ui, rows, "Controls", "ui.settings.controls");
        // Starts at 0.1, shown as "0.10"; two decimals keep the low end of 0.02 from reading as
        // zero.
        s.mouse = Valued(ui, Row(ui, rows, "Mouse", "ui.settings.mouse", r => ui.Slider("Slider", r, 0.02f, 0.5f, 0.1f).Size(360f, 34f)), Decimal);
        s.invertY = Row(ui, rows, "InvertY", "ui.settings.inverty", r => ui.Toggle("Toggle", r).Size(360f, 34f).StateTerms("ui.settings.on", "ui.settings.off")).Get<Toggle>();
        s.stick = Valued(ui, Row(ui, rows, "Stick", "ui.settings.stick", r => ui.Slider("Slider", r, 0.2f, 5f, 1f).Size(360f, 34f)), Decimal);

        Heading(ui, rows, "Display", "ui.settings.display");
        s.windowMode = Row(ui, rows, "WindowMode", "ui.settings.window", r => ui.Stepper("Stepper", r, "ui.settings.windowed", "ui.settings.fullscreen").Size(360f, 40f)).Get<Stepper>();
        s.resolution = Row(ui, rows, "Resolution", "ui.settings.resolution", r => ui.Stepper("Stepper", r).Size(360f, 40f)).Get<Stepper>();
        // These options are finished text rather than term keys like the window modes above, so
        // they must not be looked up as terms.
        s.resolution.OptionsAreTerms = false;
        // Options keep the order of SettingsScreen.Resolutions, so a stepper position matches the
        // same position in that list.
        s.resolution.SetOptions(SettingsScreen.Resolutions.Select(static r => string.Create(CultureInfo.InvariantCulture, $"{r.W} x {r.H}")).ToArray());
        s.vsync = Row(ui, rows, "VSync", "ui.settings.vsync", r => ui.Toggle("Toggle", r, on: true).Size(360f, 34f).StateTerms("ui.settings.on", "ui.settings.off")).Get<Toggle>();
        s.fpsCap = Row(ui, rows, "FpsCap", "ui.settings.fpscap", r => ui.Stepper("Stepper", r).Size(360f, 40f)).Get<Stepper>();
        s.fpsCap.OptionsAreTerms = false;
        // A cap of 0 is shown as "-"; other caps show their digits.
        s.fpsCap.SetOptions(SettingsScreen.FpsCaps.Select(static f => f == 0 ? "-" : f.ToString(CultureInfo.InvariantCulture)).ToArray());
        s.uiScale = Row(ui, rows, "UiScale", "ui.settings.uiscale", r => ui.Stepper("Stepper", r).Size(360f, 40f)).Get<Stepper>();
        s.uiScale.OptionsAreTerms = false;
        s.uiScale.SetOptions(SettingsScreen.UiScales.Select(SettingsScreen.Percent).ToArray());
        s.quality = Row(ui, rows, "Quality", "ui.settings.quality", r => ui.Stepper("Stepper", r, "ui.settings.low", "ui.settings.medium", "ui.settings.high").Size(360f, 40f)).Get<Stepper>();
        s.language = Row(ui, rows, "Language", "ui.settings.language", r => ui.Stepper("Stepper", r).Size(360f, 40f)).Get<Stepper>();
        s.language.OptionsAreTerms = false;
        // Each language is named in itself, so a player can find it whatever language is showing.
        s.language.SetOptions("English", "Français");

        Heading(ui, rows, "Keys", "ui.settings.keys");
        // The actions are read once, here: one added to the bindings later gets no row on this
        // screen.
        foreach (ActionDefinition a in w.Input.Bindings.Actions)
        {
            // Each row's click handler captures its own name, so its button rebinds that action;
            // the same name completes the caption's term key.
            string action = a.Name;
            UiNode row = ui.HorizontalLayout("Key" + action, rows, spacing: 12f).Size(0f, 40f);
            row.Get<HorizontalLayout>().StretchChildren = false;
            row.Get<HorizontalLayout>().ChildAlignment = TextAlign.Left;
            ui.Label("Caption", row).Size(300f, 40f).Term("action." + action).Align(TextAlign.Left).FontSize(20f);
            Label keys = ui.Label("Keys", row).Size(400f, 40f).Align(TextAlign.Left).FontSize(18f).Label;
            // Captions are added in the order of Bindings.Actions, so index i here belongs to
            // action i there.
            s.keyCaptions.Add(keys);
            ui.Button("Change", row).Size(160f, 36f).Term("ui.settings.change").FontSize(18f).OnClick(() => s.Rebind(action));
        }

        // Parented to the screen, not the list, so it stays put while rows scroll. It sits 62 up,
        // just clear of the buttons, which reach 16 + 44 = 60.
        s.bindingNote = ui.Label("Note", screen).Bottom(0f, -62f).Size(900f, 28f).FontSize(18f).Label;
        ui.Button("Reset", screen).BottomLeft(30f, -16f).Size(260f, 44f).Term("ui.settings.reset").OnClick(s.ResetBindings);
        ui.Button("Back", screen).BottomRight(-30f, -16f).Size(200f, 44f).Colour(UiKit.AccentColour).Term("ui.back").OnClick(s.Close);
        // Must stay after the assignments above: a widget field set below this call would still be
        // unset while Wire runs.
        s.Wire();
        return s;
    }

    private static void Heading(UiBuilder ui, GameObject rows, string name, string term) =>
        ui.Label(name + "Heading", rows).Size(0f, 36f).Term(term).Align(TextAlign.Left).FontSize(24f).Bold();

    /// <summary>
    /// The control is made by a callback because it needs the row as its parent, and it runs after
    /// the caption so that the control comes second in the layout.
    /// </summary>
    private static UiNode Row(UiBuilder ui, GameObject rows, string name, string term, Func<UiNode, UiNode> control)
    {
        UiNode row = ui.HorizontalLayout(name, rows, spacing: 16f).Size(0f, 44f);
        // Children keep their own widths: caption 300, slider 360 and value 110 with two gaps of
        // 16 take 802 of the list's 940.
        row.Get<HorizontalLayout>().StretchChildren = false;
        row.Get<HorizontalLayout>().ChildAlignment = TextAlign.Left;
        ui.Label("Caption", row).Size(300f, 44f).Term(term).Align(TextAlign.Left).FontSize(20f);
        return control(row);
    }

    /// <summary>A slider of a settings row with its value written beside it, kept up to date as it moves.</summary>
    private static Slider Valued(UiBuilder ui, UiNode slider, Func<float, string> format)
    {
        Slider s = slider.Get<Slider>();
        // The label joins the slider's parent, so the slider must already be in a row; the layout
        // then puts the value after it.
        Label value = ui.Label("Value", slider.Object.Transform.Parent!.GameObject).Size(110f, 44f).Align(TextAlign.Left).FontSize(20f).Label;
        void Show(float v) => value.Text = format(v);
        // Written once by hand, since the handler only runs on later changes and the label would
        // start empty.
        Show(s.Value);
        s.Changed += Show;
        return s;
    }

    /// <summary>
    /// Rounds to a whole percent, halves to the even number: 0.756 gives "76 %" and 0.125 gives "12
    /// %".
    /// </summary>
    private static string Percent(float v) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(v * 100f):0} %");

    /// <summary>
    /// The invariant culture keeps the point as separator, so 0.1 reads "0.10" on a French system
    /// too.
    /// </summary>
    private static string Decimal(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
