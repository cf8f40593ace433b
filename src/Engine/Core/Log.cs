namespace Nightstep.Engine;

public enum LogLevel
{
    Debug,
    Information,
    Warning,
    Error,
}

/// <summary>One message of the platform log, with the scene object it was written about (if any).</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, SceneObject? Context);

/// <summary>Receives every message written to the platform log.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The platform log. Messages go to every attached sink; with no sink attached they are dropped.
/// Sinks are process-wide, so tests that capture the log run one at a time.
/// </summary>
public static class Log
{
    static ILogSink[] sinks = [];
    static readonly Lock gate = new();

    /// <summary>Messages below this level are not written (debug messages are off by default).</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Information;

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
    }

    public static void Debug(string message, SceneObject? context = null) => Write(LogLevel.Debug, message, context);
    public static void Info(string message, SceneObject? context = null) => Write(LogLevel.Information, message, context);
    public static void Warning(string message, SceneObject? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, SceneObject? context = null) => Write(LogLevel.Error, message, context);

    public static void Write(LogLevel level, string message, SceneObject? context = null)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message, context);
        foreach (var sink in sinks) sink.Write(entry);
    }
}

/// <summary>Writes messages to standard error, warnings and errors marked.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var prefix = entry.Level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            LogLevel.Debug => "debug: ",
            _ => "",
        };
        var where = entry.Context is { } obj ? $" [{obj.HierarchyPath}]" : "";
        Console.Error.WriteLine(prefix + entry.Message + where);
    }
}

/// <summary>
/// Appends messages to a text file, one block per message. A file that has grown past <c>maxBytes</c> is
/// renamed to "name.1.ext" (replacing the older one) when the sink is made and whenever it passes that size
/// while running, so logs never grow without end. Failures to write are ignored; a path that holds something
/// other than a regular file (a folder, a pipe) is refused when the sink is made.
/// </summary>
public sealed class FileLogSink : ILogSink
{
    public const long DefaultMaxBytes = 1024 * 1024;
    readonly Lock gate = new();
    readonly string path;
    readonly long maxBytes;
    long size;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        this.path = path;
        this.maxBytes = maxBytes;
        // Appending to a pipe in the log's place would block the program at its first message: refused here.
        if (Platform.RegularFile.Oddity(path) is { } odd) throw new Platform.NotARegularFileException(path, odd);
        try
        {
            var info = new FileInfo(path);
            size = info.Exists ? info.Length : 0;
            if (size >= maxBytes) Rotate();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>The rotated file: "name.1.ext".</summary>
    public string RotatedPath => Path.ChangeExtension(path, null) + ".1" + Path.GetExtension(path);

    public void Write(in LogEntry entry)
    {
        try
        {
            var text = $"{DateTime.UtcNow:O} {entry.Level}: {entry.Message}\n";
            lock (gate)
            {
                if (size >= maxBytes) Rotate();
                File.AppendAllText(path, text);
                size += System.Text.Encoding.UTF8.GetByteCount(text);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    void Rotate()
    {
        File.Move(path, RotatedPath, overwrite: true);
        size = 0;
    }
}

/// <summary>Keeps every message in memory, for tests.</summary>
public sealed class CapturingLogSink : ILogSink
{
    readonly List<LogEntry> entries = [];
    readonly Lock gate = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(string fragment, LogLevel? level = null) =>
        Entries.Any(e => (level is null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (gate) entries.Clear();
    }

    public void Write(in LogEntry entry)
    {
        lock (gate) entries.Add(entry);
    }
}
