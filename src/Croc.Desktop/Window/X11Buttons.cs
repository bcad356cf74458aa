using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Croc.Desktop.Window;

/// <summary>One press or release of a mouse button (0 left, 1 right, 2 middle) at a place in the window.</summary>
internal readonly record struct ButtonEdge(int Button, bool Down, float X, float Y);

/// <summary>
/// Every press and release of the mouse's three buttons, in order, read from the X server on a connection of its
/// own. The window library keeps only the latest state of each button, so a click whose press and release fall
/// between two of its polls (a quick click, a touchpad's tap) was lost; the X server's events are not.
/// <para>
/// Two kinds of XInput 2 event are asked for: the buttons on the game's window (with the pointer's place), and the
/// raw buttons on the root window, which still come while the window library grabs the pointer (a captured
/// cursor, in play), when the window's own events go to the grab alone. <see cref="Drain"/> keeps one kind a frame:
/// the raw ones while the cursor is captured (then every click is in the window), the window's otherwise (so a
/// click on another program is never the game's).
/// </para>
/// <para>All on the main thread; a drain never blocks and allocates nothing.</para>
/// </summary>
internal sealed unsafe class X11Buttons : IDisposable
{
    /// <summary>More than a frame ever holds; past it a frame's further edges are dropped.</summary>
    public const int Capacity = 64;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly ButtonEdge[] _edges = new ButtonEdge[Capacity];
    private bool _disposed;

    [ThreadStatic] private static int _errors;

    private X11Buttons(nint display, int opcode, nuint window, int major, int minor)
    {
        _display = display;
        _opcode = opcode;
        Window = window;
        Version = $"{major}.{minor}";
    }

    /// <summary>The X window the buttons are read on.</summary>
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
    public static X11Buttons? Open(nint windowHandle, out string reason)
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
            reader = Setup(display, windowHandle, out reason);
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

    private static X11Buttons? Setup(nint display, nint windowHandle, out string reason)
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
        nuint window = FindWindow(display, windowHandle);
        if (window == 0)
        {
            reason = "the game's window is not on the X display";
            return null;
        }

        byte* windowMask = stackalloc byte[X11Native.MaskLength];
        byte* rawMask = stackalloc byte[X11Native.MaskLength];
        new Span<byte>(windowMask, X11Native.MaskLength).Clear();
        new Span<byte>(rawMask, X11Native.MaskLength).Clear();
        SetMask(windowMask, X11Native.XIButtonPress);
        SetMask(windowMask, X11Native.XIButtonRelease);
        SetMask(rawMask, X11Native.XIRawButtonPress);
        SetMask(rawMask, X11Native.XIRawButtonRelease);
        var masks = new X11Native.XIEventMask { DeviceId = X11Native.XIAllMasterDevices, MaskLen = X11Native.MaskLength, Mask = windowMask };
        // A refused selection is an X error, whose default handler ends the process: catch it for these requests.
        _errors = 0;
        nint previous = X11Native.XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&OnError);
        X11Native.XISelectEvents(display, window, &masks, 1);
        masks.Mask = rawMask;
        X11Native.XISelectEvents(display, X11Native.XDefaultRootWindow(display), &masks, 1);
        X11Native.XSync(display, 0);
        X11Native.XSetErrorHandler(previous);
        if (_errors != 0)
        {
            reason = "the X server refused the button events";
            return null;
        }
        reason = "";
        return new X11Buttons(display, opcode, window, major, minor);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnError(nint display, nint error)
    {
        _errors++;
        return 0;
    }

    private static void SetMask(byte* mask, int evtype) => mask[evtype >> 3] |= (byte)(1 << (evtype & 7));

    /// <summary>
    /// The window of this process: the one the window library hands out if it is an X window of ours (it is with
    /// GLFW's X11 side), else the window that carries this process's id (_NET_WM_PID), looked for under the root
    /// and, for a window manager's frames, two levels further down.
    /// </summary>
    private static nuint FindWindow(nint display, nint handle)
    {
        nuint pidAtom = X11Native.XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        nuint found = 0;
        Walk(display, X11Native.XDefaultRootWindow(display), pidAtom, (nuint)handle, 0, ref found);
        return found;
    }

    private static void Walk(nint display, nuint window, nuint pidAtom, nuint handle, int depth, ref nuint found)
    {
        if (X11Native.XQueryTree(display, window, out _, out _, out nuint* children, out uint count) == 0) return;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                nuint child = children[i];
                if (IsOurs(display, child, pidAtom) && (found == 0 || child == handle)) found = child;
                if (depth < 2) Walk(display, child, pidAtom, handle, depth + 1, ref found);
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
    /// Reads every event waiting, without blocking, and keeps this frame's button edges in order: the raw ones
    /// while <paramref name="captured"/>, the window's otherwise. The wheel (buttons 4 to 7) is left out.
    /// </summary>
    public void Drain(bool captured)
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
                Take(cookie, captured);
            }
            finally
            {
                X11Native.XFreeEventData(_display, cookie);
            }
        }
    }

    private void Take(X11Native.XGenericEventCookie* cookie, bool captured)
    {
        int evtype = cookie->EvType;
        int detail;
        float x = float.NaN, y = float.NaN;
        if (evtype is X11Native.XIRawButtonPress or X11Native.XIRawButtonRelease)
        {
            if (!captured) return;
            detail = ((X11Native.XIRawEvent*)cookie->Data)->Detail;
        }
        else if (evtype is X11Native.XIButtonPress or X11Native.XIButtonRelease)
        {
            if (captured) return;
            var e = (X11Native.XIDeviceEvent*)cookie->Data;
            if (e->Event != Window) return;
            detail = e->Detail;
            x = (float)e->EventX;
            y = (float)e->EventY;
        }
        else return;
        int button = ButtonOf(detail);
        if (button < 0 || Count == Capacity) return;
        _edges[Count++] = new ButtonEdge(button, evtype is X11Native.XIButtonPress or X11Native.XIRawButtonPress, x, y);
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
