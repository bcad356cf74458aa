using Croc.Game;
using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.UI;

namespace Croc.Content.Player;

/// <summary>
/// The crocodile's part of the in-level interface, with no on-screen stick (desktop): bite, jump and run/walk
/// buttons, the super attack with its charges, strike, cancel and video offer, hunger and thirst bars, and
/// radial cool-down fills on the magic-attack buttons.
/// </summary>
public static class CrocodileHud
{
    public static readonly Color HungerColour = new(0.85f, 0.5f, 0.15f);
    public static readonly Color ThirstColour = new(0.25f, 0.6f, 0.95f);

    /// <summary>Builds the crocodile's buttons and bars on the quest controller's canvases and binds them.</summary>
    public static void Build(World w, QuestManager qm, GameObject croc)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(qm);
        ArgumentNullException.ThrowIfNull(croc);
        GameObject buttons = qm.GameBtns ?? qm.MainCanvas ?? throw new InvalidOperationException("The quest controller has no game buttons to add the crocodile's to.");
        GameObject main = qm.MainCanvas ?? buttons;
        GameObject pop = qm.PopUpCanvas ?? main;
        PlayerMecanimAnimationC? anim = croc.GetComponent<PlayerMecanimAnimationC>();
        HitOnpoint? super = croc.GetComponent<HitOnpoint>();
        PlayerStatus? hunger = croc.GetComponent<PlayerStatus>();

        UiBuilder ui = UiKit.For(w);
        ui.Button("BiteBtn", buttons).BottomRight(-40f, -40f).Size(120f, 120f).Colour(new Color(0.7f, 0.2f, 0.15f)).Term("ui.bite")
            .Object.AddComponent(new HoldControl { key = KeyCode.A });
        ui.Button("JumpBtn", buttons).BottomRight(-175f, -40f).Size(90f, 90f).Term("ui.jump")
            .Object.AddComponent(new HoldControl { button = TouchInput.Jump });
        ui.Button("RunWalkBtn", buttons).BottomRight(-40f, -176f).Size(120f, 44f).Term(RunWalkCaption.RunTerm).OnClick(() => anim?.RunOrWalk())
            .Object.AddComponent<RunWalkCaption>();

        foreach (Button? magic in new[] { qm.FireBallAttackBtn, qm.EnergyBallAttackBtn })
        {
            if (magic?.GetComponent<Image>() is not { } image) continue;
            image.FillMethod = FillMethod.Radial360;
            image.FillAmount = 1f;
        }

        if (super != null)
        {
            UiNode superBtn = ui.Button("SuperAttackBtn", buttons).BottomRight(-285f, -40f).Size(90f, 90f).Colour(new Color(0.85f, 0.7f, 0.1f))
                .Term("ui.super").OnClick(super.GetTargets);
            super.AttackLeftText = ui.Label("SuperLeft", superBtn).BottomRight().Size(36f, 28f).Text("1").FontSize(20f).Label;
            super.attackBtn = ui.Button("StrikeBtn", pop).Bottom(-110f, -40f).Size(200f, 70f).Colour(UiKit.AccentColour).Term("ui.strike")
                .OnClick(super.BeginSuperAttack).Hidden().Button;
            GameObject cancel = ui.Button("CancelSuperBtn", pop).Bottom(110f, -40f).Size(200f, 70f).Term("ui.cancel").OnClick(super.CancelAttack).Hidden();
            w.Create("SuperAttackCancel", pop.Transform).AddComponent(new ShowWhileSelecting { super = super, cancel = cancel });

            GameObject offer = ui.DarkPanel("SuperVideo", pop).Centre().Size(520f, 240f).Hidden();
            super.WatchVideoMsg = offer;
            ui.Label("Title", offer).Top(0f, 20f).Size(500f, 80f).Term("ui.super.video").FontSize(24f);
            ui.Button("Watch", offer).Bottom(-120f, -24f).Size(200f, 56f).Colour(UiKit.AccentColour).Term("ui.watch").OnClick(super.watchVideo);
            ui.Button("Close", offer).Bottom(120f, -24f).Size(200f, 56f).Term("ui.notnow").OnClick(() =>
            {
                offer.SetActive(false);
                qm.GameBtns?.SetActive(true);
                qm.mapPnl?.SetActive(true);
                qm.TagPlayer(true);
            });
        }

        // The growth sequence's pop-ups, the minimap key and the impact sounds of what the crocodile smashes.
        if (croc.GetComponent<GamePlay>() is { } feeding)
        {
            feeding.LevelUpPopUp = ui.Panel("LevelUpPopUp", pop).Top(0f, 140f).Size(420f, 70f).Colour(UiKit.AccentColour).Hidden();
            ui.Label("Text", feeding.LevelUpPopUp).Centre().Size(400f, 60f).Term("ui.grown").FontSize(32f);
            feeding.HpEffext = ui.Label("HealthGain", pop).Top(-120f, 220f).Size(220f, 44f).FontSize(26f).Hidden();
            feeding.MpEffect = ui.Label("StaminaGain", pop).Top(120f, 220f).Size(220f, 44f).FontSize(26f).Hidden();
        }
        if (qm.mapPnl != null) croc.AddComponent<MinimapOnOffC>().minimapCam = qm.mapPnl;
        GameObject sounds = w.Create("SoundManager");
        sounds.AddComponent<Croc.Platform.Audio.AudioSource>();
        SoundManager impacts = sounds.AddComponent<SoundManager>();
        impacts.WoodSound = impacts.MetalSound = impacts.GrassSound = impacts.TreeSound = impacts.BuildingHitSound = impacts.CarHitSound = CrocodileSounds.Of(w).Thud;

        if (hunger != null)
        {
            GameObject panel = ui.DarkPanel("HungerThirst", main).TopLeft(20f, 152f).Size(330f, 70f);
            hunger.EatStatusBar = Bar(ui, panel, "Hunger", "ui.hunger", 6f, HungerColour);
            hunger.DrinkStatusBar = Bar(ui, panel, "Thirst", "ui.thirst", 38f, ThirstColour);
        }
    }

    private static Image Bar(UiBuilder ui, GameObject panel, string name, string term, float y, Color colour)
    {
        ui.Label(name + "Caption", panel).TopLeft(8f, y).Size(80f, 26f).Term(term).FontSize(16f).Align(TextAlign.Left);
        GameObject track = ui.Panel(name + "Track", panel).TopLeft(90f, y).Size(230f, 26f).Colour(UiKit.SlotColour);
        return ui.Bar(name, track, colour);
    }
}
