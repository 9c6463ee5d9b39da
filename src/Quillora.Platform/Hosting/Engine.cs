namespace Quillora.Platform;

/// <summary>
/// Everything the engine keeps from frame to frame, as one record: the world, scenes, clock,
/// input, event system, layout, physics, routines, delayed calls, the random source, the store,
/// the log and the installed services. A reset is a new engine. The static entry points
/// (<see cref="World"/>, <see cref="Scenes"/>, <see cref="Clock"/>, ...) read the current one.
/// </summary>
public sealed class Engine
{
    internal readonly WorldState world = new();
    internal readonly SceneState scenes = new();
    internal readonly ClockState clock = new();
    internal readonly InputState input = new();
    internal readonly ScreenState screen = new();
    internal readonly EventState events = new();
    internal readonly LayoutState layout = new();
    internal readonly PhysicsState physics = new();
    internal readonly RoutineState routines = new();
    internal readonly InvocationState invocations = new();
    internal readonly ApplicationState application = new();
    internal readonly CaptureState capture = new();
    internal readonly Prefs.Store prefs = new();
    internal readonly LogState log = new();
    internal Random random = new();

    /// <summary>The backends in use; a headless engine starts with the stand-ins.</summary>
    public Services services { get; private set; } = new();

    readonly Dictionary<Type, object> parts = new();

    static Engine shared = new();
    static readonly AsyncLocal<Engine?> flow = new();
    static volatile bool perFlow;

    /// <summary>The engine the static entry points read.</summary>
    public static Engine current => perFlow ? flow.Value ?? shared : shared;

    /// <summary>
    /// From now on each asynchronous flow (each test) holds the engine it started, so flows can
    /// run side by side. A process that runs one game never calls it.
    /// </summary>
    public static void OnePerFlow() => perFlow = true;

    /// <summary>Makes a new engine current; whatever the old one held counts as gone.</summary>
    public static Engine Start()
    {
        var old = current;
        var e = new Engine();
        if (perFlow) flow.Value = e; else shared = e;
        old.Retire();
        return e;
    }

    void Retire()
    {
        world.Retire();
        Selectable.Forget(layout.selectables);
        ScrollView.Forget(layout.scrollViews);
    }

    /// <summary>Puts a services record in place until the returned scope is disposed.</summary>
    public IDisposable Install(Services record)
    {
        var before = services;
        services = record;
        return new Installed(this, before, record);
    }

    sealed class Installed : IDisposable
    {
        readonly Engine engine;
        readonly Services before, record;
        public Installed(Engine engine, Services before, Services record) { this.engine = engine; this.before = before; this.record = record; }

        public void Dispose()
        {
            if (ReferenceEquals(engine.services, record)) engine.services = before;
        }
    }

    /// <summary>
    /// State of the game's own that lives and dies with the engine: one instance of T per engine,
    /// made on first use. Main thread only.
    /// </summary>
    public T Part<T>() where T : class, new()
    {
        if (parts.TryGetValue(typeof(T), out var p)) return (T)p;
        var made = new T();
        parts[typeof(T)] = made;
        return made;
    }
}
