namespace Quillora.Game.Menus;

/// <summary>Every scene of the game, registered by name.</summary>
public static class GameScenes
{
    public static void RegisterAll(BootOptions boot)
    {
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
        ScreenReport.Add();
        RunBook.AddReport();
        UiKit.UseSelectionLook();
    }
}
