using System.Runtime.InteropServices;

namespace Nightstep.Desktop.Rendering;

/// <summary>
/// Names the OpenGL renderer before any window exists, so a window can be made with or without multisampling
/// to suit it (a window's samples cannot change once it is open, and a window closed and opened again left
/// the drawing library unable to build shaders on virtual screens). On an X11 display it makes a throwaway
/// 1 × 1 offscreen GLX context on a connection of its own, reads its renderer and destroys the context;
/// elsewhere, or when any step fails, the renderer is unknown ("").
/// </summary>
static unsafe class RendererProbe
{
    const int GlxDrawableType = 0x8010, GlxPbufferBit = 0x4, GlxRenderType = 0x8011, GlxRgbaBit = 0x1;
    const int GlxRgbaType = 0x8014, GlxPbufferWidth = 0x8041, GlxPbufferHeight = 0x8040;

    public static string RendererName()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return "";
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return "";
        try
        {
            return Probe();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "";
        }
    }

    static string Probe()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || GlNative.Library == 0) return "";
        var openDisplay = (delegate* unmanaged<byte*, nint>)Export(x11, "XOpenDisplay");
        var defaultScreen = (delegate* unmanaged<nint, int>)Export(x11, "XDefaultScreen");
        var free = (delegate* unmanaged<void*, int>)Export(x11, "XFree");
        var gl = GlNative.Library;
        var chooseConfig = (delegate* unmanaged<nint, int, int*, int*, nint*>)Export(gl, "glXChooseFBConfig");
        var createContext = (delegate* unmanaged<nint, nint, int, nint, int, nint>)Export(gl, "glXCreateNewContext");
        var createPbuffer = (delegate* unmanaged<nint, nint, int*, nint>)Export(gl, "glXCreatePbuffer");
        var makeCurrent = (delegate* unmanaged<nint, nint, nint, nint, int>)Export(gl, "glXMakeContextCurrent");
        var destroyPbuffer = (delegate* unmanaged<nint, nint, void>)Export(gl, "glXDestroyPbuffer");
        var destroyContext = (delegate* unmanaged<nint, nint, void>)Export(gl, "glXDestroyContext");
        if (openDisplay == null || defaultScreen == null || free == null || chooseConfig == null
            || createContext == null || createPbuffer == null || makeCurrent == null || destroyPbuffer == null || destroyContext == null)
            return "";

        var setErrorHandler = (delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint>)Export(x11, "XSetErrorHandler");
        if (setErrorHandler == null) return "";
        // The window's library asks Xlib for thread safety before its first call; ask it first here too.
        var initThreads = (delegate* unmanaged<int>)Export(x11, "XInitThreads");
        if (initThreads != null) initThreads();
        var display = openDisplay(null);
        if (display == 0) return "";
        // A refused request reports an X error, whose default handler ends the process: ignore errors meanwhile.
        var previous = setErrorHandler(&IgnoreError);
        try
        {
            int* attributes = stackalloc int[] { GlxDrawableType, GlxPbufferBit, GlxRenderType, GlxRgbaBit, 0 };
            var count = 0;
            var configs = chooseConfig(display, defaultScreen(display), attributes, &count);
            if (configs == null) return "";
            var config = count > 0 ? configs[0] : 0;
            free(configs);
            if (config == 0) return "";
            var context = createContext(display, config, GlxRgbaType, 0, 1);
            if (context == 0) return "";
            int* size = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
            var surface = createPbuffer(display, config, size);
            try
            {
                if (surface == 0 || makeCurrent(display, surface, surface, context) == 0) return "";
                var name = GlNative.RendererName();
                makeCurrent(display, 0, 0, 0);
                return name;
            }
            finally
            {
                if (surface != 0) destroyPbuffer(display, surface);
                destroyContext(display, context);
            }
        }
        finally
        {
            // The connection stays open for the life of the program: closing it made the window's own
            // connection, opened next, fail about one start in ten.
            setErrorHandler((delegate* unmanaged<nint, nint, int>)previous);
        }
    }

    [UnmanagedCallersOnly]
    static int IgnoreError(nint display, nint error) => 0;

    static nint Export(nint library, string name) => NativeLibrary.TryGetExport(library, name, out var fn) ? fn : 0;
}
