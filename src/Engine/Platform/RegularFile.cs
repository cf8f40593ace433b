using System.Runtime.InteropServices;

namespace Nightstep.Engine.Platform;

/// <summary>A path that names something other than a regular file (a folder, a named pipe, a socket, a device).</summary>
public sealed class NotARegularFileException(string path, string what)
    : IOException($"'{path}' is {what}, not a regular file")
{
    public string FilePath { get; } = path;

    /// <summary>What stands there instead: "a folder", "a named pipe", ...</summary>
    public string What { get; } = what;
}

/// <summary>
/// Opens the game's own files so that a hostile or broken data folder cannot stall or redirect it: only
/// regular files are read or appended to (a named pipe at the path would otherwise block the open for
/// ever), reads are bounded, and new files are created only where nothing, not even a link, exists yet.
/// </summary>
public static class RegularFile
{
    /// <summary>Opens an existing regular file for reading; a folder, pipe or socket is a <see cref="NotARegularFileException"/>.</summary>
    public static FileStream OpenRead(string path)
    {
        if (Directory.Exists(path)) throw new NotARegularFileException(path, "a folder");
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        Probe(path, Posix.Flags.ReadOnly, create: false);
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    /// <summary>
    /// Opens a regular file for writing at its end, creating it when missing; never waits on a pipe. (Not in
    /// append mode, so that a write cut short can be taken back with <see cref="Stream.SetLength"/>.)
    /// </summary>
    public static FileStream OpenAtEnd(string path)
    {
        if (Directory.Exists(path)) throw new NotARegularFileException(path, "a folder");
        if (!OperatingSystem.IsWindows()) Probe(path, Posix.Flags.WriteOnly | Posix.Flags.Create, create: true);
        var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>
    /// Creates a file that did not exist: an existing file, folder or link at the path (even one pointing
    /// nowhere) makes this fail instead of being followed or reused.
    /// </summary>
    public static FileStream CreateNew(string path) => new(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <summary>The whole file, refused with <see cref="InvalidDataException"/> once it passes <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = OpenRead(path);
        return ReadBounded(stream, maxBytes, path);
    }

    /// <summary>The whole file as UTF-8 text, bounded like <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes) => System.Text.Encoding.UTF8.GetString(ReadAllBytes(path, maxBytes));

    /// <summary>Reads a stream to its end, but no further than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadBounded(Stream stream, long maxBytes, string name)
    {
        using var copy = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (copy.Length + n > maxBytes) throw new InvalidDataException($"'{name}' is larger than {maxBytes} bytes");
            copy.Write(chunk, 0, n);
        }
        return copy.ToArray();
    }

    /// <summary>What stands at the path when it is not a regular file ("a folder", ...), or null for a regular file or nothing.</summary>
    public static string? Oddity(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!File.Exists(path) || OperatingSystem.IsWindows()) return null;
        try
        {
            using var _ = OpenRead(path);
            return null;
        }
        catch (NotARegularFileException ex) { return ex.What; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    // Opens the path without waiting (a pipe with no other end answers at once) and checks that it can seek,
    // which pipes and sockets cannot; then the caller opens it the ordinary way, with the usual sharing locks.
    static void Probe(string path, int flags, bool create)
    {
        var fd = Posix.open(path, flags | Posix.Flags.NonBlock | Posix.Flags.CloseOnExec, create ? 0b110_100_100 : 0);
        if (fd < 0) throw Failure(path, Marshal.GetLastPInvokeError());
        var seekable = Posix.lseek(fd, 0, 1) >= 0;
        Posix.close(fd);
        if (!seekable) throw new NotARegularFileException(path, "a named pipe, socket or device");
    }

    static Exception Failure(string path, int errno) => errno switch
    {
        2 => new FileNotFoundException($"Could not find file '{path}'.", path),
        1 or 13 => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        6 => new NotARegularFileException(path, "a named pipe"),
        21 => new NotARegularFileException(path, "a folder"),
        _ => new IOException($"'{path}': {Marshal.GetPInvokeErrorMessage(errno)}"),
    };

    static class Posix
    {
        public static class Flags
        {
            static readonly bool mac = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();
            public const int ReadOnly = 0;
            public const int WriteOnly = 1;
            public static readonly int Create = mac ? 0x200 : 0x40;
            public static readonly int NonBlock = mac ? 0x4 : 0x800;
            public static readonly int CloseOnExec = mac ? 0x1000000 : 0x80000;
        }

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern long lseek(int fd, long offset, int whence);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
