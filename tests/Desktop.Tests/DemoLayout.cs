/*
 * Loads the demo game's scenes into a headless GameHost, steps it once, and reads the landmarks
 * from the live camera, sun, sphere and UI rectangles. For builds a layout whose origin is the
 * game area itself; MovedBy then shifts every point and rectangle by one offset, leaving sizes
 * unchanged.
 */
using System.Numerics;
using Nightstep.Desktop.Demo;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Rendering;
using Nightstep.Engine.UI;

namespace Nightstep.Desktop.Tests;

/// <summary>
/// Where the demonstration scene's landmarks fall on a screen of a given size, worked out headless by the
/// engine (camera projection and UI layout), so the window test can look for them in the screenshot.
/// </summary>
sealed record DemoLayout(Vector2 SphereCentre, Vector2 SphereLitSide, Vector2 SphereShadeSide, Rect Title, Vector2 JoystickHandle, Rect JoystickBackground, Vector2 Sky)
{
    public DemoLayout MovedBy(Vector2 d) => new(SphereCentre + d, SphereLitSide + d, SphereShadeSide + d, Title with { X = Title.X + d.X, Y = Title.Y + d.Y },
        JoystickHandle + d, JoystickBackground with { X = JoystickBackground.X + d.X, Y = JoystickBackground.Y + d.Y }, Sky + d);

    public static DemoLayout For(int width, int height)
    {
        using var host = new GameHost(width, height);
        var game = new DemoGame();
        host.Load(game.RegisterScenes(host.Runtime, new LaunchSettings()));
        // Everything below reads the state this step leaves behind, so it must come first.
        host.Step(1);
        var camera = Camera.Main!;
        var sphere = host.Objects.FindByName(DemoScene.Names.LitSphere)!.Transform;
        var radius = sphere.LossyScale.X / 2f;
        // Z is dropped before normalizing, so both sample points keep the sphere's own Z. With a
        // scale of 2 the radius is 1, and the points lie 0.55 units either side of the centre,
        // well inside the outline.
        var toLight = Vector3.Normalize(-RenderWorld.Current.Sun!.Direction with { Z = 0f });
        Vector2 Project(Vector3 p) { var s = camera.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }

        Rect RectOf(string path) => host.Objects.FindByName(path)!.GetComponent<RectTransform>()!.WorldRect;
        var hud = DemoScene.Names.Canvas + "/Safe Area/";
        var handle = RectOf(hud + DemoScene.Names.Joystick + "/Background/Handle");
        return new DemoLayout(
            Project(sphere.Position),
            Project(sphere.Position + toLight * radius * 0.55f),
            Project(sphere.Position - toLight * radius * 0.55f),
            RectOf(hud + "Top Bar/" + DemoScene.Names.Title),
            handle.Center,
            RectOf(hud + DemoScene.Names.Joystick + "/Background"),
            new Vector2(width * 0.08f, height * 0.2f));
    }
}
