using System.Diagnostics;
using Nightstep.Engine;
using Nightstep.Engine.Platform;

namespace Nightstep.Desktop.Platform;

/// <summary>
/// Opens http and https addresses with the system's opener (xdg-open, open, or the Windows URL handler),
/// passing the address as a single argument to that program, never through a shell. Anything else is refused.
/// </summary>
sealed class DesktopBrowser(Func<ProcessStartInfo, Process?> start) : IBrowser
{
    public DesktopBrowser() : this(Process.Start) { }

    public bool Open(string address)
    {
        if (!PlatformServices.IsWebAddress(address, out var uri))
        {
            Log.Warning($"Not opening '{address}': only http and https addresses are opened.");
            return false;
        }
        var (program, prefix) = Opener();
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        if (prefix is not null) info.ArgumentList.Add(prefix);
        info.ArgumentList.Add(uri!.AbsoluteUri);
        try
        {
            using var process = start(info);
            return process is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }

    /// <summary>The program that opens an address, and an argument it needs first (if any).</summary>
    internal static (string Program, string? Prefix) Opener()
    {
        if (OperatingSystem.IsWindows()) return ("rundll32.exe", "url.dll,FileProtocolHandler");
        if (OperatingSystem.IsMacOS()) return ("open", null);
        return ("xdg-open", null);
    }
}
