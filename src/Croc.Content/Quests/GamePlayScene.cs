using System.Numerics;
using Croc.Content.Creatures;
using Croc.Content.Player;
using Croc.Content.Worlds;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;
using Croc.Platform.Services;
using Croc.Platform.StarterKit;
using Croc.Platform.UI;

namespace Croc.Content;

/// <summary>
/// The gameplay scene: the stretch of jungle of its world file (<c>Data/worlds/jungle.json</c>) with the quests of
/// the quest file, the crocodile, the two cameras and the whole in-level interface, every button bound to the
/// quest controller.
/// </summary>
public static class GamePlayScene
{
    public const string Name = SceneNames.GamePlay;

    private static readonly Vector2 TopLeft = new(0f, 0f), Top = new(0.5f, 0f), TopRight = new(1f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f), Centre = new(0.5f, 0.5f), Right = new(1f, 0.5f);
    private static readonly Vector2 BottomLeft = new(0f, 1f), Bottom = new(0.5f, 1f), BottomRight = new(1f, 1f);

    /// <summary>The world the stored progress will play: the named quest's or daily mission's (the jungle when none).</summary>
    public static string WorldToPlay(World w, QuestData data)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(data);
        if (w.Settings.GetInt(SettingsKeys.DM_Progress, 0) == 1)
        {
            int k = w.Settings.GetInt(SettingsKeys.Current_DM, 0);
            IReadOnlyList<QuestEntry> missions = data.MissionRecords;
            return k >= 0 && k < missions.Count ? missions[k].World : QuestData.Worlds[0];
        }
        int q = w.Settings.GetInt(SettingsKeys.CurrentLevel, 0) - 1;
        return q >= 0 && q < data.Quests.Count ? data.Quests[q].World : QuestData.Worlds[0];
    }

    /// <summary>Builds the world the stored progress plays (<see cref="WorldToPlay"/>), with its quests.</summary>
    public static void Build(World w, QuestData data, IReadOnlyDictionary<string, WorldLayout> worlds)
    {
        ArgumentNullException.ThrowIfNull(worlds);
        string name = WorldToPlay(w, data);
        Build(w, data, worlds[name], name);
    }

    public static void Build(World w, QuestData data, WorldLayout layout, string worldName = "jungle")
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(layout);
        var mats = new Materials();

        // The world file: ground, water, paths, zones and the placed objects (vegetation, rocks, buildings, props).
        WorldGround ground = WorldBuilder.Build(w, layout);

        GameObject qmObject = w.Create("QuestManager");
        QuestManager qm = qmObject.AddComponent<QuestManager>();

        // The crocodile and its cameras: the gameplay camera follows the player; the presentation camera looks
        // over the scene.
        GameObject otherCam = CrocodileContent.PresentationCamera(w, layout.Camera.At, layout.Camera.LookAt);
        GameObject croc = CrocodileContent.AddToScene(w, qm, ground.OnGround(layout.Start), otherCam);
        QuestContent.Build(w, qm, data, worldName, ground, croc);
        // Walking into a wall, a building or a rock stops the crocodile instead of pushing it through.
        GameObject feelers = w.Create("Feelers", croc.Transform);
        w.Create("Snout", feelers.Transform).Transform.LocalPosition = new Vector3(0f, 0.6f, 1.6f);
        feelers.AddComponent(new ObstructionDetector { obstructionDistance = 1.2f, obstacleTags = new[] { Tags.Wall, Tags.Building } });
        StatusC stats = croc.GetComponent<StatusC>()!;
        GamePlay feeding = croc.GetComponent<GamePlay>()!;
        croc.AddComponent<PlaceholderHunter>().quest = qm;
        feeding.FindParticles = Hidden(Shapes.Solid(w, "FindEffect", croc.Transform, Meshes.Sphere(0.6f), mats.Glow, new Vector3(0f, 3.5f, 0f)));
        feeding.heartEffect = Hidden(Shapes.Solid(w, "HeartEffect", croc.Transform, Meshes.Sphere(0.5f), mats.Heart, new Vector3(0f, 3.5f, 0f)));
        qm.P_Tex.Add(null);
        qm.P_Tex.Add(Tinted("Gold", new Color(0.9f, 0.75f, 0.3f)));
        qm.P_Tex.Add(Tinted("Night", new Color(0.35f, 0.4f, 0.55f)));
        GameObject hat = Hidden(Shapes.Solid(w, "StrawHat", croc.Transform.FindDeep("Head") ?? croc.Transform, Meshes.Cone(0.5f, 0.45f, 8), mats.Hat, new Vector3(0f, 0.98f, 1.32f)));
        qm.Hats.Add(null);
        qm.Hats.Add(hat);

        // The presentation camera watches the crocodile from high up while play is suspended.
        FollowCamera wide = otherCam.AddComponent<FollowCamera>();
        wide.LookTarget = croc.Transform;
        wide.ChaseOffset = new Vector3(6f, 16f, -22f);
        wide.LookAhead = 10f;
        wide.LookHeight = 1.5f;
        wide.ChaseRate = 4f;

        // The creature arena south of the start: spawners of every kind, companions, followers and props.
        if (layout.Arena != null) Creatures.CreatureArena.Build(w, qm, croc, layout.Arena);

        BuildInterface(w, qm, feeding);
        CombatContent.BuildPlayerHud(w, croc, qm.MainCanvas!);
        CrocodileHud.Build(w, qm, croc);
        stats.elementEffective = elem.AllNormal();
        stats.Popup = CombatContent.DamagePopup(w);
        feeding.PopUpsPrefab = CombatContent.DamagePopup(w);

        // The care screen's world side: shown only while the care screen is open.
        GameObject care = w.Create("KidCare", new Vector3(0f, -50f, 0f), Quaternion.Identity);
        Shapes.Solid(w, "Kid", care.Transform, Meshes.Capsule(0.4f, 1.6f), mats.Kid, new Vector3(0f, -49.4f, 0f));
        care.SetActive(false);
        qm.CareSystem = care;

        qm.UnlockSkill_1_At = 1;
        qm.UnlockSkill_2_At = 1;
    }

    private static void BuildInterface(World w, QuestManager qm, GamePlay feeding)
    {
        // Main canvas: score, objective, minimap, pause and the game buttons.
        GameObject main = UiKit.Canvas(w, "MainCanvas", 0);
        qm.MainCanvas = main;
        qm.CurrentScore = UiKit.Label(w, "Score", main, TopRight, new Vector2(-20f, 16f), new Vector2(200f, 40f), "0", 28f, TextAlign.Right);
        qm.QuestDiscription = UiKit.Label(w, "QuestDescription", main, Top, new Vector2(0f, 16f), new Vector2(600f, 36f), "", 22f);
        qm.TargetPnl = UiKit.Panel(w, "TargetPanel", main, TopLeft, new Vector2(20f, 16f), new Vector2(240f, 80f), UiKit.PanelColour, shown: false);
        UiKit.Label(w, "Caption", qm.TargetPnl, Top, new Vector2(0f, 6f), new Vector2(220f, 30f), "", 22f);
        qm.TargetText = UiKit.Label(w, "Counter", qm.TargetPnl, Bottom, new Vector2(0f, -6f), new Vector2(220f, 36f), "", 28f);
        qm.mapPnl = UiKit.Panel(w, "Minimap", main, TopRight, new Vector2(-20f, 64f), new Vector2(180f, 180f), new Color(0.15f, 0.3f, 0.2f, 0.8f));
        qm.mapPnl.AddComponent<MinimapPanel>();
        w.Minimap.ScreenRect = new RectF(1280f - 200f, 64f, 180f, 180f);
        qm.QuestBtn = UiKit.Button(w, "QuestBtn", main, TopLeft, new Vector2(20f, 104f), new Vector2(120f, 40f), "Quest", static () => { }).GameObject;
        qm.pauseBtn = UiKit.Button(w, "PauseBtn", main, Top, new Vector2(330f, 16f), new Vector2(60f, 60f), "II", qm.Pause);

        GameObject buttons = UiKit.Stretch(w, "GameButtons", main);
        qm.GameBtns = buttons;
        qm.FireBallAttackBtn = UiKit.Button(w, "FireBall", buttons, BottomRight, new Vector2(-220f, -150f), new Vector2(90f, 90f), "Fire", () => qm.MagicAttack(0), slot: true, nestedSlot: true, colour: new Color(0.75f, 0.3f, 0.15f));
        qm.EnergyBallAttackBtn = UiKit.Button(w, "EnergyBall", buttons, BottomRight, new Vector2(-120f, -220f), new Vector2(90f, 90f), "Energy", () => qm.MagicAttack(1), slot: true, nestedSlot: true, colour: new Color(0.3f, 0.4f, 0.8f));
        qm.AttacksLeft.Add(UiKit.Label(w, "FireBallLeft", qm.FireBallAttackBtn.GameObject, BottomRight, Vector2.Zero, new Vector2(36f, 28f), "2", 20f));
        qm.AttacksLeft.Add(UiKit.Label(w, "EnergyBallLeft", qm.EnergyBallAttackBtn.GameObject, BottomRight, Vector2.Zero, new Vector2(36f, 28f), "2", 20f));
        qm.ClanBtn = UiKit.Button(w, "ClanBtn", buttons, BottomLeft, new Vector2(20f, -250f), new Vector2(110f, 50f), "Clan", qm.CallyourClan, slot: true);
        qm.PetBtn = UiKit.Button(w, "PetBtn", buttons, BottomLeft, new Vector2(20f, -190f), new Vector2(110f, 50f), "Pet", qm.CallyourPet, slot: true);
        qm.CareBtn = UiKit.Button(w, "CareBtn", buttons, BottomLeft, new Vector2(20f, -130f), new Vector2(110f, 50f), "Care", () => qm.OpenCloseCare(true), slot: true, nestedSlot: true);
        feeding.EatBtn = UiKit.Button(w, "EatBtn", buttons, Bottom, new Vector2(-80f, -40f), new Vector2(140f, 60f), "Eat", qm.EatAnAnimal, colour: UiKit.AccentColour, fill: true).GameObject;
        feeding.DrinkBtn = UiKit.Button(w, "DrinkBtn", buttons, Bottom, new Vector2(80f, -40f), new Vector2(140f, 60f), "Drink", qm.DrinkWater, colour: new Color(0.2f, 0.5f, 0.8f), fill: true).GameObject;
        feeding.EatBtn.SetActive(false);
        feeding.DrinkBtn.SetActive(false);

        // Pop-up canvas: briefing, pause, results, revive, offers, dialogue, tutorial.
        GameObject pop = UiKit.Canvas(w, "PopUpCanvas", 10);
        qm.PopUpCanvas = pop;
        Vector2 panel = new(640f, 400f);

        qm.InstructionPanel = UiKit.Panel(w, "Briefing", pop, Centre, Vector2.Zero, panel, UiKit.PanelColour, shown: false);
        UiKit.Label(w, "Title", qm.InstructionPanel, Top, new Vector2(0f, 20f), new Vector2(600f, 44f), "Your quest", 34f);
        qm.InstructionalDiscription = UiKit.Label(w, "Text", qm.InstructionPanel, Centre, Vector2.Zero, new Vector2(580f, 200f), "", 24f);
        UiKit.Button(w, "Ok", qm.InstructionPanel, Bottom, new Vector2(0f, -24f), new Vector2(200f, 60f), "Hunt!", qm.StartGame, colour: UiKit.AccentColour);

        qm.pausePanel = UiKit.Panel(w, "Pause", pop, Centre, Vector2.Zero, new Vector2(420f, 380f), UiKit.PanelColour, shown: false);
        UiKit.Label(w, "Title", qm.pausePanel, Top, new Vector2(0f, 20f), new Vector2(400f, 44f), "Paused", 34f);
        qm.resumeBtn = UiKit.Button(w, "Resume", qm.pausePanel, Centre, new Vector2(0f, -60f), new Vector2(260f, 56f), "Resume", qm.Resume);
        UiKit.Button(w, "Retry", qm.pausePanel, Centre, new Vector2(0f, 10f), new Vector2(260f, 56f), "Restart", qm.RetryQuest);
        UiKit.Button(w, "Home", qm.pausePanel, Centre, new Vector2(0f, 80f), new Vector2(260f, 56f), "Main menu", qm.GotoHome);
        BackKeyPause back = pop.AddComponent<BackKeyPause>();
        back.pauseBtn = qm.pauseBtn;
        back.resumeBtn = qm.resumeBtn;
        pop.AddComponent<PopUpCursor>().popUpCanvas = pop;
        qm.pausePanel.AddComponent<PanelAnimationEvent>().quest = qm;
        qm.pausePanel.GetComponent<PanelAnimationEvent>()!.seconds = 0f;

        qm.SuccessPanel = UiKit.Panel(w, "Success", pop, Centre, Vector2.Zero, panel, UiKit.PanelColour, shown: false);
        UiKit.Label(w, "Title", qm.SuccessPanel, Top, new Vector2(0f, 20f), new Vector2(600f, 50f), "Quest complete!", 38f);
        qm.nextLevelBtn = UiKit.Button(w, "Next", qm.SuccessPanel, Bottom, new Vector2(-130f, -30f), new Vector2(220f, 60f), "Next", qm.NextQuest, colour: UiKit.AccentColour);
        qm.nextLevelBtn.Interactable = false;
        qm.DblRwrd = UiKit.Button(w, "DoubleReward", qm.SuccessPanel, Bottom, new Vector2(130f, -30f), new Vector2(220f, 60f), "Double (video)", () => qm.WatchVideoForReviveAndReward(2));
        qm.SuccessPanel.AddComponent<PanelAnimationEvent>().quest = qm;

        qm.QuestEndPanel = UiKit.Panel(w, "CampaignEnd", pop, Centre, Vector2.Zero, panel, UiKit.PanelColour, shown: false);
        UiKit.Label(w, "Title", qm.QuestEndPanel, Top, new Vector2(0f, 20f), new Vector2(600f, 50f), "The marsh is yours!", 38f);
        UiKit.Button(w, "Home", qm.QuestEndPanel, Bottom, new Vector2(-130f, -30f), new Vector2(220f, 60f), "Main menu", qm.GotoHome, colour: UiKit.AccentColour);
        UiKit.Button(w, "Reset", qm.QuestEndPanel, Bottom, new Vector2(130f, -30f), new Vector2(220f, 60f), "Start over", qm.ResetGame);

        // One score line for the success and campaign-end panels, drawn over both.
        qm.scoreOnSuccess = UiKit.Label(w, "ResultScore", pop, Centre, new Vector2(0f, -10f), new Vector2(400f, 60f), "", 44f);

        qm.FailurePanel = UiKit.Panel(w, "Failure", pop, Centre, Vector2.Zero, panel, UiKit.PanelColour, shown: false);
        UiKit.Label(w, "Title", qm.FailurePanel, Top, new Vector2(0f, 20f), new Vector2(600f, 50f), "You were defeated", 38f);
        qm.scoreOnFail = UiKit.Label(w, "Score", qm.FailurePanel, Centre, new Vector2(0f, -10f), new Vector2(400f, 60f), "", 44f);
        UiKit.Button(w, "Retry", qm.FailurePanel, Bottom, new Vector2(-130f, -30f), new Vector2(220f, 60f), "Try again", qm.RetryQuest, colour: UiKit.AccentColour);
        UiKit.Button(w, "Home", qm.FailurePanel, Bottom, new Vector2(130f, -30f), new Vector2(220f, 60f), "Main menu", qm.GotoHome);

        qm.RevivePanel = UiKit.Panel(w, "Revive", pop, Centre, Vector2.Zero, panel, UiKit.PanelColour, shown: false);
        UiKit.Label(w, "Title", qm.RevivePanel, Top, new Vector2(0f, 20f), new Vector2(600f, 50f), "Come back?", 38f);
        UiKit.Button(w, "Coins", qm.RevivePanel, Centre, new Vector2(-150f, 10f), new Vector2(260f, 70f), "1000 coins", () => qm.RevivePlayer(true), colour: UiKit.AccentColour);
        UiKit.Button(w, "Video", qm.RevivePanel, Centre, new Vector2(150f, 10f), new Vector2(260f, 70f), "Watch a video", () => qm.WatchVideoForReviveAndReward(1));
        UiKit.Button(w, "NoThanks", qm.RevivePanel, Bottom, new Vector2(0f, -24f), new Vector2(220f, 50f), "No thanks", qm.QuestFail, colour: UiKit.SlotColour);

        qm.AtkWatchVideoPnl = UiKit.Panel(w, "AttackVideo", pop, Centre, Vector2.Zero, new Vector2(520f, 260f), UiKit.PanelColour, shown: false);
        UiKit.Label(w, "Title", qm.AtkWatchVideoPnl, Top, new Vector2(0f, 20f), new Vector2(500f, 80f), "Out of magic! Watch a video for 3 more?", 26f);
        UiKit.Button(w, "Watch", qm.AtkWatchVideoPnl, Bottom, new Vector2(-120f, -24f), new Vector2(200f, 56f), "Watch", () => qm.WatchVideoForReviveAndReward(3), colour: UiKit.AccentColour);
        UiKit.Button(w, "Close", qm.AtkWatchVideoPnl, Bottom, new Vector2(120f, -24f), new Vector2(200f, 56f), "Not now", () => CloseAttackOffer(qm));

        qm.dialogPnl = UiKit.Panel(w, "Dialogue", pop, Bottom, new Vector2(0f, -20f), new Vector2(1100f, 150f), UiKit.PanelColour, shown: false);
        qm.dialogueText = UiKit.Label(w, "Line", qm.dialogPnl, Centre, new Vector2(-60f, 0f), new Vector2(940f, 120f), "", 24f, TextAlign.Left);
        UiKit.Button(w, "Skip", qm.dialogPnl, Right, new Vector2(-20f, 0f), new Vector2(110f, 50f), "Skip", qm.SkipCutScene);

        qm.TutorialPnl = UiKit.Panel(w, "Tutorial", pop, Centre, Vector2.Zero, panel, UiKit.PanelColour, shown: false);
        UiKit.Label(w, "Text", qm.TutorialPnl, Centre, new Vector2(0f, -40f), new Vector2(580f, 200f), "Walk with the stick, bite with A, eat and drink with the buttons that appear.", 24f);
        UiKit.Button(w, "Skip", qm.TutorialPnl, Bottom, new Vector2(0f, -24f), new Vector2(220f, 60f), "Got it", () => FinishTutorial(w), colour: UiKit.AccentColour);

        qm.LevelMsg = UiKit.Panel(w, "LevelMessage", pop, Top, new Vector2(0f, 120f), new Vector2(420f, 60f), UiKit.PanelColour, shown: false);
        UiKit.Label(w, "Text", qm.LevelMsg, Centre, Vector2.Zero, new Vector2(400f, 50f), "Experience full! Finish the quest to grow.", 20f);
        qm.legendaryAnimalWarning = UiKit.Panel(w, "LegendaryWarning", pop, Top, new Vector2(0f, 190f), new Vector2(420f, 60f), new Color(0.6f, 0.1f, 0.1f, 0.85f), shown: false);
        UiKit.Label(w, "Text", qm.legendaryAnimalWarning, Centre, Vector2.Zero, new Vector2(400f, 50f), "A legendary beast is near!", 22f);
        qm.YouDiedPnl = UiKit.Panel(w, "YouDied", pop, Centre, Vector2.Zero, panel, UiKit.PanelColour, shown: false);
        qm.CareInfoPnl = UiKit.Panel(w, "CareInfo", pop, Centre, Vector2.Zero, panel, UiKit.PanelColour, shown: false);

        // Care screen interface.
        GameObject care = UiKit.Canvas(w, "CareCanvas", 5);
        UiKit.Label(w, "Title", care, Top, new Vector2(0f, 20f), new Vector2(600f, 50f), "Look after your young", 34f);
        UiKit.Button(w, "Close", care, TopRight, new Vector2(-20f, 20f), new Vector2(120f, 50f), "Back", () => qm.OpenCloseCare(false));
        care.SetActive(false);
        qm.careCanvas = care;
    }

    private static void CloseAttackOffer(QuestManager qm)
    {
        qm.AtkWatchVideoPnl?.SetActive(false);
        qm.GameBtns?.SetActive(true);
        qm.mapPnl?.SetActive(true);
        qm.TagPlayer(true);
    }

    private static void FinishTutorial(World w)
    {
        w.Settings.SetInt(SettingsKeys.Tutorial, 1);
        w.LoadScene(SceneNames.Loading);
    }

    private static GameObject Hidden(GameObject g)
    {
        g.SetActive(false);
        return g;
    }

    private static Texture Tinted(string name, Color c)
    {
        var t = new Texture(name, 1, 1, new[] { c.RByte, c.GByte, c.BByte, (byte)255 });
        return t;
    }

    private sealed class Materials
    {
        public readonly Material Glow = new("Glow", new Color(1f, 0.95f, 0.5f)) { Unlit = true };
        public readonly Material Heart = new("Heart", new Color(1f, 0.3f, 0.45f)) { Unlit = true };
        public readonly Material Hat = new("Hat", new Color(0.9f, 0.8f, 0.45f));
        public readonly Material Kid = new("Kid", new Color(0.45f, 0.65f, 0.3f));
    }
}
