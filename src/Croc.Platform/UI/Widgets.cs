namespace Croc.Platform.UI;

/// <summary>A widget that draws something in its object's rectangle.</summary>
public abstract class Graphic : Component
{
    private protected Graphic() { }

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the widget catches the pointer (blocking what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>
/// A rectangle filled with a sprite (or with plain colour when it has none): panels, icons, bars.
/// <see cref="FillAmount"/> with a <see cref="FillMethod"/> draws only part of it (progress bars, radial timers).
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>Part drawn, 0 to 1 (values outside are clamped; non-numbers count as 0).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Horizontal and vertical fills grow from the right or the top instead of the left or the bottom.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>Radial fill sweeps clockwise from twelve o'clock (counter-clockwise when false).</summary>
    public bool FillClockwise { get; set; } = true;
}

/// <summary>A text widget. Its text may come from the localisation table (<see cref="Localization.SetTerm"/>).</summary>
public sealed class Label : Graphic
{
    public Label() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }

    /// <summary>Breaks long text into lines that fit the widget's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>The localisation key last given by <see cref="Localization.SetTerm"/>, or null.</summary>
    public string? Term { get; internal set; }

    internal object?[]? TermArguments { get; set; }

    /// <summary>The localisation list holding this label, and its place there (-1 when it is in none).</summary>
    internal Localization? TermList;
    internal int TermSlot = -1;

    // A removed label leaves the localisation list at once, so it keeps nothing of its scene alive.
    internal override void Released() => TermList?.Forget(this);
}

/// <summary>Something under a canvas that the pointer can press (buttons, text fields).</summary>
public abstract class Selectable : Component
{
    private protected Selectable() { }

    /// <summary>A widget that is not interactable still catches the pointer but ignores presses.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Tint multiplied into the widget's image while it is not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Held down by the pointer right now.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Carries the keyboard and pad highlight right now (<see cref="UiNavigator.Selected"/>).</summary>
    public bool IsHighlighted { get; internal set; }

    /// <summary>
    /// Reached only by the keyboard and pad highlight: the widget does not catch the pointer, which goes to
    /// whatever lies under it (a stand-in for something drawn in the world, such as a care item). An image on
    /// the same object still catches the pointer unless its <see cref="Graphic.RaycastTarget"/> is off.
    /// </summary>
    public bool KeysOnly { get; set; }

    /// <summary>
    /// Goes back or closes (a panel's Back or Close in its corner): the keyboard and pad highlight never starts
    /// on it when a panel opens or the first key is pressed, so Enter there never leaves by surprise; the arrows
    /// still reach it.
    /// </summary>
    public bool IsCancel { get; set; }

    /// <summary>The panel's main action (the menu's Play): the keyboard and pad highlight starts on it when it can be reached.</summary>
    public bool IsDefault { get; set; }

    internal abstract void PointerClick(UiSystem ui);

    /// <summary>A click at a point of the widget (a stepper steps back when its left end is clicked).</summary>
    internal virtual void PointerClickAt(UiSystem ui, System.Numerics.Vector2 screenPixel) => PointerClick(ui);

    /// <summary>Left (-1) or Right (+1) while highlighted: true when the widget used the key (sliders, steppers, toggles).</summary>
    internal virtual bool Adjust(int direction) => false;

    /// <summary>Whether the widget follows the held pointer itself (a slider), so a scroll view round it stays still.</summary>
    internal virtual bool Drags => false;

    /// <summary>The held pointer is at this pixel (press and every move while held); only for widgets that <see cref="Drags"/>.</summary>
    internal virtual void DragTo(System.Numerics.Vector2 screenPixel) { }
}

/// <summary>
/// A button: when pressed and released over it while interactable, its click handlers run in the order they
/// were added. Handlers may add or remove handlers during a click: the change applies from the next click on.
/// <para>Its message slot is its first child, an object with a text widget (possibly on a child of that child).</para>
/// </summary>
public sealed class Button : Selectable
{
    private Action[] _handlers = Array.Empty<Action>();

    /// <summary>Tint multiplied into the button's image while it is held down.</summary>
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public int HandlerCount => _handlers.Length;

    public void AddClickHandler(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var next = new Action[_handlers.Length + 1];
        _handlers.CopyTo(next, 0);
        next[^1] = handler;
        _handlers = next;
    }

    /// <summary>Removes the last registration of the handler; unknown handlers are ignored.</summary>
    public void RemoveClickHandler(Action handler)
    {
        int i = Array.LastIndexOf(_handlers, handler);
        if (i < 0) return;
        var next = new Action[_handlers.Length - 1];
        Array.Copy(_handlers, 0, next, 0, i);
        Array.Copy(_handlers, i + 1, next, i, _handlers.Length - i - 1);
        _handlers = next;
    }

    public void RemoveAllClickHandlers() => _handlers = Array.Empty<Action>();

    /// <summary>
    /// Clicks the button as the pointer would: nothing happens unless it is interactable and live. A handler
    /// that throws is logged and the others still run.
    /// </summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Action[] snapshot = _handlers;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i]();
            }
            catch (Exception e)
            {
                Log.Error($"Click handler of button '{Name}' failed: {e}");
            }
        }
    }

    internal override void PointerClick(UiSystem ui) => Click();

    /// <summary>The message slot: the first child object, or null when the button has no children.</summary>
    public GameObject? MessageSlot => Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;

    /// <summary>The text widget of the message slot (on the slot itself or below it), found even while hidden.</summary>
    public Label? MessageSlotLabel => MessageSlot?.GetComponentInChildren<Label>(includeInactive: true);
}

/// <summary>
/// A one-line text entry field (the player's name). Pressing it gives it the keyboard focus; typed characters
/// are appended up to <see cref="CharacterLimit"/>, control characters are dropped, Backspace deletes, Enter
/// submits and leaves the field. Pressing anywhere else takes the focus away.
/// </summary>
public sealed class TextField : Selectable
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set
        {
            string v = Sanitise(value ?? "", CharacterLimit);
            if (v == _text) return;
            _text = v;
            Changed?.Invoke(v);
        }
    }

    /// <summary>Shown greyed while the field is empty.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>Largest number of characters; 0 means no limit other than 256.</summary>
    public int CharacterLimit { get; set; } = 24;

    public float FontSize { get; set; } = 24f;

    public Color TextColor { get; set; } = Color.Black;

    /// <summary>Room, in canvas units, between the field's left and right edges and its text (and caret).</summary>
    public float Padding { get; set; } = 12f;

    /// <summary>While it has the keyboard focus, a caret stands after the text.</summary>
    public bool IsFocused { get; internal set; }

    public event Action<string>? Changed;

    public event Action<string>? Submitted;

    internal override void PointerClick(UiSystem ui)
    {
        if (Interactable) ui.Focus(this);
    }

    internal void Type(char c)
    {
        if (char.IsControl(c)) return;
        Text = _text + c;
    }

    internal void Backspace()
    {
        if (_text.Length == 0) return;
        int cut = _text.Length - 1;
        if (cut > 0 && char.IsLowSurrogate(_text[cut]) && char.IsHighSurrogate(_text[cut - 1])) cut--;
        Text = _text[..cut];
    }

    internal void Submit() => Submitted?.Invoke(_text);

    private static string Sanitise(string s, int limit)
    {
        int max = limit <= 0 || limit > 256 ? 256 : limit;
        bool clean = s.Length <= max;
        for (int i = 0; clean && i < s.Length; i++) clean = !char.IsControl(s[i]);
        if (clean) return s;
        var sb = new System.Text.StringBuilder(Math.Min(s.Length, max));
        foreach (char c in s)
        {
            if (sb.Length >= max)
            {
                // Cut at the limit: never keep half of a character that takes two (an emoji).
                if (char.IsHighSurrogate(sb[^1])) sb.Length--;
                break;
            }
            if (!char.IsControl(c)) sb.Append(c);
        }
        return sb.ToString();
    }
}
