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
/// a process of its own, so no level's warm-up or garbage colours another's. <c>--level N</c> plays one level only;
/// <c>--slowest N</c> lists each level's N slowest frames with their split, garbage, collections and the time the
/// main thread spent compiling methods (code run for the first time).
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
        var only = LevelAsked(args);
        if (only is { } asked && asked > levels)
        {
            Console.Error.WriteLine($"window: --level {asked}: the game ships levels 1 to {levels}");
            return 2;
        }
        Console.WriteLine($"window: each level in play, 540x960, {FramesAsked(args) ?? MeasuredFrames} frames after {WarmupSeconds} s warm-up; ms per frame");
        Console.WriteLine($"  {"level",-6} {"median",7} {"p99",7}   {"game",6} {"scene",6} {"ui",6} {"present",7}   {"cpu",6}   bytes/frame");
        var status = 0;
        for (var saved = (only ?? 1) - 1; saved < (only ?? levels); saved++)
        {
            var start = VirtualScreen.Self("window", ["--one", saved.ToString(System.Globalization.CultureInfo.InvariantCulture), .. args]);
            // The runtime's settings of the program itself (its project turns the profiling tier off), not the benchmarks'.
            start.Environment["DOTNET_TieredPGO"] = "0";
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
        // Per measured frame: collections, and time this thread spent compiling methods, to tell a slow frame's cause.
        var causes = new List<(int Collections, double Compiling)>(measured);
        var collectionsBefore = 0;
        var compiledBefore = TimeSpan.Zero;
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
                    var nowCollections = GC.CollectionCount(0);
                    var nowCompiled = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                    var frameCollections = nowCollections - collectionsBefore;
                    var frameCompiled = nowCompiled - compiledBefore;
                    (collectionsBefore, compiledBefore) = (nowCollections, nowCompiled);
                    if (clock.Elapsed.TotalSeconds < WarmupSeconds || samples.Count == measured) return;
                    if (samples.Count == 0) cpuAtStart = CpuTime(self);
                    samples.Add(s);
                    causes.Add((frameCollections, frameCompiled.TotalMilliseconds));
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
        if (SlowestAsked(extra) is { } slowest)
        {
            // The slowest frames in the order they came, with the frame number counted from the first measured one.
            var first = samples[0].Frame;
            Console.WriteLine($"         {"frame",10} {"work",7}   {"game",6} {"scene",6} {"ui",6} {"present",7}   {"garbage",8}   collections  compiling (ms)");
            foreach (var f in samples.OrderByDescending(s => s.WorkSeconds).Take(slowest).OrderBy(s => s.Frame))
            {
                var (gcs, compiled) = causes[f.Frame - first];
                Console.WriteLine($"         frame {f.Frame - first,4} {f.WorkSeconds * 1000,7:0.00}   {f.GameSeconds * 1000,6:0.00} {f.SceneSeconds * 1000,6:0.00} " +
                    $"{f.InterfaceSeconds * 1000,6:0.00} {f.PresentSeconds * 1000,7:0.00}   {f.AllocatedBytes,8} B   {gcs,11}  {compiled,14:0.00}");
            }
        }
        return 0;
    }

    /// <summary>The frames to measure given with <c>--frames N</c> (more than one), if any.</summary>
    static int? FramesAsked(string[] args) => Count(args, "--frames") is > 1 and var n ? n : null;

    /// <summary>How many of the slowest frames to list, given with <c>--slowest N</c>, if any.</summary>
    static int? SlowestAsked(string[] args) => Count(args, "--slowest");

    /// <summary>The shipped level to play alone, given with <c>--level N</c> (as the game shows it), if any.</summary>
    static int? LevelAsked(string[] args) => Count(args, "--level");

    /// <summary>The positive whole number after <paramref name="option"/>, if given.</summary>
    static int? Count(string[] args, string option)
    {
        var i = Array.IndexOf(args, option);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;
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
