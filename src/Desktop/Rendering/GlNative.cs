using System.Runtime.InteropServices;

namespace Nightstep.Desktop.Rendering;

/// <summary>
/// The one OpenGL call the drawing library does not offer on its own: clearing only the depth buffer (for
/// cameras that draw over earlier ones). Without an OpenGL library to call, depth-only cameras clear nothing.
/// </summary>
static unsafe class GlNative
{
    const uint DepthBufferBit = 0x00000100;
    static readonly delegate* unmanaged<uint, void> glClear = Load();

    static delegate* unmanaged<uint, void> Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                return (delegate* unmanaged<uint, void>)fn;
        }
        return null;
    }

    public static void ClearDepth()
    {
        if (glClear != null) glClear(DepthBufferBit);
    }
}
