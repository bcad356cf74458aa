using Croc.Platform.UI;

namespace Croc.Platform;

public sealed partial class World
{
    private UiNavigator? _navigator;

    /// <summary>Keyboard and gamepad navigation between on-screen buttons.</summary>
    public UiNavigator Navigator => _navigator ?? throw Missing(EngineSystems.Navigator);

    /// <summary>The navigator when the world has one (widgets never require it).</summary>
    internal UiNavigator? NavigatorIfCreated => _navigator;
}
