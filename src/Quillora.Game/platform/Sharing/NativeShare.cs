/// <summary>
/// A share request as the share plug-in takes it: a file, a subject and a text, then share. On
/// this desktop the share sheet is the game's own overlay.
/// </summary>
public sealed class NativeShare
{
    public string? filePath { get; private set; }
    public string? mimeType { get; private set; }
    public string subject { get; private set; } = "";
    public string text { get; private set; } = "";

    public NativeShare AddFile(string path, string? mime = null)
    {
        filePath = path;
        mimeType = mime;
        return this;
    }

    public NativeShare SetSubject(string value)
    {
        subject = value ?? "";
        return this;
    }

    public NativeShare SetText(string value)
    {
        text = value ?? "";
        return this;
    }

    /// <summary>Opens the share sheet; returns at once and reports nothing back.</summary>
    public void Share() => ShareSheet.Present(this);
}
