namespace Quillora.SceneData;

/// <summary>The game's scenes, and beside them the program's own: the frame benchmark and the window test.</summary>
public static class LauncherScenes
{
    public static void RegisterAll(BootOptions boot)
    {
        BenchScene.Register();
        GameScenes.RegisterAll(boot);
        WindowTestScene.Register();
        AlreadyRunningScene.Register();
    }

    /// <summary>
    /// The scene the process starts with. The first scene of the game makes the process-wide
    /// objects; a scene asked for by name is loaded after it. The benchmark runs alone.
    /// </summary>
    public static string BootScene(string? requested) => requested == BenchScene.Name ? BenchScene.Name : SplashScene.Name;
}
