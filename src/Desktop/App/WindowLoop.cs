using System.Diagnostics;
using Nightstep.Desktop.CommandLine;
using Nightstep.Desktop.Input;
using Nightstep.Desktop.Rendering;
using Nightstep.Desktop.UI;
using Nightstep.Engine;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Rendering;
using Nightstep.Engine.UI;
using Raylib_cs;

namespace Nightstep.Desktop.App;

/// <summary>
/// What one window frame cost: seconds of work (input, game frame, drawing and showing it; not the wait for
/// pacing), bytes allocated, and the work split into the game's frame, drawing the scene, drawing the
/// interface and overlay, and showing the picture (the driver finishing its drawing and swapping).
/// </summary>
public readonly record struct FrameSample(int Frame, double WorkSeconds, long AllocatedBytes,
    double GameSeconds = 0, double SceneSeconds = 0, double InterfaceSeconds = 0, double PresentSeconds = 0);

/// <summary>
/// The window's frame loop: window state into the screen, one engine frame, then drawing (the scene per
/// camera, the UI, the debug overlay), the screenshot when it is due, and pacing at 60 frames per second
/// with vertical sync off.
/// </summary>
public sealed class WindowLoop(DesktopOptions options, IGameDefinition game, LaunchSettings launch)
{
    /// <summary>The autoplayer, replay or recording driving the run, if any.</summary>
    internal RunDriver? Driver { get; init; }

    static readonly Raylib_cs.Color SideBars = new(11, 16, 32, 255);
    const double FrameBudget = 1.0 / 60.0;

    /// <summary>No frame cap (benchmarks measure the work of a frame).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Called after every frame with its cost.</summary>
    public Action<FrameSample>? FrameEnded { get; init; }

    public int Run()
    {
        // While the window opens and the loading screen and menu show, so play does not stall on first calls.
        CodeWarmup.Start(typeof(WindowLoop).Assembly, game.GetType().Assembly);
        using var window = new GameWindow(options.WindowWidth, options.WindowHeight, game.Title, options.Fullscreen, options.Msaa, game.WidestAspect);
        // Pacing is done here, after measuring the frame's work, rather than inside the library's frame end.
        Raylib.SetTargetFPS(0);

        if (!MouseButtonEvents.TryInstall()) Log.Debug("Mouse clicks are read once per look at the window's events.");
        var input = new RaylibInput();
        var runtime = new Runtime { InputSource = input };
        if (options.Script is { } script) runtime.InputSource = new ScriptedInput(input, script, () => runtime.Clock.RealTime);
        if (Driver is not null) runtime.InputSource = Driver.Input(runtime, runtime.InputSource);
        var fixedFrames = Driver?.FixedFrames ?? false;
        var scriptShots = options.Script?.Shots.ToArray() ?? [];
        var nextShot = 0;
        Runtime.Current = runtime;
        runtime.Screen.Fullscreen = options.Fullscreen; // the setting the window starts with
        window.Update(runtime.Screen);
        using var fonts = new FontLibrary();
        var ui = UiSystem.Current;
        ui.TextMeasurer = fonts;
        using var scene = new SceneRenderer();
        using var uiRenderer = new UiRenderer(fonts);
        var overlay = new DebugOverlay(fonts);
        Action<Nightstep.Engine.Rendering.Camera> drawShapes = overlay.DrawShapes;

        runtime.Scenes.BuildNow(game.RegisterScenes(runtime, launch));

        var shotPending = options.ScreenshotPath is not null;
        var status = 0;
        var frame = 0;
        var watch = new Stopwatch();
        while (!window.ShouldClose && !Nightstep.Engine.Platform.PlatformServices.Application.QuitRequested)
        {
            watch.Restart();
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            window.Update(runtime.Screen, runtime.Input);
            var area = window.Area;
            input.Offset = new System.Numerics.Vector2(area.X, area.Y);
            var t0 = watch.Elapsed.TotalSeconds;
            runtime.Frame(fixedFrames ? Nightstep.Game.Replay.Replays.FrameTime : frame == 0 ? 0f : Raylib.GetFrameTime());
            overlay.Update(runtime.Input);
            var t1 = watch.Elapsed.TotalSeconds;

            Raylib.BeginDrawing();
            scene.PrepareShadows(RenderWorld.Current);
            Raylib.ClearBackground(SideBars);
            scene.Draw(RenderWorld.Current, area, overlay.Visible ? drawShapes : null);
            var t2 = watch.Elapsed.TotalSeconds;
            uiRenderer.Draw(ui, area);
            overlay.Draw(runtime);
            var t3 = watch.Elapsed.TotalSeconds;
            if (shotPending && runtime.Clock.RealTime >= options.ScreenshotAt)
            {
                shotPending = false;
                if (!Screenshot.Save(options.ScreenshotPath!)) status = 1;
            }
            while (nextShot < scriptShots.Length && runtime.Clock.RealTime >= scriptShots[nextShot].At)
            {
                if (!Screenshot.Save(scriptShots[nextShot++].Path)) status = 1;
            }
            var t4 = watch.Elapsed.TotalSeconds;
            Raylib.EndDrawing(); // which also takes the window's events
            input.CollectEvents();
            watch.Stop();
            var work = watch.Elapsed.TotalSeconds;
            overlay.Record(work);
            FrameEnded?.Invoke(new FrameSample(frame, work, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore,
                t1 - t0, t2 - t1, t3 - t2, work - t4));
            if (!Uncapped && work < FrameBudget) WaitCollectingInput(input, FrameBudget - work);

            frame++;
            if (options.Frames is { } n && frame >= n) break;
            if (options.QuitAfter is { } q && runtime.Clock.RealTime >= q) break;
            if (Driver is { HasEnd: true, Finished: true }) break;
        }
        if (shotPending)
        {
            Log.Error($"The window closed before the screenshot at {options.ScreenshotAt} s was taken.");
            status = 1;
        }
        return Driver?.End(runtime, status) ?? status;
    }

    /// <summary>How often the wait for the next frame looks at the window's events.</summary>
    const double InputLookInterval = 0.002;

    // Waits out the frame while looking at the window's events every few milliseconds, so a press and
    // release that both fall in the wait are each kept for the next frame.
    static void WaitCollectingInput(RaylibInput input, double seconds)
    {
        var until = Raylib.GetTime() + seconds;
        for (var left = seconds; left > 0; left = until - Raylib.GetTime())
        {
            Raylib.WaitTime(Math.Min(left, InputLookInterval));
            Raylib.PollInputEvents();
            input.CollectEvents();
        }
    }
}
