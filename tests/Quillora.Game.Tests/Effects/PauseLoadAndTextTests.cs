/*
 * Checks pausing, delayed level and URL loading, button messages and text picking by running real
 * behaviours in a headless engine. Tests either build a small scene through Boot or a whole run
 * through RunFixture, then step frames and read static engine state such as Clock.timeScale,
 * Scenes.activeName and AudioBus.sink. A behaviour needs one step after it is added before a test
 * calls it. Waits are counted in frames of 1/60 s, so a 1 s delay is looked at just before and
 * just after frame 60.
 */
using Quillora.Game.Tests.Harness;
using Quillora.Game.Tests.RunScenes;

namespace Quillora.Game.Tests.Effects;

public class PauseLoadAndTextTests
{
    /// <summary>
    /// Adds the behaviour last, after dress has put on the components it may look for, and then
    /// takes one step so that it has started when the test gets it back.
    /// </summary>
    static T Boot<T>(TestWorld w, T behaviour, Action<SceneObject>? dress = null) where T : Behaviour
    {
        w.Boot("Scene", () =>
        {
            var o = new SceneObject("Holder");
            dress?.Invoke(o);
            o.Add(behaviour);
            World.Spawn(o);
        });
        w.Step();
        return behaviour;
    }

    /// <summary>
    /// The second Pause finds the clock already at 0. If it stored that value as the one to go back
    /// to, Resume would give 0 instead of 0.5 and the game would stay frozen.
    /// </summary>
    [Fact]
    public void Pausing_twice_then_resuming_gives_back_the_time_scale_before_the_first_pause()
    {
        using var w = new TestWorld();
        Clock.timeScale = 0.5f;
        var pause = Boot(w, new KelPause { pauseOnStart = false });
        pause.Pause();
        pause.Pause();
        w.Step(30);
        Assert.Equal(0f, Clock.timeScale);
        pause.Resume();
        Assert.Equal(0.5f, Clock.timeScale);
    }

    /// <summary>
    /// Here the scale found at the pause is 0, which is no use as a value to return to, so Resume
    /// has to fall back to 1. KelPause keeps its default settings, and the step inside Boot is what
    /// pauses.
    /// </summary>
    [Fact]
    public void A_pause_on_start_in_a_scene_with_time_already_stopped_resumes_at_1()
    {
        using var w = new TestWorld();
        Clock.timeScale = 0f;
        var pause = Boot(w, new KelPause());
        Assert.Equal(0f, Clock.timeScale);
        pause.Resume();
        Assert.Equal(1f, Clock.timeScale);
    }

    [Fact]
    public void Restart_from_a_paused_run_starts_the_clock_at_once_and_fades_into_the_same_run_after_the_delay()
    {
        using var f = new RunFixture(level: 1, autopilot: false);
        f.world.Step(60);
        var run = f.Run;
        run.Pause(true);
        Assert.Equal(0f, Clock.timeScale);
        // The loader joins a scene that is already running, so it gets one step of its own before
        // it is used.
        var loader = run.sceneObject.Add(new KelLoadLevel { loadDelay = 1f });
        f.world.Step();

        loader.RestartLevel();
        // Checked before any step: the restart itself must set the clock going, because a delay
        // counted in game time would never end at scale 0.
        Assert.Equal(1f, Clock.timeScale);
        // With a 1 s delay, 58 frames are about 0.97 s, so the old run is still there and no fade
        // has begun. Three more make 61 frames, about 1.02 s, and the fade is on.
        f.world.Step(58);
        Assert.Same(run, KelGameController.instance);
        Assert.NotEqual("FadeOut", LevelChanger.istance!.animator.currentState);
        f.world.Step(3);
        Assert.Equal("FadeOut", LevelChanger.istance!.animator.currentState);
        f.world.Step((int)MathF.Ceiling(Fader.FadeOutSeconds * 60f) + 1);
        Assert.Equal(Level1Scene.Name, Scenes.activeName);
        // The scene name is the same before and after, so only a different controller instance
        // proves that the level was really loaded again.
        Assert.NotSame(run, KelGameController.instance);
        Assert.True(Alive.Is(KelGameController.instance));
    }

    [Fact]
    public void Load_level_without_a_transition_in_the_scene_loads_directly()
    {
        using var w = new TestWorld();
        Scenes.Register("Next", () => { });
        var loader = Boot(w, new KelLoadLevel { levelName = "Next", loadDelay = 0.5f });
        loader.LoadLevel();
        // The 0.5 s delay is 30 frames; three more leave room for the load itself.
        w.Step(33);
        Assert.Equal("Next", Scenes.activeName);
    }

    /// <summary>
    /// A null in the second column means that nothing may be opened. The file address is absolute
    /// but not a web one, the fourth has no scheme, and the space in the second comes out as %20
    /// because AbsoluteUri escapes it.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/games", "https://example.org/games")]
    [InlineData("http://example.org/a b", "http://example.org/a%20b")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("example.org; rm -rf ~", null)]
    [InlineData("", null)]
    public void Load_url_hands_only_absolute_web_addresses_to_the_browser_after_the_delay(string url, string? opened)
    {
        using var w = new TestWorld();
        var seen = new List<string>();
        Browser.Opener = u => { seen.Add(u.AbsoluteUri); return true; };
        try
        {
            var loader = Boot(w, new KelLoadLevel { urlName = url, loadDelay = 1f });
            loader.LoadURL();
            // 55 frames are about 0.92 s, still inside the 1 s delay; the ten after them reach
            // about 1.08 s.
            w.Step(55);
            Assert.Empty(seen);
            w.Step(10);
            Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, seen);
        }
        finally { Browser.Opener = null; }
    }

    [Fact]
    public void Each_request_clones_the_effect_and_plays_the_sound_once()
    {
        using var w = new TestWorld();
        var sink = new Quillora.Game.Tests.Run.SoundLog();
        AudioBus.sink = sink;
        var clip = new AudioClip("whoosh", new float[10], 44100);
        var effect = new SceneObject("Whoosh");
        w.Boot("Scene", () =>
        {
            var controller = new SceneObject("GameController") { tag = "GameController" };
            controller.Add(new AudioSource());
            // The 5 s delay keeps the scene in place while the clones are counted. The effect is
            // never spawned itself, so the two live objects named Whoosh are one clone for each of
            // the two requests.
            controller.Add(new KelLoadLevel { soundLoad = clip, transitionEffect = effect, loadDelay = 5f });
            World.Spawn(controller);
        });
        w.Step();
        var loader = SceneObject.FindWithTag("GameController")!.GetComponent<KelLoadLevel>()!;
        loader.LoadLevel();
        loader.RestartLevel();
        w.Step();
        Assert.Equal(2, sink.Count(clip));
        Assert.Equal(2, World.LiveObjects.Count(o => o.name.StartsWith("Whoosh")));
        AudioBus.sink = null;
    }

    /// <summary>
    /// Rows without a fourth value use the tag the receiver carries. An empty function name and a
    /// tag that no object has must both end quietly, with nothing received.
    /// </summary>
    [Theory]
    [InlineData("Score", 7, true)]
    [InlineData("", 7, false)]
    [InlineData("Score", 7, false, "NoSuchTag")]
    public void A_button_function_sends_its_message_and_number_to_the_tagged_object(string function, int parameter, bool received, string tag = "GameController")
    {
        using var w = new TestWorld();
        var target = new Receiver();
        KelButtonFunction button = null!;
        w.Boot("Scene", () =>
        {
            var o = new SceneObject("Controller") { tag = "GameController" };
            o.Add(target);
            World.Spawn(o);
            var b = new SceneObject("Button");
            button = b.Add(new KelButtonFunction { mouseDownFunction = function, parameter = parameter, targetTag = tag });
            World.Spawn(b);
        });
        w.Step();
        button.ExecuteMouseDown();
        Assert.Equal(received ? new[] { parameter } : Array.Empty<int>(), target.got);
    }

    sealed class Receiver : Behaviour
    {
        public readonly List<int> got = new();
        /// <summary>
        /// Found by its name, which the test data spells as a string, so renaming it breaks the
        /// first row.
        /// </summary>
        public void Score(int n) => got.Add(n);
    }

    [Theory]
    [InlineData(PlatformKind.LinuxDesktop, "CLICK TO START")]
    [InlineData(PlatformKind.WindowsDesktop, "CLICK TO START")]
    [InlineData(PlatformKind.MacDesktop, "CLICK TO START")]
    [InlineData(PlatformKind.Headless, "CLICK TO START")]
    public void The_platform_text_is_the_computer_one_on_every_machine_this_game_runs_on(PlatformKind platform, string text)
    {
        Assert.Equal(text, new KelTextByPlatform().TextFor(platform));
        // A platform value outside the rows above gets null and not some default text.
        Assert.Null(new KelTextByPlatform().TextFor((PlatformKind)99));
    }

    [Fact]
    public void A_random_text_picks_an_entry_of_its_list_and_an_empty_list_leaves_the_label()
    {
        using var w = new TestWorld();
        var seen = new HashSet<string>();
        // With three equally likely entries, the chance that 40 picks miss one is about 3 *
        // (2/3)^40, less than one in a million. The world is made once, outside the loop, because
        // each new TestWorld seeds Rng again.
        for (int i = 0; i < 40; i++)
        {
            var label = new Text { text = "scene text" };
            w.Boot("Scene" + i, () =>
            {
                var o = new SceneObject("Tip");
                o.Add(label);
                o.Add(new KelRandomText { textList = new List<string> { "one", "two", "three" } });
                World.Spawn(o);
            });
            w.Step();
            seen.Add(label.text);
        }
        Assert.Equal(new HashSet<string> { "one", "two", "three" }, seen);

        var kept = new Text { text = "scene text" };
        w.Boot("Empty", () =>
        {
            var o = new SceneObject("Tip");
            o.Add(kept);
            o.Add(new KelRandomText());
            World.Spawn(o);
        });
        w.Step();
        Assert.Equal("scene text", kept.text);
    }
}
