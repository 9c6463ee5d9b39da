using System.Globalization;
using System.Text;

namespace Quillora.Game.Run;

/// <summary>
/// The ghosts on disk: one file per stage scene and level, in the folder of the preference store
/// (the player's data folder). With the store in memory only, nothing is kept, as for the store.
/// </summary>
public static class KelGhostFiles
{
    public static string? Folder => Prefs.FilePath == null ? null : Path.GetDirectoryName(Prefs.FilePath);

    const string NameStart = "ghost-", NameEnd = ".ghost";

    /// <summary>True for a name of the form a ghost's file has.</summary>
    public static bool IsGhostName(string name) =>
        name.Length > NameStart.Length + NameEnd.Length && name.StartsWith(NameStart, StringComparison.Ordinal) && name.EndsWith(NameEnd, StringComparison.Ordinal);

    /// <summary>The file of a scene's level (levels counted from 1), or null when nothing is kept.</summary>
    public static string? PathFor(string scene, int level)
    {
        string? folder = Folder;
        if (folder == null) return null;
        var name = new StringBuilder(NameStart, 40);
        // Scene names are the game's own; anything else could not leave the folder.
        foreach (char c in scene) name.Append(char.IsAsciiLetterOrDigit(c) ? c : '_');
        name.Append('-').Append((level + 1).ToString("D2", CultureInfo.InvariantCulture)).Append(NameEnd);
        return Path.Combine(folder, name.ToString());
    }

    /// <summary>
    /// Reads the ghost of a scene's level into <paramref name="into"/>; false when there is none.
    /// A file that cannot be read is moved aside and logged once, and the run goes on without it.
    /// </summary>
    /// <param name="fileScene">Keeps the track in this name's file instead: one file whose track changes name
    /// (the daily ghost, named by its day); a track of another name there counts as no ghost.</param>
    public static bool Load(string scene, int level, KelGhostTrack into, string? fileScene = null)
    {
        into.Begin(scene, level);
        string? path = PathFor(fileScene ?? scene, fileScene != null ? 0 : level);
        if (path == null) return false;
        AtomicFile.RemoveLeftoverTemps(path);
        switch (BoundedFile.Read(path, KelGhostTrack.MaxFileBytes, out byte[] bytes, out string why))
        {
            case BoundedFile.Outcome.Missing: return false;
            case BoundedFile.Outcome.Refused: SetAside(path, why); return false;
        }
        string? problem = into.Read(bytes);
        if (problem == null && (into.scene != scene || into.level != level))
        {
            if (fileScene != null)
            {
                into.Begin(scene, level);
                return false;
            }
            problem = "made for another level";
        }
        if (problem == null) return true;
        into.Begin(scene, level);
        SetAside(path, problem);
        return false;
    }

    /// <summary>Keeps a track as its level's ghost; false (logged once) when the file cannot be written.</summary>
    public static bool Save(KelGhostTrack track, string? fileScene = null)
    {
        string? path = PathFor(fileScene ?? track.scene, fileScene != null ? 0 : track.level);
        if (path == null) return false;
        if (AtomicFile.TryWrite(path, track.ToBytes(), out string problem, own: KeptFiles.KindOf(Path.GetFileName(path)))) return true;
        Log.Once("ghost.write:" + path, $"Ghost {path} could not be written ({problem}); the best run is not kept");
        return false;
    }

    static void SetAside(string path, string reason) =>
        AtomicFile.SetAsideLogged(path, reason, "ghost.unreadable:", "Ghost", "playing without it");
}
