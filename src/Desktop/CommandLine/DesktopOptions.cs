namespace Nightstep.Desktop.CommandLine;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    public string? DataDirectory { get; init; }
    /// <summary>The level to play, as the game numbers it ("LEVEL 1" is the first).</summary>
    public int? Level { get; init; }

    /// <summary>The saved level that plays <see cref="Level"/>: the game counts saved levels from 0 and shows saved level N - 1 as "LEVEL N".</summary>
    public int? SavedLevel => Level - 1;
    /// <summary>A level file played instead of the saved level.</summary>
    public string? LevelFile { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public bool Fullscreen { get; init; }

    /// <summary>Save a PNG of the window to this file at <see cref="ScreenshotAt"/> seconds.</summary>
    public string? ScreenshotPath { get; init; }
    public double ScreenshotAt { get; init; } = 1.0;

    /// <summary>Quit after this many seconds of the program's clock.</summary>
    public double? QuitAfter { get; init; }

    /// <summary>No window: 1/60 s frames stepped as fast as the machine allows.</summary>
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Timed keys, clicks and screenshots to play back (see <c>InputScript</c>).</summary>
    public Input.InputScript? Script { get; init; }

    /// <summary>Write the run's input to this replay file when the program ends.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play this recorded run back instead of reading the devices.</summary>
    public Nightstep.Game.Replay.ReplayFile? Replay { get; init; }

    /// <summary>The game plays itself: every shipped level, or the one given with <see cref="Level"/>.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Open the demonstration scene instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>Whether the window smooths edges with multisampling.</summary>
    public MsaaMode Msaa { get; init; } = MsaaMode.Auto;
}

/// <summary>
/// Multisampling of the window: on, off, or chosen by the graphics driver (off under a software
/// rasteriser, where four samples a pixel cost more than the frame budget, on everywhere else).
/// </summary>
public enum MsaaMode
{
    Auto,
    On,
    Off,
}
