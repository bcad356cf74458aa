/*
 * Checks that the level icons copy the state of the level catalogue: locks, stars and the mark on
 * the furthest open level. The test runs a frame to start the catalogue, edits its levels and
 * stars, then fills the icon list by hand and runs a second frame that draws it.
 */
using Croc.Game;
using Croc.Platform;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Game.Tests;

[Collection(GameStaticsProbe.Collection)]
public sealed class LevelIconsTests
{
    [Fact]
    public void Icons_ShowTheCataloguesLocksStarsAndTheFurthestOpenLevel()
    {
        using var t = new TestWorld();
        t.World.Settings.SetInt(SettingsKeys.GameEnd, 1); // keeps the catalogue's start from opening every level
        LevelManger catalogue = t.World.Create("Catalogue").AddComponent(new LevelManger { TotalLevels = 3 });
        t.Frame();
        catalogue.Levels[1] = true;
        catalogue.Stars[0] = 2;
        // The icon views are added before the next frame, so the list is complete when the
        // component first reads it.
        LevelIcons icons = t.World.Create("Icons").AddComponent<LevelIcons>();
        for (int i = 0; i < 3; i++)
        {
            GameObject b = t.World.Create("Icon" + i);
            var view = new LevelIconView { Index = i, Btn = b.AddComponent<Button>(), LockMark = t.World.Create("Lock" + i), CurrentMark = t.World.Create("Current" + i) };
            for (int s = 0; s < 3; s++) view.Stars.Add(t.World.Create("Star").AddComponent<Image>());
            icons.Icons.Add(view);
        }
        t.Frame();
        LevelIconView[] v = icons.Icons.ToArray();
        // Level 0 is open without being set here, level 1 was opened above and level 2 stays
        // locked, so the current mark belongs on index 1.
        Assert.Equal(new[] { true, true, false }, v.Select(x => x.Btn!.Interactable));
        Assert.Equal(new[] { false, false, true }, v.Select(x => x.LockMark!.ActiveSelf));
        Assert.Equal(new[] { false, true, false }, v.Select(x => x.CurrentMark!.ActiveSelf));
        // Two stars were given to level 0, so its first two images take the star colour and the
        // third does not.
        Assert.Equal(new[] { icons.StarColour, icons.StarColour, icons.NoStarColour }, v[0].Stars.Select(s => s.Color));
        Assert.All(v[1].Stars, s => Assert.Equal(icons.NoStarColour, s.Color));
    }
}
