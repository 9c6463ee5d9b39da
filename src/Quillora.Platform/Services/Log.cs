namespace Quillora.Platform;

/// <summary>The debug log: lines go to standard error and, once a folder is set, to a log file there.</summary>
public static class Log
{
    static readonly object gate = new();
    static StreamWriter? file;
    static string? filePath;
    static long fileBytes;
    static readonly HashSet<string> onceKeys = new();

    /// <summary>The log file in its folder, and the one it replaced once it grew past <see cref="MaxFileBytes"/>.</summary>
    public const string FileName = "quillora.log", OldFileName = "quillora.log.1";
    /// <summary>Past this a new log file starts; the one before is kept, older ones go.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Lines written so far, newest last, kept for tests (bounded).</summary>
    public static readonly List<string> Recent = new();
    public static bool ToConsole = true;

    public static void SetFolder(string? folder)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            filePath = folder == null ? null : Path.Combine(folder, FileName);
            if (filePath == null) return;
            try { Directory.CreateDirectory(folder!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { filePath = null; return; }
            OpenFile();
            if (fileBytes >= MaxFileBytes) StartNewFile();
        }
    }

    /// <summary>Opens the log for appending; what sits there must be a regular file, and opening never waits.</summary>
    static void OpenFile()
    {
        file = null;
        if (filePath == null || !BoundedFile.OpenForWriting(filePath, out var handle, out _, out _)) return;
        try
        {
            var stream = new FileStream(handle, FileAccess.Write, 4096);
            fileBytes = stream.Seek(0, SeekOrigin.End);
            file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (IOException)
        {
            handle.Dispose();
        }
    }

    /// <summary>The full file becomes the old one, replacing the one before, and an empty one starts.</summary>
    static void StartNewFile()
    {
        file?.Dispose();
        file = null;
        try { File.Move(filePath!, Path.Combine(Path.GetDirectoryName(filePath!)!, OldFileName), overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not moved: rather no log file than one that grows without end.
            filePath = null;
            return;
        }
        OpenFile();
    }

    public static void Info(string message) => Write("info", message);
    /// <summary>An info line for the log file only: what every start says need not reach standard error.</summary>
    public static void Quiet(string message) => Write("info", message, console: false);
    public static void Warn(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);

    /// <summary>Writes the message only the first time this key is seen in the process.</summary>
    public static void Once(string key, string message)
    {
        lock (gate) { if (!onceKeys.Add(key)) return; }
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
    public static string Escape(string? text, int maxBytes)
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
                '\\' => "\\\\",
                _ when c < ' ' || (c >= '\u007f' && c <= '\u009f') || c == '\u2028' || c == '\u2029'
                       || (c >= '\u202a' && c <= '\u202e') || (c >= '\u2066' && c <= '\u2069') => $"\\u{(int)c:x4}",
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

    static void Write(string level, string message, bool console = true)
    {
        string line = $"[{level}] {message}";
        lock (gate)
        {
            Recent.Add(line);
            if (Recent.Count > 500) Recent.RemoveRange(0, 100);
            if (ToConsole && console) Console.Error.WriteLine(line);
            if (file == null) return;
            string stamped = $"{DateTime.UtcNow:O} {line}";
            try { file.WriteLine(stamped); } catch (IOException) { }
            fileBytes += System.Text.Encoding.UTF8.GetByteCount(stamped) + 1;
            if (fileBytes >= MaxFileBytes) StartNewFile();
        }
    }

    /// <summary>Forgets the once-keys and recent lines (tests).</summary>
    public static void ResetForTests()
    {
        lock (gate) { onceKeys.Clear(); Recent.Clear(); }
    }
}
