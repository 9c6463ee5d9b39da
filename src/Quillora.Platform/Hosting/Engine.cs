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

    static Engine shared = new();
    static readonly AsyncLocal<Engine?> flow = new();
    static volatile bool perFlow;

    /// <summary>The engine the static entry points read.</summary>
    public static Engine current => perFlow ? flow.Value ??= new Engine() : shared;

    /// <summary>
    /// From now on each asynchronous flow (each test) holds an engine of its own, made when it
    /// first asks, so flows can run side by side. A process that runs one game never calls it.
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

    // The values of every PerEngine static, by slot; Unset until first read or written.
    object?[] slots = Array.Empty<object?>();
    static int slotCount;
    internal static readonly object Unset = new();

    internal static int NewSlot() => Interlocked.Increment(ref slotCount) - 1;

    internal bool TryGetSlot(int slot, out object? value)
    {
        var s = slots;
        value = slot < s.Length ? s[slot] : Unset;
        return !ReferenceEquals(value, Unset);
    }

    internal T SetSlot<T>(int slot, T value)
    {
        if (slot >= slots.Length)
        {
            int old = slots.Length;
            Array.Resize(ref slots, Math.Max(slot + 1, Volatile.Read(ref slotCount)));
            Array.Fill(slots, Unset, old, slots.Length - old);
        }
        slots[slot] = value;
        return value;
    }
}

/// <summary>
/// A static of the game's own that each engine holds apart, so a new engine starts it again from
/// its initial value. Main thread only.
/// </summary>
public sealed class PerEngine<T>
{
    readonly int slot = Engine.NewSlot();
    readonly Func<T>? initial;

    public PerEngine(Func<T>? initial = null) { this.initial = initial; }

    public T Value
    {
        get
        {
            var e = Engine.current;
            return e.TryGetSlot(slot, out var v) ? (T)v! : e.SetSlot(slot, initial != null ? initial() : default!);
        }
        set => Engine.current.SetSlot(slot, value);
    }
}
