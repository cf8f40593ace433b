using System.Diagnostics;

namespace Nightstep.Desktop.Tests.Support;

/// <summary>What one run of the program did.</summary>
public sealed record ProgramRun(int ExitCode, string Output, string Errors);

/// <summary>A started run of the program; <see cref="Finish"/> waits for it and tidies up.</summary>
public sealed class RunningProgram(Process process, DirectoryInfo data)
{
    readonly Task<string> output = process.StandardOutput.ReadToEndAsync();
    readonly Task<string> errors = process.StandardError.ReadToEndAsync();

    public ProgramRun Finish(TimeSpan? timeout = null)
    {
        using (process)
        {
            if (!process.WaitForExit(timeout ?? TimeSpan.FromSeconds(90)))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("The program did not finish in time.");
            }
            try { data.Delete(recursive: true); } catch (IOException) { }
            return new ProgramRun(process.ExitCode, output.Result, errors.Result);
        }
    }
}

/// <summary>Runs the built program (the Nightstep.dll next to these tests) with its own data folder, on the virtual display when asked.</summary>
public static class GameProgram
{
    static string ProgramPath
    {
        get
        {
            var beside = Path.Combine(AppContext.BaseDirectory, "Nightstep.dll");
            if (File.Exists(beside)) return beside;
            throw new FileNotFoundException("The program Nightstep.dll is not beside the tests; build the solution first.", beside);
        }
    }

    public static ProgramRun Run(bool window, params string[] args) => Start(window, args).Finish();

    public static RunningProgram Start(bool window, params string[] args) => StartAt(ProgramPath, window, args);

    /// <summary>
    /// Runs a copy of the program in which <paramref name="levelFile"/> takes the place of level
    /// <paramref name="inPlaceOf"/>: a way to play a shipped level that the game's list does not reach yet.
    /// </summary>
    public static ProgramRun RunWithLevel(string levelFile, int inPlaceOf, bool window, params string[] args) =>
        RunCopy(copy => File.Copy(levelFile, Path.Combine(copy, "content", "Levels", $"Level {inPlaceOf}.json"), overwrite: true), window, args);

    /// <summary>Runs a copy of the program after <paramref name="change"/> has altered the copy's folder (given to it).</summary>
    public static ProgramRun RunCopy(Action<string> change, bool window, params string[] args)
    {
        var copy = Directory.CreateTempSubdirectory("nightstep-program-");
        try
        {
            CopyFolder(AppContext.BaseDirectory, copy.FullName);
            change(copy.FullName);
            return StartAt(Path.Combine(copy.FullName, "Nightstep.dll"), window, args).Finish();
        }
        finally
        {
            try { copy.Delete(recursive: true); } catch (IOException) { }
        }
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    static RunningProgram StartAt(string programPath, bool window, string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(programPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        var data = Directory.CreateTempSubdirectory("nightstep-test-");
        start.Environment["NIGHTSTEP_DATA_DIR"] = data.FullName;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        if (window) start.Environment["DISPLAY"] = VirtualDisplay.Display ?? throw new InvalidOperationException("No virtual display.");
        else start.Environment.Remove("DISPLAY");
        return new RunningProgram(Process.Start(start)!, data);
    }
}
