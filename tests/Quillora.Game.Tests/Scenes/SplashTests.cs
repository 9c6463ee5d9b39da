using Kelvane;
using Quillora.Content;
using Quillora.Game.Tests.Harness;
using Quillora.SceneData;

namespace Quillora.Game.Tests.RunScenes;

public class SplashTests
{
    static TestWorld BootSplash(LaunchOptions o, out LaunchOptions saved)
    {
        saved = LaunchOptions.current;
        var w = new TestWorld();
        LaunchOptions.current = o;
        Scenes.Register(Level1Scene.Name, Level1Scene.Build);
        w.Boot(SplashScene.Name, SplashScene.Build);
        return w;
    }

    [Fact]
    public async Task The_splash_makes_the_process_wide_objects_and_moves_on_to_the_run()
    {
        using var w = BootSplash(new LaunchOptions(), out var saved);
        try
        {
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
            Assert.Same(MusicTrack.Build(), music.clip);
            Assert.Equal(Input_Manager.DefaultRight, Input_Manager.instance.altRightButton);
        }
        finally { LaunchOptions.current = saved; }
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 0)]
    [InlineData(12, 11)]
    [InlineData(50, 49)]
    [InlineData(99, 49)]
    public void The_level_of_the_command_line_becomes_the_current_level_index(int? level, int dificult)
    {
        using var w = BootSplash(new LaunchOptions { level = level }, out var saved);
        try
        {
            w.Step(2);
            Assert.Equal(dificult, Game_Manager.instance.dificult);
            Assert.Equal(1200f + 100f * dificult, KelGameController.instance!.distToEnd);
        }
        finally { LaunchOptions.current = saved; }
    }

    [Theory]
    [InlineData(null, "Level1")]
    [InlineData("Splash", "Level1")]
    [InlineData("NoSuchScene", "Level1")]
    [InlineData("Level1", "Level1")]
    [InlineData("Other", "Other")]
    public void The_splash_goes_to_the_scene_asked_for_or_else_to_the_run(string? asked, string expected)
    {
        using var w = new TestWorld();
        Scenes.Register(Level1Scene.Name, () => { });
        Scenes.Register("Other", () => { });
        Assert.Equal(expected, SplashScene.Target(new LaunchOptions { scene = asked }));
    }
}
