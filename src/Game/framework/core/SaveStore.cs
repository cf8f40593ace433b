using System.Globalization;
using System.Runtime.InteropServices;
using Nightstep.Engine.Platform;

namespace StandardAssets;

/// <summary>
/// Reads and writes the save file on disk so that progress is never lost: a save goes to a temporary file
/// beside the real one, is flushed to disk, and then replaces it in one atomic rename (the folder is
/// flushed too), so a crash or a full disk leaves the previous file whole. A damaged file is moved aside
/// to "<c>save.data.bad</c>" rather than being overwritten by the next save; one with a damaged member is
/// read as far as it goes and copied aside. Only a regular file is ever opened: a folder, pipe or device
/// at the save path is named in a warning and left alone.
/// </summary>
internal static class SaveStore
{
    public const string DamagedSuffix = ".bad";
    const string TemporarySuffix = ".tmp";

    // Paths that hold something this run must not write over: a file that could not be opened (locked,
    // no permission: it may hold good progress), or something that is not a file at all.
    static readonly HashSet<string> untouchable = new(StringComparer.Ordinal);

    /// <summary>Files written so far in this run (for measurements and tests).</summary>
    public static int WriteCount { get; private set; }

    /// <summary>What went wrong in the last load, for the player: null when the file was fine or absent.</summary>
    public static string? LastLoadNotice { get; private set; }

    /// <summary>
    /// The record in the file, or a new one when there is no file or it is damaged (then a warning is logged
    /// and the file is kept aside). A file that cannot be opened is left alone and not overwritten this run.
    /// Values outside their range are brought into it, with a warning naming the field.
    /// </summary>
    public static SaveData Load(string path)
    {
        untouchable.Remove(path);
        LastLoadNotice = null;
        if (Directory.Exists(path))
        {
            untouchable.Add(path);
            SA.Hide.EventLogWarning($"The save path '{path}' is a folder, not a file; this run starts with new progress and does not save.");
            LastLoadNotice = Notices.CannotSave;
            return new SaveData();
        }
        if (!File.Exists(path)) return new SaveData();
        try
        {
            SaveFile.Decoded decoded;
            using (var stream = RegularFile.OpenRead(path)) decoded = SaveFile.Decode(SaveFile.ReadBounded(stream));
            if (decoded.Problems.Count > 0)
            {
                var kept = KeepAside(path, copy: true);
                var where = kept is null ? "it could not be copied aside" : $"a copy was kept as '{kept}'";
                SA.Hide.EventLogWarning($"The save file '{path}' is damaged: {string.Join("; ", decoded.Problems)}. The fields that could be read are kept, the others start at 0, and {where}.");
                LastLoadNotice = Notices.DamagedSaveRepaired;
            }
            return SaveLimits.Clamp(decoded.Data, path);
        }
        catch (NotARegularFileException ex)
        {
            untouchable.Add(path);
            SA.Hide.EventLogWarning($"The save path {ex.Message}; this run starts with new progress and does not save.");
            LastLoadNotice = Notices.CannotSave;
            return new SaveData();
        }
        catch (InvalidDataException ex)
        {
            var kept = KeepAside(path, copy: false);
            var where = kept is null ? "it could not be moved aside and is left in place" : $"it was kept as '{kept}'";
            SA.Hide.EventLogWarning($"The save file '{path}' could not be read ({ex.Message}); starting with new progress, and {where}.");
            LastLoadNotice = Notices.DamagedSaveSetAside;
            return new SaveData();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            untouchable.Add(path);
            SA.Hide.EventLogWarning($"The save file '{path}' cannot be opened ({ex.Message}); this run starts with new progress and does not save, so the file stays as it is.");
            LastLoadNotice = Notices.CannotSave;
            return new SaveData();
        }
    }

    /// <summary>Writes the record; returns false (after logging an error) when the disk refused or the path is off limits.</summary>
    public static bool Save(string path, SaveData data) => Write(path, SaveFile.Encode(data));

    /// <summary>Writes the encoded record; returns false (after logging an error) when the disk refused or the path is off limits.</summary>
    public static bool Write(string path, byte[] encoded)
    {
        if (untouchable.Contains(path)) return false;
        var temporary = path + TemporarySuffix;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // A leftover temporary file, or a link planted in its place, is removed (a link itself, never
            // what it points to); the new one is then created only where nothing exists.
            if (File.Exists(temporary) || new FileInfo(temporary).LinkTarget is not null) File.Delete(temporary);
            using (var stream = RegularFile.CreateNew(temporary))
            {
                stream.Write(encoded);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            FlushFolder(folder);
            WriteCount++;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!Directory.Exists(temporary)) TryDelete(temporary);
            SA.Hide.EventLogError($"Saving progress to '{path}' failed ({ex.Message}); the game goes on with its progress in memory.");
            return false;
        }
    }

    /// <summary>
    /// Moves (or copies) a damaged file to "save.data.bad", or when that is taken to a name with the time and
    /// a number, never over an older copy; null when it could not be done.
    /// </summary>
    static string? KeepAside(string path, bool copy)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var damaged = path + DamagedSuffix + attempt switch
            {
                0 => "",
                1 => "." + stamp,
                _ => "." + stamp + "-" + attempt.ToString(CultureInfo.InvariantCulture),
            };
            if (File.Exists(damaged) || Directory.Exists(damaged)) continue;
            try
            {
                if (copy) File.Copy(path, damaged, overwrite: false);
                else File.Move(path, damaged, overwrite: false);
                return damaged;
            }
            catch (IOException) when (File.Exists(damaged))
            {
                // Taken between the check and the move: try the next name.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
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
