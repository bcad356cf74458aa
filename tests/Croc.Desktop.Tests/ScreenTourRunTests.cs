using StbImageSharp;

namespace Croc.Desktop.Tests;

/// <summary>The screen tour in a small window: every screen it lists as shot is a picture of the window with something on it.</summary>
public sealed class ScreenTourRunTests
{
    // The one screen the tour cannot reach by pressing buttons (it waits for the campaign's last quest to be won).
    private static readonly string[] Unreachable = ["campaign-end"];

    [Fact]
    public void TheTour_ShootsEveryScreenItLists_AndSaysWhyOfTheOneItCannotReach()
    {
        using var game = new GameProcess();
        string folder = game.PathOf("tour");
        RunResult run = game.RunWindowed("--tour", folder, "--width", "800", "--height", "600", "--mute");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        Assert.DoesNotContain("error:", run.Stdout, StringComparison.Ordinal);

        string[] rows = File.ReadAllLines(Path.Combine(folder, "index.txt")).Where(l => l.Length > 0 && l[0] != '#').ToArray();
        var missed = new List<string>();
        var shot = new List<string>();
        foreach (string row in rows)
        {
            string[] cells = row.Split('\t');
            Assert.True(cells.Length == 3 && cells.All(c => c.Length > 0), $"index row '{row}'");
            string name = Path.GetFileNameWithoutExtension(cells[0])[3..];
            if (cells[2].StartsWith("NOT REACHED: ", StringComparison.Ordinal))
            {
                missed.Add(name);
                Assert.False(File.Exists(Path.Combine(folder, cells[0])), $"{cells[0]} is listed as not reached, yet was saved");
                continue;
            }
            shot.Add(name);
            ImageResult png = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(folder, cells[0])), ColorComponents.RedGreenBlue);
            Assert.Equal((800, 600), (png.Width, png.Height));
            Assert.True(LitShare(png) > 0.2, $"{cells[0]} ({cells[1]}) is nearly black");
        }
        Assert.Equal(Unreachable, missed);
        // Across the front end, play, the results, the care screen and the gallery.
        foreach (string name in new[] { "name-gate", "main-menu", "main-settings-rebind", "city-levels", "stunt-levels", "loading", "tutorial-7", "pause",
            "cut-scene", "quest-success", "care", "quest-revive", "quest-failed", "widgets-icons" })
            Assert.Contains(name, shot);
    }

    // The share of pixels brighter than near-black.
    private static double LitShare(ImageResult png)
    {
        byte[] d = png.Data;
        int lit = 0;
        for (int i = 0; i < d.Length; i += 3)
            if (d[i] + d[i + 1] + d[i + 2] > 45) lit++;
        return lit / (double)(d.Length / 3);
    }
}
