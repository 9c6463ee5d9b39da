namespace Quillora.Game.Menus;

/// <summary>
/// The names the scenes are registered and loaded by, in one place: a name loaded that no scene
/// carries only shows as a line in the log.
/// </summary>
public static class SceneNames
{
    public const string Splash = "Splash";
    public const string KelMenu = "KelMenu";
    public const string ShopScene = "ShopScene";
    public const string LevelSelect = "LevelSelect";
    public const string StageSelect = "StageSelect";
    public const string TestInputMapping = "TestInputMapping";
    public const string Records = "Records";
    /// <summary>The run, in each stage's world.</summary>
    public const string Level1 = "Level1", Level2 = "Level2", Level3 = "Level3";
}
