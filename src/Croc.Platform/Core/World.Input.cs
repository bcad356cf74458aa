using Croc.Platform.Input;

namespace Croc.Platform;

public sealed partial class World
{
    private TouchInput? _input;

    /// <summary>The touch-input layer. It latches what the host fed at the start of every frame.</summary>
    public TouchInput Input => _input ?? throw Missing(EngineSystems.Input);
}
