using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>
/// A hostile creature's floating health bar: a world canvas over its head whose fill follows the creature's
/// health. The creature's brain shows it while it fights and hides it while it is calm. Content builds the bar.
/// </summary>
public sealed class FloatingHealthBar : Component, IUpdate
{
    public Image? fill;
    public StatusC? stats;

    public void Update()
    {
        if (fill == null || stats == null || stats.maxHealth <= 0) return;
        float f = Math.Clamp((float)stats.health / stats.maxHealth, 0f, 1f);
        if (fill.FillAmount != f) fill.FillAmount = f;
    }
}
