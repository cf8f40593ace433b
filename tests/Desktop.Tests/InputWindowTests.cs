using System.Globalization;
using System.Numerics;
using Nightstep.Desktop.Demo;
using Nightstep.Desktop.Tests.Support;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.UI;

namespace Nightstep.Desktop.Tests;

/// <summary>The real window's mouse reaches the engine: a drag on the joystick moves its handle on screen.</summary>
public class InputWindowTests
{
    [InputFact]
    public void Dragging_the_joystick_with_the_mouse_moves_its_handle_where_the_engine_puts_it()
    {
        const int width = 540, height = 960;
        var (centre, drag, expectedHandle) = HeadlessDrag(width, height);

        var shot = Path.Combine(Path.GetTempPath(), $"nightstep-drag-{Environment.ProcessId}.png");
        var program = GameProgram.Start(window: true, "--demo", "--window", $"{width}x{height}", "--screenshot", shot, "--at", "1.5", "--quit-after", "1.6");
        ProgramRun run;
        try
        {
            var id = XdoTool.WaitForWindow("Nightstep");
            XdoTool.Run("mousemove", "--window", id, S(centre.X), S(centre.Y), "mousedown", "1",
                "sleep", "0.2", "mousemove", "--window", id, S((centre.X + drag.X) / 2), S((centre.Y + drag.Y) / 2),
                "sleep", "0.2", "mousemove", "--window", id, S(drag.X), S(drag.Y));
            run = program.Finish();
        }
        finally
        {
            XdoTool.Run("mouseup", "1");
        }
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var image = PngImage.Load(shot);
        File.Delete(shot);

        var moved = image[(int)expectedHandle.X, (int)expectedHandle.Y];
        Assert.True(moved.R > 235 && moved.G > 235 && moved.B > 235, $"the handle should now be at {expectedHandle}: {moved}");
        // Where the handle's far side was at rest is uncovered now.
        var restSide = centre - Vector2.Normalize(drag - centre) * 30f;
        var uncovered = image[(int)restSide.X, (int)restSide.Y];
        Assert.False(uncovered.R > 235 && uncovered.G > 235 && uncovered.B > 235, $"the handle should have left {restSide}: {uncovered}");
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
