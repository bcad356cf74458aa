/*
 * Checks two controls used during a level: the Escape key that works the pause and resume buttons,
 * and the cursor that is freed while a pop-up offers something to click. Each test builds a small
 * canvas in its own TestWorld, sets the input state and steps one frame at a time, since the
 * components react during a frame.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Game.Tests.quests;

public sealed class InLevelControlsTests
{
    private static Button MakeButton(World w, string name, Transform parent, Action onClick)
    {
        GameObject go = w.Create(name, parent);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 40f));
        go.AddComponent<Image>();
        Button b = go.AddComponent<Button>();
        b.AddClickHandler(onClick);
        return b;
    }

    [Fact]
    public void Escape_PausesPlay_AndResumesFromThePausePanel()
    {
        using var t = new TestWorld();
        World w = t.World;
        GameObject canvas = w.Create("Canvas");
        canvas.AddComponent<Canvas>();
        GameObject pausePanel = w.Create("Pause", canvas.Transform);
        pausePanel.SetActive(false);
        // Declared before it is built because the resume handler captures it. The handler runs
        // only on a later press, when the variable has been assigned.
        Button pause = null!;
        Button resume = MakeButton(w, "Resume", pausePanel.Transform, () =>
        {
            pausePanel.SetActive(false);
            pause.Interactable = true;
        });
        // Pausing shows the panel and disables this button, while resuming undoes both. The same
        // key can thus mean pause or resume depending on what is showing.
        pause = MakeButton(w, "PauseBtn", canvas.Transform, () =>
        {
            pausePanel.SetActive(true);
            pause.Interactable = false;
        });
        var back = canvas.AddComponent<BackKeyPause>();
        back.pauseBtn = pause;
        back.resumeBtn = resume;

        w.Input.TapKey(KeyCode.Escape);
        t.Frame();
        Assert.True(pausePanel.ActiveSelf);
        // The first tap was used up by its own frame, so the second press needs a new tap and
        // another frame.
        w.Input.TapKey(KeyCode.Escape);
        t.Frame();
        Assert.False(pausePanel.ActiveSelf);
        Assert.True(pause.Interactable);
    }

    [Fact]
    public void TheCursorIsFreeWhileAPopUpWithButtonsShows()
    {
        using var t = new TestWorld();
        World w = t.World;
        GameObject pop = w.Create("PopUpCanvas");
        pop.AddComponent<Canvas>();
        GameObject message = w.Create("LevelMessage", pop.Transform);
        GameObject briefing = w.Create("Briefing", pop.Transform);
        // The button is under the briefing alone, so the message beside it tests that an active
        // pop-up without buttons does not free the cursor.
        MakeButton(w, "Ok", briefing.Transform, static () => { });
        pop.AddComponent<PopUpCursor>().popUpCanvas = pop;
        // Starts from the locked state of play, so an unlocked cursor after the frame is the
        // component's doing.
        w.Input.CursorLocked = true;

        t.Frame();
        Assert.False(w.Input.CursorLocked);
        Assert.True(w.Input.CursorVisible);

        briefing.SetActive(false); // only a message without buttons is left
        t.Frame();
        Assert.True(w.Input.CursorLocked);
        Assert.False(w.Input.CursorVisible);
        message.SetActive(false);
        t.Frame();
        Assert.True(w.Input.CursorLocked);
    }
}
