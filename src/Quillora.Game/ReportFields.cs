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
}
