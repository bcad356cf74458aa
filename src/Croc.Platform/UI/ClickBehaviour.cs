namespace Croc.Platform.UI;

/// <summary>
/// A component that answers a click on the <see cref="Button"/> of its own object: <see cref="Clicked"/> runs for
/// each click while the component is enabled.
/// </summary>
public abstract class ClickBehaviour : Component
{
    private Button? _button;
    private Action? _click;

    protected override void OnEnable()
    {
        _button = GetComponent<Button>();
        _click ??= Clicked;
        _button?.AddClickHandler(_click);
    }

    protected override void OnDisable()
    {
        if (_button != null && _click != null) _button.RemoveClickHandler(_click);
    }

    /// <summary>The button was clicked.</summary>
    protected abstract void Clicked();
}
