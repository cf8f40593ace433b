/*
 * Tests EventFile alone, with a clock and a disk under the test's control, and through
 * EventScript, where the same event also goes to the log. FullDisk wraps the real stream and
 * breaks off writes, which shows how a half-written line is undone. Other tests compare written
 * values with the JSON serializer's output and measure what a repeated append allocates. Lines are
 * read back from disk, so they check what was really stored.
 */
using System.Text.Json;
using Nightstep.Engine;
using StandardAssets;

namespace Nightstep.Game.Tests.Framework;

public class EventFileTests : FrameworkFixture
{
    /// <summary>A disk that takes only the first <see cref="Room"/> bytes of any write and then reports it full.</summary>
    sealed class FullDisk(Stream inner) : Stream
    {
        public int Room = int.MaxValue;
        public override bool CanRead => false;
        public override bool CanSeek => true;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void SetLength(long value) => inner.SetLength(value);

        /// <summary>
        /// Writes what fits before failing, as a full disk does. With Room at 10, a longer line
        /// leaves its first 10 bytes in the file, flushed, and then throws, so the caller has a
        /// real fragment to remove.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            var taken = Math.Min(count, Room);
            inner.Write(buffer, offset, taken);
            inner.Flush();
            if (taken < count) throw new IOException("No space left on device");
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }

    [Fact]
    public void A_line_the_disk_cuts_short_is_taken_back_and_a_lasting_failure_is_reported_at_most_once_a_minute()
    {
        var path = Path.Combine(DataDir, EventFile.FileName);
        var now = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        var room = int.MaxValue;
        // Both lambdas read the local variables when called, so changing now or room later affects
        // the next append. The opener must run again for each append, or the new room would not be
        // noticed.
        var file = new EventFile(path, () => now, p => new FullDisk(Nightstep.Engine.Platform.RegularFile.OpenAtEnd(p)) { Room = room });

        file.Append("first", null);
        room = 10; // the disk is full from here on
        // A warning silences the next ones for a minute. The one at 1 second covers 20 and 59; at
        // 61 a full 60 seconds have passed and it is reported again; 62 is silent, and 130 is 69
        // seconds after the last report.
        var timeline = new (double Seconds, bool Reported)[] { (1, true), (20, false), (59, false), (61, true), (62, false), (130, true) };
        var start = now;
        foreach (var (seconds, reported) in timeline)
        {
            Host.LogCapture.Clear();
            now = start.AddSeconds(seconds);
            file.Append("level_start", [new("level", 2)]);
            Assert.Equal(reported, Host.LogCapture.Entries.Any(e => e.Level == LogLevel.Warning));
        }
        room = int.MaxValue;
        file.Append("last", null);

        var lines = File.ReadAllLines(path);
        // The six failed appends must leave no trace: a remaining fragment would spoil a line or
        // run into the last event.
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => System.Text.Json.JsonDocument.Parse(l).Dispose());
        Assert.Contains("\"first\"", lines[0]);
        Assert.Contains("\"last\"", lines[1]);
    }

    /// <summary>
    /// The values cover number limits, exponents, characters that JSON escapes, an enum, a decimal,
    /// a date and null, since each may take its own way through the writer.
    /// </summary>
    public static TheoryData<object?> Values => new()
    {
        0, -42, int.MaxValue, long.MinValue, 0.1, -2.5e-8, 1.5f, float.MaxValue, true, false, null,
        "plain", "quotes \" and \\ and a\nnew line", "<tag> & 'é' \u2028 😀", "",
        DayOfWeek.Friday, 12.50m, new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc), 'c',
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_is_written_to_the_event_file_as_the_serializer_writes_it_and_logged_as_its_invariant_text(object? value)
    {
        MakeServiceObject();
        EventScript.CustomEvent("probe", new OrderedDictionary<string, object?> { ["before"] = 1, ["value"] = value });

        var line = File.ReadAllLines(Path.Combine(DataDir, EventFile.FileName))[^1];
        // The value is serialized by its runtime type, and null, which has none, as object. The
        // two closing braces end the payload and the whole line, so nothing may follow the
        // payload.
        var expected = "\"payload\":{\"before\":1,\"value\":" + JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object)) + "}}";
        Assert.EndsWith(expected, line);
        var message = Assert.Single(Host.LogCapture.Messages(LogLevel.Information));
        // The log shows plain text where the file shows JSON, and null leaves nothing after the
        // equals sign. The invariant culture keeps the decimal point the same on every machine.
        Assert.Equal("probe\nbefore = 1\nvalue = " + Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) + "\n", message);
    }

    [Fact]
    public void A_data_folder_removed_while_playing_is_made_again_and_an_event_after_the_first_makes_no_garbage()
    {
        // The folder does not exist yet, so the first append has to create it, and the second
        // again after the deletion.
        var folder = Path.Combine(DataDir, "later");
        var path = Path.Combine(folder, EventFile.FileName);
        var file = new EventFile(path);
        var payload = new OrderedDictionary<string, object?> { ["level_number"] = 9, ["result"] = "win", ["progress"] = 100 };

        file.Append("level_finish", payload);
        Directory.Delete(folder, recursive: true);
        file.Append("level_finish", payload);
        // The third append is measured, when the earlier ones have done the one-time work. The
        // payload is built beforehand, so its own allocations are not counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        file.Append("level_finish", payload);
        var garbage = GC.GetAllocatedBytesForCurrentThread() - before;

        var lines = File.ReadAllLines(path);
        // The first line went away with the deleted folder, which leaves the second and third.
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.EndsWith("\"event\":\"level_finish\",\"payload\":{\"level_number\":9,\"result\":\"win\",\"progress\":100}}", l));
        // Straight through the C library where there is one; elsewhere the portable append makes its streams.
        if (OperatingSystem.IsLinux()) Assert.Equal(0, garbage);
    }
}
