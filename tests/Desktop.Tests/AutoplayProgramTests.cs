/*
 * Runs the built program as a child process with the autoplayer on and judges it only by its exit
 * code and printed lines, one per level.
 */
using System.Text.RegularExpressions;
using Nightstep.Desktop.Tests.Support;

namespace Nightstep.Desktop.Tests;

/// <summary>The program plays its whole campaign by itself, headless, as a fresh clone would.</summary>
public class AutoplayProgramTests
{
    [Fact]
    public void The_autoplayer_wins_every_level_of_the_campaign_and_exits_0()
    {
        var run = GameProgram.Start(false, "--headless", "--autoplay").Finish(TimeSpan.FromMinutes(5));
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Checked before the lines are counted, so a failed run shows its whole output and errors
        // instead of a bare count mismatch.
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.Equal(Nightstep.Game.Content.Scenes.LevelScene.LevelCount, lines.Length);
        // Line i must name level i + 1, so the order of the levels is checked too. The abilities
        // are either "none" or a list such as "dash 2, smoke 1".
        for (var i = 0; i < lines.Length; i++)
            Assert.Matches($@"^level {i + 1}: won in \d+\.\d s, \d+ kills, \d+ damage taken, abilities: (none|[a-z ]+ \d+(, [a-z ]+ \d+)*)$", lines[i]);
    }

    [Fact]
    public void One_level_played_by_the_autoplayer_prints_its_one_line()
    {
        var run = GameProgram.Run(false, "--headless", "--level", "7", "--autoplay");
        Assert.Equal(0, run.ExitCode);
        Assert.Matches(new Regex(@"^level 7: won in [0-9.]+ s, 3 kills, \d+ damage taken, abilities: .*$", RegexOptions.Multiline), run.Output);
        Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
