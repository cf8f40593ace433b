using System.Runtime.InteropServices;
using System.Text;

namespace StandardAssets;

public static partial class AtomicFile
{
    /// <summary>
    /// The atomic write on Linux straight through the C library, with the paths encoded once: no streams,
    /// handles or path strings are made, so a save during play leaves no garbage. It reports false, having
    /// removed its temporary file, at the first thing it does not expect (a missing folder, a folder or a
    /// refusal in the way, a full disk), and the portable write then does the work or raises the error.
    /// </summary>
    static class DirectWrite
    {
        const int ENOENT = 2;
        const int O_WRONLY = 0x1, O_CREAT = 0x40, O_EXCL = 0x80, O_DIRECTORY = 0x10000, O_CLOEXEC = 0x80000;
        const int NewFileMode = 0b110_110_110; // rw for all, less the process's umask, as the runtime creates files

        /// <summary>The last path written, with its temporary file and folder as zero-ended UTF-8.</summary>
        static string? cachedPath;
        static byte[] target = [], temporary = [], folder = [];

        public static bool TryWrite(string path, ReadOnlySpan<byte> content)
        {
            if (!OperatingSystem.IsLinux() || path.Contains('\0')) return false;
            try
            {
                return Write(path, content);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }

        static bool Write(string path, ReadOnlySpan<byte> content)
        {
            Encode(path);
            if (unlink(temporary) != 0 && Marshal.GetLastPInvokeError() != ENOENT) return false;
            var fd = open(temporary, O_WRONLY | O_CREAT | O_EXCL | O_CLOEXEC, NewFileMode);
            if (fd < 0) return false;
            var whole = LibcWrite.WriteAll(fd, content) && fsync(fd) == 0;
            whole &= close(fd) == 0;
            if (!whole || rename(temporary, target) != 0)
            {
                unlink(temporary);
                return false;
            }
            FlushFolder();
            return true;
        }

        // Makes the rename durable; a folder that cannot be flushed still has the whole file under its name.
        static void FlushFolder()
        {
            if (folder.Length == 0) return;
            var fd = open(folder, O_DIRECTORY | O_CLOEXEC, 0);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }

        static void Encode(string path)
        {
            if (ReferenceEquals(path, cachedPath) || path == cachedPath) return;
            var parent = Path.GetDirectoryName(path);
            target = Zero(path);
            temporary = Zero(path + TemporarySuffix);
            folder = string.IsNullOrEmpty(parent) ? [] : Zero(parent);
            cachedPath = path;
        }

        static byte[] Zero(string text)
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
            Encoding.UTF8.GetBytes(text, bytes);
            return bytes;
        }

        [DllImport("libc", SetLastError = true)]
        static extern int open(byte[] path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        static extern int close(int fd);

        [DllImport("libc", SetLastError = true)]
        static extern int rename(byte[] from, byte[] to);

        [DllImport("libc", SetLastError = true)]
        static extern int unlink(byte[] path);
    }
}
