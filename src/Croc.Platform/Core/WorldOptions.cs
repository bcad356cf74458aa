using System.Net.Http;

namespace Croc.Platform;

/// <summary>The engine systems a world can be made with.</summary>
[Flags]
public enum EngineSystems
{
    None = 0,

    /// <summary>The touch-input layer: virtual axes and buttons, key codes, touches, the cursor lock.</summary>
    Input = 1,

    /// <summary>Cameras, renderers, lights, fog and the screen size.</summary>
    Rendering = 2,

    /// <summary>3D and 2D physics, contact and trigger calls, pointer presses on colliders.</summary>
    Physics = 4,

    /// <summary>Animators and clip animations, posed at the end of each frame.</summary>
    Animation = 8,

    /// <summary>Sound sources and the mixer. Needs <see cref="Rendering"/> (the camera hears by default).</summary>
    Audio = 16,

    /// <summary>Canvases, pointer routing to widgets, the frame's draw list. Needs <see cref="Rendering"/>.</summary>
    Ui = 32,

    /// <summary>Keyboard and gamepad navigation between buttons. Needs <see cref="Ui"/> and <see cref="Input"/>.</summary>
    Navigator = 64,

    /// <summary>
    /// The one pointer path (<see cref="World.Pointer"/>): presses enter only through it, and the UI stops
    /// reading them from the touch layer. Needs <see cref="Ui"/> and <see cref="Input"/>; colliders take part
    /// when the world has <see cref="Physics"/>.
    /// </summary>
    Pointer = 128,

    /// <summary>
    /// Every system but the pointer path: what <c>new World()</c> makes. Its UI reads the primary pointer from
    /// the touch layer, so tests may tap the touch layer directly.
    /// </summary>
    Standard = Input | Rendering | Physics | Animation | Audio | Ui | Navigator,

    /// <summary>Every system: what a host with a real pointer (the desktop) runs the game with.</summary>
    Full = Standard | Pointer,
}

/// <summary>
/// What a world is made with: its engine systems, any further systems of the host or the game, the seed of
/// its random numbers and its network. Every system and service is made when the world is, so nothing joins
/// the frame later because someone happened to ask for it.
/// </summary>
public sealed class WorldOptions
{
    /// <summary>Seed of the world's random numbers; none for a seed from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>The engine systems to make; <see cref="EngineSystems.Standard"/> unless told.</summary>
    public EngineSystems Systems { get; init; } = EngineSystems.Standard;

    /// <summary>
    /// Further systems, each made from the new world after the engine's own; they run in the order their
    /// <see cref="IWorldSystem.Order"/> gives (end-of-frame work such as writing files belongs in a system's
    /// <see cref="IWorldSystem.EndFrame"/> with a high order).
    /// </summary>
    public IReadOnlyList<Func<World, IWorldSystem>> ExtraSystems { get; init; } = Array.Empty<Func<World, IWorldSystem>>();

    /// <summary>Timeouts, size cap and agent of the world's HTTP client.</summary>
    public Services.HttpOptions Http { get; init; } = new();

    /// <summary>
    /// The network under the HTTP client. None for the real one (sockets, automatic redirects off); tests give
    /// a handler that answers by itself. The world's HTTP client uses it for the world's whole life.
    /// </summary>
    public HttpMessageHandler? HttpHandler { get; init; }
}
