namespace Nightstep.Engine.Platform;

/// <summary>
/// The persistent per-user data folder of the game: the environment variable NIGHTSTEP_DATA_DIR when set,
/// else on Linux $XDG_DATA_HOME/nightstep or ~/.local/share/nightstep, and the local application data
/// folder on Windows and macOS. A command-line option can override it for one run.
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "NIGHTSTEP_DATA_DIR";
    const string FolderName = "nightstep";

    /// <summary>Set by the command line (or a test); wins over everything else.</summary>
    public static string? Override { get; set; }

    public static string Path => Resolve(Override, Environment.GetEnvironmentVariable);

    /// <summary>The data folder for the given override and environment; creates nothing.</summary>
    public static string Resolve(string? overridePath, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return System.IO.Path.GetFullPath(overridePath);
        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return System.IO.Path.GetFullPath(fromEnvironment);

        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = environment("XDG_DATA_HOME");
            // The XDG rules ignore a relative value.
            if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, FolderName);
            var home = environment("HOME");
            if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return System.IO.Path.Combine(home, ".local", "share", FolderName);
        }
        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName);
    }

    /// <summary>The folder, created if missing.</summary>
    public static string Ensure()
    {
        var path = Path;
        Directory.CreateDirectory(path);
        return path;
    }
}
