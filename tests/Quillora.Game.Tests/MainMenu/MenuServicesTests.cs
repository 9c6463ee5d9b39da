
/*
 * Checks the main menu's MORE GAMES list, its SHARE sheet and the animated backdrop. The test
 * framework creates a new instance for each test, so each gets a fresh MainMenuScene, disposed
 * afterwards to restore the process-wide state it replaced. WalkTo brings the cursor to a button
 * by key presses, after which Return opens the window and Escape must hand the cursor back to the
 * button it came from.
 */
namespace Quillora.Game.Tests.MainMenu;

/// <summary>The main menu's MORE GAMES and SHARE, and its moving backdrop, as a player meets them.</summary>
[Collection(ProcessWide.Name)]
public sealed class MenuServicesTests : IDisposable
{
    readonly MainMenuScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Presses down until the target is selected, at most six times, enough for the menu's column,
    /// where MORE GAMES is four below PLAY. The limit keeps an unreachable target from looping for
    /// ever; the assertion then fails instead.
    /// </summary>
    void WalkTo(SceneObject target)
    {
        for (int i = 0; i < 6 && s.Selected != target; i++) { s.Press(KeyCode.DownArrow); s.Seconds(0.1f); }
        Assert.Same(target, s.Selected);
    }

    [Fact]
    public void More_games_opens_over_the_menu_on_its_first_game_and_cancel_brings_the_cursor_back()
    {
        WalkTo(s.menu.moreGames.sceneObject);
        s.Press(KeyCode.Return);
        s.world.Step(2);
        var more = s.menu.more;
        Assert.True(more.window.activeInHierarchy);
        Assert.Equal(1, s.tools.windowsOpen);
        Assert.Same(more.list.buttonPool[0].sceneObject, s.Selected);
        Assert.Equal(MoreGamesList.Load().Count, more.list.buttonPool.Count);

        s.world.Settle();
        s.Press(KeyCode.Escape);
        Assert.False(more.window.activeInHierarchy);
        Assert.Equal(0, s.tools.windowsOpen);
        Assert.Same(s.menu.moreGames.sceneObject, s.Selected);
    }

    [Fact]
    public void Share_offers_the_icon_and_the_message_and_its_cancel_opens_no_exit_question()
    {
        WalkTo(s.menu.moreGames.sceneObject);
        s.Press(KeyCode.RightArrow);
        Assert.Same(s.menu.share.sceneObject, s.Selected);
        s.Press(KeyCode.Return);
        s.world.Step(2);
        var sheet = ShareSheet.showing!;
        Assert.Equal(ScreenshotShare.GameSubject, sheet.subject);
        // The difficulty counts from 0, while the message is given the number from 1.
        Assert.Equal(MenuShare.ShareText(s.gm.dificult + 1) + " " + StoreLink.Address, sheet.text);
        Assert.Equal(Quillora.Game.Content.Textures.GameIcon().pixels, ShareSheet.picture!.pixels);

        s.world.Settle();
        s.Press(KeyCode.Escape);
        Assert.Null(ShareSheet.showing);
        Assert.Equal(0, s.tools.windowsOpen);
        // If the same Escape also reached the menu beneath the sheet, the exit question would be
        // open here.
        Assert.False(s.menu.exitQuestion.window.activeInHierarchy);
        Assert.Same(s.menu.share.sceneObject, s.Selected);
    }

    [Fact]
    public void With_the_cache_unwritable_share_still_opens_its_sheet_and_the_keys_meant_for_it_stay_there()
    {
        string dir = Path.Combine(Path.GetTempPath(), "quillora-menu-share-" + Guid.NewGuid().ToString("N"));
        var clipboard = new MemoryClipboard();
        Clipboard.backend = clipboard;
        AppPaths.UseDataDir(dir);
        try
        {
            string cache = AppPaths.TemporaryCacheFolder;
            if (Directory.Exists(cache)) Directory.Delete(cache, true);
            // A plain file now stands where the cache folder should be, so the picture cannot be
            // written beneath it.
            File.WriteAllText(cache, "not a folder");

            WalkTo(s.menu.moreGames.sceneObject);
            s.Press(KeyCode.RightArrow);
            s.Press(KeyCode.Return);
            Assert.NotNull(ShareSheet.showing);
            Assert.Null(ShareSheet.picture);
            Assert.Equal(ShareSheet.PictureNotMade, ShareSheet.status);

            // What the player pressed next: down, then Enter, then Enter again.
            s.world.Settle();
            s.Press(KeyCode.DownArrow);
            s.Press(KeyCode.Return);
            s.Press(KeyCode.Return);
            Assert.False(s.menu.more.window.activeInHierarchy);
            Assert.Equal(0, s.tools.windowsOpen);
            // The sheet's text on the clipboard shows that the keys acted on the sheet and not on
            // the menu behind it.
            Assert.Equal(ShareSheet.showing!.text, clipboard.text);
        }
        finally
        {
            // The data folder is set for the whole process, so it is put back even when an
            // assertion fails. A leftover temporary folder is tolerated and does not fail the
            // test.
            AppPaths.UseDefaultDirs();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_tube_behind_the_menu_drifts_and_its_rings_change_colour()
    {
        var tube = SceneObject.Find("Tube")!.GetComponent<MeshRenderer>()!.material;
        var ring = SceneObject.Find("Ring0")!.GetComponent<MeshRenderer>()!.material;
        var offset = tube.textureOffset;
        var colour = ring.color;
        s.Seconds(4f);
        // Compared to one decimal place, because Seconds rounds up to whole frames and slightly
        // more than 4 s may pass.
        Assert.Equal(offset.Y + 4f * MenuSurfaces.DriftSpeed, tube.textureOffset.Y, 1);
        Assert.NotEqual(colour, ring.color);
    }
}
