using System.Numerics;

namespace Croc.Platform.UI;

/// <summary>Anchor points of a parent rectangle (fractions, y down), for <see cref="UiNode.At"/>.</summary>
public static class Anchor
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);
}

/// <summary>
/// Builds widget trees that read like the layout they make:
/// <code>
/// var ui = new UiBuilder(world);
/// UiNode panel = ui.Panel("Pause", canvas).Centre().Size(420, 380).Colour(dark).Hidden();
/// ui.Label("Title", panel).Top(0, 20).Size(400, 44).Term("ui.pause.title").FontSize(34);
/// ui.Button("Resume", panel).Centre(0, -60).Size(260, 56).Term("ui.resume").OnClick(resume);
/// </code>
/// Every node is made at once (an object with a <see cref="RectTransform"/> under its parent); the calls set
/// where it sits and what it shows, in any order. Captions are localisation terms (<see cref="UiNode.Term"/>);
/// <see cref="UiNode.Text"/> is for numbers and names that are not words of the game.
/// </summary>
public sealed class UiBuilder
{
    public UiBuilder(World world) => World = world ?? throw new ArgumentNullException(nameof(world));

    public World World { get; }

    /// <summary>Colour of new buttons, sliders' fill and toggles' check mark unless set on the node.</summary>
    public Color ButtonColour { get; set; } = new(0.24f, 0.5f, 0.28f);

    /// <summary>A root object with a screen canvas.</summary>
    public UiNode Canvas(string name, int sortOrder = 0)
    {
        GameObject g = World.Create(name);
        g.AddComponent<Canvas>().SortOrder = sortOrder;
        return new UiNode(this, g);
    }

    /// <summary>An empty rectangle (a group), 100x100 at its parent's centre until placed.</summary>
    public UiNode Group(string name, GameObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        GameObject g = World.Create(name, parent.Transform);
        g.AddComponent<RectTransform>();
        return new UiNode(this, g);
    }

    /// <summary>A rectangle filled with a plain colour (or a sprite, <see cref="UiNode.Sprite"/>).</summary>
    public UiNode Panel(string name, GameObject parent) => Group(name, parent).Colour(Color.White);

    public UiNode Label(string name, GameObject parent)
    {
        UiNode n = Group(name, parent);
        n.Object.AddComponent<Label>();
        return n;
    }

    /// <summary>A button with a coloured image; its caption (a child "Caption") comes with <see cref="UiNode.Term"/> or <see cref="UiNode.Text"/>.</summary>
    public UiNode Button(string name, GameObject parent)
    {
        UiNode n = Panel(name, parent).Colour(ButtonColour);
        n.Object.AddComponent<Button>();
        return n;
    }

    public UiNode Slider(string name, GameObject parent, float min = 0f, float max = 1f, float value = 0f)
    {
        UiNode n = Group(name, parent);
        Slider s = n.Object.AddComponent<Slider>();
        s.Min = min;
        s.Max = max;
        s.Value = value;
        s.FillColor = ButtonColour;
        return n;
    }

    /// <summary>A toggle: the box at the left of its rectangle, its caption (a child "Caption") beside it.</summary>
    public UiNode Toggle(string name, GameObject parent, bool on = false)
    {
        UiNode n = Group(name, parent);
        Toggle t = n.Object.AddComponent<Toggle>();
        t.IsOn = on;
        t.CheckColor = ButtonColour;
        t.BoxColor = new Color(0.32f, 0.36f, 0.34f, 0.95f); // visible on dark panels and dark list rows alike
        return n;
    }

    /// <summary>A stepper over options that are localisation terms, on a panel of the button colour.</summary>
    public UiNode Stepper(string name, GameObject parent, params string[] optionTerms)
    {
        UiNode n = Panel(name, parent).Colour(ButtonColour * new Color(0.6f, 0.6f, 0.6f));
        n.Object.AddComponent<Stepper>().SetOptions(optionTerms);
        return n;
    }

    /// <summary>
    /// A scroll view (the viewport, clipping) with a child "Content" that stacks its children in a column and
    /// grows to fit them: add rows under <see cref="UiNode.Content"/>.
    /// </summary>
    public UiNode ScrollView(string name, GameObject parent, float spacing = 8f, float padding = 8f)
    {
        UiNode n = Panel(name, parent);
        n.Object.AddComponent<ScrollView>();
        GameObject content = World.Create("Content", n.Object.Transform);
        content.AddComponent<RectTransform>().Place(Anchor.TopLeft, Vector2.Zero, Vector2.Zero);
        RectTransform rt = content.GetComponent<RectTransform>()!;
        rt.AnchorMax = new Vector2(1f, 0f);
        VerticalLayout v = content.AddComponent<VerticalLayout>();
        v.Spacing = spacing;
        v.Padding = UiPadding.All(padding);
        v.FitContent = true;
        return n;
    }

    public UiNode VerticalLayout(string name, GameObject parent, float spacing = 8f) => Layout<VerticalLayout>(name, parent, spacing);

    public UiNode HorizontalLayout(string name, GameObject parent, float spacing = 8f) => Layout<HorizontalLayout>(name, parent, spacing);

    public UiNode Grid(string name, GameObject parent, Vector2 cell, float spacing = 8f)
    {
        UiNode n = Layout<GridLayout>(name, parent, spacing);
        n.Object.GetComponent<GridLayout>()!.CellSize = cell;
        return n;
    }

    /// <summary>A screen stack filling its parent; screens are its children (<see cref="Screen"/>).</summary>
    public UiNode ScreenStack(string name, GameObject parent)
    {
        UiNode n = Group(name, parent).Stretch();
        n.Object.AddComponent<ScreenStack>();
        return n;
    }

    /// <summary>A screen of a stack: filling the stack and hidden until pushed.</summary>
    public UiNode Screen(string name, GameObject stack) => Group(name, stack).Stretch().Hidden();

    private UiNode Layout<T>(string name, GameObject parent, float spacing) where T : LayoutGroup, new()
    {
        UiNode n = Group(name, parent);
        n.Object.AddComponent<T>().Spacing = spacing;
        return n;
    }
}

/// <summary>One widget being built (see <see cref="UiBuilder"/>): every call returns the node for the next.</summary>
public sealed class UiNode
{
    private readonly UiBuilder _ui;
    private bool _fontSet;

    internal UiNode(UiBuilder ui, GameObject obj)
    {
        _ui = ui;
        Object = obj;
    }

    public GameObject Object { get; }

    public RectTransform Rect => Object.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{Object.Name}' has no rectangle.");

    /// <summary>The node's text widget: its own, or its caption's for buttons and toggles (made on first use).</summary>
    public Label Label => Object.GetComponent<Label>() ?? CaptionLabel();

    public Button Button => Get<Button>();

    public Image Image => Get<Image>();

    /// <summary>The content of a scroll view (rows go under it).</summary>
    public GameObject Content => Object.Transform.Find("Content")?.GameObject ?? throw new InvalidOperationException($"'{Object.Name}' has no content.");

    public T Get<T>() where T : Component => Object.GetComponent<T>() ?? throw new InvalidOperationException($"'{Object.Name}' has no {typeof(T).Name}.");

    public static implicit operator GameObject(UiNode node) => node.Object;

    // ------------------------------------------------------------ where it sits

    /// <summary>Fixed size at an anchor of the parent, offset by (x, y) canvas units (y down); the pivot is the anchor.</summary>
    public UiNode At(Vector2 anchor, float x = 0f, float y = 0f)
    {
        RectTransform rt = Rect;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = new Vector2(x, y);
        return this;
    }

    public UiNode TopLeft(float x = 0f, float y = 0f) => At(Anchor.TopLeft, x, y);

    public UiNode Top(float x = 0f, float y = 0f) => At(Anchor.Top, x, y);

    public UiNode TopRight(float x = 0f, float y = 0f) => At(Anchor.TopRight, x, y);

    public UiNode Left(float x = 0f, float y = 0f) => At(Anchor.Left, x, y);

    public UiNode Centre(float x = 0f, float y = 0f) => At(Anchor.Centre, x, y);

    public UiNode Right(float x = 0f, float y = 0f) => At(Anchor.Right, x, y);

    public UiNode BottomLeft(float x = 0f, float y = 0f) => At(Anchor.BottomLeft, x, y);

    public UiNode Bottom(float x = 0f, float y = 0f) => At(Anchor.Bottom, x, y);

    public UiNode BottomRight(float x = 0f, float y = 0f) => At(Anchor.BottomRight, x, y);

    /// <summary>The point of the node (fractions of its size) that sits at the anchor plus its offset.</summary>
    public UiNode Pivot(float x, float y)
    {
        Rect.Pivot = new Vector2(x, y);
        return this;
    }

    public UiNode Size(float width, float height)
    {
        Rect.SizeDelta = new Vector2(width, height);
        FitCaption();
        return this;
    }

    public UiNode Size(Vector2 size) => Size(size.X, size.Y);

    /// <summary>Fills the parent, inset by a margin on every side.</summary>
    public UiNode Stretch(float margin = 0f)
    {
        Rect.Stretch(margin);
        return this;
    }

    public UiNode Hidden()
    {
        Object.SetActive(false);
        return this;
    }

    // ------------------------------------------------------------ what it shows

    public UiNode Colour(Color colour)
    {
        (Object.GetComponent<Image>() ?? Object.AddComponent<Image>()).Color = colour;
        return this;
    }

    public UiNode Sprite(Sprite? sprite)
    {
        (Object.GetComponent<Image>() ?? Object.AddComponent<Image>()).Sprite = sprite;
        return this;
    }

    /// <summary>The caption as a localisation term: it shows the current language's text and follows changes of language.</summary>
    public UiNode Term(string term)
    {
        ArgumentException.ThrowIfNullOrEmpty(term);
        _ui.World.Localization.SetTerm(Label, term);
        return this;
    }

    /// <summary>A toggle's caption that says its state: <paramref name="onTerm"/> while on, <paramref name="offTerm"/> while off.</summary>
    public UiNode StateTerms(string onTerm, string offTerm)
    {
        ArgumentException.ThrowIfNullOrEmpty(onTerm);
        ArgumentException.ThrowIfNullOrEmpty(offTerm);
        Toggle toggle = Get<Toggle>();
        Label caption = Label;
        Localization words = _ui.World.Localization;
        void Show(bool on) => words.SetTerm(caption, on ? onTerm : offTerm);
        Show(toggle.IsOn);
        toggle.Changed += Show;
        return this;
    }

    /// <summary>A caption that is not a word of the game (a number, a name); words go through <see cref="Term"/>.</summary>
    public UiNode Text(string text)
    {
        Label.Text = text ?? "";
        return this;
    }

    public UiNode FontSize(float size)
    {
        Label.FontSize = size;
        _fontSet = true;
        return this;
    }

    public UiNode Align(TextAlign align)
    {
        Label.Alignment = align;
        return this;
    }

    public UiNode Bold(bool bold = true)
    {
        Label.Bold = bold;
        return this;
    }

    /// <summary>A tooltip (a localisation term) shown while the pointer rests on the widget or it is highlighted.</summary>
    public UiNode Tooltip(string term)
    {
        (Object.GetComponent<Tooltip>() ?? Object.AddComponent<Tooltip>()).Text = term;
        return this;
    }

    /// <summary>Marks the button as one that goes back or closes (<see cref="Selectable.IsCancel"/>).</summary>
    public UiNode Cancel()
    {
        Button.IsCancel = true;
        return this;
    }

    /// <summary>Marks the button as the panel's main action (<see cref="Selectable.IsDefault"/>).</summary>
    public UiNode Default()
    {
        Button.IsDefault = true;
        return this;
    }

    public UiNode OnClick(Action onClick)
    {
        Button.AddClickHandler(onClick);
        return this;
    }

    public UiNode Interactable(bool interactable)
    {
        Get<Selectable>().Interactable = interactable;
        return this;
    }

    /// <summary>Padding of a layout group (or a scroll view's content).</summary>
    public UiNode Padding(float all)
    {
        Group().Padding = UiPadding.All(all);
        return this;
    }

    /// <summary>Cells to a row of a grid (0 for as many as fit).</summary>
    public UiNode Columns(int columns)
    {
        ((GridLayout)Group()).Columns = columns;
        return this;
    }

    private LayoutGroup Group() =>
        Object.GetComponent<LayoutGroup>() ?? Object.Transform.Find("Content")?.GameObject.GetComponent<LayoutGroup>()
        ?? throw new InvalidOperationException($"'{Object.Name}' has no layout group.");

    // Buttons and toggles show their caption in a child "Caption": made on first use, after any children the
    // caller made first (a button's message slot must stay its first child).
    private Label CaptionLabel()
    {
        Transform? existing = Object.Transform.Find("Caption");
        Label? found = existing?.GameObject.GetComponent<Label>();
        if (found != null) return found;
        GameObject g = _ui.World.Create("Caption", Object.Transform);
        g.AddComponent<RectTransform>().Stretch();
        Label l = g.AddComponent<Label>();
        l.RaycastTarget = false;
        if (Object.GetComponent<Toggle>() != null) l.Alignment = TextAlign.Left;
        FitCaption(l);
        return l;
    }

    // A caption's font follows the widget's height until set; a toggle's caption sits right of its box (as
    // wide as the toggle is high).
    private void FitCaption(Label? l = null)
    {
        if (Object.GetComponent<Label>() != null) return;
        l ??= Object.Transform.Find("Caption")?.GameObject.GetComponent<Label>();
        if (l == null) return;
        float h = Rect.SizeDelta.Y;
        if (!_fontSet) l.FontSize = h > 0f ? MathF.Min(24f, h * 0.45f) : 24f; // 0: a layout group sets the height
        if (Object.GetComponent<Toggle>() == null) return;
        RectTransform rt = l.GetComponent<RectTransform>()!;
        rt.SizeDelta = new Vector2(-(h + 12f), 0f);
        rt.AnchoredPosition = new Vector2((h + 12f) * 0.5f, 0f);
    }
}
