using Microsoft.Win32.SafeHandles;

namespace Quillora.Platform;

/// <summary>
/// One game a data folder: held for the life of the process by an advisory lock on a file in
/// the folder (Linux, macOS) or by that file opened for this process alone (Windows). The system
/// lets go of both when the process ends, however it ends, so a crashed game never blocks the
/// next one. The file itself holds nothing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    readonly SafeFileHandle handle;

    DataFolderLock(SafeFileHandle handle) { this.handle = handle; }

    /// <summary>
    /// Takes the folder's lock. Null when it could not be had: <paramref name="heldElsewhere"/>
    /// says another process holds it; otherwise <paramref name="problem"/> says why there is no
    /// lock to take (a folder that cannot be written), and the game may go on without it.
    /// </summary>
    public static DataFolderLock? Take(string folder, out bool heldElsewhere, out string? problem)
    {
        heldElsewhere = false;
        problem = null;
        string path = Path.Combine(folder, KeptFiles.LockFileName);
        try { AtomicFile.CreateFolder(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = AtomicFile.PlainReason(e, folder);
            return null;
        }
        SafeFileHandle? handle = null;
        string why = "";
        // Twice: two games starting at once may both find no file, and the second one's making it then fails.
        for (int attempt = 0; attempt < 2 && handle == null && !heldElsewhere; attempt++)
            BoundedFile.OpenUnshared(path, out handle, out heldElsewhere, out why);
        if (handle == null)
        {
            if (!heldElsewhere) problem = why;
            return null;
        }
        if (!BoundedFile.TryLock(handle, out heldElsewhere))
        {
            handle.Dispose();
            if (!heldElsewhere) problem = "the system refused the lock";
            return null;
        }
        return new DataFolderLock(handle);
    }

    /// <summary>Lets the folder go (the end of the process does it too).</summary>
    public void Dispose() => handle.Dispose();
}
