namespace Quillora.Platform;

/// <summary>Scenes registered by name, loaded by name at the end of the frame.</summary>
public static class Scenes
{
    static readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    static string? requested;

    public static string activeName { get; private set; } = "";

    /// <summary>Registers (or replaces) a scene: the builder makes its objects and spawns its roots.</summary>
    public static void Register(string name, Action build) => builders[name] = build;

    public static bool Exists(string name) => builders.ContainsKey(name);

    public static IEnumerable<string> Names => builders.Keys;

    /// <summary>Asks for a scene; it is loaded at the end of this frame. An unknown name is logged and ignored.</summary>
    public static void Load(string name)
    {
        if (!builders.ContainsKey(name)) { Log.Error($"No scene named \"{name}\"."); return; }
        requested = name;
    }

    public static bool LoadPending => requested != null;

    internal static void ProcessLoad()
    {
        if (requested == null) return;
        var name = requested;
        requested = null;
        LoadNow(name);
    }

    /// <summary>Destroys what does not survive and builds the scene (between frames).</summary>
    internal static void LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out var build)) { Log.Error($"No scene named \"{name}\"."); return; }
        World.ClearForLoad();
        activeName = name;
        World.BeginBuild();
        try { build(); }
        finally { World.EndBuild(); }
    }

    internal static void Reset() { requested = null; activeName = ""; }
    public static void ClearRegistry() => builders.Clear();
}
