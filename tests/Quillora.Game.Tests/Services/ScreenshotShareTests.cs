/*
 * Runs the screenshot and icon shares in a small world and checks the picture file, the share
 * sheet and the title overlay. Boot spawns a hidden title and a ScreenshotShare; a test then
 * starts a share and steps frames, because the capture and the sheet come some frames after the
 * call. The fake frame reader notes each read in reads and colours it by whether the title is
 * visible. The reader, the data folder and the sheet are static, so the class sits in the
 * ProcessWide collection and Dispose puts the reader and folders back.
 */
using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.Services;

/// <summary>
/// The share actions against a fake frame: it paints the captured rectangle red while the title
/// overlay is shown and blue otherwise, so the picture tells which frame it came from.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class ScreenshotShareTests : IDisposable
{
    readonly TestWorld w = new();
    /// <summary>
    /// Each test instance gets a folder of its own, so a picture left by one test can't satisfy
    /// another.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "quillora-share-" + Guid.NewGuid().ToString("N"));
    readonly List<(int x, int y, int width, int height, bool titled)> reads = new();
    ScreenshotShare share = null!;
    SceneObject title = null!;
    Color paint = Color.Blue;

    public ScreenshotShareTests()
    {
        AppPaths.UseDataDir(dir);
        ScreenCapture.frameReader = (x, y, width, height) =>
        {
            // The title is looked at when the frame is read, not when the share starts. The lambda
            // reads the fields themselves, so it sees the title Boot creates later and any change
            // to paint.
            bool titled = title.activeInHierarchy;
            reads.Add((x, y, width, height, titled));
            var c = titled ? Color.Red : paint;
            return new Texture("frame", width, height).Fill((_, _) => c);
        };
    }

    public void Dispose()
    {
        ScreenCapture.frameReader = null;
        AppPaths.UseDefaultDirs();
        w.Dispose();
        // A test that shared nothing may have no folder; DirectoryNotFoundException is an
        // IOException, so that passes quietly too.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    void Boot(bool withTitle = true, Texture? icon = null, int width = 640, int height = 360)
    {
        // The size is set before booting, so the scene sees it from its first frame.
        w.input.state.screenWidth = width;
        w.input.state.screenHeight = height;
        w.Boot("Win", () =>
        {
            title = new SceneObject("Stamp");
            title.SetActive(false);
            World.Spawn(title);
            var o = new SceneObject("Sharer");
            share = o.Add(new ScreenshotShare { textToShare = "I have finished level 3Can you beat me? Download quillora from:", icon = icon });
            if (withTitle) share.imageToPrint = title;
            World.Spawn(o);
        });
        w.Step(1);
    }

    static Texture? SharedPicture() => Png.Decode(File.ReadAllBytes(ScreenshotShare.SharePath));

    /// <summary>
    /// The columns are screen size, the top, bottom, left and right borders, then x, y, width,
    /// height and topEdge. On 1000 by 800, left 0.05 and right 0.3 take 50 and 300, leaving a width
    /// of 650; top 0.2 takes 160, leaving a height of 640. There y is 0 and topEdge is 160, so y
    /// counts from the bottom and topEdge from the top. In the last row 0.9 becomes 0.45, while -1
    /// and NaN become 0.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.1f, 0.1f, 0.1f, 0.1f, 192, 108, 1536, 864, 108)]
    [InlineData(1280, 720, 0f, 0f, 0f, 0f, 0, 0, 1280, 720, 0)]
    [InlineData(1000, 800, 0.2f, 0f, 0.05f, 0.3f, 50, 0, 650, 640, 160)]
    // Borders are held to 0..0.45, so a capture always keeps a tenth of the screen.
    [InlineData(1000, 1000, 0.9f, 0.9f, -1f, float.NaN, 0, 450, 1000, 100, 450)]
    public void The_capture_rectangle_is_the_screen_less_its_borders(int sw, int sh, float top, float bottom, float left, float right,
        int x, int y, int width, int height, int topEdge)
    {
        Boot();
        share.BorderTop = top; share.BorderBottom = bottom; share.BorderLeft = left; share.BorderRight = right;
        Assert.Equal(new ScreenshotShare.Area(x, y, width, height, topEdge), share.CaptureArea(sw, sh));
    }

    [Fact]
    public void A_screenshot_holds_the_title_for_its_frame_only_and_opens_the_sheet_with_the_message()
    {
        Boot();
        share.Sreenshot();
        // The title is looked at before each step, so a count of one means it was up for a single
        // frame of the six.
        var shownFrames = 0;
        for (int i = 0; i < 6; i++)
        {
            if (title.active) shownFrames++;
            w.Step(1);
        }
        Assert.Equal(1, shownFrames);
        Assert.False(title.active);
        var read = Assert.Single(reads);
        // Boot leaves the borders at their defaults of a tenth: 640 by 360 loses 64 and 36 on each
        // side, which leaves 512 by 288.
        Assert.Equal((64, 36, 512, 288, true), read);

        var picture = SharedPicture()!;
        Assert.Equal((512, 288), (picture.width, picture.height));
        // Red shows that the file holds the frame with the title, not one before or after it.
        Assert.Equal(Color.Red, picture.GetPixel(100, 100));

        var sheet = ShareSheet.showing!;
        Assert.Equal(ScreenshotShare.ScreenshotSubject, sheet.subject);
        Assert.Equal("I have finished level 3Can you beat me? Download quillora from: " + StoreLink.Address, sheet.text);
        Assert.Equal(ScreenshotShare.SharePath, sheet.filePath);
        Assert.NotNull(ShareSheet.picture);
    }

    [Fact]
    public void A_second_share_replaces_the_file_while_a_reader_of_the_first_still_sees_it_whole()
    {
        Boot(withTitle: false);
        share.Sreenshot();
        w.Step(3);
        byte[] first = File.ReadAllBytes(ScreenshotShare.SharePath);

        // Someone (the sheet, a mail program) is still reading the first picture.
        using var reader = new FileStream(ScreenshotShare.SharePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // A new colour tells the second picture from the first, which was blue.
        paint = Color.Green;
        share.Sreenshot();
        w.Step(3);

        // The extra byte would expose a file that had grown under the open reader. The old handle
        // can only match the first picture if the share put a new file under the name instead of
        // writing into the old one.
        var stillReading = new byte[first.Length + 1];
        int n = reader.Read(stillReading, 0, stillReading.Length);
        Assert.Equal(first, stillReading.AsSpan(0, n).ToArray());
        Assert.Equal(Color.Green, SharedPicture()!.GetPixel(0, 0));
        // The share must also leave no working file beside the picture.
        Assert.Equal(new[] { ScreenshotShare.FileName }, Directory.GetFiles(AppPaths.TemporaryCacheFolder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 200)]
    public void A_capture_under_one_pixel_is_skipped_and_the_title_never_shows(int width, int height)
    {
        Boot(width: width, height: height);
        // Together the borders take nine tenths of the width, leaving 0.1 of a pixel. The 1 by 200
        // row has height to spare, so one side that is too small is enough to skip the capture.
        share.BorderLeft = share.BorderRight = 0.45f;
        share.Sreenshot();
        w.Step(4);
        Assert.False(title.active);
        Assert.Empty(reads);
        Assert.Null(ShareSheet.showing);
        Assert.Contains(Log.Recent, l => l.Contains("under one pixel"));
    }

    [Fact]
    public void Two_captures_in_a_row_share_once_and_leave_the_title_hidden()
    {
        Boot();
        share.Sreenshot();
        w.Step(1);
        share.Sreenshot(); // shows the title again; the first one's share drops it before its read
        w.Step(4);
        Assert.False(title.active);
        // Two requests overlap here, yet only one frame is read and one sheet opens.
        Assert.Single(reads);
        Assert.Equal(1, ShareSheet.shown);
    }

    [Fact]
    public void Without_a_title_or_an_icon_the_shares_skip_only_what_needs_them()
    {
        Boot(withTitle: false);
        share.Sreenshot();
        w.Step(3);
        Assert.False(Assert.Single(reads).titled);
        Assert.NotNull(ShareSheet.picture);
        // The first sheet is closed so that the one examined next can only come from ShareGame.
        ShareSheet.Close();

        share.ShareGame();
        w.Step(2);
        var sheet = ShareSheet.showing!;
        Assert.Equal(ScreenshotShare.GameSubject, sheet.subject);
        Assert.Null(sheet.filePath);
        Assert.Null(ShareSheet.picture);
    }

    [Fact]
    public void The_game_share_sends_the_icon_with_its_transparency()
    {
        // The left half is fully transparent but has the same orange as the right. Comparing all
        // pixels below therefore checks that the colour under zero alpha survives the PNG as well.
        var icon = new Texture("icon", 16, 16).Fill((u, v) => new Color(1f, 0.5f, 0f, u < 0.5f ? 0f : 1f));
        Boot(icon: icon);
        share.ShareGame();
        w.Step(2);
        Assert.Equal(ScreenshotShare.GameSubject, ShareSheet.showing!.subject);
        var sent = SharedPicture()!;
        Assert.Equal(icon.pixels, sent.pixels);
        // The icon share must not touch the screen at all.
        Assert.Empty(reads);
    }

    [Fact]
    public void Headless_there_is_no_picture_of_the_screen_and_nothing_is_shared()
    {
        ScreenCapture.frameReader = null;
        Boot();
        share.Sreenshot();
        w.Step(4);
        // Even when no frame can be read, the title may not be left showing.
        Assert.False(title.active);
        Assert.Null(ShareSheet.showing);
        Assert.False(File.Exists(ScreenshotShare.SharePath));
    }

    [Fact]
    public void The_preview_box_shows_the_capture_rectangle_only_when_asked()
    {
        Boot();
        w.Step(2);
        // Until it is asked for, the preview doesn't even exist as an object.
        Assert.Null(SceneObject.Find("CapturePreview"));
        share.showRect = true;
        share.BorderLeft = 0.2f;
        w.Step(1);
        var box = SceneObject.Find("CapturePreview")!.transform.Find("Box")!.sceneObject.GetComponent<UiRect>()!;
        // The anchors are fractions of the screen: left 0.2 and bottom 0.1 give the lower corner,
        // and the default 0.1 at the right and top gives 1 - 0.1 = 0.9 for the upper one.
        Assert.Equal(new System.Numerics.Vector2(0.2f, 0.1f), box.anchorMin);
        Assert.Equal(new System.Numerics.Vector2(0.9f, 0.9f), box.anchorMax);
        share.showRect = false;
        w.Step(1);
        // Hiding the preview and removing it are both accepted.
        Assert.False(SceneObject.Find("CapturePreview")?.activeInHierarchy ?? false);
    }
}
