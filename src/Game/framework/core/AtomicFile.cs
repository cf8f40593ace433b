using System.Globalization;
using System.Runtime.InteropServices;
using Nightstep.Engine.Platform;

namespace StandardAssets;

/// <summary>
/// The game's own files written so that a crash or a full disk never leaves half a file: the content goes to
/// a temporary file beside the real one, is flushed to disk, and replaces it in one atomic rename (the folder
/// is flushed too). A damaged file can be moved or copied aside instead of being overwritten.
/// </summary>
public static partial class AtomicFile
{
    public const string DamagedSuffix = ".bad";
    const string TemporarySuffix = ".tmp";

    /// <summary>Writes <paramref name="content"/> to <paramref name="path"/>; throws the disk's IOException or UnauthorizedAccessException, leaving the old file whole.</summary>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        // The usual case (the folder is there, nothing odd in the way) goes straight to the system on Linux
        // and makes no garbage, so a save during play costs the frame nothing to collect later. Anything it
        // does not expect is handed to the portable path below, which reports it as it always has.
        if (DirectWrite.TryWrite(path, content)) return;
        WritePortably(path, content);
    }

    static void WritePortably(string path, ReadOnlySpan<byte> content)
    {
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
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            FlushFolder(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!Directory.Exists(temporary)) TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Moves (or copies) a damaged file to "name.bad", or when that is taken to a name with the time and a
    /// number, never over an older copy; null when it could not be done.
    /// </summary>
    public static string? KeepAside(string path, bool copy)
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
