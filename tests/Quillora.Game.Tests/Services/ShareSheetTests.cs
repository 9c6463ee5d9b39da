/*
 * Drives the share sheet with keys, pad, pointer and direct calls, then checks ShareSheet's static
 * state, the clipboard, the recorded opener and the files on disk. The constructor puts test
 * doubles in static hooks before each test. WinAndShare is the usual way in: it wins a run,
 * presses SHARE and returns the runner once the sheet is showing. Because the hooks belong to the
 * whole process, the class joins a shared collection, whose tests xUnit does not run in parallel
 * with each other.
 */
using System.Numerics;
using Quillora.Game.Tests.Interface;

namespace Quillora.Game.Tests.Services;

/// <summary>The desktop share sheet over the win screen, driven as a player would.</summary>
[Collection(ProcessWide.Name)]
public sealed class ShareSheetTests : IDisposable
{
    readonly InterfaceScene scene = new();
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case its own folder
    /// and one case's saved pictures cannot change another's file names or counts.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "quillora-sheet-" + Guid.NewGuid().ToString("N"));
    readonly RecordingOpener opener = new();
    readonly MemoryClipboard clipboard = new();

    public ShareSheetTests()
    {
        // Set before scene.Start(), so that paths looked up while the scene starts already lie
        // under the test folder.
        AppPaths.UseDataDir(dir);
        // Stands in for reading the screen. Red follows u and green follows v, so the picture is a
        // gradient and not one flat colour; the full-disk test needs its encoded form to pass 8192
        // bytes.
        ScreenCapture.frameReader = (_, _, width, height) => new Texture("frame", width, height).Fill((u, v) => new Color(u, v, 0.5f));
        scene.Start();
        ShareSheet.picturesFolder = () => (Path.Combine(dir, "Pictures"), null);
        // The stopped clock makes file names predictable and puts two saves in the same second,
        // which the name-clash check needs.
        ShareSheet.now = () => new DateTime(2026, 12, 23, 16, 5, 12);
        SystemOpener.backend = opener;
        Clipboard.backend = clipboard;
    }

    /// <summary>
    /// The folder goes last, after the scene is disposed. A missing folder raises
    /// DirectoryNotFoundException, which is an IOException, so a case that never created it still
    /// ends quietly.
    /// </summary>
    public void Dispose()
    {
        ScreenCapture.frameReader = null;
        AppPaths.UseDefaultDirs();
        scene.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Leaves the sheet open and settled. The picture is prepared over several frames, hence the
    /// three steps before the sheet is expected; a caller that needs a special folder, disk or
    /// cache must set it up before this call.
    /// </summary>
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
        // COPY is selected on opening, so the first Return copies without any move.
        Assert.Same(sheet.copy.sceneObject, EventSystem.selected);

        scene.world.Press(KeyCode.Return);
        Assert.Equal(ShareSheet.showing!.text, clipboard.text);
        Assert.EndsWith(StoreLink.Address, clipboard.text);

        scene.world.Press(KeyCode.RightArrow);
        Assert.Same(sheet.save.sceneObject, EventSystem.selected);
        scene.world.Press(KeyCode.Return);
        // The name comes from the stopped clock: 16:05:12 on 2026-12-23 becomes 2026-12-23-160512.
        string saved = Path.Combine(dir, "Pictures", "Quillora-2026-12-23-160512.png");
        Assert.Equal(saved, ShareSheet.savedPath);
        // Comparing bytes shows that the saved picture is the share file itself, not a second
        // encoding that merely looks alike.
        Assert.Equal(File.ReadAllBytes(ScreenshotShare.SharePath), File.ReadAllBytes(saved));
        Assert.Contains(saved, ShareSheet.status);

        // A second save in the same second keeps the first picture.
        scene.world.Press(KeyCode.Return);
        // The name is taken, so the second save gets the suffix -2. The count of two files shows
        // that the first was not overwritten.
        Assert.Equal(Path.Combine(dir, "Pictures", "Quillora-2026-12-23-160512-2.png"), ShareSheet.savedPath);
        Assert.Equal(2, Directory.GetFiles(Path.Combine(dir, "Pictures")).Length);

        scene.world.Press(KeyCode.RightArrow);
        scene.world.Press(KeyCode.Return);
        // Exactly one entry: OPEN FOLDER opened the folder, and neither of the two saves did.
        Assert.Equal(new[] { Path.Combine(dir, "Pictures") }, opener.opened);
    }

    [Fact]
    public void A_user_dirs_file_that_cannot_be_read_sends_the_picture_home_and_the_sheet_says_why()
    {
        string config = Path.Combine(dir, "config"), home = Path.Combine(dir, "home");
        Directory.CreateDirectory(config);
        // Opening a FIFO to read blocks until a writer appears, so a careless read of this file
        // would hang. That is why the calls below run through HostileFiles.Within.
        HostileFiles.MakeFifo(Path.Combine(config, "user-dirs.dirs"));
        // Puts the real lookup in place of the fixed folder. Tuple elements are evaluated left to
        // right, so the out variable is already set when it is read as the second element.
        ShareSheet.picturesFolder = () => (AppPaths.FindPicturesFolder(null, config, home, out string? problem), problem);
        WinAndShare();

        HostileFiles.Within(() => ShareSheet.SavePicture());
        Assert.StartsWith(Path.Combine(home, "Pictures", "Quillora-"), ShareSheet.savedPath);
        Assert.Contains("\nuser-dirs.dirs could not be read (a FIFO, not a file); using the default folder.", ShareSheet.status);

        // Before anything is saved, OPEN FOLDER looks the folder up, and says so too.
        ShareSheet.Close();
        WinAndShare();
        HostileFiles.Within(() => ShareSheet.OpenFolder());
        Assert.Equal(new[] { Path.Combine(home, "Pictures") }, opener.opened);
        Assert.Contains("user-dirs.dirs could not be read", ShareSheet.status);
    }

    [FullDiskFact]
    public void Saving_the_picture_on_a_full_disk_says_so_and_leaves_no_part_of_it_behind()
    {
        using var disk = new FullDisk(64);
        string pictures = Path.Combine(disk.Path, "Pictures");
        Directory.CreateDirectory(pictures);
        // The folder is made before the disk is filled, so only the picture can run out of room:
        // 2048 bytes are left for a file asserted below to be longer than 8192.
        disk.Fill(leaveBytes: 2048);
        ShareSheet.picturesFolder = () => (pictures, null);
        WinAndShare();
        Assert.True(ShareSheet.pictureBytes!.Length > 8192);

        Assert.Null(ShareSheet.SavePicture());
        Assert.StartsWith("Could not save to " + pictures, ShareSheet.status);
        // An empty folder shows that the bytes written before the disk ran out were removed again.
        Assert.Empty(Directory.GetFileSystemEntries(pictures));
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.JoystickButton1)]
    public void Cancel_closes_the_sheet_and_reaches_nothing_beneath(KeyCode cancel)
    {
        WinAndShare();
        scene.world.Press(cancel);
        Assert.Null(ShareSheet.showing);
        // The runner outlives the sheet: closing hides its root and clears ShareSheet.showing,
        // while ShareSheetRunner.current stays set.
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
        // Still null after the press, so the one press copied and did not also trigger SAVE.
        Assert.Null(ShareSheet.savedPath);

        // The layout is computed first because screenRect is read straight afterwards to aim the
        // pointer at the middle of CLOSE.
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
        // Selects a win-screen button behind the sheet's back; one frame later the selection must
        // be back on COPY.
        UiSelection.Select(scene.screens.win.menu.sceneObject, true);
        scene.Step(1);
        Assert.Same(sheet.copy.sceneObject, EventSystem.selected);
        scene.world.Press(KeyCode.LeftArrow);
        // Left from COPY, the first action, lands on CLOSE and not on a button of the win screen.
        Assert.Same(sheet.close.sceneObject, EventSystem.selected);
    }

    [Fact]
    public void A_share_without_a_picture_has_nothing_to_save_and_a_folder_that_cannot_be_made_says_so()
    {
        // Shares directly, without the win screen. No file is added, so SavePicture returns null
        // and the status gives the reason.
        new ShareRequest().SetSubject("Quillora").SetText("hello").Share();
        Assert.Null(ShareSheet.SavePicture());
        Assert.Contains("no picture", ShareSheet.status);

        // The pictures folder would have to be made inside a file.
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "NotAFolder"), "x");
        ShareSheet.picturesFolder = () => (Path.Combine(dir, "NotAFolder", "Pictures"), null);
        // A valid 4 by 4 PNG gives this share a picture, so the failure that follows can only come
        // from the folder.
        File.WriteAllBytes(ScreenshotShare.SharePath, Png.Encode(new Texture("p", 4, 4), alpha: false));
        new ShareRequest().AddFile(ScreenshotShare.SharePath).SetText("again").Share();
        Assert.NotNull(ShareSheet.picture);
        Assert.Null(ShareSheet.SavePicture());
        Assert.StartsWith("Could not save", ShareSheet.status);
    }

    /// <summary>The share file's folder becomes a plain file, so no picture can be written there.</summary>
    void SpoilTheCacheFolder()
    {
        // The folder has to go first, since a file cannot be written at a path that a directory
        // holds.
        string cache = AppPaths.TemporaryCacheFolder;
        if (Directory.Exists(cache)) Directory.Delete(cache, true);
        File.WriteAllText(cache, "not a folder");
    }

    [Fact]
    public void With_the_cache_unwritable_the_sheet_still_opens_says_so_and_copies_the_text()
    {
        // Must come before WinAndShare, because the picture file is written while the share is
        // being prepared.
        SpoilTheCacheFolder();
        var sheet = WinAndShare();
        Assert.True(sheet.root.activeInHierarchy);
        Assert.Null(ShareSheet.picture);
        Assert.Null(ShareSheet.showing!.filePath);
        Assert.True(ShareSheet.showing.pictureFailed);
        Assert.Equal(ShareSheet.PictureNotMade, ShareSheet.status);
        Assert.Contains("could not be made", sheet.root.transform.Find("SharePanel")!.Find("PictureFrame")!.Find("NoPicture")!
            .sceneObject.GetComponent<Text>()!.text);
        // Only the picture is lost: SAVE is disabled, while COPY is selected and works as usual.
        Assert.False(sheet.save.interactable);

        Assert.Same(sheet.copy.sceneObject, EventSystem.selected);
        scene.world.Press(KeyCode.Return);
        Assert.Equal(ShareSheet.showing!.text, clipboard.text);
        Assert.EndsWith(StoreLink.Address, clipboard.text);
    }

    /// <summary>
    /// The two presses use different devices, so the second is a fresh press and not the first one
    /// still held down.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.JoystickButton0, KeyCode.Return)]
    [InlineData(KeyCode.Return, KeyCode.JoystickButton0)]
    public void What_is_pressed_while_the_picture_is_made_reaches_nothing_beneath(KeyCode start, KeyCode meanwhile)
    {
        scene.Win();
        scene.Wait(0.5f);
        var menu = scene.screens.win.menu;
        int menuClicks = 0;
        menu.onClick.AddListener(() => menuClicks++);
        UiSelection.Select(scene.screens.win.share.sceneObject, true);
        // Hold, one step and release, instead of WinAndShare, stop the test inside the preparing
        // phase, when input is already held but no sheet is showing.
        scene.input.Hold(start);
        scene.Step(1);
        scene.input.Release(start);
        Assert.True(ShareSheet.preparing);
        Assert.True(ShareSheet.holdsInput);
        Assert.Null(ShareSheet.showing);

        // The cursor has gone to MENU, and the player presses while the picture is being made.
        UiSelection.Select(menu.sceneObject, true);
        scene.input.Hold(meanwhile);
        scene.Step(1);
        scene.input.Release(meanwhile);
        scene.Step(2);

        Assert.Equal(0, menuClicks);
        Assert.NotNull(ShareSheet.showing);
        Assert.False(ShareSheet.preparing);
        // Input was withheld during the preparation and must be back on once the sheet is up, or
        // the sheet itself could not be used.
        Assert.True(EventSystem.enabled);
        Assert.True(scene.run.win);
        Assert.Same(ShareSheetRunner.current!.copy.sceneObject, EventSystem.selected);
    }

    [Fact]
    public void A_share_that_gives_up_before_the_sheet_hands_the_input_back()
    {
        // With no frame reader there is no picture of the screen, and the share ends before any
        // sheet opens.
        ScreenCapture.frameReader = null;
        scene.Win();
        scene.Wait(0.5f);
        UiSelection.Select(scene.screens.win.share.sceneObject, true);
        scene.world.Press(KeyCode.Return);
        scene.Step(2);
        Assert.Null(ShareSheet.showing);
        Assert.False(ShareSheet.holdsInput);
        Assert.True(EventSystem.enabled);
        // The win screen answers again: SHARE tries once more.
        scene.world.Press(KeyCode.Return);
        // One line for each press. The second line proves that the win screen received input again
        // after the first attempt gave up.
        Assert.Equal(2, Log.Recent.Count(l => l.Contains("no picture of the screen")));
    }
}
