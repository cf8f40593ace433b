using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Nightstep.Desktop.Platform;

/// <summary>
/// On Linux the sound library's ALSA backend prints a screen of its own errors to the console when there is
/// no sound card (a virtual screen, a server). The device already says once in the game's log that it plays
/// silently, so those messages are turned off here. Nothing happens where ALSA is not installed.
/// </summary>
static class AlsaMessages
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetErrorHandler(IntPtr handler);

    // ALSA's handler takes a format and variable arguments after these; a handler that ignores them needs
    // only the fixed ones.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    public static unsafe void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler = &Ignore;
            SetErrorHandler((IntPtr)handler);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No ALSA: nothing prints, nothing to silence.
        }
    }
}
