using Quillora.Game.Tests.Progression;
using Quillora.SceneData;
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

    /// <summary>
    /// Clashes not mended yet, by scene: the settings, display and remap windows' small lines and
    /// the run's PICKUPS caption, once the 12 px floor makes their text larger than the layout
    /// planned (the smallest windows), or as the font-free estimate measures them. A problem not
    /// listed fails the test, and so does a listed one that no longer happens.
    /// </summary>
    static readonly HashSet<string> Open = new()
    {
        "KelMenu|overlap: CameraRollSwitch / CameraLine",
        "KelMenu|overlap: CameraLine / AssistSwitch",
        "KelMenu|overlap: HardButton / SensitivityLine",
        "KelMenu|overlap: NormalButton / SensitivityLine",
        "KelMenu|overlap: SoftButton / SensitivityLine",
        "KelMenu|overlap: GhostSwitch / GhostSwitchLine",
        "KelMenu|overlap: HighContrastSwitch / HighContrastSwitchLine",
        "KelMenu|overlap: HighContrastSwitchLine / GhostSwitch",
        "KelMenu|overlap: Hint / BackButton",
        "KelMenu|overlap: ModeIcon / ModeLine",
        "KelMenu|overlap: Panel/Title / Hint",
        "KelMenu|overlap: SensitivityCaption / HardButton",
        "KelMenu|overlap: SensitivityCaption / NormalButton",
        "KelMenu|overlap: SensitivityCaption / SoftButton",
        "KelMenu|overlap: VsyncSwitch / VsyncSwitchLine",
        "KelMenu|overlap: VsyncSwitchLine / WindowSizeChoice",
        "Level1|overlap: PickupCaption / PickupScore",
        "Level2|overlap: PickupCaption / PickupScore",
        "Level3|overlap: PickupCaption / PickupScore",
    };

    /// <summary>Parts of a window that take turns in one place: showing the first hides the second.</summary>
    static readonly Dictionary<string, string> TakesTurnsWith = new() { ["NormalButtons"] = "RewardCanvas" };

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_screen_and_window_fits_every_window_shape(string scene)
    {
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
        var seen = new HashSet<string>();
        var unexpected = new List<string>();
        foreach (var (where, problem) in problems)
        {
            string key = scene + "|" + problem;
            if (Open.Contains(key)) seen.Add(key);
            else unexpected.Add(where + ": " + problem);
        }
        Assert.True(unexpected.Count == 0, string.Join("\n", unexpected));
        var mended = Open.Where(k => k.StartsWith(scene + "|", StringComparison.Ordinal) && !seen.Contains(k)).ToList();
        Assert.True(mended.Count == 0, "no longer happens, take it off the open list: " + string.Join("; ", mended));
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
