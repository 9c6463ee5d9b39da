using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quillora.Game.Content;

/// <summary>
/// Makes sounds, music and textures on worker threads ahead of need, and compiles the game's code
/// there while the window opens, so the first frame shows at once and nothing is made in the
/// middle of play. A worker makes exactly what the caller would have made: every generator
/// depends on its arguments only, and whoever asks for a thing while a worker is making it waits
/// for that one rather than making a second.
/// </summary>
public static class ContentWarmup
{
    static int started;
    static readonly List<Task> pending = new();

    /// <summary>
    /// Starts on every sound, the music and whatever else the caller names (the vehicle templates:
    /// they live outside any scene, so building them touches nothing shared). Once per process, so
    /// any first scene may call it.
    /// </summary>
    public static void Start(params Func<object>[] alsoAhead)
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return;
        CompileAhead(typeof(ContentWarmup).Assembly);
        CompileAhead(typeof(Texture).Assembly);
        foreach (var make in alsoAhead) Track(Task.Run(make));
        foreach (var name in Sounds.Names) Track(Task.Run(() => Sounds.Get(name)));
        Track(MusicTrack.Ahead());
    }

    /// <summary>
    /// Compiles every plain method of an assembly on a worker. The first scenes call hundreds of
    /// methods once each, and compiling them on the main thread cost more than building the scenes.
    /// </summary>
    public static void CompileAhead(Assembly assembly) => Track(Task.Run(() =>
    {
        foreach (var method in Compiled(assembly)) Compile(method);
    }));

    /// <summary>
    /// The methods the warm-up compiles. Imports of native functions are left out: preparing one
    /// loads its library, and a library of another OS (libc on Windows) is not there to load.
    /// </summary>
    public static IEnumerable<MethodBase> Compiled(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        foreach (var type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(all))
                if (!method.IsAbstract && !method.ContainsGenericParameters && !IsImport(method)) yield return method;
            foreach (var constructor in type.GetConstructors(all)) yield return constructor;
        }
    }

    public static bool IsImport(MethodBase method) => (method.Attributes & MethodAttributes.PinvokeImpl) != 0;

    static void Compile(MethodBase method)
    {
        // Methods the runtime supplies (delegates' Invoke and the like) have no body to compile.
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException) { }
    }

    /// <summary>Draws a texture's pixels on a worker unless they are already there.</summary>
    public static void Ahead(Texture texture)
    {
        if (!texture.made) Track(Task.Run(() => _ = texture.pixels));
    }

    /// <summary>Waits for everything asked for so far; a generator's fault is thrown here.</summary>
    public static void WaitAll()
    {
        Task[] tasks;
        lock (pending) tasks = pending.ToArray();
        Task.WaitAll(tasks);
    }

    static void Track(Task task)
    {
        lock (pending)
        {
            pending.RemoveAll(t => t.IsCompletedSuccessfully);
            pending.Add(task);
        }
    }
}
