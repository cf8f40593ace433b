using Nightstep.Desktop.App;
using Nightstep.Desktop.CommandLine;
using Nightstep.Desktop.Demo;
using Nightstep.Engine.Hosting;

namespace Nightstep.Bench;

/// <summary>
/// Frame time (median and 99th percentile of the work per frame: input, game frame, drawing; not the wait
/// for the 60 FPS pacing, which is off here) and bytes allocated per frame, for the demonstration scene with
/// 300 extra primitives and 20 extra texts (or the counts given: render [primitives] [texts]), in a 540 × 960 window. Without a display it runs itself again
/// under a private Xvfb with software OpenGL.
/// </summary>
static class RenderBench
{
    const int WarmupFrames = 180;
    const int MeasuredFrames = 900;

    public static int Run(string[] args)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return VirtualScreen.RunSelf("render", args);

        var primitives = args.Length > 0 && int.TryParse(args[0], out var p) && p >= 0 ? p : 300;
        var texts = args.Length > 1 && int.TryParse(args[1], out var t) && t >= 0 ? t : 20;
        var work = new double[MeasuredFrames];
        var allocated = new long[MeasuredFrames];
        var options = new DesktopOptions { WindowWidth = 540, WindowHeight = 960, Frames = WarmupFrames + MeasuredFrames };
        var loop = new WindowLoop(options, new DemoGame(primitives, texts), new LaunchSettings())
        {
            Uncapped = true,
            FrameEnded = s =>
            {
                var i = s.Frame - WarmupFrames;
                if (i < 0) return;
                work[i] = s.WorkSeconds;
                allocated[i] = s.AllocatedBytes;
            },
        };
        var status = loop.Run();
        if (status != 0) return status;

        Array.Sort(work);
        var median = work[MeasuredFrames / 2] * 1000;
        var p99 = work[(int)(MeasuredFrames * 0.99)] * 1000;
        long total = 0, worst = 0, framesAllocating = 0;
        foreach (var a in allocated)
        {
            total += a;
            worst = Math.Max(worst, a);
            if (a > 0) framesAllocating++;
        }
        Console.WriteLine($"render: demonstration scene + {primitives} primitives + {texts} texts, 540x960, {MeasuredFrames} frames after {WarmupFrames} warm-up");
        Console.WriteLine($"  frame time   median {median:0.00} ms   p99 {p99:0.00} ms");
        Console.WriteLine($"  allocation   {(double)total / MeasuredFrames:0.0} bytes/frame on average, worst frame {worst} bytes, {framesAllocating} of {MeasuredFrames} frames allocated");
        Console.WriteLine($"  renderer     {Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") switch { "1" => "software OpenGL (llvmpipe)", _ => "system OpenGL" }}");
        return 0;
    }
}
