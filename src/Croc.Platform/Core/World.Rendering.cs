using Croc.Platform.Rendering;

namespace Croc.Platform;

public sealed partial class World
{
    private RenderScene? _rendering;

    /// <summary>Cameras, renderers, lights, ambient light and fog of this world.</summary>
    public RenderScene Rendering => _rendering ?? throw Missing(EngineSystems.Rendering);
}
