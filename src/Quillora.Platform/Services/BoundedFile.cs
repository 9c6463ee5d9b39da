using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quillora.Platform;

/// <summary>
/// Reads a small file the player's folder holds, trusting nothing about what sits at the path:
/// only a regular file is read, opening never waits (a FIFO would block for ever), and no more
/// than a set number of bytes is taken (a link to /dev/zero never ends).
/// </summary>
public static class BoundedFile
{
    public enum Outcome { Read, Missing, Refused }

    /// <summary>
    /// Reads the whole file into <paramref name="bytes"/> when it is a regular file of at most
    /// <paramref name="limit"/> bytes; otherwise says why not in <paramref name="problem"/>.
    /// </summary>
    public static Outcome Read(string path, int limit, out byte[] bytes, out string problem)
    {
        bytes = Array.Empty<byte>();
        problem = "";
        SafeFileHandle? handle = null;
        try
        {
            if (OperatingSystem.IsLinux())
            {
                if (!Posix.TryOpen(path, out handle, out problem, out bool missing)) return missing ? Outcome.Missing : Outcome.Refused;
            }
            else
            {
                if (!File.Exists(path)) return Directory.Exists(path) ? Refuse("not a regular file", out problem) : Outcome.Missing;
                handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            }

            // One byte past the limit tells a file at the limit from a longer one.
            var buffer = new byte[Math.Min(limit + 1L, Math.Max(4096L, RandomAccess.GetLength(handle) + 1))];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > limit) return Refuse($"larger than {limit} bytes", out problem);
                    Array.Resize(ref buffer, (int)Math.Min(limit + 1L, buffer.Length * 2L));
                }
                int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                if (n <= 0) break;
                total += n;
            }
            if (total > limit) return Refuse($"larger than {limit} bytes", out problem);
            bytes = total == buffer.Length ? buffer : buffer[..total];
            return Outcome.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (e is FileNotFoundException or DirectoryNotFoundException) return Outcome.Missing;
            return Refuse(e.Message, out problem);
        }
        finally
        {
            handle?.Dispose();
        }
    }

    static Outcome Refuse(string why, out string problem)
    {
        problem = why;
        return Outcome.Refused;
    }

    /// <summary>Which file a path leads to, links followed: two paths to one file have the same.</summary>
    public readonly record struct Identity(ulong device, ulong inode);

    /// <summary>The identity of what sits at the path, or null when nothing does (or the system cannot tell).</summary>
    public static Identity? IdentityOf(string path) => OperatingSystem.IsLinux() ? Posix.IdentityOf(path) : null;

    /// <summary>
    /// Opens a file for writing with the same care: a new file is made, an existing one is taken
    /// only when it is a regular file, and opening never waits (a FIFO with no reader would block
    /// for ever). Nothing is truncated or moved; the caller decides once it knows what it holds.
    /// </summary>
    public static bool OpenForWriting(string path, [NotNullWhen(true)] out SafeFileHandle? handle, out Identity? identity, out string problem)
    {
        handle = null;
        identity = null;
        problem = "";
        try
        {
            if (OperatingSystem.IsLinux())
            {
                if (!Posix.TryOpenForWriting(path, out handle, out Identity id, out problem)) return false;
                identity = id;
                return true;
            }
            if (Directory.Exists(path)) { problem = "not a regular file"; return false; }
            handle = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    static class Posix
    {
        // Linux values, the same on x86-64 and arm64.
        const int O_RDONLY = 0, O_WRONLY = 1, O_CREAT = 0x40, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
        const int AT_EMPTY_PATH = 0x1000, STATX_TYPE = 0x1, STATX_INO = 0x100;
        const int ENOENT = 2, ENXIO = 6, ENOTDIR = 20;
        const int S_IFMT = 0xF000, S_IFREG = 0x8000;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", EntryPoint = "close")]
        static extern int Close(int fd);

        // struct statx has the same layout on every Linux architecture: stx_mode is the u16 at 28,
        // stx_ino the u64 at 32, stx_dev_major and stx_dev_minor the u32s at 136 and 140.
        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        const int AT_FDCWD = -100;

        static Identity IdentityIn(byte[] stat) =>
            new(((ulong)BitConverter.ToUInt32(stat, 136) << 32) | BitConverter.ToUInt32(stat, 140), BitConverter.ToUInt64(stat, 32));

        public static Identity? IdentityOf(string path)
        {
            var stat = new byte[256];
            return Statx(AT_FDCWD, path, 0, STATX_TYPE | STATX_INO, stat) == 0 ? IdentityIn(stat) : null;
        }

        public static bool TryOpen(string path, [NotNullWhen(true)] out SafeFileHandle? handle, out string problem, out bool missing)
        {
            // Non-blocking, so a FIFO with no writer opens at once; it is then refused as not regular.
            int fd = Open(path, O_RDONLY | O_NOCTTY | O_NONBLOCK | O_CLOEXEC);
            missing = fd < 0 && Marshal.GetLastPInvokeError() is ENOENT or ENOTDIR;
            return Regular(fd, out handle, out _, out problem);
        }

        public static bool TryOpenForWriting(string path, [NotNullWhen(true)] out SafeFileHandle? handle, out Identity identity, out string problem)
        {
            // A FIFO with no reader fails at once (ENXIO) rather than waiting for one.
            int fd = Open(path, O_WRONLY | O_CREAT | O_NOCTTY | O_NONBLOCK | O_CLOEXEC, 0b110_110_110);
            if (fd < 0 && Marshal.GetLastPInvokeError() == ENXIO)
            {
                handle = null;
                identity = default;
                problem = "not a regular file";
                return false;
            }
            return Regular(fd, out handle, out identity, out problem);
        }

        /// <summary>Keeps a just-opened descriptor only when it is a regular file; closes it otherwise.</summary>
        static bool Regular(int fd, [NotNullWhen(true)] out SafeFileHandle? handle, out Identity identity, out string problem)
        {
            handle = null;
            identity = default;
            problem = "";
            if (fd < 0)
            {
                problem = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
                return false;
            }
            var stat = new byte[256];
            if (Statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_INO, stat) != 0)
            {
                problem = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
                Close(fd);
                return false;
            }
            int mode = BitConverter.ToUInt16(stat, 28);
            if ((mode & S_IFMT) != S_IFREG)
            {
                problem = "not a regular file";
                Close(fd);
                return false;
            }
            identity = IdentityIn(stat);
            handle = new SafeFileHandle(fd, ownsHandle: true);
            return true;
        }
    }
}
