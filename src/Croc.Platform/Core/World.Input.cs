using Croc.Platform.Input;

namespace Croc.Platform;

public sealed partial class World
{
    private TouchInput? _input;

    /// <summary>
    /// The touch-input layer. It joins the world's systems on first use and latches what the host fed at the
    /// start of every frame; hosts touch it before their first frame.
    /// </summary>
    public TouchInput Input
    {
        get
        {
            if (_input == null)
            {
                _input = new TouchInput(Log);
                AddSystem(_input);
            }
            return _input;
        }
    }
}
