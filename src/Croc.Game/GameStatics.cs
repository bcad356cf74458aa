using System.Diagnostics.CodeAnalysis;

// Every mutable static of the game layer, one suppression each. The analyzer that forbids visible static
// fields stays on for this project: a new one fails the build until it is listed here and in Reset below.
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.QuestManager.ins", Justification = "The scene's quest controller, reached by every component.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.GamePlay.ins", Justification = "The scene's feeding component.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.PlayerStatus.ins", Justification = "The scene's hunger and thirst component.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.LevelManger.ins", Justification = "The level catalogue, alive across scenes.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.GlobalConditionC.eventVar", Justification = "Scene-wide event variables.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.GlobalConditionC.freezeAll", Justification = "Stops every creature.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.GlobalConditionC.freezePlayer", Justification = "Stops the player's components.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.GlobalConditionC.interacting", Justification = "Shared flag for platform components.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.GlobalConditionC.playerId", Justification = "Shared value for platform components.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.AttackTriggerC.ins", Justification = "The last created attack controller.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.SoundManager.ins", Justification = "The last started sound manager.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.PlayerAnimationC.isRunning", Justification = "Run button state of the clip-mode player animation.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.PlayerMecanimAnimationC.isRunning", Justification = "Running flag read by the movement input.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.SpawnSystem.ins", Justification = "The most recently started wave spawner.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.spawnEnemy.stopEnemy", Justification = "Shared by every spawnEnemy of the scene.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.SpawnPlayerC.onLoadGame", Justification = "Keeps the player where a loaded game put it.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.AIfriendC.mateIsEating", Justification = "Shared follower state.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.AIfriendC.mateFound", Justification = "Shared follower state.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.AIfriendC.distanceFromMate", Justification = "Shared follower state.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.AdsSequence.instance", Justification = "The ad sequencer, alive across scenes.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.KidCareSystem.ins", Justification = "The running care controller.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.MainMenu.instance", Justification = "The live main menu.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.customizeScreen.ins", Justification = "The live customisation screen.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.AdsSequence.Internet_Available", Justification = "Whether the launch found a network, set once by the reader.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.Promo_Image.ins", Justification = "The promotion controller.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:Croc.Game.Reader.xmlObj", Justification = "Root of the last configuration document read.")]

namespace Croc.Game;

/// <summary>
/// The one list of the game layer's mutable statics and the one call that puts them back to the values the
/// application starts with. The desktop (and the benchmark harness) calls <see cref="Reset"/> once before its
/// first world exists; the test projects call it after each test that touches a static. Nothing calls it on a
/// scene load: the statics live across scenes (the ad sequencer and the level catalogue survive loads, the
/// event variables and freeze flags stay as they were set, and handlers may subscribe to the rewarded-video
/// event while no sequencer exists); a scene's own instances are replaced when the next scene's components
/// are created.
/// <para>
/// The statics are per process, not per world: two worlds that each hold a quest controller in one process at
/// the same time share <see cref="QuestManager.ins"/>. Read an instance through
/// <see cref="StaticInstances.LiveIn{T}"/>, which ignores one that is gone or belongs to another world.
/// </para>
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        // quests
        QuestManager.ins = null;
        GamePlay.ins = null;
        PlayerStatus.ins = null;
        LevelManger.ins = null;
        GlobalConditionC.eventVar = new int[GlobalConditionC.EventVarCount];
        GlobalConditionC.freezeAll = false;
        GlobalConditionC.freezePlayer = false;
        GlobalConditionC.interacting = false;
        GlobalConditionC.playerId = 0;

        // combat
        AttackTriggerC.ins = null;
        SoundManager.ins = null;
        PlayerAnimationC.isRunning = false;
        PlayerMecanimAnimationC.isRunning = false;

        // creatures
        SpawnSystem.ins = null;
        spawnEnemy.stopEnemy = false;
        SpawnPlayerC.onLoadGame = false;
        AIfriendC.mateIsEating = false;
        AIfriendC.mateFound = false;
        AIfriendC.distanceFromMate = 0f;

        // kid care
        KidCareSystem.ins = null;

        // front end
        MainMenu.instance = null;
        customizeScreen.ins = null;

        // ads
        AdsSequence.instance = null;
        AdsSequence.Internet_Available = false;
        AdsSequence.ClearRewardedVideoHandlers();
        adAvailable.ResetStatics();
        Promo_Image.ins = null;
        Reader.xmlObj = null;
    }
}
