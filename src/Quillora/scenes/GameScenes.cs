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
        ScreenReport.Add();
        UiKit.UseSelectionLook();
    }

    /// <summary>
    /// The scene the process starts with. The first scene of the game makes the process-wide
    /// objects; a scene asked for by name is loaded after it.
    /// </summary>
    public static string BootScene(string? requested) => requested == BenchScene.Name ? BenchScene.Name : SplashScene.Name;
}
