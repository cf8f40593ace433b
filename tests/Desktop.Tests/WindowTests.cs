using System.Numerics;
using Nightstep.Desktop.Tests.Support;
using static Nightstep.Desktop.Tests.Support.Pixels;
using Nightstep.Engine.UI;

namespace Nightstep.Desktop.Tests;

/// <summary>The real program in a window under Xvfb: what a player sees, read back from its screenshot.</summary>
public class WindowTests
{
    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(480, 1040)]
    public void The_demonstration_shows_sky_a_lit_primitive_text_and_the_joystick_where_they_belong(int width, int height)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"nightstep-demo-{width}x{height}-{Environment.ProcessId}.png");
        var run = GameProgram.Run(window: true, "--demo", "--window", $"{width}x{height}", "--screenshot", shot, "--at", "0.6", "--quit-after", "0.7");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var image = PngImage.Load(shot);
        File.Delete(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        LooksLikeTheDemo(image, new Vector2(0, 0), width, height);
    }

    [WindowFact]
    public void Fullscreen_fills_the_display_and_keeps_the_game_in_a_portrait_area_between_side_bars()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"nightstep-fullscreen-{Environment.ProcessId}.png");
        var run = GameProgram.Run(window: true, "--demo", "--fullscreen", "--screenshot", shot, "--at", "0.6", "--quit-after", "0.7");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var image = PngImage.Load(shot);
        File.Delete(shot);
        Assert.Equal((VirtualDisplay.Width, VirtualDisplay.Height), (image.Width, image.Height));

        var area = Nightstep.Desktop.Rendering.GameArea.Fit(image.Width, image.Height, 1f);
        Assert.True(area.Width < image.Width);
        foreach (var x in new[] { 4, image.Width - 5 })
        {
            var bar = image[x, image.Height / 2];
            Assert.True(Luma(bar) < 30, $"the side bar at x = {x} should be dark, was {bar}");
        }
        // On this wider shape the style card covers the primitives; the rest must hold.
        LooksLikeTheDemo(image, new Vector2(area.X, area.Y), area.Width, area.Height, primitives: false);
    }

    /// <summary>
    /// Under the virtual display's software OpenGL, auto must open the window without samples (switching them
    /// off in a multisampled window leaves the rasteriser paying for them at every swap).
    /// </summary>
    [WindowTheory]
    [InlineData("auto", "multisampling off.")]
    [InlineData("on", "multisampling on.")]
    [InlineData("off", "multisampling off.")]
    public void The_window_is_opened_with_the_multisampling_its_mode_and_renderer_call_for(string mode, string logged)
    {
        var run = GameProgram.Run(window: true, "--demo", "--msaa", mode, "--frames", "3");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("llvmpipe", run.Errors);
        Assert.Contains(logged, run.Errors);
    }

    /// <summary>The demonstration's landmarks, laid out headless for a game area of this size at this place in the image.</summary>
    static void LooksLikeTheDemo(PngImage image, Vector2 at, int width, int height, bool primitives = true)
    {
        var layout = DemoLayout.For(width, height).MovedBy(at);

        var sky = Pixel(image, layout.Sky);
        Assert.True(sky.B > 170 && sky.B > sky.R + 40, $"sky at {layout.Sky} should be blue, was {sky}");

        if (primitives)
        {
            // The coral sphere: its colour at the centre, brighter toward the sun than away from it.
            var centre = Pixel(image, layout.SphereCentre);
            Assert.True(centre.R > 150 && centre.R > centre.G + 50 && centre.R > centre.B + 50, $"sphere centre {layout.SphereCentre} should be coral, was {centre}");
            var lit = Pixel(image, layout.SphereLitSide);
            var shade = Pixel(image, layout.SphereShadeSide);
            Assert.True(Luma(lit) > Luma(shade) + 25, $"the sphere should be lit from the sun's side: lit {lit} vs shade {shade}");
        }

        // The title: white letters with a dark outline inside its rectangle.
        var (white, dark, total) = Count(image, layout.Title, p => p.R > 225 && p.G > 225 && p.B > 225, p => Luma(p) < 45);
        Assert.True(white > total / 25, $"title {layout.Title} should have white letters: {white} of {total}");
        Assert.True(dark > total / 50, $"title {layout.Title} should have a dark outline: {dark} of {total}");

        // The joystick: a white handle in the middle of a lighter ring over the ground.
        var handle = Pixel(image, layout.JoystickHandle);
        Assert.True(handle.R > 235 && handle.G > 235 && handle.B > 235, $"joystick handle at {layout.JoystickHandle} should be white, was {handle}");
        var ring = Pixel(image, new Vector2(layout.JoystickBackground.X + 1.5f, layout.JoystickBackground.Center.Y));
        var outside = Pixel(image, new Vector2(layout.JoystickBackground.X - 6f, layout.JoystickBackground.Center.Y));
        Assert.True(Luma(ring) > Luma(outside) + 30, $"the joystick ring should stand out: ring {ring} vs ground {outside}");
    }

    [Theory]
    [InlineData("--window", "wide", "--window")]
    [InlineData("--window", "10x10", "--window")]
    [InlineData("--level", "-3", "--level")]
    [InlineData("--level", "0", "--level")]
    [InlineData("--level", "2147483647", "--level")]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--at", "soon", "--at")]
    [InlineData("--quit-after", "-1", "--quit-after")]
    [InlineData("--no-such-option", null, "--no-such-option")]
    public void A_bad_option_exits_with_code_2_and_one_line_naming_it(string option, string? value, string named)
    {
        string[] args = value is null ? [option] : [option, value];
        var run = GameProgram.Run(window: false, args);
        Assert.Equal(2, run.ExitCode);
        var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(named, lines[0]);
    }

    [Fact]
    public void A_screenshot_cannot_be_asked_of_a_headless_run()
    {
        var run = GameProgram.Run(window: false, "--headless", "--screenshot", "x.png");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--screenshot", run.Errors);
    }

    [Fact]
    public void A_headless_run_steps_the_frames_it_was_asked_for_without_a_display()
    {
        var run = GameProgram.Run(window: false, "--headless", "--frames", "120");
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("120 frames", run.Errors);
    }
}
