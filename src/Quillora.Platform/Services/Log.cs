namespace Quillora.Platform;

/// <summary>The debug log: lines go to standard error and, once a folder is set, to a log file there.</summary>
public static class Log
{
    static LogState L => Engine.current.log;

    /// <summary>Lines written so far, newest last, kept for tests (bounded).</summary>
    public static List<string> Recent => L.recent;
    public static bool ToConsole { get => L.toConsole; set => L.toConsole = value; }

    public static void SetFolder(string? folder)
    {
        var l = L;
        lock (l.gate)
        {
            l.file?.Dispose();
            l.file = null;
            if (folder == null) return;
            try
            {
                Directory.CreateDirectory(folder);
                l.file = new StreamWriter(Path.Combine(folder, "quillora.log"), append: true) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                l.file = null;
            }
        }
    }

    public static void Info(string message) => Write("info", message);
    /// <summary>An info line for the log file only: what every start says need not reach standard error.</summary>
    public static void Quiet(string message) => Write("info", message, console: false);
    public static void Warn(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);

    /// <summary>Writes the message only the first time this key is seen by the engine (once a process, in the game).</summary>
    public static void Once(string key, string message)
    {
        var l = L;
        lock (l.gate) { if (!l.onceKeys.Add(key)) return; }
        Warn(message);
    }

    /// <summary>
    /// Text from outside made safe for one log line: line breaks, tabs and other control or
    /// line-separating characters are written as escapes, so it can neither break the line nor
    /// drive a terminal.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        System.Text.StringBuilder? sb = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            string? esc = c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\\' => "\\\\",
                _ when c < ' ' || (c >= '\u007f' && c <= '\u009f') || c == '\u2028' || c == '\u2029' => $"\\u{(int)c:x4}",
                _ => null,
            };
            if (esc == null) { sb?.Append(c); continue; }
            sb ??= new System.Text.StringBuilder(text, 0, i, text.Length + 16);
            sb.Append(esc);
        }
        return sb?.ToString() ?? text;
    }

    static void Write(string level, string message, bool console = true)
    {
        string line = $"[{level}] {message}";
        var l = L;
        lock (l.gate)
        {
            l.recent.Add(line);
            if (l.recent.Count > 500) l.recent.RemoveRange(0, 100);
            if (l.toConsole && console) Console.Error.WriteLine(line);
            try { l.file?.WriteLine($"{DateTime.UtcNow:O} {line}"); } catch (IOException) { }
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
    internal readonly HashSet<string> onceKeys = new();
    internal readonly List<string> recent = new();
    internal bool toConsole = true;
}
