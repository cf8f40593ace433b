/*
 * Puts pipes, folders and links where the game expects its save or event file, then loads, saves
 * or appends and checks what is left on disk and in the log. Calls that could block run through
 * Returns, so a hang becomes a failed assertion. Each test returns early on Windows, because the
 * pipes come from the C library.
 */
using System.Runtime.InteropServices;
using Nightstep.Engine;
using StandardAssets;

namespace Nightstep.Game.Tests.Framework;

/// <summary>Whatever stands in the data folder in place of the game's files, the game neither hangs, nor follows it, nor writes over it.</summary>
public class DataFolderTests : FrameworkFixture
{
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// The mode is 644 in octal: the owner may read and write, others may read. A result other than
    /// 0 means the pipe was not made, and the test stops there.
    /// </summary>
    static void MakePipe(string path) => Assert.Equal(0, mkfifo(path, 0b110_100_100));

    /// <summary>Runs <paramref name="action"/> and fails the test (instead of hanging it) when it does not return in time.</summary>
    static void Returns(Action action)
    {
        // Wait also rethrows what the action threw, so an exception fails the test as a hang does.
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the call blocked");
    }

    public static TheoryData<string, Action<string>, string> Oddities => new()
    {
        { "a named pipe", MakePipe, "pipe" },
        { "a folder", path => Directory.CreateDirectory(path), "folder" },
    };

    [Theory]
    [MemberData(nameof(Oddities))]
    public void Something_other_than_a_file_at_the_save_path_is_named_and_left_alone(string what, Action<string> make, string named)
    {
        if (OperatingSystem.IsWindows()) return;
        make(SavePath);

        // Opening a pipe waits for its other end, and nobody opens that here, so a plain open
        // would never come back.
        Returns(SA.Hide.Load);
        SA.SaveData.coins = 5;
        Returns(SA.Save);

        Assert.Equal(0, SA.SaveData.level);
        var warning = Assert.Single(Host.LogCapture.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(named, warning.Message);
        Assert.Equal(what == "a folder", Directory.Exists(SavePath));
        // The pattern also matches names that begin with the save file's name, so a temporary or
        // backup file left behind would fail the check.
        Assert.Equal([SavePath], Directory.GetFileSystemEntries(DataDir, "save.data*"));
        Assert.True(Notices.TryTake(out var notice));
        Assert.Equal(Notices.CannotSave, notice);
    }

    [Fact]
    public void A_link_planted_at_the_temporary_save_file_is_not_followed()
    {
        if (OperatingSystem.IsWindows()) return;
        var victim = Path.Combine(DataDir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // Saving goes by way of this temporary name. Writing through the link would replace the
        // victim's text.
        File.CreateSymbolicLink(SavePath + ".tmp", victim);
        File.CreateSymbolicLink(Path.Combine(DataDir, "dangling"), Path.Combine(DataDir, "nowhere"));

        SA.Hide.Load();
        SA.SaveData.coins = 7;
        SA.Save();

        Assert.Equal("keep me", File.ReadAllText(victim));
        // A null target shows that the save is a file of its own and not the planted link moved
        // into place.
        Assert.Null(new FileInfo(SavePath).LinkTarget);
        Assert.Equal(7, SaveFile.Read(File.OpenRead(SavePath)).coins);
        Assert.False(File.Exists(SavePath + ".tmp"));
    }

    [Fact]
    public void A_named_pipe_in_place_of_the_event_file_neither_blocks_the_event_nor_goes_unreported()
    {
        if (OperatingSystem.IsWindows()) return;
        var path = Path.Combine(DataDir, EventFile.FileName);
        MakePipe(path);
        var file = new EventFile(path);

        Returns(() => file.Append("level_start", [new("level", 1)]));

        Assert.Contains(Host.LogCapture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("pipe"));
    }
}
