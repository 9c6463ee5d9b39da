namespace Quillora.Game;

/// <summary>Extra fields the scenes add to the closing report.</summary>
public static class ReportFields
{
    /// <summary>Each engine's fillers, in the order they were registered; a name is registered once.</summary>
    static readonly PerEngine<List<(string? name, Action<List<KeyValuePair<string, object>>> fill)>> fillers = new(static () => new());

    /// <summary>Registers a filler under a name, beside the scene it reports on; a name already registered stays as it is.</summary>
    public static void Add(string name, Action<List<KeyValuePair<string, object>>> filler)
    {
        var all = fillers.Value;
        foreach (var (n, _) in all)
            if (n == name) return;
        all.Add((name, filler));
    }

    /// <summary>Registers a filler of the program's own (the audio, the gallery).</summary>
    public static void Add(Action<List<KeyValuePair<string, object>>> filler) => fillers.Value.Add((null, filler));

    public static void Clear() => fillers.Value.Clear();

    public static List<KeyValuePair<string, object>> Collect()
    {
        var list = new List<KeyValuePair<string, object>>();
        // A copy: a filler may register another.
        foreach (var (_, fill) in fillers.Value.ToArray()) fill(list);
        return list;
    }
}
