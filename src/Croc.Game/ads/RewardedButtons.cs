using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>A button that asks the live sequencer for a rewarded video of row <see cref="argu"/>.</summary>
public class Rewarded_ad : ClickBehaviour
{
    public int argu = 3;

    protected override void Clicked() => AdsSequence.Live(World)?.ShowRewardedAds(argu);
}

/// <summary>
/// Holds the rewarded networks' status texts ("Loaded", "Failed", "called"), written by the adapters, and makes
/// the button on its object usable while a video is ready. A button that cannot be used says why in
/// <see cref="reason"/>, when one is given.
/// </summary>
public class adAvailable : Component, IUpdate
{
    public const string Loaded = "Loaded";
    public const string Failed = "Failed";
    public const string Called = "called";

    // Null stands for "Failed", the status both start with.
    private static string? s_networkC, s_networkA;

    /// <summary>Network C's status.</summary>
    public static string NetworkCStatus
    {
        get => s_networkC ?? Failed;
        set => s_networkC = value;
    }

    /// <summary>Network A's rewarded-video status.</summary>
    public static string NetworkAStatus
    {
        get => s_networkA ?? Failed;
        set => s_networkA = value;
    }

    /// <summary>Shown while the button is not usable ("No video ready yet").</summary>
    public GameObject? reason;

    private Button? _button;

    /// <summary>Both statuses back to "Failed" (application start and tests).</summary>
    internal static void ResetStatics()
    {
        s_networkC = null;
        s_networkA = null;
    }

    protected override void OnStart() => _button = GetComponent<Button>();

    public void Update()
    {
        if (_button == null) return;
        if (NetworkCStatus == Loaded || NetworkAStatus == Loaded) _button.Interactable = true;
        if (NetworkCStatus == Failed && NetworkAStatus is Failed or Called) _button.Interactable = false;
        if (reason != null && reason.ActiveSelf == _button.Interactable) reason.SetActive(!_button.Interactable);
    }
}

/// <summary>The retry timer: about every 5 seconds, while a network was reported, retries the failed rewarded loads.</summary>
public class LoadRewarded : Component, IUpdate
{
    public float interval = 10f;

    protected override void OnStart() => interval = 5f;

    public void Update()
    {
        if (interval > 0f)
        {
            interval -= Clock.DeltaTime;
            return;
        }
        interval = 5f;
        if (AdsSequence.Internet_Available) AdsSequence.Live(World)?.LoadRewarded();
    }
}
