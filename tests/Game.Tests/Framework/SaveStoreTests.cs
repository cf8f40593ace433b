/*
 * Follows the save file on disk through loading and saving. The tests prepare the data folder,
 * call SA.Hide.Load, change SA.SaveData and call SA.Save, then read the file back with
 * SaveFile.Read. No frame is running, so a save is written before SA.Save returns. Together they
 * fix the rules for trouble: a damaged file is copied aside, one that cannot be opened is left
 * alone, and a failed write costs neither the old file nor the record in memory.
 */
using Nightstep.Engine;
using Nightstep.Engine.Platform;
using StandardAssets;

namespace Nightstep.Game.Tests.Framework;

public class SaveStoreTests : FrameworkFixture
{
    [Fact]
    public void A_new_player_starts_from_zero_and_the_first_save_creates_the_334_byte_file()
    {
        SA.Hide.Load();
        Assert.Equivalent(new SaveData(), SA.SaveData);
        // Loading alone creates nothing; the file appears with the first save.
        Assert.False(File.Exists(SavePath));

        SA.SaveData.coins = 100;
        SA.Save();

        Assert.Equal(334, new FileInfo(SavePath).Length);
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp"));
        // Replaces the record in memory, so the 100 checked below can only have come from the
        // file.
        SA.SaveData = new SaveData();
        SA.Hide.LoadSaveData();
        Assert.Equal(100, SA.SaveData.coins);
    }

    /// <summary>What can change in the data folder between two saves of one run.</summary>
    public static TheoryData<string, Action<string, string>> BetweenSaves => new()
    {
        { "nothing", (_, _) => { } },
        { "the folder removed", (folder, _) => Directory.Delete(folder, recursive: true) },
        { "a leftover temporary file", (_, save) => File.WriteAllText(save + ".tmp", "half a save") },
        { "a link to nowhere as the temporary file", (folder, save) => File.CreateSymbolicLink(save + ".tmp", Path.Combine(folder, "nowhere")) },
        { "the save file made read-only", (_, save) => File.SetAttributes(save, FileAttributes.ReadOnly) },
    };

    [Theory]
    [MemberData(nameof(BetweenSaves))]
    public void Every_save_of_a_run_reaches_the_file_whatever_happened_to_the_folder_since_the_last(string what, Action<string, string> change)
    {
        SA.Hide.Load();
        // The first save uses a different amount, so a second save that silently did nothing would
        // leave 100 and be noticed.
        SA.SaveData.coins = 100;
        SA.Save();

        change(DataDir, SavePath);
        SA.SaveData.coins = 250;
        SA.Save();

        Assert.True(File.Exists(SavePath), what);
        Assert.Equal(250, SaveFile.Read(File.OpenRead(SavePath)).coins);
        Assert.Equal(334, new FileInfo(SavePath).Length);
        // Asking for the link target as well makes a leftover link count even though it points to
        // nothing.
        Assert.False(File.Exists(SavePath + ".tmp") || new FileInfo(SavePath + ".tmp").LinkTarget is not null, what);
        // Only errors are ruled out; a warning about the obstacle would be accepted.
        Assert.DoesNotContain(Host.LogCapture.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void With_persistence_off_an_existing_file_is_neither_read_nor_changed()
    {
        File.WriteAllBytes(SavePath, SaveFile.Encode(new SaveData { level = 4 }));
        var before = File.ReadAllBytes(SavePath);
        // Registered before Load, so that the switch is already off when the save file would be
        // read.
        Resources.Register("SettingsData", new SettingsData { loadSettings = { loadSaveData = false } });

        SA.Hide.Load();
        // The file holds level 4, so 0 shows it was not read; the level 9 set next must not reach
        // it either.
        Assert.Equal(0, SA.SaveData.level);
        SA.SaveData.level = 9;
        SA.Save();

        Assert.Equal(before, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void A_damaged_file_is_reported_kept_aside_and_not_overwritten_by_the_next_save()
    {
        // Seven bytes are too few even for the 17-byte header of a record, so no field can be
        // recovered and the defaults apply.
        var damaged = new byte[] { 0, 1, 2, 3, 4, 5, 6 };
        File.WriteAllBytes(SavePath, damaged);

        SA.Hide.Load();

        Assert.Equivalent(new SaveData(), SA.SaveData);
        var warning = Assert.Single(Host.LogCapture.Entries, e => e.Level == LogLevel.Warning);
        Assert.StartsWith("SA(0): ", warning.Message);
        Assert.Contains(SavePath, warning.Message);
        Assert.Contains("save.data.bad", warning.Message);
        Assert.Equal(damaged, File.ReadAllBytes(SavePath + ".bad"));

        SA.SaveData.coins = 5;
        SA.Save();
        Assert.Equal(5, SaveFile.Read(File.OpenRead(SavePath)).coins);
        Assert.Equal(damaged, File.ReadAllBytes(SavePath + ".bad"));
    }

    [Fact]
    public void A_failed_write_is_logged_and_leaves_the_old_file_and_the_record_in_memory_intact()
    {
        File.WriteAllBytes(SavePath, SaveFile.Encode(new SaveData { coins = 10 }));
        SA.Hide.Load();
        // The temporary file's place is taken by a folder, so the write fails before the old file is touched.
        Directory.CreateDirectory(SavePath + ".tmp");
        SA.SaveData.coins = 20;

        SA.Save();

        Assert.Contains(Host.LogCapture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("failed"));
        // Disk and memory now differ on purpose: 10 stays in the file and 20 in the record, so a
        // later save could still store it.
        Assert.Equal(10, SaveFile.Read(File.OpenRead(SavePath)).coins);
        Assert.Equal(20, SA.SaveData.coins);
    }

    [Fact]
    public void An_unwritable_data_folder_does_not_stop_the_game()
    {
        // A plain file stands where a parent folder is needed, so the data folder cannot be
        // created, whatever the user's permissions.
        var blocker = Path.Combine(DataDir, "not-a-folder");
        File.WriteAllText(blocker, "");
        DataDirectory.Override = Path.Combine(blocker, "nightstep");
        // Comes after the override, so that a save path worked out from the earlier folder is not
        // used any longer.
        SA.Hide.ResetSavePath();
        SA.Hide.Load();
        SA.SaveData.level = 2;

        SA.Save();

        Assert.Contains(Host.LogCapture.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(2, SA.SaveData.level);
    }

    [Fact]
    public void Level_starts_change_in_memory_and_reach_the_file_with_the_next_save()
    {
        SA.Hide.Load();
        SA.SaveData.levelStarts += 2;
        Assert.False(File.Exists(SavePath));
        SA.Save();
        Assert.Equal(2, SaveFile.Read(File.OpenRead(SavePath)).levelStarts);
    }

    [Fact]
    public void A_second_damaged_file_is_kept_beside_the_first_not_over_it()
    {
        File.WriteAllBytes(SavePath, [1, 2, 3]);
        SA.Hide.Load();
        File.WriteAllBytes(SavePath, [4, 5, 6]);
        SA.Hide.LoadSaveData();

        // The pattern also matches names with a suffix, since the second copy cannot take the
        // plain .bad name. Directory order is not fixed, so the contents are searched for rather
        // than indexed.
        var kept = Directory.GetFiles(DataDir, "save.data.bad*").Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, kept.Count);
        Assert.Contains(kept, b => b.SequenceEqual(new byte[] { 1, 2, 3 }));
        Assert.Contains(kept, b => b.SequenceEqual(new byte[] { 4, 5, 6 }));
    }

    [Fact]
    public void A_save_file_that_cannot_be_opened_is_left_alone_and_not_overwritten_this_run()
    {
        var good = SaveFile.Encode(new SaveData { level = 6, coins = 900 });
        File.WriteAllBytes(SavePath, good);
        // FileShare.None makes a second open fail while this stream lives. It is closed before the
        // save below, so the unchanged file is due to the failed load and not to the lock.
        using (new FileStream(SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            SA.Hide.Load();
        }
        Assert.Equal(0, SA.SaveData.level);
        Assert.Contains(Host.LogCapture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("cannot be opened"));

        SA.SaveData.coins = 5;
        SA.Save();

        Assert.Equal(good, File.ReadAllBytes(SavePath));
        // A file that could not be read is not known to be damaged, so no copy is set aside.
        Assert.Empty(Directory.GetFiles(DataDir, "save.data.bad*"));
    }
}
