using System.IO.Compression;
using System.Reflection;
using Nightstep.Engine.Input;
using StandardAssets;

namespace Nightstep.Game.Replay;

/// <summary>A replay file that cannot be used, with a one-line reason for the player.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>
/// A recorded run: the game's version, the level it starts on, the save record it started from, the frame
/// time, and the input of every frame (<see cref="InputTape"/>). The file is a short header followed by the
/// tape, compressed.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>Files larger than this are not read.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    /// <summary>The compressed tape may unpack to at most this much.</summary>
    const long MaxTapeBytes = 512L * 1024 * 1024;

    static ReadOnlySpan<byte> Magic => "NSREPLAY"u8;
    const byte FormatVersion = 1;
    const int MaxTextLength = 200;

    /// <summary>The version of the game that is running, build and commit included.</summary>
    public static string CurrentGameVersion { get; } =
        typeof(ReplayFile).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public required string GameVersion { get; init; }

    /// <summary>The saved level the run starts on (levels won so far; 0 is the first level).</summary>
    public required int SavedLevel { get; init; }

    /// <summary>The level file the run starts on ("Level N"), and a digest of every level file the game played when it was recorded.</summary>
    public required int Template { get; init; }

    public required string LevelDigest { get; init; }

    /// <summary>The progress the run started from; a replay plays from the same.</summary>
    public required SaveData StartSave { get; init; }

    public required float FrameTime { get; init; }

    public required InputTape Tape { get; init; }

    public void Write(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var temporary = path + ".part";
        using (var stream = File.Create(temporary))
        {
            Write(stream);
        }
        File.Move(temporary, path, overwrite: true);
    }

    public void Write(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var header = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        header.Write(Magic);
        header.Write(FormatVersion);
        header.Write(GameVersion);
        header.Write(SavedLevel);
        header.Write(Template);
        header.Write(LevelDigest);
        WriteSave(header, StartSave);
        header.Write(FrameTime);
        header.Flush();
        using var deflate = new DeflateStream(stream, CompressionLevel.Optimal, leaveOpen: true);
        using var body = new BinaryWriter(deflate, System.Text.Encoding.UTF8, leaveOpen: true);
        Tape.WriteTo(body);
    }

    /// <summary>Reads a replay file; anything wrong with it is a <see cref="ReplayFileException"/> naming the file.</summary>
    public static ReplayFile Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFileException($"replay file '{path}' does not exist");
            if (info.Length > MaxFileBytes) throw new ReplayFileException($"replay file '{path}' is {info.Length} bytes, more than a replay can be ({MaxFileBytes})");
            using var stream = File.OpenRead(path);
            return Read(stream, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"replay file '{path}' cannot be read: {ex.Message}");
        }
    }

    public static ReplayFile Read(Stream stream, string name)
    {
        ArgumentNullException.ThrowIfNull(stream);
        try
        {
            using var header = new BinaryReader(stream, System.Text.Encoding.UTF8, leaveOpen: true);
            Span<byte> magic = stackalloc byte[Magic.Length];
            stream.ReadExactly(magic);
            if (!magic.SequenceEqual(Magic)) throw new ReplayFileException($"'{name}' is not a replay file");
            var format = header.ReadByte();
            if (format != FormatVersion) throw new ReplayFileException($"replay file '{name}' has format {format}; this game reads format {FormatVersion}");
            var version = ReadText(header);
            var savedLevel = header.ReadInt32();
            var template = header.ReadInt32();
            var digest = ReadText(header);
            var save = ReadSave(header);
            var frameTime = header.ReadSingle();
            if (savedLevel < 0 || template < 1) throw new InvalidDataException($"level {savedLevel} / file {template} cannot be");
            if (!(frameTime > 0f && frameTime <= 0.1f)) throw new InvalidDataException($"frame time {frameTime} s cannot be");
            using var deflate = new DeflateStream(stream, CompressionMode.Decompress, leaveOpen: true);
            using var limited = new LimitedStream(deflate, MaxTapeBytes);
            using var body = new BinaryReader(limited, System.Text.Encoding.UTF8, leaveOpen: true);
            var tape = InputTape.ReadFrom(body);
            return new ReplayFile
            {
                GameVersion = version,
                SavedLevel = savedLevel,
                Template = template,
                LevelDigest = digest,
                StartSave = save,
                FrameTime = frameTime,
                Tape = tape,
            };
        }
        catch (EndOfStreamException)
        {
            throw new ReplayFileException($"replay file '{name}' is cut short");
        }
        catch (InvalidDataException ex)
        {
            throw new ReplayFileException($"replay file '{name}' is damaged: {ex.Message}");
        }
    }

    static string ReadText(BinaryReader reader)
    {
        // The length comes first; refuse a long one before reading it.
        var length = Read7BitLength(reader);
        if (length > MaxTextLength) throw new InvalidDataException($"a text of {length} bytes in the header (at most {MaxTextLength})");
        var bytes = reader.ReadBytes(length);
        if (bytes.Length < length) throw new EndOfStreamException();
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    static int Read7BitLength(BinaryReader reader)
    {
        var result = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = reader.ReadByte();
            result |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) return result < 0 ? throw new InvalidDataException("a negative text length") : result;
        }
        throw new InvalidDataException("a text length that never ends");
    }

    static void WriteSave(BinaryWriter w, SaveData s)
    {
        w.Write(s.privacyPolicyAccepted);
        w.Write(s.levelStarts);
        w.Write(s.level);
        w.Write(s.coins);
        w.Write(s.gems);
        w.Write(s.shurikenTutorial);
        w.Write(s.fireTutorial);
        w.Write(s.stealthTutorial);
        w.Write(s.whirlwindTutorial);
        w.Write(s.dragTutorial);
        w.Write(s.tutorialEnd);
    }

    static SaveData ReadSave(BinaryReader r) => new()
    {
        privacyPolicyAccepted = r.ReadBoolean(),
        levelStarts = r.ReadInt32(),
        level = r.ReadInt32(),
        coins = r.ReadInt32(),
        gems = r.ReadInt32(),
        shurikenTutorial = r.ReadInt32(),
        fireTutorial = r.ReadInt32(),
        stealthTutorial = r.ReadInt32(),
        whirlwindTutorial = r.ReadInt32(),
        dragTutorial = r.ReadInt32(),
        tutorialEnd = r.ReadInt32(),
    };

    /// <summary>Reads at most a given number of bytes from another stream, then reports the data as damaged.</summary>
    sealed class LimitedStream(Stream inner, long limit) : Stream
    {
        long read;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override int Read(byte[] buffer, int offset, int count)
        {
            var n = inner.Read(buffer, offset, count);
            read += n;
            if (read > limit) throw new InvalidDataException($"its input unpacks to more than {limit} bytes");
            return n;
        }
    }
}
