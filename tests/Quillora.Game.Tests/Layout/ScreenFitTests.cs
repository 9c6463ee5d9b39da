using Quillora.Game.Tests.Progression;
using Xunit;

namespace Quillora.Game.Tests.Layout;

/// <summary>Every scene of the game, and every window it can show, at windows of many sizes and shapes.</summary>
public class ScreenFitTests
{
    /// <summary>From the smallest window to 4K, from wider than 21:9 to 3:4.</summary>
    static readonly (int w, int h)[] Sizes =
    {
        (1280, 720), (640, 360), (1600, 500), (700, 900), (2560, 1080), (768, 1024), (3840, 2160), (640, 480), (1920, 1200), (1024, 1366),
    };

    public static readonly TheoryData<string> SceneNames = new()
    {
        SplashScene.Name, KelMenuScene.Name, ShopScene.Name, LevelSelectScene.Name, StageSelectScene.Name,
        Level1Scene.Name, "Level2", "Level3", TestInputMappingScene.Name,
    };

    /// <summary>Parts of a window that take turns in one place: showing the first hides the second.</summary>
    static readonly Dictionary<string, string> TakesTurnsWith = new() { ["NormalButtons"] = "RewardCanvas" };

    /// <summary>The fonts a window draws with, read once.</summary>
    static readonly ITextMetrics Fonts = Quillora.Desktop.FontMetrics.OrEstimate();

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_screen_and_window_fits_every_window_shape(string scene)
    {
        LayoutCheck.textMetrics = Fonts;
        using var w = new ProgressionWorld(() =>
        {
            Prefs.SetInt(SaveKeys.Disclaimer, 1);
            // A purse of five digits: wider than any a player saves up.
            Prefs.SetInt(SaveKeys.Money, 99999);
        });
        w.Open(scene);
        // Past every window's pop; the title, before it moves on to the menu.
        w.Step(scene == SplashScene.Name ? 30 : 240);
        var problems = new List<(string where, string problem)>();
        foreach (var (width, height) in Sizes)
        {
            w.world.input.state.screenWidth = width;
            w.world.input.state.screenHeight = height;
            w.Step();
            Check(problems, $"{scene} at {width}x{height}");
            foreach (var window in ScreenStates.Windows(null))
                Visit(window, problems, $"{scene} at {width}x{height}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Select(p => p.where + ": " + p.problem)));
    }

    [Fact]
    public void The_rim_of_the_selected_stand_keeps_clear_of_the_name_and_the_in_use_badge()
    {
        using var w = new ProgressionWorld();
        ShopScene.Screen? screen = null;
        Scenes.Register(ShopScene.Name, () => screen = ShopScene.Build());
        w.Open(ShopScene.Name);
        w.Step(30);
        var s = screen!;
        Assert.True(s.inUseTag.activeInHierarchy);
        foreach (var (width, height) in Sizes)
        {
            w.world.input.state.screenWidth = width;
            w.world.input.state.screenHeight = height;
            w.Step();
            UiLayout.Compute();
            Assert.Equal(s.vehicle.sceneObject, EventSystem.selected);
            var (rim, _) = UiLayout.SelectedOnScreen!.Value;
            foreach (var part in new[] { s.inUseTag, s.vehicleName.sceneObject })
            {
                var r = part.GetComponent<Graphic>()!.laidOutRect;
                float across = MathF.Min(r.xMax, rim.xMax) - MathF.Max(r.x, rim.x), down = MathF.Min(r.yMax, rim.yMax) - MathF.Max(r.y, rim.y);
                Assert.False(across > 0.5f && down > 0.5f, $"{part.name} under the rim at {width}x{height}: {r} / {rim}");
            }
        }
    }

    [Theory]
    [InlineData("KelMenu", "SettingsWindow DisplayWindow RemapWindow PromptWindow ExitWindow MoreGamesWindow AlreadyInUse Disclaimer")]
    [InlineData("ShopScene", "BuyWindow NotEnoughWindow")]
    [InlineData("LevelSelect", "LockedWindow")]
    [InlineData("Level1", "PauseCanvas WinCanvas GameOverCanvas PauseCanvas/ControlsWindow PauseCanvas/SoundWindow GameOverCanvas/NormalButtons")]
    public void The_walk_finds_every_window_a_scene_can_show(string scene, string expected)
    {
        using var w = new ProgressionWorld(() => Prefs.SetInt(SaveKeys.Disclaimer, 1));
        w.Open(scene);
        w.Step(30);
        var found = new List<string>();
        foreach (var window in ScreenStates.Windows(null))
        {
            found.Add(window.name);
            using (ScreenStates.Show(window, TakesTurnsWith))
                foreach (var inner in ScreenStates.Windows(window)) found.Add(window.name + "/" + inner.name);
        }
        foreach (var name in expected.Split(' ')) Assert.Contains(name, found);
    }

    static void Visit(SceneObject window, List<(string where, string problem)> problems, string where)
    {
        // Laid out without a frame in between: a frame would let the screen's owner tidy away a
        // window it did not open itself.
        using (ScreenStates.Show(window, TakesTurnsWith))
        {
            where += " with " + window.name;
            Check(problems, where);
            foreach (var inner in ScreenStates.Windows(window))
                Visit(inner, problems, where);
        }
    }

    static void Check(List<(string where, string problem)> problems, string where)
    {
        UiLayout.Compute();
        foreach (var p in LayoutCheck.Problems()) problems.Add((where, p));
    }
}
