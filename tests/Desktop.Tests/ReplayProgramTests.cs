/*
 * Starts the program as separate processes to check that a recorded run can be reproduced. An
 * autoplayer plays a level headless while the run is written to a file, then a second process
 * replays that file, and Hash compares the end states the two print. The other test feeds the
 * program replay files it must refuse. Each test has its own temporary folder.
 */
using System.Text.RegularExpressions;
using Nightstep.Desktop.Tests.Support;

namespace Nightstep.Desktop.Tests;

/// <summary>The program records a run and plays it back in a fresh process to the same final state.</summary>
public class ReplayProgramTests : IDisposable
{
    readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("nightstep-replay-");

    /// <summary>Levels as the game shows them (and as --level counts).</summary>
    public static TheoryData<int> Levels => new() { 1, 2, 3 };

    /// <summary>
    /// Joins the state hash and the frame count, as in "0123456789abcdef/1800", so that two runs
    /// match only if they also lasted equally long.
    /// </summary>
    static string Hash(ProgramRun run)
    {
        var match = Regex.Match(run.Output, @"^state hash: ([0-9a-f]{16}) after (\d+) frames$", RegexOptions.Multiline);
        Assert.True(match.Success, $"no state hash in the output:\n{run.Output}\n{run.Errors}");
        return match.Groups[1].Value + "/" + match.Groups[2].Value;
    }

    [Theory, MemberData(nameof(Levels))]
    public void An_autoplayed_run_recorded_by_the_program_replays_to_the_same_state_in_a_fresh_process(int level)
    {
        var file = Path.Combine(folder.FullName, $"level{level}.replay");
        var recorded = GameProgram.Run(false, "--headless", "--level", level.ToString(), "--autoplay", "--record", file);
        Assert.Equal(0, recorded.ExitCode);
        // Without the multiline option, ^ matches only the start of the output, so the level line
        // must be printed first.
        Assert.Matches($"^level {level}: won in ", recorded.Output);

        var replayed = GameProgram.Run(false, "--headless", "--replay", file);
        Assert.Equal(0, replayed.ExitCode);
        Assert.Equal(Hash(recorded), Hash(replayed));
        // A replay plays by itself: no autoplayer ran, so no level line was printed.
        Assert.DoesNotContain("won in", replayed.Output);
    }

    /// <summary>
    /// The first value selects how the bad file is made, the second is a part of the message
    /// expected for it.
    /// </summary>
    public static TheoryData<string, string> BadReplays => new()
    {
        { "missing", "does not exist" },
        { "text", "is not a replay file" },
        { "cut", "is cut short" },
        { "other level", "plays LEVEL 1, not LEVEL 5" },
    };

    [Theory, MemberData(nameof(BadReplays))]
    public void A_replay_that_cannot_be_played_gets_one_line_and_exit_code_2(string what, string message)
    {
        var file = Path.Combine(folder.FullName, "bad.replay");
        string[] extra = [];
        // "missing" has no case here: the file is simply not created.
        switch (what)
        {
            case "text": File.WriteAllText(file, "3.0 hold D\n"); break;
            // These eight bytes get past the check for a replay file, but nothing follows them, so
            // the error is "cut short" instead.
            case "cut": File.WriteAllBytes(file, "NSREPLAY"u8.ToArray()); break;
            case "other level":
                // A valid recording is needed here, so that only the mismatch between levels 1 and
                // 5 can be refused.
                Assert.Equal(0, GameProgram.Run(false, "--headless", "--level", "1", "--autoplay", "--record", file).ExitCode);
                extra = ["--level", "5"];
                break;
        }
        var run = GameProgram.Run(false, ["--headless", "--replay", file, .. extra]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Errors);
        Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    public void Dispose()
    {
        try { folder.Delete(recursive: true); }
        catch (IOException) { }
    }
}
