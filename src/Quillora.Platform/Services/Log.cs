namespace Quillora.Platform;

/// <summary>The debug log: lines go to standard error and, once a folder is set, to a log file there.</summary>
public static class Log
{
    static LogState L => Engine.current.log;

    /// <summary>The log file in its folder, and the one it replaced once it grew past <see cref="MaxFileBytes"/>.</summary>
    public const string FileName = "quillora.log", OldFileName = "quillora.log.1";
    /// <summary>Past this a new log file starts; the one before is kept, older ones go.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Lines written so far, newest last, kept for tests (bounded).</summary>
    public static List<string> Recent => L.recent;
    public static bool ToConsole { get => L.toConsole; set => L.toConsole = value; }

    /// <summary>The folder the log file is kept in, or null.</summary>
    public static string? Folder => L.filePath is string p ? Path.GetDirectoryName(p) : null;

    public static void SetFolder(string? folder)
    {
        var l = L;
        lock (l.gate)
        {
            l.file?.Dispose();
            l.file = null;
            l.filePath = folder == null ? null : Path.Combine(folder, FileName);
            if (l.filePath == null) return;
            try { Directory.CreateDirectory(folder!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { l.filePath = null; return; }
            OpenFile(l);
            if (l.fileBytes >= MaxFileBytes) StartNewFile(l);
        }
    }

    /// <summary>
    /// Opens the log for appending; what sits there must be a regular file of its own (no link,
    /// no second name of another kept file), and opening never waits.
    /// </summary>
    static void OpenFile(LogState l)
    {
        l.file = null;
        if (l.filePath == null) return;
        if (!BoundedFile.OpenForWriting(l.filePath, out var handle, out var identity, out string problem))
        {
            Refused(l, problem);
            return;
        }
        if (KeptFiles.Clash(l.filePath, identity, own: KeptFiles.KindOf(FileName)) is string clash)
        {
            handle.Dispose();
            Refused(l, clash);
            return;
        }
        try
        {
            var stream = new FileStream(handle, FileAccess.Write, 4096);
            l.fileBytes = stream.Seek(0, SeekOrigin.End);
            l.file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (IOException)
        {
            handle.Dispose();
        }
    }

    /// <summary>Says once, on standard error, why there is no log file; the lines still go there.</summary>
    static void Refused(LogState l, string why)
    {
        string line = $"[warn] The log is not written to {Escape(l.filePath)} ({why}); it goes to standard error only";
        if (l.onceKeys.Add("log.refused:" + l.filePath))
        {
            l.recent.Add(line);
            if (l.toConsole) Console.Error.WriteLine(line);
        }
    }

    /// <summary>The full file becomes the old one, replacing the one before, and an empty one starts.</summary>
    static void StartNewFile(LogState l)
    {
        l.file?.Dispose();
        l.file = null;
        try { File.Move(l.filePath!, Path.Combine(Path.GetDirectoryName(l.filePath!)!, OldFileName), overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not moved: rather no log file than one that grows without end.
            l.filePath = null;
            return;
        }
        OpenFile(l);
    }

    public static void Info(string message) => Write("info", message);
    /// <summary>An info line for the log file only: what every start says need not reach standard error.</summary>
    public static void Quiet(string message) => Write("info", message, console: false);
    public static void Warn(string message) => Write("warn", message);
    /// <summary>An error line; <paramref name="console"/> false for one the caller says on standard error in its own words.</summary>
    public static void Error(string message, bool console = true) => Write("error", message, console);

    /// <summary>Writes the message only the first time this key is seen by the engine (once a process, in the game).</summary>
    public static void Once(string key, string message)
    {
        var l = L;
        lock (l.gate) { if (!l.onceKeys.Add(key)) return; }
        Warn(message);
    }

    /// <summary>
    /// Text from outside made safe for one log line: line breaks, tabs and other control or
    /// line-separating characters, and the marks that turn text's direction, are written as
    /// escapes, so it can neither break the line, drive a terminal nor hide what it says.
    /// </summary>
    public static string Escape(string? text) => Escape(text, int.MaxValue);

    /// <summary>What stands where escaped text was cut short.</summary>
    public const string CutMark = "[…]";

    /// <summary>
    /// <see cref="Escape(string?)"/>, kept to at most <paramref name="maxBytes"/> bytes of UTF-8:
    /// text that would run longer is cut between escapes and ends in <see cref="CutMark"/>.
    /// </summary>
    public static string Escape(string? text, int maxBytes) => Escape(text, maxBytes, backslashes: true);

    /// <summary>
    /// The net under every line the log writes, for the paths and system messages callers pass
    /// on as they are: control, line-separating, direction and invisible characters become
    /// escapes and the text is cut at <see cref="MaxMessageBytes"/>; backslashes stay (a Windows
    /// path reads as itself, and text escaped before is not escaped twice).
    /// </summary>
    public static string Neutralise(string? text) => Escape(text, MaxMessageBytes, backslashes: false);

    static string Escape(string? text, int maxBytes, bool backslashes)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int markBytes = System.Text.Encoding.UTF8.GetByteCount(CutMark);
        System.Text.StringBuilder? sb = null;
        long bytes = 0;
        // Where the text may be cut and still leave room for the mark.
        int lastFit = -1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            string? esc = c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\\' when backslashes => "\\\\",
                _ when c < ' ' || (c >= '\u007f' && c <= '\u009f') || c == '\u2028' || c == '\u2029'
                       || (c >= '\u202a' && c <= '\u202e') || (c >= '\u2066' && c <= '\u2069') || Invisible(c) => $"\\u{(int)c:x4}",
                _ => null,
            };
            bool pair = esc == null && char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            bytes += esc?.Length ?? (pair ? 4 : c < 0x80 ? 1 : c < 0x800 ? 2 : 3);
            if (bytes > maxBytes)
            {
                sb ??= new System.Text.StringBuilder(text, 0, i, i + CutMark.Length);
                if (lastFit < 0 && maxBytes < markBytes) return "";
                sb.Length = Math.Max(0, lastFit);
                return sb.Append(CutMark).ToString();
            }
            if (esc != null) sb ??= new System.Text.StringBuilder(text, 0, i, Math.Min(text.Length + 16, 1 << 16));
            if (sb != null)
            {
                if (esc != null) sb.Append(esc);
                else if (pair) sb.Append(c).Append(text[i + 1]);
                else sb.Append(c);
            }
            if (pair) i++;
            if (bytes <= maxBytes - markBytes) lastFit = sb?.Length ?? i + 1;
        }
        return sb?.ToString() ?? text;
    }

    /// <summary>
    /// Characters that show nothing yet change what a reader takes the text to be: zero-width
    /// spaces and joiners, the direction marks, the word joiner and the byte-order mark.
    /// </summary>
    static bool Invisible(char c) => (c >= '\u200b' && c <= '\u200f') || (c >= '\u2060' && c <= '\u2064') || c == '\ufeff' || c == '\u061c' || c == '\u180e';

    /// <summary>The most a log line's message holds, in bytes of UTF-8: a caller's own cap (64 KiB of a fetched text) fits; anything past it is cut.</summary>
    public const int MaxMessageBytes = 72 * 1024;

    static void Write(string level, string message, bool console = true)
    {
        string line = $"[{level}] {Escape(message, MaxMessageBytes, backslashes: false)}";
        var l = L;
        lock (l.gate)
        {
            l.recent.Add(line);
            if (l.recent.Count > 500) l.recent.RemoveRange(0, 100);
            if (l.toConsole && console) Console.Error.WriteLine(line);
            if (l.file == null) return;
            string stamped = $"{DateTime.UtcNow:O} {line}";
            try { l.file.WriteLine(stamped); } catch (IOException) { }
            l.fileBytes += System.Text.Encoding.UTF8.GetByteCount(stamped) + 1;
            if (l.fileBytes >= MaxFileBytes) StartNewFile(l);
        }
    }

    /// <summary>Forgets the once-keys and recent lines (tests).</summary>
    public static void ResetForTests()
    {
        var l = L;
        lock (l.gate) { l.onceKeys.Clear(); l.recent.Clear(); }
    }
}

internal sealed class LogState
{
    internal readonly object gate = new();
    internal StreamWriter? file;
    internal string? filePath;
    internal long fileBytes;
    internal readonly HashSet<string> onceKeys = new();
    internal readonly List<string> recent = new();
    internal bool toConsole = true;
}
