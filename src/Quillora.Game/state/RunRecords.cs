using System.Globalization;
using System.Text;

namespace Quillora.Game.State;

/// <summary>How a finished run went, as the records keep it.</summary>
public enum RunKind { Level, Daily, Challenge }

/// <summary>One finished run: what the records and the challenge code are made from.</summary>
public sealed record FinishedRun(RunKind kind, int stage, int level, uint seed, float score, float distance, int pickups,
    int vehicle, float seconds, bool won, bool assisted, int day);

/// <summary>One of a level's best runs.</summary>
public sealed record RunLine(int score, int distance, int pickups, int vehicle, int day, bool assisted);

/// <summary>A stage's level: its bests and its five best runs, best first.</summary>
public sealed class LevelRecords
{
    public int bestScore, bestDistance;
    /// <summary>Fewest whole seconds a win took; 0 while the level has no win.</summary>
    public int fewestSeconds;
    public readonly List<RunLine> top = new();
}

/// <summary>
/// The player's records: every stage's levels, the totals and the tube of the day. Kept in a
/// file of their own beside the store (see <see cref="RecordsFile"/>), never in the store.
/// </summary>
public sealed class RunRecords
{
    public const int TopRuns = 5;
    public const int Version = 1;
    public const string Header = "quillora-records";

    public long runs, wins, crashes, distance, goldEarned, goldSpent, seconds;
    /// <summary>The day of the daily figures below, and the last day a daily run was played.</summary>
    public int dailyDay = -1, dailyBest, dailyAttempts, streak, lastDailyDay = -1;
    /// <summary>By stage and level index, in that order.</summary>
    public readonly SortedDictionary<(int stage, int level), LevelRecords> levels = new();

    public int runLines
    {
        get
        {
            int n = 0;
            foreach (var l in levels.Values) n += l.top.Count;
            return n;
        }
    }

    /// <summary>Books a finished run. Daily and challenge runs count in the totals; the levels keep their own.</summary>
    public void Add(FinishedRun r)
    {
        runs = Sum(runs, 1);
        if (r.won) wins = Sum(wins, 1);
        else crashes = Sum(crashes, 1);
        int dist = Whole(r.distance), score = Whole(r.score);
        distance = Sum(distance, dist);
        goldEarned = Sum(goldEarned, Math.Max(0, r.pickups));
        seconds = Sum(seconds, Whole(r.seconds));

        if (r.kind == RunKind.Daily) AddDaily(r.day, score);
        if (r.kind != RunKind.Level) return;

        if (!levels.TryGetValue((r.stage, r.level), out var level)) levels[(r.stage, r.level)] = level = new LevelRecords();
        level.bestScore = Math.Max(level.bestScore, score);
        level.bestDistance = Math.Max(level.bestDistance, dist);
        if (r.won)
        {
            int s = Math.Max(1, (int)Math.Ceiling(Math.Clamp(r.seconds, 0f, int.MaxValue / 2f)));
            if (level.fewestSeconds == 0 || s < level.fewestSeconds) level.fewestSeconds = s;
        }
        var line = new RunLine(score, dist, Math.Max(0, r.pickups), r.vehicle, r.day, r.assisted);
        int at = 0;
        while (at < level.top.Count && level.top[at].score >= score) at++;
        if (at < TopRuns)
        {
            level.top.Insert(at, line);
            if (level.top.Count > TopRuns) level.top.RemoveAt(TopRuns);
        }
    }

    void AddDaily(int day, int score)
    {
        if (dailyDay != day)
        {
            dailyDay = day;
            dailyBest = 0;
            dailyAttempts = 0;
        }
        dailyAttempts = (int)Math.Min(int.MaxValue, (long)dailyAttempts + 1);
        dailyBest = Math.Max(dailyBest, score);
        if (lastDailyDay != day) streak = lastDailyDay == day - 1 ? (int)Math.Min(int.MaxValue, (long)streak + 1) : 1;
        lastDailyDay = day;
    }

    /// <summary>Today's best and attempts, and the streak as it stands today (broken once a day is missed).</summary>
    public (int best, int attempts, int streak) DailyOn(int today) =>
        (dailyDay == today ? dailyBest : 0, dailyDay == today ? dailyAttempts : 0,
         lastDailyDay == today || lastDailyDay == today - 1 ? streak : 0);

    public void Spent(int gold)
    {
        if (gold > 0) goldSpent = Sum(goldSpent, gold);
    }

    static long Sum(long a, long b) => a > MaxTotal - b ? MaxTotal : a + b;

    static int Whole(float v) => float.IsFinite(v) ? (int)Math.Clamp(MathF.Round(v, MidpointRounding.ToEven), 0f, MaxFigure) : 0;

    // ---------------------------------------------------------------- the file's text

    /// <summary>Largest figure a line may hold; beyond it the file is not one the game wrote.</summary>
    public const long MaxTotal = 1_000_000_000_000_000;
    public const int MaxFigure = 2_000_000_000;
    public const int MaxDay = 1_000_000;
    public const int MaxLineLength = 200;

    public string ToText()
    {
        var s = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        s.Append(Header).Append(' ').Append(Version).Append('\n');
        s.Append(c, $"totals {runs} {wins} {crashes} {distance} {goldEarned} {goldSpent} {seconds}\n");
        if (dailyDay >= 0 || lastDailyDay >= 0)
            s.Append(c, $"daily {dailyDay} {dailyBest} {dailyAttempts} {streak} {lastDailyDay}\n");
        foreach (var ((stage, level), r) in levels)
        {
            s.Append(c, $"level {stage} {level + 1} {r.bestScore} {r.bestDistance} {r.fewestSeconds}\n");
            foreach (var l in r.top)
                s.Append(c, $"run {stage} {level + 1} {l.score} {l.distance} {l.pickups} {l.vehicle} {l.day} {(l.assisted ? 1 : 0)}\n");
        }
        return s.ToString();
    }

    /// <summary>
    /// Reads records written by this version or an older one. Null and the reason for anything
    /// else: a newer version (<paramref name="newer"/> set), a line the game never writes, a
    /// figure out of range, too many runs for a level.
    /// </summary>
    public static RunRecords? Parse(ReadOnlySpan<byte> bytes, int stages, int levelCount, out string problem, out bool newer)
    {
        newer = false;
        problem = "";
        string text;
        try { text = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { problem = "not text"; return null; }
        var lines = text.Split('\n');
        if (lines.Length == 0 || !lines[0].StartsWith(Header + " ", StringComparison.Ordinal)) { problem = "no records header"; return null; }
        if (!int.TryParse(lines[0].AsSpan(Header.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int version) || version < 1)
        {
            problem = "bad version";
            return null;
        }
        if (version > Version)
        {
            newer = true;
            problem = "written by a newer Quillora";
            return null;
        }
        var r = new RunRecords();
        bool totalsSeen = false, dailySeen = false;
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length == 0 && i == lines.Length - 1) break;
            if (line.Length > MaxLineLength) { problem = $"line {i + 1} too long"; return null; }
            var f = line.Split(' ');
            var n = new long[f.Length - 1];
            for (int k = 1; k < f.Length; k++)
                if (f[k].Length == 0 || f[k].Length > 19 || !long.TryParse(f[k], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[k - 1]))
                {
                    problem = $"line {i + 1} holds a bad figure";
                    return null;
                }
            string? bad = f[0] switch
            {
                "totals" when !totalsSeen && n.Length == 7 => ReadTotals(r, n),
                "daily" when !dailySeen && n.Length == 5 => ReadDaily(r, n),
                "level" when n.Length == 5 => ReadLevel(r, n, stages, levelCount),
                "run" when n.Length == 8 => ReadRun(r, n, stages, levelCount),
                _ => "a line the game never writes",
            };
            if (f[0] == "totals") totalsSeen = true;
            if (f[0] == "daily") dailySeen = true;
            if (bad != null) { problem = $"line {i + 1}: {bad}"; return null; }
        }
        return r;
    }

    static bool In(long v, long lo, long hi) => v >= lo && v <= hi;

    static string? ReadTotals(RunRecords r, long[] n)
    {
        foreach (long v in n) if (!In(v, 0, MaxTotal)) return "a total out of range";
        (r.runs, r.wins, r.crashes, r.distance, r.goldEarned, r.goldSpent, r.seconds) = (n[0], n[1], n[2], n[3], n[4], n[5], n[6]);
        return null;
    }

    static string? ReadDaily(RunRecords r, long[] n)
    {
        if (!In(n[0], -1, MaxDay) || !In(n[1], 0, MaxFigure) || !In(n[2], 0, MaxFigure) || !In(n[3], 0, MaxFigure) || !In(n[4], -1, MaxDay))
            return "a daily figure out of range";
        (r.dailyDay, r.dailyBest, r.dailyAttempts, r.streak, r.lastDailyDay) = ((int)n[0], (int)n[1], (int)n[2], (int)n[3], (int)n[4]);
        return null;
    }

    static string? Where(long stage, long level, int stages, int levelCount) =>
        !In(stage, 0, stages - 1) ? "no such stage" : !In(level, 1, levelCount) ? "no such level" : null;

    static string? ReadLevel(RunRecords r, long[] n, int stages, int levelCount)
    {
        var where = Where(n[0], n[1], stages, levelCount);
        if (where != null) return where;
        if (!In(n[2], 0, MaxFigure) || !In(n[3], 0, MaxFigure) || !In(n[4], 0, MaxFigure)) return "a best out of range";
        var key = ((int)n[0], (int)n[1] - 1);
        if (r.levels.ContainsKey(key)) return "a level given twice";
        r.levels[key] = new LevelRecords { bestScore = (int)n[2], bestDistance = (int)n[3], fewestSeconds = (int)n[4] };
        return null;
    }

    static string? ReadRun(RunRecords r, long[] n, int stages, int levelCount)
    {
        var where = Where(n[0], n[1], stages, levelCount);
        if (where != null) return where;
        if (!r.levels.TryGetValue(((int)n[0], (int)n[1] - 1), out var level)) return "a run before its level";
        if (level.top.Count >= TopRuns) return "more than five runs for a level";
        if (!In(n[2], 0, MaxFigure) || !In(n[3], 0, MaxFigure) || !In(n[4], 0, MaxFigure) || !In(n[5], 0, 63) || !In(n[6], 0, MaxDay) || !In(n[7], 0, 1))
            return "a run figure out of range";
        level.top.Add(new RunLine((int)n[2], (int)n[3], (int)n[4], (int)n[5], (int)n[6], n[7] == 1));
        return null;
    }
}

/// <summary>
/// The records' file, <c>records.txt</c> beside the store: written whole and atomically after
/// every finished run, read once with a bound. A file that cannot be read is set aside with a
/// log line and the game goes on with empty records; the store is never touched. A file a newer
/// game wrote is left as it is, and nothing is written over it.
/// </summary>
public static class RecordsFile
{
    public const string FileName = "records.txt";
    public const int MaxFileBytes = 256 * 1024;

    sealed class State
    {
        public RunRecords records = new();
        public bool loaded, keepOff;
    }

    static readonly PerEngine<State> state = new(static () => new State());

    /// <summary>The file was written by a newer Quillora: it is left as it is and this game keeps nothing in it.</summary>
    public static bool newerFile
    {
        get
        {
            var s = state.Value;
            if (!s.loaded) Load();
            return s.keepOff;
        }
    }

    public static string? PathNow => Prefs.FilePath == null ? null : Path.Combine(Path.GetDirectoryName(Prefs.FilePath)!, FileName);

    /// <summary>The player's records, read from the file the first time they are asked for.</summary>
    public static RunRecords Current
    {
        get
        {
            var s = state.Value;
            if (!s.loaded) Load();
            return s.records;
        }
    }

    /// <summary>Reads the file again (the game's start, or a test).</summary>
    public static void Load()
    {
        var s = state.Value;
        s.loaded = true;
        s.keepOff = false;
        s.records = new RunRecords();
        string? path = PathNow;
        if (path == null) return;
        AtomicFile.RemoveLeftoverTemps(path);
        switch (BoundedFile.Read(path, MaxFileBytes, out byte[] bytes, out string why))
        {
            case BoundedFile.Outcome.Missing: return;
            case BoundedFile.Outcome.Refused: SetAside(path, why); return;
        }
        var read = RunRecords.Parse(bytes, Stages, Levels, out string problem, out bool newer);
        if (read != null) { s.records = read; return; }
        if (newer)
        {
            s.keepOff = true;
            Log.Once("records.newer:" + path, $"Records {path} were {problem}; they are left as they are and this game's runs are not kept");
            return;
        }
        SetAside(path, problem);
    }

    /// <summary>Books a finished run and writes the file.</summary>
    public static void Add(FinishedRun run)
    {
        Current.Add(run);
        Save();
    }

    public static void Spent(int gold)
    {
        Current.Spent(gold);
        Save();
    }

    public static bool Save()
    {
        var s = state.Value;
        string? path = PathNow;
        if (path == null || s.keepOff) return false;
        if (AtomicFile.TryWrite(path, Encoding.UTF8.GetBytes(s.records.ToText()), out string problem, own: KeptFiles.KindOf(FileName))) return true;
        Log.Once("records.write:" + path, $"Records {path} could not be written ({problem}); they are kept for this session only");
        return false;
    }

    /// <summary>Stages and levels a record may name.</summary>
    public const int Stages = ChallengeCode.Stages, Levels = ChallengeCode.Levels;

    static void SetAside(string path, string reason) =>
        AtomicFile.SetAsideLogged(path, reason, "records.unreadable:", "Records", "starting with empty records");
}
