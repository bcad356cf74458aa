/*
 * Loads each listed scene in its own world, gathers the labels below its canvases and checks their
 * terms in both languages. Labels without a term pass only when their text holds no letter.
 */
using Croc.Content;
using Croc.Content.Demo;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Content.Tests;

/// <summary>Every caption a player reads is a localisation term with an English and a French text.</summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class CaptionTests
{
    /// <summary>
    /// Scenes are listed by hand, so a new one is covered only once it has a row here.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.MainMenu)]
    [InlineData(SceneNames.LevelSelection)]
    [InlineData(SceneNames.JungleLevelSelection)]
    [InlineData(SceneNames.CityLevelSelection)]
    [InlineData(SceneNames.StuntsSelection)]
    [InlineData(SceneNames.Loading)]
    [InlineData(GamePlayScene.Name)]
    [InlineData(Player.TrainingGround.Name)]
    [InlineData(WidgetGallery.Name)]
    [InlineData(DemoScene.Name)]
    public void CaptionsAreTerms_InEnglishAndFrench(string scene)
    {
        using var t = new TestWorld();
        t.World.Settings.SetInt("Tutorial", 1);
        GameContent.Register(t.World);
        t.World.LoadScene(scene);
        t.Frame();
        Localization loc = t.World.Localization;
        var canvases = new List<Canvas>();
        // Inactive canvases and labels are included, so panels that are hidden at the start are
        // checked too.
        t.World.FindObjectsOfType(canvases, includeInactive: true);
        var labels = new List<Label>();
        foreach (Canvas canvas in canvases)
        {
            var some = new List<Label>();
            canvas.GameObject.GetComponentsInChildren(some, includeInactive: true);
            labels.AddRange(some);
        }
        // Without this, a scene that built no labels would pass unchecked.
        Assert.NotEmpty(labels);
        foreach (Label label in labels)
        {
            // Key hints name keys as the keyboard prints them (W, Space, LMB), in every language.
            if (label.Transform.Parent?.GameObject.GetComponent<Croc.Game.KeyHint>() is { } hint && hint.label == label) continue;
            // A text such as "0 : 3" may go without a term, while "Ok" may not.
            if (label.Term == null)
            {
                // Numbers, symbols and texts filled in later (scores, counters) need no term.
                Assert.False(label.Text.Any(char.IsLetter), $"'{label.Transform.Path}' shows the literal '{label.Text}'");
                continue;
            }
            foreach (string language in new[] { "English", "French" })
            {
                // TryGet takes no language, so the current one must be switched before each
                // lookup.
                loc.CurrentLanguage = language;
                Assert.True(loc.TryGet(label.Term, out string text) && text.Length > 0, $"no {language} text for '{label.Term}' ({label.Transform.Path})");
            }
        }
        // Warnings logged while registering, loading or looking up terms fail the case as well.
        Assert.Equal(0, t.World.Log.WarningCount);
    }
}
