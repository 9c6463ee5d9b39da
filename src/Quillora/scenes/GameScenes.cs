namespace Quillora.SceneData;

/// <summary>Every scene of the game, registered by name.</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        BenchScene.Register();
        SplashScene.Register();
        Level1Scene.Register();
        KelMenuScene.Register();
        TestInputMappingScene.Register();
        WindowTestScene.Register();
        RunStages.Register();
        ShopScene.Register();
        LevelSelectScene.Register();
        StageSelectScene.Register();
        RegisterPlaceholders();
        ScreenReport.Add();
    }

    /// <summary>
    /// Scenes the menus lead to that the game does not have yet: each says what is missing and
    /// goes back to the menu. Registered last, and only where no real scene took the name.
    /// </summary>
    static void RegisterPlaceholders()
    {
        Placeholder("ShopScene", "The vehicle shop is not in this build yet.");
        Placeholder("LevelSelect", "The level select is not in this build yet.");
        Placeholder("StageSelect", "The stage selector is not in this build yet.");
    }

    static void Placeholder(string name, string whatIsMissing)
    {
        if (!Scenes.Exists(name)) PlaceholderScene.Register(name, whatIsMissing);
    }

    /// <summary>
    /// The scene the process starts with. The first scene of the game makes the process-wide
    /// objects; a scene asked for by name is loaded after it.
    /// </summary>
    public static string BootScene(string? requested) => requested == BenchScene.Name ? BenchScene.Name : SplashScene.Name;
}
