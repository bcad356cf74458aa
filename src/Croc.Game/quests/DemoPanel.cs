/*
 * Shows the coin balance and adds 10 coins per click while enabled. Enabling builds a wallet over
 * the world's settings, hooks the button and registers the "demo" report; disabling undoes the
 * last two. A click changes only the wallet, and the next Update notices the new balance and
 * rewrites the label.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.UI;

namespace Croc.Game;

/// <summary>The demo's panel: the coin balance and a button that adds 10 coins. Reports its clicks.</summary>
public sealed class DemoPanel : Component, IUpdate
{
    private ReportContributor? _report;
    private CoinWallet? _wallet;
    /// <summary>
    /// Starts at -1, a balance the wallet never returns, so the first Update with a label writes it
    /// even at 0 coins.
    /// </summary>
    private int _shownCoins = -1;

    public Label? CoinLabel { get; set; }

    public Button? Button { get; set; }

    /// <summary>A ring that fills every four seconds (shows the radial fill).</summary>
    public Image? Timer { get; set; }

    public int Clicks { get; private set; }

    protected override void OnEnable()
    {
        _wallet = new CoinWallet(World.Settings);
        Button?.AddClickHandler(OnClick);
        _report = WriteReport;
        World.Reports.Set("demo", _report);
    }

    protected override void OnDisable()
    {
        Button?.RemoveClickHandler(OnClick);
        if (_report != null) World.Reports.Remove("demo", _report);
    }

    private void OnClick()
    {
        Clicks++;
        _wallet?.add(10);
    }

    public void Update()
    {
        // The remainder cycles from 0 up to 4 and is scaled to a fraction: at 5 s, 5 % 4 = 1 gives
        // a fill of 0.25.
        if (Timer != null) Timer.FillAmount = Clock.Time % 4f / 4f;
        int coins = _wallet?.get() ?? 0;
        if (coins != _shownCoins && CoinLabel != null)
        {
            _shownCoins = coins;
            World.Localization.SetTerm(CoinLabel, "demo.coins", coins);
        }
    }

    private void WriteReport(System.Text.Json.Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("clicks", Clicks);
        GameObject? player = World.FindWithTag(Tags.Player);
        // Without a tagged player the report has no "player" entry.
        if (player != null)
        {
            Vector3 p = player.Transform.Position;
            w.WriteStartArray("player");
            w.WriteNumberValue(MathF.Round(p.X, 3));
            w.WriteNumberValue(MathF.Round(p.Y, 3));
            w.WriteNumberValue(MathF.Round(p.Z, 3));
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }
}
