using System.Diagnostics;
using Nightstep.Desktop.CommandLine;
using Nightstep.Desktop.Input;
using Nightstep.Engine;
using Nightstep.Engine.Hosting;

namespace Nightstep.Desktop.App;

/// <summary>
/// Runs the game without a window: frames of 1/60 s, stepped as fast as the machine allows, until the
/// frame count or the time given (of the game's clock) is reached; by default 10 seconds, or with a script
/// one second past its last step. A script plays on the program's clock as in the window; its screenshots
/// need a window and are skipped.
/// </summary>
static class HeadlessLoop
{
    const float FrameTime = 1f / 60f;

    public static int Run(DesktopOptions options, IGameDefinition game, LaunchSettings launch, RunDriver? driver = null)
    {
        var runtime = new Runtime();
        Runtime.Current = runtime;
        if (options.Script is { } script)
        {
            runtime.InputSource = new ScriptedInput(new NoInput(), script, () => runtime.Clock.RealTime);
            if (script.Shots.Any()) Log.Warning("The script's screenshots need a window; a headless run skips them.");
        }
        runtime.Screen.SetSize(options.WindowWidth, options.WindowHeight);
        if (driver is not null) runtime.InputSource = driver.Input(runtime, runtime.InputSource);
        var first = game.RegisterScenes(runtime, launch);
        runtime.Scenes.BuildNow(first);

        // A replay or the autoplayer ends the run itself; a frame count or time given as well caps it.
        int? cap = options.Frames ?? (options.QuitAfter is { } s ? (int)Math.Ceiling(s / FrameTime - 1e-6) : null);
        var frames = 0;
        var watch = Stopwatch.StartNew();
        if (driver is { HasEnd: true })
        {
            while (!driver.Finished && (cap is null || frames < cap) && !Nightstep.Engine.Platform.PlatformServices.Application.QuitRequested) { runtime.Frame(FrameTime); frames++; }
        }
        else
        {
            var seconds = options.QuitAfter ?? (options.Script is { } played ? played.EndsAt + 1.0 : 10.0);
            var count = options.Frames ?? (int)Math.Ceiling(seconds / FrameTime - 1e-6);
            for (; frames < count && !Nightstep.Engine.Platform.PlatformServices.Application.QuitRequested; frames++) runtime.Frame(FrameTime);
        }
        watch.Stop();
        Log.Info($"Headless: {frames} frames ({frames * FrameTime:0.##} s of game time) in {watch.Elapsed.TotalSeconds:0.###} s.");
        return driver?.End(runtime, 0) ?? 0;
    }
}
