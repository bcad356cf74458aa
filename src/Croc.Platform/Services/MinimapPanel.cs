namespace Croc.Platform.Services;

/// <summary>Shows the minimap while its panel shows, whoever switches the panel.</summary>
public sealed class MinimapPanel : Component, ILateUpdate
{
    /// <summary>The minimap is drawn where this panel lies on screen, whatever the window's size and the UI scale.</summary>
    public void LateUpdate()
    {
        if (GetComponent<UI.RectTransform>() is { } rt && rt.ScreenRect.Width > 0f) World.Minimap.PanelRect = rt.ScreenRect;
    }

    protected override void OnEnable() => World.Minimap.Visible = true;

    protected override void OnDisable()
    {
        World.Minimap.Visible = false;
        World.Minimap.PanelRect = null;
    }
}
