/*
 * Runs a ScreenTour over two scenes built in code and checks both the pictures it asks for and the
 * index it writes. The steps go to the constructor, Begin comes before the first scene load, then
 * each round of the loop calls Tick and lets the world run one frame until Done is set; WriteIndex
 * comes last. The first leg clicks a button that does not exist, which shows how its remaining
 * pictures are listed as missed while the second leg still runs.
 */
using Croc.Platform;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Desktop.Tests;

/// <summary>The screen tour's walk on two small scenes: its taps, its waits, and a leg that cannot go on.</summary>
public sealed class ScreenTourTests
{
    [Fact]
    public void AStepThatCannotBeDone_ListsTheRestOfItsLegWithTheReason_AndTheNextLegStillRuns()
    {
        using var t = new TestWorld(new WorldOptions { Seed = 1, Systems = EngineSystems.Full });
        World w = t.World;
        w.Scenes.Add("Menu", static x =>
        {
            var ui = new UiBuilder(x);
            GameObject canvas = ui.Canvas("Menu");
            // The panel starts hidden, so its Close button can only be pictured once the click on
            // Open has taken effect.
            GameObject panel = ui.Panel("Panel", canvas).TopLeft(400f, 100f).Size(300f, 200f).Hidden();
            ui.Button("Close", panel).Centre().Size(120f, 50f).OnClick(() => panel.SetActive(false));
            ui.Button("Open", canvas).TopLeft(100f, 100f).Size(200f, 60f).OnClick(() => panel.SetActive(true));
        });
        w.Scenes.Add("Other", static x => new UiBuilder(x).Label("Title", new UiBuilder(x).Canvas("Other")).Centre().Size(300f, 50f));
        string folder = Path.Combine(Path.GetTempPath(), "marsh-jaws-tour-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var tour = new ScreenTour(folder,
            [
                new(TourOp.Leg, Title: "first", Stored: [("Tour.First", 7)]),
                new(TourOp.Shot, "Menu/Open", Name: "menu", Title: "Menu"),
                new(TourOp.Click, "Menu/Open"),
                new(TourOp.Shot, "Menu/Panel/Close", Name: "panel", Title: "Panel"),
                new(TourOp.Click, "Menu/Panel/Close"),
                new(TourOp.WaitGone, "Menu/Panel"),
                new(TourOp.Click, "Menu/Missing"),
                new(TourOp.Shot, "Menu/Open", Name: "after", Title: "After the missing button"),
                new(TourOp.Unreachable, "it needs the whole campaign won", Name: "end", Title: "End"),
                new(TourOp.Leg, "Other", Title: "second", Stored: [("Tour.Second", 1)]),
                new(TourOp.Shot, "Other/Title", Name: "other", Title: "Other scene"),
            ]);
            tour.Begin(w);
            // Begin alone has stored the first leg's values, with no scene loaded yet, so a scene
            // built afterwards can read them.
            Assert.Equal(7, w.Settings.GetInt("Tour.First", 0));
            w.LoadScene("Menu");
            var shots = new List<string>();
            // The frame limit turns a tour that never ends into a failed assertion on Done instead
            // of a hanging test.
            for (int frame = 0; frame < 5000 && !tour.Done; frame++)
            {
                tour.Tick(w, w.Pointer, shots, w.Clock.UnscaledTimeAsDouble);
                t.Frame();
            }
            Assert.True(tour.Done);
            // Numbers belong to planned pictures, not taken ones: the two missed shots use up 03
            // and 04, so the second leg's picture is 05.
            Assert.Equal(["01-menu.png", "02-panel.png", "05-other.png"], shots.Select(Path.GetFileName));
            Assert.Equal(1, w.Settings.GetInt("Tour.Second", 0));
            Assert.Equal("Other", w.ActiveSceneName);

            tour.WriteIndex(1280, 720);
            string[] rows = File.ReadAllLines(Path.Combine(folder, ScreenTour.IndexFileName)).Where(l => !l.StartsWith('#')).ToArray();
            // The last column is the leg's title for a picture that was taken and the reason for
            // one that was not. The shot after the failed click carries that click's reason, while
            // the Unreachable step keeps its own text.
            Assert.Equal(
            [
                "01-menu.png\tMenu\tfirst",
                "02-panel.png\tPanel\tfirst",
                "03-after.png\tAfter the missing button\tNOT REACHED: 'Menu/Missing' did not show to be pressed",
                "04-end.png\tEnd\tNOT REACHED: it needs the whole campaign won",
                "05-other.png\tOther scene\tsecond",
            ], rows);
            Assert.Equal((3, 2), (tour.Reached, tour.Missed));
            t.ExpectErrors(0);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
