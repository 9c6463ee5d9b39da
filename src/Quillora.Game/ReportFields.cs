namespace Quillora.Game;

/// <summary>Extra fields a scene adds to the closing report line.</summary>
public static class ReportFields
{
    static readonly List<Action<List<KeyValuePair<string, object>>>> fillers = new();

    // Registered once a process, by whichever engine builds a scene first; each filler reads the current engine.
    public static void Add(Action<List<KeyValuePair<string, object>>> filler)
    {
        lock (fillers) fillers.Add(filler);
    }

    public static void Clear()
    {
        lock (fillers) fillers.Clear();
    }

    public static List<KeyValuePair<string, object>> Collect()
    {
        Action<List<KeyValuePair<string, object>>>[] all;
        lock (fillers) all = fillers.ToArray();
        var list = new List<KeyValuePair<string, object>>();
        foreach (var f in all) f(list);
        return list;
    }
}
