namespace Quillora.Game.Menus;

/// <summary>Every scene of the game, registered by name.</summary>
public static class GameScenes
{
    /// <summary>Registers every scene with the report fields it adds, once for the engine.</summary>
    public static void RegisterAll(BootOptions boot)
    {
        ScreenReport.Add();
        KeptGameFiles.Register();
        SplashScene.Register(boot);
        Level1Scene.Register(boot);
        KelMenuScene.Register(boot);
        RecordsScene.Register();
        TestInputMappingScene.Register();
        RunStages.Register(boot);
        ShopScene.Register();
        LevelSelectScene.Register();
        StageSelectScene.Register();
        ActionMap.AddReport();
        RunBook.AddReport();
        UiKit.UseSelectionLook();
    }
}
