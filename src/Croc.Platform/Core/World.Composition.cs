/*
 * Builds a world's engine systems and services from its options, called last in the World
 * constructor, when the clock, log, settings and routines already exist. Compose checks the chosen
 * flags against each other, publishes them, then creates the chosen systems in turn and hands
 * nearly all of them to AddSystem, which sorts them by Order. A system left out keeps a null
 * field, which the Input and Rendering accessors turn into the exception made by Missing.
 */
using Croc.Platform.Animation;
using Croc.Platform.Audio;
using Croc.Platform.Input;
using Croc.Platform.Physics;
using Croc.Platform.Rendering;
using Croc.Platform.UI;

namespace Croc.Platform;

public sealed partial class World
{
    /// <summary>The engine systems this world was made with.</summary>
    public EngineSystems Systems { get; private set; }

    /// <summary>Whether this world was made with all of <paramref name="systems"/>.</summary>
    public bool Has(EngineSystems systems) => (Systems & systems) == systems;

    /// <summary>Makes every engine system and service the options ask for, in one place, before any frame.</summary>
    private void Compose(WorldOptions options)
    {
        EngineSystems s = options.Systems;
        Needs(s, EngineSystems.Audio, EngineSystems.Rendering);
        Needs(s, EngineSystems.Ui, EngineSystems.Rendering);
        Needs(s, EngineSystems.Navigator, EngineSystems.Ui | EngineSystems.Input);
        Needs(s, EngineSystems.Pointer, EngineSystems.Ui | EngineSystems.Input);
        // Set before the first constructor below receives this world, so Has already answers
        // there.
        Systems = s;

        // AddSystem inserts after systems of equal Order, so among equals the sequence of these
        // lines decides whose hooks run first.
        if ((s & EngineSystems.Input) != 0) AddSystem(_input = new TouchInput(Log));
        if ((s & EngineSystems.Rendering) != 0) AddSystem(_rendering = new RenderScene(this));
        if ((s & EngineSystems.Physics) != 0) AddSystem(_physics = new PhysicsWorld(this));
        if ((s & EngineSystems.Animation) != 0) AddSystem(_animation = new AnimationSystem(this));
        if ((s & EngineSystems.Audio) != 0) AddSystem(_audio = new AudioSystem(this));
        if ((s & EngineSystems.Ui) != 0)
        {
            AddSystem(_ui = new UiSystem(this));
            // NotifyTrackers reaches only registered trackers, so without this the UI would miss
            // components going live or dark.
            AddTracker(_ui);
        }
        if ((s & EngineSystems.Navigator) != 0) AddSystem(_navigator = new UiNavigator(this));
        if ((s & EngineSystems.Pointer) != 0) _pointer = new PointerRouter(this);

        _analytics = new Services.Analytics(Log);
        _app = new Services.AppServices(Log);
        _http = new Services.HttpService(options.Http, options.HttpHandler);
        AddSystem(_minimap = new Services.Minimap());
        _reports = new ReportRegistry(Log);
        _localization = new Localization(Log);

        // Extra factories run last and can use everything made above, yet a low Order still puts
        // their system's hooks ahead of built-in ones.
        foreach (Func<World, IWorldSystem> make in options.ExtraSystems) AddSystem(make(this));
    }

    private static void Needs(EngineSystems chosen, EngineSystems system, EngineSystems needed)
    {
        // Navigator chosen with Ui but without Input throws, and the message names only Input,
        // because needed & ~chosen drops what is present.
        if ((chosen & system) != 0 && (chosen & needed) != needed)
            throw new ArgumentException($"The {system} system needs {needed & ~chosen} as well.", nameof(chosen));
    }

    /// <summary>A system this world was made without: the caller asked for something the options left out.</summary>
    private InvalidOperationException Missing(EngineSystems system) =>
        new($"This world was made without the {system} system (see WorldOptions.Systems).");
}
