using Croc.Content;
using Croc.Game;
using Croc.Platform;

namespace Croc.Bench;

/// <summary>
/// The whole gameplay scene as a player meets it, headless: the first quest after its briefing, the crocodile
/// walking forward and the creatures of the level alive. Shows what every component costs together and
/// whether steady play allocates.
/// </summary>
public sealed class GamePlayBench : IBenchmark
{
    private const int Frames = 300;
    private const int WarmUpFrames = 60 * 60;
    private World _world = null!;

    public string Name => "gameplay";

    public string Description => "the gameplay scene headless a minute after the briefing (simulation only): time and bytes per frame";

    public void Setup()
    {
        _world = new World(3);
        _world.Log.Listener = (level, message) =>
        {
            if (level == LogLevel.Error) Console.Error.WriteLine("error: " + message);
        };
        _world.Settings.SetInt(SettingsKeys.Tutorial, 1);
        _world.Settings.SetInt(SettingsKeys.CurrentLevel, 1);
        // The first quest's hint closed, as a player closes it the first time: play is not suspended by it.
        _world.Settings.SetInt(SettingsKeys.Numbered(SettingsKeys.InfoPrefix, 0), 1);
        GameContent.Register(_world);
        _world.LoadScene(SceneNames.GamePlay);
        var host = new Host(_world, 1f / 60f);
        host.RunFrames(30);
        QuestManager.ins.LiveIn(_world)?.StartGame();
        host.RunFrames(120);
        // A minute of play before the measured rounds: in its first seconds the level's spawners build the
        // first copies of their creatures and the pools fill, work a level does once and not every frame.
        _world.Input.SetAxis("Vertical", 0.6f);
        host.RunFrames(WarmUpFrames);
    }

    public void Run(Figures figures)
    {
        World w = _world;
        w.Input.SetAxis("Vertical", 0.6f);
        (double us, double bytes) = Measure.Block(Frames, () => w.Step(1f / 60f));
        figures.Add("gameplay_frame_time", us, "us");
        figures.Add("gameplay_frame_alloc", bytes, "B");
    }
}
