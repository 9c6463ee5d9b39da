using System.Globalization;

namespace Quillora.Game.Platform.Sharing;

/// <summary>
/// The game's own share sheet: it holds the shared picture, subject and
/// message, and offers to copy the message, save the picture to the pictures folder and open
/// that folder. <see cref="ShareSheetRunner"/> draws it and takes the player's input.
/// </summary>
public static class ShareSheet
{
    /// <summary>A shared file larger than this is not read (a screenshot is a few megabytes at most).</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    // What the sheet holds, one for each engine.
    sealed class Sheet
    {
        public ShareRequest? showing;
        public byte[]? pictureBytes;
        public Texture? picture;
        public string status = "";
        public string? savedPath;
        public int shown;
        public Func<DateTime> now = () => DateTime.Now;
        public Func<(string folder, string? problem)> picturesFolder = FindPicturesFolder;
        public int closedFrame = -1;
        public Routine? making;
    }

    static readonly PerEngine<Sheet> sheet = new(static () => new Sheet());
    static Sheet S => sheet.Value;

    /// <summary>The request on show, or null.</summary>
    public static ShareRequest? showing { get => S.showing; private set => S.showing = value; }
    /// <summary>The picture as it was shared; saving writes these bytes, whatever the share file holds since.</summary>
    public static byte[]? pictureBytes { get => S.pictureBytes; private set => S.pictureBytes = value; }
    public static Texture? picture { get => S.picture; private set => S.picture = value; }
    /// <summary>What the sheet says about the last action, for the player.</summary>
    public static string status { get => S.status; private set => S.status = value; }

    /// <summary>A line for the sheet's status from the game's own additions to it.</summary>
    public static void SetStatus(string line) => status = line;
    public static string? savedPath { get => S.savedPath; private set => S.savedPath = value; }
    /// <summary>Counts presentations, so the overlay knows a new request replaced the one shown.</summary>
    public static int shown { get => S.shown; private set => S.shown = value; }

    /// <summary>The clock and the pictures folder (with why it is the default one, if it had to be), replaceable by tests.</summary>
    public static Func<DateTime> now { get => S.now; set => S.now = value; }
    public static Func<(string folder, string? problem)> picturesFolder { get => S.picturesFolder; set => S.picturesFolder = value; }

    static (string, string?) FindPicturesFolder() => (AppPaths.FindPicturesFolder(out string? problem), problem);

    static int closedFrame { get => S.closedFrame; set => S.closedFrame = value; }
    static Routine? making { get => S.making; set => S.making = value; }

    /// <summary>
    /// The sheet takes the keys while it is up, while a share is being made for it, and in the
    /// frame it closes, so they reach nothing beneath.
    /// </summary>
    public static bool holdsInput => showing != null || preparing || closedFrame == Clock.frameCount;

    /// <summary>A share routine is still making its picture; the screen beneath gets no input meanwhile.</summary>
    public static bool preparing => making is { finished: false };

    public const string Ready = "Copy the message, or save the picture to your pictures folder.";
    public const string PictureNotMade = "The picture could not be made; COPY TEXT still copies the message.";

    /// <summary>A share is on its way: the screen beneath takes no input until the sheet opens or the share gives up.</summary>
    public static void Preparing(Routine share)
    {
        if (share.finished) return;
        making = share;
        ShareSheetRunner.Ensure().HoldInput();
    }

    public static void Present(ShareRequest request)
    {
        making = null;
        pictureBytes = null;
        picture = null;
        savedPath = null;
        if (request.filePath != null)
        {
            pictureBytes = ReadPicture(request.filePath);
            if (pictureBytes != null) picture = Png.Decode(pictureBytes, "Shared picture");
            if (picture == null) pictureBytes = null;
        }
        showing = request;
        bool failed = request.pictureFailed || (request.filePath != null && picture == null);
        status = failed ? PictureNotMade : Ready;
        shown++;
        // The sheet takes the cursor now, so no key of the next frame reaches the screen beneath.
        ShareSheetRunner.Ensure().ShowNow();
        Log.Info("Share sheet: " + Log.Escape(request.subject) + (picture != null ? " (with a picture)" : ""));
    }

    static byte[]? ReadPicture(string path)
    {
        switch (BoundedFile.Read(path, MaxFileBytes, out var bytes, out var problem))
        {
            case BoundedFile.Outcome.Read: return bytes;
            case BoundedFile.Outcome.Refused: Log.Warn("Share sheet: could not read " + path + ": " + problem); return null;
            default: return null;
        }
    }

    /// <summary>COPY TEXT: the message goes to the clipboard.</summary>
    public static bool CopyText()
    {
        if (showing == null) return false;
        bool ok = Clipboard.SetText(showing.text);
        status = ok ? "Message copied to the clipboard." : "The clipboard could not be reached.";
        return ok;
    }

    /// <summary>SAVE PICTURE: a copy goes into the pictures folder as Quillora-date-time.png; returns its path.</summary>
    public static string? SavePicture()
    {
        if (showing == null) return null;
        if (pictureBytes == null)
        {
            status = "There is no picture to save.";
            return null;
        }
        (string folder, string? folderProblem) = picturesFolder();
        string temp = "";
        try
        {
            Directory.CreateDirectory(folder);
            string stem = "Quillora-" + now().ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
            temp = Path.Combine(folder, "." + stem + "." + Guid.NewGuid().ToString("N") + ".tmp");
            // A name of its own, made new: nothing that sits there is written through.
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write)) file.Write(pictureBytes);
            // Two saves in one second keep both pictures.
            for (int n = 1; ; n++)
            {
                string path = Path.Combine(folder, n == 1 ? stem + ".png" : $"{stem}-{n}.png");
                if (File.Exists(path)) continue;
                try { File.Move(temp, path, overwrite: false); }
                catch (IOException) when (File.Exists(path)) { continue; }
                temp = "";
                savedPath = path;
                status = WithProblem("Saved to " + path, folderProblem);
                Log.Info("Share sheet: saved " + path);
                return path;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            status = WithProblem("Could not save to " + folder + ": " + e.Message, folderProblem);
            Log.Warn("Share sheet: " + status);
            return null;
        }
        finally
        {
            // A disk that filled half way leaves no hidden part-picture behind.
            if (temp.Length > 0) try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>OPEN FOLDER: the pictures folder (where a saved copy went) goes to the system opener.</summary>
    public static bool OpenFolder()
    {
        if (showing == null) return false;
        (string folder, string? folderProblem) = savedPath != null ? (Path.GetDirectoryName(savedPath)!, null) : picturesFolder();
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
        bool ok = SystemOpener.OpenFolder(Path.GetFullPath(folder));
        status = WithProblem(ok ? "Opened " + folder : "Could not open " + folder, folderProblem);
        return ok;
    }

    /// <summary>The outcome, and on a line below it why the folder is the default one.</summary>
    static string WithProblem(string outcome, string? problem) => problem == null ? outcome : outcome + "\n" + problem + "; using the default folder.";

    /// <summary>CLOSE.</summary>
    public static void Close()
    {
        if (showing == null) return;
        showing = null;
        picture = null;
        pictureBytes = null;
        closedFrame = Clock.frameCount;
    }

    /// <summary>Nothing on show, default folders and clock.</summary>
    public static void Reset() => sheet.Value = new Sheet();
}
