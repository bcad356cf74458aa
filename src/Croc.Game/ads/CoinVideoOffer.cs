using System.Globalization;
using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>
/// A coin video on a menu screen: <see cref="WatchVideo"/> asks the live ad sequencer for a rewarded video of
/// row 3, and every completion received while the offer is enabled adds 1000 coins (<see cref="getReward"/>),
/// whichever component asked for the video. It serves the main menu until the front end's own menu takes over.
/// </summary>
public class CoinVideoOffer : Component
{
    /// <summary>Coins a watched video pays.</summary>
    public const int VideoReward = 1000;

    /// <summary>Shows the coin balance.</summary>
    public Label? ScoreText;

    private Action? _reward;

    protected override void OnStart() => ShowCoins();

    protected override void OnEnable()
    {
        _reward ??= getReward;
        AdsSequence.onRewardedVideoAdCompletedEvent += _reward;
    }

    protected override void OnDisable()
    {
        if (_reward != null) AdsSequence.onRewardedVideoAdCompletedEvent -= _reward;
    }

    /// <summary>Asks for a rewarded video of row 3.</summary>
    public void WatchVideo() => AdsSequence.Live(World)?.ShowRewardedAds(3);

    /// <summary>A video was watched: 1000 coins, and the new balance shows.</summary>
    public void getReward()
    {
        new CoinWallet(World.Settings).add(VideoReward);
        ShowCoins();
    }

    private void ShowCoins()
    {
        if (ScoreText != null) ScoreText.Text = new CoinWallet(World.Settings).get().ToString(CultureInfo.InvariantCulture);
    }
}
