/*
 * Pins down the order in which behaviours are created, enabled, started, ticked, disabled and
 * destroyed, and how transforms combine with their parents. Probe writes its calls to one static
 * list, and tests compare that list with an exact sequence after booting a scene and stepping the
 * host. Objects made by Make do nothing until they are spawned or cloned into the world. The last
 * test needs no frames and works on transforms alone.
 */
using System.Collections;
using System.Numerics;

namespace Quillora.Platform.Tests.Core;

/// <summary>Records the order of lifecycle calls across every behaviour of a test.</summary>
sealed class Probe : Behaviour
{
    /// <summary>
    /// Shared by all probes so that calls from different objects fall into one order. It outlives
    /// an engine reset, so the test constructor clears it.
    /// </summary>
    public static readonly List<string> calls = new();
    public string label = "";
    public SceneObject? spawnOnFrame;
    public int frames;

    protected override void OnCreate() => calls.Add(label + ".create");
    protected override void OnEnabled() => calls.Add(label + ".enable");
    protected override void OnDisabled() => calls.Add(label + ".disable");
    protected override void OnStart() => calls.Add(label + ".start");
    protected override void OnDestroyed() => calls.Add(label + ".destroyed");
    protected override void OnFrame()
    {
        frames++;
        calls.Add(label + ".frame");
        if (spawnOnFrame != null)
        {
            // Cleared before cloning, so one assignment gives one clone and later frames add none.
            var t = spawnOnFrame; spawnOnFrame = null;
            World.Instantiate(t);
        }
    }
}

public class LifecycleTests : IDisposable
{
    readonly Host host;

    public LifecycleTests() { Host.ResetEngine(); host = new Host(); Probe.calls.Clear(); }
    public void Dispose() => Host.ResetEngine();

    /// <summary>
    /// Builds the object without spawning it. The label is set before the probe is attached, so no
    /// lifecycle call can be recorded without it.
    /// </summary>
    static SceneObject Make(string label, out Probe p)
    {
        var o = new SceneObject(label);
        p = o.Add(new Probe { label = label });
        return o;
    }

    [Fact]
    public void FirstStartRunsAfterEveryCreationOfTheFrameAndBeforeAnyFrameCall()
    {
        Scenes.Register("S", () =>
        {
            World.Spawn(Make("a", out _));
            World.Spawn(Make("b", out _));
        });
        host.Boot("S");
        host.Step(1 / 60f);
        // Creation and enabling run as a pair per object in spawn order, then all starts, then all
        // frame calls. A start may therefore rely on other objects of the scene having been
        // created.
        Assert.Equal(new[] { "a.create", "a.enable", "b.create", "b.enable", "a.start", "b.start", "a.frame", "b.frame" }, Probe.calls);
    }

    [Fact]
    public void AnObjectClonedDuringTheFramePassStartsAndTicksFromTheNextFrame()
    {
        // The template is never spawned, so the "t" entries come from its clone, which carries the
        // label over.
        var template = Make("t", out _);
        Scenes.Register("S", () =>
        {
            var o = Make("a", out var p);
            p.spawnOnFrame = template;
            World.Spawn(o);
        });
        host.Boot("S");
        host.Step(1 / 60f);
        Assert.Equal(new[] { "a.create", "a.enable", "a.start", "a.frame", "t.create", "t.enable" }, Probe.calls);
        Probe.calls.Clear();
        host.Step(1 / 60f);
        // The clone's pending start runs ahead of the whole frame pass, so it comes before a.frame
        // even though "a" is the older object.
        Assert.Equal(new[] { "t.start", "a.frame", "t.frame" }, Probe.calls);
    }

    [Fact]
    public void CreationWaitsForABuilderToSetEveryReference()
    {
        SceneObject? seen = null;
        Scenes.Register("S", () =>
        {
            var a = new SceneObject("a");
            var r = a.Add(new RefReader());
            World.Spawn(a);
            var b = new SceneObject("b") { tag = "Target" };
            World.Spawn(b);
            // Assigned after both spawns on purpose. If Spawn ran OnCreate at once, onCreate would
            // still be null, nothing would be looked up and seen would stay null.
            r.onCreate = () => seen = SceneObject.FindWithTag("Target");
        });
        host.Boot("S");
        Assert.NotNull(seen);
    }

    sealed class RefReader : Behaviour
    {
        public Action? onCreate;
        protected override void OnCreate() => onCreate?.Invoke();
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndThenTheObjectIsAbsent()
    {
        SceneObject? o = null;
        Scenes.Register("S", () => { o = Make("a", out _); World.Spawn(o); });
        host.Boot("S");
        host.Step(1 / 60f);
        World.Destroy(o);
        // Destroy only marks the object. It still counts as alive until the next step has run, so
        // code later in the same frame can go on using it.
        Assert.True(Alive.Is(o));
        host.Step(1 / 60f);
        Assert.False(Alive.Is(o));
        Assert.Null(SceneObject.Find("a"));
        Assert.Contains("a.destroyed", Probe.calls);
        Probe.calls.Clear();
        host.Step(1 / 60f);
        // Nothing is recorded, so a destroyed behaviour gets no further frame calls and no second
        // destroyed call.
        Assert.Empty(Probe.calls);
    }

    [Fact]
    public void HidingAndShowingCallsDisableAndEnableAndStopsFrameCalls()
    {
        SceneObject? o = null; Probe? p = null;
        Scenes.Register("S", () => { o = Make("a", out p); World.Spawn(o); });
        host.Boot("S");
        host.Run(2);
        o!.SetActive(false);
        host.Run(3);
        Assert.Equal(2, p!.frames);
        o.SetActive(true);
        host.Run(1);
        Assert.Equal(3, p.frames);
        // Two frames, three hidden ones that add nothing, then one more make three frame calls.
        // Showing the object again enables it without a second create or start.
        Assert.Equal(new[] { "a.create", "a.enable", "a.start", "a.frame", "a.frame", "a.disable", "a.enable", "a.frame" }, Probe.calls);
    }

    [Fact]
    public void AnObjectBornHiddenIsCreatedOnlyWhenFirstShown()
    {
        SceneObject? o = null;
        // Hidden before it is spawned, so even OnCreate is held back. The first showing then runs
        // the full sequence within one step.
        Scenes.Register("S", () => { o = Make("a", out _); o.SetActive(false); World.Spawn(o); });
        host.Boot("S");
        host.Run(2);
        Assert.Empty(Probe.calls);
        o!.SetActive(true);
        host.Run(1);
        Assert.Equal(new[] { "a.create", "a.enable", "a.start", "a.frame" }, Probe.calls);
    }

    [Fact]
    public void EulerAnglesRoundTripAndWorldPlacementFollowsTheParent()
    {
        var parent = new SceneObject("p");
        parent.transform.position = new Vector3(0, 0, 10);
        parent.transform.eulerAngles = new Vector3(0, 0, 90);
        var child = new SceneObject("c");
        // False keeps the local values as they are instead of holding the world placement; the
        // local position is then set against the parent.
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(0, 2, 0);
        // Rolling 90 degrees about z carries +y to -x.
        Assert.True(Vector3.Distance(new Vector3(-2, 0, 10), child.transform.position) < 1e-4f);
        foreach (var angles in new[] { new Vector3(10, 20, 30), new Vector3(0, 0, 359), new Vector3(350, 90.5f, 0.25f) })
        {
            child.transform.eulerAngles = angles;
            var back = child.transform.eulerAngles;
            // Compares rotations and not numbers, since different angles can mean the same turn:
            // 359 and -1 degrees about z, for instance. A quaternion and its negative are also the
            // same rotation, so a dot product near -1 passes too.
            Assert.True(Quaternion.Dot(MathX.Euler(angles), MathX.Euler(back)) is > 0.99999f or < -0.99999f, $"{angles} -> {back}");
        }
        // Attaching keeps the world placement.
        var free = new SceneObject("f");
        free.transform.position = new Vector3(1, 2, 3);
        // True recomputes the local values so that the world position holds. With this parent, (1,
        // 2, 3) becomes (2, -1, -7) locally.
        free.transform.SetParent(parent.transform, true);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), free.transform.position) < 1e-4f);
        Assert.Same(child.transform, parent.transform.Find("c"));
    }
}
