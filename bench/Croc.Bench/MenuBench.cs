using Croc.Content;
using Croc.Game;
using Croc.Platform;

namespace Croc.Bench;

/// <summary>
/// The main menu scene headless: the main panel over the jungle with the crocodile turning on its platform,
/// then the customisation screen (the balance read every frame, the display turned by the axes as a right
/// drag does). Shows what the front end costs a frame and whether it allocates while the player looks on.
/// </summary>
public sealed class MenuBench : IBenchmark
{
    private const int Frames = 300;
    private World _world = null!;
    private gameStartPoint _start = null!;

    public string Name => "menu";

    public string Description => "the main menu scene headless: main panel, then the customisation screen with the model turned; time and bytes per frame";

    public void Setup()
    {
        _world = new World(3);
        _world.Log.Listener = (level, message) =>
        {
            if (level == LogLevel.Error) Console.Error.WriteLine("error: " + message);
        };
        _world.Settings.SetInt(SettingsKeys.Started, 1);
        _world.Settings.SetInt(SettingsKeys.Lang, 1);
        _world.Settings.SetString(SettingsKeys.PlayerName, "Rex");
        GameContent.Register(_world);
        _world.LoadScene(SceneNames.MainMenu);
        var host = new Host(_world, 1f / 60f);
        host.RunFrames(30);
        _start = _world.FindObjectOfType<gameStartPoint>()!;
    }

    public void Run(Figures figures)
    {
        World w = _world;
        _start.gotoMainMenu();
        w.Step(1f / 60f);
        (double us, double bytes) = Measure.Block(Frames, () => w.Step(1f / 60f));
        figures.Add("menu_main_frame_time", us, "us");
        figures.Add("menu_main_frame_alloc", bytes, "B");

        _start.gotoInApp();
        w.Step(1f / 60f);
        w.Input.SetMouseButton(1, true);
        w.Input.SetAxis("Mouse X", 0.5f);
        (us, bytes) = Measure.Block(Frames, () => w.Step(1f / 60f));
        w.Input.SetMouseButton(1, false);
        w.Input.SetAxis("Mouse X", 0f);
        figures.Add("menu_custom_frame_time", us, "us");
        figures.Add("menu_custom_frame_alloc", bytes, "B");
    }
}
