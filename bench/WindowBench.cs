using System.Diagnostics;
using Nightstep.Desktop.App;
using Nightstep.Desktop.CommandLine;
using Nightstep.Desktop.Input;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Platform;
using Nightstep.Game;
using StandardAssets;

namespace Nightstep.Bench;

/// <summary>
/// The game in a 540 × 960 window, level by level: each shipped level is started from the menu and played
/// (the ninja standing, the guards patrolling) for a fixed number of frames after a warm-up in play, and the work per
/// frame is reported as median and 99th percentile with its split into the game's frame, drawing the scene,
/// drawing the interface and showing the picture (where a software rasteriser finishes its drawing), and the
/// processor time per frame summed over all the process's threads (the rasteriser's too: steadier than the
/// wall-clock times on a busy machine, where the rasteriser's threads wait for cores).
/// Without a display it runs itself again under a private Xvfb with software OpenGL. Each level runs in
/// a process of its own, so no level's warm-up or garbage colours another's.
/// </summary>
static class WindowBench
{
    const double WarmupSeconds = 3.0;
    const int MeasuredFrames = 600;

    public static int Run(string[] args)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return VirtualScreen.RunSelf("window", args);
        if (args is ["--one", var one, ..]) return One(int.Parse(one, System.Globalization.CultureInfo.InvariantCulture), args[2..]);

        var levels = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Levels"), "Level *.json").Length;
        Console.WriteLine($"window: each level in play, 540x960, {FramesAsked(args) ?? MeasuredFrames} frames after {WarmupSeconds} s warm-up; ms per frame");
        Console.WriteLine($"  {"level",-6} {"median",7} {"p99",7}   {"game",6} {"scene",6} {"ui",6} {"present",7}   {"cpu",6}   bytes/frame");
        var status = 0;
        for (var saved = 0; saved < levels; saved++)
        {
            var start = VirtualScreen.Self("window", ["--one", saved.ToString(System.Globalization.CultureInfo.InvariantCulture), .. args]);
            using var child = Process.Start(start)!;
            child.WaitForExit();
            if (child.ExitCode != 0) status = child.ExitCode;
        }
        Console.WriteLine($"  renderer: {(Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") == "1" ? "software OpenGL (llvmpipe)" : "system OpenGL")}");
        return status;
    }

    /// <summary>Plays saved level <paramref name="saved"/> and prints its line.</summary>
    static int One(int saved, string[] extra)
    {
        var data = Path.Combine(Path.GetTempPath(), "nightstep-window-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        DataDirectory.Override = data;
        var measured = FramesAsked(extra) ?? MeasuredFrames;
        var samples = new List<FrameSample>(measured);
        var clock = Stopwatch.StartNew();
        var sinceLaunch = Stopwatch.StartNew();
        var self = Process.GetCurrentProcess();
        TimeSpan cpuAtStart = default, cpuAtEnd = default;
        try
        {
            var options = new DesktopOptions
            {
                WindowWidth = 540,
                WindowHeight = 960,
                Level = saved + 1,
                // The menu takes Enter once it has loaded, later on a busy machine; in play Enter does nothing.
                Script = InputScript.Parse(["1.5 tap Enter", "3 tap Enter", "4.5 tap Enter", "6 tap Enter", "9 tap Enter"], "window benchmark"),
                Msaa = extra.Contains("--msaa") ? MsaaMode.On : extra.Contains("--no-msaa") ? MsaaMode.Off : MsaaMode.Auto,
            };
            var loop = new WindowLoop(options, new NightstepGame(), new LaunchSettings { Level = saved })
            {
                Uncapped = true,
                FrameEnded = s =>
                {
                    // Warm up in play, not on the menu.
                    if (samples.Count == 0 && !SA.IsGame)
                    {
                        if (sinceLaunch.Elapsed.TotalSeconds > 30) PlatformServices.Application.Quit();
                        clock.Restart();
                    }
                    if (clock.Elapsed.TotalSeconds < WarmupSeconds || samples.Count == measured) return;
                    if (samples.Count == 0) cpuAtStart = CpuTime(self);
                    samples.Add(s);
                    if (samples.Count == measured)
                    {
                        cpuAtEnd = CpuTime(self);
                        PlatformServices.Application.Quit();
                    }
                },
            };
            var status = loop.Run();
            if (status != 0) return status;
        }
        finally
        {
            DataDirectory.Override = null;
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        if (samples.Count == 0)
        {
            Console.WriteLine($"  {saved + 1,-6} never reached play");
            return 1;
        }

        double Median(Func<FrameSample, double> f) => Percentile(samples.Select(f), 0.5) * 1000;
        var work = samples.Select(s => s.WorkSeconds).ToArray();
        var bytes = samples.Sum(s => (double)s.AllocatedBytes) / samples.Count;
        // Over the frames after the first measured one; all threads, so the rasteriser's too.
        var cpu = samples.Count > 1 ? (cpuAtEnd - cpuAtStart).TotalMilliseconds / (samples.Count - 1) : 0;
        Console.WriteLine($"  {saved + 1,-6} {Percentile(work, 0.5) * 1000,7:0.00} {Percentile(work, 0.99) * 1000,7:0.00}   " +
            $"{Median(s => s.GameSeconds),6:0.00} {Median(s => s.SceneSeconds),6:0.00} {Median(s => s.InterfaceSeconds),6:0.00} {Median(s => s.PresentSeconds),7:0.00}   {cpu,6:0.0}   {bytes,8:0.0}");
        return 0;
    }

    /// <summary>The frames to measure given with <c>--frames N</c>, if any.</summary>
    static int? FramesAsked(string[] args)
    {
        var i = Array.IndexOf(args, "--frames");
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 1 ? n : null;
    }

    static TimeSpan CpuTime(Process self)
    {
        self.Refresh();
        return self.TotalProcessorTime;
    }

    static double Percentile(IEnumerable<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
    }
}
