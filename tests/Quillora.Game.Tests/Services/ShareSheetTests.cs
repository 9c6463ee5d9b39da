using System.Numerics;
using Quillora.Game.Tests.Interface;

namespace Quillora.Game.Tests.Services;

/// <summary>The desktop share sheet over the win screen, driven as a player would.</summary>
[Collection(ProcessWide.Name)]
public sealed class ShareSheetTests : IDisposable
{
    readonly InterfaceScene scene = new();
    readonly string dir = Path.Combine(Path.GetTempPath(), "quillora-sheet-" + Guid.NewGuid().ToString("N"));
    readonly RecordingOpener opener = new();
    readonly MemoryClipboard clipboard = new();

    public ShareSheetTests()
    {
        AppPaths.UseDataDir(dir);
        ScreenCapture.frameReader = (_, _, width, height) => new Texture("frame", width, height).Fill((u, v) => new Color(u, v, 0.5f));
        scene.Start();
        ShareSheet.picturesFolder = () => Path.Combine(dir, "Pictures");
        ShareSheet.now = () => new DateTime(2026, 12, 23, 16, 5, 12);
        SystemOpener.backend = opener;
        Clipboard.backend = clipboard;
    }

    public void Dispose()
    {
        ScreenCapture.frameReader = null;
        AppPaths.UseDefaultDirs();
        scene.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    ShareSheetRunner WinAndShare()
    {
        scene.Win();
        scene.Wait(0.5f);
        UiSelection.Select(scene.screens.win.share.sceneObject, true);
        scene.world.Press(KeyCode.Return);
        scene.Step(3);
        Assert.NotNull(ShareSheet.showing);
        scene.world.Settle();
        return ShareSheetRunner.current!;
    }

    [Fact]
    public void The_keyboard_walks_the_sheet_copies_saves_and_opens_the_folder()
    {
        var sheet = WinAndShare();
        Assert.True(sheet.root.activeInHierarchy);
        Assert.Same(sheet.copy.sceneObject, EventSystem.selected);

        scene.world.Press(KeyCode.Return);
        Assert.Equal(ShareSheet.showing!.text, clipboard.text);
        Assert.EndsWith(StoreLink.Address, clipboard.text);

        scene.world.Press(KeyCode.RightArrow);
        Assert.Same(sheet.save.sceneObject, EventSystem.selected);
        scene.world.Press(KeyCode.Return);
        string saved = Path.Combine(dir, "Pictures", "Quillora-2026-12-23-160512.png");
        Assert.Equal(saved, ShareSheet.savedPath);
        Assert.Equal(File.ReadAllBytes(ScreenshotShare.SharePath), File.ReadAllBytes(saved));
        Assert.Contains(saved, ShareSheet.status);

        // A second save in the same second keeps the first picture.
        scene.world.Press(KeyCode.Return);
        Assert.Equal(Path.Combine(dir, "Pictures", "Quillora-2026-12-23-160512-2.png"), ShareSheet.savedPath);
        Assert.Equal(2, Directory.GetFiles(Path.Combine(dir, "Pictures")).Length);

        scene.world.Press(KeyCode.RightArrow);
        scene.world.Press(KeyCode.Return);
        Assert.Equal(new[] { Path.Combine(dir, "Pictures") }, opener.opened);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.JoystickButton1)]
    public void Cancel_closes_the_sheet_and_reaches_nothing_beneath(KeyCode cancel)
    {
        WinAndShare();
        scene.world.Press(cancel);
        Assert.Null(ShareSheet.showing);
        Assert.False(ShareSheetRunner.current!.root.activeInHierarchy);
        // Still on the win screen, its SHARE button selected again.
        Assert.Equal(InterfaceScene.Name, Scenes.activeName);
        Assert.True(scene.run.win);
        Assert.Same(scene.screens.win.share.sceneObject, EventSystem.selected);
    }

    [Fact]
    public void The_pad_clicks_the_selected_action_once_and_the_mouse_clicks_close()
    {
        var sheet = WinAndShare();
        scene.world.Press(KeyCode.JoystickButton0);
        Assert.Equal(ShareSheet.showing!.text, clipboard.text);
        Assert.Null(ShareSheet.savedPath);

        UiLayout.Compute();
        var closeRect = sheet.close.GetComponent<UiRect>()!.screenRect;
        scene.input.state.pointer = new Vector2(closeRect.x + closeRect.width / 2f, closeRect.y + closeRect.height / 2f);
        scene.input.state.pointerInside = true;
        scene.world.Press(KeyCode.Mouse0);
        Assert.Null(ShareSheet.showing);
        Assert.Equal(InterfaceScene.Name, Scenes.activeName);
    }

    [Fact]
    public void While_the_sheet_is_up_the_cursor_stays_on_it()
    {
        var sheet = WinAndShare();
        UiSelection.Select(scene.screens.win.menu.sceneObject, true);
        scene.Step(1);
        Assert.Same(sheet.copy.sceneObject, EventSystem.selected);
        scene.world.Press(KeyCode.LeftArrow);
        Assert.Same(sheet.close.sceneObject, EventSystem.selected);
    }

    [Fact]
    public void A_share_without_a_picture_has_nothing_to_save_and_a_folder_that_cannot_be_made_says_so()
    {
        new NativeShare().SetSubject("Quillora").SetText("hello").Share();
        Assert.Null(ShareSheet.SavePicture());
        Assert.Contains("no picture", ShareSheet.status);

        // The pictures folder would have to be made inside a file.
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "NotAFolder"), "x");
        ShareSheet.picturesFolder = () => Path.Combine(dir, "NotAFolder", "Pictures");
        File.WriteAllBytes(ScreenshotShare.SharePath, Png.Encode(new Texture("p", 4, 4), alpha: false));
        new NativeShare().AddFile(ScreenshotShare.SharePath).SetText("again").Share();
        Assert.NotNull(ShareSheet.picture);
        Assert.Null(ShareSheet.SavePicture());
        Assert.StartsWith("Could not save", ShareSheet.status);
    }
}
