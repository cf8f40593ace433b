using System.Runtime.InteropServices;
using System.Text;

namespace StandardAssets;

public sealed partial class EventFile
{
    /// <summary>
    /// The append on 64-bit Linux straight through the C library, with the path encoded once: no stream, handle
    /// or path string is made, so the reports at a level's end leave no garbage. It keeps the rules of the
    /// portable append: the file is opened without waiting (a pipe in its place answers at once and cannot
    /// seek, so it is left alone), written at its end, and cut back if the disk takes only part of the line.
    /// It reports false at anything else (a missing folder, a full file due for renaming, a refusal, a short
    /// write), and the portable append then does the work or reports the failure.
    /// </summary>
    static class DirectAppend
    {
        const int SEEK_END = 2;
        const int O_WRONLY = 0x1, O_CREAT = 0x40, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
        const int NewFileMode = 0b110_110_110; // rw for all, less the process's umask, as the runtime creates files

        public static bool Available => OperatingSystem.IsLinux() && Environment.Is64BitProcess;

        /// <summary>The path as zero-ended UTF-8, or null where the direct append is not used.</summary>
        public static byte[]? Encode(string path)
        {
            if (!Available || path.Contains('\0')) return null;
            var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
            Encoding.UTF8.GetBytes(path, bytes);
            return bytes;
        }

        public static bool TryAppend(byte[] path, ReadOnlySpan<byte> line, long maxBytes)
        {
            try
            {
                return Append(path, line, maxBytes);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }

        static bool Append(byte[] path, ReadOnlySpan<byte> line, long maxBytes)
        {
            var fd = open(path, O_WRONLY | O_CREAT | O_NONBLOCK | O_CLOEXEC, NewFileMode);
            if (fd < 0) return false;
            var end = lseek(fd, 0, SEEK_END);
            if (end < 0 || end >= maxBytes)
            {
                close(fd);
                return false;
            }
            // A line written whole is done (the portable append must not write it again); one cut short is taken
            // back to where the file ended, so that it is in the file whole or not at all.
            var whole = LibcWrite.WriteAll(fd, line);
            if (!whole) ftruncate(fd, end);
            close(fd);
            return whole;
        }

        [DllImport("libc", SetLastError = true)]
        static extern int open(byte[] path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        static extern long lseek(int fd, long offset, int whence);

        [DllImport("libc", SetLastError = true)]
        static extern int ftruncate(int fd, long length);

        [DllImport("libc", SetLastError = true)]
        static extern int close(int fd);
    }
}
