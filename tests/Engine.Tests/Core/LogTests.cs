/*
 * Checks that a file log sink keeps its file near a size limit by moving the full one aside, both
 * at startup and while running, and that it refuses a path that is not a regular file. Each test
 * works in its own temporary folder.
 */
using Nightstep.Engine;

namespace Nightstep.Engine.Tests.Core;

public class LogTests
{
    [Fact]
    public void A_log_file_past_its_limit_is_set_aside_when_the_sink_starts()
    {
        var dir = Directory.CreateTempSubdirectory("nightstep-log-");
        var path = Path.Combine(dir.FullName, "nightstep.log");
        File.WriteAllText(path, new string('x', 2048));
        var sink = new FileLogSink(path, maxBytes: 1024);
        sink.Write(new LogEntry(LogLevel.Information, "fresh", null));

        Assert.Equal(2048, new FileInfo(Path.Combine(dir.FullName, "nightstep.1.log")).Length);
        Assert.Contains("fresh", File.ReadAllText(path));
        Assert.DoesNotContain("xxx", File.ReadAllText(path));
        dir.Delete(recursive: true);
    }

    [Fact]
    public void A_log_that_grows_past_its_limit_while_running_is_rotated_too()
    {
        var dir = Directory.CreateTempSubdirectory("nightstep-log-");
        var path = Path.Combine(dir.FullName, "nightstep.log");
        var sink = new FileLogSink(path, maxBytes: 1024);
        // Each message is at least 50 characters, so 100 of them pass 5000 bytes and the 1024-byte
        // limit is crossed several times.
        for (var i = 0; i < 100; i++) sink.Write(new LogEntry(LogLevel.Information, $"message {i} " + new string('y', 40), null));

        Assert.InRange(new FileInfo(path).Length, 1, 1024 + 100);
        // The upper bound also shows that each rotation replaces the file set aside before instead
        // of adding to it.
        Assert.InRange(new FileInfo(sink.RotatedPath).Length, 1024, 1024 + 100);
        Assert.Contains("message 99", File.ReadAllText(path));
        dir.Delete(recursive: true);
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    [Fact]
    public async Task A_pipe_or_a_folder_in_the_log_file_place_is_refused_instead_of_blocking_the_first_message()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("nightstep-log-");
        var pipe = Path.Combine(dir.FullName, "pipe.log");
        // The mode gives the owner read and write and everyone else read.
        Assert.Equal(0, mkfifo(pipe, 0b110_100_100));
        var folder = Directory.CreateDirectory(Path.Combine(dir.FullName, "folder.log")).FullName;

        // Opening a pipe with no one at the other end can block forever, so the sinks are made on
        // another thread.
        var made = Task.Run(() => (Record.Exception(() => new FileLogSink(pipe)), Record.Exception(() => new FileLogSink(folder))));

        // A blocked constructor fails the test after ten seconds instead of hanging the run.
        Assert.Same(made, await Task.WhenAny(made, Task.Delay(TimeSpan.FromSeconds(10))));
        var (atPipe, atFolder) = await made;
        Assert.Contains("pipe", Assert.IsType<Nightstep.Engine.Platform.NotARegularFileException>(atPipe).Message);
        Assert.Contains("folder", Assert.IsType<Nightstep.Engine.Platform.NotARegularFileException>(atFolder).Message);
        dir.Delete(recursive: true);
    }
}
