using System.Buffers.Binary;
using System.Formats.Nrbf;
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
        stream.Write(Encode(data));
    }

    /// <summary>The exact bytes of the file for <paramref name="data"/>.</summary>
    public static byte[] Encode(SaveData data)
    {
        var buffer = new byte[Length];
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
        return buffer;
    }

    /// <summary>Decodes a save record. Throws <see cref="InvalidDataException"/> for anything that is not one.</summary>
    public static SaveData Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var bytes = ReadBounded(stream);
        SerializationRecord root;
        try
        {
            using var memory = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(memory, new PayloadOptions { UndoTruncatedTypeNames = true }, leaveOpen: false);
        }
        catch (Exception ex) when (ex is not InvalidDataException)
        {
            throw new InvalidDataException($"not a save record stream ({ex.Message})", ex);
        }

        if (root is not ClassRecord record)
            throw new InvalidDataException($"the file holds a {root.RecordType} record, not a {ClassName} object");
        if (record.TypeName.FullName != ClassName)
            throw new InvalidDataException($"the file holds an object of class {record.TypeName.FullName}, not {ClassName}");

        try
        {
            return new SaveData
            {
                privacyPolicyAccepted = record.HasMember(MemberNames[0]) && record.GetBoolean(MemberNames[0]),
                levelStarts = Int(record, nameof(SaveData.levelStarts)),
                level = Int(record, nameof(SaveData.level)),
                coins = Int(record, nameof(SaveData.coins)),
                gems = Int(record, nameof(SaveData.gems)),
                shurikenTutorial = Int(record, nameof(SaveData.shurikenTutorial)),
                fireTutorial = Int(record, nameof(SaveData.fireTutorial)),
                stealthTutorial = Int(record, nameof(SaveData.stealthTutorial)),
                whirlwindTutorial = Int(record, nameof(SaveData.whirlwindTutorial)),
                dragTutorial = Int(record, nameof(SaveData.dragTutorial)),
                tutorialEnd = Int(record, nameof(SaveData.tutorialEnd)),
            };
        }
        catch (Exception ex) when (ex is not InvalidDataException)
        {
            throw new InvalidDataException($"a member of the save record has the wrong type ({ex.Message})", ex);
        }

        static int Int(ClassRecord r, string name) => r.HasMember(name) ? r.GetInt32(name) : 0;
    }

    static byte[] ReadBounded(Stream stream)
    {
        using var copy = new MemoryStream();
        var chunk = new byte[4096];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (copy.Length + n > MaxReadLength) throw new InvalidDataException($"the file is larger than {MaxReadLength} bytes");
            copy.Write(chunk, 0, n);
        }
        if (copy.Length == 0) throw new InvalidDataException("the file is empty");
        return copy.ToArray();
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
