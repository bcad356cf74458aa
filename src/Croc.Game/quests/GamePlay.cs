using System.Numerics;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.UI;
using static Croc.Game.ObjectSwitch;

namespace Croc.Game;

/// <summary>
/// The player's feeding component. It owns the player's trigger volume: it offers eating when a dead body is
/// near and drinking when water is near, catches live prey it touches and carries it in the mouth, runs the
/// timed meal and drink, switches swimming on and off, and plays the growth sequence after a level-up.
/// <para>
/// Contacts arrive through <see cref="ContactEnter"/> and <see cref="ContactExit"/> (the player's trigger
/// volume forwards them); several rules may apply to one object, in the order they are listed there.
/// </para>
/// </summary>
public partial class GamePlay : Component
{
    public static GamePlay? ins;

    public QuestManager? questManager;

    /// <summary>The crocodile's model: its animator, its statistics, the object that turns to face a meal.</summary>
    public GameObject? mainModel;

    public List<GameObject?> PlayerBody = new();

    /// <summary>The eat offer button; its first child carries the meal's progress fill.</summary>
    public GameObject? EatBtn;

    /// <summary>The drink offer button; its first child carries the drink's progress fill.</summary>
    public GameObject? DrinkBtn;

    /// <summary>The body or prey offered or being eaten.</summary>
    public GameObject? Eatable;

    /// <summary>Level-up effect on the player.</summary>
    public GameObject? C_Effect;

    /// <summary>The find effect shown at checkpoints.</summary>
    public GameObject? FindParticles;

    public GameObject? swimEffect;

    /// <summary>Pop-up template that shows gained experience over the player.</summary>
    public Template? PopUpsPrefab;

    public GameObject? LevelUpPopUp;

    /// <summary>Heart effect shown when a mate is found.</summary>
    public GameObject? heartEffect;

    /// <summary>Health gain message (an object with a label).</summary>
    public GameObject? HpEffext;

    /// <summary>Stamina gain message (an object with a label).</summary>
    public GameObject? MpEffect;

    public Animator? Anim;

    /// <summary>Its name is the state played at a level-up.</summary>
    public AnimationClip? ChangeAnim;

    public GameObject? OtherCam;

    /// <summary>Shown while live prey is eaten.</summary>
    public GameObject? BloodEffect;

    /// <summary>A meal is under way.</summary>
    public bool inAction;

    /// <summary>Mouth anchors at which carried prey is held.</summary>
    public Transform? FemalePoint, MalePoint, DeerPoint;

    private bool _swimming;

    /// <summary>Swimming, as the animator's "Swiming" bool holds it (kept here too for models without one).</summary>
    public bool Swimming => Anim != null && Anim.HasParameter("Swiming") ? Anim.GetBool("Swiming") : _swimming;

    /// <summary>Meals finished in this scene (for the report).</summary>
    public int MealsEaten { get; private set; }

    /// <summary>Drinks finished in this scene (for the report).</summary>
    public int DrinksTaken { get; private set; }

    protected override void OnCreate() => ins = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    /// <summary>
    /// The crocodile left play in the middle of a meal (a failure hides it) and the meal's routine stopped with
    /// it: the meal is dropped as its end would leave things, without the heal or the count, so that after a
    /// revive the crocodile is not held in its eating pose and can catch and eat again.
    /// </summary>
    protected override void OnDisable()
    {
        if (!inAction) return;
        inAction = false;
        SetEatingFlag(false);
        Switch(BloodEffect, false);
        if (EatBtn?.GetComponent<Button>() is { } eat) eat.Interactable = true;
        Switch(EatBtn, false);
        if (FirstChildImage(EatBtn) is { } fill) fill.FillAmount = 0f;
        if (Eatable is { IsDestroyed: false } food)
        {
            if (food.CompareTag(Tags.Eatable)) Destroy(food);
            else LetFall(food);
        }
        Eatable = null;
    }

    protected override void OnStart()
    {
        Clock.TimeScale = 1f;
        Anim ??= mainModel?.GetComponent<Animator>() ?? mainModel?.GetComponentInChildren<Animator>();
        questManager = QuestManager.ins.LiveIn(World);
    }

    private QuestManager? Quest
    {
        get
        {
            if (questManager.LiveIn(World) is { } live) return live;
            questManager = QuestManager.ins.LiveIn(World);
            return questManager;
        }
    }

    // ------------------------------------------------------------ contacts

    /// <summary>An object entered the player's trigger volume.</summary>
    public void ContactEnter(GameObject other)
    {
        ArgumentNullException.ThrowIfNull(other);
        QuestManager? qm = Quest;
        if (other.CompareTag(Tags.Swim) && !Swimming)
        {
            SetSwimming(true);
            SetMotorGravity(0f, 0f);
            Switch(swimEffect, true);
            SpawnerEntersWater();
        }
        if (other.CompareTag(Tags.CheckPoint)) qm?.CheckPointContact(other);
        if (other.CompareTag(Tags.Eatable) && qm != null && !Showing(qm.TutorialPnl) && qm.OkPressed && !inAction)
        {
            other.GetComponent<MyPatrollingAIScript>()?.BeingEaten();
            DisableCarriedBody(other);
            setPosInMouth(other);
            Eatable = other;
            StartEating(false);
        }
        if (other.CompareTag(Tags.DeathBody) && !(qm?.inLevelUp ?? false) && !Showing(EatBtn) && !Showing(DrinkBtn))
        {
            Eatable = other;
            Switch(EatBtn, true);
        }
        if (other.CompareTag(Tags.DeathBody)) qm?.HareBodyContact(other);
        if (other.CompareTag(Tags.Water) && !(qm?.inLevelUp ?? false) && !Showing(EatBtn) && !Showing(DrinkBtn))
            Switch(DrinkBtn, true);
    }

    /// <summary>An object left the player's trigger volume.</summary>
    public void ContactExit(GameObject other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.CompareTag(Tags.Swim) && Swimming)
        {
            SetSwimming(false);
            SetMotorGravity(FeedingRules.LandGravity, FeedingRules.LandMaxFallSpeed);
            Switch(swimEffect, false);
            SpawnSystem.ins.LiveIn(World)?.CheckEnemiesLeft();
        }
        // The body being eaten leaves the volume when the meal switches its collider off: the meal goes on.
        if (other.CompareTag(Tags.DeathBody) && Showing(EatBtn) && !UsesGravity(other) && !(inAction && ReferenceEquals(other, Eatable)))
        {
            Eatable = null;
            Switch(EatBtn, false);
        }
        if (other.CompareTag(Tags.Water) && Showing(DrinkBtn)) Switch(DrinkBtn, false);
    }

    private void SetSwimming(bool on)
    {
        _swimming = on;
        if (Anim != null && Anim.HasParameter("Swiming")) Anim.SetBool("Swiming", on);
    }

    /// <summary>Holds prey at the mouth anchor its name asks for, so it moves with the jaw; other prey stays where it is.</summary>
    public void setPosInMouth(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Transform? anchor = FeedingRules.AnchorFor(obj.Name) switch
        {
            MouthAnchor.Deer => DeerPoint,
            MouthAnchor.Female => FemalePoint,
            MouthAnchor.Male => MalePoint,
            _ => null,
        };
        if (anchor == null) return;
        obj.Transform.SetPositionAndRotation(anchor.Position, anchor.Rotation);
        obj.Transform.SetParent(anchor, true);
    }

    // ------------------------------------------------------------ meals

    /// <summary>Begins (false) or finishes (true) a meal of <see cref="Eatable"/>. A meal suspends play.</summary>
    public virtual void StartEating(bool end)
    {
        inAction = !end;
        StopAllRoutines();
        QuestManager? qm = Quest;
        GameObject? food = Eatable != null && !Eatable.IsDestroyed ? Eatable : null;

        food?.GetComponent<DestroyObjectC>()?.DestroyEnemy(end);
        if (EatBtn?.GetComponent<Button>() is { } eat) eat.Interactable = end;

        if (qm != null)
        {
            Switch(qm.MainCam, end);
            Switch(qm.GameBtns, end);
            Switch(qm.mapPnl, end);
            Switch(qm.OtherCam, !end);
            qm.TagPlayer(end);
        }

        if (!end)
        {
            if (food != null && HasBody(food) && !UsesGravity(food))
            {
                StartRoutine(Eating(food));
                FaceMeal(food);
            }
            else if (food != null && food.CompareTag(Tags.Eatable))
            {
                Switch(BloodEffect, true);
                StartRoutine(Eating(food));
            }
            else
            {
                // Nothing there to eat (it vanished, or it has no body to lie still): hand play straight back
                // rather than leave the crocodile suspended with no meal to finish it.
                Resume(qm);
            }
            return;
        }

        mainModel ??= GetComponentInParent<AttackTriggerC>()?.mainModel;
        PlayerStats?.Heal(FeedingRules.MealHealth, FeedingRules.MealMana);
        if (Hunger is { } hunger)
            hunger.CurrentEatStatus = FeedingRules.AddCapped(hunger.CurrentEatStatus, FeedingRules.MealFood, hunger.EatStatus);
        MealsEaten++;

        if (food == null) return;
        string eatenName = food.Name;
        if (food.CompareTag(Tags.Eatable))
        {
            Switch(BloodEffect, false);
            Destroy(food);
        }
        if (qm != null && qm.IsMealTarget(eatenName))
        {
            qm.EatCount++;
            qm.CheckQuestProgress();
        }
    }

    private void Resume(QuestManager? qm)
    {
        inAction = false;
        if (EatBtn?.GetComponent<Button>() is { } eat) eat.Interactable = true;
        if (qm == null) return;
        Switch(qm.MainCam, true);
        Switch(qm.GameBtns, true);
        Switch(qm.mapPnl, true);
        Switch(qm.OtherCam, false);
        qm.TagPlayer(true);
    }

    /// <summary>The meal: the fill climbs in 20 steps of 0.1 s, then a second more, 3 s in all.</summary>
    public IEnumerator<Wait> Eating(GameObject obj)
    {
        DisableBoxCollider(obj);
        SetEatingFlag(true);
        Button? eat = EatBtn?.GetComponent<Button>();
        if (eat != null) eat.Interactable = false;
        Image? fill = FirstChildImage(EatBtn);
        float value = 0f;
        if (fill != null) fill.FillAmount = 0f;
        while (value < 1f)
        {
            value = Math.Min(1f, value + FeedingRules.MealFillStep);
            if (fill != null) fill.FillAmount = value;
            yield return Wait.Seconds(FeedingRules.MealFillWait);
        }
        yield return Wait.Seconds(FeedingRules.MealAfterWait);

        SetEatingFlag(false);
        if (!obj.IsDestroyed && HasBody(obj))
        {
            LetFall(obj);
            if (eat != null) eat.Interactable = true;
        }
        Switch(EatBtn, false);
        if (fill != null) fill.FillAmount = 0f;
        StartEating(true);
    }

    /// <summary>The drink, run on the quest controller: 20 steps of 0.2 s, then the heal and the water.</summary>
    public IEnumerator<Wait> StartDrinking()
    {
        QuestManager? qm = Quest;
        Button? drink = DrinkBtn?.GetComponent<Button>();
        if (drink != null) drink.Interactable = false;
        if (qm != null)
        {
            Switch(qm.GameBtns, false);
            Switch(qm.mapPnl, false);
            qm.TagPlayer(false);
        }
        SetEatingFlag(true);
        Image? fill = FirstChildImage(DrinkBtn);
        float value = 0f;
        if (fill != null) fill.FillAmount = 0f;
        while (value < 1f)
        {
            value = Math.Min(1f, value + FeedingRules.DrinkFillStep);
            if (fill != null) fill.FillAmount = value;
            yield return Wait.Seconds(FeedingRules.DrinkFillWait);
        }

        if (!GameObject.ActiveInHierarchy)
        {
            // The crocodile left play meanwhile (a failure hides it): the drink is lost, and play is not
            // handed back over the revive offer.
            SetEatingFlag(false);
            if (drink != null) drink.Interactable = true;
            yield break;
        }
        PlayerStats?.Heal(FeedingRules.DrinkHealth, FeedingRules.DrinkMana);
        if (Hunger is { } hunger)
            hunger.CurrentDrinkStatus = FeedingRules.AddCapped(hunger.CurrentDrinkStatus, FeedingRules.DrinkWater, hunger.DrinkStatus);
        DrinksTaken++;

        SetEatingFlag(false);
        if (drink != null) drink.Interactable = true;
        if (qm != null)
        {
            Switch(qm.GameBtns, true);
            Switch(qm.mapPnl, true);
            qm.TagPlayer(true);
        }
    }

    /// <summary>Shows an effect for <paramref name="sec"/> seconds of game time.</summary>
    public IEnumerator<Wait> ObjectOnOff(GameObject? obj, float sec)
    {
        if (obj == null) yield break;
        obj.SetActive(true);
        yield return Wait.Seconds(sec);
        if (!obj.IsDestroyed) obj.SetActive(false);
    }

    /// <summary>Withdraws the eat and drink offers when they show.</summary>
    public void WithdrawOffers()
    {
        if (EatBtn != null && EatBtn.ActiveSelf) EatBtn.SetActive(false);
        if (DrinkBtn != null && DrinkBtn.ActiveSelf) DrinkBtn.SetActive(false);
    }

    // ------------------------------------------------------------ growth

    /// <summary>The growth sequence after a level-up, started on the player's statistics.</summary>
    public IEnumerator<Wait> UpgradePlayer()
    {
        QuestManager? qm = Quest;
        if (qm != null)
        {
            qm.inLevelUp = true;
            qm.TagPlayer(false);
            Switch(qm.mapPnl, false);
            Switch(qm.GameBtns, false);
            qm.enemyDead = 0;
            qm.checkPoints = 0;
            qm.EatCount = 0;
        }
        if (C_Effect != null)
        {
            C_Effect.SetActive(true);
            if (ChangeAnim != null) Anim?.Play(ChangeAnim.Name);
        }
        if (LevelUpPopUp != null)
        {
            yield return Wait.Seconds(0.5f);
            ShowFor(LevelUpPopUp, 2f);
        }
        if (HpEffext != null)
        {
            yield return Wait.Seconds(1.5f);
            SetLabel(HpEffext, "msg.health.gain");
            ShowFor(HpEffext, 1.5f);
        }
        if (MpEffect != null)
        {
            yield return Wait.Seconds(1f);
            SetLabel(MpEffect, "msg.stamina.gain");
            ShowFor(MpEffect, 1.5f);
        }
        yield return Wait.Seconds(2.5f);
        Switch(C_Effect, false);
        qm = Quest;
        if (qm != null)
        {
            qm.TagPlayer(true);
            Switch(qm.mapPnl, true);
            Switch(qm.GameBtns, true);
            qm.inLevelUp = false;
        }
        yield return Wait.Seconds(0.5f);
        Quest?.checkForQuest();
    }

    /// <summary>The clan button: no effect.</summary>
    public void CallYourClan()
    {
    }

    /// <summary>The pet button: no effect.</summary>
    public void CallYourPet()
    {
    }

    private void ShowFor(GameObject obj, float seconds)
    {
        if (GameObject.ActiveInHierarchy) StartRoutine(ObjectOnOff(obj, seconds));
        else obj.SetActive(true);
    }

    private static void SetLabel(GameObject obj, string term)
    {
        Label? label = obj.GetComponent<Label>() ?? obj.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null) obj.World.Localization.SetTerm(label, term);
    }

    private void SetEatingFlag(bool on)
    {
        if (Anim != null && Anim.HasParameter("isEating")) Anim.SetBool("isEating", on);
    }

    private void FaceMeal(GameObject food)
    {
        if (mainModel == null) return;
        Vector3 target = food.Transform.Position;
        target.Y = mainModel.Transform.Position.Y;
        if (Vector3.DistanceSquared(target, mainModel.Transform.Position) > 1e-6f) mainModel.Transform.LookAt(target);
    }

    private StatusC? PlayerStats =>
        mainModel?.GetComponent<StatusC>() ?? GetComponent<StatusC>() ?? Quest?.CurrentPlayer?.GetComponent<StatusC>();

    private PlayerStatus? Hunger
    {
        get
        {
            PlayerStatus? own = GetComponent<PlayerStatus>();
            if (own != null) return own;
            return PlayerStatus.ins.LiveIn(World);
        }
    }

    private static Image? FirstChildImage(GameObject? button) =>
        button != null && button.Transform.ChildCount > 0 ? button.Transform.GetChild(0).GameObject.GetComponent<Image>() : null;
}
