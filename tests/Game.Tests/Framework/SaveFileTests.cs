/*
 * Tests the save format on byte arrays in memory, without the save store or the disk. Encode and
 * Decode wrap SaveFile.Write and SaveFile.Read; the tests pin the exact layout, round-trip sample
 * records, and compare the output with NrbfDecoder. NrbfWriter plays the part of a different
 * writer, producing streams with other library names, member orders, classes or member types.
 * Input that is not a save record must end in InvalidDataException, whatever is wrong with it.
 */
using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Text;
using StandardAssets;

namespace Nightstep.Game.Tests.Framework;

public class SaveFileTests
{
    static byte[] Encode(SaveData d)
    {
        using var ms = new MemoryStream();
        SaveFile.Write(ms, d);
        return ms.ToArray();
    }

    static SaveData Decode(byte[] bytes) => SaveFile.Read(new MemoryStream(bytes));

    [Fact]
    public void A_record_is_written_in_the_fixed_334_byte_layout()
    {
        var bytes = Encode(new SaveData { level = 3, coins = 250, privacyPolicyAccepted = true, tutorialEnd = 1 });

        // The offsets below depend on each other: a longer library name or a renamed, added or
        // reordered member shifts what follows. A change here means the written layout has
        // changed.
        Assert.Equal(334, bytes.Length);
        Assert.Equal(0, bytes[0]);
        Assert.Equal(1, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(1)));
        Assert.Equal(-1, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(5)));
        Assert.Equal(12, bytes[17]);
        // Length of the library name, which fills bytes 23 to 92, so the class record begins at
        // 93.
        Assert.Equal(70, bytes[22]);
        Assert.Equal(5, bytes[93]);
        Assert.Equal(23, bytes[98]);
        Assert.Equal("StandardAssets.SaveData", Encoding.UTF8.GetString(bytes, 99, 23));
        Assert.Equal(11, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(122)));
        Assert.Equal(21, bytes[126]);
        Assert.Equal("privacyPolicyAccepted", Encoding.UTF8.GetString(bytes, 127, 21));
        // One byte per member: 11 bytes from 266 to 276, since the end of a range is exclusive.
        Assert.All(bytes[266..277], b => Assert.Equal(0, b));
        // The type codes follow: 1 for the boolean, which comes first, then 8 for each of the ten
        // int32 members.
        Assert.Equal(1, bytes[277]);
        Assert.All(bytes[278..288], b => Assert.Equal(8, b));
        Assert.Equal(2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(288)));
        // The values start here with one byte for the boolean. The ten int32 values take 293 to
        // 332, which puts level at 297, coins at 301 and the last one, tutorialEnd, at 329.
        Assert.Equal(1, bytes[292]);
        Assert.Equal(3, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(297)));
        Assert.Equal(250, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(301)));
        Assert.Equal(1, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(329)));
        Assert.Equal(11, bytes[333]);
    }

    /// <summary>
    /// Negative and extreme numbers are included because the format itself does not clamp; the
    /// limits are applied when the game loads a record.
    /// </summary>
    public static TheoryData<SaveData> Records => new()
    {
        new SaveData(),
        new SaveData { level = 3, coins = 250 },
        new SaveData { privacyPolicyAccepted = true, levelStarts = int.MaxValue, level = -1, coins = int.MinValue, gems = 7 },
        new SaveData { shurikenTutorial = 1, fireTutorial = 1, stealthTutorial = 2, whirlwindTutorial = 1, dragTutorial = 1, tutorialEnd = 1 },
    };

    [Theory, MemberData(nameof(Records))]
    public void Records_read_back_equal(SaveData record)
    {
        var back = Decode(Encode(record));
        Assert.Equivalent(record, back);
    }

    /// <summary>The game reads with its own strict decoder; the standard decoder of the format agrees on what it writes.</summary>
    [Theory, MemberData(nameof(Records))]
    public void What_is_written_is_a_record_the_standard_decoder_reads_alike(SaveData record)
    {
        var decoded = NrbfDecoder.DecodeClassRecord(new MemoryStream(Encode(record)));

        Assert.Equal("StandardAssets.SaveData", decoded.TypeName.FullName);
        Assert.Equal(record.privacyPolicyAccepted, decoded.GetBoolean(nameof(SaveData.privacyPolicyAccepted)));
        Assert.Equal(record.level, decoded.GetInt32(nameof(SaveData.level)));
        Assert.Equal(record.coins, decoded.GetInt32(nameof(SaveData.coins)));
        Assert.Equal(record.gems, decoded.GetInt32(nameof(SaveData.gems)));
        Assert.Equal(record.levelStarts, decoded.GetInt32(nameof(SaveData.levelStarts)));
        Assert.Equal(record.stealthTutorial, decoded.GetInt32(nameof(SaveData.stealthTutorial)));
        Assert.Equal(record.tutorialEnd, decoded.GetInt32(nameof(SaveData.tutorialEnd)));
    }

    [Fact]
    public void Reading_accepts_any_library_name_and_matches_members_by_name()
    {
        // Another writer: a longer library name, members in another order, one member missing.
        var members = new (string Name, object Value)[]
        {
            ("coins", 250), ("level", 3), ("privacyPolicyAccepted", true), ("gems", 9), ("tutorialEnd", 1),
        };
        // The library name has 73 characters instead of 70, so a reader relying on fixed offsets
        // would fail here.
        var bytes = NrbfWriter.ClassRecord("Some.Other.Library, Version=1.2.3.4, Culture=neutral, PublicKeyToken=null", "StandardAssets.SaveData", members);

        var back = Decode(bytes);

        Assert.Equal(3, back.level);
        Assert.Equal(250, back.coins);
        Assert.Equal(9, back.gems);
        Assert.True(back.privacyPolicyAccepted);
        Assert.Equal(1, back.tutorialEnd);
        // A member absent from the stream keeps the default of a new record and does not make the
        // read fail.
        Assert.Equal(0, back.levelStarts);
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        // A valid record serves as the base, so the truncated and huge-prefix rows differ from a
        // readable one in just one respect.
        var good = Encode(new SaveData { level = 5 });
        var hugePrefix = (byte[])good.Clone();
        // The library name's length prefix claims about 4 GB.
        var withHugePrefix = hugePrefix[..22].Concat(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F }).Concat(hugePrefix[23..]).ToArray();
        var garbage = new byte[334];
        // The fixed seed gives the same bytes on each run with the same runtime, so a failure can
        // be repeated.
        new Random(7).NextBytes(garbage);
        // The cut at 200 falls among the member names, before any value. The last row is one byte
        // over the limit, so it must be refused for its size.
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "truncated", good[..200] },
            { "garbage", garbage },
            { "huge length prefix", withHugePrefix },
            { "another class", NrbfWriter.ClassRecord("Lib, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", "StandardAssets.OtherData", [("level", 1)]) },
            { "wrong member type", NrbfWriter.ClassRecord("Lib, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", "StandardAssets.SaveData", [("level", true)]) },
            { "text file", Encoding.UTF8.GetBytes("level=3\ncoins=250\n") },
            { "too large", new byte[SaveFile.MaxReadLength + 1] },
        };
    }

    [Theory, MemberData(nameof(Damaged))]
    public void Anything_that_is_not_a_save_record_is_rejected_as_invalid_data(string what, byte[] bytes)
    {
        // Assert.Throws wants exactly this exception type, so an EndOfStreamException or
        // OverflowException escaping from the reader would fail the test.
        var ex = Assert.Throws<InvalidDataException>(() => Decode(bytes));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message), what);
    }
}

/// <summary>Writes a one-class record stream with primitive members, for files made by other writers.</summary>
static class NrbfWriter
{
    /// <summary>
    /// Values may only be bool or int; another type is given the int32 code and then fails at the
    /// cast. Names, types and values are written in list order, which the format requires.
    /// </summary>
    public static byte[] ClassRecord(string library, string className, IReadOnlyList<(string Name, object Value)> members)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8);
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        // BinaryWriter puts a variable-length byte count before a string, the same prefix the
        // record format uses, so names of 128 bytes or more also work here.
        w.Write((byte)12); w.Write(2); w.Write(library);
        w.Write((byte)5); w.Write(1); w.Write(className); w.Write(members.Count);
        foreach (var m in members) w.Write(m.Name);
        foreach (var _ in members) w.Write((byte)0);
        foreach (var m in members) w.Write(m.Value is bool ? (byte)1 : (byte)8);
        w.Write(2);
        foreach (var m in members)
        {
            if (m.Value is bool b) w.Write(b);
            else w.Write((int)m.Value);
        }
        w.Write((byte)11);
        return ms.ToArray();
    }
}
