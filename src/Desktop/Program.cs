/*
 * Parses the command line and invokes the resulting command, whose callback runs the app with the
 * chosen options; a parse error instead prints one line and returns the usage exit code.
 */
using Nightstep.Desktop.App;
using Nightstep.Desktop.CommandLine;

namespace Nightstep.Desktop;

static class Program
{
    [STAThread]
    static int Main(string[] args)
    {
        var command = OptionsParser.CreateCommand(options => DesktopApp.Run(options, StartGame.For(options)));
        var parsed = command.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // One line, the first problem: enough to fix the call.
            Console.Error.WriteLine($"nightstep: {parsed.Errors[0].Message} (try --help)");
            return OptionsParser.UsageError;
        }
        return parsed.Invoke();
    }
}
