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

    /// <summary>The world the stored progress will play: the named quest's or daily mission's (the jungle when none).</summary>
    public static string WorldToPlay(World w, QuestData data)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(data);
        if (StuntProgress.Chosen(w.Settings) >= 1 || w.Settings.GetInt(SettingsKeys.DM_Progress, 0) == 1)
        {
            int k = StuntProgress.MissionToPlay(w.Settings);
            IReadOnlyList<QuestEntry> missions = data.MissionRecords;
            return k >= 0 && k < missions.Count ? missions[k].World : QuestData.Worlds[0];
        }
        int q = w.Settings.GetInt(SettingsKeys.CurrentLevel, 0) - 1;
        return q >= 0 && q < data.Quests.Count ? data.Quests[q].World : QuestData.Worlds[0];
    }

    /// <summary>Builds the world the stored progress plays (<see cref="WorldToPlay"/>), with its quests.</summary>
    public static void Build(World w, QuestData data, IReadOnlyDictionary<string, WorldLayout> worlds) => RunAll(Plan(w, data, worlds));

    public static void Build(World w, QuestData data, WorldLayout layout, string worldName = "jungle") => RunAll(Plan(w, data, layout, worldName));

    /// <summary>The build in parts of the world the stored progress plays (<see cref="WorldToPlay"/>), with its quests.</summary>
    public static ScenePlan Plan(World w, QuestData data, IReadOnlyDictionary<string, WorldLayout> worlds)
    {
        ArgumentNullException.ThrowIfNull(worlds);
        string name = WorldToPlay(w, data);
        return Plan(w, data, worlds[name], name);
    }

    /// <summary>
    /// The scene's build in parts. Built over frames (a loading screen's <see cref="World.LoadSceneInSteps"/>), the
    /// ground, its terrain meshes and the world's music are made on a worker thread from the layout alone, and the
    /// first part waits for them; built in one go, they are made in place.
    /// </summary>
    public static ScenePlan Plan(World w, QuestData data, WorldLayout layout, string worldName = "jungle")
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(worldName);
        Task<PreparedGround>? ground = null;
        var sounds = new List<(string Name, Task<Platform.Audio.AudioClip> Clip)>(2);
        if (w.SceneBuildInProgress != null)
        {
            ground = Task.Run(() => WorldBuilder.Prepare(layout));
            AheadContent.Start(w);
            if (w.Has(EngineSystems.Audio))
                foreach (string name in SoundsToRender(w, worldName))
                    sounds.Add((name, Task.Run(() => Audio.Soundtrack.Render(name))));
        }
        var world = new WorldBuilder.WorldBuild(layout);
        return new ScenePlan(world.StepCount + PartsAfterWorld, Steps(w, data, layout, worldName, world, ground, sounds));
    }

    /// <summary>Parts of the build after the world layout's own.</summary>
    private const int PartsAfterWorld = 9;

    /// <summary>The world's music and ambience that the library does not hold yet.</summary>
    private static List<string> SoundsToRender(World w, string worldName)
    {
        var names = new List<string>(2);
        foreach (string? n in new[] { SoundtrackChoice.MusicFor(Name, worldName), SoundtrackChoice.AmbienceFor(Name, worldName) })
            if (n != null && !w.Library.Contains<Platform.Audio.AudioClip>(n)) names.Add(n);
        return names;
    }

    private static void RunAll(ScenePlan plan)
    {
        foreach (string _ in plan.Steps)
        {
        }
    }

    private static IEnumerable<string> Steps(World w, QuestData data, WorldLayout layout, string worldName, WorldBuilder.WorldBuild world,
        Task<PreparedGround>? aheadGround, List<(string Name, Task<Platform.Audio.AudioClip> Clip)> aheadSounds)
    {
        if (aheadGround != null)
        {
            while (!aheadGround.IsCompleted) yield return null!;
            world = new WorldBuilder.WorldBuild(layout) { Prepared = aheadGround.GetAwaiter().GetResult() };
        }
        var mats = new Materials();

        // The world file: ground, water, paths, zones and the placed objects (vegetation, rocks, buildings, props).
        foreach (string part in world.Steps(w)) yield return part;
        WorldGround ground = world.Ground!;

        if (aheadGround != null)
        {
            // The sounds, meshes, clips and textures made ahead go into the library; the parts below find them there.
            foreach (string? wait in AheadContent.Adopt(w)) yield return wait!;
            yield return "content made ahead";
        }

        if (aheadGround != null) yield return null!; // the next part is a big one: it starts a frame of its own
        GameObject qmObject = w.Create("QuestManager");
        QuestManager qm = qmObject.AddComponent<QuestManager>();
        // Play is steered with a captured mouse: the cursor is locked from the start, and the pop-ups with
        // buttons free it while they are up (see PopUpCursor).
        qmObject.AddComponent<LockMouseC>();

        // The crocodile and its cameras: the gameplay camera follows the player; the presentation camera looks
        // over the scene.
        GameObject otherCam = CrocodileContent.PresentationCamera(w, layout.Camera.At, layout.Camera.LookAt);
        GameObject croc = CrocodileContent.AddToScene(w, qm, ground.OnGround(layout.Start), otherCam);
        CrocodileContent.PlayChosenCharacter(w, qm);
        // Inside the walls as well, and a fall through the ground puts the crocodile back where it last stood.
        (Vector2 boundsMin, Vector2 boundsMax) = layout.WalkableRect();
        croc.AddComponent(new PlayArea { min = boundsMin, max = boundsMax });
        yield return "crocodile";
        if (aheadGround != null) yield return null!; // the next part is a big one: it starts a frame of its own
        // A stunt or a daily mission plays its mission record; otherwise the campaign level picked.
        bool mission = StuntProgress.Chosen(w.Settings) >= 1 || w.Settings.GetInt(SettingsKeys.DM_Progress, 0) == 1;
        List<Dialogue> talks = QuestContent.Build(w, qm, data, worldName, ground, croc,
            mission ? -1 : w.Settings.GetInt(SettingsKeys.CurrentLevel, 0) - 1, mission ? StuntProgress.MissionToPlay(w.Settings) : -1);
        yield return "quests";
        // Walking into a wall, a building or a rock stops the crocodile instead of pushing it through.
        GameObject feelers = w.Create("Feelers", croc.Transform);
        w.Create("Snout", feelers.Transform).Transform.LocalPosition = new Vector3(0f, 0.6f, 1.6f);
        feelers.AddComponent(new ObstructionDetector { obstructionDistance = 1.2f, obstacleTags = new[] { Tags.Wall, Tags.Building } });
        StatusC stats = croc.GetComponent<StatusC>()!;
        GamePlay feeding = croc.GetComponent<GamePlay>()!;
        // The third skill slot (key 3, then the magic button) calls the pet lizard to the crocodile's side.
        AttackTriggerC attack = croc.GetComponent<AttackTriggerC>()!;
        if (attack.skill.Length > 2 && attack.skill[2] == null)
            attack.skill[2] = new SkillSetting { skillName = "Call pet", skillPrefab = CreatureContent.PetCall(w), AttackPoint = attack.skill[0]?.AttackPoint, skillAnimation = attack.skill[0]?.skillAnimation, manaCost = 20, castTime = 0.3f, skillDelay = 0.3f };
        croc.AddComponent<GameController>();
        feeding.FindParticles = Hidden(Shapes.Solid(w, "FindEffect", croc.Transform, Meshes.Sphere(0.6f), mats.Glow, new Vector3(0f, 3.5f, 0f)));
        feeding.heartEffect = Hidden(Shapes.Solid(w, "HeartEffect", croc.Transform, Meshes.Sphere(0.5f), mats.Heart, new Vector3(0f, 3.5f, 0f)));
        // The wardrobe of the customisation screen: the stored skin and hat dress the crocodile (hat 0 is none).
        qm.P_Tex.AddRange(FrontEnd.Wardrobe.SkinTextures(w));
        qm.Hats.AddRange(FrontEnd.Wardrobe.BuildHats(w, croc.Transform.FindDeep(CrocodileModel.Head) ?? croc.Transform));

        // The presentation camera watches the crocodile from high up while play is suspended.
        FollowCamera wide = otherCam.AddComponent<FollowCamera>();
        wide.LookTarget = croc.Transform;
        wide.ChaseOffset = new Vector3(6f, 16f, -22f);
        wide.LookAhead = 10f;
        wide.LookHeight = 1.5f;
        wide.ChaseRate = 4f;
        yield return "wardrobe and cameras";

        if (aheadGround != null) yield return null!; // the next part is a big one: it starts a frame of its own
        // The creature arena south of the start: spawners of every kind, companions, followers and props.
        if (layout.Arena != null) Creatures.CreatureArena.Build(w, qm, croc, layout.Arena, (world.Prepared ?? WorldBuilder.Prepare(layout)).ArenaGround);
        yield return "arena";

        if (aheadGround != null) yield return null!; // the next part is a big one: it starts a frame of its own
        BuildInterface(w, qm, feeding);
        yield return "interface";
        if (aheadGround != null) yield return null!;
        BuildPopUps(w, qm);
        yield return "pop-ups";
        QuestContent.BuildTalkPanel(w, qm, talks);
        CombatContent.BuildPlayerHud(w, croc, qm.MainCanvas!);
        CrocodileHud.Build(w, qm, croc);
        // The briefing, result and offer panels are wider than the room beside the HUD's left column, and the
        // result panels' banner strip runs across the top: the HUD goes while one of them shows.
        HudUnderPanels under = qm.PopUpCanvas!.AddComponent<HudUnderPanels>();
        under.hud = qm.MainCanvas!.GetComponent<Canvas>();
        // So do the pause menu's settings screen and a cut scene's dialogue (play is suspended under both).
        under.panels.AddRange(new[]
        {
            qm.InstructionPanel, qm.SuccessPanel, qm.QuestEndPanel, qm.FailurePanel, qm.RevivePanel, qm.AtkWatchVideoPnl, qm.YouDiedPnl, qm.CareInfoPnl,
            croc.GetComponent<HitOnpoint>()?.WatchVideoMsg, qm.PopUpCanvas.GetComponentInChildren<SettingsScreen>(includeInactive: true)?.screen, qm.dialogPnl,
        });
        yield return "HUD";
        // The tutorial, hints and goal marker point at the HUD's controls, so they come after them.
        GuideContent.Build(w, qm);
        stats.elementEffective = elem.AllNormal();
        stats.Popup = CombatContent.DamagePopup(w);
        feeding.PopUpsPrefab = CombatContent.DamagePopup(w);


        qm.UnlockSkill_1_At = 1;
        qm.UnlockSkill_2_At = 1;
        // The world's music, rendered meanwhile, goes into the library for the soundtrack to play.
        foreach ((string name, Task<Platform.Audio.AudioClip> clip) in aheadSounds)
        {
            while (!clip.IsCompleted) yield return null!;
            if (!w.Library.Contains<Platform.Audio.AudioClip>(name)) w.Library.Add(name, clip.GetAwaiter().GetResult());
        }
        yield return "guide";
    }

    private static void BuildInterface(World w, QuestManager qm, GamePlay feeding)
    {
        UiBuilder ui = UiKit.For(w);

        // Main canvas, laid out for a desktop: bars and level top-left (the crocodile's interface), the quest
        // tracker under them, the minimap, score and pause top-right, and one action bar along the bottom with
        // a key hint on every slot. Nothing covers the middle of the screen.
        GameObject main = ui.Canvas("MainCanvas", 0);
        qm.MainCanvas = main;
        GameObject tracker = ui.DarkPanel("QuestTracker", main).TopLeft(20f, 238f).Size(330f, 96f);
        qm.QuestDiscription = ui.Label("QuestDescription", tracker).TopLeft(10f, 6f).Size(310f, 46f).FontSize(17f).Align(TextAlign.Left).Label;
        tracker.AddComponent(new CampaignObjective { label = qm.QuestDiscription });
        qm.TargetPnl = ui.Group("TargetPanel", tracker).TopLeft(10f, 54f).Size(310f, 36f).Hidden();
        ui.Label("Caption", qm.TargetPnl).TopLeft().Size(150f, 36f).Term("hud.target").FontSize(18f).Align(TextAlign.Left);
        qm.TargetText = ui.Label("Counter", qm.TargetPnl).TopRight().Size(150f, 36f).FontSize(24f).Align(TextAlign.Right).Label;
        // The quest tray's toggle at its right edge: slides the tray out of the way and back.
        questOpenClose tray = tracker.AddComponent<questOpenClose>();
        tray.questTray = new List<Sprite?> { FrontEnd.MenuArt.Back(w), FrontEnd.MenuArt.Play(w) };
        UiNode toggle = ui.Button("TrayToggle", tracker).Right(36f, 0f).Size(32f, 96f).Colour(UiKit.PanelColour).OnClick(tray.OpenClose);
        ui.Panel("Icon", toggle).Centre().Size(22f, 22f).Sprite(tray.questTray[0]).Image.RaycastTarget = false;
        tray.openCloseBtn = toggle.Button;
        tray.slide = tracker.GetComponent<RectTransform>();
        tray.slideDistance = 330f;
        qm.CurrentScore = ui.Label("Score", main).TopRight(-20f, 210f).Size(180f, 32f).Text("0").FontSize(24f).Align(TextAlign.Right).Label;
        qm.mapPnl = ui.Panel("Minimap", main).TopRight(-20f, 20f).Size(180f, 180f).Colour(new Color(0.15f, 0.3f, 0.2f, 0.8f));
        qm.mapPnl.AddComponent<MinimapPanel>();
        qm.pauseBtn = ui.Button("PauseBtn", main).TopRight(-210f, 20f).Size(56f, 56f).Text("\u2016").OnClick(qm.Pause).Button;
        KeyHintOn(ui, qm.pauseBtn.GameObject, PlayerControls.Pause);

        GameObject buttons = ui.Group("GameButtons", main).Stretch();
        qm.GameBtns = buttons;
        // In a small window the bar grows into the room at its sides, and its captions (and the pause
        // button's key caption) stay readable.
        ActionBarFit fit = buttons.AddComponent(new ActionBarFit { slotSize = SlotSize, pitch = SlotSize + SlotGap, slotCount = SlotCount, edge = SlotMargin });
        fit.readable.Add(qm.pauseBtn.Transform.Find("Key")?.GameObject.GetComponent<Label>());
        buttons.AddComponent<OneBarMessage>();
        qm.FireBallAttackBtn = ActionSlot(ui, buttons, "FireBall", 2, "ui.fire", PlayerControls.Fireball, new Color(0.75f, 0.3f, 0.15f), () => qm.MagicAttack(0), nested: true);
        qm.EnergyBallAttackBtn = ActionSlot(ui, buttons, "EnergyBall", 3, "ui.energy", PlayerControls.EnergyBall, new Color(0.3f, 0.4f, 0.8f), () => qm.MagicAttack(1), nested: true);
        // The locked hint's text is the unlock level; it reads "Unlocks at level 3".
        foreach (Button b in new[] { qm.FireBallAttackBtn, qm.EnergyBallAttackBtn })
            if (b.MessageSlotLabel is { } hint) b.MessageSlot!.AddComponent(new NumberInWords { label = hint });
        qm.AttacksLeft.Add(ui.Label("FireBallLeft", qm.FireBallAttackBtn.GameObject).BottomRight(-2f, 0f).Size(30f, 24f).Text("2").FontSize(18f).Align(TextAlign.Right).Label);
        qm.AttacksLeft.Add(ui.Label("EnergyBallLeft", qm.EnergyBallAttackBtn.GameObject).BottomRight(-2f, 0f).Size(30f, 24f).Text("2").FontSize(18f).Align(TextAlign.Right).Label);
        feeding.EatBtn = ui.FillButton("EatBtn", buttons).Bottom(SlotX(7), -SlotMargin).Size(SlotSize, SlotSize).Colour(UiKit.AccentColour).Term("ui.eat").FontSize(15f).OnClick(qm.EatAnAnimal).Hidden();
        feeding.DrinkBtn = ui.FillButton("DrinkBtn", buttons).Bottom(SlotX(8), -SlotMargin).Size(SlotSize, SlotSize).Colour(new Color(0.2f, 0.5f, 0.8f)).Term("ui.drink").FontSize(15f).OnClick(qm.DrinkWater).Hidden();
        foreach (GameObject offer in new[] { feeding.EatBtn, feeding.DrinkBtn })
        {
            offer.AddComponent(new ActionButton { action = PlayerControls.Context });
            KeyHintOn(ui, offer, PlayerControls.Context);
        }
        qm.ClanBtn = ActionSlot(ui, buttons, "ClanBtn", 9, "ui.clan", PlayerControls.Clan, UiKit.ButtonColour, qm.CallyourClan);
        qm.PetBtn = ActionSlot(ui, buttons, "PetBtn", 10, "ui.pet", PlayerControls.Pet, UiKit.ButtonColour, qm.CallyourPet);
        qm.CareBtn = ActionSlot(ui, buttons, "CareBtn", 11, "ui.care", PlayerControls.Care, UiKit.ButtonColour, () => qm.OpenCloseCare(true), nested: true);
        // The quest tracker's slot shows and hides the tracker (the quest controller's own quest button is not used here).
        ActionSlot(ui, buttons, "TrackerBtn", 12, "ui.quest", PlayerControls.QuestTray, UiKit.ButtonColour, () => tracker.SetActive(!tracker.ActiveSelf));
    }

    private static void BuildPopUps(World w, QuestManager qm)
    {
        UiBuilder ui = UiKit.For(w);

        // Pop-up canvas: briefing, pause, results, revive, offers, dialogue (the tutorial and hints: GuideContent).
        GameObject pop = ui.Canvas("PopUpCanvas", 10);
        qm.PopUpCanvas = pop;
        Vector2 panel = new(640f, 400f);
        // The briefing and result panels are opaque: the world's health bars and the HUD under them must not show through their words.
        Color solid = UiKit.PanelColour with { A = 1f };

        qm.InstructionPanel = ui.DarkPanel("Briefing", pop).Centre().Size(panel).Colour(solid).Hidden();
        ui.Label("Title", qm.InstructionPanel).Top(0f, 20f).Size(600f, 44f).Term("ui.briefing.title").FontSize(34f);
        qm.InstructionalDiscription = ui.Label("Text", qm.InstructionPanel).Centre().Size(580f, 200f).FontSize(24f).Label;
        ui.Button("Ok", qm.InstructionPanel).Bottom(0f, -24f).Size(200f, 60f).Colour(UiKit.AccentColour).Term("ui.hunt").OnClick(qm.StartGame);

        qm.pausePanel = ui.DarkPanel("Pause", pop).Centre().Size(420f, 450f).Hidden();
        ui.Label("Title", qm.pausePanel).Top(0f, 20f).Size(400f, 44f).Term("ui.pause.title").FontSize(34f);
        qm.resumeBtn = ui.Button("Resume", qm.pausePanel).Centre(0f, -60f).Size(260f, 56f).Term("ui.resume").OnClick(qm.Resume).Button;
        ui.Button("Retry", qm.pausePanel).Centre(0f, 10f).Size(260f, 56f).Term("ui.restart").OnClick(qm.RetryQuest);
        ui.Button("Home", qm.pausePanel).Centre(0f, 80f).Size(260f, 56f).Term("ui.mainmenu").OnClick(qm.GotoHome);
        SettingsScreen settings = SettingsContent.Build(w, pop, qm.pausePanel);
        ui.Button("Settings", qm.pausePanel).Centre(0f, 150f).Size(260f, 56f).Term("ui.settings").OnClick(settings.Open);
        BackKeyPause back = pop.AddComponent<BackKeyPause>();
        back.pauseBtn = qm.pauseBtn;
        back.resumeBtn = qm.resumeBtn;
        pop.AddComponent<PauseOnFocusLoss>().pauseBtn = qm.pauseBtn;
        pop.AddComponent<PopUpCursor>().popUpCanvas = pop;
        qm.pausePanel.AddComponent<PanelAnimationEvent>().quest = qm;
        qm.pausePanel.GetComponent<PanelAnimationEvent>()!.seconds = 0f;

        qm.SuccessPanel = ui.DarkPanel("Success", pop).Centre().Size(panel).Colour(solid).Hidden();
        ui.Label("Title", qm.SuccessPanel).Top(0f, 20f).Size(600f, 50f).Term("ui.success.title").FontSize(38f);
        qm.nextLevelBtn = ui.Button("Next", qm.SuccessPanel).Bottom(-130f, -30f).Size(220f, 60f).Colour(UiKit.AccentColour).Term("ui.next")
            .OnClick(qm.NextQuest).Interactable(false).Button;
        qm.DblRwrd = ui.Button("DoubleReward", qm.SuccessPanel).Bottom(130f, -30f).Size(220f, 60f).Term("ui.double")
            .OnClick(() => qm.WatchVideoForReviveAndReward(2)).Button;
        AdsContent.RewardedButton(ui, qm.DblRwrd.GameObject);
        qm.SuccessPanel.AddComponent<PanelAnimationEvent>().quest = qm;
        AdsContent.BannerHolder(qm.SuccessPanel, 1);

        qm.QuestEndPanel = ui.DarkPanel("CampaignEnd", pop).Centre().Size(panel).Colour(solid).Hidden();
        ui.Label("Title", qm.QuestEndPanel).Top(0f, 20f).Size(600f, 50f).Term("ui.end.title").FontSize(38f);
        ui.Button("Home", qm.QuestEndPanel).Bottom(-130f, -30f).Size(220f, 60f).Colour(UiKit.AccentColour).Term("ui.mainmenu").OnClick(qm.GotoHome);
        ui.Button("Reset", qm.QuestEndPanel).Bottom(130f, -30f).Size(220f, 60f).Term("ui.startover").OnClick(qm.ResetGame);

        // One score line for the success and campaign-end panels, drawn over both.
        qm.scoreOnSuccess = ui.Label("ResultScore", pop).Centre(0f, -10f).Size(400f, 60f).FontSize(44f).Label;

        qm.FailurePanel = ui.DarkPanel("Failure", pop).Centre().Size(panel).Colour(solid).Hidden();
        ui.Label("Title", qm.FailurePanel).Top(0f, 20f).Size(600f, 50f).Term("ui.failure.title").FontSize(38f);
        qm.scoreOnFail = ui.Label("Score", qm.FailurePanel).Centre(0f, -10f).Size(400f, 60f).FontSize(44f).Label;
        ui.Button("Retry", qm.FailurePanel).Bottom(-130f, -30f).Size(220f, 60f).Colour(UiKit.AccentColour).Term("ui.tryagain").OnClick(qm.RetryQuest);
        ui.Button("Home", qm.FailurePanel).Bottom(130f, -30f).Size(220f, 60f).Term("ui.mainmenu").OnClick(qm.GotoHome);
        AdsContent.BannerHolder(qm.FailurePanel, 1);

        qm.RevivePanel = ui.DarkPanel("Revive", pop).Centre().Size(panel).Colour(solid).Hidden();
        ui.Label("Title", qm.RevivePanel).Top(0f, 20f).Size(600f, 50f).Term("ui.revive.title").FontSize(38f);
        Button reviveCoins = ui.Button("Coins", qm.RevivePanel).Centre(-150f, 10f).Size(260f, 70f).Colour(UiKit.AccentColour).Term("ui.revive.coins").OnClick(() => qm.RevivePlayer(true)).Button;
        Label reviveNote = ui.Label("Note", qm.RevivePanel).Centre(0f, -70f).Size(580f, 40f).FontSize(20f).Label;
        qm.RevivePanel.AddComponent(new ReviveCoinsOffer { CoinsButton = reviveCoins, Note = reviveNote });
        AdsContent.RewardedButton(ui, ui.Button("Video", qm.RevivePanel).Centre(150f, 10f).Size(260f, 70f).Term("ui.watchvideo").OnClick(() => qm.WatchVideoForReviveAndReward(1)));
        ui.Button("NoThanks", qm.RevivePanel).Bottom(0f, -24f).Size(220f, 50f).Colour(UiKit.SlotColour).Term("ui.nothanks").OnClick(qm.QuestFail);

        qm.AtkWatchVideoPnl = ui.DarkPanel("AttackVideo", pop).Centre().Size(520f, 260f).Hidden();
        ui.Label("Title", qm.AtkWatchVideoPnl).Top(0f, 20f).Size(500f, 80f).Term("ui.magic.video").FontSize(26f);
        AdsContent.RewardedButton(ui, ui.Button("Watch", qm.AtkWatchVideoPnl).Bottom(-120f, -24f).Size(200f, 56f).Colour(UiKit.AccentColour).Term("ui.watch").OnClick(() => qm.WatchVideoForReviveAndReward(3)));
        ui.Button("Close", qm.AtkWatchVideoPnl).Bottom(120f, -24f).Size(200f, 56f).Term("ui.notnow").OnClick(() => CloseAttackOffer(qm));

        qm.dialogPnl = ui.DarkPanel("Dialogue", pop).Bottom(0f, -20f).Size(1100f, 150f).Hidden();
        qm.dialogueText = ui.Label("Line", qm.dialogPnl).Centre(-60f, 0f).Size(940f, 120f).FontSize(24f).Align(TextAlign.Left).Label;
        ui.Button("Skip", qm.dialogPnl).Right(-20f, 0f).Size(110f, 50f).Term("ui.skip").OnClick(qm.SkipCutScene);

        qm.LevelMsg = ui.DarkPanel("LevelMessage", pop).Top(0f, 120f).Size(420f, 60f).Hidden();
        ui.Label("Text", qm.LevelMsg).Centre().Size(400f, 50f).Term("ui.expfull").FontSize(20f);
        qm.legendaryAnimalWarning = ui.Panel("LegendaryWarning", pop).Top(0f, 190f).Size(420f, 60f).Colour(new Color(0.6f, 0.1f, 0.1f, 0.85f)).Hidden();
        ui.Label("Text", qm.legendaryAnimalWarning).Centre().Size(400f, 50f).Term("ui.legendary").FontSize(22f);
        qm.YouDiedPnl = ui.DarkPanel("YouDied", pop).Centre().Size(panel).Colour(solid).Hidden();
        qm.CareInfoPnl = ui.DarkPanel("CareInfo", pop).Centre().Size(panel).Colour(solid).Hidden();

        // The care screen: its stage and its canvas (the care key of the binding table presses the care button).
        CareScreen.Build(w, qm);
    }

    /// <summary>Width and height of an action-bar slot, the gap between two and the bar's distance from the bottom.</summary>
    public const float SlotSize = 64f, SlotGap = 8f, SlotMargin = 16f;

    /// <summary>Slots on the action bar.</summary>
    public const int SlotCount = 14;

    /// <summary>Horizontal place of slot <paramref name="index"/> (0 to 13) from the middle of the bottom edge.</summary>
    public static float SlotX(int index) => (index - (SlotCount - 1) * 0.5f) * (SlotSize + SlotGap);

    /// <summary>
    /// One slot of the action bar: a button with a message slot above it (its first child), a caption, the
    /// action's key hint in its top-left corner, and its key and pad button pressing it.
    /// </summary>
    public static Button ActionSlot(UiBuilder ui, GameObject bar, string name, int index, string term, string action, Color colour, Action? onClick, bool nested = false)
    {
        ArgumentNullException.ThrowIfNull(ui);
        UiNode b = ui.SlotButton(name, bar, nested).Bottom(SlotX(index), -SlotMargin).Size(SlotSize, SlotSize).Colour(colour).Term(term).FontSize(15f);
        if (onClick != null) b.OnClick(onClick);
        b.Object.AddComponent(new ActionButton { action = action });
        KeyHintOn(ui, b.Object, action);
        return b.Button;
    }

    /// <summary>A small label in a button's top-left corner that names the key bound to the action.</summary>
    public static void KeyHintOn(UiBuilder ui, GameObject button, string action)
    {
        ArgumentNullException.ThrowIfNull(ui);
        Label hint = ui.Label("Key", button).TopLeft(3f, 2f).Size(58f, 16f).FontSize(12f).Align(TextAlign.Left).Label;
        hint.RaycastTarget = false;
        hint.Color = new Color(1f, 0.92f, 0.6f);
        button.AddComponent(new KeyHint { action = action, label = hint });
    }

    private static void CloseAttackOffer(QuestManager qm)
    {
        qm.AtkWatchVideoPnl?.SetActive(false);
        qm.GameBtns?.SetActive(true);
        qm.mapPnl?.SetActive(true);
        qm.TagPlayer(true);
    }

    private static GameObject Hidden(GameObject g)
    {
        g.SetActive(false);
        return g;
    }

    private sealed class Materials
    {
        public readonly Material Glow = new("Glow", new Color(1f, 0.95f, 0.5f)) { Unlit = true };
        public readonly Material Heart = new("Heart", new Color(1f, 0.3f, 0.45f)) { Unlit = true };
    }
}
