using System.Runtime.InteropServices;

namespace Nightstep.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls the drawing library does not offer on its own: clearing only the depth buffer (for
/// cameras that draw over earlier ones), flushing, naming the driver's renderer and switching multisampling off. Without an OpenGL library to call,
/// depth-only cameras clear nothing and the renderer is unknown.
/// </summary>
static unsafe class GlNative
{
    const uint DepthBufferBit = 0x00000100;
    const uint Renderer = 0x1F01;
    const uint Multisample = 0x809D;
    static readonly nint library = Open();

    /// <summary>The OpenGL library's handle, 0 when none could be loaded.</summary>
    public static nint Library => library;
    static readonly delegate* unmanaged<uint, void> glClear = (delegate* unmanaged<uint, void>)Export("glClear");
    static readonly delegate* unmanaged<uint, byte*> glGetString = (delegate* unmanaged<uint, byte*>)Export("glGetString");
    static readonly delegate* unmanaged<uint, void> glDisable = (delegate* unmanaged<uint, void>)Export("glDisable");
    static readonly delegate* unmanaged<void> glFlush = (delegate* unmanaged<void>)Export("glFlush");

    static nint Open()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib)) return lib;
        }
        return 0;
    }

    static nint Export(string name) => library != 0 && NativeLibrary.TryGetExport(library, name, out var fn) ? fn : 0;

    public static void ClearDepth()
    {
        if (glClear != null) glClear(DepthBufferBit);
    }

    /// <summary>
    /// Hands what was drawn so far to the driver to rasterise without waiting for it: a software rasteriser's
    /// threads then draw it while this thread goes on sending what comes after.
    /// </summary>
    public static void Flush()
    {
        if (glFlush != null) glFlush();
    }

    /// <summary>Rasterises one sample a pixel in a multisampled window.</summary>
    public static void DisableMultisampling()
    {
        if (glDisable != null) glDisable(Multisample);
    }

    /// <summary>The current context's renderer ("llvmpipe (LLVM 15.0.6, 256 bits)"), or "" when unknown.</summary>
    public static string RendererName()
    {
        if (glGetString == null) return "";
        var name = glGetString(Renderer);
        return name == null ? "" : Marshal.PtrToStringUTF8((nint)name) ?? "";
    }

    /// <summary>True when the renderer rasterises on the processor (Mesa's llvmpipe, softpipe or swrast, or a generic software driver).</summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);
}
