using Croc.Platform;

namespace Croc.Game;

// Until the in-level interface runs on the platform's UI toolkit, these two stand in for its text widget
// and button, with the members the game uses.

/// <summary>A text widget.</summary>
public sealed class Text : Component
{
    public string text = "";
}

/// <summary>A button: an interactable state and the operations bound to it.</summary>
public sealed class Button : Component
{
    private readonly List<Action> _onClick = new();

    public bool interactable = true;

    public void AddListener(Action action) => _onClick.Add(action);

    /// <summary>A press: runs the bound operations when the button is interactable and shown.</summary>
    public bool Click()
    {
        if (!interactable || !GameObject.ActiveInHierarchy) return false;
        Action[] handlers = _onClick.ToArray();
        foreach (Action a in handlers) a();
        return true;
    }
}
