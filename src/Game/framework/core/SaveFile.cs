using System.Buffers.Binary;
using System.Text;

namespace StandardAssets;

/// <summary>
/// The save file's record stream: one object of class <c>StandardAssets.SaveData</c> in the binary object
/// format, every member a fixed-width primitive, so every file is exactly <see cref="Length"/> bytes.
/// Writing emits exactly that layout; reading decodes any record stream of that class, whatever its
/// library name, and matches members by name (missing members stay 0).
/// </summary>
public static class SaveFile
{
    public const int Length = 334;

    /// <summary>Files larger than this are not save files; they are rejected without being decoded.</summary>
    public const int MaxReadLength = 64 * 1024;

    public const string ClassName = "StandardAssets.SaveData";

    /// <summary>The library (module) name written into the file: a 15-character module name and a neutral version.</summary>
    public const string LibraryName = "Nightstep.Saves, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    static readonly string[] MemberNames =
    [
        nameof(SaveData.privacyPolicyAccepted),
        nameof(SaveData.levelStarts),
        nameof(SaveData.level),
        nameof(SaveData.coins),
        nameof(SaveData.gems),
        nameof(SaveData.shurikenTutorial),
        nameof(SaveData.fireTutorial),
        nameof(SaveData.stealthTutorial),
        nameof(SaveData.whirlwindTutorial),
        nameof(SaveData.dragTutorial),
        nameof(SaveData.tutorialEnd),
    ];

    const byte RecordHeader = 0, RecordClassWithMembersAndTypes = 5, RecordMessageEnd = 11, RecordLibrary = 12;
    const byte BinaryTypePrimitive = 0, PrimitiveBoolean = 1, PrimitiveInt32 = 8;
    const int LibraryId = 2, RootId = 1;

    public static void Write(Stream stream, SaveData data)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(data);
        Span<byte> buffer = stackalloc byte[Length];
        Encode(data, buffer);
        stream.Write(buffer);
    }

    /// <summary>The exact bytes of the file for <paramref name="data"/>.</summary>
    public static byte[] Encode(SaveData data)
    {
        var buffer = new byte[Length];
        Encode(data, buffer);
        return buffer;
    }

    /// <summary>Writes the exact bytes of the file for <paramref name="data"/> into the first <see cref="Length"/> bytes of <paramref name="buffer"/>.</summary>
    public static void Encode(SaveData data, Span<byte> buffer)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (buffer.Length < Length) throw new ArgumentException($"A save record needs {Length} bytes.", nameof(buffer));
        var w = new SpanWriter(buffer);
        w.Byte(RecordHeader);
        w.Int32(RootId);
        w.Int32(-1);
        w.Int32(1);
        w.Int32(0);
        w.Byte(RecordLibrary);
        w.Int32(LibraryId);
        w.String(LibraryName);
        w.Byte(RecordClassWithMembersAndTypes);
        w.Int32(RootId);
        w.String(ClassName);
        w.Int32(MemberNames.Length);
        foreach (var name in MemberNames) w.String(name);
        foreach (var _ in MemberNames) w.Byte(BinaryTypePrimitive);
        w.Byte(PrimitiveBoolean);
        for (var i = 1; i < MemberNames.Length; i++) w.Byte(PrimitiveInt32);
        w.Int32(LibraryId);
        w.Byte(data.privacyPolicyAccepted ? (byte)1 : (byte)0);
        w.Int32(data.levelStarts);
        w.Int32(data.level);
        w.Int32(data.coins);
        w.Int32(data.gems);
        w.Int32(data.shurikenTutorial);
        w.Int32(data.fireTutorial);
        w.Int32(data.stealthTutorial);
        w.Int32(data.whirlwindTutorial);
        w.Int32(data.dragTutorial);
        w.Int32(data.tutorialEnd);
        w.Byte(RecordMessageEnd);
        if (w.Position != Length) throw new InvalidOperationException($"The save layout came out {w.Position} bytes long instead of {Length}.");
    }

    /// <summary>A decoded record with what was wrong in it: members missing, unknown or duplicated.</summary>
    public sealed record Decoded(SaveData Data, IReadOnlyList<string> Problems);

    /// <summary>Decodes a save record. Throws <see cref="InvalidDataException"/> for anything that is not one.</summary>
    public static SaveData Read(Stream stream) => Decode(ReadBounded(stream)).Data;

    /// <summary>Reads a stream, refusing one that is empty or larger than <see cref="MaxReadLength"/>.</summary>
    public static byte[] ReadBounded(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var bytes = Nightstep.Engine.Platform.RegularFile.ReadBounded(stream, MaxReadLength, "the file");
        if (bytes.Length == 0) throw new InvalidDataException("the file is empty");
        return bytes;
    }

    /// <summary>
    /// Decodes the record stream: the header, any libraries, one class record of <see cref="ClassName"/> with
    /// primitive members, and the end record (bytes after it are ignored). Members are matched by name;
    /// every field that can be read is kept and each member that cannot is named in <see cref="Decoded.Problems"/>.
    /// Throws <see cref="InvalidDataException"/> when the stream's structure is not that of a save record.
    /// </summary>
    public static Decoded Decode(ReadOnlySpan<byte> bytes)
    {
        var r = new SpanReader(bytes);
        if (r.Byte() != RecordHeader) throw new InvalidDataException("not a save record stream (no header)");
        var rootId = r.Int32();
        r.Int32();
        var major = r.Int32();
        r.Int32();
        if (major != 1) throw new InvalidDataException($"not a save record stream (version {major})");

        var record = r.Byte();
        while (record == RecordLibrary)
        {
            r.Int32();
            r.String();
            record = r.Byte();
        }
        if (record != RecordClassWithMembersAndTypes) throw new InvalidDataException($"the file holds a record of type {record}, not a {ClassName} object");
        var objectId = r.Int32();
        var className = r.String();
        if (className != ClassName) throw new InvalidDataException($"the file holds an object of class {Printable(className)}, not {ClassName}");
        if (objectId != rootId) throw new InvalidDataException("the save object is not the stream's root");
        var count = r.Int32();
        if (count is < 0 or > MaxMembers) throw new InvalidDataException($"the record claims {count} members");
        var names = new string[count];
        for (var i = 0; i < count; i++) names[i] = r.String();
        for (var i = 0; i < count; i++)
        {
            if (r.Byte() != BinaryTypePrimitive) throw new InvalidDataException($"member '{Printable(names[i])}' is not a plain value");
        }
        var types = new byte[count];
        for (var i = 0; i < count; i++) types[i] = r.Byte();
        r.Int32();

        var data = new SaveData();
        var problems = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var value = r.Primitive(types[i], names[i]);
            var name = names[i];
            if (!seen.Add(name)) { problems.Add($"member '{Printable(name)}' appears more than once (the first is kept)"); continue; }
            var index = Array.IndexOf(MemberNames, name);
            if (index < 0) { problems.Add($"member '{Printable(name)}' is unknown"); continue; }
            if (!Assign(data, index, types[i], value)) throw new InvalidDataException($"a member of the save record has the wrong type ('{name}')");
        }
        if (r.Byte() != RecordMessageEnd) throw new InvalidDataException("the record has no end");
        foreach (var name in MemberNames)
        {
            if (!seen.Contains(name)) problems.Add($"member '{name}' is missing");
        }
        return new Decoded(data, problems);
    }

    const int MaxMembers = 256;

    static bool Assign(SaveData data, int index, byte type, long value)
    {
        if (index == 0)
        {
            if (type != PrimitiveBoolean) return false;
            data.privacyPolicyAccepted = value != 0;
            return true;
        }
        if (type != PrimitiveInt32) return false;
        var v = (int)value;
        switch (index)
        {
            case 1: data.levelStarts = v; break;
            case 2: data.level = v; break;
            case 3: data.coins = v; break;
            case 4: data.gems = v; break;
            case 5: data.shurikenTutorial = v; break;
            case 6: data.fireTutorial = v; break;
            case 7: data.stealthTutorial = v; break;
            case 8: data.whirlwindTutorial = v; break;
            case 9: data.dragTutorial = v; break;
            default: data.tutorialEnd = v; break;
        }
        return true;
    }

    /// <summary>A name from the file as it may be shown in a message: control characters escaped, length bounded.</summary>
    static string Printable(string name) => Nightstep.Engine.TextEscape.Printable(name, 64);

    ref struct SpanReader(ReadOnlySpan<byte> bytes)
    {
        readonly ReadOnlySpan<byte> bytes = bytes;
        int position;

        ReadOnlySpan<byte> Take(int n)
        {
            if (n < 0 || position + n > bytes.Length) throw new InvalidDataException("the save record is cut short");
            var s = bytes.Slice(position, n);
            position += n;
            return s;
        }

        public byte Byte() => Take(1)[0];
        public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public string String()
        {
            var length = 0;
            for (var shift = 0; ; shift += 7)
            {
                if (shift > 28) throw new InvalidDataException("a string length in the save record is malformed");
                var b = Byte();
                length |= (b & 0x7F) << shift;
                if (b < 0x80) break;
            }
            if (length is < 0 or > 4096) throw new InvalidDataException("a string in the save record is too long");
            try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Take(length)); }
            catch (DecoderFallbackException) { throw new InvalidDataException("a string in the save record is not text"); }
        }

        /// <summary>A primitive value of fixed width, widened to 64 bits; other kinds end the decoding.</summary>
        public long Primitive(byte type, string member) => type switch
        {
            1 or 2 or 10 => Take(1)[0],
            7 or 14 => BinaryPrimitives.ReadInt16LittleEndian(Take(2)),
            8 or 11 or 15 => BinaryPrimitives.ReadInt32LittleEndian(Take(4)),
            6 or 9 or 12 or 13 or 16 => BinaryPrimitives.ReadInt64LittleEndian(Take(8)),
            _ => throw new InvalidDataException($"member '{Printable(member)}' has a kind of value a save record never holds ({type})"),
        };
    }

    ref struct SpanWriter(Span<byte> buffer)
    {
        readonly Span<byte> buffer = buffer;
        public int Position;

        public void Byte(byte value) => buffer[Position++] = value;

        public void Int32(int value)
        {
            BinaryPrimitives.WriteInt32LittleEndian(buffer[Position..], value);
            Position += 4;
        }

        /// <summary>A UTF-8 string with a 7-bit variable-length byte count in front.</summary>
        public void String(string value)
        {
            var count = Encoding.UTF8.GetByteCount(value);
            for (var v = (uint)count; ; v >>= 7)
            {
                if (v < 0x80) { Byte((byte)v); break; }
                Byte((byte)(v | 0x80));
            }
            Position += Encoding.UTF8.GetBytes(value, buffer[Position..]);
        }
    }
}
