using Croc.Platform.UI;

namespace Croc.Platform.Input;

/// <summary>While its button is held down it holds a key or a virtual button of the input layer (on-screen controls).</summary>
public sealed class HoldControl : Component, IUpdate
{
    public KeyCode key;
    public string? button;
    private Button? _button;
    private bool _held;

    protected override void OnStart() => _button = GetComponent<Button>();

    public void Update()
    {
        bool pressed = _button != null && _button.IsPressed && _button.Interactable;
        if (pressed == _held) return;
        _held = pressed;
        if (key != KeyCode.None) World.Input.SetKey(key, pressed);
        if (button != null) World.Input.SetButton(button, pressed);
    }

    protected override void OnDisable()
    {
        if (!_held) return;
        _held = false;
        if (key != KeyCode.None) World.Input.SetKey(key, false);
        if (button != null) World.Input.SetButton(button, false);
    }
}
