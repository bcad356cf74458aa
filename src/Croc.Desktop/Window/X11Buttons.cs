using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Croc.Desktop.Window;

/// <summary>One press or release of a mouse button (0 left, 1 right, 2 middle).</summary>
internal readonly record struct ButtonEdge(int Button, bool Down);

/// <summary>
/// Every press and release of the mouse's three buttons, in order, read from the X server on a connection of its
/// own. The window library keeps only the latest state of each button, so a click whose press and release fall
/// between two of its polls (a quick click, a touchpad's tap) was lost; the X server's events are not.
/// <para>
/// It asks for XInput 2's raw button events on the root window. Those come whoever holds the pointer (the window
/// library grabs it while the cursor is captured, in play) and take nothing from anyone: button events asked for
/// on the game's window instead would make this connection the owner of each press's implicit grab, and the window
/// library would no longer see the pointer move during a drag. Raw events are the whole screen's, so a press
/// counts only while the cursor is captured or over the game's window (<see cref="Drain"/>), and a release only
/// for a press that counted. Their button numbers are the device's: the X server's pointer mapping (a left-handed
/// swap) is applied here, as read at the start.
/// </para>
/// <para>All on the main thread; a drain never blocks and allocates nothing.</para>
/// </summary>
internal sealed unsafe class X11Buttons : IDisposable
{
    /// <summary>More than a frame ever holds; past it a frame's further edges are dropped.</summary>
    public const int Capacity = 64;

    /// <summary>Buttons the pointer mapping is read for.</summary>
    private const int MapSize = 32;

    private readonly nint _display;
    private readonly int _opcode;

    private readonly ButtonEdge[] _edges = new ButtonEdge[Capacity];
    private readonly byte[] _map = BuildIdentityMap();
    private int _held;
    private bool _disposed;

    [ThreadStatic] private static int _errors;

    private X11Buttons(nint display, int opcode, nuint window, int major, int minor)
    {
        _display = display;
        _opcode = opcode;
        Window = window;
        Version = $"{major}.{minor}";
    }

    /// <summary>The game's X window.</summary>
    public nuint Window { get; }

    /// <summary>The XInput version the server agreed to.</summary>
    public string Version { get; }

    /// <summary>This frame's edges, oldest first (after <see cref="Drain"/>).</summary>
    public ReadOnlySpan<ButtonEdge> Edges => _edges.AsSpan(0, Count);

    public int Count { get; private set; }

    /// <summary>
    /// Opens the reader on the window of this process, or gives null and in <paramref name="reason"/> why it
    /// cannot be had (no X display, the libraries or the extension missing, the window not found).
    /// </summary>
    public static X11Buttons? Open(out string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            reason = "not on Linux";
            return null;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 } ? "a Wayland session without an X display" : "no X display (DISPLAY is not set)";
            return null;
        }
        nint display;
        try
        {
            display = X11Native.XOpenDisplay(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libX11 is missing";
            return null;
        }
        if (display == 0)
        {
            reason = "the X display cannot be opened";
            return null;
        }
        X11Buttons? reader = null;
        try
        {
            reader = Setup(display, out reason);
            return reader;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libXi (XInput 2) is missing";
            return null;
        }
        finally
        {
            if (reader == null) X11Native.XCloseDisplay(display);
        }
    }

    private static X11Buttons? Setup(nint display, out string reason)
    {
        if (X11Native.XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
        {
            reason = "the X server has no XInput extension";
            return null;
        }
        // Raw events that come past a grab are 2.1's; ask for 2.2, take what the server says.
        int major = 2, minor = 2;
        if (X11Native.XIQueryVersion(display, ref major, ref minor) != X11Native.Success || major < 2 || (major == 2 && minor < 1))
        {
            reason = $"the X server's XInput is older than 2.1 ({major}.{minor})";
            return null;
        }
        nuint window = FindWindow(display);
        if (window == 0)
        {
            reason = "the game's window is not on the X display";
            return null;
        }

        byte* rawMask = stackalloc byte[X11Native.MaskLength];
        new Span<byte>(rawMask, X11Native.MaskLength).Clear();
        SetMask(rawMask, X11Native.XIRawButtonPress);
        SetMask(rawMask, X11Native.XIRawButtonRelease);
        var masks = new X11Native.XIEventMask { DeviceId = X11Native.XIAllMasterDevices, MaskLen = X11Native.MaskLength, Mask = rawMask };
        // A refused selection is an X error, whose default handler ends the process: catch it for this request.
        _errors = 0;
        nint previous = X11Native.XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&OnError);
        X11Native.XISelectEvents(display, X11Native.XDefaultRootWindow(display), &masks, 1);
        X11Native.XSync(display, 0);
        X11Native.XSetErrorHandler(previous);
        if (_errors != 0)
        {
            reason = "the X server refused the button events";
            return null;
        }
        reason = "";
        var reader = new X11Buttons(display, opcode, window, major, minor);
        byte* map = stackalloc byte[MapSize];
        int mapped = X11Native.XGetPointerMapping(display, map, MapSize);
        for (int i = 0; i < mapped && i + 1 < MapSize; i++) reader._map[i + 1] = map[i];
        return reader;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnError(nint display, nint error)
    {
        _errors++;
        return 0;
    }

    private static void SetMask(byte* mask, int evtype) => mask[evtype >> 3] |= (byte)(1 << (evtype & 7));

    /// <summary>
    /// The window of this process on the X display: the one that carries this process's id (_NET_WM_PID, set by
    /// the window library), looked for under the root and, for a window manager's frames, two levels further
    /// down. (The library's own window handle is its window structure, not the X window.) None when the game's
    /// window is not an X window (a Wayland session that also runs an X server).
    /// </summary>
    private static nuint FindWindow(nint display)
    {
        nuint pidAtom = X11Native.XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        nuint found = 0;
        Walk(display, X11Native.XDefaultRootWindow(display), pidAtom, 0, ref found);
        return found;
    }

    private static void Walk(nint display, nuint window, nuint pidAtom, int depth, ref nuint found)
    {
        if (X11Native.XQueryTree(display, window, out _, out _, out nuint* children, out uint count) == 0) return;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                nuint child = children[i];
                if (found == 0 && IsOurs(display, child, pidAtom)) found = child;
                if (found == 0 && depth < 2) Walk(display, child, pidAtom, depth + 1, ref found);
            }
        }
        finally
        {
            if (children != null) X11Native.XFree(children);
        }
    }

    private static bool IsOurs(nint display, nuint window, nuint pidAtom)
    {
        const nuint Cardinal = 6; // XA_CARDINAL
        if (X11Native.XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, out _, out int format, out nuint items, out _, out byte* data) != X11Native.Success)
            return false;
        bool ours = data != null && format == 32 && items == 1 && (long)*(nint*)data == Environment.ProcessId;
        if (data != null) X11Native.XFree(data);
        return ours;
    }

    /// <summary>
    /// Reads every event waiting, without blocking, and keeps this frame's button edges in order: a press while
    /// <paramref name="captured"/> or <paramref name="pointerInWindow"/>, a release of a press kept. The wheel
    /// (buttons 4 to 7) is left out.
    /// </summary>
    public void Drain(bool captured, bool pointerInWindow)
    {
        Count = 0;
        if (_disposed) return;
        byte* buffer = stackalloc byte[X11Native.XEventSize];
        var cookie = (X11Native.XGenericEventCookie*)buffer;
        while (X11Native.XPending(_display) > 0)
        {
            X11Native.XNextEvent(_display, buffer);
            if (cookie->Type != X11Native.GenericEvent || cookie->Extension != _opcode) continue;
            if (X11Native.XGetEventData(_display, cookie) == 0) continue;
            try
            {
                int evtype = cookie->EvType;
                if (evtype is X11Native.XIRawButtonPress or X11Native.XIRawButtonRelease)
                    Take(((X11Native.XIRawEvent*)cookie->Data)->Detail, evtype == X11Native.XIRawButtonPress, captured || pointerInWindow);
            }
            finally
            {
                X11Native.XFreeEventData(_display, cookie);
            }
        }
    }

    private void Take(int detail, bool down, bool pressCounts)
    {
        int button = (uint)detail < MapSize ? ButtonOf(_map[detail]) : -1;
        if (button < 0 || Count == Capacity) return;
        int bit = 1 << button;
        if (down)
        {
            if (!pressCounts || (_held & bit) != 0) return;
            _held |= bit;
        }
        else
        {
            if ((_held & bit) == 0) return;
            _held &= ~bit;
        }
        _edges[Count++] = new ButtonEdge(button, down);
    }

    private static byte[] BuildIdentityMap()
    {
        var map = new byte[MapSize];
        for (int i = 0; i < MapSize; i++) map[i] = (byte)i;
        return map;
    }

    /// <summary>The game's number of an X button (1 left, 2 middle, 3 right), or -1 for the wheel and the rest.</summary>
    public static int ButtonOf(int xButton) => xButton switch
    {
        1 => 0,
        2 => 2,
        3 => 1,
        _ => -1,
    };

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Count = 0;
        X11Native.XCloseDisplay(_display);
    }
}
