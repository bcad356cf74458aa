using Croc.Platform.UI;

namespace Croc.Platform;

public sealed partial class World
{
    private UiNavigator? _navigator;

    /// <summary>Keyboard and gamepad navigation between on-screen buttons.</summary>
    public UiNavigator Navigator => _navigator ?? throw Missing(EngineSystems.Navigator);
}
