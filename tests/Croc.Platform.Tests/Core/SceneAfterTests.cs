using Croc.Platform;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Platform.Tests.Core;

/// <summary>The loading screen's wait: its bar fills with the time, its preparation runs beside it and never holds the scene back.</summary>
public sealed class SceneAfterTests
{
    [Fact]
    public void TheBarFillsWithTheWait_AndTheSceneComesOnTime_WhileThePreparationRunsOnAWorker()
    {
        using var t = new TestWorld(frameTime: 0.1f);
        World w = t.World;
        w.Scenes.Add("Loading", static _ => { });
        w.Scenes.Add("Next", static sw => sw.Create("inNext"));
        w.LoadScene("Loading");
        using var release = new ManualResetEventSlim(false);
        using var started = new ManualResetEventSlim(false);
        int mainThread = Environment.CurrentManagedThreadId;
        int preparedOn = mainThread;
        GameObject screen = w.Create("Screen");
        Image bar = w.Create("Bar", screen.Transform).AddComponent<Image>();
        SceneAfter after = screen.AddComponent(new SceneAfter
        {
            scene = "Next",
            seconds = 1f,
            progressBar = bar,
            prepare = () =>
            {
                preparedOn = Environment.CurrentManagedThreadId;
                started.Set();
                release.Wait(TimeSpan.FromSeconds(30));
            },
        });

        t.Frames(5);
        Assert.Equal("Loading", w.ActiveSceneName);
        Assert.InRange(bar.FillAmount, 0.4f, 0.6f);
        Assert.False(after.Prepared);

        t.Frames(6); // the delay is over: the scene comes though the preparation still runs
        Assert.Equal("Next", w.ActiveSceneName);
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)), "the preparation never started");
        release.Set();
        Assert.NotEqual(mainThread, preparedOn);
    }
}
