using System.Runtime.InteropServices;
using System.Text;

namespace Korvane.Platform.Storage;

/// <summary>
/// Flushes a folder's own entries to the device. A rename is recorded in the folder, not in the
/// file: until the folder is flushed, a power cut can bring back the file that the rename
/// replaced. Linux and macOS allow it through the C library (open the folder, fsync it); other
/// platforms and file systems that cannot flush a folder are skipped.
/// </summary>
public static class FolderFlush
{
    // open(2) flags; O_RDONLY is 0 everywhere.
    private const int LinuxCloseOnExec = 0x80000;
    private const int MacCloseOnExec = 0x1000000;

    // errno values for "this file system cannot flush a folder": EINVAL, and ENOTSUP / EOPNOTSUPP.
    private const int InvalidArgument = 22;
    private const int LinuxNotSupported = 95;
    private const int MacNotSupported = 45;
    private const int MacOperationNotSupported = 102;

    /// <summary>
    /// Flushes <paramref name="folder"/>; false when the platform, the C library or the file system
    /// cannot (nothing to do then). A flush that the device fails throws an <see cref="IOException"/>.
    /// </summary>
    public static bool Flush(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        return Flush(folder.AsSpan());
    }

    /// <inheritdoc cref="Flush(string)"/>
    public static bool Flush(ReadOnlySpan<char> folder)
    {
        if (folder.IsEmpty)
        {
            throw new ArgumentException("A folder path is needed", nameof(folder));
        }

        int closeOnExec;
        if (OperatingSystem.IsLinux())
        {
            closeOnExec = LinuxCloseOnExec;
        }
        else if (OperatingSystem.IsMacOS())
        {
            closeOnExec = MacCloseOnExec;
        }
        else
        {
            return false;
        }

        try
        {
            return FlushWithLibc(folder, closeOnExec);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static bool FlushWithLibc(ReadOnlySpan<char> folder, int closeOnExec)
    {
        var descriptor = Libc.Open(folder, closeOnExec);
        if (descriptor < 0)
        {
            // A folder that cannot be opened for reading cannot be flushed by us either.
            return false;
        }

        try
        {
            if (Libc.Fsync(descriptor) == 0)
            {
                return true;
            }

            var error = Marshal.GetLastPInvokeError();
            if (error is InvalidArgument or LinuxNotSupported or MacNotSupported or MacOperationNotSupported)
            {
                return false;
            }

            throw new IOException($"Cannot flush the folder '{folder.ToString()}' to the device (errno {error})");
        }
        finally
        {
            _ = Libc.Close(descriptor);
        }
    }

    private static class Libc
    {
        // The longest folder path passed on the stack; longer ones are rare and go through the heap.
        private const int StackPathBytes = 512;

        /// <summary>open(2) of the path as the C library takes it: UTF-8 ending in a zero byte.</summary>
        public static int Open(ReadOnlySpan<char> path, int flags)
        {
            var length = Encoding.UTF8.GetByteCount(path) + 1;
            var bytes = length <= StackPathBytes ? stackalloc byte[StackPathBytes] : new byte[length];
            var written = Encoding.UTF8.GetBytes(path, bytes);
            bytes[written] = 0;
            return Open(ref MemoryMarshal.GetReference(bytes), flags);
        }

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static extern int Fsync(int descriptor);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        public static extern int Close(int descriptor);

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int Open(ref byte path, int flags);
    }
}
