using System.Diagnostics;
using Croc.Platform;
using Croc.Platform.Storage;

namespace Croc.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "croc-store-" + Guid.NewGuid().ToString("N"));

    private string StorePath => Path.Combine(_dir, "nested", "settings.json");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Reads_ReturnTheirDefault_WithoutCreatingTheKey()
    {
        var log = new Log();
        SettingsStore s = SettingsStore.Open(StorePath, log);
        Assert.Equal(75, s.GetInt("HP", 75));
        Assert.Equal("today", s.GetString("C_Date", "today"));
        Assert.False(s.HasKey("HP"));
        Assert.False(File.Exists(StorePath)); // nothing written by reads
        Assert.True(Directory.Exists(Path.GetDirectoryName(StorePath)));
    }

    [Fact]
    public void Values_SurviveAReopen_WithTheirTypes()
    {
        var log = new Log();
        SettingsStore s = SettingsStore.Open(StorePath, log);
        s.SetInt("AttackCount1", 5);
        s.SetString("PlayerName", "Snappy ünïcode");
        s.SetFloat("PlayerX", -12.25f);
        s.SetInt("Level", 3);
        s.SetInt("Level", 4); // a write overwrites

        SettingsStore again = SettingsStore.Open(StorePath, log);
        Assert.Equal(5, again.GetInt("AttackCount1", 2));
        Assert.Equal("Snappy ünïcode", again.GetString("PlayerName", ""));
        Assert.Equal(-12.25f, again.GetFloat("PlayerX", 0f));
        Assert.Equal(4, again.GetInt("Level", 1));
        // A key read as another type than it was written gives the default.
        Assert.Equal(9, again.GetInt("PlayerName", 9));
        Assert.Equal(0, log.ErrorCount);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"int\":{\"Level\":\"three\"}}")]
    [InlineData("{\"int\":{\"Level\":99999999999}}")]
    [InlineData("\u0000\u0001garbage")]
    public void AnUnreadableStore_IsKeptAside_AndTheGameStartsFromDefaults(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, content);
        var log = new Log();
        SettingsStore s = SettingsStore.Open(StorePath, log);

        Assert.Equal(1, s.GetInt("Level", 1));
        Assert.Equal(1, log.ErrorCount);
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(StorePath)!, "settings.json.bad-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        s.SetInt("Level", 2); // and the store works on
        Assert.Equal(2, SettingsStore.Open(StorePath, log).GetInt("Level", 1));
    }

    [Fact]
    public void AnOversizedStore_IsRefusedAndKeptAside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        using (FileStream f = File.Create(StorePath)) f.SetLength(SettingsStore.MaxFileBytes + 1);
        var log = new Log();
        SettingsStore s = SettingsStore.Open(StorePath, log);
        Assert.Equal(0, s.GetInt("Coins", 0));
        Assert.Equal(1, log.ErrorCount);
    }

    [Fact]
    public void AProcessKilledWhileWriting_LeavesEveryReturnedWrite()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "Croc.StoreWriter.dll");
        Assert.True(File.Exists(writer), writer);
        int lastReported = 0;
        for (int round = 0; round < 3; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("exec");
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(StorePath);
            using Process p = Process.Start(psi)!;
            // Let it get going, then kill it mid-loop at a point that depends on the round.
            int target = 40 + round * 37;
            int seen = 0;
            string? line;
            while (seen < target && (line = p.StandardOutput.ReadLine()) != null)
            {
                lastReported = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
                seen++;
            }
            Assert.Equal(target, seen);
            p.Kill(entireProcessTree: true); // SIGKILL: no chance to tidy up
            p.WaitForExit();

            var log = new Log();
            SettingsStore after = SettingsStore.Open(StorePath, log);
            Assert.Equal(0, log.ErrorCount); // the file always parses
            int stored = after.GetInt("counter", 0);
            Assert.True(stored >= lastReported, $"round {round}: stored {stored}, but {lastReported} had returned");
            Assert.StartsWith("value ", after.GetString("note" + (stored % 7), ""), StringComparison.Ordinal);
        }
    }
}
