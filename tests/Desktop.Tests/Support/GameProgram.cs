using System.Diagnostics;

namespace Nightstep.Desktop.Tests.Support;

/// <summary>What one run of the program did.</summary>
public sealed record ProgramRun(int ExitCode, string Output, string Errors);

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

    public static ProgramRun Run(bool window, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(ProgramPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        var data = Directory.CreateTempSubdirectory("nightstep-test-");
        start.Environment["NIGHTSTEP_DATA_DIR"] = data.FullName;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        if (window) start.Environment["DISPLAY"] = VirtualDisplay.Display ?? throw new InvalidOperationException("No virtual display.");
        else start.Environment.Remove("DISPLAY");

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not finish within 90 s: {string.Join(' ', args)}");
        }
        try { data.Delete(recursive: true); } catch (IOException) { }
        return new ProgramRun(process.ExitCode, output.Result, errors.Result);
    }
}
