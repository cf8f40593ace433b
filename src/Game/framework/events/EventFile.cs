using System.Text.Json;
using Nightstep.Engine;
using Nightstep.Engine.Platform;

namespace StandardAssets;

/// <summary>
/// The local record of what analytics would have received: one JSON object a line
/// (<c>{"utc": ..., "event": ..., "payload": {...}}</c>) appended to <c>events.jsonl</c>. When the file
/// reaches <see cref="MaxBytes"/> it is renamed to <c>events.1.jsonl</c> (replacing the older one) and a new
/// file starts. Each line is written whole or not at all: a write cut short (a full disk) is taken back.
/// A failing write is reported, and while the failures go on, reported again at most once a minute; the
/// game goes on either way.
/// </summary>
public sealed class EventFile
{
    public const long MaxBytes = 1024 * 1024;
    public const string FileName = "events.jsonl";

    /// <summary>The shortest time between two reports of failing writes.</summary>
    public static readonly TimeSpan ReportInterval = TimeSpan.FromMinutes(1);

    readonly Func<DateTime> utcNow;
    readonly Func<string, Stream> open;
    readonly MemoryStream line = new();
    DateTime? lastReport;
    int unreported;

    public EventFile(string path) : this(path, static () => DateTime.UtcNow, RegularFile.OpenAtEnd) { }

    /// <summary>With its own clock and file opener (the stream must start at the file's end): for tests of failing disks.</summary>
    public EventFile(string path, Func<DateTime> utcNow, Func<string, Stream> open)
    {
        Path = path;
        this.utcNow = utcNow;
        this.open = open;
    }

    public string Path { get; }
    public string RotatedPath => System.IO.Path.ChangeExtension(Path, null) + ".1.jsonl";

    public void Append(string eventName, IEnumerable<KeyValuePair<string, object?>>? payload)
    {
        var now = utcNow();
        line.SetLength(0);
        using (var json = new Utf8JsonWriter(line))
        {
            json.WriteStartObject();
            json.WriteString("utc", now);
            json.WriteString("event", eventName);
            if (payload is not null)
            {
                json.WriteStartObject("payload");
                foreach (var (key, value) in payload)
                {
                    json.WritePropertyName(key);
                    JsonSerializer.Serialize(json, value, value?.GetType() ?? typeof(object));
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        line.WriteByte((byte)'\n');

        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            RotateIfFull();
            using var stream = open(Path);
            WriteWhole(stream);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Report(now, ex);
        }
    }

    // The line goes out in one piece; if the disk takes only part of it, the file is cut back to where it was.
    void WriteWhole(Stream stream)
    {
        var start = stream.Position;
        try
        {
            stream.Write(line.GetBuffer(), 0, (int)line.Length);
            stream.Flush();
        }
        catch (IOException)
        {
            try { stream.SetLength(start); }
            catch (Exception ex) when (ex is IOException or NotSupportedException) { }
            throw;
        }
    }

    void Report(DateTime now, Exception ex)
    {
        if (lastReport is { } last && now - last < ReportInterval)
        {
            unreported++;
            return;
        }
        var since = unreported > 0 ? $" ({unreported} more failed since the last report)" : "";
        lastReport = now;
        unreported = 0;
        Log.Warning($"Analytics events cannot be written to '{Path}' ({ex.Message}){since}; they still go to the log.");
    }

    void RotateIfFull()
    {
        var info = new FileInfo(Path);
        if (info.Exists && info.Length >= MaxBytes) File.Move(Path, RotatedPath, overwrite: true);
    }
}
