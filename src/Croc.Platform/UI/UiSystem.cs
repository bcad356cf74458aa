using System.Numerics;

namespace Croc.Platform.UI;

public enum UiKey
{
    Backspace = 0,
    Enter = 1,
    Escape = 2,
}

/// <summary>
/// The user interface of a world: lays out every canvas, routes the pointer and typed text to widgets, and
/// produces the frame's <see cref="DrawList"/>. Whoever hosts the game feeds it the window size, pointer and
/// keyboard (the desktop from its devices, tests by script); queued input is handled at the start of the next
/// frame, so click handlers run inside the frame like any other game code.
/// <para>
/// Pointer routing: the top-most widget under the pointer that catches it (an image or text with
/// <see cref="Graphic.RaycastTarget"/>, a button, a text field) takes it; the press goes to the nearest
/// button or text field on that widget's object or its parents. A widget over a button therefore shields it,
/// and a button that is not interactable swallows the press without acting. A click is a press and a release
/// over the same interactable widget.
/// </para>
/// </summary>
public sealed class UiSystem : IWorldSystem, IComponentTracker
{
    private enum InputKind { Down, Up, Move, Char, Key }

    private readonly record struct InputEvent(InputKind Kind, Vector2 Position, char Char, UiKey Key);

    private readonly record struct Hit(RectF Rect, Component Widget, Canvas Canvas);

    // World canvases first, farthest first; then screen canvases by sort order; ties by registration.
    private static readonly Comparison<Canvas> BySort = static (a, b) =>
    {
        bool aw = a.RenderMode == CanvasRenderMode.WorldSpace, bw = b.RenderMode == CanvasRenderMode.WorldSpace;
        if (aw != bw) return aw ? -1 : 1;
        int c = aw ? b.Depth.CompareTo(a.Depth) : a.SortOrder.CompareTo(b.SortOrder);
        return c != 0 ? c : a.Registration.CompareTo(b.Registration);
    };

    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<IGuiDrawer> _drawers = new();
    private readonly List<Hit> _hits = new(256);
    private readonly List<InputEvent> _input = new();
    private readonly ImmediateGui _gui;
    private long _registrations;
    private Selectable? _pressed;
    private bool _building;

    internal UiSystem(World world)
    {
        _world = world;
        DrawList = new UiDrawList();
        _gui = new ImmediateGui(DrawList);
    }

    public int Order => 1000;

    /// <summary>Window size in pixels, shared with the renderer (<see cref="Rendering.RenderScene.ScreenSize"/>).</summary>
    public Vector2 ScreenSize
    {
        get => _world.Rendering.ScreenSize;
        set => _world.Rendering.ScreenSize = value;
    }

    public UiDrawList DrawList { get; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The text field that receives typed text, if any.</summary>
    public TextField? FocusedField { get; private set; }

    /// <summary>Last pointer position in pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    // ------------------------------------------------------------ input from the host

    public void PointerDown(Vector2 screenPixel) => _input.Add(new InputEvent(InputKind.Down, screenPixel, '\0', default));

    public void PointerUp(Vector2 screenPixel) => _input.Add(new InputEvent(InputKind.Up, screenPixel, '\0', default));

    public void PointerMove(Vector2 screenPixel) => _input.Add(new InputEvent(InputKind.Move, screenPixel, '\0', default));

    /// <summary>Press and release at one point (a tap).</summary>
    public void Tap(Vector2 screenPixel)
    {
        PointerDown(screenPixel);
        PointerUp(screenPixel);
    }

    public void TypeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (char c in text) _input.Add(new InputEvent(InputKind.Char, default, c, default));
    }

    public void PressKey(UiKey key) => _input.Add(new InputEvent(InputKind.Key, default, '\0', key));

    // ------------------------------------------------------------ queries

    /// <summary>Whether a widget that catches the pointer lies under this pixel (as of the last layout).</summary>
    public bool IsOverWidget(Vector2 screenPixel) => WidgetAt(screenPixel) != null;

    /// <summary>The top-most widget that catches the pointer at this pixel, as of the last layout.</summary>
    public Component? WidgetAt(Vector2 screenPixel)
    {
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            Hit h = _hits[i];
            if (h.Rect.Contains(screenPixel) && h.Widget.IsActiveAndEnabled) return h.Widget;
        }
        return null;
    }

    /// <summary>The button or text field a press at this pixel would reach (interactable or not), or null.</summary>
    public Selectable? SelectableAt(Vector2 screenPixel)
    {
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            Hit h = _hits[i];
            if (!h.Rect.Contains(screenPixel) || !h.Widget.IsActiveAndEnabled) continue;
            if (h.Widget is Selectable s) return s;
            for (Transform? t = h.Widget.Transform; t != null; t = t.Parent)
            {
                Selectable? found = t.GameObject.GetComponent<Selectable>();
                if (found != null && found.IsActiveAndEnabled) return found;
                if (t == h.Canvas.Transform) break;
            }
            return null;
        }
        return null;
    }

    /// <summary>Lays every canvas out now (normally done at the start of a frame with input and at its end).</summary>
    public void Layout() => Build(drawImmediate: false);

    public void Focus(TextField? field)
    {
        if (FocusedField == field) return;
        if (FocusedField != null) FocusedField.IsFocused = false;
        FocusedField = field;
        if (field != null) field.IsFocused = true;
    }

    // ------------------------------------------------------------ registration

    internal void AddCanvas(Canvas c)
    {
        if (c.Registration < 0) c.Registration = _registrations++;
        _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    void IComponentTracker.LiveChanged(Component component, bool live)
    {
        if (component is IGuiDrawer d)
        {
            if (live) _drawers.Add(d);
            else _drawers.Remove(d);
        }
        if (!live)
        {
            if (component == _pressed) LetGo();
            if (component == FocusedField) Focus(null);
        }
    }

    // ------------------------------------------------------------ frame hooks

    /// <summary>
    /// Takes the primary pointer and typed text from the touch-input layer each frame (on by default). A host
    /// feeds either that layer or the calls above, not both, or a tap would count twice.
    /// </summary>
    public bool ReadsTouchInput { get; set; } = true;

    /// <summary>Whether the pointer was over a widget that catches it at the start of this frame (3D picking should then stand back).</summary>
    public bool PointerOverWidget { get; private set; }

    void IWorldSystem.BeginFrame()
    {
        Input.TouchInput? touch = ReadsTouchInput ? _world.InputIfCreated : null;
        bool fromTouch = touch != null && (touch.PointerPressed || touch.PointerReleased || (FocusedField != null && (touch.InputString.Length > 0 || touch.AnyKeyDown)));
        if (_input.Count == 0 && !fromTouch)
        {
            if (touch != null) PointerOverWidget = WidgetAt(touch.PointerPosition) != null;
            return;
        }
        Build(drawImmediate: false);
        for (int i = 0; i < _input.Count; i++) Handle(_input[i]);
        _input.Clear();
        if (touch != null)
        {
            Vector2 p = touch.PointerPosition;
            if (touch.PointerPressed) Handle(new InputEvent(InputKind.Down, p, '\0', default));
            if (touch.PointerReleased) Handle(new InputEvent(InputKind.Up, p, '\0', default));
            if (FocusedField != null)
            {
                string typed = touch.InputString;
                for (int i = 0; i < typed.Length; i++) Handle(new InputEvent(InputKind.Char, default, typed[i], default));
                if (touch.GetKeyDown(Input.KeyCode.Backspace)) Handle(new InputEvent(InputKind.Key, default, '\0', UiKey.Backspace));
                if (touch.GetKeyDown(Input.KeyCode.Return)) Handle(new InputEvent(InputKind.Key, default, '\0', UiKey.Enter));
                if (touch.GetKeyDown(Input.KeyCode.Escape)) Handle(new InputEvent(InputKind.Key, default, '\0', UiKey.Escape));
            }
            PointerOverWidget = WidgetAt(p) != null;
        }
    }

    void IWorldSystem.EndFrame() => Build(drawImmediate: true);

    void IWorldSystem.SceneUnloaded()
    {
        LetGo();
        Focus(null);
        _hits.Clear();
    }

    // A press cut off (its widget switched off, the scene left) ends without a click and without the pressed look.
    private void LetGo()
    {
        if (_pressed != null) _pressed.IsPressed = false;
        _pressed = null;
    }

    private void Handle(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputKind.Move:
                PointerPosition = e.Position;
                break;
            case InputKind.Down:
            {
                PointerPosition = e.Position;
                Selectable? s = SelectableAt(e.Position);
                if (FocusedField != null && s != FocusedField) Focus(null);
                LetGo();
                _pressed = s != null && s.Interactable ? s : null;
                if (_pressed != null) _pressed.IsPressed = true;
                break;
            }
            case InputKind.Up:
            {
                PointerPosition = e.Position;
                Selectable? pressed = _pressed;
                _pressed = null;
                if (pressed == null) break;
                pressed.IsPressed = false;
                if (SelectableAt(e.Position) == pressed && pressed.Interactable && pressed.IsActiveAndEnabled)
                    pressed.PointerClick(this);
                break;
            }
            case InputKind.Char:
                FocusedField?.Type(e.Char);
                break;
            case InputKind.Key:
                if (FocusedField == null) break;
                if (e.Key == UiKey.Backspace) FocusedField.Backspace();
                else if (e.Key == UiKey.Enter)
                {
                    TextField f = FocusedField;
                    Focus(null);
                    f.Submit();
                }
                else if (e.Key == UiKey.Escape) Focus(null);
                break;
        }
    }

    // ------------------------------------------------------------ layout and drawing

    private void Build(bool drawImmediate)
    {
        if (_building) return;
        _building = true;
        try
        {
            DrawList.Clear();
            _hits.Clear();
            Vector2 screen = ScreenSize;
            Rendering.Camera? camera = null;
            bool cameraLooked = false;
            for (int i = 0; i < _canvases.Count; i++)
            {
                Canvas canvas = _canvases[i];
                float scale = Canvas.ScaleFor(canvas.ReferenceResolution, screen);
                canvas.ScaleFactor = scale;
                canvas.Size = screen / scale;
                canvas.ScreenOrigin = Vector2.Zero;
                canvas.Depth = 0f;
                canvas.IsVisible = true;
                if (canvas.RenderMode != CanvasRenderMode.WorldSpace) continue;
                if (!cameraLooked)
                {
                    camera = _world.Rendering.MainCamera;
                    cameraLooked = true;
                }
                PlaceInWorld(canvas, camera);
            }
            if (_canvases.Count > 1) _canvases.Sort(BySort);
            for (int i = 0; i < _canvases.Count; i++)
            {
                Canvas canvas = _canvases[i];
                if (!canvas.IsVisible) continue;
                var root = new RectF(0f, 0f, canvas.Size.X, canvas.Size.Y);
                Walk(canvas, canvas.Transform, root, canvas.ScreenOrigin, canvas.ScaleFactor, isRoot: true);
            }
            if (drawImmediate) DrawImmediate(screen);
        }
        finally
        {
            _building = false;
        }
    }

    private void DrawImmediate(Vector2 screen)
    {
        _gui.ScreenSize = screen;
        _gui.Open = true;
        try
        {
            for (int i = 0; i < _drawers.Count; i++)
            {
                IGuiDrawer d = _drawers[i];
                try
                {
                    d.OnGui(_gui);
                }
                catch (Exception e)
                {
                    _world.Log.Error($"{d.GetType().Name} failed while drawing its panel: {e}");
                }
            }
        }
        finally
        {
            _gui.Open = false;
        }
    }

    // A world canvas faces the viewer at its object's projected position, sized by the pixels a world unit
    // covers at that depth.
    private static void PlaceInWorld(Canvas canvas, Rendering.Camera? camera)
    {
        canvas.IsVisible = false;
        if (camera == null) return;
        Vector3 p = canvas.Transform.Position;
        Vector3 a = camera.WorldToScreenPoint(p);
        if (a.Z <= camera.NearClip) return;
        Vector3 b = camera.WorldToScreenPoint(p + camera.Transform.Up);
        float pixelsPerUnit = new Vector2(b.X - a.X, b.Y - a.Y).Length();
        float scale = pixelsPerUnit * MathF.Abs(canvas.Transform.LossyScale.X);
        if (!(scale > 1e-4f) || !float.IsFinite(scale)) return;
        RectTransform? rt = canvas.GetComponent<RectTransform>();
        Vector2 size = rt?.SizeDelta ?? new Vector2(100f, 100f);
        Vector2 pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
        canvas.ScaleFactor = scale;
        canvas.Size = size;
        canvas.Depth = a.Z;
        canvas.ScreenOrigin = new Vector2(a.X, a.Y) - size * pivot * scale;
        canvas.IsVisible = true;
    }

    private void Walk(Canvas canvas, Transform t, RectF parent, Vector2 origin, float scale, bool isRoot)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        if (!isRoot && go.GetComponent<Canvas>() != null) return; // a nested canvas lays itself out
        RectF rect = parent;
        RectTransform? rt = go.GetComponent<RectTransform>();
        if (rt != null)
        {
            if (!isRoot) rect = rt.Resolve(parent);
            rt.CanvasRect = rect;
            rt.ScreenRect = ToScreen(rect, origin, scale);
        }
        RectF px = ToScreen(rect, origin, scale);

        int count = go.ComponentCount;
        for (int i = 0; i < count; i++)
        {
            Component c = go.GetComponentAt(i);
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case Image image:
                    EmitImage(go, image, px);
                    if (image.RaycastTarget) _hits.Add(new Hit(px, image, canvas));
                    break;
                case Label label:
                    EmitText(px, label.Text, label.Color, label.FontSize * scale, label.Alignment, label.Bold, label.Wrap);
                    if (label.RaycastTarget) _hits.Add(new Hit(px, label, canvas));
                    break;
                case TextField field:
                    bool empty = field.Text.Length == 0;
                    EmitText(px, empty ? field.Placeholder : field.Text, empty ? field.TextColor.WithAlpha(field.TextColor.A * 0.5f) : field.TextColor,
                        field.FontSize * scale, TextAlign.Left, false, false);
                    _hits.Add(new Hit(px, field, canvas));
                    break;
                case Selectable s:
                    _hits.Add(new Hit(px, s, canvas));
                    break;
            }
        }

        List<Transform> children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Walk(canvas, children[i], rect, origin, scale, isRoot: false);
    }

    private static RectF ToScreen(RectF r, Vector2 origin, float scale) =>
        new(origin.X + r.X * scale, origin.Y + r.Y * scale, r.Width * scale, r.Height * scale);

    private void EmitImage(GameObject go, Image image, RectF px)
    {
        Color color = image.Color;
        Selectable? sel = go.GetComponent<Selectable>();
        if (sel != null && sel.IsActiveAndEnabled)
        {
            if (!sel.Interactable) color *= sel.DisabledTint;
            else if (sel is Button { IsPressed: true } b) color *= b.PressedTint;
        }
        if (color.A <= 0f || px.Width <= 0f || px.Height <= 0f) return;
        if (image.FillMethod != FillMethod.None && image.FillAmount <= 0f) return;
        DrawList.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Quad, Rect = px, Color = color, Sprite = image.Sprite, FillMethod = image.FillMethod,
            FillAmount = image.FillMethod == FillMethod.None ? 1f : image.FillAmount, FillFromEnd = image.FillFromEnd,
            FillClockwise = image.FillClockwise,
        });
    }

    private void EmitText(RectF px, string text, Color color, float size, TextAlign align, bool bold, bool wrap)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0f) return;
        DrawList.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text, Rect = px, Text = text, Color = color, FontSize = size, Alignment = align, Bold = bold, Wrap = wrap,
        });
    }
}
