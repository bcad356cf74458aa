using Croc.Platform;

namespace Croc.Game;

/// <summary>Starts play with the first frame, for a scene without a briefing (the training ground).</summary>
public sealed class BeginPlay : Component
{
    public QuestManager? quest;

    protected override void OnStart()
    {
        if (quest == null || quest.OkPressed) return;
        if (quest.MainCam == null) quest.loadQuest();
        quest.StartGame();
    }
}
