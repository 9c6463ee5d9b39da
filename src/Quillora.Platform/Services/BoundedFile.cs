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
                if (!File.Exists(path)) return Directory.Exists(path) ? Refuse(IsAFolder, out problem) : Outcome.Missing;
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

    /// <summary>
    /// Which file a path or handle is: device and inode on Linux and macOS, volume serial and
    /// file index on Windows. Two names of one file (a link, a second drive letter) have the same.
    /// </summary>
    public readonly record struct Identity(ulong device, ulong inode, ulong stamp = 0)
    {
        /// <summary>
        /// True for one file: the same device and inode. Wine gives each drive letter a serial of
        /// its own, so on Windows the same file index with the same creation time, size and link
        /// count (<see cref="stamp"/>) on another serial is the same file too.
        /// </summary>
        public bool IsSameFile(Identity other) =>
            inode == other.inode && (device == other.device || (stamp != 0 && stamp == other.stamp));
    }

    /// <summary>The identity of the file the path leads to, links followed, or null when nothing is there (or the system cannot tell).</summary>
    public static Identity? IdentityOf(string path) => IdentityOf(path, followLinks: true);

    /// <summary>The identity of what sits at the path; with <paramref name="followLinks"/> false, a link is itself.</summary>
    public static Identity? IdentityOf(string path, bool followLinks)
    {
        try
        {
            if (OperatingSystem.IsLinux()) return Linux.IdentityOf(path, followLinks);
            if (OperatingSystem.IsMacOS()) return Mac.IdentityOf(path, followLinks);
            if (OperatingSystem.IsWindows()) return Windows.IdentityOf(path, followLinks);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return null;
    }

    /// <summary>The identity of an open file, or null when the system cannot tell.</summary>
    public static Identity? IdentityOf(SafeFileHandle handle)
    {
        try
        {
            if (OperatingSystem.IsLinux()) return Linux.IdentityOf(handle);
            if (OperatingSystem.IsMacOS()) return Mac.IdentityOf(handle);
            if (OperatingSystem.IsWindows()) return Windows.IdentityOf(handle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return null;
    }

    /// <summary>
    /// Opens a file for writing with the same care: a new file is made, an existing one is taken
    /// only when it is a regular file reached by its own name (a link is refused where the system
    /// can tell), and opening never waits (a FIFO with no reader would block for ever). Nothing is
    /// truncated or moved; the caller decides once it knows what it holds.
    /// </summary>
    public static bool OpenForWriting(string path, [NotNullWhen(true)] out SafeFileHandle? handle, out Identity? identity, out string problem)
        => Open(path, FileAccess.Write, out handle, out identity, out problem);

    /// <summary><see cref="OpenForWriting"/>, for reading as well.</summary>
    public static bool Open(string path, FileAccess access, [NotNullWhen(true)] out SafeFileHandle? handle, out Identity? identity, out string problem)
    {
        handle = null;
        identity = null;
        problem = "";
        try
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            {
                if (!Posix.TryOpenForWriting(path, access, out handle, out problem)) return false;
            }
            else if (OperatingSystem.IsWindows())
            {
                if (DeviceProblem(path) is { } device)
                {
                    problem = device;
                    return false;
                }
                if (!Windows.TryOpenForWriting(path, access, out handle, out problem)) return false;
            }
            else
            {
                if (Directory.Exists(path)) { problem = NotAFile; return false; }
                handle = File.OpenHandle(path, FileMode.OpenOrCreate, access, FileShare.Read);
            }
            identity = IdentityOf(handle);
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

    /// <summary>What stands at a path where a file was wanted.</summary>
    public const string NotAFile = "not a regular file", IsALink = "a link, which is not followed", IsAFolder = "a folder, not a file", IsAFifo = "a FIFO, not a file";

    /// <summary>What sits at a path, a link not followed.</summary>
    public enum Kind { Missing, File, Folder, Fifo, Device, Socket, Link, Unknown }

    /// <summary>What sits at the path, without following a link.</summary>
    public static Kind KindOf(string path)
    {
        try
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            {
                int? mode = OperatingSystem.IsLinux() ? Linux.LinkMode(path) : Mac.LinkMode(path);
                return mode switch
                {
                    null => Kind.Missing,
                    int m => (m & S_IFMT) switch
                    {
                        S_IFREG => Kind.File,
                        0x4000 => Kind.Folder,
                        0x1000 => Kind.Fifo,
                        0x2000 or 0x6000 => Kind.Device,
                        0xC000 => Kind.Socket,
                        0xA000 => Kind.Link,
                        _ => Kind.Unknown,
                    },
                };
            }
            var info = new FileInfo(path);
            if (info.Attributes == (FileAttributes)(-1)) return Kind.Missing;
            if (info.Attributes.HasFlag(FileAttributes.ReparsePoint)) return Kind.Link;
            return info.Attributes.HasFlag(FileAttributes.Directory) ? Kind.Folder : Kind.File;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
                                   or DllNotFoundException or EntryPointNotFoundException)
        {
            return Kind.Unknown;
        }
    }

    /// <summary>In a player's words, what stands at the path when it is not a regular file; null for a file or nothing.</summary>
    public static string? WhatIsThere(string path) => KindOf(path) switch
    {
        Kind.Folder => IsAFolder,
        Kind.Fifo => IsAFifo,
        Kind.Device => "a device, not a file",
        Kind.Socket => "a socket, not a file",
        Kind.Link => IsALink,
        _ => null,
    };

    const int S_IFMT = 0xF000, S_IFREG = 0x8000;

    static class Posix
    {
        const int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2;
        const int ENOENT = 2, ENXIO = 6, ENOTDIR = 20, EISDIR = 21, ELOOP_LINUX = 40, ELOOP_MAC = 62;

        static int Open(string path, int access, bool follow)
        {
            if (OperatingSystem.IsMacOS())
                return Mac.Open(path, access | Mac.O_NOCTTY | Mac.O_NONBLOCK | Mac.O_CLOEXEC | (follow ? 0 : Mac.O_NOFOLLOW));
            return Linux.Open(path, access | Linux.O_NOCTTY | Linux.O_NONBLOCK | Linux.O_CLOEXEC | (follow ? 0 : Linux.O_NOFOLLOW));
        }

        public static bool TryOpen(string path, [NotNullWhen(true)] out SafeFileHandle? handle, out string problem, out bool missing)
        {
            handle = null;
            problem = "";
            missing = false;
            // Non-blocking, so a FIFO with no writer opens at once; it is then refused as not regular.
            int fd = Open(path, O_RDONLY, follow: true);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                missing = errno is ENOENT or ENOTDIR;
                problem = Marshal.GetPInvokeErrorMessage(errno);
                return false;
            }
            return KeepRegular(fd, path, out handle, out problem);
        }

        public static bool TryOpenForWriting(string path, FileAccess access, [NotNullWhen(true)] out SafeFileHandle? handle, out string problem)
        {
            handle = null;
            problem = "";
            int mode = access == FileAccess.Write ? O_WRONLY : O_RDWR;
            // What is there already is opened as it is, never created (the mode of a created file
            // would be a variadic argument), and never through a link; a FIFO with no reader then
            // fails at once with ENXIO.
            int fd = Open(path, mode, follow: false);
            if (fd >= 0) return KeepRegular(fd, path, out handle, out problem);
            int errno = Marshal.GetLastPInvokeError();
            if (errno != ENOENT)
            {
                problem = errno switch
                {
                    ENXIO => WhatIsThere(path) ?? NotAFile,
                    EISDIR => IsAFolder,
                    ELOOP_LINUX when OperatingSystem.IsLinux() => IsALink,
                    ELOOP_MAC when OperatingSystem.IsMacOS() => IsALink,
                    _ => Marshal.GetPInvokeErrorMessage(errno),
                };
                return false;
            }
            // Nothing there: a new file, which fails rather than open whatever appeared meanwhile
            // (a link put there in between included).
            handle = File.OpenHandle(path, FileMode.CreateNew, access, FileShare.ReadWrite);
            return true;
        }

        /// <summary>Keeps a just-opened descriptor only when it is a regular file; closes it otherwise.</summary>
        static bool KeepRegular(int fd, string path, [NotNullWhen(true)] out SafeFileHandle? handle, out string problem)
        {
            handle = null;
            problem = "";
            int? mode = OperatingSystem.IsMacOS() ? Mac.Mode(fd) : Linux.Mode(fd);
            if (mode == null || (mode & S_IFMT) != S_IFREG)
            {
                problem = mode == null ? Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())
                    : (mode & S_IFMT) switch { 0x4000 => IsAFolder, 0x1000 => IsAFifo, _ => WhatIsThere(path) ?? NotAFile };
                if (OperatingSystem.IsMacOS()) Mac.Close(fd);
                else Linux.Close(fd);
                return false;
            }
            handle = new SafeFileHandle(fd, ownsHandle: true);
            return true;
        }

        /// <summary>Takes the whole-file advisory lock without waiting; false when another process holds it.</summary>
        public static bool TryLock(SafeFileHandle handle, out bool heldElsewhere)
        {
            const int LOCK_EX = 2, LOCK_NB = 4;
            int fd = (int)handle.DangerousGetHandle();
            int result = OperatingSystem.IsMacOS() ? Mac.Flock(fd, LOCK_EX | LOCK_NB) : Linux.Flock(fd, LOCK_EX | LOCK_NB);
            int errno = result == 0 ? 0 : Marshal.GetLastPInvokeError();
            // EWOULDBLOCK: 11 on Linux, 35 on macOS.
            heldElsewhere = errno == (OperatingSystem.IsMacOS() ? 35 : 11);
            return result == 0;
        }
    }

    /// <summary>Takes the whole-file advisory lock (Linux, macOS) on an open file; false when another process holds it.</summary>
    public static bool TryLock(SafeFileHandle handle, out bool heldElsewhere)
    {
        heldElsewhere = false;
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return true;
        try { return Posix.TryLock(handle, out heldElsewhere); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return true; }
    }

    static class Linux
    {
        // The same on x86-64 and arm64.
        public const int O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
        // Not the same: arm64 has its own.
        public static readonly int O_NOFOLLOW = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
        const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100, AT_EMPTY_PATH = 0x1000, STATX_TYPE = 0x1, STATX_INO = 0x100;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "close")]
        public static extern int Close(int fd);

        [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
        public static extern int Flock(int fd, int operation);

        // struct statx has the same layout on every Linux architecture: stx_mode is the u16 at 28,
        // stx_ino the u64 at 32, stx_dev_major and stx_dev_minor the u32s at 136 and 140.
        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        static extern int Statx(SafeFileHandle dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        public static int? Mode(int fd)
        {
            var stat = new byte[256];
            return Statx(fd, "", AT_EMPTY_PATH, STATX_TYPE, stat) == 0 ? BitConverter.ToUInt16(stat, 28) : null;
        }

        public static int? LinkMode(string path)
        {
            var stat = new byte[256];
            return Statx(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, STATX_TYPE, stat) == 0 ? BitConverter.ToUInt16(stat, 28) : null;
        }

        public static Identity? IdentityOf(string path, bool followLinks)
        {
            var stat = new byte[256];
            return Statx(AT_FDCWD, path, followLinks ? 0 : AT_SYMLINK_NOFOLLOW, STATX_INO, stat) == 0 ? Read(stat) : null;
        }

        public static Identity? IdentityOf(SafeFileHandle handle)
        {
            var stat = new byte[256];
            return Statx(handle, "", AT_EMPTY_PATH, STATX_INO, stat) == 0 ? Read(stat) : null;
        }

        static Identity Read(byte[] stat) =>
            new(((ulong)BitConverter.ToUInt32(stat, 136) << 32) | BitConverter.ToUInt32(stat, 140), BitConverter.ToUInt64(stat, 32));
    }

    static class Mac
    {
        // The same on Intel and Apple silicon.
        public const int O_NONBLOCK = 0x4, O_NOFOLLOW = 0x100, O_NOCTTY = 0x20000, O_CLOEXEC = 0x1000000;
        const string System = "/usr/lib/libSystem.B.dylib";
        static bool Intel => RuntimeInformation.ProcessArchitecture == Architecture.X64;

        [DllImport(System, EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport(System, EntryPoint = "close")]
        public static extern int Close(int fd);

        [DllImport(System, EntryPoint = "flock", SetLastError = true)]
        public static extern int Flock(int fd, int operation);

        // The stat with 64-bit inode numbers: its own name on Intel, the only one on Apple silicon.
        [DllImport(System, EntryPoint = "fstat$INODE64", SetLastError = true)]
        static extern int FstatIntel(int fd, byte[] buffer);

        [DllImport(System, EntryPoint = "fstat", SetLastError = true)]
        static extern int FstatArm(int fd, byte[] buffer);

        [DllImport(System, EntryPoint = "stat$INODE64", SetLastError = true)]
        static extern int StatIntel([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

        [DllImport(System, EntryPoint = "stat", SetLastError = true)]
        static extern int StatArm([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

        [DllImport(System, EntryPoint = "lstat$INODE64", SetLastError = true)]
        static extern int LstatIntel([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

        [DllImport(System, EntryPoint = "lstat", SetLastError = true)]
        static extern int LstatArm([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

        /// <summary>st_mode is the u16 at 4, after the 32-bit device number.</summary>
        public static int? Mode(int fd)
        {
            var stat = new byte[256];
            return (Intel ? FstatIntel(fd, stat) : FstatArm(fd, stat)) == 0 ? BitConverter.ToUInt16(stat, 4) : null;
        }

        public static int? LinkMode(string path)
        {
            var stat = new byte[256];
            return (Intel ? LstatIntel(path, stat) : LstatArm(path, stat)) == 0 ? BitConverter.ToUInt16(stat, 4) : null;
        }

        public static Identity? IdentityOf(string path, bool followLinks)
        {
            var stat = new byte[256];
            int result = followLinks ? (Intel ? StatIntel(path, stat) : StatArm(path, stat)) : (Intel ? LstatIntel(path, stat) : LstatArm(path, stat));
            return result == 0 ? Read(stat) : null;
        }

        public static Identity? IdentityOf(SafeFileHandle handle)
        {
            var stat = new byte[256];
            int fd = (int)handle.DangerousGetHandle();
            return (Intel ? FstatIntel(fd, stat) : FstatArm(fd, stat)) == 0 ? Read(stat) : null;
        }

        /// <summary>st_dev is the u32 at 0, st_ino the u64 at 8.</summary>
        static Identity Read(byte[] stat) => new(BitConverter.ToUInt32(stat, 0), BitConverter.ToUInt64(stat, 8));
    }

    static class Windows
    {
        const uint FILE_TYPE_DISK = 1;
        const uint GENERIC_READ = 0x80000000, GENERIC_WRITE = 0x40000000;
        const uint FILE_SHARE_READ = 1, FILE_SHARE_WRITE = 2, FILE_SHARE_DELETE = 4;
        const uint OPEN_EXISTING = 3, OPEN_ALWAYS = 4;
        const uint FILE_FLAG_BACKUP_SEMANTICS = 0x02000000, FILE_FLAG_OPEN_REPARSE_POINT = 0x00200000;
        const uint FILE_ATTRIBUTE_DIRECTORY = 0x10, FILE_ATTRIBUTE_REPARSE_POINT = 0x400;
        public const int ERROR_SHARING_VIOLATION = 32, ERROR_LOCK_VIOLATION = 33;

        [DllImport("kernel32.dll", SetLastError = true)]
        static extern uint GetFileType(SafeFileHandle handle);

        [DllImport("kernel32.dll", EntryPoint = "CreateFileW", SetLastError = true, CharSet = CharSet.Unicode)]
        static extern SafeFileHandle CreateFile(string name, uint access, uint share, IntPtr security, uint disposition, uint flags, IntPtr template);

        // BY_HANDLE_FILE_INFORMATION: its three FILETIMEs are pairs of 32-bit words, so nothing is padded.
        [StructLayout(LayoutKind.Sequential)]
        struct FileInformation
        {
            public uint attributes;
            public uint createdLow, createdHigh, accessedLow, accessedHigh, writtenLow, writtenHigh;
            public uint volumeSerial, sizeHigh, sizeLow, links, indexHigh, indexLow;
        }

        [DllImport("kernel32.dll", SetLastError = true)]
        static extern bool GetFileInformationByHandle(SafeFileHandle handle, out FileInformation information);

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
                if (!missing) problem = IsAFolder;
                return false;
            }
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (GetFileType(handle) == FILE_TYPE_DISK) return true;
            handle.Dispose();
            handle = null;
            problem = NotAFile;
            return false;
        }

        /// <summary>Opens or makes the file by its own name: a link (a reparse point) is opened as itself and refused.</summary>
        public static bool TryOpenForWriting(string path, FileAccess access, [NotNullWhen(true)] out SafeFileHandle? handle, out string problem)
            => TryOpenOwn(path, access, FILE_SHARE_READ | FILE_SHARE_WRITE, out handle, out problem, out _);

        public static bool TryOpenOwn(string path, FileAccess access, uint share, [NotNullWhen(true)] out SafeFileHandle? handle, out string problem, out int error)
        {
            handle = null;
            problem = "";
            error = 0;
            uint rights = (access.HasFlag(FileAccess.Read) ? GENERIC_READ : 0) | (access.HasFlag(FileAccess.Write) ? GENERIC_WRITE : 0);
            var opened = CreateFile(Path.GetFullPath(path), rights, share, IntPtr.Zero, OPEN_ALWAYS, FILE_FLAG_OPEN_REPARSE_POINT, IntPtr.Zero);
            if (opened.IsInvalid)
            {
                error = Marshal.GetLastPInvokeError();
                problem = Directory.Exists(path) ? IsAFolder : Marshal.GetPInvokeErrorMessage(error);
                opened.Dispose();
                return false;
            }
            bool known = GetFileInformationByHandle(opened, out var info);
            if (known && (info.attributes & FILE_ATTRIBUTE_REPARSE_POINT) != 0) problem = IsALink;
            else if (known && (info.attributes & FILE_ATTRIBUTE_DIRECTORY) != 0) problem = IsAFolder;
            else if (GetFileType(opened) != FILE_TYPE_DISK) problem = NotAFile;
            if (problem.Length > 0)
            {
                opened.Dispose();
                return false;
            }
            handle = opened;
            return true;
        }

        public static Identity? IdentityOf(string path, bool followLinks)
        {
            uint flags = FILE_FLAG_BACKUP_SEMANTICS | (followLinks ? 0 : FILE_FLAG_OPEN_REPARSE_POINT);
            using var handle = CreateFile(Path.GetFullPath(path), 0, FILE_SHARE_READ | FILE_SHARE_WRITE | FILE_SHARE_DELETE, IntPtr.Zero, OPEN_EXISTING, flags, IntPtr.Zero);
            return handle.IsInvalid ? null : IdentityOf(handle);
        }

        public static Identity? IdentityOf(SafeFileHandle handle)
        {
            if (!GetFileInformationByHandle(handle, out var info)) return null;
            ulong stamp = HashCode.Combine(info.createdLow, info.createdHigh, info.sizeLow, info.sizeHigh, info.links) is int h ? (uint)h | 1UL << 32 : 0;
            return new Identity(info.volumeSerial, ((ulong)info.indexHigh << 32) | info.indexLow, stamp);
        }
    }

    /// <summary>
    /// Opens (or makes) a file that only this process may open while it holds it (Windows), for a
    /// lock; false with <paramref name="heldElsewhere"/> when another process has it open.
    /// </summary>
    public static bool OpenUnshared(string path, [NotNullWhen(true)] out SafeFileHandle? handle, out bool heldElsewhere, out string problem)
    {
        heldElsewhere = false;
        handle = null;
        problem = "";
        if (!OperatingSystem.IsWindows()) return Open(path, FileAccess.ReadWrite, out handle, out _, out problem);
        try
        {
            bool ok = Windows.TryOpenOwn(path, FileAccess.ReadWrite, 0, out handle, out problem, out int error);
            heldElsewhere = error is Windows.ERROR_SHARING_VIOLATION or Windows.ERROR_LOCK_VIOLATION;
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or ArgumentException)
        {
            problem = e.Message;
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
