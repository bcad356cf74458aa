using Croc.Platform;

namespace Croc.Game;

/// <summary>
/// Switches pre-placed creatures on over time. Only the switch-off used around cut scenes is here yet.
/// </summary>
public class ActiveEnemyAfterTime : Component
{
    public GameObject?[] Enemy = Array.Empty<GameObject?>();
    public GameObject?[] Allies = Array.Empty<GameObject?>();
    public GameObject?[] ExtraObjects = Array.Empty<GameObject?>();

    /// <summary>Switches every creature, ally and extra object off; missing entries are skipped.</summary>
    public void DeactivateAll()
    {
        Off(Enemy);
        Off(Allies);
        Off(ExtraObjects);
    }

    private static void Off(GameObject?[] list)
    {
        foreach (GameObject? g in list)
            if (g != null && !g.IsDestroyed) g.SetActive(false);
    }
}
