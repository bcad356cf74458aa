using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>
/// Frees the cursor while a pop-up with buttons is up (briefing, pause, results, revive, offers, dialogue,
/// tutorial) and captures it again for play, so a mouse player can always reach what is on screen.
/// Pop-ups without buttons (a level message, a warning) leave the cursor to the game. Leaving the scene frees
/// the cursor for the menus: a result panel's button hides its panel in the same frame as it loads the next
/// scene, and the frame's last look would otherwise capture the cursor again, for a menu that then takes
/// neither the mouse nor the arrow keys.
/// </summary>
public sealed class PopUpCursor : Component, ILateUpdate
{
    public GameObject? popUpCanvas;

    private bool _freed;

    protected override void OnDestroy()
    {
        World.Input.CursorLocked = false;
        World.Input.CursorVisible = true;
    }

    public void LateUpdate()
    {
        if (popUpCanvas == null || popUpCanvas.IsDestroyed) return;
        bool needPointer = false;
        Transform t = popUpCanvas.Transform;
        for (int i = 0; i < t.ChildCount && !needPointer; i++)
        {
            GameObject panel = t.GetChild(i).GameObject;
            needPointer = panel.ActiveInHierarchy && panel.GetComponentInChildren<Button>() != null;
        }
        if (needPointer == _freed) return;
        _freed = needPointer;
        World.Input.CursorLocked = !needPointer;
        World.Input.CursorVisible = needPointer;
    }
}

/// <summary>
/// The window losing the focus pauses play through the pause button, as the player would; nothing resumes
/// it but the player.
/// </summary>
public sealed class PauseOnFocusLoss : Component, IUpdate
{
    public Button? pauseBtn;
    private bool _focused = true;

    public void Update()
    {
        bool focused = World.App.Focused;
        if (focused == _focused) return;
        _focused = focused;
        if (!focused && pauseBtn != null && !pauseBtn.GameObject.IsDestroyed && pauseBtn.IsActiveAndEnabled && pauseBtn.Interactable && Clock.TimeScale > 0f) pauseBtn.Click();
    }
}

/// <summary>Escape (a gamepad's Start) pauses play and, on the pause panel, resumes it, through the panel's own buttons.</summary>
public sealed class BackKeyPause : Component, IUpdate
{
    public Button? pauseBtn;
    public Button? resumeBtn;

    public void Update()
    {
        if (!World.Input.GetKeyDown(KeyCode.Escape)) return;
        if (Usable(resumeBtn)) resumeBtn!.Click();
        else if (Usable(pauseBtn)) pauseBtn!.Click();
    }

    private static bool Usable(Button? b) => b != null && !b.GameObject.IsDestroyed && b.IsActiveAndEnabled && b.Interactable;
}

/// <summary>
/// The quest tracker's line: in the campaign, where the quest controller leaves its description empty, the
/// objective of the quest being played once its briefing is confirmed.
/// </summary>
public sealed class CampaignObjective : Component, ILateUpdate
{
    public Label? label;
    private QuestReqs? _shown;

    public void LateUpdate()
    {
        QuestManager? qm = QuestManager.ins;
        if (label == null || qm == null || qm.isInDailyMission || !qm.OkPressed) return;
        QuestReqs? quest = qm.CurrentQuestRecord;
        if (quest == null || quest == _shown) return;
        _shown = quest;
        if (label.Text.Length == 0) label.Text = quest.QuestObjective;
    }
}

/// <summary>
/// While one of <see cref="panels"/> shows (the briefing, the results, the revive offer, the campaign end), the
/// in-level HUD's canvas is switched off: those panels are wider than the room beside the HUD's left column, and
/// the result panels' banner strip runs across the top, so neither lies over the bars or the quest tracker. Only
/// the canvas component is switched: every widget keeps its own state (a tracker put away stays away) and the
/// HUD returns as it was when the last panel goes. A canvas that something else switched off (the video
/// showcase) is left to it.
/// </summary>
public sealed class HudUnderPanels : Component, ILateUpdate
{
    public Canvas? hud;
    public List<GameObject?> panels = new();

    private bool _hidden;

    /// <summary>Whether this component has the HUD switched off right now.</summary>
    public bool Hiding => _hidden;

    public void LateUpdate()
    {
        if (hud == null || hud.IsDestroyed) return;
        bool covered = false;
        for (int i = 0; i < panels.Count && !covered; i++)
        {
            GameObject? p = panels[i];
            covered = p != null && !p.IsDestroyed && p.ActiveInHierarchy;
        }
        if (covered && !_hidden && hud.Enabled)
        {
            hud.Enabled = false;
            _hidden = true;
        }
        else if (!covered && _hidden)
        {
            Restore();
        }
    }

    protected override void OnDisable() => Restore();

    private void Restore()
    {
        if (!_hidden) return;
        _hidden = false;
        if (hud != null && !hud.IsDestroyed) hud.Enabled = true;
    }
}

/// <summary>
/// Keeps the action bar readable in a small window. The bar is laid out for a slot of <see cref="slotSize"/>
/// canvas units; where that comes out under <see cref="minSlotPixels"/> on screen, the whole bar (each slot's
/// place and size, and everything in it) grows by as much as the canvas' width leaves room for, and no text in
/// it is drawn under <see cref="minTextPixels"/> pixels (the key captions, the names, the counts). Where a slot
/// is already that large it changes nothing. It follows the window and the interface scale as they change.
/// </summary>
public sealed class ActionBarFit : Component, ILateUpdate
{
    /// <summary>Slot side as built, the distance from one slot's centre to the next, and how many slots the bar has room for.</summary>
    public float slotSize = 64f, pitch = 72f;
    public int slotCount = 14;

    /// <summary>Canvas units kept free at each side of the bar.</summary>
    public float edge = 16f;

    public float minSlotPixels = 52f;
    public float minTextPixels = 12f;

    /// <summary>Labels outside the bar that keep to <see cref="minTextPixels"/> as well (not zoomed).</summary>
    public List<Label?> readable = new();

    private readonly List<(RectTransform Rect, System.Numerics.Vector2 Position, System.Numerics.Vector2 Size)> _rects = new();
    private readonly List<(Label Label, float Size)> _labels = new();
    private Canvas? _canvas;
    private float _scale = -1f, _width = -1f;
    private bool _captured;
    private int _zoomed;

    /// <summary>How many times its built size the bar is drawn at (1 where the window is large enough).</summary>
    public float Zoom { get; private set; } = 1f;

    public void LateUpdate()
    {
        _canvas ??= GetComponentInParent<Canvas>();
        if (_canvas == null || !World.Has(EngineSystems.Ui)) return;
        float scale = World.Ui.ScaleOf(_canvas.ReferenceResolution);
        float width = World.Ui.ScreenSize.X / scale;
        if (scale == _scale && width == _width) return;
        _scale = scale;
        _width = width;
        if (!_captured) Capture();
        Zoom = ZoomFor(scale, width);
        for (int i = 0; i < _rects.Count; i++)
        {
            (RectTransform rt, System.Numerics.Vector2 position, System.Numerics.Vector2 size) = _rects[i];
            if (rt.IsDestroyed) continue;
            rt.AnchoredPosition = position * Zoom;
            rt.SizeDelta = size * Zoom;
        }
        float least = minTextPixels / scale;
        for (int i = 0; i < _labels.Count; i++)
        {
            (Label label, float size) = _labels[i];
            if (!label.IsDestroyed) label.FontSize = MathF.Max(i < _zoomed ? size * Zoom : size, least);
        }
    }

    /// <summary>The bar's zoom at <paramref name="scale"/> pixels a canvas unit on a canvas <paramref name="canvasWidth"/> units wide.</summary>
    public float ZoomFor(float scale, float canvasWidth)
    {
        if (!(scale > 0f) || slotSize <= 0f || pitch <= 0f || slotCount <= 0) return 1f;
        float wanted = minSlotPixels / (slotSize * scale);
        float room = (canvasWidth - 2f * edge) / (slotCount * pitch);
        return MathF.Max(1f, MathF.Min(wanted, room));
    }

    // The bar as built: every slot and everything under it, shown or hidden.
    private void Capture()
    {
        _captured = true;
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++) CaptureTree(t.GetChild(i));
        _zoomed = _labels.Count;
        foreach (Label? l in readable)
            if (l != null) _labels.Add((l, l.FontSize));
    }

    private void CaptureTree(Transform t)
    {
        GameObject go = t.GameObject;
        if (go.GetComponent<RectTransform>() is { } rt) _rects.Add((rt, rt.AnchoredPosition, rt.SizeDelta));
        if (go.GetComponent<Label>() is { } label) _labels.Add((label, label.FontSize));
        for (int i = 0; i < t.ChildCount; i++) CaptureTree(t.GetChild(i));
    }
}

/// <summary>
/// The action bar's buttons show their messages above themselves, wider than a slot: when one comes up, any
/// other still showing goes, so two messages never lie over each other. A button has a message slot when its
/// first child holds text and is hidden when play starts (a shown first child is the button's own caption; a
/// meal offer's fill holds no text).
/// </summary>
public sealed class OneBarMessage : Component, ILateUpdate
{
    private readonly List<GameObject> _slots = new();
    private bool[] _shown = Array.Empty<bool>();

    protected override void OnStart()
    {
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GameObject.GetComponent<Button>() is { } b && b.MessageSlot is { ActiveSelf: false } slot && b.MessageSlotLabel != null) _slots.Add(slot);
        }
        _shown = new bool[_slots.Count];
    }

    public void LateUpdate()
    {
        int newest = -1;
        for (int i = 0; i < _slots.Count; i++)
        {
            bool now = !_slots[i].IsDestroyed && _slots[i].ActiveSelf;
            if (now && !_shown[i]) newest = i;
            _shown[i] = now;
        }
        if (newest < 0) return;
        for (int i = 0; i < _slots.Count; i++)
        {
            if (i == newest || !_shown[i]) continue;
            _slots[i].SetActive(false);
            _shown[i] = false;
        }
    }
}
