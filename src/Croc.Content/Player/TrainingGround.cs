using System.Numerics;
using Croc.Content.Worlds;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;
using Croc.Platform.UI;

namespace Croc.Content.Player;

/// <summary>
/// A bare training ground: a floor, a training post and a pond placed by its world file, a quest controller with
/// the in-level canvases and magic-attack buttons, and (optionally) the crocodile with its cameras and interface. For measuring and
/// trying the crocodile alone (<c>--scene TrainingGround</c>).
/// </summary>
public static class TrainingGround
{
    public const string Name = SceneNames.TrainingGround;

    /// <summary>The shipped training ground (<c>Data/worlds/training.json</c>), read and checked before anything is built.</summary>
    public static void Build(World w, bool withCrocodile = true) => Build(w, WorldLayout.Load(WorldLayout.DefaultPath("training")), withCrocodile);

    public static void Build(World w, WorldLayout layout, bool withCrocodile = true)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(layout);
        layout.AddPalette(w);
        foreach (Placement p in layout.Objects) Placeables.Place(w, p);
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
        if (!withCrocodile) return;
        GameObject other = CrocodileContent.PresentationCamera(w, layout.Camera.At, layout.Camera.LookAt);
        GameObject croc = CrocodileContent.AddToScene(w, qm, layout.Start, other);
        // The edges of the ground hold the crocodile in; a fall through it puts it back where it last stood.
        (Vector2 boundsMin, Vector2 boundsMax) = layout.WalkableRect();
        croc.AddComponent(new PlayArea { min = boundsMin, max = boundsMax });
        CombatContent.BuildPlayerHud(w, croc, qm.MainCanvas);
        CrocodileHud.Build(w, qm, croc);
        qmObject.AddComponent<BeginPlay>().quest = qm;
    }
}
