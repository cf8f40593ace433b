/*
 * Puts a fake fc-match that sleeps for 120 seconds first on PATH, then checks that
 * FontLocator.FindBoldSans still returns within 60. PATH belongs to the whole process, so it is
 * restored even when an assertion fails.
 */
using Nightstep.Desktop.UI;

namespace Nightstep.Desktop.Tests;

public class FontLocatorTests
{
    [Fact]
    public async Task A_font_helper_that_hangs_is_given_up_on_and_the_known_font_paths_are_tried()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("nightstep-fc-");
        var helper = Path.Combine(dir.FullName, "fc-match");
        // A helper that never answers and keeps its output open.
        File.WriteAllText(helper, "#!/bin/sh\nexec sleep 120\n");
        File.SetUnixFileMode(helper, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = Environment.GetEnvironmentVariable("PATH");
        // The old PATH stays behind the new folder because the script itself needs it to find
        // sleep.
        Environment.SetEnvironmentVariable("PATH", dir.FullName + Path.PathSeparator + path);
        try
        {
            var lookup = Task.Run(FontLocator.FindBoldSans);
            // Far longer than the helper's timeout, far shorter than the helper's sleep.
            Assert.Same(lookup, await Task.WhenAny(lookup, Task.Delay(TimeSpan.FromSeconds(60))));
            var found = await lookup;
            // Null is accepted, since a machine may have none of the known fonts.
            if (found is not null) Assert.True(File.Exists(found));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
            dir.Delete(recursive: true);
        }
    }
}
