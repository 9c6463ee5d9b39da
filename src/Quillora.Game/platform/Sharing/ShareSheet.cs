using System.Globalization;

/// <summary>
/// The desktop's stand-in for the phone's share sheet: it holds the shared picture, subject and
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
        public NativeShare? showing;
        public byte[]? pictureBytes;
        public Texture? picture;
        public string status = "";
        public string? savedPath;
        public int shown;
        public Func<DateTime> now = () => DateTime.Now;
        public Func<string> picturesFolder = () => AppPaths.PicturesFolder;
        public int closedFrame = -1;
    }

    static readonly PerEngine<Sheet> sheet = new(static () => new Sheet());
    static Sheet S => sheet.Value;

    /// <summary>The request on show, or null.</summary>
    public static NativeShare? showing { get => S.showing; private set => S.showing = value; }
    /// <summary>The picture as it was shared; saving writes these bytes, whatever the share file holds since.</summary>
    public static byte[]? pictureBytes { get => S.pictureBytes; private set => S.pictureBytes = value; }
    public static Texture? picture { get => S.picture; private set => S.picture = value; }
    /// <summary>What the sheet says about the last action, for the player.</summary>
    public static string status { get => S.status; private set => S.status = value; }
    public static string? savedPath { get => S.savedPath; private set => S.savedPath = value; }
    /// <summary>Counts presentations, so the overlay knows a new request replaced the one shown.</summary>
    public static int shown { get => S.shown; private set => S.shown = value; }

    /// <summary>The clock and the pictures folder, replaceable by tests.</summary>
    public static Func<DateTime> now { get => S.now; set => S.now = value; }
    public static Func<string> picturesFolder { get => S.picturesFolder; set => S.picturesFolder = value; }

    static int closedFrame { get => S.closedFrame; set => S.closedFrame = value; }

    /// <summary>The sheet takes the keys while it is up, and in the frame it closes, so they reach nothing beneath.</summary>
    public static bool holdsInput => showing != null || closedFrame == Clock.frameCount;

    public const string Ready = "Copy the message, or save the picture to your pictures folder.";

    public static void Present(NativeShare request)
    {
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
        status = Ready;
        shown++;
        ShareSheetRunner.Ensure();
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
        string folder = picturesFolder();
        try
        {
            Directory.CreateDirectory(folder);
            string stem = "Quillora-" + now().ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
            string temp = Path.Combine(folder, "." + stem + "." + Guid.NewGuid().ToString("N") + ".tmp");
            File.WriteAllBytes(temp, pictureBytes);
            // Two saves in one second keep both pictures.
            for (int n = 1; ; n++)
            {
                string path = Path.Combine(folder, n == 1 ? stem + ".png" : $"{stem}-{n}.png");
                if (File.Exists(path)) continue;
                try { File.Move(temp, path, overwrite: false); }
                catch (IOException) when (File.Exists(path)) { continue; }
                savedPath = path;
                status = "Saved to " + path;
                Log.Info("Share sheet: saved " + path);
                return path;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            status = "Could not save to " + folder + ": " + e.Message;
            Log.Warn("Share sheet: " + status);
            return null;
        }
    }

    /// <summary>OPEN FOLDER: the pictures folder (where a saved copy went) goes to the system opener.</summary>
    public static bool OpenFolder()
    {
        if (showing == null) return false;
        string folder = savedPath != null ? Path.GetDirectoryName(savedPath)! : picturesFolder();
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
        bool ok = SystemOpener.OpenFolder(Path.GetFullPath(folder));
        status = ok ? "Opened " + folder : "Could not open " + folder;
        return ok;
    }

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
