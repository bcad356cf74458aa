using Croc.Platform;

namespace Croc.Game;

/// <summary>
/// The ad sequencer as the rest of the game sees it: the live instance, the rewarded-video completion event,
/// the request for a video and banner removal. The networks behind it come with the advertising work; until
/// then a request shows nothing, and a host (a test, a script) may complete a video with
/// <see cref="onRewardedVideoAdCompleted"/>.
/// </summary>
public class AdsSequence : Component
{
    public static AdsSequence? instance;

    private static Action? s_completed;

    /// <summary>Fires once per video watched to the end; every handler added at that moment grants its reward.</summary>
    public static event Action onRewardedVideoAdCompletedEvent
    {
        add
        {
            Action? old, next;
            do
            {
                old = s_completed;
                next = (Action?)Delegate.Combine(old, value);
            }
            while (Interlocked.CompareExchange(ref s_completed, next, old) != old);
        }
        remove
        {
            Action? old, next;
            do
            {
                old = s_completed;
                next = (Action?)Delegate.Remove(old, value);
            }
            while (Interlocked.CompareExchange(ref s_completed, next, old) != old);
        }
    }

    /// <summary>Rewarded videos asked for since the sequencer was created (for reports).</summary>
    public int rewardedRequests;

    public int bannerRemovals;

    protected override void OnCreate()
    {
        if (instance.LiveIn(World) != null)
        {
            World.Destroy(GameObject);
            return;
        }
        instance = this;
        World.KeepAlive(GameObject);
    }

    public void ShowRewardedAds(int row) => rewardedRequests++;

    public void DestroyBannerAds() => bannerRemovals++;

    /// <summary>Drops every handler of the completion event (application start and tests only).</summary>
    internal static void ClearRewardedVideoHandlers() => Interlocked.Exchange(ref s_completed, null);

    /// <summary>A network reports a video watched to the end.</summary>
    public static void onRewardedVideoAdCompleted() => s_completed?.Invoke();
}
