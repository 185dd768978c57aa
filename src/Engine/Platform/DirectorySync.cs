using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Flushes a directory's entries to disk. A rename is only durable once its directory is flushed:
/// without this, a power loss right after a save can bring back the old name or none at all.
/// </summary>
public static class DirectorySync
{
    private const int O_RDONLY = 0;

    /// <summary>fsync of the directory on Unix; Windows journals renames itself, so nothing is needed there.</summary>
    public static void Flush(string directory)
    {
        if (OperatingSystem.IsWindows())
            return;
        int fd = open(directory, O_RDONLY);
        if (fd < 0)
            throw Failure("open", directory);
        try
        {
            if (fsync(fd) != 0)
                throw Failure("fsync", directory);
        }
        finally
        {
            close(fd);
        }
    }

    private static IOException Failure(string call, string directory)
    {
        int errno = Marshal.GetLastPInvokeError();
        return new IOException($"{call} of {directory} failed: {Marshal.GetPInvokeErrorMessage(errno)} (errno {errno})");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
