using Croc.Platform.UI;

namespace Croc.Platform;

public sealed partial class World
{
    private UiSystem? _ui;
    private Localization? _localization;

    /// <summary>The user interface: canvases, pointer routing, the frame's draw list.</summary>
    public UiSystem Ui => _ui ?? throw Missing(EngineSystems.Ui);

    /// <summary>The touch-input layer when the world was made with one.</summary>
    internal Input.TouchInput? InputIfCreated => _input;

    /// <summary>Localised texts: tables by language, terms given to text widgets.</summary>
    public Localization Localization => _localization!;
}
