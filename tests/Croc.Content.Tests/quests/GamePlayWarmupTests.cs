using System.Globalization;
using System.Text;
using Croc.Content;
using Croc.Content.FrontEnd;
using Croc.Game;
using Croc.Platform;
using Croc.TestKit;

namespace Croc.Content.Tests;

/// <summary>
/// The worker that compiles the gameplay code while the menus show runs outside the game's statics collection on
/// purpose: the statics guard fails the test if the warm-up moved any game static.
/// </summary>
public sealed class GamePlayWarmupTests
{
    [Fact]
    public async Task TheWarmup_CompilesOnAWorker_WithoutThrowingOrLogging()
    {
        using var t = new TestWorld();
        Task<int> work = LoadingScene.WarmGamePlayCode(t.World);
        Assert.Same(work, LoadingScene.WarmGamePlayCode(t.World)); // once a process, whichever world asks
        int compiled = await work;
        Assert.True(compiled > 1000, $"only {compiled} methods compiled");
        Assert.Empty(t.LogLines);
    }
}

/// <summary>A gameplay scene played after the warm-up is the one played without it.</summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class GamePlayAfterWarmupTests
{
    private static string Play()
    {
        using var t = new TestWorld(seed: 7);
        t.World.Settings.SetInt(SettingsKeys.Tutorial, 1);
        t.World.Settings.SetInt(SettingsKeys.CurrentLevel, 1);
        GameContent.Register(t.World);
        t.World.LoadScene(GamePlayScene.Name);
        t.Frames(5);
        QuestManager.ins.LiveIn(t.World)?.StartGame();
        t.Seconds(2f);
        var sb = new StringBuilder();
        var roots = new List<GameObject>();
        t.World.GetRoots(roots);
        var parts = new List<Transform>();
        foreach (GameObject r in roots)
        {
            parts.Clear();
            r.GetComponentsInChildren(parts, includeInactive: true);
            foreach (Transform p in parts)
                sb.Append(CultureInfo.InvariantCulture, $"{p.GameObject.Name} {p.GameObject.ActiveSelf} {p.Position.X:F4} {p.Position.Y:F4} {p.Position.Z:F4}\n");
        }
        foreach (string line in t.LogLines) sb.Append(line).Append('\n');
        return sb.ToString();
    }

    [Fact]
    public void PlayAfterTheWarmup_EqualsPlayWithoutIt()
    {
        string before = Play();
        GameStatics.Reset();
        Assert.True(LoadingScene.PrepareGamePlayCode() > 1000);
        Assert.Empty(GameStaticsProbe.OffStart());
        string after = Play();
        Assert.Equal(before, after);
    }
}
