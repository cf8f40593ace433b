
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
}
