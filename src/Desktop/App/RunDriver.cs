using Nightstep.Desktop.CommandLine;
using Nightstep.Engine;
using Nightstep.Engine.Input;
using Nightstep.Game;
using Nightstep.Game.Autoplay;
using Nightstep.Game.Replay;
using StandardAssets;

namespace Nightstep.Desktop.App;

/// <summary>
/// What drives a run besides the devices: the autoplayer, a replay, a recording. It chooses the input source,
/// says whether frames have a fixed length (recorded and replayed runs step exactly <see cref="Replays.FrameTime"/>
/// so they repeat), when the run is over, and what is reported at its end.
/// </summary>
sealed class RunDriver
{
    readonly DesktopOptions options;
    Autoplayer? autoplayer;
    TapeInput? playback;
    RecordingInput? recorder;
    SaveData? recordedStart;

    public RunDriver(DesktopOptions options)
    {
        this.options = options;
        Game = new NightstepGame
        {
            StartSave = options.Replay?.StartSave,
            Started = options.RecordPath is null ? null : save => recordedStart = save,
        };
    }

    public NightstepGame Game { get; }

    /// <summary>Frames of exactly <see cref="Replays.FrameTime"/> seconds.</summary>
    public bool FixedFrames => options.RecordPath is not null || options.Replay is not null || options.Autoplay;

    /// <summary>Whether the driver ends the run (a replay that has run out, an autoplayer that is done).</summary>
    public bool HasEnd => options.Replay is not null || options.Autoplay;

    public bool Finished => (playback?.Finished ?? false) || (autoplayer?.Finished ?? false);

    /// <summary>The input source of the run, given the devices' (or the script's).</summary>
    public IInputSource? Input(Runtime runtime, IInputSource? devices)
    {
        IInputSource? source = devices;
        if (options.Replay is { } replay) source = playback = new TapeInput(replay.Tape, runtime.Screen);
        else if (options.Autoplay)
        {
            autoplayer = new Autoplayer(runtime, campaign: options.Level is null && options.LevelFile is null, Console.Out.WriteLine);
            source = autoplayer;
        }
        if (options.RecordPath is not null) source = recorder = new RecordingInput(source, runtime.Screen);
        return source;
    }

    /// <summary>Ends the run: writes the recording, prints the final state; returns the exit code.</summary>
    public int End(Runtime runtime, int status)
    {
        if (recorder is not null)
        {
            if (recordedStart is null)
            {
                Log.Error("Nothing was recorded: the run ended before the game scene was built.");
                status = status == 0 ? 1 : status;
            }
            else
            {
                try
                {
                    Replays.Recorded(recorder.Tape, recordedStart).Write(options.RecordPath!);
                    Console.Out.WriteLine($"recorded {recorder.Tape.Count} frames of saved level {recordedStart.level} to {options.RecordPath}");
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"nightstep: the replay cannot be written to '{options.RecordPath}': {ex.Message}");
                    status = status == 0 ? 1 : status;
                }
            }
        }
        if (options.RecordPath is not null || options.Replay is not null)
            Console.Out.WriteLine($"state hash: {StateHash.Compute(runtime)} after {runtime.Clock.FrameCount} frames");
        if (autoplayer is not null && status == 0) status = autoplayer.ExitCode;
        return status;
    }
}
