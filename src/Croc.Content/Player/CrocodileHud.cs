using System.Numerics;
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
    private static readonly Vector2 TopLeft = new(0f, 0f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 1f);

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

        Button bite = UiKit.Button(w, "BiteBtn", buttons, BottomRight, new Vector2(-40f, -40f), new Vector2(120f, 120f), "Bite", static () => { }, colour: new Color(0.7f, 0.2f, 0.15f));
        bite.GameObject.AddComponent(new HoldControl { key = KeyCode.A });
        Button jump = UiKit.Button(w, "JumpBtn", buttons, BottomRight, new Vector2(-175f, -40f), new Vector2(90f, 90f), "Jump", static () => { });
        jump.GameObject.AddComponent(new HoldControl { button = TouchInput.Jump });
        Button runWalk = UiKit.Button(w, "RunWalkBtn", buttons, BottomRight, new Vector2(-40f, -176f), new Vector2(120f, 44f), "Run (R)", () => anim?.RunOrWalk());
        runWalk.GameObject.AddComponent<RunWalkCaption>();

        foreach (Button? magic in new[] { qm.FireBallAttackBtn, qm.EnergyBallAttackBtn })
        {
            if (magic?.GetComponent<Image>() is not { } image) continue;
            image.FillMethod = FillMethod.Radial360;
            image.FillAmount = 1f;
        }

        if (super != null)
        {
            Button superBtn = UiKit.Button(w, "SuperAttackBtn", buttons, BottomRight, new Vector2(-285f, -40f), new Vector2(90f, 90f), "Super", super.GetTargets, colour: new Color(0.85f, 0.7f, 0.1f));
            super.AttackLeftText = UiKit.Label(w, "SuperLeft", superBtn.GameObject, BottomRight, Vector2.Zero, new Vector2(36f, 28f), "1", 20f);
            super.attackBtn = UiKit.Button(w, "StrikeBtn", pop, Bottom, new Vector2(-110f, -40f), new Vector2(200f, 70f), "Strike!", super.BeginSuperAttack, colour: UiKit.AccentColour);
            super.attackBtn.GameObject.SetActive(false);
            Button cancel = UiKit.Button(w, "CancelSuperBtn", pop, Bottom, new Vector2(110f, -40f), new Vector2(200f, 70f), "Cancel", super.CancelAttack);
            cancel.GameObject.SetActive(false);
            w.Create("SuperAttackCancel", pop.Transform).AddComponent(new ShowWhileSelecting { super = super, cancel = cancel.GameObject });

            super.WatchVideoMsg = UiKit.Panel(w, "SuperVideo", pop, Centre, Vector2.Zero, new Vector2(520f, 240f), UiKit.PanelColour, shown: false);
            UiKit.Label(w, "Title", super.WatchVideoMsg, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(500f, 80f), "No super attack left. Watch a video for one more?", 24f);
            UiKit.Button(w, "Watch", super.WatchVideoMsg, Bottom, new Vector2(-120f, -24f), new Vector2(200f, 56f), "Watch", super.watchVideo, colour: UiKit.AccentColour);
            GameObject offer = super.WatchVideoMsg;
            UiKit.Button(w, "Close", super.WatchVideoMsg, Bottom, new Vector2(120f, -24f), new Vector2(200f, 56f), "Not now", () =>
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
            feeding.LevelUpPopUp = UiKit.Panel(w, "LevelUpPopUp", pop, new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(420f, 70f), UiKit.AccentColour, shown: false);
            UiKit.Label(w, "Text", feeding.LevelUpPopUp, Centre, Vector2.Zero, new Vector2(400f, 60f), "You have grown!", 32f);
            feeding.HpEffext = UiKit.Label(w, "HealthGain", pop, new Vector2(0.5f, 0f), new Vector2(-120f, 220f), new Vector2(220f, 44f), "", 26f).GameObject;
            feeding.HpEffext.SetActive(false);
            feeding.MpEffect = UiKit.Label(w, "StaminaGain", pop, new Vector2(0.5f, 0f), new Vector2(120f, 220f), new Vector2(220f, 44f), "", 26f).GameObject;
            feeding.MpEffect.SetActive(false);
        }
        if (qm.mapPnl != null) croc.AddComponent<MinimapOnOffC>().minimapCam = qm.mapPnl;
        GameObject sounds = w.Create("SoundManager");
        sounds.AddComponent<Croc.Platform.Audio.AudioSource>();
        SoundManager impacts = sounds.AddComponent<SoundManager>();
        impacts.WoodSound = impacts.MetalSound = impacts.GrassSound = impacts.TreeSound = impacts.BuildingHitSound = impacts.CarHitSound = CrocodileSounds.Of(w).Thud;

        if (hunger != null)
        {
            GameObject panel = UiKit.Panel(w, "HungerThirst", main, TopLeft, new Vector2(20f, 152f), new Vector2(330f, 70f), UiKit.PanelColour);
            hunger.EatStatusBar = Bar(w, panel, "Hunger", 6f, HungerColour);
            hunger.DrinkStatusBar = Bar(w, panel, "Thirst", 38f, ThirstColour);
        }
    }

    /// <summary>
    /// An eat or drink offer button whose first child is the progress fill the meal or drink fills, under its
    /// caption.
    /// </summary>
    public static GameObject OfferButton(World w, string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Action onClick, Color colour)
    {
        ArgumentNullException.ThrowIfNull(w);
        GameObject g = UiKit.Group(w, name, parent, anchor, position, size);
        g.AddComponent<Image>().Color = colour;
        g.AddComponent<Button>().AddClickHandler(onClick);
        GameObject fillObj = UiKit.Stretch(w, "Progress", g);
        Image fill = fillObj.AddComponent<Image>();
        fill.Color = new Color(1f, 1f, 1f, 0.45f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        UiKit.Label(w, "Caption", g, Centre, Vector2.Zero, size, caption, Math.Min(24f, size.Y * 0.45f)).RaycastTarget = false;
        return g;
    }

    private static Image Bar(World w, GameObject panel, string name, float y, Color colour)
    {
        UiKit.Label(w, name + "Caption", panel, TopLeft, new Vector2(8f, y), new Vector2(80f, 26f), name, 16f, TextAlign.Left);
        GameObject track = UiKit.Panel(w, name + "Track", panel, TopLeft, new Vector2(90f, y), new Vector2(230f, 26f), UiKit.SlotColour);
        Image fill = UiKit.Stretch(w, name + "Fill", track).AddComponent<Image>();
        fill.Color = colour;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        return fill;
    }
}
