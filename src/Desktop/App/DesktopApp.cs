/*
 * Sets up the state the whole process shares, runs one loop to its end and takes the setup down
 * again, returning the loop's exit code or CannotStart. The order matters: the data folder is
 * chosen before the log file is opened in it, and the platform services are set before the loop
 * that uses them starts. Two nested finally blocks do the cleanup: the inner one shuts the game
 * down, the outer one detaches the logs and removes a temporary campaign folder.
 */
using Nightstep.Desktop.CommandLine;
using Nightstep.Desktop.Platform;
using Nightstep.Engine;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Platform;

namespace Nightstep.Desktop.App;

/// <summary>
/// Starts a game from the command line's options: the data folder, the log, the platform services, then
/// either the window or the headless loop.
/// </summary>
public static class DesktopApp
{
    /// <summary>The exit code when the game cannot start at all (its shipped data is missing).</summary>
    public const int CannotStart = 3;

    public static int Run(DesktopOptions options, IGameDefinition game)
    {
        RunDriver? driver = null;
        if (!options.Demo && (options.Autoplay || options.Replay is not null || options.RecordPath is not null))
        {
            // The driver's own game replaces the one passed in, so the installation check, the
            // loop and the shutdown below all act on it.
            driver = new RunDriver(options);
            game = driver.Game;
        }
        // The whole campaign is played from a fresh save of its own, which goes with the run.
        string? campaignFolder = null;
        if (options.Autoplay && options.Level is null && options.LevelFile is null)
        {
            // Takes precedence over a data folder given in the options; the GUID keeps runs at the
            // same time apart.
            campaignFolder = Path.Combine(Path.GetTempPath(), "nightstep-autoplay-" + Guid.NewGuid().ToString("N"));
            DataDirectory.Override = campaignFolder;
        }
        else if (options.DataDirectory is { } dir) DataDirectory.Override = dir;
        // Attached before the file is tried, so the warnings about a failed log file have
        // somewhere to go.
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        FileLogSink? file = null;
        try
        {
            try
            {
                file = new FileLogSink(Path.Combine(DataDirectory.Ensure(), "nightstep.log"));
                Log.AddSink(file);
            }
            catch (NotARegularFileException ex)
            {
                Log.Warning($"The log file {ex.Message}; the log goes to the console only.");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The data folder {DataDirectory.Path} cannot be used ({ex.Message}); nothing will be saved there.");
            }

            // Returning here skips the game's shutdown, as the inner try has not been entered, but
            // the outer cleanup still runs.
            if (game.CheckInstallation() is { } problem)
            {
                Log.Error(problem);
                return CannotStart;
            }

            var launch = new LaunchSettings { Level = options.SavedLevel, LevelFile = options.LevelFile, Headless = options.Headless };
            try
            {
                if (options.Headless)
                {
                    PlatformServices.Audio = new AudioService(new SilentAudioDevice());
                    return HeadlessLoop.Run(options, game, launch, driver);
                }

                // Checked before the sound device is opened; this return does pass through the
                // game's shutdown.
                if (WindowDisplay.Problem() is { } noWindow)
                {
                    Log.Error(noWindow);
                    return CannotStart;
                }
                PlatformServices.Haptics = new LoggingHaptics();
                PlatformServices.Browser = new DesktopBrowser();
                PlatformServices.AlertDialog = new ModalAlertDialog();
                using var reachability = new DesktopReachability();
                PlatformServices.Reachability = reachability;
                using var audio = new RaylibAudioDevice();
                PlatformServices.Audio = new AudioService(audio);
                // The loop finishes before the two using declarations are disposed, the audio
                // device first and then reachability; the finally block runs after both.
                return new WindowLoop(options, game, launch) { Driver = driver }.Run();
            }
            finally
            {
                game.Shutdown();
                // The sound device is closed by now: nothing may play into it.
                PlatformServices.Audio = new AudioService(new SilentAudioDevice());
            }
        }
        finally
        {
            Log.RemoveSink(console);
            if (file is not null) Log.RemoveSink(file);
            if (campaignFolder is not null)
            {
                DataDirectory.Override = null;
                // A folder that cannot be deleted is left behind, so that an exception here does
                // not replace the run's exit code.
                try { Directory.Delete(campaignFolder, recursive: true); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
    }
}
