/*
 * Attach keeps the log in a static field and registers Callback with raylib; Callback expands the
 * C format on Linux, maps the level and writes the line.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Croc.Platform;

namespace Croc.Desktop.Window;

/// <summary>Sends the native library's own messages to the game's log.</summary>
internal static unsafe partial class RaylibLog
{
    private static Log? _log;

    public static void Attach(Log log)
    {
        // Set before registering, so the first message already finds its log.
        _log = log;
        Raylib_cs.Raylib.SetTraceLogCallback(&Callback);
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Callback(int level, sbyte* text, sbyte* args)
    {
        Log? log = _log;
        if (log == null || text == null) return;
        string message;
        try
        {
            byte* buffer = stackalloc byte[1024];
            int n = OperatingSystem.IsLinux() ? VsnPrintf(buffer, 1024, text, args) : -1;
            // vsnprintf returns the full length even when it truncates, so 2000 is cut to 1023,
            // the buffer less its terminator; off Linux the format stays unexpanded.
            message = n >= 0 ? Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(n, 1023)) : new string(text);
        }
        catch (Exception)
        {
            // An exception must not escape into the native caller.
            message = new string(text);
        }
        // The library's levels: 3 info, 4 warning, 5 error, 6 fatal.
        LogLevel l = level >= 5 ? LogLevel.Error : level == 4 ? LogLevel.Warning : LogLevel.Info;
        log.Write(l, "raylib: " + message);
    }
}
