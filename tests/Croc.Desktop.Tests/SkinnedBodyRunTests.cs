using Croc.Game;
using StbImageSharp;

namespace Croc.Desktop.Tests;

/// <summary>The crocodile's skinned body as the GPU draws it: where its joints put it, in its colours.</summary>
public sealed class SkinnedBodyRunTests
{
    [Fact]
    public void OnTheTrainingGround_TheSkinnedCrocodileIsDrawnWhereItStands()
    {
        using var game = new GameProcess();
        // A few metres forward first, so the bones carry the body well away from where it was modelled.
        string script = game.WriteScript("""
            at 0 axis Vertical 1
            at 1.2 axis Vertical 0
            at 2 quit
            """);
        RunResult run = game.RunWindowed("--scene", SceneNames.TrainingGround, "--script", script, "--fixed-dt", "0.02", "--mute", "--windowed", "--width", "1280", "--height", "720",
            "--screenshot", game.PathOf("end.png"));
        Assert.True(run.ExitCode == 0, run.Stderr);

        ImageResult png = ImageResult.FromMemory(File.ReadAllBytes(game.PathOf("end.png")), ColorComponents.RedGreenBlue);
        (int r, int g, int b) Pixel(int x, int y)
        {
            int i = (y * png.Width + x) * 3;
            return (png.Data[i], png.Data[i + 1], png.Data[i + 2]);
        }

        // Below the middle of the view, where the following camera looks at the crocodile from behind: its dark green hide
        // (darker than the grass and than its soft shadow) and its two yellow eyes. A skin whose bones went astray
        // would leave only grass and shadow here.
        int hide = 0, eyes = 0;
        for (int y = 300; y < 600; y += 2)
            for (int x = 440; x < 840; x += 2)
            {
                var p = Pixel(x, y);
                float luma = 0.3f * p.r + 0.59f * p.g + 0.11f * p.b;
                if (luma < 60f && p.g > p.r && p.g > p.b) hide++;
                if (p.r > 150 && p.g > 120 && p.b < 80) eyes++;
            }
        Assert.True(hide > 250, $"only {hide} samples of the crocodile's hide");
        Assert.True(eyes >= 3, $"only {eyes} samples of its eyes");
    }
}
