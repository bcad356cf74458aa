using Croc.Content;
using Croc.Game;
using Croc.Platform;
using Croc.TestKit;

namespace Croc.Content.Tests.Quests;

/// <summary>The gameplay scene built in parts behind the Loading screen, as the level selection's play starts it.</summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class StagedLoadTests
{
    private static TestWorld Game(int level)
    {
        var t = new TestWorld();
        t.World.SceneStepBudget = TimeSpan.Zero; // one part a frame: the same frames every run
        t.World.Settings.SetInt(SettingsKeys.Tutorial, 1);
        t.World.Settings.SetInt(SettingsKeys.CurrentLevel, level);
        t.World.Settings.SetInt(SettingsKeys.Complete, level);
        GameContent.Register(t.World);
        return t;
    }

    /// <summary>Every object of the scene depth first: path, tag, layer, own active flag, components, and what it draws.</summary>
    private static List<string> Describe(World w)
    {
        var roots = new List<GameObject>();
        w.GetRoots(roots);
        var lines = new List<string>();
        var comps = new List<Component>();
        void Walk(GameObject g, string prefix)
        {
            string path = prefix + g.Name;
            g.GetComponents(comps);
            lines.Add($"{path} [{g.Tag}] {g.Layer} {g.ActiveSelf} " + string.Join(",", comps.Select(Content)));
            for (int i = 0; i < g.Transform.ChildCount; i++) Walk(g.Transform.GetChild(i).GameObject, path + "/");
        }
        foreach (GameObject r in roots) Walk(r, "");
        return lines;
    }

    // A mesh by its size, with its material and texture: content made on a worker must be the content made in place.
    private static string Content(Component c) => c switch
    {
        Platform.Rendering.MeshRenderer { Mesh: { } m } r => $"MeshRenderer({m}, {r.Material.Name}, {r.Material.Texture?.Width}x{r.Material.Texture?.Height})",
        _ => c.GetType().Name,
    };

    [Theory]
    [InlineData(1, false)] // the jungle
    [InlineData(8, false)] // the city
    [InlineData(1, true)] // the content made ahead fails: made in place, with one warning
    public void TheLoadingScreensBuild_EndsInTheSceneOfAOneGoLoad_WithABarThatOnlyMovesForwardToOne(int level, bool aheadFails)
    {
        List<string> oneGo;
        using (TestWorld t = Game(level))
        {
            t.World.LoadScene(SceneNames.GamePlay);
            oneGo = Describe(t.World);
        }
        using (TestWorld t = Game(level))
        {
            if (aheadFails) AheadContent.Start(t.World, static () => throw new InvalidDataException("out of sound"));
            t.World.LoadScene(SceneNames.Loading);
            loading screen = t.World.FindObjectOfType<loading>()!;
            screen.prepare = null; // no code to compile first: the build starts on the first frame
            Platform.UI.Image bar = screen.LoadingBar!;
            t.Frame();
            SceneBuild build = screen.Build!;
            var fills = new List<float>();
            for (int i = 0; i < 400 && t.World.ActiveSceneName != SceneNames.GamePlay; i++)
            {
                // While a part waits for the worker's ground and music, frames of no time pass until it has them:
                // the parts then move on frame by frame, the same on every run.
                int done = build.StepsDone;
                for (int k = 0; k < 10_000_000 && !build.Built && build.StepsDone == done; k++) t.World.Step(0f);
                fills.Add(bar.FillAmount);
                t.Frame();
            }
            Assert.Equal(SceneNames.GamePlay, t.World.ActiveSceneName);
            Assert.True(screen.Build!.Finished);
            Assert.True(screen.Build.StepCount > 10, $"{screen.Build.StepCount} parts");
            Assert.Equal(oneGo, Describe(t.World));
            // The scene above was built with the content made ahead (or, when that failed, in place after one warning).
            Assert.True(t.World.Library.TryGet(AheadContent.LibraryName, out string? ahead));
            Assert.Equal(aheadFails ? "failed" : "taken", ahead);
            IEnumerable<string> warnings = t.LogLines.Where(l => l.Contains("made ahead", StringComparison.Ordinal));
            if (aheadFails) Assert.EndsWith("made in place: out of sound", Assert.Single(warnings), StringComparison.Ordinal);
            else Assert.Empty(warnings);
            for (int i = 1; i < fills.Count; i++) Assert.True(fills[i] >= fills[i - 1], $"the bar went back at frame {i}: {fills[i - 1]} to {fills[i]}");
            Assert.Equal(1f, screen.progress);
            Assert.Equal(1f, bar.FillAmount);
            // It showed the build on its way, in small steps, not in a jump at the end.
            Assert.Contains(fills, f => f > 0.3f && f < loading.BuildShare - 0.1f);
            float biggest = fills.Zip(fills.Skip(1), (a, b) => b - a).Max();
            Assert.InRange(biggest, 0.01f, loading.BarSpeed * 0.02f + 1e-4f);
            // The one-second rule at 50 frames a second: the scene comes on the 51st frame (fifty steps of 0.02 s
            // add up to a hair under one second in floats), whatever the worker's speed.
            Assert.Equal(50, fills.Count);
        }
    }

    /// <summary>The real gameplay plan, breaking after its fifth part.</summary>
    private static IEnumerable<string> BreakingAfterFive(ScenePlan plan)
    {
        int n = 0;
        foreach (string part in plan.Steps)
        {
            yield return part;
            if (part != null && ++n == 5) throw new InvalidDataException("tree 12 names no template");
        }
    }

    [Fact]
    public void AFailingPart_LogsOneLine_AndLandsOnTheMainMenu_WithNothingOfTheHalfBuiltScene()
    {
        var t = new TestWorld();
        using (t)
        {
            t.ExpectErrors(1);
            t.World.SceneStepBudget = TimeSpan.Zero;
            t.World.Settings.SetInt(SettingsKeys.Tutorial, 1);
            t.World.Settings.SetInt(SettingsKeys.CurrentLevel, 1);
            QuestData data = QuestData.Load(QuestData.DefaultPath);
            Worlds.WorldLayout jungle = Worlds.WorldLayout.Load(Worlds.WorldLayout.DefaultPath("jungle"));
            t.World.Scenes.Add(SceneNames.GamePlay, w =>
            {
                ScenePlan plan = GamePlayScene.Plan(w, data, jungle);
                return plan with { Steps = BreakingAfterFive(plan) };
            });
            GameContent.Register(t.World);
            t.World.LoadScene(SceneNames.Loading);
            for (int i = 0; i < 200_000 && t.World.ActiveSceneName != SceneNames.MainMenu; i++) t.Frame();
            Assert.Equal(SceneNames.MainMenu, t.World.ActiveSceneName);
            Assert.Null(t.World.FindObjectOfType<loading>(includeInactive: true));
            Assert.Null(t.World.FindObjectOfType<QuestManager>(includeInactive: true));
            string error = Assert.Single(t.LogLines, l => l.StartsWith("Error", StringComparison.Ordinal));
            Assert.Contains("Scene 'GamePlay' failed to build in part 6 of", error, StringComparison.Ordinal);
            Assert.EndsWith("InvalidDataException: tree 12 names no template", error, StringComparison.Ordinal);
            // Nothing of the half-built scene is left: the menu is what a fresh load of it makes.
            List<string> after = Describe(t.World);
            t.World.LoadScene(SceneNames.MainMenu);
            Assert.Equal(Describe(t.World).Count, after.Count);
        }
    }
}
