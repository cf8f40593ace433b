using System.Runtime.InteropServices;

namespace StandardAssets;

/// <summary>
/// Files written so that a crash or a full disk never leaves half a file: the content goes to a temporary
/// file beside the real one, is flushed to disk, and replaces it in one atomic rename (the folder is flushed
/// too). A damaged file can be moved aside rather than being overwritten.
/// </summary>
public static class AtomicFile
{
    public const string DamagedSuffix = ".bad";
    const string TemporarySuffix = ".tmp";

    /// <summary>Writes the file through <paramref name="write"/>; throws the disk's IOException or UnauthorizedAccessException, leaving the old file whole.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        var temporary = path + TemporarySuffix;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            FlushFolder(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Moves a damaged file to "name.bad" (or, if that exists already, a name with the time), never over an older copy; null when it cannot be moved.</summary>
    public static string? KeepAside(string path)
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
