/*
 * Checks how the program fails, and that a plain headless run works. Script limits are tested on
 * the parser directly, the rest by starting the program and reading its exit code and error
 * output. Bad arguments end with OptionsParser.UsageError, while a missing content folder or
 * display ends with 3. Splitting the trimmed error output and expecting a single entry is how a
 * test proves that the user sees one line and no stack trace.
 */
using Nightstep.Desktop.CommandLine;
using Nightstep.Desktop.Tests.Support;

namespace Nightstep.Desktop.Tests;

/// <summary>Bad input on the command line and a damaged installation end in one clear line and a non-zero exit code.</summary>
public class RobustnessTests
{
    /// <summary>
    /// "/dev/zero" is used as the path itself; "big" and "folder" are keys that the test turns into
    /// paths in its temporary directory.
    /// </summary>
    public static TheoryData<string, string> UnboundedScripts => new()
    {
        { "/dev/zero", "larger than" },
        { "big", "larger than" },
        { "folder", "folder" },
    };

    [Theory]
    [MemberData(nameof(UnboundedScripts))]
    public void A_script_is_read_with_a_size_limit_and_refused_in_one_line(string which, string message)
    {
        var dir = Directory.CreateTempSubdirectory("nightstep-script-");
        try
        {
            var path = which switch
            {
                "big" => Path.Combine(dir.FullName, "big.txt"),
                "folder" => dir.FullName,
                _ => which,
            };
            // 200,000 lines of 14 bytes make 2.8 million bytes. Each line is a valid step, so only
            // the size can be the reason for refusal.
            if (which == "big") File.WriteAllText(path, string.Concat(Enumerable.Repeat("1.0 tap Enter\n", 200_000)));

            var parsed = OptionsParser.CreateCommand(_ => throw new InvalidOperationException("must not run")).Parse(["--script", path]);

            // /dev/zero has no end, so reading it whole would not finish; getting an error at all
            // shows that reading stops at a limit.
            var error = Assert.Single(parsed.Errors);
            Assert.Contains(message, error.Message);
            Assert.DoesNotContain('\n', error.Message);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_program_refuses_dev_zero_as_a_script_with_exit_code_2()
    {
        var run = GameProgram.Run(window: false, "--headless", "--script", "/dev/zero");
        Assert.Equal(OptionsParser.UsageError, run.ExitCode);
        // Trim removes the final line break, which would otherwise count as a second, empty line.
        Assert.Single(run.Errors.Trim().Split('\n'));
    }

    [Fact]
    public void A_headless_run_plays_its_script_on_the_program_clock()
    {
        var dir = Directory.CreateTempSubdirectory("nightstep-headless-");
        try
        {
            var script = Path.Combine(dir.FullName, "play.txt");
            // Enter on the menu starts the level, F9 (a development build's shortcut) wins it.
            File.WriteAllText(script, "2.0 tap Enter\n4.0 tap F9\n");
            // Only the path is made here; the program has to create the folder itself.
            var data = Path.Combine(dir.FullName, "data");

            // No frame count or quit time is given, so the run has to end by itself after the
            // script has played.
            var run = GameProgram.Run(window: false, "--headless", "--script", script, "--data-dir", data);

            Assert.Equal(0, run.ExitCode);
            var events = File.ReadAllText(Path.Combine(data, "events.jsonl"));
            Assert.Contains("\"level_start\"", events);
            Assert.Contains("\"level_finish\"", events);
            Assert.True(File.Exists(Path.Combine(data, "save.data")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Without_its_content_folder_the_program_stops_at_start_up_naming_the_folder()
    {
        // Filled in by the callback, because the copy's location is known only there; the error
        // line must name this very path.
        string? content = null;
        // Works on a copy, since deleting the content folder of the shared build would break the
        // other tests that start the program.
        var run = GameProgram.RunCopy(copy =>
        {
            content = Path.Combine(copy, "content");
            Directory.Delete(content, recursive: true);
        }, window: false, "--headless", "--frames", "60");

        Assert.Equal(3, run.ExitCode);
        var line = Assert.Single(run.Errors.Trim().Split('\n'));
        Assert.Contains(content!, line);
    }

    [Fact]
    public void Without_a_display_the_window_program_stops_with_a_message_instead_of_crashing()
    {
        // No DISPLAY, and no --headless: the window library would crash inside window creation.
        var run = GameProgram.Run(window: false, "--frames", "30");

        Assert.Equal(3, run.ExitCode);
        var line = Assert.Single(run.Errors.Trim().Split('\n'));
        Assert.Contains("DISPLAY is not set", line);
        // The message must also name the option that lets the program run without a display.
        Assert.Contains("--headless", line);
    }
}
