using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Quillora;

/// <summary>Extra fields a scene adds to the closing report line.</summary>
public static class ReportFields
{
    static readonly List<Action<List<KeyValuePair<string, object>>>> fillers = new();

    public static void Add(Action<List<KeyValuePair<string, object>>> filler) => fillers.Add(filler);

    public static void Clear() => fillers.Clear();

    public static List<KeyValuePair<string, object>> Collect()
    {
        var list = new List<KeyValuePair<string, object>>();
        foreach (var f in fillers) f(list);
        return list;
    }

    /// <summary>One JSON object on one line.</summary>
    public static string ToJson(IEnumerable<KeyValuePair<string, object>> pairs)
    {
        var sb = new StringBuilder("{");
        bool first = true;
        var seen = new HashSet<string>();
        foreach (var (k, v) in pairs)
        {
            if (!seen.Add(k)) continue;
            if (!first) sb.Append(',');
            first = false;
            sb.Append('"').Append(Escape(k)).Append("\":").Append(Value(v));
        }
        return sb.Append('}').ToString();
    }

    static string Value(object v) => v switch
    {
        bool b => b ? "true" : "false",
        string s => "\"" + Escape(s) + "\"",
        float f => float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : "null",
        double d => double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "null",
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        _ => "\"" + Escape(v.ToString() ?? "") + "\"",
    };

    static string Escape(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4")); else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }
}

/// <summary>Runs a scene headless with a fixed dt, as a test, soak or benchmark.</summary>
public static class Simulation
{
    /// <summary>Set by a scene that ends the simulation early (a run won or lost under the autopilot).</summary>
    public static Func<bool>? finished;

    /// <summary>
    /// Boots the first scene; it makes the process-wide objects and loads the scene the command
    /// line asked for.
    /// </summary>
    public static int Run(LaunchOptions o, string bootScene)
    {
        IInputDevice device = new ScriptedInput();
        if (o.autopilot) { Kelvane.Autopilot.Device.inner = device; device = Kelvane.Autopilot.Device; finished ??= Kelvane.Autopilot.RunEnded; }
        var host = new Host(device, headless: true);
        host.Boot(bootScene);
        int frames = o.frames ?? 600;
        const int warmup = 60;
        var sw = new Stopwatch();
        long allocStart = 0, allocEnd = 0;
        int counted = 0, run = 0;
        double simulatedMs = 0;
        for (int i = 0; i < frames && !host.quitDone; i++)
        {
            if (i == warmup) allocStart = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(o.dt);
            simulatedMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            run++;
            if (i >= warmup) { counted++; allocEnd = GC.GetAllocatedBytesForCurrentThread(); }
            if (finished != null && finished()) break;
        }
        // A simulation that ends quits as the window does: behaviours told, store flushed.
        host.Quit();
        if (o.report)
        {
            var pairs = new List<KeyValuePair<string, object>>
            {
                new("scene", Scenes.activeName),
                new("frames", run),
                new("msPerFrame", Math.Round(simulatedMs / Math.Max(1, run), 5)),
                new("allocatedBytesPerFrame", counted > 0 ? Math.Round((allocEnd - allocStart) / (double)counted, 2) : 0.0),
            };
            pairs.AddRange(ReportFields.Collect());
            Console.Out.WriteLine(ReportFields.ToJson(pairs));
        }
        return 0;
    }
}
