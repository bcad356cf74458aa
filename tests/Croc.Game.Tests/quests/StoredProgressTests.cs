/*
 * Covers how progress gets into the settings store: the wallet's arithmetic, its write to disk,
 * and the flush on pause. Tests about numbers use a store in memory; tests about durability use a
 * file in a folder of their own and open it a second time to see what was really written. A plain
 * SetInt waits for the end of the frame, while a coin change is on disk when add returns.
 */
using Croc.Game;
using Croc.Platform.Storage;
using Croc.TestKit;

namespace Croc.Game.Tests.quests;

// The pause test builds a quest scene, which sets the game's statics.
[Collection(GameStaticsProbe.Collection)]
public sealed class StoredProgressTests
{
    /// <summary>
    /// The sum is held at both ends: 400 - 1000 gives 0, and int.MaxValue - 5 + 100 stops at
    /// int.MaxValue instead of wrapping to a negative number.
    /// </summary>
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
        // The default of -1 tells a missing key from a stored 0.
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
            // Opened again with no frame run in between, so only what add itself wrote can be
            // found.
            Assert.Equal(CoinWallet.StartingBalance - 50, new CoinWallet(SettingsStore.Open(path, log)).get());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Pausing_PutsWhatTheFrameWroteOnDisk()
    {
        string dir = Path.Combine(Path.GetTempPath(), "croc-pause-" + Guid.NewGuid().ToString("N"));
        try
        {
            string path = Path.Combine(dir, "settings.json");
            // Declared inside the try, so the scene is disposed before the finally block deletes
            // the folder.
            using var s = new QuestScene();
            // Swapped in after the scene is built, so Pause has to flush the world's current store
            // and not the one it started with.
            SettingsStore store = s.World.Settings = SettingsStore.Open(path, s.World.Log);
            store.SetInt("S_Atk", 4); // mid-frame: waits for the frame's end
            s.QM.Pause();
            Assert.False(store.HasPendingWrites);
            Assert.Equal(4, SettingsStore.Open(path, new Croc.Platform.Log()).GetInt("S_Atk", 1));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
