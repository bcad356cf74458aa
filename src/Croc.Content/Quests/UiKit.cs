using System.Numerics;
using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Content;

/// <summary>Small helpers for laying out the in-level interface: panels, labels and buttons in canvas units.</summary>
internal static class UiKit
{
    public static readonly Color PanelColour = new(0.08f, 0.14f, 0.1f, 0.88f);
    public static readonly Color ButtonColour = new(0.24f, 0.5f, 0.28f);
    public static readonly Color AccentColour = new(0.85f, 0.62f, 0.18f);
    public static readonly Color SlotColour = new(0.1f, 0.1f, 0.1f, 0.85f);

    public static GameObject Canvas(World w, string name, int sortOrder)
    {
        GameObject g = w.Create(name);
        g.AddComponent<Canvas>().SortOrder = sortOrder;
        return g;
    }

    /// <summary>An empty rectangle (a group) at an anchor of its parent.</summary>
    public static GameObject Group(World w, string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        GameObject g = w.Create(name, parent.Transform);
        g.AddComponent<RectTransform>().Place(anchor, position, size);
        return g;
    }

    public static GameObject Stretch(World w, string name, GameObject parent)
    {
        GameObject g = w.Create(name, parent.Transform);
        g.AddComponent<RectTransform>().Stretch();
        return g;
    }

    public static GameObject Panel(World w, string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, Color colour, bool shown = true)
    {
        GameObject g = Group(w, name, parent, anchor, position, size);
        g.AddComponent<Image>().Color = colour;
        if (!shown) g.SetActive(false);
        return g;
    }

    public static Label Label(World w, string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize = 24f, TextAlign align = TextAlign.Center)
    {
        GameObject g = Group(w, name, parent, anchor, position, size);
        Label l = g.AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Alignment = align;
        return l;
    }

    /// <summary>
    /// A button with a caption. With <paramref name="slot"/> its first child is a hidden message slot above it
    /// (with the text one level deeper when <paramref name="nestedSlot"/> is set), as the game's messages expect;
    /// with <paramref name="fill"/> its first child is an empty progress fill (meal and drink offers).
    /// </summary>
    public static Button Button(World w, string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Action onClick, bool slot = false, bool nestedSlot = false, Color? colour = null, bool fill = false)
    {
        GameObject g = Group(w, name, parent, anchor, position, size);
        g.AddComponent<Image>().Color = colour ?? ButtonColour;
        Button b = g.AddComponent<Button>();
        b.AddClickHandler(onClick);
        if (fill)
        {
            GameObject bar = w.Create("Fill", g.Transform);
            bar.AddComponent<RectTransform>().Stretch(4f);
            Image image = bar.AddComponent<Image>();
            image.Color = new Color(1f, 1f, 1f, 0.35f);
            image.FillMethod = FillMethod.Horizontal;
            image.FillAmount = 0f;
            image.RaycastTarget = false;
        }
        if (slot)
        {
            GameObject msg = w.Create("Msg", g.Transform);
            msg.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0f, -8f), new Vector2(300f, 40f), new Vector2(0.5f, 1f));
            msg.AddComponent<Image>().Color = SlotColour;
            GameObject holder = msg;
            if (nestedSlot)
            {
                holder = w.Create("Text", msg.Transform);
                holder.AddComponent<RectTransform>().Stretch(4f);
            }
            Label l = holder.AddComponent<Label>();
            l.FontSize = 18f;
            msg.SetActive(false);
        }
        Label(w, "Caption", g, new Vector2(0.5f, 0.5f), Vector2.Zero, size, caption, Math.Min(24f, size.Y * 0.45f)).RaycastTarget = false;
        return b;
    }
}
