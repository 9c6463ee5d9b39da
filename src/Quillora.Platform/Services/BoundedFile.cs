using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quillora.Platform;

/// <summary>
/// Reads a small file the player's folder holds, trusting nothing about what sits at the path:
/// only a regular file is read, opening never waits (a FIFO would block for ever), and no more
/// than a set number of bytes is taken (a link to /dev/zero never ends). Each OS opens and tells
/// a regular file its own way; an OS's functions are called only behind its check.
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
            if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            {
                if (!Posix.TryOpen(path, out handle, out problem, out bool missing)) return missing ? Outcome.Missing : Outcome.Refused;
            }
            else if (OperatingSystem.IsWindows())
            {
                if (!Windows.TryOpen(path, out handle, out problem, out bool missing)) return missing ? Outcome.Missing : Outcome.Refused;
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
    public static Identity? IdentityOf(string path) => OperatingSystem.IsLinux() ? Linux.IdentityOf(path) : null;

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
            if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            {
                if (!Posix.TryOpenForWriting(path, out handle, out problem)) return false;
                identity = IdentityOf(path);
                return true;
            }
            if (OperatingSystem.IsWindows() && DeviceProblem(path) is { } device)
            {
                problem = device;
                return false;
            }
            if (Directory.Exists(path)) { problem = "not a regular file"; return false; }
            handle = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            handle?.Dispose();
            handle = null;
            problem = e.Message;
            return false;
        }
    }

    static class Posix
    {
        const int O_RDONLY = 0, O_WRONLY = 1;
        const int ENOENT = 2, ENXIO = 6, ENOTDIR = 20;
        const int S_IFMT = 0xF000, S_IFREG = 0x8000;

        public static bool TryOpen(string path, [NotNullWhen(true)] out SafeFileHandle? handle, out string problem, out bool missing)
        {
            handle = null;
            problem = "";
            missing = false;
            // Non-blocking, so a FIFO with no writer opens at once; it is then refused as not regular.
            int fd = OperatingSystem.IsMacOS() ? Mac.Open(path, O_RDONLY | Mac.O_NOCTTY | Mac.O_NONBLOCK | Mac.O_CLOEXEC)
                : Linux.Open(path, O_RDONLY | Linux.O_NOCTTY | Linux.O_NONBLOCK | Linux.O_CLOEXEC);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                missing = errno is ENOENT or ENOTDIR;
                problem = Marshal.GetPInvokeErrorMessage(errno);
                return false;
            }
            return KeepRegular(fd, out handle, out problem);
        }

        public static bool TryOpenForWriting(string path, [NotNullWhen(true)] out SafeFileHandle? handle, out string problem)
        {
            handle = null;
            problem = "";
            // What is there already is opened as it is, never created (the mode of a created file
            // would be a variadic argument); a FIFO with no reader then fails at once with ENXIO.
            int fd = OperatingSystem.IsMacOS() ? Mac.Open(path, O_WRONLY | Mac.O_NOCTTY | Mac.O_NONBLOCK | Mac.O_CLOEXEC)
                : Linux.Open(path, O_WRONLY | Linux.O_NOCTTY | Linux.O_NONBLOCK | Linux.O_CLOEXEC);
            if (fd >= 0) return KeepRegular(fd, out handle, out problem);
            int errno = Marshal.GetLastPInvokeError();
            if (errno != ENOENT)
            {
                problem = errno == ENXIO ? "not a regular file" : Marshal.GetPInvokeErrorMessage(errno);
                return false;
            }
            // Nothing there: a new file, which fails rather than open whatever appeared meanwhile.
            handle = File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            return true;
        }

        /// <summary>Keeps a just-opened descriptor only when it is a regular file; closes it otherwise.</summary>
        static bool KeepRegular(int fd, [NotNullWhen(true)] out SafeFileHandle? handle, out string problem)
        {
            handle = null;
            problem = "";
            int? mode = OperatingSystem.IsMacOS() ? Mac.Mode(fd) : Linux.Mode(fd);
            if (mode == null || (mode & S_IFMT) != S_IFREG)
            {
                problem = mode == null ? Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()) : "not a regular file";
                if (OperatingSystem.IsMacOS()) Mac.Close(fd);
                else Linux.Close(fd);
                return false;
            }
            handle = new SafeFileHandle(fd, ownsHandle: true);
            return true;
        }
    }

    static class Linux
    {
        // The same on x86-64 and arm64.
        public const int O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
        const int AT_FDCWD = -100, AT_EMPTY_PATH = 0x1000, STATX_TYPE = 0x1, STATX_INO = 0x100;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "close")]
        public static extern int Close(int fd);

        // struct statx has the same layout on every Linux architecture: stx_mode is the u16 at 28,
        // stx_ino the u64 at 32, stx_dev_major and stx_dev_minor the u32s at 136 and 140.
        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        public static int? Mode(int fd)
        {
            var stat = new byte[256];
            return Statx(fd, "", AT_EMPTY_PATH, STATX_TYPE, stat) == 0 ? BitConverter.ToUInt16(stat, 28) : null;
        }

        public static Identity? IdentityOf(string path)
        {
            var stat = new byte[256];
            if (Statx(AT_FDCWD, path, 0, STATX_INO, stat) != 0) return null;
            return new Identity(((ulong)BitConverter.ToUInt32(stat, 136) << 32) | BitConverter.ToUInt32(stat, 140), BitConverter.ToUInt64(stat, 32));
        }
    }

    static class Mac
    {
        // The same on Intel and Apple silicon.
        public const int O_NONBLOCK = 0x4, O_NOCTTY = 0x20000, O_CLOEXEC = 0x1000000;
        const string System = "/usr/lib/libSystem.B.dylib";

        [DllImport(System, EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport(System, EntryPoint = "close")]
        public static extern int Close(int fd);

        // The stat with 64-bit inode numbers: its own name on Intel, the only one on Apple silicon.
        [DllImport(System, EntryPoint = "fstat$INODE64", SetLastError = true)]
        static extern int FstatIntel(int fd, byte[] buffer);

        [DllImport(System, EntryPoint = "fstat", SetLastError = true)]
        static extern int FstatArm(int fd, byte[] buffer);

        /// <summary>st_mode is the u16 at 4, after the 32-bit device number.</summary>
        public static int? Mode(int fd)
        {
            var stat = new byte[256];
            int result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? FstatIntel(fd, stat) : FstatArm(fd, stat);
            return result == 0 ? BitConverter.ToUInt16(stat, 4) : null;
        }
    }

    static class Windows
    {
        const uint FILE_TYPE_DISK = 1;

        [DllImport("kernel32.dll", SetLastError = true)]
        static extern uint GetFileType(SafeFileHandle handle);

        public static bool TryOpen(string path, [NotNullWhen(true)] out SafeFileHandle? handle, out string problem, out bool missing)
        {
            handle = null;
            missing = false;
            // Opening a device may wait on it or read for ever, so a device's name is refused unopened.
            if (DeviceProblem(path) is { } device)
            {
                problem = device;
                return false;
            }
            problem = "";
            if (!File.Exists(path))
            {
                missing = !Directory.Exists(path);
                if (!missing) problem = "not a regular file";
                return false;
            }
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (GetFileType(handle) == FILE_TYPE_DISK) return true;
            handle.Dispose();
            handle = null;
            problem = "not a regular file";
            return false;
        }
    }

    static readonly string[] DeviceNames = { "CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$", "CLOCK$" };

    /// <summary>
    /// Why Windows would take a path for a device rather than a file, or null: the device
    /// namespaces (\\.\ and \\?\) and the reserved names (CON, NUL, COM1, LPT1 ...), which are
    /// devices in any folder and with any extension. Read with Windows' rules on every OS.
    /// </summary>
    public static string? DeviceProblem(string path)
    {
        string slashed = path.Replace('/', '\\');
        if (slashed.StartsWith(@"\\.\", StringComparison.Ordinal) || slashed.StartsWith(@"\\?\", StringComparison.Ordinal))
            return "a device path";
        string name = slashed[(slashed.LastIndexOfAny(new[] { '\\', ':' }) + 1)..];
        int dot = name.IndexOf('.');
        // Windows drops trailing spaces and dots, so "NUL .txt" and "NUL." name the device too.
        string stem = (dot >= 0 ? name[..dot] : name).TrimEnd(' ', '.');
        bool numbered = stem.Length == 4 && (stem.StartsWith("COM", StringComparison.OrdinalIgnoreCase) || stem.StartsWith("LPT", StringComparison.OrdinalIgnoreCase))
            && (char.IsAsciiDigit(stem[3]) || stem[3] is '\u00b9' or '\u00b2' or '\u00b3');
        return numbered || DeviceNames.Contains(stem, StringComparer.OrdinalIgnoreCase) ? "a device name" : null;
    }
}
