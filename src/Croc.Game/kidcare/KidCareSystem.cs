using System.Globalization;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.UI;
using static Croc.Game.ObjectSwitch;

namespace Croc.Game;

/// <summary>
/// The care screen of the young crocodile: the kid, its hunger and mood bars, the counters of the care items
/// and the short guide. A toy or wash item dropped on the kid plays an animation, the mood bar climbs, and
/// each finished action is one checkpoint of the current quest; the hunger bar shows the quest's meals.
/// Only the care quests (campaign quests 5 and 15) give the kid any toy or wash actions.
/// <para>
/// The action routines run on the quest controller (when there is one), so closing the care screen in the
/// middle of an action neither loses the checkpoint nor leaves the dropped item hidden.
/// </para>
/// </summary>
public sealed class KidCareSystem : Component
{
    /// <summary>The quest indexes (0-based) whose care screen has toys and washes.</summary>
    public const int FirstCareQuest = 5, SecondCareQuest = 15;

    /// <summary>Seconds an item stays away after it was used (or dropped on the kid during an action).</summary>
    public const float ItemAwaySeconds = 3f;

    /// <summary>Localisation terms of the reward buttons' messages.</summary>
    public const string RewardStoredTerm = "msg.care.reward", NoVideoTerm = "msg.care.novideo";

    /// <summary>The running care controller.</summary>
    public static KidCareSystem? ins;

    public GameObject? MainCanvas;
    public GameObject? Kid;
    public GameObject? eatEffect;
    public GameObject? washEffect;
    public GameObject? joyEffect;
    public GameObject? FoodDropEffect;
    public GameObject? BoneBeingEaten;
    public GameObject? ToyBeingPlayedWith;
    public GameObject? ToyDropEffect;
    public GameObject? GuidePnl;

    /// <summary>One instruction (a localisation term) per guide step; the first is the scene's own text.</summary>
    public List<string> instructions = new();

    public List<GameObject?> HandIcons = new();
    public Label? BonesLeft, ToysLeft, WashLeft;
    public int BonesCount;
    public int ToysCount;
    public int washCount;
    public Image? Hunger;
    public Image? Mood;
    public QuestManager? QM;
    public Animator? anim;
    public int step;
    public bool Tut;
    public bool inAction;
    public float cp;
    public float joys;
    public float m_wash;
    public float m_ball;

    /// <summary>The reward buttons (cake, bone, milk, toy), whose message slots say what a video gave.</summary>
    public List<Button?> RewardBtns = new();

    /// <summary>The item reward waiting for a rewarded video to finish, or -1.</summary>
    public int pendingReward = -1;

    private Action? _videoWatched;

    private Component Runner => QM.LiveIn(World) is { } qm ? qm : this;

    protected override void OnCreate() => ins = this;

    protected override void OnEnable()
    {
        ins = this;
        _videoWatched ??= VideoWatched;
        AdsSequence.onRewardedVideoAdCompletedEvent += _videoWatched;
    }

    protected override void OnDisable()
    {
        if (_videoWatched != null) AdsSequence.onRewardedVideoAdCompletedEvent -= _videoWatched;
    }

    protected override void OnStart()
    {
        ins = this;
        if (anim == null && Kid != null) anim = Kid.GetComponentInChildren<Animator>();
        BonesCount = 0;
        QM = QuestManager.ins.LiveIn(World);
        if (QM != null && !QM.isInDailyMission && (QM.currentQuest == FirstCareQuest || QM.currentQuest == SecondCareQuest))
        {
            int target = QM.CurrentQuestRecord?.CheckPointsInLevel ?? 0;
            int h = target / 2;
            ToysCount = h;
            washCount = h;
            m_ball = h;
            m_wash = h;
            joys = target;
        }
        // The guide shows until its last step has been seen once.
        Tut = Showing(GuidePnl);
        if (Tut && World.Settings.GetInt(SettingsKeys.Care, 0) == 1)
        {
            Tut = false;
            Switch(GuidePnl, false);
            for (int i = 0; i < HandIcons.Count; i++) Switch(HandIcons[i], false);
        }
        UpdateStats();
    }

    private int EatsTarget => QM is { isInDailyMission: false } ? QM.CurrentQuestRecord?.EatsInLevel ?? 0 : 0;

    private int CheckPointsTarget => QM is { isInDailyMission: false } ? QM.CurrentQuestRecord?.CheckPointsInLevel ?? 0 : 0;

    private float HungerFill => Hunger?.FillAmount ?? 0f;

    private float MoodFill => Mood?.FillAmount ?? 0f;

    /// <summary>Refreshes the counters and bars and re-checks the quest's progress.</summary>
    public void UpdateStats()
    {
        if (QM == null) return;
        int eats = EatsTarget, checkPointsTarget = CheckPointsTarget;
        SetText(BonesLeft, Pair(QM.EatCount, eats));
        SetText(WashLeft, Pair((int)(m_wash - washCount), (int)m_wash));
        SetText(ToysLeft, Pair((int)(m_ball - ToysCount), (int)m_ball));
        cp = QM.EatCount;
        joys = QM.checkPoints;
        if (QM.EatCount == eats && Hunger != null) Hunger.FillAmount = 1f;
        if (HungerFill != 1f && Showing(eatEffect)) Switch(eatEffect, false);
        if (QM.checkPoints == checkPointsTarget && Mood != null) Mood.FillAmount = 1f;
        if (MoodFill != 1f && Showing(joyEffect)) Switch(joyEffect, false);
        QM.CheckQuestProgress();
    }

    private static string Pair(int a, int b) =>
        a.ToString(CultureInfo.InvariantCulture) + " : " + b.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    /// <summary>An item of type <paramref name="Type"/> was dropped on the kid.</summary>
    public void PerformAction(Item_Type Type, DragDropScript? Obj)
    {
        switch (Type)
        {
            case Item_Type.Wash when washCount > 0 && MoodFill != 1f && !inAction:
                Runner.StartRoutine(ResetItem(Obj));
                Runner.StartRoutine(StartWash(washEffect));
                break;
            case Item_Type.Bones when BonesCount > 0 && HungerFill != 1f && !inAction:
                Runner.StartRoutine(ResetItem(Obj));
                Runner.StartRoutine(BeginEating(BoneBeingEaten));
                break;
            case Item_Type.Toy when ToysCount > 0 && MoodFill != 1f && !inAction:
                Runner.StartRoutine(ResetItem(Obj));
                Runner.StartRoutine(StartPlaying(ToyBeingPlayedWith));
                break;
        }
    }

    /// <summary>An item was picked up (<paramref name="isDropped"/> false) or let go (true).</summary>
    public void CheckWhatIsPickedOrDropped(Item_Type Type, bool isDropped)
    {
        switch (Type)
        {
            case Item_Type.Toy:
            case Item_Type.Wash:
                if ((Type == Item_Type.Toy ? ToysCount : washCount) > 0 || isDropped) Switch(ToyDropEffect, !isDropped);
                else SetBtns();
                break;
            case Item_Type.Bones:
                if (BonesCount > 0 || isDropped)
                {
                    Switch(FoodDropEffect, !isDropped);
                    break;
                }
                SetBtns();
                GameObject? hint = Hint(BonesLeft);
                if (hint != null && !hint.ActiveSelf)
                {
                    hint.SetActive(true);
                    QuestManager? qm = QM.LiveIn(World);
                    if (qm != null) qm.StartRoutine(qm.TextInfo(hint, QuestManager.MessageSeconds));
                    else StartRoutine(HideLater(hint, QuestManager.MessageSeconds));
                }
                break;
        }
    }

    private static IEnumerator<Wait> HideLater(GameObject hint, float seconds)
    {
        yield return Wait.Seconds(seconds);
        Switch(hint, false);
    }

    private static GameObject? Hint(Label? counter) =>
        counter != null && !counter.IsDestroyed && counter.Transform.ChildCount > 0 ? counter.Transform.GetChild(0).GameObject : null;

    /// <summary>Hides the out-of-item hints.</summary>
    public void SetBtns()
    {
        Switch(Hint(BonesLeft), false);
        Switch(Hint(ToysLeft), false);
        Switch(Hint(WashLeft), false);
    }

    /// <summary>Sends a used item away: it disappears from its place and comes back there 3 seconds later.</summary>
    public IEnumerator<Wait> ResetItem(DragDropScript? Obj)
    {
        Switch(ToyDropEffect, false);
        if (Obj == null) yield break;
        GameObject item = Obj.GameObject;
        item.SetActive(false);
        item.Transform.LocalPosition = Obj.InitialPos;
        yield return Wait.Seconds(ItemAwaySeconds);
        Switch(item, true);
    }

    public IEnumerator<Wait> StartPlaying(GameObject? obj)
    {
        inAction = true;
        Switch(obj, true);
        anim?.SetBool("Happy", true);
        yield return Wait.Seconds(2.5f);
        foreach (Wait w in RaiseMood()) yield return w;
        ToysCount--;
        UpdateStats();
        anim?.SetBool("Happy", false);
        yield return Wait.Seconds(1.2f);
        Switch(obj, false);
        yield return Wait.Seconds(1f);
        Finish();
    }

    public IEnumerator<Wait> StartWash(GameObject? obj)
    {
        inAction = true;
        Switch(obj, true);
        anim?.SetBool("Drink", true);
        yield return Wait.Seconds(2.5f);
        foreach (Wait w in RaiseMood()) yield return w;
        washCount--;
        UpdateStats();
        yield return Wait.Seconds(0.5f);
        Switch(obj, false);
        yield return Wait.Seconds(1.2f);
        anim?.SetBool("Drink", false);
        yield return Wait.Seconds(1f);
        Finish();
    }

    public IEnumerator<Wait> BeginEating(GameObject? obj)
    {
        inAction = true;
        Switch(FoodDropEffect, false);
        Switch(obj, true);
        anim?.SetBool("Eat", true);
        yield return Wait.Seconds(1f);
        Switch(eatEffect, true);
        int eats = EatsTarget;
        cp = (QM?.EatCount ?? 0) + 1;
        while (Hunger != null && eats > 0 && Hunger.FillAmount < cp / eats)
        {
            yield return Wait.Seconds(0.1f);
            Hunger.FillAmount += 0.01f;
        }
        anim?.SetBool("Eat", false);
        BonesCount--;
        Switch(obj, false);
        if (QM != null) QM.EatCount++;
        inAction = false;
        UpdateStats();
    }

    // The mood bar climbs 0.01 every 0.1 s up to the fraction of the actions done, counting this one.
    private IEnumerable<Wait> RaiseMood()
    {
        joys = (QM?.checkPoints ?? 0) + 1;
        Switch(joyEffect, true);
        int target = CheckPointsTarget;
        while (Mood != null && target > 0 && Mood.FillAmount < joys / target)
        {
            yield return Wait.Seconds(0.1f);
            Mood.FillAmount += 0.01f;
        }
    }

    private void Finish()
    {
        if (QM != null) QM.checkPoints++;
        inAction = false;
        UpdateStats();
    }

    /// <summary>The guide's button: the next step, while the guide shows.</summary>
    public void initiateTutorial()
    {
        if (Showing(GuidePnl)) nextStep();
    }

    /// <summary>Moves the guide on one step; every step after the first counts as one checkpoint.</summary>
    public void nextStep()
    {
        Switch(GuidePnl, false);
        if ((uint)step < (uint)HandIcons.Count) Switch(HandIcons[step], false);
        step++;
        if (step < HandIcons.Count)
        {
            Switch(GuidePnl, true);
            Label? text = GuidePnl?.GetComponentInChildren<Label>();
            if (text != null) text.Text = "";
            if (QM != null) QM.checkPoints++;
            if (text != null && step < instructions.Count) World.Localization.SetTerm(text, instructions[step]);
            Switch(HandIcons[step], true);
            return;
        }
        Tut = false;
        Switch(GuidePnl, false);
        World.Settings.SetInt(SettingsKeys.Care, 1);
        if (QM == null) return;
        // The main canvas, camera and minimap come back with the game view: while the care screen is still open
        // they wait for it to close (which shows them), so the game's buttons never sit over the care screen.
        if (!Showing(QM.CareSystem))
        {
            Switch(MainCanvas, true);
            Switch(QM.MainCam, true);
            Switch(QM.mapPnl, true);
        }
        QM.TagPlayer(true);
        QM.CheckQuestProgress();
    }

    /// <summary>
    /// A reward button: asks the ad sequencer for a rewarded video; when one has been watched to the end,
    /// <see cref="GiveReward"/> pays. Without a sequencer, or when no network shows a video, the button says so.
    /// </summary>
    public void watchVideoToGetItems(int id)
    {
        AdsSequence? ads = AdsSequence.instance.LiveIn(World);
        if (ads == null)
        {
            ShowMessage(id, NoVideoTerm);
            return;
        }
        pendingReward = id;
        ads.ShowRewardedAds(3);
        // No network had a video to show: the button says so (a video that still finishes later pays).
        if (!ads.runRewarded) ShowMessage(id, NoVideoTerm);
    }

    private void VideoWatched()
    {
        int id = pendingReward;
        if (id < 0) return;
        pendingReward = -1;
        GiveReward(id);
        ShowMessage(id, RewardStoredTerm);
    }

    /// <summary>Stores an item reward: 4 cakes (0), bones (1), milk (2) or toys (3); other ids do nothing.</summary>
    public void GiveReward(int id)
    {
        string? key = id switch
        {
            0 => SettingsKeys.Cake,
            1 => SettingsKeys.Bone,
            2 => SettingsKeys.Milk,
            3 => SettingsKeys.Toy,
            _ => null,
        };
        if (key == null) return;
        World.Settings.SetInt(key, 4);
        UpdateStats();
    }

    private void ShowMessage(int id, string term)
    {
        Button? button = (uint)id < (uint)RewardBtns.Count ? RewardBtns[id] : null;
        GameObject? slot = button?.MessageSlot;
        Label? label = button?.MessageSlotLabel;
        if (slot == null || slot.ActiveSelf) return;
        slot.SetActive(true);
        if (label != null) World.Localization.SetTerm(label, term);
        StartRoutine(HideLater(slot, QuestManager.MessageSeconds));
    }
}
