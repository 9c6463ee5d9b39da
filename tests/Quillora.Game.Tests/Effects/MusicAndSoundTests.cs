/*
 * Runs the music, one-shot sound and mute-switch components inside a small test world and checks
 * what they play and show. Each test boots a scene through a builder callback, advances frames
 * with Step, and then inspects audio sources, images or the recording sink. AudioBus.sink, Clock,
 * Log and Game_Manager.instance are static state, so results depend on the world being set up and
 * disposed around each test. Components act as frames pass, which is why most checks follow a
 * Step.
 */
using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.Effects;

/// <summary>
/// Stands in for the audio device: it counts plays and records one-shots, and produces no sound.
/// </summary>
internal sealed class OneShotLog : IAudioSink
{
    public readonly List<(AudioSource source, AudioClip clip, float at)> oneShots = new();
    public int plays;
    public void Play(AudioSource source) => plays++;
    public void Stop(AudioSource source) { }
    /// <summary>
    /// Stamped with unscaled time, so a test can measure real waiting even when game time runs
    /// slower. The volume is not kept.
    /// </summary>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => oneShots.Add((source, clip, Clock.unscaledTime));
}

public sealed class MusicAndSoundTests : IDisposable
{
    readonly TestWorld w = new();
    readonly OneShotLog audio = new();

    /// <summary>
    /// xUnit creates a new instance per test, so each test starts with its own world and an empty
    /// log.
    /// </summary>
    public MusicAndSoundTests() => AudioBus.sink = audio;

    public void Dispose() => w.Dispose();

    static SceneObject MusicObject(string name, out AudioSource source)
    {
        var o = new SceneObject(name) { tag = "Music" };
        // 4000 samples at 1000 per second make a four-second looping tune that starts when the
        // object is created.
        source = o.Add(new AudioSource { clip = new AudioClip("tune", new float[4000], 1000), loop = true, playOnCreate = true });
        o.Add(new KelGlobalMusic());
        return o;
    }

    [Fact]
    public void The_first_music_object_plays_on_through_later_scenes_and_their_copies_go()
    {
        SceneObject first = null!, later = null!;
        // The builder runs again whenever Menu is loaded, and each run assigns `first` anew. Step
        // further down relies on that.
        w.Boot("Menu", () => World.Spawn(first = MusicObject("Music A", out _)));
        Scenes.Register("Shop", () => World.Spawn(later = MusicObject("Music B", out _)));
        w.Step();
        // Taken from the object, because the builder discards the source it is given.
        var source = first.GetComponent<AudioSource>()!;
        // Lets some playing time build up; otherwise a restart could not be told from playing on.
        w.Step(30);
        float playedFor = source.time;

        Scenes.Load("Shop");
        w.Step(3);
        Assert.True(first.IsAlive);
        Assert.False(later.IsAlive);
        Assert.True(source.isPlaying);
        Assert.True(source.time > playedFor); // not restarted
        Assert.Single(SceneObject.FindAllWithTag("Music"));

        // Keeps hold of the surviving object, since loading Menu again overwrites `first` with the
        // new copy.
        var original = first;
        Scenes.Load("Menu");
        w.Step(3);
        Assert.True(original.IsAlive);
        Assert.False(first.IsAlive); // the menu's own copy, brought again
        Assert.True(source.isPlaying);
        Assert.Single(SceneObject.FindAllWithTag("Music"));
    }

    /// <summary>
    /// Neither object was there before the other, so neither counts as the one to keep, and the
    /// scene ends up with no music.
    /// </summary>
    [Fact]
    public void Two_music_objects_in_the_first_scene_both_remove_themselves()
    {
        w.Boot("Menu", () =>
        {
            World.Spawn(MusicObject("Music A", out _));
            World.Spawn(MusicObject("Music B", out _));
        });
        w.Step(2);
        Assert.Empty(SceneObject.FindAllWithTag("Music"));
    }

    /// <summary>
    /// Boots a scene with a tagged controller that owns the audio source, and a separate object
    /// carrying the component under test. The result depends on the component finding that source
    /// by its tag.
    /// </summary>
    KelPlaySound BootPlaySound(KelPlaySound play, out AudioSource target)
    {
        // A lambda cannot capture an out parameter, so the source goes through a local. Boot must
        // have run the builder before it returns for this to be set.
        AudioSource t = null!;
        w.Boot("Run", () =>
        {
            var c = new SceneObject("Controller") { tag = "GameController" };
            t = c.Add(new AudioSource());
            World.Spawn(c);
            var o = new SceneObject("Jingle");
            o.Add(play);
            World.Spawn(o);
        });
        target = t;
        return play;
    }

    /// <summary>
    /// The delay counts in game time: 1.5 s at half speed takes 1.5 / 0.5 = 3 real seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1.5f, 1f, 1.5f)]
    [InlineData(1.5f, 0.5f, 3f)]
    public void A_delayed_sound_plays_once_after_its_delay_in_game_time(float delay, float timeScale, float realSeconds)
    {
        var clip = new AudioClip("ding", new float[100], 1000);
        BootPlaySound(new KelPlaySound { sound = clip, playDelay = delay }, out var target);
        Clock.timeScale = timeScale;
        w.Step(); // first start
        // Taken after the first step, when the component has started, so the delay is measured
        // from there.
        float startedAt = Clock.unscaledTime;
        // Runs well past the longest delay, so a sound that played twice would be caught by the
        // single-entry check.
        for (int i = 0; i < 400; i++) w.Step();
        var shot = Assert.Single(audio.oneShots);
        Assert.Same(target, shot.source);
        Assert.Same(clip, shot.clip);
        Assert.InRange(shot.at - startedAt, realSeconds - 0.02f, realSeconds + 0.02f);
    }

    /// <summary>
    /// Each row breaks one condition and leaves the other two met: an empty tag, a missing clip,
    /// then playing on start switched off.
    /// </summary>
    [Theory]
    [InlineData("", true, true)]
    [InlineData("GameController", false, true)]
    [InlineData("GameController", true, false)]
    public void No_tag_no_clip_or_no_start_plays_nothing(string tag, bool withClip, bool playOnStart)
    {
        var play = new KelPlaySound { soundSourceTag = tag, sound = withClip ? new AudioClip("ding", new float[100], 1000) : null, playOnStart = playOnStart };
        BootPlaySound(play, out _);
        w.Step(10);
        Assert.Empty(audio.oneShots);
    }

    [Fact]
    public void The_switches_flip_the_settings_and_the_pictures_follow_the_next_frame()
    {
        Image soundImage = null!, musicImage = null!;
        KelToggleSound soundSwitch = null!;
        ButtonMusic musicSwitch = null!;
        // Four separate sprites, compared by reference, so a switch showing the other switch's
        // picture is caught.
        var on = new Sprite("on");
        var off = new Sprite("off");
        var mOn = new Sprite("music on");
        var mOff = new Sprite("music off");
        w.Boot("Menu", () =>
        {
            var state = new SceneObject("GameState");
            state.Add(new Game_Manager { listOfObject = { new VehiclesToBuy() }, soundON = on, soundOff = off, musicON = mOn, musicOFF = mOff });
            World.Spawn(state);
            var sb = new SceneObject("SoundButton");
            soundImage = sb.Add(new Image());
            soundSwitch = sb.Add(new KelToggleSound(soundImage));
            World.Spawn(sb);
            var mb = new SceneObject("MusicButton");
            musicImage = mb.Add(new Image());
            musicSwitch = mb.Add(new ButtonMusic(musicImage));
            World.Spawn(mb);
        });
        // The images get their sprites during a frame, so one must pass before the first check.
        w.Step();
        var gm = Game_Manager.instance;
        Assert.Same(on, soundImage.sprite);
        Assert.Same(mOn, musicImage.sprite);

        // The setting flips at once, but the picture is read from the setting on the next frame;
        // hence the Step between the two checks.
        soundSwitch.SetSound();
        Assert.True(gm.muteSound);
        w.Step();
        Assert.Same(off, soundImage.sprite);
        soundSwitch.SetSound();
        Assert.False(gm.muteSound);
        w.Step();
        Assert.Same(on, soundImage.sprite);

        musicSwitch.SetSound();
        Assert.True(gm.muteMusic);
        w.Step();
        Assert.Same(mOff, musicImage.sprite);

        // Changed elsewhere: the picture still follows.
        gm.muteMusic = false;
        // No switch was pressed here, so the picture can only be right if it follows the setting
        // itself.
        w.Step();
        Assert.Same(mOn, musicImage.sprite);
    }

    /// <summary>A music object whose clip a worker is making, as the first scene builds it.</summary>
    static AudioSource MadeLater(Task<AudioClip> making)
    {
        var o = new SceneObject("Music") { tag = "Music" };
        // The source starts without a clip; PlayWhenMade supplies it once the task has finished.
        var source = o.Add(new AudioSource { loop = true });
        o.Add(new PlayWhenMade { source = source, making = making });
        World.Spawn(o);
        return source;
    }

    [Fact]
    public void Music_made_on_a_worker_starts_from_its_beginning_the_frame_it_is_ready()
    {
        // Lets the test choose the exact frame at which the worker's result arrives.
        var making = new TaskCompletionSource<AudioClip>();
        var tune = new AudioClip("tune", new float[4000], 1000);
        AudioSource late = null!, ready = null!;
        w.Boot("Menu", () =>
        {
            late = MadeLater(making.Task);
            // A task that is already complete, for comparison with the pending one.
            ready = MadeLater(Task.FromResult(tune));
        });
        // Made before the object was: it plays from its creation, as a clip given outright would.
        Assert.True(ready.isPlaying);
        w.Step(5);
        Assert.False(late.isPlaying);
        Assert.Null(late.clip);

        making.SetResult(tune);
        w.Step();
        Assert.Same(tune, late.clip);
        Assert.True(late.isPlaying);
        // The five silent frames must not count as playing time, so the position is within one
        // short frame of zero.
        Assert.InRange(late.time, 0f, 0.02f);
        w.Step(10);
        // One play for each of the two sources. Ten more frames must not start either again.
        Assert.Equal(2, audio.plays);
    }

    [Fact]
    public void Music_that_could_not_be_made_leaves_the_game_running_in_silence_with_one_log_line()
    {
        var making = new TaskCompletionSource<AudioClip>();
        AudioSource source = null!;
        // The log is shared, so it is emptied first to make the count of lines below belong to
        // this test.
        Log.ResetForTests();
        w.Boot("Menu", () => source = MadeLater(making.Task));
        making.SetException(new OutOfMemoryException("no room for the track"));
        // Several frames pass after the failure, so an error logged on each frame would show up as
        // more than one line.
        w.Step(3);
        Assert.False(source.isPlaying);
        Assert.Single(Log.Recent, line => line.Contains("no room for the track"));
    }
}
