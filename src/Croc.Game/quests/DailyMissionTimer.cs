using System.Globalization;
using Croc.Platform;
using Croc.Platform.Animation;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>
/// The daily-mission button of the menu screen: available while the tutorial is finished and today's mission
/// is not completed ("DM_Progress" 2); a later calendar day (local date) than the stored "C_Date" resets the
/// state and stores today. A stored date that cannot be read, or one later than today (a clock set back),
/// leaves the button as the stored state says without a reset, and the log says why.
/// </summary>
public class DailyMissionTimer : Component
{
    /// <summary>The rotation's length: missions 0 to 5.</summary>
    public const int Missions = 6;

    public Button? DailyMissionButton;
    public DateTime SavedDate;
    public DateTime TodaysDate;
    public string DateInLogs = "";
    public int MissionStatus;
    public bool Test;
    public string TestNewDate = "";

    /// <summary>Today's local date and time (replaced by tests).</summary>
    public Func<DateTime> LocalNow = static () => DateTime.Now;

    /// <summary>Why the button cannot be pressed ("ui.dm.tutorial", "ui.dm.done"), or null while it can.</summary>
    public Label? reasonText;

    /// <summary>The culture dates are written and read in: the player's.</summary>
    public CultureInfo Culture = CultureInfo.CurrentCulture;

    protected override void OnStart() => Check();

    /// <summary>The availability and new-day check (the timer's start).</summary>
    public void Check()
    {
        var s = World.Settings;
        MissionStatus = s.GetInt(SettingsKeys.DM_Progress, 0);
        DateTime now = LocalNow();
        string today = Format(now.Date);
        DateInLogs = s.GetString(SettingsKeys.C_Date, today);
        TodaysDate = now;
        if (Test)
        {
            if (TryParse(TestNewDate, out DateTime testDate)) TodaysDate = testDate;
            else World.Log.Warning($"Daily missions: the test date '{TestNewDate}' cannot be read; using today.");
        }
        bool known = TryParse(DateInLogs, out DateTime saved);
        if (!known) World.Log.Warning($"Daily missions: the stored date '{DateInLogs}' cannot be read; no new day until one is stored.");
        else if (saved.Date > now.Date) World.Log.Warning($"Daily missions: the stored date {DateInLogs} is after today ({today}); the clock was set back, no new day.");
        SavedDate = known ? saved : now.Date;
        int tutorial = s.GetInt(SettingsKeys.Tutorial, 0);
        if (known && tutorial == 1 && TodaysDate.Date > SavedDate.Date && saved.Date <= now.Date)
        {
            if (DailyMissionButton != null && !DailyMissionButton.Interactable) DailyMissionButton.Interactable = true;
            MissionStatus = 0;
            s.SetInt(SettingsKeys.DM_Progress, 0);
            SavedDate = now.Date;
            s.SetString(SettingsKeys.C_Date, today);
        }
        if (!known && tutorial == 1)
        {
            // An unreadable date is replaced by today's, so that tomorrow is a new day again.
            s.SetString(SettingsKeys.C_Date, today);
        }
        if (s.GetInt(SettingsKeys.DM_Progress, 0) == 2 || tutorial == 0)
        {
            if (DailyMissionButton != null && DailyMissionButton.Interactable) DailyMissionButton.Interactable = false;
        }
        else if (DailyMissionButton != null) DailyMissionButton.Interactable = true;
        ShowReason(tutorial);
    }

    /// <summary>Plays the mission of the day, as the crocodile (an earlier quick hunt's character choice goes back to 0).</summary>
    public void PlayDailyMission()
    {
        var s = World.Settings;
        int k = s.GetInt(SettingsKeys.Current_DM, 0);
        if (k >= Missions) k = 0;
        s.SetInt(SettingsKeys.Current_DM, k);
        s.SetInt(SettingsKeys.DM_Progress, 1);
        s.SetInt(SettingsKeys.Player, 0);
        World.LoadScene(SceneNames.Loading);
    }

    private void ShowReason(int tutorial)
    {
        if (reasonText == null) return;
        string term = tutorial == 0 ? "ui.dm.tutorial" : World.Settings.GetInt(SettingsKeys.DM_Progress, 0) == 2 ? "ui.dm.done" : "ui.dm.ready";
        World.Localization.SetTerm(reasonText, term);
    }

    private string Format(DateTime date) => date.ToString(Culture);

    private bool TryParse(string text, out DateTime date) =>
        DateTime.TryParse(text, Culture, DateTimeStyles.AllowWhiteSpaces, out date);
}

/// <summary>The quest tray's toggle: slides the tray out or in, and 1.5 seconds later shows the matching picture.</summary>
public class questOpenClose : Component
{
    public Animator? anim;
    public bool isOpen = true;

    /// <summary>[0] shown while open, [1] while closed.</summary>
    public List<Sprite?> questTray = new() { null, null };
    public Button? openCloseBtn;

    /// <summary>Without an animator, the tray's rectangle slides by <see cref="slideDistance"/> to the left when it closes.</summary>
    public RectTransform? slide;
    public float slideDistance;

    protected override void OnStart() => anim ??= GetComponent<Animator>();

    public void OpenClose()
    {
        bool wasOpen = isOpen;
        isOpen = !isOpen;
        if (anim != null) anim.Play(wasOpen ? "QuestSlide" : "QuestSlideR");
        else if (slide != null) slide.AnchoredPosition += new System.Numerics.Vector2(wasOpen ? -slideDistance : slideDistance, 0f);
        StartRoutine(SwapPicture());
    }

    private IEnumerator<Wait> SwapPicture()
    {
        yield return Wait.Seconds(1.5f);
        if (openCloseBtn == null || questTray.Count < 2) yield break;
        // The picture goes on the button's icon (a child named "Icon") when it has one, else on the button.
        Image? img = openCloseBtn.Transform.Find("Icon")?.GameObject.GetComponent<Image>() ?? openCloseBtn.GetComponent<Image>();
        if (img != null) img.Sprite = questTray[isOpen ? 0 : 1];
    }
}
