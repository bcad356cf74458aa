using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>
/// Showing and hiding the front end's panels. A panel that is a screen of the owner's screen stack is pushed
/// (dialogs modal, over a shade) and popped, so Escape and the pad's B step back through them; any other panel
/// is switched on and off. The stack's first screen (<c>baseScreen</c>) is never popped: hiding it is done by
/// the push of the panel that replaces it.
/// </summary>
internal static class Panels
{
    public static bool Shown(GameObject? panel) => panel != null && !panel.IsDestroyed && panel.ActiveInHierarchy;

    public static void Show(ScreenStack? stack, GameObject? panel, bool modal = false)
    {
        if (panel == null || panel.IsDestroyed) return;
        if (stack != null && !stack.IsDestroyed && panel.Transform.Parent == stack.Transform)
        {
            if (stack.Contains(panel))
            {
                while (stack.Top != panel && stack.Count > 1) stack.Pop();
                return;
            }
            stack.Push(panel, modal);
            return;
        }
        panel.SetActive(true);
    }

    public static void Hide(ScreenStack? stack, GameObject? panel, GameObject? baseScreen)
    {
        if (panel == null || panel.IsDestroyed) return;
        if (stack != null && !stack.IsDestroyed && stack.Contains(panel))
        {
            if (panel == baseScreen) return;
            while (stack.Count > 1 && stack.Contains(panel)) stack.Pop();
            return;
        }
        if (stack == null || panel.Transform.Parent != stack.Transform) panel.SetActive(false);
    }

    /// <summary>Escape, or the pad's B while the cursor is free, went down this frame.</summary>
    public static bool BackPressed(World w)
    {
        TouchInput input = w.Input;
        if (w.Ui.FocusedField != null) return false;
        if (input.GetKeyDown(KeyCode.Escape)) return true;
        // "Fire2" is the pad's B, but also the right mouse button, which turns the display model: only B goes back.
        return !input.CursorLocked && input.GetButtonDown(TouchInput.Fire2) && !input.GetMouseButton(1) && !input.GetMouseButtonDown(1);
    }
}

/// <summary>A button's message slot (its first child, with a text widget) showing a term for 1.5 seconds.</summary>
public static class ButtonMessage
{
    /// <summary>Shows a message in a button's message slot for 1.5 seconds (started on <paramref name="owner"/>).</summary>
    public static void Say(Component owner, Button? button, string term)
    {
        GameObject? slot = button?.MessageSlot;
        Label? label = button?.MessageSlotLabel;
        if (slot == null || label == null) return;
        owner.World.Localization.SetTerm(label, term);
        slot.SetActive(true);
        owner.StartRoutine(HideLater(slot, 1.5f));
    }

    private static IEnumerator<Wait> HideLater(GameObject slot, float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (!slot.IsDestroyed) slot.SetActive(false);
    }
}
