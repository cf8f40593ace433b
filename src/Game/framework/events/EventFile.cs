using System.Buffers;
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
public sealed partial class EventFile
{
    public const long MaxBytes = 1024 * 1024;
    public const string FileName = "events.jsonl";

    /// <summary>The shortest time between two reports of failing writes.</summary>
    public static readonly TimeSpan ReportInterval = TimeSpan.FromMinutes(1);

    readonly Func<DateTime> utcNow;
    readonly Func<string, Stream> open;
    readonly string? folder;

    // One line at a time, written into the same buffer by the same writer: a report makes no garbage of its own.
    readonly ArrayBufferWriter<byte> line = new(512);
    readonly Utf8JsonWriter json;
    DateTime? lastReport;
    int unreported;

    /// <summary>The path for the direct append (the program's own file opener only), or null.</summary>
    readonly byte[]? directPath;

    public EventFile(string path) : this(path, static () => DateTime.UtcNow, RegularFile.OpenAtEnd)
    {
        directPath = DirectAppend.Encode(path);
    }

    /// <summary>With its own clock and file opener (the stream must start at the file's end): for tests of failing disks.</summary>
    public EventFile(string path, Func<DateTime> utcNow, Func<string, Stream> open)
    {
        Path = path;
        this.utcNow = utcNow;
        this.open = open;
        var parent = System.IO.Path.GetDirectoryName(path);
        folder = string.IsNullOrEmpty(parent) ? null : parent;
        json = new Utf8JsonWriter(line);
    }

    public string Path { get; }
    public string RotatedPath => System.IO.Path.ChangeExtension(Path, null) + ".1.jsonl";

    public void Append(string eventName, IEnumerable<KeyValuePair<string, object?>>? payload)
    {
        var now = utcNow();
        line.ResetWrittenCount();
        json.Reset(line);
        json.WriteStartObject();
        json.WriteString("utc", now);
        json.WriteString("event", eventName);
        if (payload is not null)
        {
            json.WriteStartObject("payload");
            // The game's own payloads are ordered dictionaries: walked without boxing their enumerator.
            if (payload is OrderedDictionary<string, object?> entries)
            {
                foreach (var (key, value) in entries) WriteEntry(key, value);
            }
            else
            {
                foreach (var (key, value) in payload) WriteEntry(key, value);
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.Flush();
        line.GetSpan(1)[0] = (byte)'\n';
        line.Advance(1);

        if (directPath is not null && DirectAppend.TryAppend(directPath, line.WrittenSpan, MaxBytes)) return;
        try
        {
            using var stream = OpenRotated();
            WriteWhole(stream);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Report(now, ex);
        }
    }

    /// <summary>
    /// A value as the serializer writes it: the common kinds straight through the writer (the serializer's own
    /// converters do the same), anything else through the serializer.
    /// </summary>
    void WriteEntry(string key, object? value)
    {
        json.WritePropertyName(key);
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string text: json.WriteStringValue(text); break;
            case int number: json.WriteNumberValue(number); break;
            case long number: json.WriteNumberValue(number); break;
            case bool flag: json.WriteBooleanValue(flag); break;
            case double number when double.IsFinite(number): json.WriteNumberValue(number); break;
            case float number when float.IsFinite(number): json.WriteNumberValue(number); break;
            default: JsonSerializer.Serialize(json, value, value.GetType()); break;
        }
    }

    /// <summary>The file open at its end, renamed aside first when it has reached <see cref="MaxBytes"/>; its folder made if missing.</summary>
    Stream OpenRotated()
    {
        Stream stream;
        try
        {
            stream = open(Path);
        }
        catch (Exception ex) when (folder is not null && ex is (DirectoryNotFoundException or FileNotFoundException) && !Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder);
            stream = open(Path);
        }
        if (stream.Length < MaxBytes) return stream;
        stream.Dispose();
        File.Move(Path, RotatedPath, overwrite: true);
        return open(Path);
    }

    // The line goes out in one piece; if the disk takes only part of it, the file is cut back to where it was.
    void WriteWhole(Stream stream)
    {
        var start = stream.Position;
        try
        {
            stream.Write(line.WrittenSpan);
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
}
