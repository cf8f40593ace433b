using System.Diagnostics;

namespace Nightstep.Desktop.UI;

/// <summary>Finds the system's bold sans-serif TrueType font (through fontconfig where it exists).</summary>
static class FontLocator
{
    static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    ];

    /// <summary>A path to a bold sans TrueType file, or null when none is found.</summary>
    public static string? FindBoldSans()
    {
        var viaFontconfig = AskFontconfig("sans-serif:bold:fontformat=TrueType");
        if (viaFontconfig is not null) return viaFontconfig;
        foreach (var path in KnownPaths)
        {
            if (File.Exists(path)) return path;
        }
        return null;
    }

    const int TimeoutMilliseconds = 3000;

    static string? AskFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null) return null;
            // The output is read while the helper runs, so a helper that hangs is given up on after the
            // timeout instead of being waited for until it closes its output.
            var output = process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeoutMilliseconds) || !output.Wait(TimeoutMilliseconds))
            {
                try { process.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
                return null;
            }
            var path = output.Result.Trim();
            var ext = Path.GetExtension(path).ToLowerInvariant();
            return process.ExitCode == 0 && File.Exists(path) && ext is ".ttf" or ".otf" ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no fontconfig on this system
        }
    }
}
