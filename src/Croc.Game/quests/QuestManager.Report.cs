/*
 * Serialises the controller's live state through a JSON writer that the caller owns, reading the
 * fields and lookups shared with the class's other methods and changing none of them. WriteReport
 * emits one complete object: mode and counters first, then the record being played with its
 * targets, then the panels. Panel adds a name to the open array only for a panel on show. The
 * writer must stand where a JSON value may begin, and flushing it is left to the caller.
 */
using System.Text.Json;
using Croc.Platform;

namespace Croc.Game;

// The controller's part of the state report.
public sealed partial class QuestManager
{
    /// <summary>
    /// Writes the controller's state as one JSON object: mode, indexes, counters and their targets, score,
    /// flags, and the field names of the panels that show.
    /// </summary>
    public void WriteReport(Utf8JsonWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteStartObject();
        // Stunt is tested first, so with both flags set the mode reads "stunt".
        w.WriteString("mode", isInStunt ? "stunt" : isInDailyMission ? "dailyMission" : "campaign");
        // These three keys are absent outside stunt mode, so a reader must not expect them.
        if (isInStunt)
        {
            w.WriteNumber("stunt", stuntNumber);
            w.WriteNumber("runSeconds", lastRunSeconds);
            w.WriteNumber("runStars", lastRunStars);
        }
        w.WriteNumber("currentQuest", currentQuest);
        w.WriteNumber("enemyDead", enemyDead);
        w.WriteNumber("EatCount", EatCount);
        w.WriteNumber("checkPoints", checkPoints);
        w.WriteNumber("currentScore", currentScore);
        w.WriteBoolean("isCompleted", isCompleted);
        w.WriteBoolean("Failed", Failed);
        w.WriteBoolean("OkPressed", OkPressed);
        w.WriteBoolean("GameEnd", GameEnd);
        w.WriteBoolean("inCutScene", inCutScene);
        w.WriteNumber("PlayerLevel", PlayerLevel);

        // The mode flag picks one lookup and leaves the other null, so at most one record feeds
        // the fields below.
        QuestReqs? quest = isInDailyMission ? null : CurrentQuestRecord;
        DailyMission? mission = isInDailyMission ? CurrentMissionRecord : null;
        if (quest != null || mission != null)
        {
            w.WriteString("world", quest?.World ?? mission!.World);
            w.WriteString("questName", quest?.QuestName ?? mission!.QuestName);
        }
        else
        {
            // Explicit nulls keep both keys present when no record is found.
            w.WriteNull("world");
            w.WriteNull("questName");
        }
        if (quest != null || mission != null)
        {
            w.WriteStartObject("target");
            w.WriteString("TargetName", quest?.TargetName ?? mission!.TargetName);
            w.WriteNumber("EnemyKillInLevel", quest?.EnemyKillInLevel ?? mission!.EnemyKillInLevel);
            // A daily mission supplies no meal count, so it reports 0, matching
            // CheckQuestProgress.
            w.WriteNumber("EatsInLevel", quest?.EatsInLevel ?? 0);
            w.WriteNumber("CheckPointsInLevel", quest?.CheckPointsInLevel ?? mission!.CheckPointsInLevel);
            w.WriteEndObject();
        }
        else
        {
            w.WriteNull("target");
        }

        w.WriteStartArray("panels");
        // nameof ties the output to the member names: renaming a panel member changes the report.
        Panel(w, nameof(InstructionPanel), InstructionPanel);
        Panel(w, nameof(TutorialPnl), TutorialPnl);
        Panel(w, nameof(dialogPnl), dialogPnl);
        Panel(w, nameof(TargetPnl), TargetPnl);
        Panel(w, nameof(GameBtns), GameBtns);
        Panel(w, nameof(mapPnl), mapPnl);
        Panel(w, nameof(pausePanel), pausePanel);
        Panel(w, nameof(SuccessPanel), SuccessPanel);
        Panel(w, nameof(QuestEndPanel), QuestEndPanel);
        Panel(w, nameof(RevivePanel), RevivePanel);
        Panel(w, nameof(FailurePanel), FailurePanel);
        Panel(w, nameof(AtkWatchVideoPnl), AtkWatchVideoPnl);
        Panel(w, nameof(careCanvas), careCanvas);
        Panel(w, nameof(LevelMsg), LevelMsg);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void Panel(Utf8JsonWriter w, string name, GameObject? panel)
    {
        // ActiveInHierarchy also needs active parents, so a panel switched on under a hidden
        // parent is left out.
        if (panel != null && !panel.IsDestroyed && panel.ActiveInHierarchy) w.WriteStringValue(name);
    }
}
