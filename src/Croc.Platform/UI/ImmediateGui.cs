namespace Croc.Platform.UI;

/// <summary>
/// A component that draws screen panels directly each frame, in pixels from the top-left corner of the window
/// (head-up bars). <see cref="OnGui"/> runs once per frame at the end of the frame while the component is live,
/// after every canvas, so these panels lie over the widgets. It may only draw; it must not create or remove objects.
/// </summary>
public interface IGuiDrawer
{
    void OnGui(ImmediateGui gui);
}

/// <summary>The drawing calls available inside <see cref="IGuiDrawer.OnGui"/>.</summary>
public sealed class ImmediateGui
{
    private static readonly TextStyle DefaultStyle = new();
    private readonly UiDrawList _list;

    internal ImmediateGui(UiDrawList list) => _list = list;

    internal bool Open { get; set; }

    /// <summary>The window size in pixels.</summary>
    public System.Numerics.Vector2 ScreenSize { get; internal set; }

    /// <summary>Draws a sprite stretched over a rectangle; a missing sprite draws nothing.</summary>
    public void DrawTexture(RectF rect, Sprite? sprite) => DrawTexture(rect, sprite, Color.White);

    public void DrawTexture(RectF rect, Sprite? sprite, Color tint)
    {
        Check();
        if (sprite == null || rect.Width <= 0f || rect.Height <= 0f) return;
        _list.Add(new UiDrawCommand { Kind = UiDrawKind.Quad, Rect = rect, Sprite = sprite, Color = tint, FillAmount = 1f });
    }

    /// <summary>A plain coloured rectangle.</summary>
    public void DrawBox(RectF rect, Color color)
    {
        Check();
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        _list.Add(new UiDrawCommand { Kind = UiDrawKind.Quad, Rect = rect, Color = color, FillAmount = 1f });
    }

    /// <summary>Text in a rectangle, in the given style (or white 18-pixel text at the top left).</summary>
    public void Label(RectF rect, string? text, TextStyle? style = null)
    {
        Check();
        if (string.IsNullOrEmpty(text)) return;
        TextStyle s = style ?? DefaultStyle;
        _list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text, Rect = rect, Text = text, Color = s.Color, FontSize = s.FontSize,
            Alignment = s.Alignment, Bold = s.Bold, Wrap = s.Wrap,
        });
    }

    private void Check()
    {
        if (!Open) throw new InvalidOperationException("Immediate-mode drawing is only possible inside OnGui.");
    }
}
