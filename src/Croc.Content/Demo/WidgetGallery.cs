using System.Globalization;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Content.Demo;

/// <summary>
/// A test scene (<c>--scene Widgets</c>) with every widget of the toolkit on a screen stack: a scroll list of
/// 22 levels in rows, a volume slider, a subtitles toggle, language and difficulty steppers, buttons with
/// tooltips, a page of icons in a grid pushed over the gallery, and a modal question pushed over that.
/// Escape (or the pad's B) goes back one step; the language stepper switches every caption at once.
/// </summary>
public static class WidgetGallery
{
    public const string Name = SceneNames.Widgets;
    public const int Entries = 22;

    private static readonly Color Backdrop = new(0.07f, 0.12f, 0.1f);

    public static void Build(World w)
    {
        ArgumentNullException.ThrowIfNull(w);
        UiBuilder ui = UiKit.For(w);
        GameObject canvas = ui.Canvas("WidgetsCanvas", 0);
        ui.Panel("Backdrop", canvas).Stretch().Colour(Backdrop);
        UiNode stackNode = ui.ScreenStack("Screens", canvas);
        ScreenStack stack = stackNode.Get<ScreenStack>();
        GalleryState state = canvas.AddComponent<GalleryState>();
        state.Stack = stack;

        // The gallery: the level list at the left, the controls at the right.
        UiNode main = ui.Screen("Main", stackNode);
        ui.Label("Title", main).Top(0f, 24f).Size(900f, 56f).Term("gallery.title").FontSize(40f).Bold();

        UiNode list = ui.ScrollView("List", main, spacing: 8f, padding: 10f).Left(60f, 30f).Size(440f, 540f).Colour(UiKit.PanelColour);
        for (int i = 1; i <= Entries; i++)
        {
            int n = i;
            string number = n.ToString(CultureInfo.InvariantCulture);
            UiNode row = ui.Button("Entry" + n.ToString("00", CultureInfo.InvariantCulture), list.Content).Size(0f, 56f)
                .OnClick(() => state.Choose(n));
            row.Object.AddComponent<HorizontalLayout>().Padding = new UiPadding(16f, 6f, 16f, 6f);
            ui.Label("Word", row).Size(200f, 0f).Term("gallery.level").Align(TextAlign.Left).FontSize(24f);
            ui.Label("Number", row).Size(180f, 0f).Text(number).Align(TextAlign.Right).FontSize(24f).Bold();
        }

        UiNode controls = ui.DarkPanel("Controls", main).Right(-60f, 30f).Size(660f, 540f);
        UiNode column = ui.VerticalLayout("Column", controls, spacing: 14f).Stretch().Padding(24f);
        state.Volume = Row(ui, column, "Volume", "gallery.volume", tooltip: "gallery.volume.tip",
            r => ui.Slider("Slider", r, 0f, 100f, 80f).Size(300f, 36f)).Get<Slider>();
        state.Volume.WholeNumbers = true;
        state.Volume.Step = 5f;
        state.VolumeText = ui.Label("Value", column.Object.Transform.Find("Volume")!.GameObject).Size(70f, 40f).Text("80").Align(TextAlign.Right).Label;
        state.Volume.Changed += state.ShowVolume;
        state.Subtitles = Row(ui, column, "Subtitles", "gallery.subtitles", tooltip: "gallery.subtitles.tip",
            r => ui.Toggle("Toggle", r, on: true).Size(300f, 40f).Term("gallery.on")).Get<Toggle>();
        state.Subtitles.Changed += state.ShowSubtitles;
        state.Language = Row(ui, column, "Language", "gallery.language", tooltip: null,
            r => ui.Stepper("Stepper", r).Size(300f, 48f)).Get<Stepper>();
        state.Language.OptionsAreTerms = false;
        state.Language.SetOptions("English", "Français");
        state.Language.Changed += state.SwitchLanguage;
        state.Difficulty = Row(ui, column, "Difficulty", "gallery.difficulty", tooltip: "gallery.difficulty.tip",
            r => ui.Stepper("Stepper", r, "gallery.easy", "gallery.normal", "gallery.hard").Size(300f, 48f)).Get<Stepper>();
        state.Difficulty.Index = 1;

        UiNode buttons = ui.HorizontalLayout("Buttons", column, spacing: 20f).Size(0f, 64f);
        ui.Button("Icons", buttons).Size(290f, 0f).Term("gallery.icons").Tooltip("gallery.icons.tip");
        ui.Button("Ask", buttons).Size(290f, 0f).Colour(UiKit.AccentColour).Term("gallery.ask").Tooltip("gallery.ask.tip");
        state.Status = ui.Label("Status", column).Size(0f, 40f).Term("gallery.hint").FontSize(20f).Label;

        // A page of icons pushed over the gallery (the gallery hides), with its own back button.
        UiNode icons = ui.Screen("IconsPage", stackNode);
        ui.Label("Title", icons).Top(0f, 24f).Size(900f, 56f).Term("gallery.icons").FontSize(40f).Bold();
        UiNode grid = ui.Grid("Grid", icons, new System.Numerics.Vector2(150f, 110f), spacing: 16f).Centre(0f, 10f).Size(830f, 400f).Padding(8f);
        for (int i = 1; i <= 12; i++)
        {
            float t = i / 12f;
            int n = i;
            ui.Button("Icon" + n.ToString("00", CultureInfo.InvariantCulture), grid).Colour(new Color(0.2f + 0.6f * t, 0.55f, 0.8f - 0.5f * t))
                .Text(n.ToString(CultureInfo.InvariantCulture)).OnClick(() => state.ChooseIcon(n));
        }
        ui.Button("Back", icons).BottomLeft(40f, -40f).Size(200f, 60f).Term("ui.back").Tooltip("gallery.back.tip").OnClick(() => stack.Back());

        // A modal question over whatever shows.
        UiNode ask = ui.Screen("Question", stackNode);
        // Opaque: the gallery it asks over must not show through its words.
        UiNode box = ui.DarkPanel("Box", ask).Centre().Size(560f, 260f).Colour(UiKit.PanelColour with { A = 1f });
        ui.Label("Text", box).Top(0f, 30f).Size(500f, 110f).Term("gallery.ask.text").FontSize(28f);
        ui.Button("Yes", box).Bottom(-130f, -30f).Size(220f, 60f).Colour(UiKit.AccentColour).Term("gallery.yes").OnClick(() => state.Answer(true));
        ui.Button("No", box).Bottom(130f, -30f).Size(220f, 60f).Term("gallery.no").OnClick(() => state.Answer(false));

        GameObject iconsPage = icons, question = ask;
        main.Object.Transform.Find("Controls/Column/Buttons/Icons")!.GameObject.GetComponent<Button>()!.AddClickHandler(() => stack.Push(iconsPage));
        main.Object.Transform.Find("Controls/Column/Buttons/Ask")!.GameObject.GetComponent<Button>()!.AddClickHandler(() => stack.Push(question, modal: true));
        stack.Push(main);
    }

    // A row of the controls column: a caption at the left, the control beside it.
    private static UiNode Row(UiBuilder ui, UiNode column, string name, string term, string? tooltip, Func<UiNode, UiNode> control)
    {
        UiNode row = ui.HorizontalLayout(name, column, spacing: 16f).Size(0f, 56f);
        row.Get<HorizontalLayout>().StretchChildren = false;
        row.Get<HorizontalLayout>().ChildAlignment = TextAlign.Left;
        ui.Label("Caption", row).Size(180f, 56f).Term(term).Align(TextAlign.Left).FontSize(24f);
        UiNode c = control(row);
        if (tooltip != null) c.Tooltip(tooltip);
        return c;
    }
}
