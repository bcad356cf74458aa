/*
 * Loads a world that has no engine systems with two kinds of component, one updated each frame and
 * one that only waits in routines. Setup creates them, runs ten frames and checks the routine
 * count; Run then steps the world directly and reports the average per frame.
 */
using Croc.Platform;

namespace Croc.Bench;

/// <summary>The engine's own per-frame cost: frame hooks and routines, nothing else.</summary>
public sealed class FrameBench : IBenchmark
{
    private const int Frames = 600;
    private World _world = null!;

    public string Name => "frame";

    public string Description => "2,000 components with a frame step and 5,000 waiting routines: time and bytes per frame";

    private sealed class Spinner : Component, IUpdate
    {
        public float Angle;
        public void Update() => Angle += Clock.DeltaTime * 90f;
    }

    private sealed class Waiter : Component
    {
        public int Resumes;

        protected override void OnStart()
        {
            // Spreads the periods from 0.1 to 2.05 s so the routines do not all wake together.
            // With i = 2 and X = 30, 44 % 40 gives 4, hence 0.1 + 4 * 0.05 = 0.3 s.
            for (int i = 0; i < 5; i++) StartRoutine(Loop(0.1f + (i * 7 + (int)GameObject.Transform.Position.X) % 40 * 0.05f));
        }

        private IEnumerator<Wait> Loop(float period)
        {
            // Never ends, which keeps the number of waiting routines constant while frames are
            // measured.
            while (true)
            {
                yield return Wait.Seconds(period);
                Resumes++;
            }
        }
    }

    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1, Systems = EngineSystems.None }); // the frame itself, no engine system
        var host = new Host(_world);
        for (int i = 0; i < 2000; i++) _world.Create("spinner" + i).AddComponent<Spinner>();
        for (int i = 0; i < 1000; i++)
        {
            GameObject go = _world.Create("waiter" + i);
            // Must be set before the component is added, because OnStart derives its periods from
            // X.
            go.Transform.Position = new System.Numerics.Vector3(i, 0, 0);
            go.AddComponent<Waiter>();
        }
        host.RunFrames(10);
        if (_world.RoutineCount != 5000) throw new InvalidOperationException($"expected 5000 routines, have {_world.RoutineCount}");
    }

    public void Run(Figures figures)
    {
        World w = _world;
        (double us, double bytes) = Measure.Block(Frames, () => w.Step(1f / 60f));
        figures.Add("frame_time", us, "us");
        figures.Add("frame_alloc", bytes, "B");
    }
}
