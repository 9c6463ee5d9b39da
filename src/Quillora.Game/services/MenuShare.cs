namespace Quillora.Game.Services;

/// <summary>The main menu's SHARE: the game's icon with the share text the run writes, for the level the player is on.</summary>
public static class MenuShare
{
    public static ScreenshotShare Add(SceneObject host)
    {
        var share = host.Add(new ScreenshotShare { icon = Textures.GameIcon() });
        var gm = Game_Manager.instance;
        int level = Alive.Is(gm) ? gm.dificult + 1 : 1;
        share.textToShare = ShareText(level);
        return share;
    }

    /// <summary>The run's share text for a level number.</summary>
    public static string ShareText(int level) => ScreenshotShare.TextBefore + level + ScreenshotShare.TextAfter;
}
