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
    public static int Run(DesktopOptions options, IGameDefinition game)
    {
        if (options.DataDirectory is { } dir) DataDirectory.Override = dir;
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
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The data folder {DataDirectory.Path} cannot be used ({ex.Message}); nothing will be saved there.");
            }

            var launch = new LaunchSettings { Level = options.SavedLevel, Headless = options.Headless };
            if (options.Headless) return HeadlessLoop.Run(options, game, launch);

            PlatformServices.Haptics = new LoggingHaptics();
            PlatformServices.Browser = new DesktopBrowser();
            PlatformServices.AlertDialog = new ModalAlertDialog();
            using var reachability = new DesktopReachability();
            PlatformServices.Reachability = reachability;
            return new WindowLoop(options, game, launch).Run();
        }
        finally
        {
            Log.RemoveSink(console);
            if (file is not null) Log.RemoveSink(file);
        }
    }
}
