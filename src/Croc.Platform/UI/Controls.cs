using System.Numerics;

namespace Croc.Platform.UI;

/// <summary>
/// A horizontal slider from <see cref="Min"/> to <see cref="Max"/>: pressing sets the value at the pointer and
/// dragging follows it; while highlighted, Left and Right move it by <see cref="Step"/>. It draws a track, the
/// filled part up to the value and a handle in its own rectangle.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public float Min
    {
        get => _min;
        set
        {
            _min = Finite(value);
            if (_max < _min) _max = _min;
            Value = _value;
        }
    }

    public float Max
    {
        get => _max;
        set
        {
            _max = Math.Max(Finite(value), _min);
            Value = _value;
        }
    }

    /// <summary>The value, kept inside Min..Max (and whole when <see cref="WholeNumbers"/>); non-numbers count as Min.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsNaN(value) ? _min : Math.Clamp(value, _min, _max);
            if (WholeNumbers) v = Math.Clamp(MathF.Round(v), _min, _max);
            if (v == _value) return;
            _value = v;
            Changed?.Invoke(v);
        }
    }

    public bool WholeNumbers { get; set; }

    /// <summary>How far one Left or Right press moves the value; 0 means a tenth of the range (at least 1 for whole numbers).</summary>
    public float Step { get; set; }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float Normalized => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    public Color TrackColor { get; set; } = new(0.1f, 0.1f, 0.1f, 0.85f);

    public Color FillColor { get; set; } = new(0.35f, 0.7f, 0.4f);

    public Color HandleColor { get; set; } = new(0.95f, 0.95f, 0.9f);

    public event Action<float>? Changed;

    /// <summary>The handle's width as a share of the slider's height.</summary>
    internal const float HandleRatio = 0.6f;

    internal float KeyStep
    {
        get
        {
            float s = Step > 0f ? Step : (_max - _min) / 10f;
            return WholeNumbers ? MathF.Max(1f, MathF.Round(s)) : s;
        }
    }

    internal override void PointerClick(UiSystem ui) { }

    internal override bool Adjust(int direction)
    {
        if (!Interactable) return false;
        Value = _value + direction * KeyStep;
        return true;
    }

    internal override bool Drags => true;

    internal override void DragTo(Vector2 screenPixel)
    {
        RectF r = GetComponent<RectTransform>()?.ScreenRect ?? default;
        float handle = r.Height * HandleRatio;
        float span = r.Width - handle;
        if (span <= 0f) return;
        float t = Math.Clamp((screenPixel.X - r.X - handle * 0.5f) / span, 0f, 1f);
        Value = _min + t * (_max - _min);
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}

/// <summary>
/// An on/off switch: a box with a check mark when on, at the left of its rectangle (its caption is a text
/// widget beside it, usually a child). Clicking, Enter, Left or Right flip it.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool _on;

    public bool IsOn
    {
        get => _on;
        set
        {
            if (value == _on) return;
            _on = value;
            Changed?.Invoke(value);
        }
    }

    public Color BoxColor { get; set; } = new(0.1f, 0.1f, 0.1f, 0.85f);

    public Color CheckColor { get; set; } = new(0.35f, 0.8f, 0.4f);

    public event Action<bool>? Changed;

    internal override void PointerClick(UiSystem ui) => IsOn = !_on;

    internal override bool Adjust(int direction)
    {
        if (!Interactable) return false;
        IsOn = !_on;
        return true;
    }
}

/// <summary>
/// A choice among a few options shown one at a time between a back and a forward arrow ("&lt; Medium &gt;").
/// Clicking its left quarter steps back, anywhere else steps forward; Left and Right step while highlighted,
/// Enter steps forward. Options are localisation terms unless <see cref="OptionsAreTerms"/> is off.
/// </summary>
public sealed class Stepper : Selectable
{
    private string[] _options = Array.Empty<string>();
    private int _index;

    public IReadOnlyList<string> Options => _options;

    public void SetOptions(params string[] options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = (string[])options.Clone();
        _index = _options.Length == 0 ? 0 : Math.Clamp(_index, 0, _options.Length - 1);
    }

    /// <summary>The chosen option; out-of-range values are clamped.</summary>
    public int Index
    {
        get => _index;
        set
        {
            int v = _options.Length == 0 ? 0 : Math.Clamp(value, 0, _options.Length - 1);
            if (v == _index) return;
            _index = v;
            Changed?.Invoke(v);
        }
    }

    /// <summary>The chosen option as given (a term or a text), or "" without options.</summary>
    public string Current => _options.Length == 0 ? "" : _options[_index];

    /// <summary>Stepping past either end comes round to the other one.</summary>
    public bool Wrap { get; set; } = true;

    public bool OptionsAreTerms { get; set; } = true;

    public float FontSize { get; set; } = 24f;

    public Color TextColor { get; set; } = Color.White;

    public event Action<int>? Changed;

    public void StepBy(int direction)
    {
        int n = _options.Length;
        if (n == 0 || direction == 0) return;
        int next = _index + Math.Sign(direction);
        if (Wrap) next = (next % n + n) % n;
        Index = next;
    }

    internal override void PointerClick(UiSystem ui) => StepBy(1);

    internal override void PointerClickAt(UiSystem ui, Vector2 screenPixel)
    {
        RectF r = GetComponent<RectTransform>()?.ScreenRect ?? default;
        StepBy(screenPixel.X < r.X + r.Width * 0.25f ? -1 : 1);
    }

    internal override bool Adjust(int direction)
    {
        if (!Interactable) return false;
        StepBy(direction);
        return true;
    }
}
