/*
 * Checks the splash: the long-lived objects it makes, how it picks the next scene, and the timing
 * of its title. Most tests start from BootSplash, step the world by whole frames and read
 * Scenes.activeName just before and just after the expected switch. The last test leaves the
 * splash builder out and drives LoadMainMenu alone, to show that its delay runs on game time.
 */
using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.RunScenes;

public class SplashTests
{
    /// <summary>
    /// The run scene is the real one, but the menu is an empty builder, so reaching it changes
    /// little beyond the active name. The caller owns the returned world and must dispose it.
    /// </summary>
    static TestWorld BootSplash(BootOptions o)
    {
        var w = new TestWorld();
        Scenes.Register(Level1Scene.Name, Level1Scene.Build);
        Scenes.Register(KelMenuScene.Name, () => { });
        w.Boot(SplashScene.Name, () => SplashScene.Build(o));
        return w;
    }

    [Fact]
    public async Task The_splash_makes_the_process_wide_objects_and_moves_on_to_a_run_asked_for()
    {
        using var w = BootSplash(new BootOptions { level = 1 });
        var gm = Game_Manager.instance;
        Assert.True(gm.GamePad && gm.touch && gm.touchCanvas);
        Assert.False(gm.tilt || gm.GamepadCanvas || gm.tiltCanvas);
        Assert.Equal(Vehicles.Count, gm.listOfObject.Count);
        Assert.Equal(LevelTuning.Levels, gm.levels.Count);
        w.Step(2);
        Assert.Equal(Level1Scene.Name, Scenes.activeName);
        Assert.True(Alive.Is(Game_Manager.instance));
        Assert.True(Alive.Is(Input_Manager.instance));
        Assert.True(Alive.Is(ADManager.instance));
        Assert.Single(SceneObject.FindAllWithTag("Music"));
        // The music starts the frame after a worker has made it.
        await MusicTrack.Ahead();
        w.Step();
        var music = SceneObject.FindWithTag("Music")!.GetComponent<AudioSource>()!;
        Assert.True(music.isPlaying);
        // The same instance must come back, so Build may not make a second clip on a later call.
        Assert.Same(MusicTrack.Build(), music.clip);
        Assert.Equal(Input_Manager.DefaultRight, Input_Manager.instance.altRightButton);
    }

    /// <summary>
    /// Levels count from 1 and indexes from 0, and a level past the last is held at index 49, as 99
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(12, 11)]
    [InlineData(50, 49)]
    [InlineData(99, 49)]
    public void The_level_of_the_command_line_becomes_the_current_level_index(int? level, int dificult)
    {
        using var w = BootSplash(new BootOptions { level = level });
        w.Step(2);
        Assert.Equal(dificult, Game_Manager.instance.dificult);
        // The finish moves 100 units further with each level: index 11 gives 2300, index 49 gives
        // 6100.
        Assert.Equal(1200f + 100f * dificult, KelGameController.instance!.distToEnd);
    }

    /// <summary>
    /// A null result means the title is shown. The splash's own name and an unregistered name count
    /// as no request, a level alone leads to the run, and a registered scene wins over a level.
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData("Splash", null, null)]
    [InlineData("NoSuchScene", null, null)]
    [InlineData(null, 3, "Level1")]
    [InlineData("Splash", 3, "Level1")]
    [InlineData("Level1", null, "Level1")]
    [InlineData("Other", null, "Other")]
    [InlineData("Other", 3, "Other")]
    public void The_splash_goes_to_the_scene_or_run_asked_for_or_else_shows_the_title(string? asked, int? level, string? expected)
    {
        using var w = new TestWorld();
        Scenes.Register(Level1Scene.Name, () => { });
        Scenes.Register("Other", () => { });
        Assert.Equal(expected, SplashScene.Target(new BootOptions { scene = asked, level = level }));
    }

    /// <summary>
    /// Rounds up so that the frames cover the whole time: at 60 steps a second, 0.51 s is 30.6
    /// steps and becomes 31.
    /// </summary>
    static int Frames(float seconds) => (int)MathF.Ceiling(seconds / TestWorld.Dt);

    [Fact]
    public void Without_options_the_title_plays_and_then_the_main_menu_opens()
    {
        using var w = BootSplash(new BootOptions());
        // Stops three frames short of the end; the five steps further down cross it, which pins
        // the switch to a narrow window.
        w.Step(Frames(SplashScene.TitleSeconds + SplashScene.OutSeconds) - 3);
        Assert.Equal(SplashScene.Name, Scenes.activeName);
        var tip = SceneObject.Find("Tip")!.GetComponent<Text>()!.text;
        Assert.Contains(tip, SplashScene.Tips);
        Assert.Equal("PRESS ANY KEY", SceneObject.Find("Prompt")!.GetComponent<Text>()!.text);
        Assert.Equal("v" + RepoFiles.Version, SceneObject.Find("Version")!.GetComponent<Text>()!.text);
        w.Step(5);
        Assert.Equal(KelMenuScene.Name, Scenes.activeName);
        Assert.True(Alive.Is(Game_Manager.instance));
    }

    public static TheoryData<KeyCode> Skips => new() { KeyCode.Space, KeyCode.Mouse0, KeyCode.JoystickButton2, KeyCode.Escape };

    [Theory]
    [MemberData(nameof(Skips))]
    public void A_key_a_click_or_a_pad_button_cuts_the_title_short_but_not_in_its_first_moment(KeyCode key)
    {
        using var w = BootSplash(new BootOptions());
        w.Press(key);
        // The press above comes straight after boot and must be ignored: an accepted one would
        // have opened the menu within these frames.
        w.Step(Frames(SplashScene.OutSeconds) + 2);
        Assert.Equal(SplashScene.Name, Scenes.activeName);

        // Enough frames have now passed for the same key to count, and only the closing part of
        // the title is left to play.
        w.Press(key);
        w.Step(Frames(SplashScene.OutSeconds) - 3);
        Assert.Equal(SplashScene.Name, Scenes.activeName);
        w.Step(3);
        Assert.Equal(KelMenuScene.Name, Scenes.activeName);
    }

    [Fact]
    public void Next_scene_waits_one_second_of_game_time_and_stands_still_while_time_is_stopped()
    {
        using var w = new TestWorld();
        Scenes.Register("Next", () => { });
        LoadMainMenu loader = null!;
        w.Boot("Splash", () =>
        {
            var o = new SceneObject("Splash");
            o.Add(new Animator());
            loader = o.Add(new LoadMainMenu("Next"));
            World.Spawn(o);
        });
        w.Step();
        Clock.timeScale = 0f;
        loader.NextScene();
        // With the time scale at zero these 240 frames add no game time, so the one-second wait
        // does not begin to run down.
        w.Step(240);
        Assert.Equal("Splash", Scenes.activeName);

        Clock.timeScale = 0.5f;
        // At half speed one second of game time takes two seconds of frames; the check falls two
        // frames before that and the next one frame after.
        w.Step(Frames(2f) - 2);
        Assert.Equal("Splash", Scenes.activeName);
        w.Step(3);
        Assert.Equal("Next", Scenes.activeName);
    }
}
