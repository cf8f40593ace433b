using System.Diagnostics;

namespace Nightstep.Bench;

/// <summary>Runs a window benchmark again inside a private Xvfb with software OpenGL when there is no display.</summary>
static class VirtualScreen
{
    /// <summary>Starts Xvfb on a free display, runs <c>bench <paramref name="name"/> args</c> inside it and returns its exit code.</summary>
    public static int RunSelf(string name, string[] args)
    {
        for (var n = 150; n < 200; n++)
        {
            if (Taken(n)) continue;
            Process xvfb;
            try
            {
                var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
                xvfb = Process.Start(start)!;
                xvfb.BeginErrorReadLine();
            }
            catch (System.ComponentModel.Win32Exception)
            {
                Console.Error.WriteLine($"{name}: no DISPLAY and no Xvfb to start (install the xvfb package)");
                return 1;
            }
            var wait = Stopwatch.StartNew();
            while (!xvfb.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && wait.Elapsed.TotalSeconds < 10) Thread.Sleep(50);
            if (xvfb.HasExited) continue;
            try
            {
                using var child = Process.Start(Self(name, args, $":{n}"))!;
                child.WaitForExit();
                return child.ExitCode;
            }
            finally
            {
                xvfb.Kill();
                xvfb.WaitForExit();
            }
        }
        Console.Error.WriteLine($"{name}: no free X display number");
        return 1;
    }

    // A number is taken while a server holds its lock; a lock or socket left by a killed server is free (Xvfb takes it over).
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

    /// <summary>How to start this benchmark program again with other arguments, on the display given (or this one).</summary>
    public static ProcessStartInfo Self(string name, string[] args, string? display = null)
    {
        var self = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        self.ArgumentList.Add(typeof(VirtualScreen).Assembly.Location);
        self.ArgumentList.Add(name);
        foreach (var a in args) self.ArgumentList.Add(a);
        if (display is not null)
        {
            self.Environment["DISPLAY"] = display;
            self.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        }
        return self;
    }
}
