/*
 * Runs the scenario twice in this process and once in a child process, and expects the same hash
 * each time. The child is the test assembly itself, started through the dotnet host with the
 * scenario's argument; its whole trimmed standard output is compared, so it must print nothing but
 * the hash.
 */
using System.Diagnostics;

namespace Nightstep.Engine.Tests.Physics;

public class DeterminismTests
{
    [Fact]
    public void The_same_scene_gives_the_same_state_hash_in_this_process_and_in_another()
    {
        var here = DeterminismScenario.Run();
        Assert.Equal(here, DeterminismScenario.Run());
        Assert.Equal(here, RunInChildProcess());
        Assert.NotEqual(here, DeterminismScenario.Run(frames: 419)); // the hash does see the state
    }

    static string RunInChildProcess()
    {
        var assembly = typeof(DeterminismTests).Assembly.Location;
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        start.ArgumentList.Add(DeterminismScenario.Argument);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("Could not start the child process.");
        // Both pipes are read while the child runs; if one filled up unread, the child would block
        // and the wait would time out.
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail("The child process did not finish within two minutes.");
        }
        // The message is built even on success, so this also waits for the error stream to end.
        Assert.True(child.ExitCode == 0, $"The child process failed ({child.ExitCode}): {errors.Result}");
        return output.Result.Trim();
    }

    /// <summary>The dotnet host running the tests (set by the SDK), else the one on the path.</summary>
    static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        // Under a test runner with its own executable this path is not dotnet, and the bare name
        // is left for the system to find.
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
