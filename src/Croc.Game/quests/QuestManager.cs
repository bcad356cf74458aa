using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.Platform.Services;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>
/// The scene's quest controller. It chooses campaign or daily-mission play, places the player, runs the
/// briefing, counts the objectives, keeps the level score, plays the cut scenes and the completion sequence,
/// runs the in-level panels and pays the score into the coin balance.
/// <para>
/// Split by concern: lifecycle (QuestManager.Lifecycle.cs), objectives and tagging (QuestManager.Objectives.cs),
/// cut scenes and completion (QuestManager.CutScenes.cs), panels and rewards (QuestManager.Panels.cs).
/// </para>
/// </summary>
public sealed partial class QuestManager : Component
{
    /// <summary>The scene's controller; the last one created wins.</summary>
    public static QuestManager? ins;

    public List<GameObject?> Player = new();
    public List<QuestReqs> Quest = new();
    public List<DailyMission> DailyMission = new();

    /// <summary>The crocodile's meshes; the first one receives the chosen skin.</summary>
    public List<MeshRenderer?> PlayerSkin = new();

    /// <summary>Skins, indexed by the stored "setTexture".</summary>
    public List<Texture?> P_Tex = new();

    /// <summary>Hats on the crocodile, indexed by the stored "setHat".</summary>
    public List<GameObject?> Hats = new();

    public GameObject? mapPnl;
    public GameObject? CareSystem;
    public GameObject? careCanvas;
    public GameObject? LevelMsg;
    public GameObject? InstructionPanel;
    public GameObject? QuestBtn;
    public GameObject? SuccessPanel;
    public GameObject? QuestEndPanel;
    public GameObject? MainCanvas;
    public GameObject? PopUpCanvas;
    public GameObject? pausePanel;
    public GameObject? RevivePanel;
    public GameObject? FailurePanel;
    public GameObject? YouDiedPnl;
    public GameObject? MainCam;
    public GameObject? OtherCam;
    public GameObject? GameBtns;
    public GameObject? TargetPnl;
    public GameObject? legendaryAnimalWarning;
    public GameObject? TutorialPnl;
    public GameObject? Pet;
    public GameObject? Kid;
    public GameObject? CareInfoPnl;
    public List<GameObject?> companions = new();

    /// <summary>The player's combat statistics, fetched when a quest loads.</summary>
    public StatusC? status;

    public Label? QuestDiscription;
    public Label? InstructionalDiscription;
    public Label? TargetText;
    public Label? scoreOnSuccess;
    public Label? scoreOnFail;
    public Label? ScoreOnDead;
    public Label? CountDownText;
    public Label? CurrentScore;

    public Button? pauseBtn;
    public Button? resumeBtn;
    public Button? nextLevelBtn;
    public Button? DblRwrd;
    public Button? ClanBtn;
    public Button? PetBtn;
    public Button? CareBtn;
    public Button? FireBallAttackBtn;
    public Button? EnergyBallAttackBtn;

    /// <summary>Charges left of each magic attack.</summary>
    public List<Label?> AttacksLeft = new();

    /// <summary>Offer of magic-attack charges for a video.</summary>
    public GameObject? AtkWatchVideoPnl;

    /// <summary>Index of the quest or daily mission being played.</summary>
    public int currentQuest;

    public int enemyDead;
    public int checkPoints;
    public int EatCount;

    /// <summary>Companions to restore when the player is tagged again; only ever set.</summary>
    public bool withFriends, withKid, withPet;

    /// <summary>The completion sequence has begun; set once per quest.</summary>
    public bool isCompleted;

    /// <summary>The quest ended in failure; blocks completion.</summary>
    public bool Failed;

    /// <summary>The level score.</summary>
    public int currentScore;

    /// <summary>The briefing was confirmed and play runs.</summary>
    public bool OkPressed;

    public bool pauseTime = true;
    public bool isInDailyMission;

    /// <summary>
    /// A stunt level plays (stored "Stunt"): it runs from its mission record, as a daily mission does, so
    /// <see cref="isInDailyMission"/> is set too, but it keeps its own stored state and leaves the daily
    /// mission's ("DM_Progress", "Current_DM") alone.
    /// </summary>
    public bool isInStunt;

    /// <summary>The stunt played (1-based), 0 outside a stunt.</summary>
    public int stuntNumber;

    /// <summary>Game time when play started (the briefing's confirmation): a stunt's run is timed from it.</summary>
    public float playStartedAt;

    /// <summary>The seconds of play of the last completion, and the stars a stunt earned with them.</summary>
    public float lastRunSeconds;
    public int lastRunStars;
    public int cutSceneNo;
    public int textureValue, hatNo;

    /// <summary>Copy of the coin balance taken when a revive is attempted.</summary>
    public int TotalScore;

    /// <summary>Index into <see cref="Player"/> of the character in play; 0 is the crocodile.</summary>
    public int C_Player;

    public int UnlockSkill_1_At, UnlockSkill_2_At;
    public int Unlock_Clan_At, Unlock_Pet_At;

    /// <summary>The minimap; the scene's own when the designer set none.</summary>
    public Minimap? mapScript;

    public List<cutSceneManager> CutScenes = new();
    public GameObject? dialogPnl;
    public Label? dialogueText;
    public bool inCutScene;
    public int PlayerLevel;

    /// <summary>The campaign's last quest has been passed.</summary>
    public bool GameEnd;

    public bool expGained;

    /// <summary>The growth sequence runs; blocks meal and drink offers.</summary>
    public bool inLevelUp;

    public bool Test;
    public int ForTestLevel, ForTestQuest;

    /// <summary>Reward of the pending rewarded video: 1 revive, 2 double reward, 3 magic-attack charges.</summary>
    public int ad;

    public bool reward;

    /// <summary>The character in play, or null when the list has no live entry there.</summary>
    public GameObject? CurrentPlayer
    {
        get
        {
            if ((uint)C_Player >= (uint)Player.Count) return null;
            GameObject? p = Player[C_Player];
            return p != null && !p.IsDestroyed ? p : null;
        }
    }

    /// <summary>The campaign quest being played, or null when the index is outside the list.</summary>
    public QuestReqs? CurrentQuestRecord =>
        (uint)currentQuest < (uint)Quest.Count ? Quest[currentQuest] : null;

    /// <summary>The daily mission being played, or null when the index is outside the list.</summary>
    public DailyMission? CurrentMissionRecord =>
        (uint)currentQuest < (uint)DailyMission.Count ? DailyMission[currentQuest] : null;

    /// <summary>Target name of the record being played (daily mission or campaign quest), or null without one.</summary>
    public string? CurrentTargetName => isInDailyMission ? CurrentMissionRecord?.TargetName : CurrentQuestRecord?.TargetName;

    private static void SetInteractable(Button? button, bool value)
    {
        if (button != null) button.Interactable = value;
    }

    private static void SetText(Label? widget, string text)
    {
        if (widget != null) widget.Text = text;
    }

    private CoinWallet Wallet => new(World.Settings);

    /// <summary>The feeding component of the character in play, else the scene's.</summary>
    private GamePlay? Feeding
    {
        get
        {
            GamePlay? own = CurrentPlayer?.GetComponent<GamePlay>();
            if (own != null) return own;
            return GamePlay.ins.LiveIn(World);
        }
    }

    private PlayerStatus? Hunger
    {
        get
        {
            PlayerStatus? own = CurrentPlayer?.GetComponent<PlayerStatus>();
            if (own != null) return own;
            return PlayerStatus.ins.LiveIn(World);
        }
    }

    private AttackTriggerC? Attacks => CurrentPlayer?.GetComponent<AttackTriggerC>();
}
