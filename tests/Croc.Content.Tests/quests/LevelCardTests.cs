/*
 * Loads each of the four selection scenes, lays it out and measures the cards on screen. For every
 * card it checks the title's term and text, the place of the name band, and that number, padlock,
 * stars, tag and best time stay off the name. Where the scene has a scroll view, the rightmost
 * card must also leave room for the bar. Layout has to run before a rectangle is read.
 */
using Croc.Content;
using Croc.Content.FrontEnd;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Content.Tests;

/// <summary>The level selections' cards as laid out on screen: each names its quest or stunt, and nothing on a card or beside it covers another part.</summary>
[Collection(GameStaticsProbe.Collection)]
public sealed class LevelCardTests
{
    /// <summary>
    /// The flag picks between quest and stunt names in Levels.NameTerm, so it must match the kind
    /// of scene in the row.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.LevelSelection, false)]
    [InlineData(SceneNames.CityLevelSelection, false)]
    [InlineData(SceneNames.JungleLevelSelection, false)]
    [InlineData(SceneNames.StuntsSelection, true)]
    public void EveryCard_ShowsItsName_WithNoPartOverAnother_AndTheScrollBarBesideTheGrid(string scene, bool stunts)
    {
        using var t = new TestWorld();
        World w = t.World;
        w.Settings.SetInt(SettingsKeys.Tutorial, 1);
        w.Settings.SetInt(SettingsKeys.GameEnd, 1); // only level 1 open: locked cards show their padlock and caption
        GameContent.Register(w);
        w.LoadScene(scene);
        t.Frame();
        w.Ui.Layout();
        var cards = new List<Levels>();
        w.FindObjectsOfType(cards);
        // Without this an empty scene would pass, as the loop would have nothing to check.
        Assert.NotEmpty(cards);
        foreach (Levels card in cards)
        {
            string at = card.Transform.Path;
            Assert.Equal(Levels.NameTerm(card.Number, stunts), card.Title!.Term);
            Assert.False(string.IsNullOrEmpty(card.Title.Text), at + " has no name");
            // The title's parent is measured, since that is the band drawn behind the text and may
            // be larger than the label.
            RectF name = Rect(card.Title.Transform.Parent!.GameObject);
            RectF face = Rect(card.GameObject);
            Assert.True(face.Contains(name.Center) && name.Bottom <= face.Bottom + 0.5f, at + ": the name band leaves the card");
            var parts = new List<(string, GameObject)> { ("number", card.LevelNo!.GameObject), ("padlock", card.LockIcon!), ("padlock caption", card.LockIcon!.Transform.Find("Why")!.GameObject) };
            parts.AddRange(card.Stars.Select((s, i) => ("star " + (i + 1), s!)));
            parts.Add(("tag", card.CurrentLevel!.Transform.Find("Tag")!.GameObject));
            // Best time is optional: cards without one skip the check.
            if (card.BestTime != null) parts.Add(("best time", card.BestTime.GameObject));
            foreach ((string what, GameObject part) in parts)
                Assert.False(Overlap(Rect(part), name), $"{at}: the {what} lies over the name");
            // Stars[1] is the second star, the one that hangs nearest the number.
            Assert.False(Overlap(Rect(card.LevelNo!.GameObject), Rect(card.Stars[1]!)), at + ": the middle star lies over the number");
        }
        if (w.FindObjectOfType<ScrollView>() is { } view)
        {
            // The bar is drawn at the view's right edge: the right-hand column keeps clear of the gutter.
            float right = cards.Max(c => Rect(c.GameObject).Right);
            float scale = w.Ui.Canvases[0].ScaleFactor;
            // Half the gutter, turned from canvas units into pixels by the canvas scale, must stay
            // free; the other half is tolerance.
            Assert.True(right <= Rect(view.GameObject).Right - LevelSelectionScenes.ScrollGutter * 0.5f * scale, $"cards reach {right}, past the scroll bar's gutter at the view's right edge {Rect(view.GameObject).Right}");
        }
    }

    private static RectF Rect(GameObject g) => g.GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>
    /// Half a pixel of shared edge is put down to rounding and does not count.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;
}
