using System.Numerics;
using Nightstep.Desktop.Rendering;
using Nightstep.Desktop.Tests.Support;
using static Nightstep.Desktop.Tests.Support.Pixels;

namespace Nightstep.Desktop.Tests;

/// <summary>
/// The first level played in the real window from a script of keys, as a player would: the menu, the run,
/// the kill, and the win panel it leads to. The screenshots are kept beside the test output for a look.
/// </summary>
public class PlaythroughWindowTests
{
    [WindowFact]
    public void Running_into_the_first_guard_wins_the_level_on_screen()
    {
        var folder = Directory.CreateTempSubdirectory("nightstep-playthrough-");
        var script = Path.Combine(folder.FullName, "level1.txt");
        string Shot(string name) => Path.Combine(folder.FullName, name);
        File.WriteAllLines(script,
        [
            $"2.6 shot {Shot("menu.png")}",
            "3.0 tap Enter",
            "3.4 hold D",
            $"4.4 shot {Shot("play.png")}",
            $"13 shot {Shot("win.png")}",
        ]);

        var run = GameProgram.Run(window: true, "--script", script, "--quit-after", "13.2");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");

        var area = GameArea.Fit(540, 960, 1f);
        var layout = GameScreenLayout.For(area.Width, area.Height).MovedBy(new Vector2(area.X, area.Y));
        var menu = PngImage.Load(Shot("menu.png"));
        Assert.True(CountWhite(menu, layout.Prompt) > 150, "the menu's \"TAP TO PLAY\" should show before the level starts");

        var play = PngImage.Load(Shot("play.png"));
        Assert.True(CountWhite(play, layout.Prompt) < 20, "the menu should be gone once the level runs");

        var win = PngImage.Load(Shot("win.png"));
        var star = win[(int)layout.StarMiddle.Center.X, (int)layout.StarMiddle.Center.Y];
        Assert.True(IsGold(star), $"the guard's death should have won the level (gold star), was {star}");
        var button = win[(int)(layout.ContinueButton.X + layout.ContinueButton.Width * 0.12f), (int)layout.ContinueButton.Center.Y];
        Assert.True(IsGreen(button), $"the continue button should be green, was {button}");
        Assert.Contains("levelComplete_0001", run.Output + run.Errors);
    }
}
