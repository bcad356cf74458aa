using System.Runtime.InteropServices;

namespace Croc.Desktop.Window;

/// <summary>
/// The few calls of libX11 and libXi (XInput 2) that <see cref="X11Buttons"/> makes, with the x86-64 layouts of
/// the structures it reads (X11/extensions/XInput2.h, XI2.h). Raw interop only: no state, no checks.
/// </summary>
internal static unsafe partial class X11Native
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    public const int Success = 0;
    public const int GenericEvent = 35;
    public const int XIAllMasterDevices = 1;
    public const int XIRawButtonPress = 15;
    public const int XIRawButtonRelease = 16;
    /// <summary>XIMaskLen(XI_LASTEVENT) for XInput 2.4 (last event 32): five bytes.</summary>
    public const int MaskLength = 5;
    /// <summary>An XEvent is a union padded to 24 longs.</summary>
    public const int XEventSize = 192;

    /// <summary>XIEventMask: which XInput events of which device a window is asked for.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 16)]
    public struct XIEventMask
    {
        [FieldOffset(0)] public int DeviceId;
        [FieldOffset(4)] public int MaskLen;
        [FieldOffset(8)] public byte* Mask;
    }

    /// <summary>XGenericEventCookie: the head every XInput 2 event comes in, its data fetched by XGetEventData.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 56)]
    public struct XGenericEventCookie
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public nuint Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public nint Display;
        [FieldOffset(32)] public int Extension;
        [FieldOffset(36)] public int EvType;
        [FieldOffset(40)] public uint Cookie;
        [FieldOffset(48)] public void* Data;
    }

    /// <summary>The head of XIRawEvent (a button as the device sent it, before any grab decides who sees it).</summary>
    [StructLayout(LayoutKind.Explicit, Size = 64)]
    public struct XIRawEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(36)] public int EvType;
        [FieldOffset(40)] public nuint Time;
        [FieldOffset(48)] public int DeviceId;
        [FieldOffset(52)] public int SourceId;
        [FieldOffset(56)] public int Detail;
        [FieldOffset(60)] public int Flags;
    }

    [LibraryImport(X11, EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11, EntryPoint = "XCloseDisplay")]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(X11, EntryPoint = "XDefaultRootWindow")]
    public static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11, EntryPoint = "XQueryExtension", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11, EntryPoint = "XPending")]
    public static partial int XPending(nint display);

    [LibraryImport(X11, EntryPoint = "XNextEvent")]
    public static partial int XNextEvent(nint display, void* xevent);

    [LibraryImport(X11, EntryPoint = "XGetEventData")]
    public static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11, EntryPoint = "XFreeEventData")]
    public static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11, EntryPoint = "XSync")]
    public static partial int XSync(nint display, int discard);

    [LibraryImport(X11, EntryPoint = "XFree")]
    public static partial int XFree(void* data);

    [LibraryImport(X11, EntryPoint = "XQueryTree")]
    public static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport(X11, EntryPoint = "XInternAtom", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11, EntryPoint = "XGetWindowProperty")]
    public static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint reqType,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    [LibraryImport(X11, EntryPoint = "XGetPointerMapping")]
    public static partial int XGetPointerMapping(nint display, byte* map, int count);

    [LibraryImport(X11, EntryPoint = "XSetErrorHandler")]
    public static partial nint XSetErrorHandler(nint handler);

    [LibraryImport(Xi, EntryPoint = "XIQueryVersion")]
    public static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi, EntryPoint = "XISelectEvents")]
    public static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
