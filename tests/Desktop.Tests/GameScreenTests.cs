using System.Globalization;
using System.Numerics;
using Nightstep.Desktop.App;
using Nightstep.Desktop.Tests.Support;
using Nightstep.Engine.UI;

namespace Nightstep.Desktop.Tests;

/// <summary>
/// The game's own screens in the real window, read back from screenshots: the loading screen, the menu, the
/// pause and a won level, on a phone-shaped window and on a wide one (which shows the game between side bars).
/// </summary>
public class GameScreenTests
{
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 1280, 720 } };

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void The_loading_screen_shows_the_title_and_a_filling_gold_bar(int width, int height)
    {
        var (image, layout) = Shoot(width, height, at: 0.9);
        Assert.True(CountWhite(image, layout.Title) > 400, "the title should be drawn in white");
        var bar = layout.ProgressBar;
        var filled = image[(int)(bar.X + bar.Width * 0.08f), (int)bar.Center.Y];
        Assert.True(IsGold(filled), $"the start of the bar should be filled gold, was {filled}");
        var empty = image[(int)(bar.X + bar.Width * 0.95f), (int)bar.Center.Y];
        Assert.False(IsGold(empty), $"the end of the bar should still be empty at 0.9 s, was {empty}");
    }

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void The_menu_shows_the_title_the_level_the_coins_and_the_prompt(int width, int height)
    {
        var (image, layout) = Shoot(width, height, at: 3.5);
        Assert.True(CountWhite(image, layout.MenuTitle) > 400, "the title should be drawn in white");
        Assert.True(CountWhite(image, layout.Prompt) > 150, "\"TAP TO PLAY\" should be readable");
        Assert.True(CountWhite(image, layout.LevelPill) > 100, "the level caption should be readable");
        var coin = image[(int)layout.CoinIcon.Center.X, (int)(layout.CoinIcon.Y + layout.CoinIcon.Height * 0.12f)];
        Assert.True(IsGold(coin), $"the coin icon should be gold, was {coin}");
    }

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void Escape_in_a_level_shows_the_pause_card_with_its_buttons(int width, int height)
    {
        var (image, layout) = Shoot(width, height, at: 6, "Enter", "Escape");
        var card = image[(int)layout.PauseCard.Center.X, (int)(layout.PauseCard.Y + layout.PauseCard.Height * 0.97f)];
        Assert.True(card.R > 215 && card.G > 215 && card.B > 215, $"the pause card should be white, was {card}");
        var resume = image[(int)(layout.ResumeButton.X + layout.ResumeButton.Width * 0.12f), (int)layout.ResumeButton.Center.Y];
        Assert.True(IsGreen(resume), $"the resume button should be green, was {resume}");
        Assert.True(CountWhite(image, layout.ResumeButton) > 100, "the resume label should be readable");
    }

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void A_won_level_shows_the_stars_the_caption_and_the_continue_button(int width, int height)
    {
        var (image, layout) = Shoot(width, height, at: 6, "Enter", "F9");
        var star = image[(int)layout.StarMiddle.Center.X, (int)layout.StarMiddle.Center.Y];
        Assert.True(IsGold(star), $"the middle star should be gold, was {star}");
        Assert.True(CountWhite(image, layout.WinCaption) > 500, "the caption should be readable");
        var button = image[(int)(layout.ContinueButton.X + layout.ContinueButton.Width * 0.12f), (int)layout.ContinueButton.Center.Y];
        Assert.True(IsGreen(button), $"the continue button should be green, was {button}");
    }

    /// <summary>Runs the game, presses <paramref name="keys"/> once the menu is up, and returns the screenshot at <paramref name="at"/> seconds with the layout placed in it.</summary>
    static (PngImage Image, GameScreenLayout Layout) Shoot(int width, int height, double at, params string[] keys)
    {
        // The game fills the window at any shape.
        var area = GameArea.Fit(width, height, 1f, ((Nightstep.Engine.Hosting.IGameDefinition)new Nightstep.Game.NightstepGame()).WidestAspect);
        var layout = GameScreenLayout.For(area.Width, area.Height).MovedBy(new Vector2(area.X, area.Y));
        var shot = Path.Combine(Path.GetTempPath(), $"nightstep-game-{width}x{height}-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        var args = new List<string> { "--window", $"{width}x{height}", "--screenshot", shot,
            "--at", at.ToString(CultureInfo.InvariantCulture), "--quit-after", (at + 0.1).ToString(CultureInfo.InvariantCulture) };
        string? script = null;
        if (keys.Length > 0)
        {
            // Keys go in on the program's own clock, once loading (about 2.3 s with the shipped settings) is over,
            // each held for a few frames as a finger would: timing no longer depends on how busy the machine is.
            script = Path.Combine(Path.GetTempPath(), $"nightstep-keys-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
            File.WriteAllLines(script, keys.Select((key, i) => $"{(3.5 + 0.45 * i).ToString(CultureInfo.InvariantCulture)} tap {key}"));
            args.AddRange(["--script", script]);
        }
        var run = GameProgram.Run(window: true, [.. args]);
        if (script is not null) File.Delete(script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var image = PngImage.Load(shot);
        File.Delete(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        return (image, layout);
    }

    static bool IsGold((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 130 && p.B < 110;
    static bool IsGreen((byte R, byte G, byte B, byte A) p) => p.G > 150 && p.G > p.R + 60 && p.G > p.B + 30;

    static int CountWhite(PngImage image, Rect r)
    {
        var n = 0;
        for (var y = Math.Max(0, (int)r.Y); y < Math.Min(image.Height, (int)(r.Y + r.Height)); y++)
        {
            for (var x = Math.Max(0, (int)r.X); x < Math.Min(image.Width, (int)(r.X + r.Width)); x++)
            {
                var p = image[x, y];
                if (p.R > 225 && p.G > 225 && p.B > 225) n++;
            }
        }
        return n;
    }
}
