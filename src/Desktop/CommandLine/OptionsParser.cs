/*
 * Turns the command line into a DesktopOptions and hands it to the run callback. Each option that
 * takes a value has a custom parser, which reads the text through Single, checks it and records a
 * bad value as an error instead of throwing. The validator on the root command then rejects
 * combinations that contradict each other. Only a command line without errors reaches the action,
 * where ToOptions gathers the values, so the code behind it can rely on the ranges checked here.
 * Script and replay files are already read during parsing.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Nightstep.Desktop.CommandLine;

/// <summary>
/// The program's options. A bad value is reported in one line and gives exit code 2 (see <see cref="Program"/>).
/// </summary>
public static class OptionsParser
{
    public const int UsageError = 2;

    /// <summary>The highest level number <c>--level</c> takes: the one the game shows for its highest saved level.</summary>
    public const int HighestLevel = StandardAssets.SaveLimits.MaxLevel + 1;

    static readonly Option<string?> DataDir = new("--data-dir")
    {
        Description = "Folder for the save file and logs (default: the user's data folder).",
        HelpName = "DIR",
        CustomParser = r => NonEmpty(r, "--data-dir"),
    };

    /// <summary>
    /// The number is the one shown to the player, counted from 1; DesktopOptions.SavedLevel and the
    /// replay check below subtract 1 to get the saved level.
    /// </summary>
    static readonly Option<int?> Level = new("--level")
    {
        Description = "Play the level the game calls LEVEL N for this run; nothing of the run is saved, so the save file keeps the real progress.",
        HelpName = "N",
        CustomParser = r => ParseInt(r, "--level", min: 1, max: HighestLevel),
    };

    static readonly Option<string?> LevelFile = new("--level-file")
    {
        Description = "Play this level file instead of the saved level; nothing of the run is saved.",
        HelpName = "FILE",
        CustomParser = ParseExistingFile,
    };

    static readonly Option<(int W, int H)?> Window = new("--window")
    {
        Description = "Window size in pixels (default 540x960).",
        HelpName = "WxH",
        CustomParser = ParseSize,
    };

    static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in borderless fullscreen (F11 or Alt+Enter toggles)." };

    static readonly Option<string?> Screenshot = new("--screenshot")
    {
        Description = "Save a PNG of the window to FILE (at --at seconds).",
        HelpName = "FILE",
        CustomParser = ParsePng,
    };

    /// <summary>
    /// Nullable, so that an absent option stays null and ToOptions can put in the default of 1
    /// second.
    /// </summary>
    static readonly Option<double?> At = new("--at")
    {
        Description = "When to take the screenshot, in seconds after start (default 1).",
        HelpName = "SECONDS",
        CustomParser = r => ParseSeconds(r, "--at"),
    };

    static readonly Option<Input.InputScript?> Script = new("--script")
    {
        Description = "Play back timed keys, clicks and screenshots from FILE (lines like '3.0 hold D', '5 shot play.png').",
        HelpName = "FILE",
        CustomParser = ParseScript,
    };

    static readonly Option<double?> QuitAfter = new("--quit-after")
    {
        Description = "Quit after this many seconds.",
        HelpName = "SECONDS",
        CustomParser = r => ParseSeconds(r, "--quit-after"),
    };

    static readonly Option<bool> Headless = new("--headless") { Description = "No window: step 1/60 s frames as fast as possible (automation, benchmarks)." };

    static readonly Option<int?> Frames = new("--frames")
    {
        Description = "Quit after N frames.",
        HelpName = "N",
        CustomParser = r => ParseInt(r, "--frames", min: 1),
    };

    static readonly Option<MsaaMode> Msaa = new("--msaa")
    {
        Description = "Smooth edges with multisampling: auto (off under software OpenGL), on or off (default auto).",
        HelpName = "auto|on|off",
        DefaultValueFactory = _ => MsaaMode.Auto,
        CustomParser = ParseMsaa,
    };

    static readonly Option<string?> Record = new("--record")
    {
        Description = "Write the run's input (every frame), the game's version and the level to a replay FILE when the program ends.",
        HelpName = "FILE",
        CustomParser = ParseRecordPath,
    };

    static readonly Option<Nightstep.Game.Replay.ReplayFile?> Replay = new("--replay")
    {
        Description = "Play a recorded run back from FILE and print the state it ends in.",
        HelpName = "FILE",
        CustomParser = ParseReplay,
    };

    static readonly Option<bool> Autoplay = new("--autoplay")
    {
        Description = "The game plays itself: every shipped level from a fresh save in a temporary folder, or the one given with --level; one line per level; exit code 0 only if all are won.",
    };

    static readonly Option<bool> Demo = new("--demo") { Description = "Open the renderer's demonstration scene instead of the game." };

    /// <summary>The root command with every option; its action runs <paramref name="run"/>.</summary>
    public static RootCommand CreateCommand(Func<DesktopOptions, int> run)
    {
        var root = new RootCommand("Nightstep: a side-view action-stealth game.\n\n" + ControlsHelp.Text)
        {
            DataDir, Level, LevelFile, Window, Fullscreen, Msaa, Screenshot, At, QuitAfter, Headless, Frames, Script, Record, Replay, Autoplay, Demo,
        };
        // These checks add errors independently of one another, so one run can report several
        // conflicts at once.
        root.Validators.Add(r =>
        {
            // Only whether the options were given: their values may be the ones in error.
            var headless = r.GetResult(Headless) is { Implicit: false };
            // An option left out has no result, or an implicit one if it has a default value, as
            // --msaa does. Testing for a result that is not implicit covers both.
            var screenshot = r.GetResult(Screenshot) is { Implicit: false };
            if (headless && screenshot) r.AddError("--screenshot needs a window; it cannot be used with --headless.");
            if (r.GetResult(At) is { Implicit: false } && !screenshot) r.AddError("--at only applies with --screenshot.");
            var given = (Option o) => r.GetResult(o) is { Implicit: false };
            Option[] drivers = [Replay, Autoplay, Script];
            // Compares each pair once, since j starts after i: replay with autoplay, replay with
            // script, autoplay with script. Giving all three therefore adds three errors. A new
            // driver only has to join the array.
            for (var i = 0; i < drivers.Length; i++)
            {
                for (var j = i + 1; j < drivers.Length; j++)
                {
                    if (given(drivers[i]) && given(drivers[j])) r.AddError($"{drivers[i].Name} and {drivers[j].Name} cannot be used together: each one drives the game.");
                }
            }
            if (given(Record) && given(Replay)) r.AddError("--record and --replay cannot be used together.");
            if (given(LevelFile) && (given(Record) || given(Replay))) r.AddError("--level-file cannot be recorded or replayed: a replay plays a shipped level.");
            // With --level or --level-file the autoplayer does not go through the campaign, so a
            // data folder is accepted then.
            if (given(Autoplay) && given(DataDir) && !given(Level) && !given(LevelFile)) r.AddError("--autoplay plays every level from a fresh save in a temporary folder; --data-dir applies only with --level.");
            // Refusal takes the saved level, counted from 0: --level 3 passes 2. Without --level,
            // or with a bad one, the value is null and null - 1 stays null. A replay that failed
            // to parse is null too, and the check is skipped because its error is already
            // recorded.
            if (given(Replay) && Parsed(r, Replay) is { } replay && Nightstep.Game.Replay.Replays.Refusal(replay, Parsed(r, Level) - 1) is { } refusal)
                r.AddError("--replay: " + refusal + ".");
            if (given(Demo) && (given(Record) || given(Replay) || given(Autoplay))) r.AddError("--record, --replay and --autoplay play the game, not the demonstration scene.");
        });
        // The number that run returns becomes the result of invoking the command.
        root.SetAction(r => run(ToOptions(r)));
        return root;
    }

    /// <summary>An option's value, or the default when its own value was in error (that error is reported already).</summary>
    static T? Parsed<T>(CommandResult r, Option<T> option)
    {
        // GetValue throws InvalidOperationException for an option whose parser recorded an error.
        // Letting that escape from the validator would replace the one-line message with an
        // exception.
        try { return r.GetValue(option); }
        catch (InvalidOperationException) { return default; }
    }

    static DesktopOptions ToOptions(ParseResult r)
    {
        // Window is null when --window was not given. The fallbacks here and for ScreenshotAt
        // repeat the defaults in DesktopOptions, because setting a property in the initializer
        // overrides its own default. Change both places together, and the option descriptions that
        // quote them.
        var size = r.GetValue(Window);
        return new DesktopOptions
        {
            DataDirectory = r.GetValue(DataDir),
            Level = r.GetValue(Level),
            LevelFile = r.GetValue(LevelFile),
            WindowWidth = size?.W ?? 540,
            WindowHeight = size?.H ?? 960,
            Fullscreen = r.GetValue(Fullscreen),
            ScreenshotPath = r.GetValue(Screenshot),
            ScreenshotAt = r.GetValue(At) ?? 1.0,
            QuitAfter = r.GetValue(QuitAfter),
            Headless = r.GetValue(Headless),
            Frames = r.GetValue(Frames),
            Demo = r.GetValue(Demo),
            Script = r.GetValue(Script),
            RecordPath = r.GetValue(Record),
            Replay = r.GetValue(Replay),
            Autoplay = r.GetValue(Autoplay),
            Msaa = r.GetValue(Msaa),
        };
    }

    static MsaaMode ParseMsaa(ArgumentResult r)
    {
        // Case does not matter: "ON" is lowered to "on" before the switch, while the error message
        // quotes the text as typed.
        var value = Single(r);
        switch (value.ToLowerInvariant())
        {
            case "auto": return MsaaMode.Auto;
            case "on": return MsaaMode.On;
            case "off": return MsaaMode.Off;
            default:
                r.AddError($"--msaa must be auto, on or off, not '{value}'.");
                // This value is only a placeholder for the return type; the error added above
                // keeps the action from running.
                return MsaaMode.Auto;
        }
    }

    static Input.InputScript? ParseScript(ArgumentResult r)
    {
        var path = Single(r);
        try
        {
            // Reading here means a missing or malformed script is reported as a usage error before
            // a window opens. The handled failures add their message and fall through to the null
            // below; other exceptions are not caught.
            return Input.InputScript.Read(path);
        }
        catch (InvalidDataException)
        {
            r.AddError($"--script '{path}' is larger than {Input.InputScript.MaxBytes / 1024} KiB; a script is a short text file.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            r.AddError($"--script cannot read '{path}': {ex.Message}");
        }
        catch (FormatException ex)
        {
            r.AddError("--script: " + ex.Message);
        }
        return null;
    }

    static string? ParseRecordPath(ArgumentResult r)
    {
        var path = Single(r);
        // GetFullPath throws on an empty string, so "." stands in until the next line reports the
        // empty name. The folder is null only when the path is a root.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path.Length == 0 ? "." : path));
        // The file is written when the run ends, so a folder that does not exist is refused now
        // rather than after the whole run has been played. An existing directory is refused as a
        // file name.
        if (path.Length == 0 || Directory.Exists(path)) r.AddError($"--record needs a file name, not '{path}'.");
        else if (folder is not null && !Directory.Exists(folder)) r.AddError($"--record: the folder '{folder}' does not exist.");
        return path;
    }

    static Nightstep.Game.Replay.ReplayFile? ParseReplay(ArgumentResult r)
    {
        var path = Single(r);
        try
        {
            // The parsed replay itself becomes the option's value, which lets the validator
            // compare it with --level before the game starts.
            return Nightstep.Game.Replay.ReplayFile.Read(path);
        }
        catch (Nightstep.Game.Replay.ReplayFileException ex)
        {
            r.AddError("--replay: " + ex.Message + ".");
        }
        return null;
    }

    static string? NonEmpty(ArgumentResult r, string name)
    {
        var text = Single(r);
        // The text is returned even when it is blank, because the recorded error already stops the
        // run.
        if (string.IsNullOrWhiteSpace(text)) r.AddError($"{name} needs a value.");
        return text;
    }

    static string? ParseExistingFile(ArgumentResult r)
    {
        var text = Single(r);
        // Checks only that the file exists; its content is not looked at here. A directory fails
        // the test too.
        if (!File.Exists(text)) r.AddError($"--level-file: there is no file '{text}'.");
        return text;
    }

    static string? ParsePng(ArgumentResult r)
    {
        var text = Single(r);
        // The second test catches a name that is nothing but the extension: "shots/.png" ends in
        // .png but has an empty name before it.
        if (!text.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || Path.GetFileNameWithoutExtension(text).Length == 0)
        {
            r.AddError($"--screenshot needs a .png file name, not '{text}'.");
            return null;
        }
        return text;
    }

    static int? ParseInt(ArgumentResult r, string name, int min, int max = int.MaxValue)
    {
        var text = Single(r);
        // Both bounds are inclusive. A number too large for an int makes TryParse return false, so
        // it gets the same message as text that is no number. A leading sign is accepted by the
        // parse, so -3 is turned away by the minimum.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
        {
            // A max of int.MaxValue means there is no upper limit, as for --frames, and the
            // message then names only the minimum.
            r.AddError(max == int.MaxValue
                ? $"{name} must be a whole number of at least {min}, not '{text}'."
                : $"{name} must be a whole number from {min} to {max}, not '{text}'.");
            return null;
        }
        return v;
    }

    static double? ParseSeconds(ArgumentResult r, string name)
    {
        var text = Single(r);
        // Written as !(v >= 0) rather than v < 0 because comparisons with NaN are false: this form
        // rejects "NaN", the other would let it through. The invariant culture makes the decimal
        // separator a point on machines of every locale.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v >= 0) || double.IsInfinity(v))
        {
            r.AddError($"{name} must be a number of seconds (0 or more), not '{text}'.");
            return null;
        }
        return v;
    }

    static (int, int)? ParseSize(ArgumentResult r)
    {
        var text = Single(r);
        // "540X960" is lowered and split into "540" and "960". "540x960x2" gives three parts and
        // "540" one, so both fail the length test.
        var parts = text.ToLowerInvariant().Split('x');
        // NumberStyles.None takes digits only, so signs and spaces inside a part are refused. The
        // limits 64 and 16384 are themselves allowed.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
        {
            return (w, h);
        }
        r.AddError($"--window must be WIDTHxHEIGHT in pixels, each 64 to 16384 (like 540x960), not '{text}'.");
        return null;
    }

    /// <summary>
    /// Without a token this gives an empty string, so parsers need no null check and report the
    /// missing value in their own words.
    /// </summary>
    static string Single(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
}
