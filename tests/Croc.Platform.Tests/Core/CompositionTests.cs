/*
 * Checks how a World is put together from its options. The flags in WorldOptions.Systems decide
 * which engine systems the constructor makes, and the tests inspect the world before a frame runs,
 * so nothing can depend on lazy set-up. The last test passes factories for extra systems, then
 * runs one frame and reads a shared list of calls to see where their hooks fall around a
 * component's late step.
 */
using Croc.TestKit;

namespace Croc.Platform.Tests.Core;

public sealed class CompositionTests
{
    /// <summary>
    /// Pairs each flag with the property that should expose it. The first theory walks this table,
    /// so a flag left out of it goes unchecked there.
    /// </summary>
    private static readonly (EngineSystems System, Func<World, object> Get)[] Getters =
    {
        (EngineSystems.Input, static w => w.Input),
        (EngineSystems.Rendering, static w => w.Rendering),
        (EngineSystems.Physics, static w => w.Physics),
        (EngineSystems.Animation, static w => w.Animation),
        (EngineSystems.Audio, static w => w.Audio),
        (EngineSystems.Ui, static w => w.Ui),
        (EngineSystems.Navigator, static w => w.Navigator),
        (EngineSystems.Pointer, static w => w.Pointer),
    };

    [Theory]
    [InlineData(EngineSystems.Standard)]
    [InlineData(EngineSystems.Full)]
    [InlineData(EngineSystems.None)]
    [InlineData(EngineSystems.Input | EngineSystems.Physics)]
    [InlineData(EngineSystems.Rendering | EngineSystems.Ui | EngineSystems.Audio)]
    public void AWorld_HasExactlyTheSystemsItWasMadeWith_BeforeAnyFrame(EngineSystems systems)
    {
        var w = new World(new WorldOptions { Seed = 1, Systems = systems });
        foreach ((EngineSystems s, Func<World, object> get) in Getters)
        {
            // With Input | Physics, two of the eight rows are chosen and the other six must throw.
            bool chosen = (systems & s) != 0;
            Assert.Equal(chosen, w.Has(s));
            if (chosen)
            {
                // Reading twice shows that the property hands back one kept instance rather than
                // making a new one per read.
                object system = get(w);
                Assert.Same(system, get(w));
            }
            else
            {
                // An absent system throws instead of returning null, and the message must contain
                // the flag's name.
                InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => get(w));
                Assert.Contains(s.ToString(), e.Message, StringComparison.Ordinal);
            }
        }
        Assert.Equal((systems & EngineSystems.Physics) != 0, w.HasPhysics);
        // Guarded by Has, because reading w.Ui on a world without it throws.
        if (w.Has(EngineSystems.Ui)) Assert.Equal(!w.Has(EngineSystems.Pointer), w.Ui.ReadsTouchInput); // one pointer path
    }

    [Fact]
    public void TheDefaultWorld_IsTheStandardOne()
    {
        Assert.Equal(EngineSystems.Standard, new World(3).Systems);
        Assert.NotNull(new World(3).GetSystem<Croc.Platform.UI.UiNavigator>()); // nobody has to touch it first
    }

    [Theory]
    [InlineData(EngineSystems.Ui)]
    [InlineData(EngineSystems.Audio | EngineSystems.Input)]
    [InlineData(EngineSystems.Navigator | EngineSystems.Ui | EngineSystems.Rendering)]
    [InlineData(EngineSystems.Pointer | EngineSystems.Ui | EngineSystems.Rendering)]
    public void ASystemWithoutWhatItNeeds_IsRefused(EngineSystems systems)
    {
        // The refusal comes from the constructor itself. The first theory accepts Rendering, Ui
        // and Audio together, so Audio | Input fails here for want of a system in that set.
        Assert.Throws<ArgumentException>(() => new World(new WorldOptions { Systems = systems }));
    }

    private sealed class EndOfFrame : IWorldSystem
    {
        public EndOfFrame(World world, int order, List<string> calls)
        {
            World = world;
            Order = order;
            Calls = calls;
        }

        public World World { get; }

        public int Order { get; }

        public List<string> Calls { get; }

        public void AfterUpdate() => Calls.Add($"after {Order}");

        public void EndFrame() => Calls.Add($"end {Order}");
    }

    private sealed class Late : Component, ILateUpdate
    {
        public List<string> Calls = null!;

        public void LateUpdate() => Calls.Add("late step");
    }

    [Fact]
    public void ExtraSystems_AreMadeWithTheWorld_AndRunInTheirOrder()
    {
        var calls = new List<string>();
        World? seen = null;
        // The factories are listed with order 5000 before -5, so the result can only match if the
        // world sorts by Order.
        var options = new WorldOptions
        {
            Seed = 1,
            Systems = EngineSystems.None,
            ExtraSystems = new Func<World, IWorldSystem>[]
            {
                w => new EndOfFrame(seen = w, 5000, calls),
                w => new EndOfFrame(w, -5, calls),
            },
        };
        using var t = new TestWorld(options);
        Assert.Same(t.World, seen);
        // Calls has to be set before the frame, as LateUpdate uses it unchecked.
        t.World.Create("late").AddComponent<Late>().Calls = calls;
        t.Frame();
        // Both hooks run in ascending Order: AfterUpdate ahead of the components' late step,
        // EndFrame behind it.
        Assert.Equal(new[] { "after -5", "after 5000", "late step", "end -5", "end 5000" }, calls);
    }
}
