using System.Runtime.InteropServices;

namespace StandardAssets;

/// <summary>A whole buffer written to an open file through the C library, for the files written straight through it on Linux.</summary>
internal static class LibcWrite
{
    const int EINTR = 4;

    /// <summary>Writes all of <paramref name="content"/> (again after an interruption); false at the first failure or a write of nothing.</summary>
    public static bool WriteAll(int fd, ReadOnlySpan<byte> content)
    {
        while (!content.IsEmpty)
        {
            var written = write(fd, ref MemoryMarshal.GetReference(content), content.Length);
            if (written < 0)
            {
                if (Marshal.GetLastPInvokeError() == EINTR) continue;
                return false;
            }
            if (written == 0) return false;
            content = content[(int)written..];
        }
        return true;
    }

    [DllImport("libc", SetLastError = true)]
    static extern nint write(int fd, ref byte buffer, nint count);
}
