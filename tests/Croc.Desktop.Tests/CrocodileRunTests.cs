/*
 * Plays one scripted outing in a window and checks it afterwards from the reports and screenshots
 * the script asked for. Nothing is checked while the game runs: the script fixes the moments, the
 * run must exit with 0, and then each JSON report is compared with what the keys before it should
 * have caused. Later steps start from where earlier ones left the crocodile, so a changed hold
 * time moves all that follows. Two pixels from the pictures confirm that the scene was drawn too.
 */
using System.Text.Json;
using Croc.Game;
using StbImageSharp;

namespace Croc.Desktop.Tests;

/// <summary>
/// The crocodile played in the real window with keys and the mouse: to the river (W), a swim, out (S), a turn
/// with D, three bites at the training post (the left mouse button), back with A, a drink with the context key.
/// </summary>
public sealed class CrocodileRunTests
{
    [Fact]
    public void ScriptedOuting_SwimsBitesAndDrinks_AndTheReportAndPicturesShowIt()
    {
        using var game = new GameProcess();
        string P(string name) => game.PathOf(name);
        string script = game.WriteScript($"""
            at 0.3 click PopUpCanvas/Tutorial/Skip
            at 2.5 click PopUpCanvas/Briefing/Ok
            at 2.8 key down w
            at 12.5 key up w
            at 13.0 screenshot {P("swim.png")}
            at 13.0 report {P("swim.json")}
            at 13.2 key down s
            at 14.6 key up s
            at 15.0 report {P("out.json")}
            at 15.2 key down d
            at 15.8 key up d
            at 16.2 mouse down 0
            at 16.75 screenshot {P("bite.png")}
            at 17.0 mouse up 0
            at 17.2 report {P("bite.json")}
            at 17.4 key down a
            at 18.0 key up a
            at 18.0 key down w
            at 18.7 key up w
            at 19.2 report {P("edge.json")}
            at 19.3 key tap e
            at 23.8 report {P("end.json")}
            at 24 quit
            """);

        // The pixel coordinates used at the end are chosen for a 1280x720 picture, so the size
        // given here and those coordinates must change together.
        RunResult run = game.RunWindowed("--scene", SceneNames.GamePlay, "--script", script, "--fixed-dt", "0.02", "--mute", "--windowed", "--width", "1280", "--height", "720");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");

        // GetProperty throws when a name is missing, so a report without a player fails the test
        // here.
        static JsonElement Player(JsonElement report) => report.GetProperty("game").GetProperty("player");
        JsonElement swim = Player(game.ReadReport("swim.json"));
        Assert.True(swim.GetProperty("swimming").GetBoolean());
        // Index 2 is the third coordinate. This range and the 40 to 50 expected after S do not
        // overlap, so the crocodile must really have moved back.
        Assert.InRange(swim.GetProperty("position")[2].GetSingle(), 53f, 67f);

        JsonElement outOfWater = Player(game.ReadReport("out.json"));
        Assert.False(outOfWater.GetProperty("swimming").GetBoolean());
        Assert.InRange(outOfWater.GetProperty("position")[2].GetSingle(), 40f, 50f);

        JsonElement bite = Player(game.ReadReport("bite.json"));
        // The button is held from 16.2 to 17.0, so one hold of 0.8 s has to give all three bites.
        Assert.Equal(3, bite.GetProperty("bites").GetInt32());
        // D is held for 0.6 s, which should turn the crocodile to about 90; the range leaves 10
        // either way.
        Assert.InRange(bite.GetProperty("heading").GetSingle(), 80f, 100f);

        JsonElement edgeReport = game.ReadReport("edge.json");
        Assert.Contains("MainCanvas/GameButtons/DrinkBtn", edgeReport.GetProperty("visibleUi").EnumerateArray().Select(e => e.GetString()));
        // Read at 19.2, just before E is tapped at 19.3, so the rise measured at 23.8 spans the
        // whole drink.
        float thirstBefore = Player(edgeReport).GetProperty("thirst").GetProperty("current").GetSingle();

        JsonElement endReport = game.ReadReport("end.json");
        JsonElement end = Player(endReport);
        Assert.Equal(1, end.GetProperty("drinks").GetInt32());
        Assert.True(end.GetProperty("thirst").GetProperty("current").GetSingle() > thirstBefore + 0.5f);
        Assert.Equal(75, end.GetProperty("stats").GetProperty("health").GetInt32());
        Assert.Equal(2, end.GetProperty("charges").GetProperty("fireball").GetInt32());
        Assert.Equal(1, end.GetProperty("charges").GetProperty("superAttack").GetInt32());
        Assert.Equal(0, endReport.GetProperty("log").GetProperty("errors").GetInt32());

        // In the river the crocodile is surrounded by water; at the post it faces the brown training post.
        ImageResult swimShot = ImageResult.FromMemory(File.ReadAllBytes(P("swim.png")), ColorComponents.RedGreenBlue);
        (int r, int g, int b) water = Pixel(swimShot, 300, 450);
        Assert.True(water.b > water.r + 30, $"water pixel {water}");
        ImageResult biteShot = ImageResult.FromMemory(File.ReadAllBytes(P("bite.png")), ColorComponents.RedGreenBlue);
        (int r, int g, int b) croc = Pixel(biteShot, 640, 470);
        // Green must be the strongest channel and still dark: (60, 100, 40) passes, (60, 150, 40)
        // does not.
        Assert.True(croc.g > croc.r && croc.g > croc.b && croc.g < 140, $"crocodile pixel {croc}");
    }

    private static (int r, int g, int b) Pixel(ImageResult png, int x, int y)
    {
        // The picture is loaded as three bytes a pixel, row after row from the top. In a picture
        // 1280 wide, (300, 450) gives (450 * 1280 + 300) * 3 = 1728900. An x at or past the width
        // would land in a later row, so callers must stay inside the picture.
        int i = (y * png.Width + x) * 3;
        return (png.Data[i], png.Data[i + 1], png.Data[i + 2]);
    }
}
