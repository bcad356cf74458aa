using Croc.Platform;

namespace Croc.Game;

/// <summary>
/// Showing and hiding the designer-set panels, buttons and effects that the game's components switch: a missing
/// or removed object is passed over.
/// </summary>
internal static class ObjectSwitch
{
    /// <summary>The object exists and is switched on itself (its parents may still hide it).</summary>
    public static bool Showing(GameObject? obj) => obj != null && !obj.IsDestroyed && obj.ActiveSelf;

    public static void Switch(GameObject? obj, bool on)
    {
        if (obj != null && !obj.IsDestroyed) obj.SetActive(on);
    }
}
