using Nightstep.Desktop.Tests.Support;

namespace Nightstep.Desktop.Tests;

/// <summary>The notices a player must not miss, read back from the real window on a phone-sized screen.</summary>
public class NoticeWindowTests
{
    // The banner on the 720 × 1280 design: 660 × 100, centred, from 1080 to 1180 down; its gold mark 16 in from
    // the left. On a 540 × 960 window everything is three quarters of that.
    const float Scale = 540f / 720f;
    static readonly (int X, int Y) Mark = ((int)((30 + 16 + 4) * Scale), (int)(1130 * Scale));
    static readonly (int X0, int Y0, int X1, int Y1) Card = ((int)(30 * Scale), (int)(1080 * Scale), (int)(690 * Scale), (int)(1180 * Scale));

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_damaged_save_set_aside_is_told_on_the_menu_in_a_readable_banner(bool damaged)
    {
        var data = Directory.CreateTempSubdirectory("nightstep-notice-");
        var shot = Path.Combine(data.FullName, "menu.png");
        try
        {
            if (damaged) File.WriteAllText(Path.Combine(data.FullName, "save.data"), "not a save file");
            var run = GameProgram.Run(window: true, "--data-dir", data.FullName, "--window", "540x960", "--screenshot", shot, "--at", "3.5", "--quit-after", "3.6");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            var image = PngImage.Load(shot);

            var mark = image[Mark.X, Mark.Y];
            Assert.Equal(damaged, mark.R > 200 && mark.G > 130 && mark.B < 110);
            var white = 0;
            for (var y = Card.Y0; y < Card.Y1; y++)
            {
                for (var x = Card.X0; x < Card.X1; x++)
                {
                    var p = image[x, y];
                    if (p.R > 225 && p.G > 225 && p.B > 225) white++;
                }
            }
            // Two lines of white text of about 21 pixels: well over a thousand white pixels when shown.
            if (damaged) Assert.True(white > 1000, $"the notice should be readable, {white} white pixels");
            else Assert.True(white < 200, $"no notice without a damaged save, {white} white pixels");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
