namespace Croc.Platform.Services;

/// <summary>Shows the minimap while its panel shows, whoever switches the panel.</summary>
public sealed class MinimapPanel : Component
{
    protected override void OnEnable() => World.Minimap.Visible = true;

    protected override void OnDisable() => World.Minimap.Visible = false;
}
