/*
 * Lays out the crocodile's in-level controls and status displays and wires them to the components
 * that drive them. Build runs once the crocodile has its components and the quest controller has
 * its canvases and magic-attack buttons, because it looks these up at once and leaves out the
 * widgets of optional parts it does not find. Slot and Bar make the repeated shapes. References to
 * labels, panels and fills are then stored in the crocodile's components, which can change them
 * during play, while this class keeps no state of its own beyond two colours.
 */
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
        // Falls back from the button group to the main canvas and throws if both are missing, even
        // when a pop-up canvas exists. After this line the next two fallbacks cannot end in null.
        GameObject buttons = qm.GameBtns ?? qm.MainCanvas ?? throw new InvalidOperationException("The quest controller has no game buttons to add the crocodile's to.");
        GameObject main = qm.MainCanvas ?? buttons;
        GameObject pop = qm.PopUpCanvas ?? main;
        // Each of these three may be null. Without the animation component the run/walk button is
        // still built but its click does nothing; without the other two their widgets are not
        // built.
        PlayerMecanimAnimationC? anim = croc.GetComponent<PlayerMecanimAnimationC>();
        HitOnpoint? super = croc.GetComponent<HitOnpoint>();
        PlayerStatus? hunger = croc.GetComponent<PlayerStatus>();

        UiBuilder ui = UiKit.For(w);
        // The crocodile's slots of the action bar (the quest controller's are 2, 3 and 7 to 12).
        UiNode bite = Slot(ui, buttons, "BiteBtn", 0, "ui.bite", PlayerControls.Bite, new Color(0.7f, 0.2f, 0.15f));
        // Bite, skill and jump get no click handler: their presses go through a HoldControl, which
        // names a key for bite and a touch button for the other two.
        bite.Object.AddComponent(new HoldControl { key = KeyCode.A });
        UiNode skill = Slot(ui, buttons, "SkillBtn", 1, "ui.skill", PlayerControls.Skill, new Color(0.45f, 0.3f, 0.6f));
        skill.Object.AddComponent(new HoldControl { button = TouchInput.Fire2 });
        UiNode jump = Slot(ui, buttons, "JumpBtn", 5, "ui.jump", PlayerControls.Jump, UiKit.ButtonColour);
        jump.Object.AddComponent(new HoldControl { button = TouchInput.Jump });
        Slot(ui, buttons, "RunWalkBtn", 6, RunWalkCaption.RunTerm, PlayerControls.RunToggle, UiKit.ButtonColour).OnClick(() => anim?.RunOrWalk())
            .Object.AddComponent<RunWalkCaption>();
        croc.AddComponent<RunHoldC>();
        croc.AddComponent<BiteAim>();
        // The toggle is added only when there is a map panel to give it. The map button is built
        // either way, and without a toggle its click does nothing.
        MinimapOnOffC? mapToggle = qm.mapPnl != null ? croc.AddComponent<MinimapOnOffC>() : null;
        if (mapToggle != null) mapToggle.minimapCam = qm.mapPnl;
        Slot(ui, buttons, "MapBtn", 13, "ui.map", PlayerControls.Minimap, UiKit.ButtonColour).OnClick(() => mapToggle?.OnOffCamera());

        foreach (Button? magic in new[] { qm.FireBallAttackBtn, qm.EnergyBallAttackBtn })
        {
            // Skips a magic button that is missing as well as one that has no Image to fill.
            if (magic?.GetComponent<Image>() is not { } image) continue;
            image.FillMethod = FillMethod.Radial360;
            image.FillAmount = 1f;
        }

        if (super != null)
        {
            // The click handlers in this block bind straight to methods of super, so they must
            // stay inside the null check. Without that component, slot 4 of the bar stays empty.
            UiNode superBtn = Slot(ui, buttons, "SuperAttackBtn", 4, "ui.super", PlayerControls.SuperAttack, new Color(0.85f, 0.7f, 0.1f)).OnClick(super.GetTargets);
            superBtn.Object.AddComponent(new ActionButton { action = PlayerControls.SuperAttack });
            super.AttackLeftText = ui.Label("SuperLeft", superBtn).BottomRight(-2f, 0f).Size(30f, 24f).Text("1").FontSize(18f).Align(TextAlign.Right).Label;
            // Strike and cancel sit 220 apart and are 200 wide, which leaves a gap of 20 between
            // them. Both start hidden.
            super.attackBtn = ui.Button("StrikeBtn", pop).Bottom(-110f, -40f).Size(200f, 70f).Colour(UiKit.AccentColour).Term("ui.strike")
                .OnClick(super.BeginSuperAttack).Hidden().Button;
            super.attackBtn.GameObject.AddComponent(new ActionButton { action = PlayerControls.Strike });
            croc.AddComponent<SuperTargetKeys>();
            GamePlayScene.KeyHintOn(ui, super.attackBtn.GameObject, PlayerControls.Strike);
            GameObject cancel = ui.Button("CancelSuperBtn", pop).Bottom(110f, -40f).Size(200f, 70f).Term("ui.cancel").OnClick(super.CancelAttack).Hidden();
            // The component that is given the cancel button sits on an object of its own, not on
            // the button, which starts hidden.
            w.Create("SuperAttackCancel", pop.Transform).AddComponent(new ShowWhileSelecting { super = super, cancel = cancel });

            GameObject offer = ui.DarkPanel("SuperVideo", pop).Centre().Size(520f, 240f).Hidden();
            super.WatchVideoMsg = offer;
            ui.Label("Title", offer).Top(0f, 20f).Size(500f, 80f).Term("ui.super.video").FontSize(24f);
            ui.Button("Watch", offer).Bottom(-120f, -24f).Size(200f, 56f).Colour(UiKit.AccentColour).Term("ui.watch").OnClick(super.watchVideo);
            ui.Button("Close", offer).Bottom(120f, -24f).Size(200f, 56f).Term("ui.notnow").OnClick(() =>
            {
                // Declining closes the offer and also brings back the game buttons and the map and
                // calls TagPlayer(true). Leaving one out would close the offer without restoring
                // that part.
                offer.SetActive(false);
                qm.GameBtns?.SetActive(true);
                qm.mapPnl?.SetActive(true);
                qm.TagPlayer(true);
            });
        }

        // The growth sequence's pop-ups, the minimap key and the impact sounds of what the crocodile smashes.
        if (croc.GetComponent<GamePlay>() is { } feeding)
        {
            // The gain labels are children of the pop-up canvas, not of this panel, so each of the
            // three can be shown without the others.
            feeding.LevelUpPopUp = ui.Panel("LevelUpPopUp", pop).Top(0f, 140f).Size(420f, 70f).Colour(UiKit.AccentColour).Hidden();
            ui.Label("Text", feeding.LevelUpPopUp).Centre().Size(400f, 60f).Term("ui.grown").FontSize(32f);
            feeding.HpEffext = ui.Label("HealthGain", pop).Top(-120f, 220f).Size(220f, 44f).FontSize(26f).Hidden();
            feeding.MpEffect = ui.Label("StaminaGain", pop).Top(120f, 220f).Size(220f, 44f).FontSize(26f).Hidden();
        }
        GameObject sounds = w.Create("SoundManager");
        sounds.AddComponent<Croc.Platform.Audio.AudioSource>();
        SoundManager impacts = sounds.AddComponent<SoundManager>();
        // One clip serves all six kinds of impact. It comes from the world's library, so it is not
        // synthesised again if the sounds are already there.
        impacts.WoodSound = impacts.MetalSound = impacts.GrassSound = impacts.TreeSound = impacts.BuildingHitSound = impacts.CarHitSound = CrocodileSounds.Of(w).Thud;

        if (hunger != null)
        {
            // The rows start at 6 and 38 and are 26 high, so they cover 6 to 32 and 38 to 64 and
            // leave 6 free at the foot of the 70 high panel. A third row needs a taller panel.
            GameObject panel = ui.DarkPanel("HungerThirst", main).TopLeft(20f, 160f).Size(330f, 70f);
            hunger.EatStatusBar = Bar(ui, panel, "Hunger", "ui.hunger", 6f, HungerColour);
            hunger.DrinkStatusBar = Bar(ui, panel, "Thirst", "ui.thirst", 38f, ThirstColour);
        }
    }

    /// <summary>A slot of the action bar with its caption and key hint (the key itself reaches the game on its own path).</summary>
    private static UiNode Slot(UiBuilder ui, GameObject bar, string name, int index, string term, string action, Color colour)
    {
        // The index alone sets the horizontal place, so two slots with the same index would lie on
        // top of each other.
        UiNode b = ui.Button(name, bar).Bottom(GamePlayScene.SlotX(index), -GamePlayScene.SlotMargin).Size(GamePlayScene.SlotSize, GamePlayScene.SlotSize)
            .Colour(colour).Term(term).FontSize(15f);
        GamePlayScene.KeyHintOn(ui, b.Object, action);
        return b;
    }

    private static Image Bar(UiBuilder ui, GameObject panel, string name, string term, float y, Color colour)
    {
        // Across the 330 wide panel the caption covers 8 to 88 and the track 90 to 320. Only the
        // fill image is returned, since the caller stores nothing else.
        ui.Label(name + "Caption", panel).TopLeft(8f, y).Size(80f, 26f).Term(term).FontSize(16f).Align(TextAlign.Left);
        GameObject track = ui.Panel(name + "Track", panel).TopLeft(90f, y).Size(230f, 26f).Colour(UiKit.SlotColour);
        return ui.Bar(name, track, colour);
    }
}
