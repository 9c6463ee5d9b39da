/*
 * Checks the engine's rules for time, messages, cloning, scene loads, triggers, input and number
 * helpers by stepping a Host by hand, with ScriptedInput in place of real keys. A test usually
 * builds a scene through Boot or Scenes.Register, changes keys, objects or the clock, steps the
 * host, and then reads logs, counters or the static Input. Much of the engine's state is static,
 * so the constructor resets it before making the host and Dispose resets it again. A change of
 * keys needs a step before Input shows it.
 */
using System.Collections;
using System.Numerics;

namespace Quillora.Platform.Tests.Core;

public class RulesTests : IDisposable
{
    readonly ScriptedInput input = new();
    Host host;
    const float Dt = 1f / 60f;

    /// <summary>
    /// The order matters: the reset drops bindings as well, so the test bindings go in last. xUnit
    /// makes a new instance for each test case, so no case reuses another's host.
    /// </summary>
    public RulesTests() { Host.ResetEngine(); Log.ToConsole = false; host = new Host(input); TestBindings.Install(); }
    public void Dispose() => Host.ResetEngine();

    /// <summary>
    /// Registers a scene whose builder makes the behaviour and spawns the root above it, so build
    /// may return a behaviour on a child object. The builder has to run inside host.Boot, since
    /// made is null until then and is returned right after.
    /// </summary>
    T Boot<T>(Func<T> build) where T : Behaviour
    {
        T? made = null;
        Scenes.Register("S", () => { made = build(); World.Spawn(made.sceneObject.transform.root.sceneObject); });
        host.Boot("S");
        return made!;
    }

    /// <summary>
    /// Records what the engine calls, in order. Ping, TakeInt and TakeNothing are private and
    /// reached by name, so renaming one breaks the strings in the tests.
    /// </summary>
    sealed class Waiter : Behaviour
    {
        public readonly List<string> log = new();
        public IEnumerator Wait(float s)
        {
            log.Add("begin");
            yield return new WaitSeconds(s);
            log.Add("after " + s);
        }
        void Ping() => log.Add("ping");
        void TakeInt(int n) => log.Add("int " + n);
        void TakeNothing() => log.Add("nothing");
        public SceneObject? link;
        public Waiter? peer;
        public List<SceneObject> items = new();
    }

    static Waiter NewWaiter(string name = "w") => new SceneObject(name).Add(new Waiter());

    /// <summary>
    /// At time scale 0 the 120 frames add nothing to either 0.5 s wait. Then 29 frames make 0.483
    /// s, still too short, and two more make 0.517 s. Checking one frame either side of the 30th
    /// keeps float rounding from deciding the result.
    /// </summary>
    [Fact]
    public void TimeScaleZeroFreezesRoutineWaitsAndDelayedCalls()
    {
        var w = Boot(() => NewWaiter());
        host.Step(Dt);
        w.StartRoutine(w.Wait(0.5f));
        w.Invoke("Ping", 0.5f);
        Clock.timeScale = 0f;
        host.Run(120);
        Assert.Equal(new[] { "begin" }, w.log);
        Clock.timeScale = 1f;
        host.Run(29);
        Assert.Equal(new[] { "begin" }, w.log);
        host.Run(2);
        Assert.Equal(new[] { "begin", "after 0.5", "ping" }, w.log);
    }

    /// <summary>
    /// Both routines run the same method, but only the one started by name is stopped by name. The
    /// log has two "begin" lines with no step before the stop, so StartRoutine runs a routine to
    /// its first yield at once. The 30 frames, 0.5 s, outlast both waits.
    /// </summary>
    [Fact]
    public void ARoutineStoppedByNameDoesNotResumeAndOthersGoOn()
    {
        var w = Boot(() => NewWaiter());
        host.Step(Dt);
        w.StartRoutine("Wait", 0.1f);
        var other = w.StartRoutine(w.Wait(0.2f));
        w.StopRoutine("Wait");
        host.Run(30);
        Assert.Equal(new[] { "begin", "begin", "after 0.2" }, w.log);
        Assert.True(other.finished);
    }

    [Fact]
    public void RepeatingDelayedCallsRunUntilCancelled()
    {
        var w = Boot(() => NewWaiter());
        host.Step(Dt);
        w.InvokeRepeating("Ping", 0.1f, 0.1f);
        host.Run(33); // 0.55 s
        // Calls fall due at 0.1, 0.2, 0.3, 0.4 and 0.5 s; the sixth, at 0.6 s, lies half an
        // interval beyond the run, so rounding cannot change the count.
        Assert.Equal(5, w.log.Count);
        w.CancelInvoke("Ping");
        Assert.False(w.IsInvoking("Ping"));
        host.Run(60);
        Assert.Equal(5, w.log.Count);
    }

    [Theory]
    [InlineData("TakeInt", 3f, "int 3")]
    [InlineData("TakeInt", 3, "int 3")]
    [InlineData("TakeNothing", 1.5f, "nothing")]
    [InlineData("TakeInt", 2.5f, null)]   // not a whole number: the int method does not take it
    [InlineData("Missing", 1f, null)]     // no receiver: nothing happens
    public void NamedMessagesMeetTheirParameters(string method, object arg, string? expected)
    {
        var w = Boot(() => NewWaiter());
        var plain = new SceneObject("plain");
        World.Spawn(plain);
        Messages.Send(w.sceneObject, method, arg);
        Messages.Send(plain, method, arg);
        Messages.Send(null, method, arg);
        if (expected == null) Assert.Empty(w.log); else Assert.Equal(new[] { expected }, w.log);
        // Asking beforehand tells the same, and calls nothing.
        Assert.Equal(expected != null, Messages.Answers(w.sceneObject, method, arg));
        Assert.False(Messages.Answers(plain, method, arg));
        Assert.Equal(expected == null ? 0 : 1, w.log.Count);
    }

    [Fact]
    public void CloningRemapsReferencesInsideTheTemplateAndKeepsOthers()
    {
        var outside = new SceneObject("outside");
        var template = new SceneObject("root");
        var child = new SceneObject("child");
        child.transform.SetParent(template.transform, false);
        var w = template.Add(new Waiter());
        var cw = child.Add(new Waiter());
        // The list mixes an inner and an outer object, so its elements must be judged one by one:
        // child becomes the clone's child, while outside stays the same object.
        w.link = child; w.peer = cw; w.items.Add(child); w.items.Add(outside);
        cw.link = outside;

        World.Spawn(new SceneObject("anchor"));
        var clone = World.Instantiate(template);
        var c = clone.GetComponent<Waiter>()!;
        var cloneChild = clone.transform.Find("child")!.sceneObject;
        Assert.Same(cloneChild, c.link);
        Assert.Same(cloneChild.GetComponent<Waiter>(), c.peer);
        Assert.Equal(new[] { cloneChild, outside }, c.items);
        Assert.NotSame(w.items, c.items);
        Assert.Same(outside, cloneChild.GetComponent<Waiter>()!.link);
        // The template itself is untouched and outside the scene.
        Assert.Same(child, w.link);
        Assert.False(template.isLive);
        Assert.True(clone.isLive);
    }

    sealed class Keeper : Behaviour
    {
        public static Keeper? instance;
        public static int created;
        /// <summary>
        /// The first live instance keeps itself across loads. The count goes up before the check,
        /// so a rejected copy is counted too. Alive.Is is asked besides null because a static
        /// reference can outlast the object it points to.
        /// </summary>
        protected override void OnCreate()
        {
            created++;
            if (instance != null && Alive.Is(instance)) { World.Destroy(sceneObject); return; }
            instance = this;
            World.SurviveLoads(sceneObject);
        }
    }

    [Fact]
    public void SurvivorsCrossSceneLoadsAndALaterCopyDestroysItself()
    {
        // Keeper's statics live as long as the process, so the count of 2 below holds only from a
        // fresh start.
        Keeper.instance = null; Keeper.created = 0;
        SceneObject? local = null;
        Scenes.Register("A", () => { World.Spawn(new SceneObject("keeper").Add(new Keeper()).sceneObject); World.Spawn(local = new SceneObject("local")); });
        Scenes.Register("B", () => World.Spawn(new SceneObject("keeper").Add(new Keeper()).sceneObject));
        host.Boot("A");
        var first = Keeper.instance;
        host.Step(Dt);
        Scenes.Load("B");
        // Load only asks for the change: scene A stays active until the host steps.
        Assert.Equal("A", Scenes.activeName);
        host.Step(Dt);
        host.Step(Dt);
        Assert.Equal("B", Scenes.activeName);
        Assert.Same(first, Keeper.instance);
        Assert.True(Alive.Is(first));
        Assert.False(Alive.Is(local));
        Assert.Equal(2, Keeper.created);
        Assert.Single(SceneObject.FindAllWithTag("Untagged"), o => o.name == "keeper");
    }

    sealed class Counter : Behaviour
    {
        public int hits;
        public string last = "";
        protected override void OnTrigger(Trigger other) { hits++; last = other.sceneObject.name; }
    }

    /// <summary>
    /// The mover goes from z 0 to 100 through a block 0.2 thick at z 50, so with radius 0.5 it
    /// overlaps from about 49.4 to 50.6. In 60 frames a step is 1.67 units and frame 30 lands at
    /// 50. In 15 frames a step is 6.67 units, and the one from 46.7 to 53.3 jumps the block, so
    /// only a check of the path between frames finds the contact.
    /// </summary>
    [Theory]
    [InlineData(1f)]     // a slow crossing
    [InlineData(0.25f)]  // jumps over the thin block in one step
    public void ATriggerCrossedInOneLongStepReportsOneContact(float seconds)
    {
        SceneObject? mover = null; Counter? block = null, me = null;
        Scenes.Register("S", () =>
        {
            mover = new SceneObject("player") { tag = "Player" };
            mover.Add(new Trigger { shape = TriggerShape.Sphere, radius = 0.5f, moving = true });
            me = mover.Add(new Counter());
            var b = new SceneObject("block");
            b.transform.position = new Vector3(0, 0, 50);
            b.Add(new Trigger { size = new Vector3(2, 2, 0.2f) });
            block = b.Add(new Counter());
            World.Spawn(mover); World.Spawn(b);
        });
        host.Boot("S");
        host.Step(Dt);
        // Move 100 units past the block in as many frames as the case says.
        int frames = Math.Max(1, (int)(seconds * 60));
        for (int i = 0; i < frames; i++)
        {
            mover!.transform.position += new Vector3(0, 0, 100f / frames);
            host.Step(Dt);
        }
        host.Run(5);
        Assert.Equal(1, block!.hits);
        Assert.Equal("player", block.last);
        Assert.Equal(1, me!.hits);
    }

    /// <summary>
    /// The path runs at x 0 while the block's near face is at x 2, so the sphere of radius 0.5
    /// misses it by 1.5. The whole way is one jump, so the check along the path must heed sideways
    /// distance as well as depth.
    /// </summary>
    [Fact]
    public void AMoverBesideTheBlockNeverTouchesIt()
    {
        SceneObject? mover = null; Counter? block = null;
        Scenes.Register("S", () =>
        {
            mover = new SceneObject("player");
            mover.Add(new Trigger { shape = TriggerShape.Sphere, radius = 0.5f, moving = true });
            var b = new SceneObject("block");
            b.transform.position = new Vector3(3, 0, 50);
            b.Add(new Trigger { size = new Vector3(2, 2, 0.2f) });
            block = b.Add(new Counter());
            World.Spawn(mover); World.Spawn(b);
        });
        host.Boot("S");
        host.Step(Dt);
        mover!.transform.position = new Vector3(0, 0, 100);
        host.Run(3);
        Assert.Equal(0, block!.hits);
    }

    [Fact]
    public void KeysWentDownOnlyOnTheirFirstHeldFrame()
    {
        Boot(() => NewWaiter());
        input.Hold(KeyCode.Escape);
        host.Step(Dt);
        Assert.True(Input.GetKeyDown("escape"));
        Assert.True(Input.GetKey(KeyCode.Escape));
        host.Step(Dt);
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey("escape"));
        input.Release(KeyCode.Escape);
        host.Step(Dt);
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape));
        // An empty name is never down or held, even with every key held.
        for (var k = KeyCode.A; k < KeyCode.Count; k++) input.Hold(k);
        // Escape was released a step earlier, so this step is the first held frame for every key
        // in the loop, as the GetKeyDown and GetButtonDown checks below need.
        host.Step(Dt);
        Assert.False(Input.GetKey(""));
        Assert.False(Input.GetKeyDown(""));
        Assert.True(Input.GetKeyDown("joystick 1 button 7"));
        Assert.True(Input.GetButtonDown("Cancel"));
        Assert.True(Input.GetButtonDown("Submit"));
    }

    [Theory]
    [InlineData(KeyCode.Escape, "Cancel")]
    [InlineData(KeyCode.P, "Cancel")]
    [InlineData(KeyCode.JoystickButton7, "Cancel")]
    [InlineData(KeyCode.Return, "Submit")]
    [InlineData(KeyCode.KeypadEnter, "Submit")]
    [InlineData(KeyCode.JoystickButton0, "Submit")]
    [InlineData(KeyCode.Space, null)]
    [InlineData(KeyCode.JoystickButton1, null)]
    public void NamedButtonsGoDownOnceForTheKeysTheyAreBoundTo(KeyCode key, string? button)
    {
        Boot(() => NewWaiter());
        input.Hold(key);
        host.Step(Dt);
        foreach (var name in new[] { "Cancel", "Submit" })
            Assert.Equal(name == button, Input.GetButtonDown(name));
        host.Step(Dt);
        Assert.False(Input.GetButtonDown("Cancel") || Input.GetButtonDown("Submit"));
        Assert.Equal(button != null, button != null && Input.GetButton(button));
    }

    [Fact]
    public void AFieldThatTakesLettersKeepsThemFromTheAxesAndTheBackKeyOnlyWhileItClaimsThem()
    {
        Boot(() => NewWaiter());
        Input.BindAxis("Horizontal", new[] { KeyCode.D }, new[] { KeyCode.A }, StickAxis.None);
        Input.BindAxis("Vertical", new[] { KeyCode.W }, new[] { KeyCode.S }, StickAxis.None);
        Input.BindButton("Cancel", new[] { KeyCode.P, KeyCode.Escape });
        // The claim lasts for one frame and must be made before the step. Meanwhile GetKeyDown
        // still reports P, so the letter can be read, but buttons and axes do not see it.
        Input.lettersType = true;
        input.Hold(KeyCode.P);
        input.Hold(KeyCode.W);
        input.Hold(KeyCode.D);
        host.Step(Dt);
        Assert.True(Input.GetKeyDown(KeyCode.P));
        Assert.False(Input.GetButtonDown("Cancel"));
        Assert.Equal((0f, 0f), (Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical")));
        // Not claimed again: the keys are the game's from the next frame on.
        input.Release(KeyCode.P);
        host.Step(Dt);
        Assert.Equal((1f, 1f), (Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical")));
        input.Hold(KeyCode.P);
        host.Step(Dt);
        Assert.True(Input.GetButtonDown("Cancel"));
    }

    [Fact]
    public void The_engine_binds_no_key_itself_and_a_new_binding_replaces_the_old()
    {
        // A second reset removes the bindings the constructor installed, and they are not put
        // back, so the held keys reach neither the axis nor the buttons.
        Host.ResetEngine();
        host = new Host(input);
        Boot(() => NewWaiter());
        input.Hold(KeyCode.RightArrow);
        input.Hold(KeyCode.Return);
        input.Hold(KeyCode.Escape);
        host.Step(Dt);
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        Assert.False(Input.GetButton("Submit") || Input.GetButton("Cancel"));
        input.ReleaseAll();
        host.Step(Dt);

        Input.BindAxis("Horizontal", new[] { KeyCode.L }, new[] { KeyCode.J }, StickAxis.None);
        Input.BindButton("Submit", new[] { KeyCode.K });
        input.Hold(KeyCode.J);
        input.Hold(KeyCode.K);
        input.state.stick = new System.Numerics.Vector2(1f, 0f);
        host.Step(Dt);
        // J gives -1 although the stick is pushed to +1, because the axis was bound with
        // StickAxis.None.
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
        Assert.True(Input.GetButtonDown("Submit"));
        input.ReleaseAll();
        host.Step(Dt);
        // No stick bound: a pushed stick moves nothing.
        input.state.stick = new System.Numerics.Vector2(1f, 0f);
        host.Step(Dt);
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        Input.BindButton("Submit", new[] { KeyCode.M });
        input.Hold(KeyCode.K);
        host.Step(Dt);
        Assert.False(Input.GetButton("Submit"));
    }

    /// <summary>
    /// The smoothed value moves by 3 per second, or 0.05 a frame: ten frames give 0.5. On reversal
    /// it drops to 0 first and then takes one step, giving -0.05; without the drop it would still
    /// be at 0.45.
    /// </summary>
    [Fact]
    public void TheSmoothedAxisFollowsTheRawOneAndSnapsToZeroWhenReversing()
    {
        Boot(() => NewWaiter());
        input.Hold(KeyCode.RightArrow);
        host.Run(10);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Assert.InRange(Input.GetAxis("Horizontal"), 0.49f, 0.51f);
        input.Release(KeyCode.RightArrow);
        input.Hold(KeyCode.A);
        host.Step(Dt);
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
        Assert.InRange(Input.GetAxis("Horizontal"), -0.051f, -0.049f);
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(0.51f, 1)]
    public void RoundingSendsHalvesToTheEvenNeighbour(float v, int expected) => Assert.Equal(expected, MathX.RoundToInt(v));

    [Fact]
    public void RandomRangesAndClampedLerp()
    {
        Rng.Seed(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(Rng.Range(0, 3));
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, seen);
        // The upper bound of a whole-number range is left out, so 3 is not drawn above; an empty
        // range gives back its lower bound.
        Assert.Equal(5, Rng.Range(5, 5));
        for (int i = 0; i < 2000; i++) Assert.InRange(Rng.Range(-1f, 1f), -1f, 1f);
        // The fraction is held to 0..1: 3 counts as 1 and gives 10, not 30, and -1 counts as 0.
        Assert.Equal(10f, MathX.Lerp(0f, 10f, 3f));
        Assert.Equal(0f, MathX.Lerp(0f, 10f, -1f));
        Rng.Unseed();
    }
}
