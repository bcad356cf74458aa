using System.Numerics;
using Croc.Content.Player;
using Croc.Game;
using Croc.Platform;
using Croc.Platform.Input;

namespace Croc.Bench;

/// <summary>
/// The crocodile's own per-frame cost, headless: one crocodile on the training ground with its camera rig, its
/// in-level interface, a quest controller and a training post, in play. Walking (movement input, motor, state machine, stamina, hunger and
/// thirst, health and hunger bars, follow camera) is measured apart from biting (the combo, its voices and the
/// damage object each bite spawns), and both beside the same world without the crocodile.
/// </summary>
public sealed class PlayerBench : IBenchmark
{
    private const int Frames = 600;
    private World _world = null!;
    private World _empty = null!;
    private GameObject _croc = null!;

    public string Name => "player";

    public string Description => "the crocodile walking and biting (input, attacks, animation, feeding, HUD): time and bytes per frame";

    public void Setup()
    {
        _world = Build(withCrocodile: true);
        _croc = QuestManager.ins.LiveIn(_world)!.CurrentPlayer!;
        _empty = Build(withCrocodile: false);
    }

    private static World Build(bool withCrocodile)
    {
        var w = new World(5);
        w.Log.Listener = (level, message) =>
        {
            if (level == LogLevel.Error) Console.Error.WriteLine("error: " + message);
        };
        w.Settings.SetInt(SettingsKeys.Tutorial, 1);
        w.Settings.SetInt(SettingsKeys.CurrentLevel, 1);
        // The binding table of play, as the game defines it: the input layer turns keys into actions every frame.
        PlayerControls.Define(w.Input.Bindings);
        w.Scenes.Add(TrainingGround.Name, world => TrainingGround.Build(world, withCrocodile));
        w.LoadScene(TrainingGround.Name);
        var host = new Host(w, 1f / 60f);
        host.RunFrames(65);
        return w;
    }

    public void Run(Figures figures)
    {
        World w = _world;
        TouchInput input = w.Input;

        // Walking in a wide circle away from the training post: the stick forward, the camera orbiting a
        // little every frame. A few frames settle the move before the count starts.
        _croc.Transform.SetPositionAndRotation(new Vector3(60f, 0f, 60f), Quaternion.Identity);
        input.SetAxis(TouchInput.Vertical, 0.8f);
        input.SetAxis(TouchInput.MouseX, 0.3f);
        for (int i = 0; i < 20; i++) w.Step(1f / 60f);
        (double walkUs, double walkBytes) = Measure.Block(Frames, () => w.Step(1f / 60f));
        input.SetAxis(TouchInput.Vertical, 0f);
        input.SetAxis(TouchInput.MouseX, 0f);

        // Biting the post with the key held: three-bite combos, the pause after each, a damage object a bite.
        _croc.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        for (int i = 0; i < 20; i++) w.Step(1f / 60f);
        input.SetKey(KeyCode.A, true);
        (double biteUs, double biteBytes) = Measure.Block(Frames, () => w.Step(1f / 60f));
        input.SetKey(KeyCode.A, false);
        w.Step(1f / 60f);

        World e = _empty;
        (double emptyUs, _) = Measure.Block(Frames, () => e.Step(1f / 60f));

        // The crocodile's hunger and thirst are topped up between rounds so that every round plays.
        PlayerStatus hunger = _croc.GetComponent<PlayerStatus>()!;
        hunger.Refill();

        figures.Add("player_walk_frame_time", walkUs, "us");
        figures.Add("player_walk_frame_alloc", walkBytes, "B");
        figures.Add("player_bite_frame_time", biteUs, "us");
        figures.Add("player_bite_frame_alloc", biteBytes, "B");
        figures.Add("player_world_without_crocodile_frame_time", emptyUs, "us");
        figures.Add("player_frame_cost", walkUs - emptyUs, "us");
    }
}
