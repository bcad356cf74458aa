/*
 * Fills a level with walkers, boxes, falling crates and trigger zones, then splits the cost of a
 * physics step into its parts. Setup places everything from one seeded random sequence and lets it
 * settle. During each step the walkers steer themselves and a single Searcher queries around each
 * of them, adding up its own query time. Run steps the world, collects the tick counters kept by
 * the physics world and the Searcher, and reports them mostly as averages per step.
 */
using System.Diagnostics;
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Physics;

namespace Croc.Bench;

/// <summary>
/// A busy level for the physics: 200 walking characters over a terrain of 20,000 triangles with 1,000 static
/// boxes, 50 dynamic bodies and 100 trigger volumes, and 200 target searches (radius-15 sphere overlaps) every
/// physics step, as aggressive creatures make them. One frame of 0.02 s is exactly one physics step.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    private const int Steps = 250;
    private const float Size = 150f;
    private World _world = null!;
    private Searcher _searcher = null!;
    private int _triggerCalls;

    public string Name => "physics";

    public string Description => "200 characters, 20k-triangle terrain, 1,000 boxes, 50 bodies, 100 triggers, 200 overlaps: time per physics step";

    public int Rounds => 5;

    /// <summary>
    /// Set by Configure and read when Setup creates the world, so Configure has to run first, as
    /// the harness does.
    /// </summary>
    private bool _repeatable;

    /// <summary>No argument, or <c>repeatable</c>: the world a seeded run makes (its physics solved in a fixed order).</summary>
    public bool Configure(IReadOnlyList<string> args)
    {
        // True only for exactly one argument with this exact spelling; anything else that is not
        // empty is refused.
        _repeatable = args is ["repeatable"];
        return args.Count == 0 || _repeatable;
    }

    /// <summary>Walks in a slowly turning direction, turning back at the edges and away from what it bumps.</summary>
    private sealed class Walker : Component, IFixedUpdate, ICharacterHitListener
    {
        public CharacterCollider Controller = null!;
        public float Heading;
        public float Turn;

        public void FixedUpdate()
        {
            // Heading is in radians, measured from +Z towards +X, matching the sine and cosine
            // used for the move below.
            Heading += Turn * Clock.DeltaTime;
            Vector3 p = Transform.Position;
            // Within 8 units of an edge the heading is overwritten on each step until the walker
            // is back inside, which keeps it on the terrain. At (4, 75) the vector to the centre
            // is (71, 0), so Atan2 gives a quarter turn and the walker heads along +X.
            if (p.X < 8f || p.X > Size - 8f || p.Z < 8f || p.Z > Size - 8f)
            {
                Vector3 toCentre = new Vector3(Size * 0.5f, 0f, Size * 0.5f) - p;
                Heading = MathF.Atan2(toCentre.X, toCentre.Z);
            }
            Controller.SimpleMove(new Vector3(MathF.Sin(Heading), 0f, MathF.Cos(Heading)) * 4f);
        }

        public void OnCharacterHit(in CharacterHit hit)
        {
            // Reacts only to steep contacts: a normal with |Y| of 0.5 or more belongs to something
            // nearer floor or ceiling than wall. The terrain is left out, as walkers touch it all
            // the time. The turn of 1.3 radians is about 74 degrees.
            if (hit.Collider is not TerrainCollider && MathF.Abs(hit.Normal.Y) < 0.5f) Heading += 1.3f;
        }
    }

    private sealed class Zone : Component, ITriggerListener
    {
        public PhysicsBench Owner = null!;

        public void OnTriggerEnter(Collider other) => Owner._triggerCalls++;

        public void OnTriggerExit(Collider other) => Owner._triggerCalls++;
    }

    /// <summary>Every physics step, each of the 200 searchers looks for the nearest character within 15 units.</summary>
    private sealed class Searcher : Component, IFixedUpdate
    {
        /// <summary>
        /// Shared by all the searches and created with room for 256 results, so that repeated
        /// queries need not allocate a list each.
        /// </summary>
        public readonly List<Collider> Found = new(256);
        public Transform[] Eyes = [];
        /// <summary>
        /// Stopwatch ticks spent in the overlap queries alone; the scan for the nearest character
        /// is not included. It grows until Run sets it to zero.
        /// </summary>
        public long Ticks;
        public int Hits;

        public void FixedUpdate()
        {
            PhysicsWorld physics = World.Physics;
            for (int i = 0; i < Eyes.Length; i++)
            {
                Vector3 me = Eyes[i].Position;
                long t0 = Stopwatch.GetTimestamp();
                physics.OverlapSphere(me, 15f, Found);
                Ticks += Stopwatch.GetTimestamp() - t0;
                float best = float.MaxValue;
                for (int k = 0; k < Found.Count; k++)
                {
                    if (Found[k] is not CharacterCollider) continue;
                    float d = Vector3.DistanceSquared(Found[k].Transform.Position, me);
                    // Distances are squared, so 0.01 means 0.1 units. That excludes the searching
                    // walker itself, which its own sphere also finds at distance zero.
                    if (d > 0.01f && d < best) best = d;
                }
                if (best < float.MaxValue) Hits++;
            }
        }
    }

    public void Setup()
    {
        _world = new World(7) { Repeatable = _repeatable };
        World w = _world;
        // The fixed seed gives the same layout on every run. All objects draw from this one
        // sequence, so an added, removed or reordered draw moves everything placed after it and
        // makes figures incomparable with earlier ones.
        var rng = new Random(7);

        // 101 × 101 samples 1.5 apart: 20,000 triangles over 150 × 150 units of rolling ground.
        var field = new HeightField(101, 101, 1.5f, Vector3.Zero);
        field.Fill((x, z) => 2f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) + 0.5f * MathF.Sin(x * 0.21f + z * 0.13f));
        w.Create("Terrain").AddComponent(new TerrainCollider { Data = field });

        for (int i = 0; i < 1000; i++)
        {
            Vector3 p = RandomPoint(rng, field, 5f);
            var size = new Vector3(0.8f + (float)rng.NextDouble() * 2f, 0.5f + (float)rng.NextDouble() * 2.5f, 0.8f + (float)rng.NextDouble() * 2f);
            // Raises the centre by less than half the height, so the box is sunk into the ground
            // and leaves less of a gap on slopes: one 2 units high has its centre 0.6 above the
            // surface and its base 0.4 below.
            GameObject go = w.Create("Box" + i, p + new Vector3(0f, size.Y * 0.3f, 0f), MathX.Euler(0f, (float)rng.NextDouble() * 360f, 0f));
            go.AddComponent(new BoxCollider { Size = size });
        }
        for (int i = 0; i < 50; i++)
        {
            // Crates start between 3 and 7.9 units above the ground and fall during the settling
            // steps.
            GameObject go = w.Create("Crate" + i, RandomPoint(rng, field, 5f) + new Vector3(0f, 3f + i * 0.1f, 0f), Quaternion.Identity);
            go.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
            go.AddComponent(new Rigidbody { Mass = 20f });
        }
        for (int i = 0; i < 100; i++)
        {
            GameObject go = w.Create("Zone" + i, RandomPoint(rng, field, 5f) + new Vector3(0f, 1f, 0f), Quaternion.Identity);
            go.AddComponent(new SphereCollider { Radius = 3f, IsTrigger = true });
            go.AddComponent(new Zone { Owner = this });
        }
        var eyes = new Transform[200];
        for (int i = 0; i < 200; i++)
        {
            // The margin of 10 is wider than the 8-unit edge band, so no walker starts out being
            // turned back.
            GameObject go = w.Create("Walker" + i, RandomPoint(rng, field, 10f) + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
            var cc = new CharacterCollider { Height = 1.6f, Radius = 0.4f, Center = new Vector3(0f, 0.8f, 0f) };
            go.AddComponent(cc);
            // Starts in any direction and turns by at most 0.3 radians a second either way.
            go.AddComponent(new Walker { Controller = cc, Heading = (float)rng.NextDouble() * 6.28f, Turn = ((float)rng.NextDouble() - 0.5f) * 0.6f });
            eyes[i] = go.Transform;
        }
        _searcher = w.Create("Searchers").AddComponent(new Searcher { Eyes = eyes });
        for (int i = 0; i < 1000; i++) w.Step(0.02f); // settle: bodies land, characters spread, lists reach their sizes
    }

    private static Vector3 RandomPoint(Random rng, HeightField field, float margin)
    {
        // Keeps the point at least the margin away from each edge: a margin of 5 gives values from
        // 5 to 145.
        float x = margin + (float)rng.NextDouble() * (Size - 2f * margin);
        float z = margin + (float)rng.NextDouble() * (Size - 2f * margin);
        return new Vector3(x, field.SampleHeight(x, z), z);
    }

    public void Run(Figures figures)
    {
        World w = _world;
        PhysicsWorld physics = w.Physics;
        long moveTicks = 0, triggerTicks = 0, stepTicks = 0;
        // Drops the time added by the settling steps and by earlier rounds.
        _searcher.Ticks = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Steps; i++)
        {
            // Cleared before each step so that the value added below covers that step alone.
            physics.CharacterMoveTicks = 0;
            long t0 = Stopwatch.GetTimestamp();
            w.Step(0.02f);
            stepTicks += Stopwatch.GetTimestamp() - t0;
            moveTicks += physics.CharacterMoveTicks;
            // LastStep describes only the latest step, so it has to be read inside the loop to
            // build a total.
            triggerTicks += physics.LastStep.TriggerPairs + physics.LastStep.Callbacks;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        figures.Add("physics_step", PhysicsStepTimings.Microseconds(stepTicks) / Steps, "us");
        figures.Add("physics_character_moves", PhysicsStepTimings.Microseconds(moveTicks) / Steps, "us");
        figures.Add("physics_triggers", PhysicsStepTimings.Microseconds(triggerTicks) / Steps, "us");
        figures.Add("physics_overlaps", PhysicsStepTimings.Microseconds(_searcher.Ticks) / Steps, "us");
        // Comes from the final step of the round alone, unlike the averages above, so expect it to
        // vary more.
        figures.Add("physics_simulate", PhysicsStepTimings.Microseconds(physics.LastStep.Simulate), "us");
        figures.Add("physics_alloc", (double)bytes / Steps, "B");
        // A count as it stands after the last step, not a sum over the round.
        figures.Add("physics_trigger_pairs", physics.TriggerPairCount, "pairs");
    }
}
