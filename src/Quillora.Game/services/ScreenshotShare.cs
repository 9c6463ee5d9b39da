using System.Collections;
using System.Numerics;

namespace Quillora.Game.Services;

/// <summary>
/// Shares a screenshot or the game's icon with a text and the store link. The run rewrites
/// <see cref="textToShare"/> every frame so the message names the level being played.
/// </summary>
public class ScreenshotShare : Behaviour
{
    public const string FileName = "shared img.png";
    public const string ScreenshotSubject = "Subject goes here";
    public const string GameSubject = "Quillora";
    /// <summary>The share text is these two around the level's number.</summary>
    public const string TextBefore = "I have finished level ", TextAfter = "Can you beat me? Download quillora from:";
    /// <summary>No border takes more than this share of the screen, so something is always left to capture.</summary>
    public const float MaxBorder = 0.45f;

    public string? textToShare;
    public Texture? icon;
    public SceneObject? imageToPrint;
    public bool showRect;
    public bool simulateCapturedArea;
    public float BorderTop = 0.1f;
    public float BorderBottom = 0.1f;
    public float BorderLeft = 0.1f;
    public float BorderRight = 0.1f;
    /// <summary>The game's page in the store, added after the message.</summary>
    public string storeLink = StoreLink.Address;

    SceneObject? previewBox;
    UiRect? previewRect;

    /// <summary>The message as shared: the text, one space, the store link.</summary>
    public string Message => textToShare + " " + storeLink;

    /// <summary>Where both actions write the picture they share.</summary>
    public static string SharePath => Path.Combine(AppPaths.TemporaryCacheFolder, FileName);

    /// <summary>The capture rectangle in pixels: x from the left, y from the bottom, and the top edge counted from the top.</summary>
    public readonly record struct Area(int x, int y, int width, int height, int top);

    public void Sreenshot() => ShareSheet.Preparing(StartRoutine(TakeSSAndShare(), nameof(TakeSSAndShare)));

    public void ShareGame() => ShareSheet.Preparing(StartRoutine(ShareImage(), nameof(ShareImage)));

    public Area CaptureArea(int screenWidth, int screenHeight)
    {
        float w = screenWidth, h = screenHeight;
        float top = Border(BorderTop), bottom = Border(BorderBottom), left = Border(BorderLeft), right = Border(BorderRight);
        return new Area(
            MathX.RoundToInt(left * w),
            MathX.RoundToInt(bottom * h),
            MathX.RoundToInt(w - left * w - right * w),
            MathX.RoundToInt(h - top * h - bottom * h),
            MathX.RoundToInt(top * h));
    }

    static float Border(float b) => float.IsNaN(b) ? 0f : Math.Clamp(b, 0f, MaxBorder);

    IEnumerator TakeSSAndShare()
    {
        var area = CaptureArea(Screen.width, Screen.height);
        if (area.width < 1 || area.height < 1)
        {
            Log.Info("Screenshot share skipped: the capture area is under one pixel");
            yield break;
        }
        bool titled = Alive.Is(imageToPrint);
        if (titled) imageToPrint!.SetActive(true);
        yield return WaitEndOfFrame.Instance;

        Texture? shot = ScreenCapture.ReadPixels(area.x, area.y, area.width, area.height);
        if (titled) HideTitle();
        if (shot == null)
        {
            Log.Info("Screenshot share: this host has no picture of the screen");
            yield break;
        }
        yield return WaitEndOfFrame.Instance;

        var request = new ShareRequest();
        if (WriteShareFile(Png.Encode(shot, alpha: false))) request.AddFile(SharePath);
        else request.PictureFailed();
        request.SetSubject(ScreenshotSubject).SetText(Message).Share();

        // An icon share still waiting is dropped; a capture still waiting has shown the title.
        StopAllRoutines();
        HideTitle();
    }

    IEnumerator ShareImage()
    {
        yield return WaitEndOfFrame.Instance;
        var request = new ShareRequest();
        if (icon != null)
        {
            if (WriteShareFile(Png.Encode(icon, alpha: true))) request.AddFile(SharePath);
            else request.PictureFailed();
        }
        else Log.Info("Game share: no icon is set; the message goes alone");
        request.SetSubject(GameSubject).SetText(Message).Share();
    }

    void HideTitle()
    {
        if (Alive.Is(imageToPrint)) imageToPrint!.SetActive(false);
    }

    /// <summary>
    /// Writes beside the share file and renames over it, so a reader of the last share never sees
    /// half of the next picture.
    /// </summary>
    static bool WriteShareFile(byte[] png)
    {
        string path = SharePath;
        if (AtomicFile.TryWrite(path, png, out string problem)) return true;
        Log.Warn("Share: could not write " + path + ": " + problem);
        return false;
    }

    // ---- the capture preview ----

    protected override void OnFrame()
    {
        if (showRect) ShowPreview();
        else if (previewBox != null && previewBox.active) previewBox.SetActive(false);
    }

    protected override void OnDisabled()
    {
        HideTitle();
        if (previewBox != null) previewBox.SetActive(false);
    }

    /// <summary>An empty box over the capture rectangle.</summary>
    void ShowPreview()
    {
        if (previewBox == null)
        {
            previewBox = UiKit.CanvasRoot("CapturePreview", 20000);
            var box = UiKit.Node("Box", previewBox, anchorMin: Vector2.Zero, anchorMax: Vector2.One, pivot: UiKit.Center, position: Vector2.Zero, sizeDelta: Vector2.Zero);
            // Drawn round the capture, over whatever the screen shows.
            box.Add(new LayoutOverlay());
            const float Edge = 3f;
            UiKit.AddImage(UiKit.Node("Top", box, anchorMin: new(0f, 1f), anchorMax: new(1f, 1f), pivot: new(0.5f, 1f), position: Vector2.Zero, sizeDelta: new(0f, Edge)), null, UiKit.Hot);
            UiKit.AddImage(UiKit.Node("Bottom", box, anchorMin: new(0f, 0f), anchorMax: new(1f, 0f), pivot: new(0.5f, 0f), position: Vector2.Zero, sizeDelta: new(0f, Edge)), null, UiKit.Hot);
            UiKit.AddImage(UiKit.Node("Left", box, anchorMin: new(0f, 0f), anchorMax: new(0f, 1f), pivot: new(0f, 0.5f), position: Vector2.Zero, sizeDelta: new(Edge, 0f)), null, UiKit.Hot);
            UiKit.AddImage(UiKit.Node("Right", box, anchorMin: new(1f, 0f), anchorMax: new(1f, 1f), pivot: new(1f, 0.5f), position: Vector2.Zero, sizeDelta: new(Edge, 0f)), null, UiKit.Hot);
            previewRect = box.GetComponent<UiRect>();
            World.Spawn(previewBox);
        }
        if (!previewBox.active) previewBox.SetActive(true);
        var rect = previewRect!;
        rect.anchorMin = new Vector2(Border(BorderLeft), Border(BorderBottom));
        rect.anchorMax = new Vector2(1f - Border(BorderRight), 1f - Border(BorderTop));
    }

    protected override void OnDestroyed()
    {
        if (previewBox != null) World.Destroy(previewBox);
    }
}
