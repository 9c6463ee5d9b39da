using System.Text;

namespace Quillora.Game.Ui;

/// <summary>
/// The entries of the MORE GAMES list: read from the file shipped beside the game, or from a
/// file of the same form in the data folder, which takes its place. One entry a line,
/// "title | address"; lines starting with # are notes.
/// </summary>
public static class MoreGamesList
{
    public const string FileName = "more-games.txt";
    public const int MaxBytes = 64 * 1024;
    public const int MaxEntries = 40;
    public const int MaxTitle = 48;
    /// <summary>How much of a bad line the log quotes.</summary>
    public const int QuoteBytes = 120;

    public readonly record struct Entry(string title, string url);

    /// <summary>The shipped file.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "data", FileName);

    /// <summary>The player's own list, which replaces the shipped one when present.</summary>
    public static string OverridePath => Path.Combine(AppPaths.DataFolder, FileName);

    /// <summary>The list to show: the data folder's file when it can be read, else the shipped one.</summary>
    public static List<Entry> Load()
    {
        if (TryRead(OverridePath, out var own)) return own;
        if (TryRead(ShippedPath, out var shipped)) return shipped;
        Log.Warn("More games: no list could be read");
        return new List<Entry>();
    }

    static bool TryRead(string path, out List<Entry> entries)
    {
        entries = new List<Entry>();
        var outcome = BoundedFile.Read(path, MaxBytes, out var bytes, out var problem);
        if (outcome == BoundedFile.Outcome.Missing) return false;
        if (outcome == BoundedFile.Outcome.Refused)
        {
            Log.Warn($"More games: {path} is not read: {problem}");
            return false;
        }
        entries = Parse(Encoding.UTF8.GetString(bytes));
        return true;
    }

    /// <summary>
    /// The entries of a list's text. A line without a title, or whose address is not an absolute
    /// http or https one, is left out: no button may open anything else. One log line counts
    /// them and quotes the first, however many there are.
    /// </summary>
    public static List<Entry> Parse(string text)
    {
        var list = new List<Entry>();
        var lines = text.Split('\n');
        int bad = 0, firstBad = 0;
        for (int n = 0; n < lines.Length && list.Count < MaxEntries; n++)
        {
            string line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int bar = line.IndexOf('|');
            string title = bar < 0 ? "" : Clean(line[..bar]);
            string url = bar < 0 ? "" : line[(bar + 1)..].Trim();
            if (title.Length == 0 || !IsWebAddress(url))
            {
                if (bad++ == 0) firstBad = n;
                continue;
            }
            list.Add(new Entry(title.Length > MaxTitle ? title[..MaxTitle] : title, url));
        }
        if (bad > 0)
        {
            string quoted = Log.Escape(lines[firstBad].Trim(), QuoteBytes);
            Log.Warn(bad == 1
                ? $"More games: line {firstBad + 1} left out: \"{quoted}\" is not \"title | http(s) address\""
                : $"More games: {bad} lines left out as not \"title | http(s) address\", the first line {firstBad + 1}: \"{quoted}\"");
        }
        return list;
    }

    static string Clean(string title)
    {
        var sb = new StringBuilder(title.Length);
        foreach (char c in title.Trim()) if (!char.IsControl(c)) sb.Append(c);
        return sb.ToString();
    }

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
