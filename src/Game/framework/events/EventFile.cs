using System.Text.Json;
using Nightstep.Engine;

namespace StandardAssets;

/// <summary>
/// The local record of what analytics would have received: one JSON object a line
/// (<c>{"utc": ..., "event": ..., "payload": {...}}</c>) appended to <c>events.jsonl</c>. When the file
/// reaches <see cref="MaxBytes"/> it is renamed to <c>events.1.jsonl</c> (replacing the older one) and a new
/// file starts. A write that fails is reported once and the game goes on.
/// </summary>
public sealed class EventFile(string path)
{
    public const long MaxBytes = 1024 * 1024;
    public const string FileName = "events.jsonl";

    bool failureReported;

    public string Path { get; } = path;
    public string RotatedPath => System.IO.Path.ChangeExtension(Path, null) + ".1.jsonl";

    public void Append(string eventName, IEnumerable<KeyValuePair<string, object?>>? payload)
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            RotateIfFull();
            using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            using (var json = new Utf8JsonWriter(stream))
            {
                json.WriteStartObject();
                json.WriteString("utc", DateTime.UtcNow);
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
            stream.WriteByte((byte)'\n');
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (failureReported) return;
            failureReported = true;
            Log.Warning($"Analytics events cannot be written to '{Path}' ({ex.Message}); they still go to the log.");
        }
    }

    void RotateIfFull()
    {
        var info = new FileInfo(Path);
        if (info.Exists && info.Length >= MaxBytes) File.Move(Path, RotatedPath, overwrite: true);
    }

}
