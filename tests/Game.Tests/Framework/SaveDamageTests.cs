/*
 * Feeds damaged or extreme records through SA.Hide.Load and checks what survives. Record builds a
 * stream from chosen members, while Renamed alters one member name in a properly encoded record.
 * The tests write such bytes to SavePath, load them, then compare SA.SaveData, the captured
 * warnings and the copies kept under names starting with save.data.bad. Two further tests cover
 * counters at their upper limits during play and several damaged files in a row.
 */
using System.Buffers.Binary;
using System.Text;
using Nightstep.Engine;
using Nightstep.Game.Level;
using StandardAssets;

namespace Nightstep.Game.Tests.Framework;

/// <summary>Damaged save records keep what can be read, counters stay within their ranges, and a damaged file is never lost.</summary>
public class SaveDamageTests : FrameworkFixture
{
    static readonly SaveData Progress = new() { levelStarts = 12, level = 3, coins = 250, gems = 4, dragTutorial = 1 };

    /// <summary>A save record stream with these members: "privacyPolicyAccepted" a boolean, every other an int32.</summary>
    internal static byte[] Record(params (string Name, int Value)[] members)
    {
        var b = new List<byte> { 0 };
        void Int(int v) { var t = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(t, v); b.AddRange(t); }
        // The length is written as a single byte, which matches the format's variable-length
        // prefix only for strings under 128 bytes; longer names would corrupt the stream.
        void Str(string s) { var bytes = Encoding.UTF8.GetBytes(s); b.Add((byte)bytes.Length); b.AddRange(bytes); }
        Int(1); Int(-1); Int(1); Int(0);
        b.Add(12); Int(2); Str("Other.Library, Version=1.0.0.0");
        b.Add(5); Int(1); Str(SaveFile.ClassName); Int(members.Length);
        foreach (var m in members) Str(m.Name);
        foreach (var _ in members) b.Add(0);
        // Type codes come in the same order as the names, and the values below must follow that
        // order too, one byte for a boolean and four for an int32.
        foreach (var m in members) b.Add(m.Name == "privacyPolicyAccepted" ? (byte)1 : (byte)8);
        Int(2);
        foreach (var m in members)
        {
            if (m.Name == "privacyPolicyAccepted") b.Add((byte)m.Value);
            else Int(m.Value);
        }
        b.Add(11);
        return [.. b];
    }

    /// <summary>
    /// Overwrites a member name in place. The new name must be as long as the old one, because the
    /// length byte and all later offsets stay as they were.
    /// </summary>
    static byte[] Renamed(string from, string to)
    {
        var bytes = SaveFile.Encode(Progress);
        // The length byte is part of the search, so "level" (5) does not match the start of
        // "levelStarts" (11).
        var at = bytes.AsSpan().IndexOf([(byte)from.Length, .. Encoding.ASCII.GetBytes(from)]);
        Assert.True(at > 0 && from.Length == to.Length);
        Encoding.ASCII.GetBytes(to).CopyTo(bytes, at + 1);
        return bytes;
    }

    /// <summary>
    /// Each row gives a description, the bytes, a check of the surviving fields and the texts the
    /// warning must contain. In the second row the first "level" wins: 3 is kept, and the 250
    /// stored under the repeated name is dropped.
    /// </summary>
    public static TheoryData<string, byte[], Func<SaveData, bool>, string[]> DamagedMembers => new()
    {
        { "the l of level damaged", Renamed("level", "xevel"), d => d is { level: 0, coins: 250, gems: 4, levelStarts: 12, dragTutorial: 1 }, ["'xevel' is unknown", "'level' is missing"] },
        { "coins renamed to a second level", Renamed("coins", "level"), d => d is { level: 3, coins: 0, gems: 4 }, ["'level' appears more than once", "'coins' is missing"] },
        { "gems left out", Record(("levelStarts", 5), ("level", 2), ("coins", 70)), d => d is { levelStarts: 5, level: 2, coins: 70, gems: 0 }, ["'gems' is missing", "'tutorialEnd' is missing"] },
    };

    [Theory]
    [MemberData(nameof(DamagedMembers))]
    public void A_record_with_a_damaged_member_keeps_every_field_it_can_read_and_is_copied_aside(string what, byte[] bytes, Func<SaveData, bool> kept, string[] named)
    {
        File.WriteAllBytes(SavePath, bytes);

        SA.Hide.Load();

        Assert.True(kept(SA.SaveData), what);
        // All problems of one record share a single warning, so both named texts are looked for in
        // the same message.
        var warning = Assert.Single(Host.LogCapture.Entries, e => e.Level == LogLevel.Warning);
        foreach (var n in named) Assert.Contains(n, warning.Message);
        Assert.Equal(bytes, File.ReadAllBytes(SavePath + ".bad"));
        Assert.True(Notices.TryTake(out var notice));
        Assert.Equal(Notices.DamagedSaveRepaired, notice);

        // The next save writes the repaired record; the copy of the damaged one stays.
        SA.Save();
        Assert.True(kept(SaveFile.Read(File.OpenRead(SavePath))));
        Assert.Equal(bytes, File.ReadAllBytes(SavePath + ".bad"));
    }

    [Fact]
    public void Bytes_after_the_end_record_are_ignored()
    {
        File.WriteAllBytes(SavePath, [.. SaveFile.Encode(Progress), 1, 2, 3]);
        SA.Hide.Load();
        Assert.Equivalent(Progress, SA.SaveData);
        // An empty log shows that trailing bytes do not count as damage.
        Assert.Empty(Host.LogCapture.Entries);
    }

    /// <summary>
    /// Field, stored value and the value expected after loading.
    /// </summary>
    public static TheoryData<string, int, int> OutOfRange => new()
    {
        { "level", -7, 0 },
        { "level", int.MaxValue, SaveLimits.MaxLevel },
        { "coins", -5, 0 },
        { "gems", int.MinValue, 0 },
        { "levelStarts", -1, 0 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_loaded_value_outside_its_range_is_clamped_with_a_warning(string field, int stored, int read)
    {
        var members = new (string, int)[] { ("levelStarts", 1), ("level", 1), ("coins", 1), ("gems", 1) };
        // Sets only the tested counter to the stored value; the others stay at 1, which is in
        // range and adds no warning.
        for (var i = 0; i < members.Length; i++) if (members[i].Item1 == field) members[i].Item2 = stored;
        // All eleven members are present, so the warning can only be about the clamped value and
        // not about a missing member.
        File.WriteAllBytes(SavePath, Record([.. members, ("privacyPolicyAccepted", 0), ("shurikenTutorial", 0), ("fireTutorial", 0),
            ("stealthTutorial", 0), ("whirlwindTutorial", 0), ("dragTutorial", 0), ("tutorialEnd", 0)]));

        SA.Hide.Load();

        var value = (int)typeof(SaveData).GetField(field)!.GetValue(SA.SaveData)!;
        Assert.Equal(read, value);
        var warning = Assert.Single(Host.LogCapture.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(field + " = " + stored, warning.Message);
        // The caption counts from 1, so a stored level of -7 is read as 0 and shown as LEVEL 1.
        if (field == "level") Assert.Equal($"LEVEL {read + 1}", GetCurrentLevel.Caption(GetCurrentLevel.TextType.level, SA.SaveData.level, SA.Settings.uiSettings));
    }

    [Fact]
    public void Counters_stop_at_their_top_instead_of_wrapping()
    {
        MakeServiceObject();
        var manager = Host.Build(() => new SceneObject("GameManager").AddComponent<GameManager>());
        // Adding 100 to int.MaxValue - 10 in plain int arithmetic would wrap to a large negative
        // number; the other three counters already stand at their top.
        SA.SaveData = new SaveData { coins = int.MaxValue - 10, gems = int.MaxValue, levelStarts = int.MaxValue, level = SaveLimits.MaxLevel };

        manager.EarnMoney(100);
        manager.EarnGems(5);
        SA.StartGame(false);
        SA.EndGame(true, 0, false, false);

        Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue, SaveLimits.MaxLevel),
            (SA.SaveData.coins, SA.SaveData.gems, SA.SaveData.levelStarts, SA.SaveData.level));
        Assert.Equal(int.MaxValue, SaveFile.Read(File.OpenRead(SavePath)).coins);
    }

    [Fact]
    public void Damaged_files_set_aside_in_quick_succession_each_keep_a_name_of_their_own()
    {
        for (byte i = 1; i <= 5; i++)
        {
            // The repeated byte marks which round a kept copy came from, so a copy overwritten by
            // a later round would show up as a missing number.
            File.WriteAllBytes(SavePath, [i, i, i]);
            SA.Hide.LoadSaveData();
        }
        var kept = Directory.GetFiles(DataDir, "save.data.bad*").Select(f => File.ReadAllBytes(f)[0]).Order();
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, kept);
    }
}
