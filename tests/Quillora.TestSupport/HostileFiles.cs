using System.Diagnostics;

namespace Quillora.TestSupport;

/// <summary>What a broken system or a hostile player may leave at a path the game reads or writes.</summary>
public static class HostileFiles
{
    public const string Fifo = "a FIFO with no one at the other end";
    public const string FifoLink = "a link to a FIFO";
    public const string Zero = "a link to /dev/zero";
    public const string Random = "a link to /dev/urandom";
    public const string Full = "a link to /dev/full";
    public const string Folder = "a folder";
    public const string TooLarge = "a regular file one byte past the limit";

    public static TheoryData<string> ForReading => new() { Fifo, FifoLink, Zero, Random, Folder, TooLarge };

    /// <summary>Puts <paramref name="what"/> at the path; a file past the limit is one byte longer than <paramref name="limit"/>.</summary>
    public static void Make(string what, string path, int limit = 0)
    {
        switch (what)
        {
            case Fifo: MakeFifo(path); break;
            case FifoLink: MakeFifo(path + ".pipe"); File.CreateSymbolicLink(path, path + ".pipe"); break;
            case Zero: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case Random: File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case Full: File.CreateSymbolicLink(path, "/dev/full"); break;
            case Folder: Directory.CreateDirectory(path); break;
            case TooLarge: File.WriteAllBytes(path, Enumerable.Repeat((byte)'#', limit + 1).ToArray()); break;
            default: throw new ArgumentException("no such target: " + what);
        }
    }

    public static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", path)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Runs the call on a thread of its own and fails the test, rather than hanging it, when it does not return in time.</summary>
    public static T Within<T>(Func<T> call, double seconds = 20)
    {
        T result = default!;
        Exception? failed = null;
        var thread = new Thread(() => { try { result = call(); } catch (Exception e) { failed = e; } }) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(seconds)), "the call did not return");
        if (failed != null) throw new Xunit.Sdk.XunitException("the call threw: " + failed);
        return result;
    }

    /// <summary>Runs a program to its end within a time limit; null when it could not be started.</summary>
    public static (int code, string output)? Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(20_000)) { p.Kill(true); return null; }
            return (p.ExitCode, output.Result + errors.Result);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}

/// <summary>
/// A tmpfs of a few kilobytes mounted for one test, so a write can fill the disk for real. Needs
/// Linux and the right to mount (root, as here and in CI); <see cref="SkipReason"/> says when not.
/// </summary>
public sealed class FullDisk : IDisposable
{
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillora-full-" + Guid.NewGuid().ToString("N"));

    public FullDisk(int kilobytes)
    {
        Directory.CreateDirectory(Path);
        var mounted = HostileFiles.Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path);
        if (mounted is not (0, _)) throw new InvalidOperationException("could not mount a tmpfs: " + mounted?.output);
    }

    /// <summary>Fills the disk up to its last <paramref name="leaveBytes"/> bytes or so.</summary>
    public void Fill(int leaveBytes = 0)
    {
        var info = new DriveInfo(Path);
        long free = info.AvailableFreeSpace - leaveBytes;
        if (free <= 0) return;
        using var fs = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
        try { fs.Write(new byte[free]); fs.Flush(); }
        catch (IOException) { }
    }

    static string? skipReason;
    static bool asked;

    /// <summary>Why no tmpfs can be mounted here, or null when one can; tried once a process.</summary>
    public static string? SkipReason()
    {
        if (asked) return skipReason;
        asked = true;
        if (!OperatingSystem.IsLinux()) return skipReason = "a full disk is made with a Linux tmpfs";
        try
        {
            using var probe = new FullDisk(16);
        }
        catch (InvalidOperationException e)
        {
            skipReason = "a full disk needs the right to mount a tmpfs (root): " + e.Message.Trim();
        }
        return skipReason;
    }

    public void Dispose()
    {
        HostileFiles.Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A test that fills a real disk: skipped, with the reason, where no tmpfs can be mounted.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute()
    {
        if (FullDisk.SkipReason() is string why) Skip = why;
    }
}

/// <summary>A test that makes a file immutable: skipped, with the reason, where chattr cannot.</summary>
public sealed class ImmutableFactAttribute : FactAttribute
{
    static string? skipReason;
    static bool asked;

    public ImmutableFactAttribute()
    {
        if (!asked)
        {
            asked = true;
            string probe = Path.Combine(Path.GetTempPath(), "quillora-immutable-" + Guid.NewGuid().ToString("N"));
            File.WriteAllText(probe, "x");
            var made = HostileFiles.Run("chattr", "+i", probe);
            if (made is not (0, _)) skipReason = "an immutable file needs chattr and the right to use it on the temp folder's file system: " + made?.output.Trim();
            HostileFiles.Run("chattr", "-i", probe);
            File.Delete(probe);
        }
        if (skipReason != null) Skip = skipReason;
    }
}
