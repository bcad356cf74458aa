using Croc.Platform;
using Croc.Platform.UI;
using Croc.Platform.Storage;
using static Croc.Game.ObjectSwitch;

namespace Croc.Game;

// Creation, start-up checks, quest load, briefing, success, failure and leaving the scene.
public sealed partial class QuestManager
{

    /// <summary>Name of the controller's part of the state report's game object.</summary>
    public const string ReportName = "quest";

    private Action? _videoWatched;
    private ReportContributor? _report;

    protected override void OnCreate()
    {
        ins = this;
        mapScript ??= World.Minimap;
        Switch(mapPnl, true);

        SettingsStore store = World.Settings;
        if (Test)
        {
            store.SetInt(SettingsKeys.Level, ForTestLevel);
            store.SetInt(SettingsKeys.CurrentQuest, ForTestQuest);
            store.SetInt(SettingsKeys.Exp, 0);
        }

        Switch(QuestEndPanel, false);

        stuntNumber = StuntProgress.Chosen(store);
        if (stuntNumber >= 1)
        {
            // A stunt chosen in its selection wins over a daily mission left unfinished, whose state stays as it is.
            isInDailyMission = true;
            isInStunt = true;
            currentQuest = StuntProgress.Record(stuntNumber);
        }
        else if (store.GetInt(SettingsKeys.DM_Progress, 0) == 1)
        {
            isInDailyMission = true;
            // Below 0 reads as the first mission; 6 or more is the daily-mission button's to turn round.
            currentQuest = Math.Max(0, store.GetInt(SettingsKeys.Current_DM, 0));
        }
        else
        {
            // "CurrentLevel" is 0 until a level was picked in the selection (a scene entered directly):
            // that, and anything below it, plays the first quest rather than reading before the list.
            currentQuest = StoredStats.CampaignQuest(store);
            if (currentQuest >= Quest.Count) GameEnd = true;
        }

        PlayerLevel = StoredStats.Level(store);
        enemyDead = 0;
        EatCount = 0;
        currentScore = 0;
        SetInteractable(pauseBtn, false);

        StartUpChecks();

        if (Player.Count > 0) FollowOnMap(Player[0]);

        AdsSequence.instance.LiveIn(World)?.DestroyBannerAds();
    }

    protected override void OnStart() => Switch(mapPnl, false);

    protected override void OnEnable()
    {
        _videoWatched ??= videoWatched;
        AdsSequence.onRewardedVideoAdCompletedEvent += _videoWatched;
        _report ??= WriteReport;
        World.Reports.Set(ReportName, _report);
    }

    protected override void OnDisable()
    {
        if (_videoWatched != null) AdsSequence.onRewardedVideoAdCompletedEvent -= _videoWatched;
        if (_report != null) World.Reports.Remove(ReportName, _report);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    /// <summary>Tutorial, else the cut scene before this quest, else the quest load.</summary>
    public void StartUpChecks()
    {
        Switch(TargetPnl, false);
        if (World.Settings.GetInt(SettingsKeys.Tutorial, 0) != 1)
        {
            Switch(TutorialPnl, true);
            return;
        }
        for (int i = 0; i < CutScenes.Count; i++)
        {
            cutSceneManager cs = CutScenes[i];
            if (cs == null || cs.ForDailyMission != isInDailyMission || cs.UseInLevel != currentQuest) continue;
            inCutScene = true;
            cutSceneNo = i;
            StartRoutine(CutSceneController(i));
            return;
        }
        if (!inCutScene) loadQuest();
    }

    /// <summary>Places and prepares the player and shows the briefing.</summary>
    public void loadQuest()
    {
        Switch(QuestBtn, false);
        currentScore = 0;
        Clock.TimeScale = 1f;

        QuestReqs? quest = isInDailyMission ? null : CurrentQuestRecord;
        DailyMission? mission = isInDailyMission ? CurrentMissionRecord : null;
        if (quest != null) Switch(quest.Quest, false);

        GameObject? player = CurrentPlayer;
        status = player?.GetComponent<StatusC>();

        GameObject? root = isInDailyMission ? mission?.Mission : quest?.Quest;
        if (player != null && root != null && !root.IsDestroyed)
            player.Transform.SetPositionAndRotation(root.Transform.Position, root.Transform.Rotation);
        if (mission != null && status != null)
        {
            status.maxHealth = mission.PlayerMaxLife;
            status.health = mission.PlayerMaxLife;
        }

        if (player != null) player.SetActive(true);
        TagPlayer(false);

        AttackTriggerC? attacks = Attacks;
        if (attacks != null)
        {
            MainCam = attacks.Maincam?.GameObject;
            if (OtherCam == null && attacks.OtherCam != null) OtherCam = attacks.OtherCam.GameObject;
        }
        Switch(MainCam, false);
        Switch(OtherCam, true);
        Switch(GameBtns, false);

        status?.RaiseAttack(PlayerLevel);
        if (C_Player == 0) ReadyPlayer();

        if (InstructionPanel != null)
        {
            InstructionPanel.SetActive(true);
            SetTerm(InstructionalDiscription, QuestRules.BriefingTerm(isInDailyMission, currentQuest));
        }
        isCompleted = false;
    }

    /// <summary>Briefing confirmed: play starts.</summary>
    public void StartGame()
    {
        Switch(InstructionPanel, false);
        if (isInDailyMission)
        {
            DailyMission? mission = CurrentMissionRecord;
            if (mission != null)
            {
                Switch(mission.Mission, true);
                SetText(QuestDiscription, mission.Objective);
                if (mission.EnemyKillInLevel > 0 || mission.CheckPointsInLevel >= 1)
                {
                    Switch(TargetPnl, true);
                    CheckQuestProgress();
                }
            }
        }
        else
        {
            QuestReqs? quest = CurrentQuestRecord;
            if (quest != null)
            {
                Switch(quest.Quest, true);
                if (quest.EnemyKillInLevel > 0 || quest.CheckPointsInLevel > 0 || quest.EatsInLevel >= 1)
                {
                    Switch(TargetPnl, true);
                    CheckQuestProgress();
                }
            }
        }

        FollowOnMap(CurrentPlayer);
        Switch(OtherCam, false);
        Switch(MainCam, true);
        Switch(mapPnl, true);
        TagPlayer(true);
        Switch(GameBtns, true);
        SetInteractable(pauseBtn, true);
        OkPressed = true;
        playStartedAt = Clock.Time;
    }

    /// <summary>End of the completion sequence: bonus, coins, stored progress, unlock.</summary>
    public void QuestCompleted()
    {
        expGained = false;
        int k = currentQuest;
        currentQuest = k + 1;
        SettingsStore store = World.Settings;

        if (isInDailyMission || k + 1 < Quest.Count - 1)
        {
            SetInteractable(pauseBtn, false);
            Switch(SuccessPanel, true);
            if (isInStunt)
            {
                lastRunSeconds = Math.Max(0f, Clock.Time - playStartedAt);
                DailyMission? stunt = (uint)k < (uint)DailyMission.Count ? DailyMission[k] : null;
                lastRunStars = StuntProgress.Complete(store, stuntNumber, lastRunSeconds, stunt?.ParSeconds ?? 0f);
                if (stunt != null) currentScore += stunt.MissionReward;
            }
            else if (isInDailyMission)
            {
                store.SetInt(SettingsKeys.DM_Progress, 2);
                store.SetInt(SettingsKeys.Current_DM, k + 1);
                if ((uint)k < (uint)DailyMission.Count) currentScore += DailyMission[k].MissionReward;
            }
            else
            {
                currentScore += World.Random.Range(100, 300);
                store.SetInt(SettingsKeys.CurrentQuest, k + 1);
            }
        }
        else
        {
            GameEnd = true;
            Switch(QuestEndPanel, true);
            currentScore += 1000;
        }

        Wallet.add(currentScore);
        SetText(scoreOnSuccess, currentScore.ToString(System.Globalization.CultureInfo.InvariantCulture));
        RecordLevel(success: true, QuestRules.LevelEventName(k + 1), currentScore);
        // A stunt is no campaign level: the catalogue's marking of the last picked level is for the others.
        if (!isInStunt) LevelManger.ins.LiveIn(World)?.LevelCompleted(3, k + 1);
    }

    /// <summary>
    /// The player died or starved. The first call offers a revive; a call while the offer shows (declined)
    /// fails the quest for good and pays the score. Once failed, further calls change nothing; nor do they once
    /// the completion sequence has begun (a bar running dry then would offer a revive over the success and pay
    /// the score a second time).
    /// </summary>
    public void QuestFail()
    {
        if (Failed || isCompleted) return;
        if (Showing(RevivePanel))
        {
            Switch(RevivePanel, false);
            Switch(FailurePanel, true);
            SetText(scoreOnFail, currentScore.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Failed = true;
            Wallet.add(currentScore);
            return;
        }
        Switch(RevivePanel, true);
        Switch(FailurePanel, false);
        TagPlayer(false);
        Switch(CurrentPlayer, false);
        Switch(mapPnl, false);
        Switch(GameBtns, false);
        RecordLevel(success: false, QuestRules.LevelEventName(currentQuest), currentScore);
    }

    /// <summary>Success panel's next button: save and go to the level selection (the main menu after a daily mission, the stunts after a stunt).</summary>
    public void NextQuest()
    {
        OkPressed = false;
        Switch(SuccessPanel, false);
        saveData();
        Clock.TimeScale = 1f;
        World.LoadScene(isInStunt ? SceneNames.StuntsSelection : isInDailyMission ? SceneNames.MainMenu : SceneNames.LevelSelection);
    }

    public void RetryQuest()
    {
        saveData();
        World.LoadScene(World.ActiveSceneName);
    }

    public void GotoHome()
    {
        Clock.TimeScale = 1f;
        saveData();
        Switch(FailurePanel, false);
        Switch(SuccessPanel, false);
        World.LoadScene(SceneNames.MainMenu);
    }

    public void ResetGame()
    {
        World.Settings.SetInt(SettingsKeys.CurrentQuest, 0);
        World.LoadScene(World.ActiveSceneName);
    }

    /// <summary>Writes the player's five statistics; never in a daily mission, whose health is imposed.</summary>
    public void saveData()
    {
        if (isInDailyMission) return;
        GameObject? player = CurrentPlayer;
        if (player == null) return;
        status ??= player.GetComponent<StatusC>();
        if (status == null) return;
        SettingsStore store = World.Settings;
        store.SetInt(SettingsKeys.Level, status.level);
        store.SetInt(SettingsKeys.HP, status.maxHealth);
        store.SetInt(SettingsKeys.MP, status.maxMana);
        store.SetInt(SettingsKeys.Exp, status.exp);
        store.SetInt(SettingsKeys.MaxExp, status.maxExp);
    }

    /// <summary>After the growth sequence: re-read the level and run the start-up checks again.</summary>
    public void checkForQuest()
    {
        GameObject? effect = Feeding?.C_Effect;
        if (Showing(effect)) effect!.SetActive(false);
        if (status != null) PlayerLevel = status.level;
        Switch(mapPnl, false);
        StartUpChecks();
    }
}
