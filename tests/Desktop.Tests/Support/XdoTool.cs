using System.Diagnostics;

namespace Nightstep.Desktop.Tests.Support;

/// <summary>Drives the virtual display's mouse with xdotool, as a person would (the window tests of input need it).</summary>
public static class XdoTool
{
    static readonly string? path = FindOnPath("xdotool");

    /// <summary>Why input cannot be driven here, or null when it can.</summary>
    public static string? Unavailable => VirtualDisplay.Unavailable ?? (path is null ? "xdotool is not installed (scripts/test.sh installs it when run as root)" : null);

    /// <summary>Runs xdotool with these arguments on the virtual display and returns what it printed.</summary>
    public static string Run(params string[] args)
    {
        var start = new ProcessStartInfo(path!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = VirtualDisplay.Display!;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish.");
        }
        return output.Result;
    }

    /// <summary>The id of the first window with this title, waiting until it appears.</summary>
    public static string WaitForWindow(string title)
    {
        var ids = Run("search", "--sync", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return ids.Length > 0 ? ids[0] : throw new InvalidOperationException($"No window named {title}.");
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        }
        return null;
    }
}

/// <summary>A window test that also drives the mouse: skipped, with the reason, without a display or xdotool.</summary>
public sealed class InputFactAttribute : FactAttribute
{
    public InputFactAttribute()
    {
        if (XdoTool.Unavailable is { } why) Skip = "No mouse for this test: " + why + ".";
    }
}
