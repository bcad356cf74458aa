using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Content;

/// <summary>
/// The game's look for the platform's widget builder (<see cref="UiBuilder"/>): house colours, dark panels, and
/// the two buttons the game's messages and offers expect (a hidden message slot, a progress fill).
/// </summary>
internal static class UiKit
{
    public static readonly Color PanelColour = new(0.08f, 0.14f, 0.1f, 0.88f);
    public static readonly Color ButtonColour = new(0.24f, 0.5f, 0.28f);
    public static readonly Color AccentColour = new(0.85f, 0.62f, 0.18f);
    public static readonly Color SlotColour = new(0.1f, 0.1f, 0.1f, 0.85f);

    /// <summary>A builder in the house colours.</summary>
    public static UiBuilder For(World w) => new(w) { ButtonColour = ButtonColour };

    /// <summary>A dark panel.</summary>
    public static UiNode DarkPanel(this UiBuilder ui, string name, GameObject parent) => ui.Panel(name, parent).Colour(PanelColour);

    /// <summary>
    /// A button whose first child is a hidden message slot above it (with the text one level deeper when
    /// <paramref name="nested"/>), as the game's messages expect.
    /// </summary>
    public static UiNode SlotButton(this UiBuilder ui, string name, GameObject parent, bool nested = false)
    {
        UiNode b = ui.Button(name, parent);
        UiNode msg = ui.Panel("Msg", b).Top(0f, -8f).Pivot(0.5f, 1f).Size(300f, 40f).Colour(SlotColour);
        GameObject holder = nested ? ui.Group("Text", msg).Stretch(4f).Object : msg.Object;
        holder.AddComponent<Label>().FontSize = 18f;
        msg.Hidden();
        return b;
    }

    /// <summary>A button whose first child is an empty progress fill (meal and drink offers).</summary>
    public static UiNode FillButton(this UiBuilder ui, string name, GameObject parent)
    {
        UiNode b = ui.Button(name, parent);
        Image image = ui.Panel("Fill", b).Stretch(4f).Colour(new Color(1f, 1f, 1f, 0.35f)).Image;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        image.RaycastTarget = false;
        return b;
    }

    /// <summary>A horizontal bar: a dark track whose child (named <paramref name="name"/>Fill) is the full fill.</summary>
    public static Image Bar(this UiBuilder ui, string name, GameObject track, Color colour)
    {
        Image fill = ui.Panel(name + "Fill", track).Stretch().Colour(colour).Image;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        return fill;
    }
}
