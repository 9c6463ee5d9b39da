using System.Globalization;
using System.Text;

namespace Quillora.Platform;

/// <summary>
/// The persistent key-value store of 32-bit integers and floats. Values live in a dictionary; the
/// file is written only by <see cref="Save"/>, atomically (temporary file, flush to disk, rename),
/// so a crash leaves the previous or the new file and never a torn one. Main thread only.
/// </summary>
/// <remarks>
/// File layout, UTF-8, one entry a line:
/// <c>quillora-prefs 1</c>, then <c>i|f TAB key TAB value</c> (ints in decimal, floats as their
/// eight hex bit digits so they come back exact), then <c>end TAB count TAB checksum</c>. Keys are
/// escaped so that tabs, line breaks and backslashes survive. The trailer catches truncation and
/// stray edits; a file that fails any check is moved aside and the game starts from defaults.
/// </remarks>
public static class Prefs
{
    const string Header = "quillora-prefs 1";
    /// <summary>The store's file in the data folder.</summary>
    public const string FileName = "prefs.txt";
    /// <summary>A real store is a few kilobytes; anything past this is not one.</summary>
    public const int MaxFileBytes = 1 << 20;

    internal readonly struct Entry
    {
        public readonly bool IsFloat;
        public readonly int Bits;
        public Entry(bool isFloat, int bits) { IsFloat = isFloat; Bits = bits; }
    }

    /// <summary>One engine's values and the file behind them.</summary>
    internal sealed class Store
    {
        internal readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
        /// <summary>The values as this process last read them from the file or wrote them there itself.</summary>
        internal readonly Dictionary<string, Entry> known = new(StringComparer.Ordinal);
        internal readonly List<string> sortedKeys = new();
        internal string? filePath;
        internal bool dirty;
        // Saves that fail wait before the next try, longer each time.
        internal int failures;
        internal long retryAt, lastTry;
        internal TimeSpan retryWait;
        internal bool changedSinceFailure;
        internal SaveProblem? problem;
        internal readonly HashSet<string> keptFromElsewhere = new(StringComparer.Ordinal);
    }

    /// <summary>Why progress is not reaching the disk, in a player's words; <paramref name="number"/> counts the problems met.</summary>
    public sealed record SaveProblem(int number, string words);

    /// <summary>The first wait after a failed save, and the longest: it doubles in between.</summary>
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1), LongestRetry = TimeSpan.FromSeconds(60);
    /// <summary>A change tries again at once, but no sooner than this after the last try.</summary>
    public static readonly TimeSpan ChangeRetry = TimeSpan.FromSeconds(1);

    /// <summary>What is keeping progress from the disk (a save failed, or keys another game changed were kept as it left them), or null.</summary>
    public static SaveProblem? Problem => S.problem;

    static int problems;

    // Numbered across the process, so a watcher never takes a new problem for one it has shown.
    static SaveProblem NewProblem(string words) => new(Interlocked.Increment(ref problems), words);

    /// <summary>What the player is told when another game's changes were kept over this one's.</summary>
    public const string KeptElsewhere = "another Quillora game saved its own progress meanwhile, and what it saved was kept";

    /// <summary>Saves tried and failed in a row.</summary>
    public static int Failures => S.failures;

    /// <summary>How long the store waits after the last failed save before it tries again by itself.</summary>
    public static TimeSpan RetryWait => S.retryWait;

    static Store S => Engine.current.prefs;
    static Dictionary<string, Entry> entries => S.entries;
    static List<string> sortedKeys => S.sortedKeys;
    static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The file behind the store, or null when it lives in memory only.</summary>
    public static string? FilePath { get => S.filePath; private set => S.filePath = value; }

    /// <summary>True when a value changed since the last load or successful save.</summary>
    public static bool Dirty { get => S.dirty; private set => S.dirty = value; }

    /// <summary>Loads the store from a file (a missing file is an empty store) and saves there from now on.</summary>
    public static void Open(string filePath)
    {
        entries.Clear();
        Dirty = false;
        FilePath = Path.GetFullPath(filePath);
        AtomicFile.RemoveLeftoverTemps(FilePath);
        Load(FilePath);
        S.known.Clear();
        foreach (var (key, value) in entries) S.known[key] = value;
        WarnIfUnwritable(FilePath);
    }

    public static int GetInt(string key, int defaultValue = 0)
        => entries.TryGetValue(key, out Entry e) && !e.IsFloat ? e.Bits : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f)
        => entries.TryGetValue(key, out Entry e) && e.IsFloat ? BitConverter.Int32BitsToSingle(e.Bits) : defaultValue;

    public static void SetInt(string key, int value) => Put(key, new Entry(false, value));

    public static void SetFloat(string key, float value) => Put(key, new Entry(true, BitConverter.SingleToInt32Bits(value)));

    public static bool HasKey(string key) => entries.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (entries.Remove(key)) Changed();
    }

    public static void DeleteAll()
    {
        if (entries.Count == 0) return;
        entries.Clear();
        Changed();
    }

    /// <summary>
    /// Writes the store to its file if anything changed. Never throws: when the file cannot be
    /// written the values stay in memory, the store stays dirty, the failure is logged and said
    /// once, and the next try waits (1 s, doubling up to a minute), or comes with the next
    /// change; <paramref name="now"/> (at quit) tries at once.
    /// </summary>
    /// <remarks>
    /// Another process may have written the file since this one read it (a second game, a copy
    /// synchronised from elsewhere). Its changes are kept: a key that changed in the file and
    /// not here is written as the file has it; a key that changed in both keeps the file's value,
    /// and the player is told that this game's change to it was not saved.
    /// </remarks>
    public static void Save(bool now = false)
    {
        if (!Dirty) return;
        string? path = FilePath;
        if (path == null)
        {
            // Memory only: there is nowhere further to take the values.
            Dirty = false;
            return;
        }
        var s = S;
        long time = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!now && s.failures > 0 && time < s.retryAt && !(s.changedSinceFailure && time >= s.lastTry + Ticks(ChangeRetry))) return;
        s.lastTry = time;
        var written = Merged(path, out var ours, out var kept);
        if (WriteAtomically(path, Serialize(written)))
        {
            Dirty = false;
            s.failures = 0;
            s.changedSinceFailure = false;
            foreach (string key in ours)
            {
                if (entries.TryGetValue(key, out Entry e)) s.known[key] = e;
                else s.known.Remove(key);
            }
            // Said once for each key, however many saves keep it.
            var newlyKept = kept.Where(k => s.keptFromElsewhere.Add(k)).ToList();
            if (newlyKept.Count > 0)
            {
                Log.Warn($"Preferences: another game wrote {Log.Escape(path)} meanwhile; its values of {Log.Escape(string.Join(", ", newlyKept.Take(8)))}{(newlyKept.Count > 8 ? ", ..." : "")} were kept over this game's");
                s.problem = NewProblem(KeptElsewhere);
            }
            else if (s.problem?.words != KeptElsewhere) s.problem = null;
            return;
        }
        s.failures++;
        s.changedSinceFailure = false;
        s.retryWait = TimeSpan.FromSeconds(Math.Min(LongestRetry.TotalSeconds, FirstRetry.TotalSeconds * Math.Pow(2, Math.Min(30, s.failures - 1))));
        s.retryAt = time + Ticks(s.retryWait);
    }

    static long Ticks(TimeSpan span) => (long)(span.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);

    /// <summary>
    /// The values to write: this process's, with the keys another process changed in the file
    /// since this one read it taken from the file. <paramref name="ours"/> are the keys written
    /// from here that changed here; <paramref name="kept"/> the ones changed in both places.
    /// </summary>
    static Dictionary<string, Entry> Merged(string path, out List<string> ours, out List<string> kept)
    {
        ours = new List<string>();
        kept = new List<string>();
        var known = S.known;
        foreach (var (key, value) in entries)
            if (!known.TryGetValue(key, out Entry before) || !Same(before, value)) ours.Add(key);
        foreach (string key in known.Keys)
            if (!entries.ContainsKey(key)) ours.Add(key);
        // Only a whole, readable store is merged: a missing or damaged file is no one's changes.
        var disk = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (BoundedFile.Read(path, MaxFileBytes, out byte[] bytes, out _) != BoundedFile.Outcome.Read || Parse(bytes, disk) != null) return entries;
        Dictionary<string, Entry>? merged = null;
        foreach (string key in disk.Keys.Concat(known.Keys).Distinct())
        {
            bool onDisk = disk.TryGetValue(key, out Entry theirs);
            bool wasKnown = known.TryGetValue(key, out Entry before);
            if (onDisk == wasKnown && (!onDisk || Same(theirs, before))) continue;
            bool mine = entries.TryGetValue(key, out Entry current);
            bool changedHere = mine != wasKnown || (mine && !Same(current, before));
            if (changedHere && mine == onDisk && (!mine || Same(current, theirs))) continue;
            merged ??= new Dictionary<string, Entry>(entries, StringComparer.Ordinal);
            if (onDisk) merged[key] = theirs;
            else merged.Remove(key);
            ours.Remove(key);
            if (changedHere) kept.Add(key);
        }
        return merged ?? entries;
    }

    static bool Same(Entry a, Entry b) => a.IsFloat == b.IsFloat && a.Bits == b.Bits;

    /// <summary>Back to an empty store in memory, with no file behind it.</summary>
    public static void ResetForTests()
    {
        entries.Clear();
        S.known.Clear();
        FilePath = null;
        Dirty = false;
        S.failures = 0;
        S.problem = null;
        S.keptFromElsewhere.Clear();
    }

    static void Put(string key, Entry value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.TryGetValue(key, out Entry old) && old.IsFloat == value.IsFloat && old.Bits == value.Bits) return;
        entries[key] = value;
        Changed();
    }

    static void Changed()
    {
        Dirty = true;
        if (S.failures > 0) S.changedSinceFailure = true;
    }

    // ---- reading ----

    static void Load(string path)
    {
        switch (BoundedFile.Read(path, MaxFileBytes, out byte[] bytes, out string why))
        {
            case BoundedFile.Outcome.Missing: return;
            case BoundedFile.Outcome.Refused: SetAside(path, why); return;
        }

        string? problem = Parse(bytes, entries);
        if (problem != null)
        {
            entries.Clear();
            SetAside(path, problem);
        }
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes; returns what is wrong, or null.</summary>
    static string? Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        string text;
        try { text = strictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { return "not UTF-8 text"; }

        if (text.Length == 0) return "empty";
        if (text[^1] != '\n') return "truncated";

        int trailerStart = text.Length >= 2 ? text.LastIndexOf('\n', text.Length - 2) + 1 : 0;
        string[] trailer = text.Substring(trailerStart, text.Length - 1 - trailerStart).Split('\t');
        if (trailer.Length != 3 || trailer[0] != "end") return "truncated";
        if (!int.TryParse(trailer[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count)) return "bad trailer";
        if (!ulong.TryParse(trailer[2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong sum)) return "bad trailer";
        if (Checksum(text, trailerStart) != sum) return "checksum mismatch";

        int pos = 0;
        string? first = NextLine(text, ref pos, trailerStart);
        if (first != Header) return "unknown format";

        int read = 0;
        string? line;
        while ((line = NextLine(text, ref pos, trailerStart)) != null)
        {
            string[] parts = line.Split('\t');
            if (parts.Length != 3 || parts[0].Length != 1) return "bad line " + (read + 2);
            string? key = Unescape(parts[1]);
            if (key == null) return "bad key on line " + (read + 2);
            int bits;
            switch (parts[0][0])
            {
                case 'i':
                    if (!int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out bits)) return "bad value on line " + (read + 2);
                    into[key] = new Entry(false, bits);
                    break;
                case 'f':
                    if (parts[2].Length != 8 || !uint.TryParse(parts[2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint u)) return "bad value on line " + (read + 2);
                    into[key] = new Entry(true, unchecked((int)u));
                    break;
                default:
                    return "bad line " + (read + 2);
            }
            read++;
        }
        return read == count ? null : "entry count mismatch";
    }

    static string? NextLine(string text, ref int pos, int end)
    {
        if (pos >= end) return null;
        int nl = text.IndexOf('\n', pos, end - pos);
        if (nl < 0) nl = end;
        string line = text.Substring(pos, nl - pos);
        pos = nl + 1;
        return line;
    }

    static void SetAside(string path, string reason) =>
        AtomicFile.SetAsideLogged(path, reason, "prefs.unreadable:", "Preferences", "starting from defaults");

    // ---- writing ----

    static string Serialize(Dictionary<string, Entry> entries)
    {
        sortedKeys.Clear();
        foreach (string k in entries.Keys) sortedKeys.Add(k);
        sortedKeys.Sort(StringComparer.Ordinal);

        var sb = new StringBuilder(64 + entries.Count * 32);
        sb.Append(Header).Append('\n');
        foreach (string key in sortedKeys)
        {
            Entry e = entries[key];
            sb.Append(e.IsFloat ? 'f' : 'i').Append('\t');
            AppendEscaped(sb, key);
            sb.Append('\t');
            if (e.IsFloat) sb.Append(unchecked((uint)e.Bits).ToString("X8", CultureInfo.InvariantCulture));
            else sb.Append(e.Bits.ToString(CultureInfo.InvariantCulture));
            sb.Append('\n');
        }
        string body = sb.ToString();
        sb.Append("end\t").Append(entries.Count.ToString(CultureInfo.InvariantCulture)).Append('\t')
          .Append(Checksum(body, body.Length).ToString("X16", CultureInfo.InvariantCulture)).Append('\n');
        sortedKeys.Clear();
        return sb.ToString();
    }

    static bool WriteAtomically(string path, string content)
    {
        if (AtomicFile.TryWrite(path, strictUtf8.GetBytes(content), out string problem, own: KeptFiles.KindOf(FileName))) return true;
        Log.Once("prefs.write:" + path, $"Preferences could not be written to {Log.Escape(path)} ({problem}); keeping them in memory, trying again later");
        if (S.problem?.words != problem) S.problem = NewProblem(problem);
        return false;
    }

    /// <summary>
    /// Says at the start, once, when no save can land, rather than at the first save. Under the
    /// write failure's own key, so a player reads one line about it and not two.
    /// </summary>
    static void WarnIfUnwritable(string path)
    {
        if (AtomicFile.CanWriteBeside(path, out string problem)) return;
        string folder = Path.GetDirectoryName(path) ?? ".";
        Log.Once("prefs.write:" + path, $"Preferences cannot be written in {folder} ({problem}): nothing will be saved this session");
    }

    // ---- keys and checksum ----

    static void AppendEscaped(StringBuilder sb, string key)
    {
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            switch (c)
            {
                case '\\': sb.Append("\\\\"); continue;
                case '\t': sb.Append("\\t"); continue;
                case '\n': sb.Append("\\n"); continue;
                case '\r': sb.Append("\\r"); continue;
            }
            bool pairedSurrogate = char.IsHighSurrogate(c) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1]);
            if (pairedSurrogate)
            {
                sb.Append(c).Append(key[++i]);
            }
            else if (c < ' ' || c == '\u007f' || char.IsSurrogate(c))
            {
                // Lone surrogates cannot be written as UTF-8, so they go as numbers too.
                sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append(c);
            }
        }
    }

    static string? Unescape(string s)
    {
        if (s.IndexOf('\\') < 0) return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\') { sb.Append(c); continue; }
            if (++i >= s.Length) return null;
            switch (s[i])
            {
                case '\\': sb.Append('\\'); break;
                case 't': sb.Append('\t'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 'u':
                    if (i + 4 >= s.Length) return null;
                    if (!ushort.TryParse(s.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code)) return null;
                    sb.Append((char)code);
                    i += 4;
                    break;
                default: return null;
            }
        }
        return sb.ToString();
    }

    /// <summary>FNV-1a over the UTF-16 code units of text[0..length).</summary>
    static ulong Checksum(string text, int length)
    {
        ulong h = 14695981039346656037UL;
        for (int i = 0; i < length; i++)
        {
            h ^= text[i];
            h *= 1099511628211UL;
        }
        return h;
    }
}
