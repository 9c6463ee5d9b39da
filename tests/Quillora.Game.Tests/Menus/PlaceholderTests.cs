using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.Menus;

public class PlaceholderTests
{
    static TestWorld Placeholder()
    {
        var w = new TestWorld();
        // An empty scene is enough as the destination, because the tests only read the name of the
        // active scene.
        Scenes.Register(PlaceholderScene.BackTo, () => { });
        w.Boot("ShopScene", () =>
        {
            // The process-wide mapping the screen's cursor reads; never left over from another test.
            var mapping = new SceneObject("Mapping");
            mapping.Add(new Input_Manager().WithDefaultMapping());
            World.Spawn(mapping);
            PlaceholderScene.Build("ShopScene", "The shop is missing.");
        });
        return w;
    }

    static int Frames(float seconds) => (int)MathF.Ceiling(seconds / TestWorld.Dt);

    public static TheoryData<KeyCode> Presses => new() { KeyCode.Space, KeyCode.Mouse0, KeyCode.JoystickButton3, KeyCode.Return };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Any_key_click_or_pad_button_goes_back_to_the_menu_through_the_fade(KeyCode key)
    {
        using var w = Placeholder();
        Assert.Contains(SceneObject.Find("Missing")!.GetComponent<Text>()!.text, "The shop is missing.");
        // Waits one frame beyond the time in which input is ignored, so the press counts.
        w.Step(Frames(PlaceholderScene.IgnoreInputSeconds) + 1);
        w.Press(key);
        // The press only starts the fade, so the old scene is still active until the fade-out has
        // run.
        Assert.Equal("ShopScene", Scenes.activeName);
        w.Step(Frames(Fader.FadeOutSeconds) + 2);
        Assert.Equal(PlaceholderScene.BackTo, Scenes.activeName);
    }

    [Fact]
    public void A_press_still_settling_from_the_last_screen_is_ignored_and_the_screen_leaves_by_itself()
    {
        using var w = Placeholder();
        w.Press(KeyCode.A);
        // Had the early press counted, this wait would have been long enough to leave.
        w.Step(Frames(Fader.FadeOutSeconds) + 2);
        Assert.Equal("ShopScene", Scenes.activeName);
        w.Step(Frames(PlaceholderScene.BackAfterSeconds));
        Assert.Equal(PlaceholderScene.BackTo, Scenes.activeName);
    }

    [Fact]
    public void Placeholders_fill_only_the_names_no_real_scene_has()
    {
        using var w = new TestWorld();
        GameScenes.RegisterAll(new BootOptions());
        // The shop, the level select and the stage selector are real scenes now: no placeholder took their names.
        foreach (var name in new[] { "ShopScene", "LevelSelect", "StageSelect" })
        {
            Assert.True(Scenes.Exists(name), name);
            w.host.Boot(SplashScene.Name);
            w.host.Boot(name);
            Assert.Null(SceneObject.Find("Missing"));
        }
    }
}
