using Raylib_cs;

namespace Croc.Desktop.Window;

/// <summary>
/// The keys that went down this frame, however briefly. The window library's per-frame key state misses a key
/// pressed and let go between two of its polls (a quick tap), but its queue of presses keeps it: read the queue
/// once at the start of each frame, before anything asks.
/// </summary>
internal sealed class KeyPresses
{
    private const int Size = 512;

    private readonly bool[] _pressed = new bool[Size];

    public void Read()
    {
        Array.Clear(_pressed);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if ((uint)k < Size) _pressed[k] = true;
    }

    /// <summary>Whether <paramref name="key"/> went down this frame (it may be up again already).</summary>
    public bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || ((uint)key < Size && _pressed[(int)key]);
}
