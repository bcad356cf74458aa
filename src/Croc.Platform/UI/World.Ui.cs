using Croc.Platform.UI;

namespace Croc.Platform;

public sealed partial class World
{
    private UiSystem? _ui;
    private Localization? _localization;

    /// <summary>The user interface: canvases, pointer routing, the frame's draw list.</summary>
    public UiSystem Ui
    {
        get
        {
            if (_ui == null)
            {
                _ui = new UiSystem(this);
                AddSystem(_ui);
                AddTracker(_ui);
            }
            return _ui;
        }
    }

    /// <summary>The touch-input layer when something already created it (the UI never creates it itself).</summary>
    internal Input.TouchInput? InputIfCreated => _input;

    /// <summary>Localised texts: tables by language, terms given to text widgets.</summary>
    public Localization Localization => _localization ??= new Localization(Log);
}
