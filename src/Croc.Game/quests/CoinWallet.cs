using Croc.Platform.Storage;

namespace Croc.Game;

/// <summary>
/// The player's single coin balance, kept in the settings store under <see cref="SettingsKeys.Coins"/> and never negative.
/// Every change is on disk before <see cref="add"/> returns (the store writes everything else at the end of the frame).
/// </summary>
public sealed class CoinWallet
{
    /// <summary>What a fresh install starts with: enough for a first hat, not for a revive.</summary>
    public const int StartingBalance = 200;

    private readonly SettingsStore _store;

    public CoinWallet(SettingsStore store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    public int get() => Math.Max(0, _store.GetInt(SettingsKeys.Coins, StartingBalance));

    /// <summary>Adds a signed amount; the new balance is the larger of 0 and balance + amount (capped at the largest int).</summary>
    public int add(int amount)
    {
        long next = Math.Clamp((long)get() + amount, 0L, int.MaxValue);
        _store.SetInt(SettingsKeys.Coins, (int)next);
        _store.Flush(); // on disk before add returns; other writes wait for the end of the frame
        return (int)next;
    }
}
