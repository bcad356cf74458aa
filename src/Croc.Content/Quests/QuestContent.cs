using System.Numerics;
using Croc.Content.Creatures;
using Croc.Content.Player;
using Croc.Content.Worlds;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;
using Croc.Platform.Services;
using Croc.Platform.StarterKit;
using Croc.Platform.UI;

namespace Croc.Content;

/// <summary>
/// The quests' content in the world being built: every record of the quest file goes to the controller (so the
/// indexes hold), and the record being played gets its root with its props standing on the ground (a scene
/// plays one record; leaving it always loads a scene, so no other record's creatures, rival or props exist): real
/// creatures of the roster (hunting, bolting, wandering as their kind does), stones, carcasses, vehicles, cages,
/// the mate, sleeping groups, the race rival, nests, hazards, allies, a drum and the group it wakes, spawners.
/// </summary>
public static class QuestContent
{
    /// <param name="playedQuest">The campaign index played (-1: none); only its record gets its content.</param>
    /// <param name="playedMission">The daily-mission record played (-1: none).</param>
    /// <returns>The dialogues of the played record's speakers, for the talk panel (<see cref="BuildTalkPanel"/>).</returns>
    public static List<Dialogue> Build(World w, QuestManager qm, QuestData data, string world, WorldGround ground, GameObject player, int playedQuest = -1, int playedMission = -1)
    {
        var talks = new List<Dialogue>();
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(qm);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(ground);
        for (int i = 0; i < data.Quests.Count; i++)
        {
            QuestEntry q = data.Quests[i];
            qm.Quest.Add(new QuestReqs
            {
                Quest = i == playedQuest && q.World == world ? Root(w, qm, "Quest" + i, q, ground, player, talks) : null,
                QuestObjective = q.Objective,
                TargetName = q.Target,
                EnemyKillInLevel = q.Kills,
                EatsInLevel = q.Meals,
                CheckPointsInLevel = q.CheckPoints,
                World = q.World,
                QuestName = q.Name,
            });
        }
        IReadOnlyList<QuestEntry> missions = data.MissionRecords;
        for (int i = 0; i < missions.Count; i++)
        {
            QuestEntry m = missions[i];
            qm.DailyMission.Add(new DailyMission
            {
                Mission = i == playedMission && m.World == world ? Root(w, qm, "Mission" + i, m, ground, player, talks) : null,
                PlayerMaxLife = m.PlayerMaxLife,
                Objective = m.Objective,
                TargetName = m.Target,
                MissionReward = m.Reward,
                EnemyKillInLevel = m.Kills,
                CheckPointsInLevel = m.CheckPoints,
                World = m.World,
                QuestName = m.Name,
                ParSeconds = m.Par,
            });
        }
        for (int i = 0; i < data.CutScenes.Count; i++)
        {
            CutSceneEntry c = data.CutScenes[i];
            QuestEntry? at = c.ForDailyMission ? (c.UseInLevel < missions.Count ? missions[c.UseInLevel] : null) : data.Quests[c.UseInLevel];
            Vector3 start = at != null && at.World == world ? ground.OnGround(at.Start) : Vector3.Zero;
            GameObject scene = w.Create("CutScene" + i, start, Quaternion.Identity);
            GameObject speaker = Elder(w, "Elder", scene.Transform, start + new Vector3(2f, 0f, 6f));
            // The cut scene's own camera circles the speaker while the line is told.
            GameObject eye = w.Create("CutSceneCamera", start + new Vector3(2f, 4f, -4f), Quaternion.Identity, scene.Transform);
            eye.AddComponent<Camera>().Depth = 2f;
            eye.AddComponent(new RotateCameraAround { cam = eye, ObjectLookAt = speaker.Transform, speed = 12f });
            scene.AddComponent<ActiveEnemyAfterTime>();
            scene.SetActive(false);
            qm.CutScenes.Add(new cutSceneManager { UseInLevel = c.UseInLevel, ForDailyMission = c.ForDailyMission, Dialogues = c.Dialogues, CutScene = scene });
        }
        return talks;
    }

    /// <summary>The panel the speakers' lines show in, on the pop-up canvas, with its next button.</summary>
    public static void BuildTalkPanel(World w, QuestManager qm, List<Dialogue> talks)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(qm);
        ArgumentNullException.ThrowIfNull(talks);
        if (talks.Count == 0 || qm.PopUpCanvas == null) return;
        UiBuilder ui = UiKit.For(w);
        GameObject panel = ui.DarkPanel("Talk", qm.PopUpCanvas).Bottom(0f, -20f).Size(1100f, 150f).Hidden();
        Label line = ui.Label("Line", panel).Centre(-60f, 0f).Size(940f, 120f).FontSize(24f).Align(TextAlign.Left).Label;
        ui.Button("Next", panel).Right(-20f, 0f).Size(110f, 50f).Term("ui.next").OnClick(() =>
        {
            foreach (Dialogue d in talks)
                if (d.IsOpen) d.Next();
        });
        foreach (Dialogue d in talks)
        {
            d.Panel = panel;
            d.TextLabel = line;
        }
    }

    private static GameObject Root(World w, QuestManager qm, string name, QuestEntry q, WorldGround ground, GameObject player, List<Dialogue> talks)
    {
        GameObject root = w.Create(name, ground.OnGround(q.Start), Quaternion.CreateFromAxisAngle(Vector3.UnitY, q.Heading * MathF.PI / 180f));
        foreach (QuestProp p in q.Props)
        {
            if (p.Kind == PropKind.Talk) talks.Add(Speaker(w, root, p, ground));
            else Prop(w, qm, root, p, ground, player);
        }
        // Quest roots wait switched off: the controller shows the one being played when its briefing is confirmed.
        root.SetActive(false);
        return root;
    }

    private static Vector3 Around(Vector3 at, int i, int count, float ring) =>
        count <= 1 ? at : at + new Vector3(MathF.Cos(i * MathF.Tau / count) * ring, 0f, MathF.Sin(i * MathF.Tau / count) * ring);

    /// <summary>
    /// A creature of the roster placed on the player's side: the clan join the quest controller's companions, the
    /// pet becomes its pet, any other follows the player.
    /// </summary>
    public static GameObject Ally(World w, QuestManager qm, string creature, Vector3 at, Transform parent, GameObject player)
    {
        GameObject ally = Placeables.CreatureAt(w, creature, at, parent);
        switch (CreatureContent.Roster[creature].Role)
        {
            case CreatureRole.Clan:
                ally.GetComponent<AIfriendC>()!.master = player;
                qm.companions.Add(ally);
                break;
            case CreatureRole.Pet:
                ally.GetComponent<AIfriendC>()!.master = player;
                qm.Pet = ally;
                break;
            default:
                if (ally.GetComponent<FollowPlayer>() is { } follower) follower.master = player;
                break;
        }
        return ally;
    }

    private static void Prop(World w, QuestManager qm, GameObject root, QuestProp p, WorldGround ground, GameObject player)
    {
        Transform parent = root.Transform;
        Vector3 at = ground.OnGround(p.At);
        switch (p.Kind)
        {
            case PropKind.Enemy:
            case PropKind.Prey:
                for (int i = 0; i < p.Count; i++)
                {
                    GameObject c = Placeables.CreatureAt(w, p.Name, ground.OnGround(Around(p.At, i, p.Count, 3f)), parent);
                    if (p.Kind == PropKind.Enemy) CrocodileContent.AddTargetMarker(c);
                }
                break;
            case PropKind.CheckPoint:
                Stone(w, p.Name, parent, at);
                break;
            case PropKind.Body:
                // A carcass looks like the creature it was (a plain block for a name the roster lacks).
                GameObject body = CreatureModels.CarcassKind(CreatureContent.Roster, p.Name) is { } dead
                    ? CreatureModels.Carcass(w, p.Name, dead, parent, at)
                    : Shapes.Solid(w, p.Name, parent, w.Library.Get("Carcass", static () => Meshes.Box(new Vector3(1f, 0.5f, 1.8f), "Carcass")), w.Library.Material("Carcass", new Color(0.5f, 0.22f, 0.18f)), at + new Vector3(0f, 0.25f, 0f));
                body.Tag = Tags.DeathBody;
                // Not a box: the meal switches a carcass's box collider off, and the volume's exit that follows
                // would take the meal away (see the feeding component's exit rule).
                body.AddComponent<SphereCollider>().Radius = 0.8f;
                body.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
                break;
            case PropKind.Vehicle:
                GameObject v = w.Instantiate(Placeables.Template(w, p.Name == ArenaProps.Truck ? ArenaProps.Truck : WorldProps.Car), p.Name == ArenaProps.Truck ? at + new Vector3(0f, 1.1f, 0f) : at, root.Transform.Rotation, parent);
                v.Name = p.Name;
                v.AddComponent<MinimapMarker>().Color = Color.Yellow;
                break;
            case PropKind.Cage:
                GameObject cage = w.Instantiate(Placeables.Template(w, ArenaProps.Cage), at, Quaternion.Identity, parent);
                cage.Name = p.Name;
                cage.AddComponent<MinimapMarker>().Color = Color.Yellow;
                break;
            case PropKind.Mate:
                GameObject spot = Stone(w, p.Name, parent, at);
                GameObject mate = Placeables.CreatureAt(w, "MateCroc", at + new Vector3(2f, 0f, 0f), spot.Transform);
                FollowPlayer follow = mate.GetComponent<FollowPlayer>()!;
                follow.master = player;
                follow.Enabled = false;
                break;
            case PropKind.Den:
                for (int i = 0; i < p.Count; i++)
                {
                    GameObject sleeper = Placeables.CreatureAt(w, p.Name, ground.OnGround(Around(p.At, i, p.Count, 4f)), parent);
                    if (sleeper.GetComponent<AIsetC>() is { } ai) ai.Enabled = false;
                    if (sleeper.GetComponent<CharacterMotor>() is { } motor) motor.Enabled = false;
                    if (sleeper.GetComponent<PatrollingAiC>() is { } patrol) patrol.Enabled = false;
                    GameObject wake = w.Create("WakeSpot", sleeper.Transform);
                    wake.Tag = Tags.CheckPoint;
                    wake.AddComponent(new SphereCollider { IsTrigger = true, Radius = 2.5f });
                    wake.AddComponent<MinimapMarker>().Color = Color.Yellow;
                }
                break;
            case PropKind.Rival:
                GameObject rival = Placeables.CreatureAt(w, p.Name, ground.OnGround(p.Path![0]), parent);
                PathMover mover = rival.GetComponent<PathMover>()!;
                float lift = rival.Transform.Position.Y - ground.Height(p.Path[0].X, p.Path[0].Z);
                foreach (Vector3 point in p.Path) mover.Points.Add(ground.OnGround(point) + new Vector3(0f, lift, 0f));
                rival.AddComponent(new StartRaceOnShow { racer = rival.GetComponent<RaceController>() });
                break;
            case PropKind.Nest:
                GameObject nest = w.Create(p.Name + "Nest", at, Quaternion.Identity, parent);
                ArenaProps.Part(w, nest, ArenaProps.Cube(w), ArenaProps.Smoke(w), new Vector3(0f, 0.8f, 0f), new Vector3(1.2f, 1.6f, 1.2f));
                GameObject hole = w.Create("NestHole", at + new Vector3(0f, 0.5f, 1.5f), Quaternion.Identity, nest.Transform);
                nest.AddComponent(new spawnEnemy { enemy = new Template?[] { CreatureContent.Creature(w, p.Name) }, spawnPoints = new GameObject?[] { hole }, spawnTime = p.Every > 0f ? p.Every : 3f, SpawnLimit = p.Count });
                break;
            case PropKind.Hazard:
                w.Instantiate(Placeables.Template(w, p.Name == "Fire" ? WorldProps.Fire : WorldProps.Trap), at, Quaternion.Identity, parent);
                break;
            case PropKind.Ally:
                GameObject ally = Ally(w, qm, p.Name, at, parent, player);
                if (CreatureContent.Roster[p.Name].Role == CreatureRole.Kid) qm.Kid = ally;
                break;
            case PropKind.Drum:
                w.Instantiate(Placeables.Template(w, WorldProps.Drum), at, Quaternion.Identity, parent).Name = p.Name;
                break;
            case PropKind.Gated:
                GameObject held = w.Create(p.Name + "Group", at, Quaternion.Identity, parent);
                for (int i = 0; i < p.Count; i++)
                {
                    GameObject c = Placeables.CreatureAt(w, p.Name, ground.OnGround(Around(p.At, i, p.Count, 3f)), held.Transform);
                    CrocodileContent.AddTargetMarker(c);
                }
                held.SetActive(false);
                // The condition waits on its own object: it removes that object once it has acted.
                w.Create("DrumCondition", at, Quaternion.Identity, parent).AddComponent(new GlobalConditionC
                {
                    eventId = 1,
                    conditionValue = 1,
                    targetObject = new ObjectRef(held),
                    eventAction = EvAction.Enable,
                    keepUpdate = true,
                    checkFromStart = false,
                });
                break;
            case PropKind.Spawner:
                GameObject sp = w.Create(p.Name + "Spawner", at, Quaternion.Identity, parent);
                float radius = p.Radius > 0f ? p.Radius : 50f;
                sp.AddComponent(new SphereCollider { Radius = radius, IsTrigger = true });
                string tag = CreatureContent.Roster[p.Name].Role == CreatureRole.Hostile ? Tags.Enemy : Tags.Eatable;
                sp.AddComponent(new SpawnSystem { enemyPrefab = new Template?[] { CreatureContent.Creature(w, p.Name) }, SpawnerTag = tag, maxEnemies = p.Count, spawnDelay = 1f }).FillPools();
                break;
            case PropKind.Legend:
                GameObject beast = Placeables.CreatureAt(w, p.Name, at, parent);
                CrocodileContent.AddTargetMarker(beast);
                // A legend comes with a level of its own (1 to 5) that sets its attack and adds to its health;
                // its floating bar follows the wounds (the level bar, not the plain one, drives the fill) and
                // shows the level at its left end.
                Transform? canvas = beast.Transform.FindDeep("HealthCanvas");
                if (canvas?.GameObject.GetComponent<FloatingHealthBar>() is { } plain) plain.Enabled = false;
                Label? levelText = null;
                if (canvas != null)
                {
                    GameObject levelObj = w.Create("Level", canvas);
                    RectTransform rt = levelObj.AddComponent<RectTransform>();
                    rt.SizeDelta = new Vector2(40f, 40f);
                    rt.AnchoredPosition = new Vector2(-84f, 0f);
                    levelText = levelObj.AddComponent(new Label { FontSize = 36f, Bold = true });
                }
                beast.AddComponent(new HealthBar1 { MaxLevel = 6, LevelText = levelText, _healthSlider = beast.Transform.FindDeep("Fill")?.GameObject.GetComponent<Image>() });
                beast.SetActive(false);
                GameObject zone = w.Create("LegendZone", at, Quaternion.Identity, parent);
                float r = p.Radius > 0f ? p.Radius : 30f;
                zone.AddComponent(new SphereCollider { IsTrigger = true, Radius = r });
                zone.AddComponent(new ActivateOnCollision { Objects = new GameObject?[] { beast }, activeDistance = r, hasLegendaryAnimal = true });
                break;
        }
    }

    private static Dialogue Speaker(World w, GameObject root, QuestProp p, WorldGround ground)
    {
        Vector3 at = ground.OnGround(p.At);
        GameObject elder = Elder(w, p.Name, root.Transform, at);
        elder.AddComponent(new SphereCollider { IsTrigger = true, Radius = p.Radius > 0f ? p.Radius : 6f });
        var dialogue = elder.AddComponent(new Dialogue { LinesAreTerms = true });
        for (int i = 0; i < p.Count; i++) dialogue.Lines.Add(p.Name + "_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        elder.AddComponent(new DialogueZone { dialogue = dialogue });
        return dialogue;
    }

    /// <summary>The village elder's look: the roster's villager body in the elder's robe.</summary>
    public static CreatureEntry ElderKind => CreatureContent.Roster["Male_Villager"] with { Name = "Elder", Colour = new Color(0.35f, 0.3f, 0.5f), Accent = new Color(0.72f, 0.56f, 0.44f) };

    /// <summary>
    /// A village elder standing on the ground at <paramref name="groundAt"/>: the villager's skinned body playing
    /// its idle, with no brain (the speaker of the cut scenes and of the quests' talks).
    /// </summary>
    public static GameObject Elder(World w, string name, Transform parent, Vector3 groundAt)
    {
        ArgumentNullException.ThrowIfNull(w);
        float h = CreatureModels.Height(ElderKind.Body) * ElderKind.Size;
        GameObject elder = w.Create(name, groundAt + new Vector3(0f, h * 0.5f, 0f), Quaternion.Identity, parent);
        CreatureModels.Build(elder, ElderKind);
        ClipAnimation clips = elder.AddComponent<ClipAnimation>();
        clips.Play(CreatureModels.Clip(w, ElderKind.Body, CreatureModels.Idle));
        return elder;
    }

    private static GameObject Stone(World w, string name, Transform parent, Vector3 at)
    {
        GameObject g = Shapes.Solid(w, name, parent, w.Library.Get("CheckStone", static () => Meshes.Cylinder(0.8f, 2.5f, 8, "CheckStone")), w.Library.Material("Stone", new Color(0.6f, 0.6f, 0.62f)), at + new Vector3(0f, 1.25f, 0f));
        g.Tag = Tags.CheckPoint;
        g.AddComponent<SphereCollider>().IsTrigger = true;
        MinimapMarker goal = w.Create("Marker", g.Transform).AddComponent<MinimapMarker>();
        goal.Color = Color.Yellow;
        goal.ClampToEdge = true;
        return g;
    }
}
