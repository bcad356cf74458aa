using Croc.Game;
using StbImageSharp;

namespace Croc.Desktop.Tests;

/// <summary>What the graphics quality changes on screen, seen in the real window.</summary>
public sealed class QualityRunTests
{
    // The same frames of the training ground at one quality, the crocodile standing at its start, as pixels (RGB, 1280x720).
    private static byte[] Shot(int quality)
    {
        using var game = new GameProcess();
        Directory.CreateDirectory(game.PathOf("data"));
        File.WriteAllText(game.PathOf("data/settings.json"),
            "{ \"version\": 1, \"int\": { \"Tutorial\": 1, \"Options.Quality\": " + quality + " }, \"float\": {}, \"text\": {} }");
        // A count of frames, not a script's seconds: both runs end on the same frame whatever their speed.
        RunResult run = game.RunWindowed("--data-dir", game.PathOf("data"), "--scene", SceneNames.TrainingGround, "--frames", "90", "--fixed-dt", "0.02",
            "--seed", "3", "--mute", "--windowed", "--width", "1280", "--height", "720", "--screenshot", game.PathOf("end.png"));
        Assert.True(run.ExitCode == 0, run.Stderr);
        ImageResult png = ImageResult.FromMemory(File.ReadAllBytes(game.PathOf("end.png")), ColorComponents.RedGreenBlue);
        Assert.Equal(1280, png.Width);
        return png.Data;
    }

    [Fact]
    public void OnHigh_TheCrocodileCastsASunShadow_WhereMediumShowsOnlyItsBlob()
    {
        byte[] medium = Shot(1), high = Shot(2);
        // Around the crocodile, below the middle of the view: the near ground, unfogged at both qualities, so what
        // differs there is the shadow map's darkening (and nothing turns lighter).
        int darker = 0, lighter = 0;
        for (int y = 300; y < 640; y += 2)
            for (int x = 340; x < 940; x += 2)
            {
                int i = (y * 1280 + x) * 3;
                int m = medium[i] + medium[i + 1] + medium[i + 2], h = high[i] + high[i + 1] + high[i + 2];
                if (h < m - 60) darker++;
                else if (h > m + 60) lighter++;
            }
        Assert.True(darker > 150, $"only {darker} samples darker on high");
        Assert.True(lighter < darker / 4, $"{lighter} samples lighter on high against {darker} darker");
    }
}
