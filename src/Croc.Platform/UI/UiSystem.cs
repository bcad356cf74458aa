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

    private readonly record struct Hit(RectF Rect, Component Widget, Canvas Canvas, RectF Clip, bool Clipped)
    {
        public bool Contains(Vector2 p) => Rect.Contains(p) && (!Clipped || Clip.Contains(p));
    }

    /// <summary>Pixels a held pointer travels before a press inside a scroll view turns into scrolling it.</summary>
    public const float DragThreshold = 8f;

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
    private readonly List<ScreenStack> _stacks = new();
    private readonly List<RectTransform> _layoutChildren = new(32);
    private readonly ImmediateGui _gui;
    private long _registrations;
    private Selectable? _pressed;
    private bool _building;
    private bool _pointerSeen;
    private Vector2 _touchPointer;
    private ScrollView? _dragView;
    private Vector2 _dragStart;
    private Vector2 _dragStartOffset;
    private bool _scrolling;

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

    /// <summary>
    /// The player's interface scale (a setting), multiplied into every screen canvas' fit to its reference
    /// resolution; clamped so that a canvas keeps at least <see cref="MinimumCanvasSize"/> units.
    /// </summary>
    public float UserScale
    {
        get => _userScale;
        set => _userScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    /// <summary>The smallest canvas, in canvas units, that <see cref="UserScale"/> may shrink a screen canvas to.</summary>
    public Vector2 MinimumCanvasSize { get; set; }

    private float _userScale = 1f;

    /// <summary>Screen pixels per canvas unit of a screen canvas with this reference resolution, the user scale included.</summary>
    public float ScaleOf(Vector2 reference)
    {
        Vector2 screen = ScreenSize;
        float scale = Canvas.ScaleFor(reference, screen) * _userScale;
        Vector2 min = MinimumCanvasSize;
        if (min.X > 0f && min.Y > 0f && screen.X > 0f && screen.Y > 0f)
            scale = MathF.Min(scale, MathF.Min(screen.X / min.X, screen.Y / min.Y));
        return scale > 1e-4f ? scale : 1f;
    }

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

    /// <summary>Mouse wheel notches at a pixel (positive away from the player: the view moves up its content).</summary>
    public void Scroll(Vector2 screenPixel, float notches) => ScrollAt(screenPixel, notches);

    /// <summary>
    /// One step back on the top-most screen stack that can go back (Escape, the pad's B); false when none can.
    /// </summary>
    public bool Back()
    {
        ScreenStack? best = null;
        int bestSort = int.MinValue;
        for (int i = 0; i < _stacks.Count; i++)
        {
            ScreenStack s = _stacks[i];
            if (!s.CanGoBack) continue;
            int sort = s.GameObject.GetComponentInParent<Canvas>()?.SortOrder ?? 0;
            if (best == null || sort > bestSort || (sort == bestSort && s.Registration > best.Registration))
            {
                best = s;
                bestSort = sort;
            }
        }
        return best != null && best.Back();
    }

    /// <summary>The tooltip shown in the last layout (pointer resting on its widget, or its widget highlighted), or null.</summary>
    public Tooltip? ShownTooltip { get; private set; }

    // ------------------------------------------------------------ queries

    /// <summary>Whether a widget that catches the pointer lies under this pixel (as of the last layout).</summary>
    public bool IsOverWidget(Vector2 screenPixel) => WidgetAt(screenPixel) != null;

    /// <summary>The top-most widget that catches the pointer at this pixel, as of the last layout.</summary>
    public Component? WidgetAt(Vector2 screenPixel)
    {
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            Hit h = _hits[i];
            if (h.Contains(screenPixel) && h.Widget.IsActiveAndEnabled) return h.Widget;
        }
        return null;
    }

    /// <summary>The button or text field a press at this pixel would reach (interactable or not), or null.</summary>
    public Selectable? SelectableAt(Vector2 screenPixel)
    {
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            Hit h = _hits[i];
            if (!h.Contains(screenPixel) || !h.Widget.IsActiveAndEnabled) continue;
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

    /// <summary>
    /// The part of a widget's rectangle that shows, in screen pixels, as of the last layout: inside every
    /// scroll view it lies in (empty when it is scrolled out of sight).
    /// </summary>
    public RectF VisibleRectOf(Component widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        RectF r = widget.GetComponent<RectTransform>()?.ScreenRect ?? default;
        for (ScrollView? sv = ScrollViewOf(widget); sv != null; sv = ScrollViewOf(sv))
        {
            RectTransform? view = sv.GetComponent<RectTransform>();
            if (view != null) r = r.Intersect(view.ScreenRect);
        }
        return r;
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

    internal void AddStack(ScreenStack s)
    {
        if (s.Registration < 0) s.Registration = _registrations++;
        _stacks.Add(s);
    }

    internal void RemoveStack(ScreenStack s) => _stacks.Remove(s);

    /// <summary>The scroll view a widget lies in (the nearest one above it under its canvas), or null.</summary>
    internal static ScrollView? ScrollViewOf(Component widget)
    {
        for (Transform? t = widget.Transform.Parent; t != null; t = t.Parent)
        {
            ScrollView? sv = t.GameObject.GetComponent<ScrollView>();
            if (sv != null && sv.IsActiveAndEnabled) return sv;
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>Whether the top-most widget at a pixel is the given object or lies under it.</summary>
    internal bool TopMostIsWithin(Transform ancestor, Vector2 screenPixel)
    {
        Component? top = WidgetAt(screenPixel);
        return top != null && (top.Transform == ancestor || top.Transform.IsChildOf(ancestor));
    }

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
            if (component == _dragView) EndDrag();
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
        bool held = touch != null && touch.PointerHeld && (_pressed != null || _dragView != null) && touch.PointerPosition != PointerPosition;
        // The wheel is no press: it scrolls the view under the pointer whoever feeds the presses.
        Input.TouchInput? wheelSource = _world.InputIfCreated;
        bool wheel = wheelSource != null && wheelSource.MouseScrollDelta.Y != 0f;
        bool fromTouch = touch != null && (touch.PointerPressed || touch.PointerReleased || held || (FocusedField != null && (touch.InputString.Length > 0 || touch.AnyKeyDown)));
        // The touch layer's pointer counts for hovering when it moved (a host that calls the methods above keeps it still).
        if (touch != null && touch.PointerPosition != _touchPointer)
        {
            _touchPointer = touch.PointerPosition;
            if (!touch.PointerPressed && !touch.PointerReleased && !held)
            {
                PointerPosition = _touchPointer;
                _pointerSeen = true;
            }
        }
        if (_input.Count == 0 && !fromTouch && !wheel)
        {
            if (touch != null) PointerOverWidget = WidgetAt(touch.PointerPosition) != null;
            return;
        }
        Build(drawImmediate: false);
        for (int i = 0; i < _input.Count; i++) Handle(_input[i]);
        _input.Clear();
        if (wheel) ScrollAt(PointerPosition, wheelSource!.MouseScrollDelta.Y);
        if (touch != null)
        {
            Vector2 p = touch.PointerPosition;
            if (held && !touch.PointerReleased) Handle(new InputEvent(InputKind.Move, p, '\0', default));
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
        EndDrag();
        Focus(null);
        _hits.Clear();
        ShownTooltip = null;
    }

    private void EndDrag()
    {
        _dragView = null;
        _scrolling = false;
    }

    private void ScrollAt(Vector2 screenPixel, float notches)
    {
        if (!float.IsFinite(notches) || notches == 0f) return;
        Component? top = WidgetAt(screenPixel);
        ScrollView? sv = top == null ? null : top as ScrollView ?? top.GetComponent<ScrollView>() ?? ScrollViewOf(top);
        if (sv == null) return;
        Vector2 d = sv.Vertical ? new Vector2(0f, -notches * sv.WheelStep) : new Vector2(-notches * sv.WheelStep, 0f);
        sv.ScrollBy(d);
    }

    private static float ScaleOf(RectTransform? rt) =>
        rt != null && rt.CanvasRect.Width > 0f ? rt.ScreenRect.Width / rt.CanvasRect.Width : 1f;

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
                _pointerSeen = true;
                Drag(e.Position);
                break;
            case InputKind.Down:
            {
                PointerPosition = e.Position;
                _pointerSeen = true;
                Selectable? s = SelectableAt(e.Position);
                if (FocusedField != null && s != FocusedField) Focus(null);
                LetGo();
                EndDrag();
                _pressed = s != null && s.Interactable ? s : null;
                if (_pressed != null) _pressed.IsPressed = true;
                if (_pressed is { Drags: true }) _pressed.DragTo(e.Position);
                else
                {
                    Component? top = WidgetAt(e.Position);
                    _dragView = top == null ? null : top as ScrollView ?? top.GetComponent<ScrollView>() ?? ScrollViewOf(top);
                    _dragStart = e.Position;
                    _dragStartOffset = _dragView?.Offset ?? default;
                }
                break;
            }
            case InputKind.Up:
            {
                PointerPosition = e.Position;
                Drag(e.Position);
                bool scrolled = _scrolling;
                EndDrag();
                Selectable? pressed = _pressed;
                _pressed = null;
                if (pressed == null) break;
                pressed.IsPressed = false;
                if (!scrolled && !pressed.Drags && SelectableAt(e.Position) == pressed && pressed.Interactable && pressed.IsActiveAndEnabled)
                    pressed.PointerClickAt(this, e.Position);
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

    // A held pointer: a slider follows it; in a scroll view, past the threshold, the view follows it and the
    // press under it is let go without a click.
    private void Drag(Vector2 p)
    {
        if (_pressed is { Drags: true } slider)
        {
            if (slider.IsActiveAndEnabled) slider.DragTo(p);
            return;
        }
        if (_dragView == null) return;
        Vector2 d = p - _dragStart;
        if (!_scrolling && d.Length() > DragThreshold)
        {
            _scrolling = true;
            LetGo();
        }
        if (!_scrolling) return;
        float scale = ScaleOf(_dragView.GetComponent<RectTransform>());
        _dragView.Offset = _dragStartOffset - d / scale;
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
                float scale = ScaleOf(canvas.ReferenceResolution);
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
                Walk(canvas, canvas.Transform, root, canvas.ScreenOrigin, canvas.ScaleFactor, isRoot: true, default, clipped: false);
            }
            EmitTooltip(screen);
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

    private void Walk(Canvas canvas, Transform t, RectF parent, Vector2 origin, float scale, bool isRoot, RectF clip, bool clipped)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        if (!isRoot && go.GetComponent<Canvas>() != null) return; // a nested canvas lays itself out
        RectF rect = parent;
        RectTransform? rt = null;
        LayoutGroup? group = null;
        ScrollView? scroll = null;
        ScreenStack? stack = null;
        int count = go.ComponentCount;
        for (int i = 0; i < count; i++)
        {
            switch (go.GetComponentAt(i))
            {
                case RectTransform r: rt = r; break;
                case LayoutGroup g when g.IsActiveAndEnabled: group = g; break;
                case ScrollView v when v.IsActiveAndEnabled: scroll = v; break;
                case ScreenStack k when k.IsActiveAndEnabled: stack = k; break;
            }
        }
        if (rt != null && !isRoot) rect = rt.Resolve(parent);
        if (group != null) rect = ArrangeGroup(group, rt, t, parent, rect, isRoot);
        if (rt != null)
        {
            rt.CanvasRect = rect;
            rt.ScreenRect = ToScreen(rect, origin, scale);
        }
        RectF px = ToScreen(rect, origin, scale);
        bool shows = !clipped || px.Overlaps(clip);

        for (int i = 0; shows && i < count; i++)
        {
            Component c = go.GetComponentAt(i);
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case Image image:
                    EmitImage(go, image, px, clip, clipped);
                    if (image.RaycastTarget) _hits.Add(new Hit(px, image, canvas, clip, clipped));
                    break;
                case Label label:
                    EmitText(px, label.Text, label.Color, label.FontSize * scale, label.Alignment, label.Bold, label.Wrap, clip, clipped);
                    if (label.RaycastTarget) _hits.Add(new Hit(px, label, canvas, clip, clipped));
                    break;
                case TextField field:
                    EmitField(field, px, scale, clip, clipped);
                    _hits.Add(new Hit(px, field, canvas, clip, clipped));
                    break;
                case Slider slider:
                    EmitSlider(slider, px, clip, clipped);
                    _hits.Add(new Hit(px, slider, canvas, clip, clipped));
                    break;
                case Toggle toggle:
                    EmitToggle(toggle, px, clip, clipped);
                    _hits.Add(new Hit(px, toggle, canvas, clip, clipped));
                    break;
                case Stepper stepper:
                    EmitStepper(stepper, px, scale, clip, clipped);
                    _hits.Add(new Hit(px, stepper, canvas, clip, clipped));
                    break;
                case Selectable s:
                    if (!s.KeysOnly) _hits.Add(new Hit(px, s, canvas, clip, clipped));
                    break;
            }
        }

        RectF childRect = rect;
        RectF childClip = clip;
        bool childClipped = clipped;
        if (scroll != null && rt != null)
        {
            scroll.ViewportSize = rect.Size;
            childRect = rect.Offset(-scroll.Offset);
            childClip = clipped ? clip.Intersect(px) : px;
            childClipped = true;
        }

        List<Transform> children = t.ChildList;
        if (stack == null)
        {
            for (int i = 0; i < children.Count; i++) Walk(canvas, children[i], childRect, origin, scale, isRoot: false, childClip, childClipped);
        }
        else
        {
            // Children that are not screens first, then the screens bottom to top, a shade under each modal one.
            IReadOnlyList<ScreenStack.Entry> entries = stack.Entries;
            for (int i = 0; i < children.Count; i++)
            {
                if (!stack.Contains(children[i].GameObject)) Walk(canvas, children[i], childRect, origin, scale, isRoot: false, childClip, childClipped);
            }
            for (int i = 0; i < entries.Count; i++)
            {
                ScreenStack.Entry e = entries[i];
                if (e.Screen.IsDestroyed || !e.Screen.ActiveInHierarchy || e.Screen.Transform.Parent != t) continue;
                if (e.Modal)
                {
                    AddQuad(px, stack.ShadeColor, clip, clipped);
                    _hits.Add(new Hit(px, stack, canvas, clip, clipped));
                }
                Walk(canvas, e.Screen.Transform, childRect, origin, scale, isRoot: false, childClip, childClipped);
            }
        }

        if (scroll != null && rt != null) FinishScroll(scroll, t, px, scale, childClip);
    }

    // A layout group places its children now; one that fits its content first resizes itself along its axis.
    private RectF ArrangeGroup(LayoutGroup group, RectTransform? rt, Transform t, RectF parent, RectF rect, bool isRoot)
    {
        _layoutChildren.Clear();
        List<Transform> children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject c = children[i].GameObject;
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            RectTransform? crt = c.GetComponent<RectTransform>();
            if (crt != null) _layoutChildren.Add(crt);
        }
        if (group.FitContent && rt != null && !isRoot)
        {
            Vector2 need = group.Needed(_layoutChildren, rect);
            Vector2 sd = rt.SizeDelta;
            if (group is HorizontalLayout) sd.X += need.X - rect.Width;
            else sd.Y += need.Y - rect.Height;
            rt.SizeDelta = sd;
            rect = rt.Resolve(parent);
        }
        group.Arrange(_layoutChildren, rect);
        _layoutChildren.Clear();
        return rect;
    }

    // After its children: the content's size bounds the offset, and a thin bar shows where the view is.
    private void FinishScroll(ScrollView scroll, Transform t, RectF px, float scale, RectF clip)
    {
        List<Transform> children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject c = children[i].GameObject;
            RectTransform? content = c.ActiveInHierarchy ? c.GetComponent<RectTransform>() : null;
            if (content == null) continue;
            scroll.ContentSize = content.CanvasRect.Size;
            break;
        }
        scroll.Reclamp();
        Vector2 max = scroll.MaxOffset;
        if (!scroll.Vertical || max.Y <= 0f || scroll.ScrollbarColor.A <= 0f) return;
        float viewH = px.Height;
        float barH = MathF.Max(12f * scale, viewH * scroll.ViewportSize.Y / MathF.Max(1f, scroll.ContentSize.Y));
        float y = px.Y + (viewH - barH) * (scroll.Offset.Y / max.Y);
        float w = MathF.Max(2f, 5f * scale);
        AddQuad(new RectF(px.Right - w - 2f, y, w, barH), scroll.ScrollbarColor, clip, clipped: true);
    }

    private static RectF ToScreen(RectF r, Vector2 origin, float scale) =>
        new(origin.X + r.X * scale, origin.Y + r.Y * scale, r.Width * scale, r.Height * scale);

    private void EmitImage(GameObject go, Image image, RectF px, RectF clip, bool clipped)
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
            FillClockwise = image.FillClockwise, Clip = clip, Clipped = clipped,
        });
    }

    private void EmitText(RectF px, string text, Color color, float size, TextAlign align, bool bold, bool wrap, RectF clip, bool clipped)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0f) return;
        DrawList.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text, Rect = px, Text = text, Color = color, FontSize = size, Alignment = align, Bold = bold, Wrap = wrap,
            Clip = clip, Clipped = clipped,
        });
    }

    // The text (or the greyed placeholder) inset by the field's padding, and the caret after it while focused.
    private void EmitField(TextField field, RectF px, float scale, RectF clip, bool clipped)
    {
        float pad = MathF.Min(MathF.Max(0f, field.Padding) * scale, px.Width * 0.5f);
        var inner = new RectF(px.X + pad, px.Y, px.Width - 2f * pad, px.Height);
        float size = field.FontSize * scale;
        bool empty = field.Text.Length == 0;
        bool caret = field.IsFocused && field.Interactable && field.TextColor.A > 0f && size > 0f;
        // The placeholder of a focused field stands a little right of the caret, so the two do not touch.
        float shift = empty && caret ? MathF.Min(size * 0.25f, inner.Width) : 0f;
        EmitText(new RectF(inner.X + shift, inner.Y, inner.Width - shift, inner.Height), empty ? field.Placeholder : field.Text,
            empty ? field.TextColor.WithAlpha(field.TextColor.A * 0.5f) : field.TextColor, size, TextAlign.Left, false, false, clip, clipped);
        if (!caret) return;
        DrawList.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Caret, Rect = inner, Text = field.Text, Color = field.TextColor, FontSize = size, Alignment = TextAlign.Left,
            Clip = clip, Clipped = clipped,
        });
    }

    private void AddQuad(RectF px, Color color, RectF clip, bool clipped)
    {
        if (color.A <= 0f || px.Width <= 0f || px.Height <= 0f || (clipped && !px.Overlaps(clip))) return;
        DrawList.Add(new UiDrawCommand { Kind = UiDrawKind.Quad, Rect = px, Color = color, FillAmount = 1f, Clip = clip, Clipped = clipped });
    }

    private static Color Tint(Selectable s, Color c) => s.Interactable ? c : c * s.DisabledTint;

    private void EmitSlider(Slider s, RectF px, RectF clip, bool clipped)
    {
        float handle = px.Height * Slider.HandleRatio;
        float trackH = px.Height * 0.3f;
        var track = new RectF(px.X + handle * 0.5f, px.Y + (px.Height - trackH) * 0.5f, px.Width - handle, trackH);
        AddQuad(track, Tint(s, s.TrackColor), clip, clipped);
        float at = track.X + track.Width * s.Normalized;
        AddQuad(new RectF(track.X, track.Y, at - track.X, track.Height), Tint(s, s.FillColor), clip, clipped);
        AddQuad(new RectF(at - handle * 0.5f, px.Y, handle, px.Height), Tint(s, s.IsPressed ? s.HandleColor * new Color(0.8f, 0.8f, 0.8f) : s.HandleColor), clip, clipped);
    }

    private void EmitToggle(Toggle t, RectF px, RectF clip, bool clipped)
    {
        float side = MathF.Min(px.Height, px.Width);
        var box = new RectF(px.X, px.Y + (px.Height - side) * 0.5f, side, side);
        AddQuad(box, Tint(t, t.BoxColor), clip, clipped);
        if (!t.IsOn) return;
        float inset = side * 0.22f;
        AddQuad(new RectF(box.X + inset, box.Y + inset, side - 2f * inset, side - 2f * inset), Tint(t, t.CheckColor), clip, clipped);
    }

    private void EmitStepper(Stepper s, RectF px, float scale, RectF clip, bool clipped)
    {
        Color c = Tint(s, s.TextColor);
        float size = s.FontSize * scale;
        float end = px.Width * 0.2f;
        EmitText(new RectF(px.X, px.Y, end, px.Height), "<", c, size, TextAlign.Center, true, false, clip, clipped);
        EmitText(new RectF(px.Right - end, px.Y, end, px.Height), ">", c, size, TextAlign.Center, true, false, clip, clipped);
        string option = s.Current;
        if (s.OptionsAreTerms && option.Length > 0 && !_world.Localization.TryGet(option, out option)) option = _world.Localization.Get(s.Current);
        EmitText(new RectF(px.X + end, px.Y, px.Width - 2f * end, px.Height), option, c, size, TextAlign.Center, false, false, clip, clipped);
    }

    // The tooltip of the widget the pointer rests on, else of the highlighted one, in a box beside it.
    private void EmitTooltip(Vector2 screen)
    {
        ShownTooltip = null;
        Tooltip? tip = null;
        if (_pointerSeen && _pressed == null && !_scrolling)
        {
            for (Transform? t = WidgetAt(PointerPosition)?.Transform; t != null && tip == null; t = t.Parent)
            {
                tip = t.GameObject.GetComponent<Tooltip>();
                if (tip != null && !tip.IsActiveAndEnabled) tip = null;
                if (t.GameObject.GetComponent<Canvas>() != null) break;
            }
        }
        if (tip == null && _world.NavigatorIfCreated?.Selected is { } sel && sel.IsActiveAndEnabled)
        {
            tip = sel.GetComponent<Tooltip>();
            if (tip != null && !tip.IsActiveAndEnabled) tip = null;
        }
        if (tip == null) return;
        string text = tip.Text;
        if (tip.IsTerm && text.Length > 0 && !_world.Localization.TryGet(text, out text)) text = _world.Localization.Get(tip.Text);
        if (text.Length == 0) return;
        RectTransform? rt = tip.GetComponent<RectTransform>();
        RectF target = rt?.ScreenRect ?? new RectF(PointerPosition.X, PointerPosition.Y, 0f, 0f);
        float scale = ScaleOf(rt);
        float size = tip.FontSize * scale, pad = 8f * scale;
        float textWidth = text.Length * size * 0.55f;
        float w = MathF.Min(tip.MaxWidth * scale, textWidth + 2f * pad);
        int lines = Math.Max(1, (int)MathF.Ceiling(textWidth / MathF.Max(1f, w - 2f * pad)));
        float h = lines * size * 1.2f + 2f * pad;
        float x = Math.Clamp(target.Center.X - w * 0.5f, 4f, MathF.Max(4f, screen.X - w - 4f));
        float y = target.Bottom + 6f * scale;
        if (y + h > screen.Y) y = MathF.Max(0f, target.Y - h - 6f * scale);
        var box = new RectF(x, y, w, h);
        AddQuad(box, tip.BoxColor, default, clipped: false);
        EmitText(new RectF(x + pad, y + pad, w - 2f * pad, h - 2f * pad), text, tip.TextColor, size, TextAlign.Left, false, true, default, clipped: false);
        ShownTooltip = tip;
    }
}
