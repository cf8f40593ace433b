using System.Text.RegularExpressions;
using Nightstep.Desktop.Tests.Support;

namespace Nightstep.Desktop.Tests;

/// <summary>
/// The game in landscape windows, 16:9 and 21:9, in a real window: it plays across the whole window (no side
/// bars), the interface sits in the corners, the level's surroundings fill the bottom corners, and the sound
/// device (absent on a virtual screen) is reported once. The screenshots are kept beside the test output.
/// </summary>
public class WideWindowTests
{
    public static TheoryData<int, int> Shapes => new() { { 1280, 720 }, { 1568, 672 } };

    [WindowTheory]
    [MemberData(nameof(Shapes))]
    public void A_landscape_window_shows_the_menu_and_the_level_across_its_whole_width(int width, int height)
    {
        var folder = Directory.CreateTempSubdirectory($"nightstep-wide-{width}x{height}-");
        string Shot(string name) => Path.Combine(folder.FullName, name);
        var script = Shot("wide.txt");
        File.WriteAllLines(script,
        [
            $"2.6 shot {Shot("menu.png")}",
            "3.0 tap Enter",
            "3.4 hold D",
            $"4.6 shot {Shot("play.png")}",
        ]);
        var run = GameProgram.Run(window: true, "--window", $"{width}x{height}", "--script", script, "--quit-after", "4.8");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Single(Regex.Matches(run.Output + run.Errors, "Audio: (no audio device was found|playing through)"));

        foreach (var name in new[] { "menu.png", "play.png" })
        {
            var image = PngImage.Load(Shot(name));
            Assert.Equal((width, height), (image.Width, image.Height));
            foreach (var x in new[] { 3, width - 4 })
            {
                var edge = image[x, height / 3];
                Assert.False(edge is { R: 11, G: 16, B: 32 }, $"{name}: no side bar at x = {x}");
            }
            // The coin counter in the top right corner.
            Assert.True(Count(image, (int)(width * 0.85f), 0, width, (int)(height * 0.12f), IsGold) > 40, $"{name}: the coin counter should sit in the top right corner");
            // Stone walls fill the bottom corners, not sky: the night's horizon is purple (more red than
            // green), the day's is pale; the walls are a blue-grey, lit or in shade.
            foreach (var x in new[] { 8, width - 9 })
            {
                var corner = image[x, height - 8];
                Assert.True(corner.G >= corner.R && corner.B > corner.G && corner.R + corner.G + corner.B < 420,
                    $"{name}: the bottom corner at x = {x} should show the stone walls around the level, was {corner}");
            }
        }
    }

    static bool IsGold((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 130 && p.B < 110;

    static int Count(PngImage image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (match(image[x, y])) n++;
            }
        }
        return n;
    }
}
