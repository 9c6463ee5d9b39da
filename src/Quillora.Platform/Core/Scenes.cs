namespace Quillora.Platform;

/// <summary>Scenes registered by name, loaded by name at the end of the frame.</summary>
public static class Scenes
{
    static SceneState S => Engine.current.scenes;

    public static string activeName => S.activeName;

    /// <summary>Registers (or replaces) a scene: the builder makes its objects and spawns its roots.</summary>
    public static void Register(string name, Action build) => S.builders[name] = build;

    public static bool Exists(string name) => S.builders.ContainsKey(name);

    public static IEnumerable<string> Names => S.builders.Keys;

    /// <summary>Asks for a scene; it is loaded at the end of this frame. An unknown name is logged and ignored.</summary>
    public static void Load(string name) => S.Load(name);

    public static bool LoadPending => S.requested != null;

    public static void ClearRegistry() => S.builders.Clear();
}

internal sealed class SceneState
{
    internal readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    internal string? requested;
    internal string activeName = "";

    internal void Load(string name)
    {
        if (!builders.ContainsKey(name)) { Log.Error($"No scene named \"{name}\"."); return; }
        requested = name;
    }

    internal void ProcessLoad()
    {
        if (requested == null) return;
        var name = requested;
        requested = null;
        LoadNow(name);
    }

    /// <summary>Destroys what does not survive and builds the scene (between frames).</summary>
    internal void LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out var build)) { Log.Error($"No scene named \"{name}\"."); return; }
        var world = Engine.current.world;
        world.ClearForLoad();
        activeName = name;
        world.BeginBuild();
        try { build(); }
        finally { world.EndBuild(); }
    }
}
