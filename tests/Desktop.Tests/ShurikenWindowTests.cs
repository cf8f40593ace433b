using System.Numerics;
using Nightstep.Desktop.Tests.Support;
using Nightstep.Game.Content.UI;

namespace Nightstep.Desktop.Tests;

/// <summary>
/// The shuriken played in the real window from a script of keys: aiming with IJKL (the arrow shows), the
/// throw (the control turns into the violet teleport face), and the teleport with T (the aim control is back).
/// The screenshots are kept beside the test output for a look.
/// </summary>
public class ShurikenWindowTests
{
    [WindowFact]
    public void Aiming_throwing_and_teleporting_show_the_arrow_the_teleport_face_and_the_aim_control_again()
    {
        var folder = Directory.CreateTempSubdirectory("nightstep-shuriken-");
        var script = Path.Combine(folder.FullName, "shuriken.txt");
        string Shot(string name) => Path.Combine(folder.FullName, name);
        File.WriteAllLines(script,
        [
            "2.6 tap Enter",
            $"3.4 shot {Shot("ready.png")}",
            "3.5 hold L",
            "3.5 hold I",
            $"4.3 shot {Shot("aim.png")}",
            "4.6 release L",
            "4.6 release I",
            $"4.75 shot {Shot("flight.png")}",
            "5.0 tap T",
            $"5.5 shot {Shot("teleport.png")}",
        ]);

        // A player past the tutorial: the first levels hide the shuriken's control until its own.
        var run = GameProgram.Run(window: true, "--data-dir", SavedProgress.PastTheTutorial(folder), "--script", script, "--quit-after", "5.8");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");

        // The 540 × 960 window shows the 720 × 1280 design at three quarters.
        var scale = 540f / 720f;
        var control = new Vector2(540f, 960f) + ShurikenControl.CornerOffset * scale;
        var radius = ShurikenControl.Size / 2f * scale;

        var ready = PngImage.Load(Shot("ready.png"));
        var aim = PngImage.Load(Shot("aim.png"));
        var flight = PngImage.Load(Shot("flight.png"));
        var teleport = PngImage.Load(Shot("teleport.png"));

        Assert.True(Count(ready, control, radius, Violet) < 30, "before the throw the control is the aim stick");
        Assert.True(Count(flight, control, radius, Violet) > 2000, "in flight the control is the violet teleport face");
        Assert.True(Count(teleport, control, radius, Violet) < 30, "after the teleport the aim stick is back");

        // The arrow's cream shaft shows over the level only while aiming.
        var world = new Vector2(270f, 420f);
        var arrowWhileAiming = Count(aim, world, 200f, Cream);
        Assert.True(arrowWhileAiming > 150, $"the aim arrow shows while aiming ({arrowWhileAiming} cream pixels)");
        Assert.True(Count(teleport, world, 200f, Cream) < arrowWhileAiming / 5, "the arrow is gone after the throw");
    }

    static bool Violet((byte R, byte G, byte B, byte A) p) => p.B > 170 && p.R > 70 && p.B > p.G + 60 && p.R > p.G + 20;

    static bool Cream((byte R, byte G, byte B, byte A) p) => p.R > 215 && p.G > 200 && p.B > 150 && p.B < p.R - 15;

    static int Count(PngImage image, Vector2 centre, float radius, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        var n = 0;
        for (var y = Math.Max(0, (int)(centre.Y - radius)); y < Math.Min(image.Height, (int)(centre.Y + radius)); y++)
        {
            for (var x = Math.Max(0, (int)(centre.X - radius)); x < Math.Min(image.Width, (int)(centre.X + radius)); x++)
            {
                if (Vector2.Distance(new Vector2(x, y), centre) <= radius && match(image[x, y])) n++;
            }
        }
        return n;
    }
}
