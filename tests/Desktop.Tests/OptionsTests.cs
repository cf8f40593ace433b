/*
 * Runs argument lists through the command that OptionsParser builds and checks the options its
 * handler receives, or the errors found before it could run. Good input goes through Parse, which
 * fails the test on a parse error and then invokes the command; the tests for bad input stop at
 * parsing. Timed input scripts are checked as parsed steps and the controls help as text. Key
 * bindings are static state shared by the whole process, so tests that change them must restore
 * the defaults.
 */
using Nightstep.Desktop.CommandLine;

namespace Nightstep.Desktop.Tests;

public class OptionsTests
{
    /// <summary>
    /// The handler hands its options out through a captured variable, so the result is null only if
    /// the command was invoked without reaching the handler.
    /// </summary>
    static DesktopOptions? Parse(params string[] args)
    {
        DesktopOptions? seen = null;
        var parsed = OptionsParser.CreateCommand(o => { seen = o; return 0; }).Parse(args);
        // Checked before invoking, so that a rejected argument is reported as such and not as a
        // wrong exit code.
        Assert.Empty(parsed.Errors);
        Assert.Equal(0, parsed.Invoke());
        return seen;
    }

    [Fact]
    public void Without_options_the_window_is_portrait_540_by_960_and_nothing_else_is_asked()
    {
        var o = Parse()!;
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        Assert.False(o.Fullscreen || o.Headless);
        Assert.Null(o.Level);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.QuitAfter);
        Assert.Null(o.Frames);
        Assert.Equal(MsaaMode.Auto, o.Msaa);
    }

    [Fact]
    public void Help_lists_the_controls_with_the_keys_of_the_binding_table()
    {
        var help = OptionsParser.CreateCommand(_ => 0).Description!;
        Assert.Contains("hold the right mouse button anywhere and drag", help);
        Assert.Contains("IJKL", help);
        Assert.Contains("T or the gamepad's right shoulder", help);
        Assert.Contains("Left Shift or the gamepad's bottom face button while running", help);
        try
        {
            // Text is read after the change, so the help has to be built from the current
            // bindings; the button's name, North, appears as "top face button".
            Nightstep.Game.Player.ControlBindings.Set(Nightstep.Game.Player.PlayerAction.Teleport, new(Nightstep.Engine.Input.Key.G, Nightstep.Engine.Input.GamepadButton.North));
            Assert.Contains("G or the gamepad's top face button", ControlsHelp.Text);
        }
        finally
        {
            // In a finally block, because a failed assertion would otherwise leave G bound for
            // later tests.
            Nightstep.Game.Player.ControlBindings.ResetToDefaults();
        }
    }

    [Fact]
    public void Every_option_reaches_the_program()
    {
        // Creates a real, empty file: a level file that does not exist is a parse error, so it may
        // be deleted only after Parse.
        var level = Path.GetTempFileName();
        // The capital X in the size and the capitals in OFF check that letter case does not
        // matter.
        var o = Parse("--data-dir", "/tmp/ns", "--level", "7", "--level-file", level, "--window", "720X1280", "--fullscreen",
            "--screenshot", "shot.png", "--at", "2.5", "--quit-after", "3", "--frames", "90", "--msaa", "OFF")!;
        File.Delete(level);
        Assert.Equal("/tmp/ns", o.DataDirectory);
        Assert.Equal(7, o.Level);
        // Saved levels count from zero, so --level 7 becomes 7 - 1 = 6.
        Assert.Equal(6, o.SavedLevel);
        Assert.Equal(level, o.LevelFile);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.Fullscreen);
        Assert.Equal("shot.png", o.ScreenshotPath);
        Assert.Equal(2.5, o.ScreenshotAt);
        Assert.Equal(3.0, o.QuitAfter);
        Assert.Equal(90, o.Frames);
        Assert.Equal(MsaaMode.Off, o.Msaa);
    }

    /// <summary>
    /// Both ends of the accepted range. The caption is made from the saved number, so 0 must read
    /// LEVEL 1 and 999,999 must read LEVEL 1000000, which proves that the two counts stay one
    /// apart.
    /// </summary>
    [Theory]
    [InlineData("1", 0)]
    [InlineData("1000000", 999_999)]
    public void Level_N_plays_the_saved_level_the_game_shows_as_LEVEL_N(string n, int saved)
    {
        var o = Parse("--level", n)!;
        Assert.Equal(saved, o.SavedLevel);
        Assert.Equal("LEVEL " + n, StandardAssets.GetCurrentLevel.Caption(StandardAssets.GetCurrentLevel.TextType.level, saved, new StandardAssets.SettingsData().uiSettings));
    }

    /// <summary>
    /// The level cases sit just outside the range of 1 to 1,000,000, plus the largest int. Where
    /// two options clash, /dev/null serves as a path that exists, so that the clash is the error
    /// and not a missing file.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--at", "1")]
    [InlineData("--level")]
    [InlineData("--level", "0")]
    [InlineData("--level", "1000001")]
    [InlineData("--level", "2147483647")]
    [InlineData("--window", "540x")]
    [InlineData("--window", "-540x960")]
    [InlineData("--frames", "1.5")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--screenshot", ".png")]
    [InlineData("--script", "/no/such/script.txt")]
    [InlineData("--replay", "/no/such/run.replay")]
    [InlineData("--record", "/no/such/folder/run.replay")]
    [InlineData("--autoplay", "--script", "/dev/null")]
    [InlineData("--autoplay", "--data-dir", "/tmp/ns")]
    [InlineData("--demo", "--autoplay")]
    [InlineData("--level-file", "/no/such/Level 9.json")]
    [InlineData("--level-file", "/dev/null", "--record", "run.replay")]
    [InlineData("--msaa", "8x")]
    public void Contradictions_and_bad_values_are_errors(params string[] args)
    {
        // Parsing alone does not call the handler; the throw would show up only if the command
        // were run.
        var parsed = OptionsParser.CreateCommand(_ => throw new InvalidOperationException("must not run")).Parse(args);
        Assert.NotEmpty(parsed.Errors);
    }

    [Fact]
    public void A_script_becomes_timed_presses_releases_and_shots_in_time_order()
    {
        // The lines are out of time order on purpose. A hold gives only a down step and needs its
        // own release, while a tap adds the up step 0.15 s later (2.5 to 2.65) and a click 0.1 s
        // later (4 to 4.1). Comments and blank lines give no step, and "release d" matches the key
        // D.
        var script = Nightstep.Desktop.Input.InputScript.Parse(
            ["# a comment", "3 hold D", "2.5 tap Enter", "", "4 click 270 765  # the prompt", "9 release d", "5 shot a.png",
             "6 press 10 20", "6.2 move 30 20", "6.5 release 30 20"], "s.txt");
        // Each step is flattened to text so that one list comparison checks time, kind, target and
        // order; a step of another type becomes "?" and fails it.
        var steps = script.Steps.Select(s => s switch
        {
            Nightstep.Desktop.Input.InputScript.KeyStep k => $"{k.At} {(k.Down ? "down" : "up")} {k.Key}",
            Nightstep.Desktop.Input.InputScript.PointerStep p => $"{p.At} {(p.Down ? "down" : "up")} {p.Position.X},{p.Position.Y}",
            Nightstep.Desktop.Input.InputScript.PointerMoveStep m => $"{m.At} move {m.Position.X},{m.Position.Y}",
            Nightstep.Desktop.Input.InputScript.ShotStep shot => $"{shot.At} shot {shot.Path}",
            _ => "?",
        });
        Assert.Equal(["2.5 down Enter", "2.65 up Enter", "3 down D", "4 down 270,765", "4.1 up 270,765", "5 shot a.png", "6 down 10,20", "6.2 move 30,20", "6.5 up 30,20", "9 up D"], steps);
    }

    [Theory]
    [InlineData("soon hold D", "line 1")]
    [InlineData("1 hold Banana", "not a key name")]
    [InlineData("1 jump D", "unknown action")]
    [InlineData("1 click 10", "X and Y")]
    [InlineData("1 move 10 up", "X and Y")]
    [InlineData("1 shot a.jpg", ".png")]
    public void A_bad_script_line_is_named(string line, string message)
    {
        var ex = Assert.Throws<FormatException>(() => Nightstep.Desktop.Input.InputScript.Parse([line], "s.txt"));
        Assert.Contains(message, ex.Message);
        Assert.Contains("s.txt", ex.Message);
    }
}

public class ControlsHelpTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after each test, passed or failed, so a changed binding does not reach the
    /// next one.
    /// </summary>
    public void Dispose() => Nightstep.Game.Player.ControlBindings.ResetToDefaults();

    [Fact]
    public void Help_lists_each_ability_with_the_key_and_button_the_bindings_give_it()
    {
        // The spaces are part of the check: names are padded to 17 characters, 7 + 10 for
        // "stealth" and 11 + 6 for "fire shield".
        Assert.Contains("stealth          Q or the gamepad's left face button", ControlsHelp.Text);
        Assert.Contains("whirlwind        E or the gamepad's top face button", ControlsHelp.Text);
        Assert.Contains("fire shield      F or the gamepad's right face button", ControlsHelp.Text);

        Nightstep.Game.Player.ControlBindings.Set(Nightstep.Game.Player.PlayerAction.Stealth,
            new(Nightstep.Engine.Input.Key.LeftShift, Nightstep.Engine.Input.GamepadButton.LeftShoulder));
        Assert.Contains("stealth          Left Shift or the gamepad's left shoulder", ControlsHelp.Text);
    }
}
