using System.Globalization;
using System.Numerics;
using Nightstep.Desktop.Demo;
using Nightstep.Desktop.Tests.Support;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.UI;

namespace Nightstep.Desktop.Tests;

/// <summary>The window's pointer reaches the engine: a drag on the joystick moves its handle on screen.</summary>
public class InputWindowTests
{
    [WindowFact]
    public void Dragging_the_joystick_moves_its_handle_where_the_engine_puts_it()
    {
        const int width = 540, height = 960;
        var (centre, drag, expectedHandle) = HeadlessDrag(width, height);

        // The drag and the screenshot both run on the program's clock, so a slow machine changes nothing.
        var dir = Directory.CreateTempSubdirectory("nightstep-drag-").FullName;
        var shot = Path.Combine(dir, "drag.png");
        var script = Path.Combine(dir, "drag.txt");
        var mid = (centre + drag) / 2;
        File.WriteAllLines(script,
        [
            $"0.8 press {S(centre.X)} {S(centre.Y)}",
            $"1.0 move {S(mid.X)} {S(mid.Y)}",
            $"1.2 move {S(drag.X)} {S(drag.Y)}",
            $"1.5 shot {shot}",
        ]);
        var run = GameProgram.Run(window: true, "--demo", "--window", $"{width}x{height}", "--script", script, "--quit-after", "1.6");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var image = PngImage.Load(shot);
        Directory.Delete(dir, recursive: true);

        var moved = image[(int)expectedHandle.X, (int)expectedHandle.Y];
        Assert.True(moved.R > 235 && moved.G > 235 && moved.B > 235, $"the handle should now be at {expectedHandle}: {moved}");
        // Where the handle's far side was at rest is uncovered now.
        var restSide = centre - Vector2.Normalize(drag - centre) * 30f;
        var uncovered = image[(int)restSide.X, (int)restSide.Y];
        Assert.False(uncovered.R > 235 && uncovered.G > 235 && uncovered.B > 235, $"the handle should have left {restSide}: {uncovered}");
    }

    [InputFact]
    public void A_click_of_the_real_mouse_on_the_menu_starts_a_level()
    {
        var program = GameProgram.Start(window: true, "--window", "540x960", "--quit-after", "60");
        try
        {
            var id = XdoTool.WaitForWindow("Nightstep");
            // The menu takes a while to come up on a loaded machine: click until the level start is in the
            // log (the event waited for), a few times a second, for at most 40 s.
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var started = false;
            while (!started && watch.Elapsed < TimeSpan.FromSeconds(40))
            {
                XdoTool.Run("mousemove", "--window", id, "270", "600", "click", "1");
                for (var i = 0; i < 25 && !started; i++)
                {
                    started = program.Log().Contains("levelStart_0001", StringComparison.Ordinal);
                    if (!started) Thread.Sleep(20);
                }
            }
            Assert.True(started, "no click on the menu started a level");
        }
        finally
        {
            program.Stop();
            program.Finish();
        }
    }

    /// <summary>The same drag in a headless host: where the press starts, where it ends, and where the handle's centre lands.</summary>
    static (Vector2 Centre, Vector2 Drag, Vector2 Handle) HeadlessDrag(int width, int height)
    {
        using var host = new GameHost(width, height);
        host.Load(new DemoGame().RegisterScenes(host.Runtime, new LaunchSettings()));
        host.Step();
        var stick = host.Objects.FindByName(DemoScene.Names.Canvas + "/Safe Area/" + DemoScene.Names.Joystick)!.GetComponent<Joystick>()!;
        var centre = stick.Background!.WorldRect.Center;
        var drag = centre + new Vector2(80, -30);
        host.PointerDown(centre);
        host.Step();
        host.PointerMove(drag);
        host.Step();
        Assert.True(stick.Direction.X > 0.8f && stick.Direction.Y > 0.2f);
        return (centre, drag, stick.Handle!.WorldRect.Center);
    }

    static string S(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
}
