using System.Runtime.InteropServices;

namespace StandardAssets;

/// <summary>
/// Reads and writes the save file on disk so that progress is never lost: a save goes to a temporary file
/// beside the real one, is flushed to disk, and then replaces it in one atomic rename (the folder is
/// flushed too), so a crash or a full disk leaves the previous file whole. A damaged file is moved aside
/// to "<c>save.data.bad</c>" rather than being overwritten by the next save.
/// </summary>
internal static class SaveStore
{
    public const string DamagedSuffix = ".bad";
    const string TemporarySuffix = ".tmp";

    // Files that exist but could not be opened this run (locked, no permission): they may hold good
    // progress, so nothing is written over them until the next run.
    static readonly HashSet<string> unreadable = new(StringComparer.Ordinal);

    /// <summary>
    /// The record in the file, or a new one when there is no file or it is damaged (then a warning is logged
    /// and the file is kept aside). A file that cannot be opened is left alone and not overwritten this run.
    /// </summary>
    public static SaveData Load(string path)
    {
        unreadable.Remove(path);
        if (!File.Exists(path)) return new SaveData();
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return SaveFile.Read(stream);
        }
        catch (InvalidDataException ex)
        {
            var kept = KeepAside(path);
            var where = kept is null ? "it could not be moved aside and is left in place" : $"it was kept as '{kept}'";
            SA.Hide.EventLogWarning($"The save file '{path}' could not be read ({ex.Message}); starting with new progress, and {where}.");
            return new SaveData();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            unreadable.Add(path);
            SA.Hide.EventLogWarning($"The save file '{path}' cannot be opened ({ex.Message}); this run starts with new progress and does not save, so the file stays as it is.");
            return new SaveData();
        }
    }

    /// <summary>Writes the record; returns false (after logging an error) when the disk refused.</summary>
    public static bool Save(string path, SaveData data)
    {
        if (unreadable.Contains(path)) return false;
        var temporary = path + TemporarySuffix;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                SaveFile.Write(stream, data);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            FlushFolder(folder);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            SA.Hide.EventLogError($"Saving progress to '{path}' failed ({ex.Message}); the game goes on with its progress in memory.");
            return false;
        }
    }

    /// <summary>Moves a damaged file to "save.data.bad" (or, if that exists already, a name with the time), never over an older copy.</summary>
    static string? KeepAside(string path)
    {
        var damaged = path + DamagedSuffix;
        if (File.Exists(damaged)) damaged += "." + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, damaged, overwrite: false);
            return damaged;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Makes the rename itself durable: on POSIX systems the folder entry must be flushed as well.</summary>
    static void FlushFolder(string? folder)
    {
        if (string.IsNullOrEmpty(folder) || OperatingSystem.IsWindows()) return;
        try
        {
            var fd = Posix.open(folder, Posix.O_RDONLY | (OperatingSystem.IsLinux() ? Posix.O_DIRECTORY_LINUX : 0));
            if (fd < 0) return;
            Posix.fsync(fd);
            Posix.close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libc the rename is still atomic, only not yet durable; nothing to lose over.
        }
    }

    static class Posix
    {
        public const int O_RDONLY = 0;
        public const int O_DIRECTORY_LINUX = 0x10000;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
