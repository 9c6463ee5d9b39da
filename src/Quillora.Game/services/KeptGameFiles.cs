namespace Quillora.Game.Services;

/// <summary>The game's own files in the data folder, beside the store, the log and the lock, that nothing else it writes may replace.</summary>
public static class KeptGameFiles
{
    static int registered;

    /// <summary>Once a process: the ghosts, the records and the player's more-games list.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        // A level's ghost not made yet is kept by its name too.
        KeptFiles.Register(KelGhostFiles.IsGhostName, "a level's ghost");
        KeptFiles.Register(MoreGamesList.FileName, "your more-games list");
        KeptFiles.Register(RecordsFile.FileName, "your records");
    }
}
