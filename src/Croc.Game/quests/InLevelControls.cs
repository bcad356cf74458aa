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
