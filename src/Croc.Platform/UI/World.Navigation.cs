using Croc.Platform.UI;

namespace Croc.Platform;

public sealed partial class World
{
    private UiNavigator? _navigator;

    /// <summary>Keyboard and gamepad navigation between on-screen buttons (made on first use).</summary>
    public UiNavigator Navigator
    {
        get
        {
            if (_navigator == null)
            {
                _navigator = new UiNavigator(this);
                AddSystem(_navigator);
            }
            return _navigator;
        }
    }

    /// <summary>The navigator when something already made it (widgets never make it themselves).</summary>
    internal UiNavigator? NavigatorIfCreated => _navigator;
}
