using System.Diagnostics;

namespace Nightstep.Desktop.Tests.Support;

/// <summary>
/// An X virtual frame buffer for the window tests, started once on a free display number and stopped when
/// the test process ends. <see cref="Unavailable"/> says why window tests must be skipped (no Xvfb, or it would not start).
/// </summary>
public static class VirtualDisplay
{
    static readonly Lazy<(string? Display, string? Problem)> started = new(Start);
    static Process? server;

    /// <summary>The size of the virtual screen (what a fullscreen window fills).</summary>
    public const int Width = 1600, Height = 1400;

    /// <summary>The DISPLAY value of the running server ("":97"), or null.</summary>
    public static string? Display => started.Value.Display;

    /// <summary>Why there is no display, or null when there is one.</summary>
    public static string? Unavailable => started.Value.Problem;

    static (string?, string?) Start()
    {
        if (!OperatingSystem.IsLinux()) return (null, "window tests run under Xvfb on Linux only");
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null) return (null, "Xvfb is not installed (scripts/test.sh installs the xvfb package when run as root)");

        for (var n = 90; n < 140; n++)
        {
            if (Taken(n)) continue;
            var start = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var p = Process.Start(start);
            if (p is null) continue;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited) continue; // the number was taken after all: try the next one
            if (!File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                p.Kill();
                return (null, "Xvfb started but opened no display socket within 10 s");
            }
            server = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return ($":{n}", null);
        }
        return (null, "no free X display number between :90 and :139");
    }

    // A number is taken while a server holds its lock. A socket without a lock, or a lock whose server is
    // gone, was left by a server that was killed: Xvfb takes such a number over, so it is free.
    static bool Taken(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return false;
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    // Asked to stop (not killed outright), the server removes its lock and socket, so the number is free again.
    static void Stop()
    {
        try
        {
            if (server is not { HasExited: false } running) return;
            kill(running.Id, 15);
            if (!running.WaitForExit(2000)) running.Kill();
        }
        catch (InvalidOperationException) { }
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A test that needs a real window: skipped, with the reason, when no virtual display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.Unavailable is { } why) Skip = "No window for this test: " + why + ".";
    }
}

/// <summary>A table of window cases: skipped, with the reason, when no virtual display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualDisplay.Unavailable is { } why) Skip = "No window for this test: " + why + ".";
    }
}
