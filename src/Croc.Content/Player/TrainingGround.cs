using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;

namespace Croc.Content.Player;

/// <summary>
/// A bare training ground: a floor, a quest controller with the in-level canvases and magic-attack buttons,
/// a training post and a pond, and (optionally) the crocodile with its cameras and interface. For measuring and
/// trying the crocodile alone (<c>--scene TrainingGround</c>).
/// </summary>
public static class TrainingGround
{
    public const string Name = "TrainingGround";

    private static readonly Material FloorMaterial = new("TrainingFloor", new Color(0.4f, 0.52f, 0.28f));

    public static void Build(World w, bool withCrocodile = true)
    {
        ArgumentNullException.ThrowIfNull(w);
        var bottomRight = new Vector2(1f, 1f);
        w.Create("Sun", Vector3.Zero, Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f)).AddComponent<DirectionalLight>();
        GameObject floor = w.Create("Floor", Vector3.Zero, Quaternion.Identity);
        BoxCollider ground = floor.AddComponent<BoxCollider>();
        ground.Size = new Vector3(400f, 1f, 400f);
        ground.Center = new Vector3(0f, -0.5f, 0f);
        MeshRenderer look = floor.AddComponent<MeshRenderer>();
        look.Mesh = Meshes.Plane(400f, 400f, 4, 4);
        look.Material = FloorMaterial;
        CrocodileContent.Water(w, "Pond", new Vector3(0f, 0f, 30f), new Vector2(30f, 14f));
        GameObject qmObject = w.Create("QuestManager");
        QuestManager qm = qmObject.AddComponent<QuestManager>();
        qm.MainCanvas = UiKit.Canvas(w, "MainCanvas", 0);
        qm.GameBtns = UiKit.Stretch(w, "GameButtons", qm.MainCanvas);
        qm.PopUpCanvas = UiKit.Canvas(w, "PopUpCanvas", 10);
        qm.FireBallAttackBtn = UiKit.Button(w, "FireBall", qm.GameBtns, bottomRight, new Vector2(-220f, -150f), new Vector2(90f, 90f), "Fire", () => qm.MagicAttack(0), slot: true, nestedSlot: true);
        qm.EnergyBallAttackBtn = UiKit.Button(w, "EnergyBall", qm.GameBtns, bottomRight, new Vector2(-120f, -220f), new Vector2(90f, 90f), "Energy", () => qm.MagicAttack(1), slot: true, nestedSlot: true);
        qm.AttacksLeft.Add(UiKit.Label(w, "FireLeft", qm.FireBallAttackBtn.GameObject, bottomRight, Vector2.Zero, new Vector2(36f, 28f), "2", 20f));
        qm.AttacksLeft.Add(UiKit.Label(w, "EnergyLeft", qm.EnergyBallAttackBtn.GameObject, bottomRight, Vector2.Zero, new Vector2(36f, 28f), "2", 20f));
        qm.Quest.Add(new QuestReqs { Quest = w.Create("Quest0"), TargetName = "Lion", EnemyKillInLevel = 99 });
        CrocodileContent.TrainingDummy(w, "TargetDummy", new Vector3(0f, 0f, 6f));
        if (!withCrocodile) return;
        GameObject other = CrocodileContent.PresentationCamera(w, new Vector3(0f, 30f, -40f), Vector3.Zero);
        GameObject croc = CrocodileContent.AddToScene(w, qm, Vector3.Zero, other);
        CombatContent.BuildPlayerHud(w, croc, qm.MainCanvas);
        CrocodileHud.Build(w, qm, croc);
        qmObject.AddComponent<BeginPlay>().quest = qm;
    }
}
