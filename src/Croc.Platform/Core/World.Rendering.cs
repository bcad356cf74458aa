using Croc.Platform.Rendering;

namespace Croc.Platform;

public sealed partial class World
{
    private RenderScene? _rendering;

    /// <summary>Cameras, renderers, lights, ambient light and fog of this world; joins the systems on first use.</summary>
    public RenderScene Rendering
    {
        get
        {
            if (_rendering == null)
            {
                _rendering = new RenderScene(this);
                AddSystem(_rendering);
            }
            return _rendering;
        }
    }
}
