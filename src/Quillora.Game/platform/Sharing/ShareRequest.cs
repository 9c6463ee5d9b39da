namespace Quillora.Game.Platform.Sharing;

/// <summary>
/// What is to be shared: a file, a subject and a text. Sharing it opens the game's own share
/// sheet over the screen (<see cref="ShareSheet"/>).
/// </summary>
public sealed class ShareRequest
{
    public string? filePath { get; private set; }
    public string? mimeType { get; private set; }
    public string subject { get; private set; } = "";
    public string text { get; private set; } = "";
    /// <summary>The share meant to send a picture and could not make it; the sheet says so.</summary>
    public bool pictureFailed { get; private set; }

    public ShareRequest AddFile(string path, string? mime = null)
    {
        filePath = path;
        mimeType = mime;
        return this;
    }

    public ShareRequest SetSubject(string value)
    {
        subject = value ?? "";
        return this;
    }

    public ShareRequest SetText(string value)
    {
        text = value ?? "";
        return this;
    }

    public ShareRequest PictureFailed()
    {
        pictureFailed = true;
        return this;
    }

    /// <summary>Opens the share sheet; returns at once and reports nothing back.</summary>
    public void Share() => ShareSheet.Present(this);
}
