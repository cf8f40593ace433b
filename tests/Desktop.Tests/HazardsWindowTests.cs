using Nightstep.Desktop.Tests.Support;

namespace Nightstep.Desktop.Tests;

/// <summary>
/// The hazards level played in the real window: the ninja runs into the closed gate (red lamp) while the
/// statue's fireball comes at it, fetches the button behind its start, passes the open gate (green lamp) and
/// meets the statue spitting fire. The screenshots are kept beside the test output for a look.
/// </summary>
public class HazardsWindowTests
{
    /// <summary>The band of the screen that shows the ground floor, below the interface's top bar and above the joystick.</summary>
    const int BandTop = 300, BandBottom = 620;

    [WindowFact]
    public void The_gate_shows_red_then_green_a_fireball_flies_at_it_and_the_statue_stands_in_bronze()
    {
        var folder = Directory.CreateTempSubdirectory("nightstep-hazards-");
        var script = Path.Combine(folder.FullName, "hazards.txt");
        string Shot(string name) => Path.Combine(folder.FullName, name);
        File.WriteAllLines(script,
        [
            "3.0 tap Enter",
            "3.4 hold D",
            "4.8 release D",
            $"5.5 shot {Shot("gate-closed.png")}",
            // Several looks while the ninja waits, so a fireball a little late on a busy machine is still seen.
            $"9.7 shot {Shot("fireball-at-the-gate-0.png")}",
            $"10.1 shot {Shot("fireball-at-the-gate-1.png")}",
            $"10.5 shot {Shot("fireball-at-the-gate-2.png")}",
            $"10.9 shot {Shot("fireball-at-the-gate-3.png")}",
            "11.2 hold A",
            "13.4 release A",
            "13.6 hold D",
            $"15.6 shot {Shot("gate-open.png")}",
            $"19.3 shot {Shot("statue.png")}",
        ]);

        var level = Path.Combine(AppContext.BaseDirectory, "content", "Levels", "Level 21.json");
        // In place of the first level, where no ability button is up yet (and the drag hint stays over the
        // joystick), so nothing of the interface covers the floor the fireball crosses.
        var run = GameProgram.RunWithLevel(level, inPlaceOf: 1, window: true, "--level", "0", "--script", script, "--quit-after", "19.6");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");

        var closed = PngImage.Load(Shot("gate-closed.png"));
        var open = PngImage.Load(Shot("gate-open.png"));
        var (closedRed, closedGreen) = (Count(closed, IsLampRed), Count(closed, IsLampGreen));
        var (openRed, openGreen) = (Count(open, IsLampRed), Count(open, IsLampGreen));
        // The ninja's crimson sash is in both pictures; the lamp's red is the difference.
        Assert.True(closedRed > openRed + 40 && closedGreen < 10, $"the closed gate's lamp should be red: {closedRed} red, {closedGreen} green pixels");
        Assert.True(openGreen > 40, $"the open gate's lamp should be green: {openRed} red, {openGreen} green pixels");

        // The ninja waits at the gate between the two pictures, so the camera has not moved: the fire is new.
        var before = Count(closed, IsFire);
        var coming = Enumerable.Range(0, 4).Max(i => Count(PngImage.Load(Shot($"fireball-at-the-gate-{i}.png")), IsFire));
        // Its white-hot core is some 30 pixels across at this distance under the snow's daylight: half of it is plenty.
        Assert.True(coming > before + 15, $"a fireball should fly at the gate: {coming} fire pixels, {before} before it came");
        // Where its fireball is by then (in flight, or burst on the ninja) depends on the run; the statue stands.
        var bronze = Count(PngImage.Load(Shot("statue.png")), IsBronze);
        Assert.True(bronze > 400, $"the bronze statue should stand in view: {bronze} bronze pixels");
    }

    static bool IsLampRed((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G < 100 && p.B < 100;

    static bool IsLampGreen((byte R, byte G, byte B, byte A) p) => p.G > 200 && p.R < 160 && p.B < 190 && p.G > p.B + 40;

    /// <summary>A fireball's white-hot core (the paper lanterns glow orange, far less green and blue).</summary>
    static bool IsFire((byte R, byte G, byte B, byte A) p) => p.R > 240 && p.G > 220 && p.B is > 100 and < 215;

    /// <summary>The statue's verdigris: green and blue well above red.</summary>
    static bool IsBronze((byte R, byte G, byte B, byte A) p) => p.G > p.R + 25 && p.B > p.R + 10 && p.G is > 70 and < 220;

    static int Count(PngImage image, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        var n = 0;
        for (var y = BandTop; y < Math.Min(image.Height, BandBottom); y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (match(image[x, y])) n++;
            }
        }
        return n;
    }
}
