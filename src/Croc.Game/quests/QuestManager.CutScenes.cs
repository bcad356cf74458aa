using Croc.Platform;
using Croc.Platform.UI;
using static Croc.Game.ObjectSwitch;

namespace Croc.Game;

// The cut scene before a quest, with its typed line and skip, and the completion sequence.
public sealed partial class QuestManager
{
    /// <summary>Seconds between two typed characters of a cut-scene line.</summary>
    public const float TypingInterval = 0.05f;

    private bool _cutScenePlaying;

    /// <summary>Plays cut scene <paramref name="i"/>: its line is typed out, held, then the quest loads.</summary>
    public IEnumerator<Wait> CutSceneController(int i)
    {
        if ((uint)i >= (uint)CutScenes.Count)
        {
            loadQuest();
            yield break;
        }
        _cutScenePlaying = true;
        Clock.TimeScale = 1f;
        Switch(MainCam, false);
        Switch(GameBtns, false);
        Switch(dialogPnl, true);
        Switch(CutScenes[i].CutScene, true);

        if (dialogueText != null)
        {
            SetTerm(dialogueText, QuestRules.CutSceneTerm(i));
            string line = dialogueText.Text;
            dialogueText.Text = "";
            for (int n = 1; n <= line.Length; n++)
            {
                dialogueText.Text = line[..n];
                yield return Wait.Seconds(TypingInterval);
            }
        }

        yield return Wait.Seconds(currentQuest == 0 ? 5f : 2f);
        EndCutScene(i);
    }

    /// <summary>Ends the cut scene at once, showing its whole line.</summary>
    public void SkipCutScene()
    {
        if (!_cutScenePlaying) return;
        StopAllRoutines();
        SetTerm(dialogueText, QuestRules.CutSceneTerm(cutSceneNo));
        EndCutScene(cutSceneNo);
    }

    private void EndCutScene(int i)
    {
        _cutScenePlaying = false;
        GameObject? scene = (uint)i < (uint)CutScenes.Count ? CutScenes[i].CutScene : null;
        if (scene != null && !scene.IsDestroyed)
        {
            scene.SetActive(false);
            scene.GetComponent<ActiveEnemyAfterTime>()?.DeactivateAll();
        }
        Switch(dialogPnl, false);
        loadQuest();
    }

    /// <summary>A cut scene is showing (for reports).</summary>
    public bool CutScenePlaying => _cutScenePlaying;

    /// <summary>
    /// The completion sequence, started by the objective test. Only the first start per quest goes on; it
    /// ends in <see cref="QuestCompleted"/>.
    /// </summary>
    public IEnumerator<Wait> levelUp(float x)
    {
        Switch(GameBtns, false);
        Switch(mapPnl, false);
        if (isCompleted) yield break;
        isCompleted = true;
        if (CurrentPlayer is { ActiveInHierarchy: true }) TagPlayer(false);
        yield return Wait.Seconds(x);

        Switch(MainCam, false);
        Switch(TargetPnl, false);
        Switch(OtherCam, true);
        yield return Wait.Seconds(1.5f);

        if (Showing(CareSystem) || Showing(careCanvas))
        {
            Switch(CareSystem, false);
            Switch(careCanvas, false);
            Switch(GameBtns?.Transform.Parent?.GameObject, true);
            Switch(CurrentPlayer, true);
        }
        Switch(isInDailyMission ? CurrentMissionRecord?.Mission : CurrentQuestRecord?.Quest, false);
        QuestCompleted();
    }
}
