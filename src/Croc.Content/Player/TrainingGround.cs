using System.Numerics;
using Croc.Content.Worlds;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;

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
        var bottomRight = new Vector2(1f, 1f);
        layout.AddPalette(w);
        foreach (Placement p in layout.Objects) Placeables.Place(w, p);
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
        if (!withCrocodile) return;
        GameObject other = CrocodileContent.PresentationCamera(w, layout.Camera.At, layout.Camera.LookAt);
        GameObject croc = CrocodileContent.AddToScene(w, qm, layout.Start, other);
        CombatContent.BuildPlayerHud(w, croc, qm.MainCanvas);
        CrocodileHud.Build(w, qm, croc);
        qmObject.AddComponent<BeginPlay>().quest = qm;
    }
}
