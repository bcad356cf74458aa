/*
 * Builds the scene that the quest tests run in and gives them short ways to drive it. The
 * constructor fills the settings store, registers the scenes by name and loads the gameplay one,
 * which runs Build and sets the public properties. Tests then let time pass with Frames or
 * Seconds, and push the quest on with Kill or PlayToCompletion, which change the manager's
 * counters and ask it to check progress. Dispose must be called at the end to leave the scene and
 * release the world.
 */
using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;
using Croc.Platform.Storage;
using Croc.TestKit;

namespace Croc.Game.Tests;

/// <summary>
/// A small gameplay scene around a quest controller: the panels, texts and buttons it switches, a crocodile
/// with its statistics, attack controller, feeding and hunger components, and a list of quest roots.
/// The store is prepared before the scene is built, because the controller reads it when created.
/// </summary>
public sealed class QuestScene : IDisposable
{
    public const string SceneName = SceneNames.GamePlay;

    /// <summary>
    /// prepare sees the store before any object exists, while configure gets the manager once Build
    /// has wired it. quests and missions set the list lengths, so a stored level or mission index
    /// can be placed inside or past the end: 3 quests have indexes 0 to 2.
    /// </summary>
    public QuestScene(Action<SettingsStore>? prepare = null, Action<QuestManager>? configure = null, int quests = 3, int missions = 6)
    {
        T = new TestWorld();
        World = T.World;
        // These defaults come before prepare, so a test can overwrite them. Level 1 is the first
        // quest, index 0.
        World.Settings.SetInt(SettingsKeys.Tutorial, 1);
        World.Settings.SetInt(SettingsKeys.CurrentLevel, 1);
        prepare?.Invoke(World.Settings);
        // Build is registered rather than called, so loading this scene again runs it anew with
        // the same configure and counts. prepare is not repeated, and the store keeps what the
        // game has written since.
        World.Scenes.Add(SceneName, w => Build(w, configure, quests, missions));
        // The places a quest can lead to are registered with one object each, enough for a load by
        // name to find them.
        World.Scenes.Add(SceneNames.LevelSelection, static w => w.Create("Selection"));
        World.Scenes.Add(SceneNames.MainMenu, static w => w.Create("Menu"));
        World.Scenes.Add("Empty", static _ => { });
        // Tests read QM as soon as the constructor returns, so the load has to finish Build here
        // and not on a later frame.
        World.LoadScene(SceneName);
    }

    public TestWorld T { get; }
    public World World { get; }
    /// <summary>
    /// Build sets this and the properties below. They are replaced when the gameplay scene is
    /// loaded again, so a reference kept from before then belongs to the earlier scene.
    /// </summary>
    public QuestManager QM { get; private set; } = null!;
    public GameObject Player { get; private set; } = null!;
    public StatusC Stats { get; private set; } = null!;
    public GamePlay Feeding { get; private set; } = null!;
    public PlayerStatus Hunger { get; private set; } = null!;
    public GameObject MainCam { get; private set; } = null!;
    public GameObject OtherCam { get; private set; } = null!;

    /// <summary>
    /// A new wallet over World.Settings on each read, so the number follows a test that swaps the
    /// store for another.
    /// </summary>
    public int Coins => new CoinWallet(World.Settings).get();

    public void Frames(int n) => T.Frames(n);

    public void Seconds(float s) => T.Seconds(s);

    private void Build(World w, Action<QuestManager>? configure, int quests, int missions)
    {
        GameObject root = w.Create("QuestManager");
        QuestManager qm = root.AddComponent<QuestManager>();

        GameObject canvas = w.Create("MainCanvas");
        qm.MainCanvas = canvas;
        qm.GameBtns = w.Create("GameBtns", canvas.Transform);
        GameObject pop = w.Create("PopUpCanvas");
        qm.PopUpCanvas = pop;

        qm.mapPnl = w.Create("Map", canvas.Transform);
        // Panels start switched off, so one found active later was opened by the game.
        qm.InstructionPanel = Hidden(w, "Briefing", pop);
        qm.InstructionalDiscription = TextOn(w, "BriefingText", qm.InstructionPanel);
        qm.QuestBtn = w.Create("QuestBtn", canvas.Transform);
        qm.SuccessPanel = Hidden(w, "Success", pop);
        qm.QuestEndPanel = Hidden(w, "QuestEnd", pop);
        qm.pausePanel = Hidden(w, "Pause", pop);
        qm.RevivePanel = Hidden(w, "Revive", pop);
        qm.FailurePanel = Hidden(w, "Failure", pop);
        qm.TutorialPnl = Hidden(w, "Tutorial", pop);
        qm.dialogPnl = Hidden(w, "Dialogue", pop);
        qm.dialogueText = TextOn(w, "DialogueText", qm.dialogPnl);
        qm.TargetPnl = Hidden(w, "Target", canvas);
        TextOn(w, "Caption", qm.TargetPnl);
        qm.TargetText = TextOn(w, "Counter", qm.TargetPnl);
        qm.CurrentScore = TextOn(w, "Score", canvas);
        qm.QuestDiscription = TextOn(w, "Description", canvas);
        qm.scoreOnSuccess = TextOn(w, "SuccessScore", qm.SuccessPanel);
        qm.scoreOnFail = TextOn(w, "FailScore", qm.FailurePanel);
        // These two have no parent, so switching a canvas off does not reach them.
        qm.CareSystem = Hidden(w, "CareRoot", null);
        qm.careCanvas = Hidden(w, "CareCanvas", null);

        qm.pauseBtn = ButtonOn(w, "PauseBtn", canvas);
        qm.resumeBtn = ButtonOn(w, "ResumeBtn", qm.pausePanel);
        qm.nextLevelBtn = ButtonOn(w, "NextBtn", qm.SuccessPanel);
        qm.DblRwrd = ButtonOn(w, "DoubleBtn", qm.SuccessPanel);
        qm.CareBtn = ButtonOn(w, "CareBtn", qm.GameBtns);
        // Here the label sits on a child of the slot, whereas ButtonWithSlot puts it on the slot
        // itself.
        GameObject careSlot = Hidden(w, "Msg", qm.CareBtn.GameObject);
        TextOn(w, "MsgText", careSlot);
        qm.ClanBtn = ButtonWithSlot(w, "ClanBtn", qm.GameBtns);
        qm.PetBtn = ButtonWithSlot(w, "PetBtn", qm.GameBtns);
        qm.FireBallAttackBtn = ButtonWithSlot(w, "FireBtn", qm.GameBtns);
        qm.EnergyBallAttackBtn = ButtonWithSlot(w, "EnergyBtn", qm.GameBtns);
        // The order gives the indexes: 0 is the fire label and 1 the energy label.
        qm.AttacksLeft.Add(TextOn(w, "FireLeft", qm.GameBtns));
        qm.AttacksLeft.Add(TextOn(w, "EnergyLeft", qm.GameBtns));
        qm.AtkWatchVideoPnl = Hidden(w, "AttackVideo", pop);

        Player = w.Create("Croc");
        Player.Tag = Tags.Player;
        Stats = Player.AddComponent<StatusC>();
        // Full health and mana at the start: 75 and 50, the same numbers StoredStats gives when
        // the stored ones are not above zero.
        Stats.maxHealth = 75;
        Stats.health = 75;
        Stats.maxMana = 50;
        Stats.mana = 50;
        Stats.maxExp = 50;
        Stats.atk = 10;
        Stats.addAtk = 10;
        AttackTriggerC attacks = Player.AddComponent<AttackTriggerC>();
        // The attack controller gets two separate camera objects, kept in properties so that a
        // test can look at each one.
        MainCam = w.Create("MainCam");
        OtherCam = w.Create("OtherCam");
        attacks.Maincam = MainCam.Transform;
        attacks.OtherCam = OtherCam.Transform;
        Feeding = Player.AddComponent<GamePlay>();
        Feeding.EatBtn = Hidden(w, "EatBtn", qm.GameBtns);
        Feeding.DrinkBtn = Hidden(w, "DrinkBtn", qm.GameBtns);
        Feeding.FindParticles = Hidden(w, "Find", Player);
        Feeding.heartEffect = Hidden(w, "Heart", Player);
        Hunger = Player.AddComponent<PlayerStatus>();
        // The player joins the manager's list only after its components are added and set up.
        qm.Player.Add(Player);

        for (int i = 0; i < quests; i++)
        {
            // Quest roots stand 10 apart along X and mission roots along Z, so a position tells
            // which root is meant, except that the first of each share the origin.
            GameObject questRoot = w.Create("Quest" + i, new Vector3(i * 10, 0, 0), Quaternion.Identity);
            // One Lion is enough for a campaign quest, and a daily mission asks for one Wolf, so
            // the target name shows which list was used.
            qm.Quest.Add(new QuestReqs { Quest = questRoot, TargetName = "Lion", EnemyKillInLevel = 1 });
        }
        for (int i = 0; i < missions; i++)
        {
            GameObject missionRoot = w.Create("Mission" + i, new Vector3(0, 0, i * 10), Quaternion.Identity);
            // Rewards differ by index, so a payout shows which mission was played: index 0 pays
            // 100 and index 3 pays 400.
            qm.DailyMission.Add(new DailyMission { Mission = missionRoot, TargetName = "Wolf", EnemyKillInLevel = 1, MissionReward = 100 * (i + 1) });
        }

        // Runs when the lists are full, so it can change any of the wiring above. QM is not yet
        // set for this build, so the callback must use the manager it is handed.
        configure?.Invoke(qm);
        QM = qm;
    }

    private static GameObject Hidden(World w, string name, GameObject? parent)
    {
        GameObject g = w.Create(name, parent?.Transform);
        g.SetActive(false);
        return g;
    }

    private static Label TextOn(World w, string name, GameObject parent) =>
        w.Create(name, parent.Transform).AddComponent<Label>();

    private static Button ButtonOn(World w, string name, GameObject parent) =>
        w.Create(name, parent.Transform).AddComponent<Button>();

    private static Button ButtonWithSlot(World w, string name, GameObject parent)
    {
        Button b = ButtonOn(w, name, parent);
        // The slot is already inactive when its label is added, so the message stays hidden until
        // the game shows it.
        GameObject slot = Hidden(w, "Msg", b.GameObject);
        slot.AddComponent<Label>();
        return b;
    }

    /// <summary>A creature of the scene, by name and tag.</summary>
    public GameObject Spawn(string name, string tag = Tags.Untagged, bool active = true)
    {
        GameObject g = World.Create(name);
        g.Tag = tag;
        g.SetActive(active);
        return g;
    }

    /// <summary>What the combat side does when a hostile creature dies.</summary>
    public void Kill(string enemyName)
    {
        // The count goes up before CheckQuestProgress so that the check includes this kill. A name
        // that is not the target still adds to the score, which comes from the world's random
        // source: compare with QM.currentScore, not with a fixed number.
        if (QM.IsTarget(enemyName)) QM.enemyDead++;
        QM.currentScore += World.Random.Range(75, 150);
        QM.CheckQuestProgress();
    }

    /// <summary>Confirms the briefing, meets every objective and lets the completion sequence run.</summary>
    public void PlayToCompletion()
    {
        QM.StartGame();
        // Far above what the quests built here ask for. All three counters are set, so a quest
        // that configure has given meals or checkpoints is completed as well.
        QM.enemyDead = 999;
        QM.EatCount = 999;
        QM.checkPoints = 999;
        QM.CheckQuestProgress();
        // The wait must outlast the completion sequence, as callers expect the success panel to be
        // open on return.
        Seconds(2.5f);
    }

    public void Dispose()
    {
        // The scene change needs a living world, so it comes before T is disposed.
        World.LoadScene("Empty");
        T.Dispose();
    }
}
