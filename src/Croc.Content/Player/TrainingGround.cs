using System.Numerics;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;
using Croc.Platform.UI;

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
        UiBuilder ui = UiKit.For(w);
        qm.MainCanvas = ui.Canvas("MainCanvas", 0);
        qm.GameBtns = ui.Group("GameButtons", qm.MainCanvas).Stretch();
        qm.PopUpCanvas = ui.Canvas("PopUpCanvas", 10);
        qm.FireBallAttackBtn = ui.SlotButton("FireBall", qm.GameBtns, nested: true).BottomRight(-220f, -150f).Size(90f, 90f)
            .Term("ui.fire").OnClick(() => qm.MagicAttack(0)).Button;
        qm.EnergyBallAttackBtn = ui.SlotButton("EnergyBall", qm.GameBtns, nested: true).BottomRight(-120f, -220f).Size(90f, 90f)
            .Term("ui.energy").OnClick(() => qm.MagicAttack(1)).Button;
        qm.AttacksLeft.Add(ui.Label("FireLeft", qm.FireBallAttackBtn.GameObject).BottomRight().Size(36f, 28f).Text("2").FontSize(20f).Label);
        qm.AttacksLeft.Add(ui.Label("EnergyLeft", qm.EnergyBallAttackBtn.GameObject).BottomRight().Size(36f, 28f).Text("2").FontSize(20f).Label);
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
