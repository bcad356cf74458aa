using Croc.Game;
using Croc.Platform.Storage;

namespace Croc.Game.Tests.quests;

public sealed class StoredProgressTests
{
    [Theory]
    [InlineData(400, -1000, 0)]
    [InlineData(400, -400, 0)]
    [InlineData(400, 250, 650)]
    [InlineData(0, -1, 0)]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)]
    public void Add_ClampsAtZero_StoresAndReturnsTheResult(int start, int amount, int expected)
    {
        SettingsStore store = SettingsStore.InMemory();
        store.SetInt(SettingsKeys.Coins, start);
        var wallet = new CoinWallet(store);
        Assert.Equal(expected, wallet.add(amount));
        Assert.Equal(expected, store.GetInt(SettingsKeys.Coins, -1));
        Assert.Equal(expected, new CoinWallet(store).get());
    }

    [Fact]
    public void AFreshInstall_StartsWithTheWelcomeBalance()
    {
        var wallet = new CoinWallet(SettingsStore.InMemory());
        Assert.Equal(CoinWallet.StartingBalance, wallet.get());
        Assert.Equal(CoinWallet.StartingBalance + 1000, wallet.add(1000));
    }

    [Fact]
    public void CoinChanges_ReachTheFileBeforeAddReturns()
    {
        string dir = Path.Combine(Path.GetTempPath(), "croc-wallet-" + Guid.NewGuid().ToString("N"));
        try
        {
            string path = Path.Combine(dir, "settings.json");
            var log = new Croc.Platform.Log();
            new CoinWallet(SettingsStore.Open(path, log)).add(-50);
            Assert.Equal(CoinWallet.StartingBalance - 50, new CoinWallet(SettingsStore.Open(path, log)).get());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
