using System.Runtime.InteropServices;

namespace Nightstep.Desktop.Platform;

/// <summary>
/// Whether a window can be opened at all. On X11 the window library, handed a display it cannot reach,
/// carries on and crashes the process inside window creation; asked here first, the program stops with a
/// message instead. The connection made to find out stays open for the life of the program (closing a
/// connection just before the window opens its own made that one fail now and then on virtual screens).
/// </summary>
static unsafe class WindowDisplay
{
    static nint connection;

    /// <summary>Null when a window may be tried; otherwise why none can be opened, in one line.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (name is not { Length: > 0 })
            return "No display to open the game's window on: DISPLAY is not set. Start it from a desktop session, or use --headless to play without a window.";
        if (connection != 0 || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)) return null;
        // The window's library asks Xlib for thread safety before its first call; it must come first here too.
        if (NativeLibrary.TryGetExport(x11, "XInitThreads", out var initThreads)) ((delegate* unmanaged<int>)initThreads)();
        connection = ((delegate* unmanaged<byte*, nint>)open)(null);
        return connection != 0 ? null : $"The display '{name}' cannot be opened, so the game's window cannot either. Check DISPLAY, or use --headless to play without a window.";
    }
}
