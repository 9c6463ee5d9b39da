using System.Collections;
using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Platform.Sharing;

/// <summary>
/// Draws the share sheet over everything and takes its input: the cursor stays on its buttons
/// (keyboard, gamepad and mouse), and cancel closes it. Lives on its own object that survives
/// scene loads; made the first time something is shared.
/// </summary>
public sealed class ShareSheetRunner : Behaviour
{
    public const int SortOrder = 25000;
    const int PreviewWidth = 640, PreviewHeight = 360;

    static ShareSheetRunner? instance { get => live.Value; set => live.Value = value; }
    static readonly PerEngine<ShareSheetRunner?> live = new();

    public SceneObject root = null!;
    public Button copy = null!, save = null!, openFolder = null!, close = null!, copyCode = null!;
    Text subject = null!, message = null!, link = null!, status = null!, code = null!;
    SceneObject codeRow = null!;

    /// <summary>
    /// The challenge code of the run being shared, if there is one: the sheet shows it with COPY
    /// CODE beside the message, which stays as it is. Set by the game; null shows no code.
    /// </summary>
    public static Func<string?>? challengeCode;
    Text noPicture = null!;
    Image pictureImage = null!;
    /// <summary>
    /// Made at the first share with a picture, then refilled for later ones.
    /// </summary>
    Texture? preview;
    /// <summary>
    /// The ShareSheet.shown count last drawn; that count starts at 0, so -1 matches no
    /// presentation.
    /// </summary>
    int drawn = -1;
    bool open;
    SceneObject? selectionBefore;
    bool restoreSelection;
    string shownStatus = "";
    /// <summary>
    /// True only while this runner has the event system switched off, so ReleaseInput undoes
    /// nothing but its own hold.
    /// </summary>
    bool holding;

    /// <summary>The runner, made when first needed.</summary>
    public static ShareSheetRunner Ensure()
    {
        // A destroyed runner can still be referenced here, so a null test alone would hand back a
        // dead one.
        if (instance != null && Alive.Is(instance)) return instance;
        var o = new SceneObject("ShareSheet");
        var runner = o.Add(new ShareSheetRunner());
        World.Spawn(o);
        World.SurviveLoads(o);
        return instance = runner;
    }

    /// <summary>The live runner, if any (tests, tools).</summary>
    public static ShareSheetRunner? current => instance != null && Alive.Is(instance) ? instance : null;

    protected override void OnCreate()
    {
        Build();
        // The canvas is an object of its own: hiding it leaves this runner active to notice the
        // next request. It therefore has to be kept through scene loads, and destroyed,
        // separately.
        World.Spawn(root);
        World.SurviveLoads(root);
    }

    protected override void OnStart() => StartRoutine(RestoreAtEndOfFrame());

    protected override void OnDestroyed()
    {
        // Destroyed in the middle of a hold, the runner would otherwise leave the event system off
        // with nothing to turn it on again.
        ReleaseInput();
        if (Alive.Is(root)) World.Destroy(root);
        // Clears the slot only if it still points here, so a newer runner is not forgotten.
        if (instance == this) instance = null;
    }

    void Build()
    {
        (root, var panel) = Overlay("ShareSheetCanvas", SortOrder, DeepBackdrop, "SharePanel", new Vector2(1040f, 620f), rim: Accent);
        Label("Title", panel, "SHARE", fontSize: TextSize.Title, color: Ink, anchor: Top, position: new Vector2(0f, -24f), size: new Vector2(960f, 54f), bold: true);

        var frame = Node("PictureFrame", panel, TopLeft, new Vector2(36f, -96f), new Vector2(PreviewWidth * 0.75f, PreviewHeight * 0.75f));
        AddImage(frame, null, Backdrop.WithAlpha(1f));
        pictureImage = AddImage(Fill("Picture", frame, 3f), null, Color.White);
        noPicture = Label("NoPicture", frame, NoPictureText, fontSize: TextSize.Body, color: Dim, anchor: Center, position: Vector2.Zero, size: new Vector2(480f, 40f));

        const float ColumnX = 548f, ColumnWidth = 456f;
        Label("SubjectCaption", panel, "SUBJECT", fontSize: TextSize.Hint, color: Dim, anchor: TopLeft, position: new Vector2(ColumnX, -96f), size: new Vector2(ColumnWidth, 22f), alignment: TextAnchor.MiddleLeft);
        subject = Label("Subject", panel, "", fontSize: TextSize.Heading, color: Ink, anchor: TopLeft, position: new Vector2(ColumnX, -120f), size: new Vector2(ColumnWidth, 36f), alignment: TextAnchor.MiddleLeft, bold: true);
        Label("MessageCaption", panel, "MESSAGE", fontSize: TextSize.Hint, color: Dim, anchor: TopLeft, position: new Vector2(ColumnX, -172f), size: new Vector2(ColumnWidth, 22f), alignment: TextAnchor.MiddleLeft);
        message = Label("Message", panel, "", fontSize: TextSize.Body, color: Ink, anchor: TopLeft, position: new Vector2(ColumnX, -198f), size: new Vector2(ColumnWidth, 92f), alignment: TextAnchor.UpperLeft);
        link = Label("Link", panel, "", fontSize: TextSize.Hint, color: Accent, anchor: TopLeft, position: new Vector2(ColumnX, -296f), size: new Vector2(ColumnWidth, 24f), alignment: TextAnchor.MiddleLeft);
        // On a small window the address, drawn at the floor size, needs the panel wider.
        root.Add(new CompactLayout()
            .Set(panel, Vector2.Zero, new Vector2(1240f, 620f))
            .Set(link.sceneObject, new Vector2(ColumnX, -296f), new Vector2(ColumnWidth + 180f, 24f)));

        codeRow = Node("CodeRow", panel, TopLeft, new Vector2(ColumnX, -336f), new Vector2(ColumnWidth, 56f));
        code = Label("ChallengeCode", codeRow, "", fontSize: TextSize.Body, color: Gold, anchor: Left, position: Vector2.Zero, size: new Vector2(250f, 40f), alignment: TextAnchor.MiddleLeft, bold: true);
        copyCode = MakeButton("CopyCodeButton", codeRow, "COPY CODE", color: Gold, anchor: Right, position: Vector2.Zero, size: new Vector2(190f, 52f), onClick: CopyCode, fontSize: TextSize.Body);

        var size = new Vector2(222f, 68f);
        copy = MakeButton("CopyTextButton", panel, "COPY TEXT", color: Accent, anchor: Bottom, position: new Vector2(-363f, 96f), size: size, onClick: () => ShareSheet.CopyText(), fontSize: TextSize.Body);
        save = MakeButton("SavePictureButton", panel, "SAVE PICTURE", color: Go, anchor: Bottom, position: new Vector2(-121f, 96f), size: size, onClick: () => ShareSheet.SavePicture(), fontSize: TextSize.Body);
        openFolder = MakeButton("OpenFolderButton", panel, "OPEN FOLDER", color: Accent, anchor: Bottom, position: new Vector2(121f, 96f), size: size, onClick: () => ShareSheet.OpenFolder(), fontSize: TextSize.Body);
        close = MakeButton("CloseButton", panel, "CLOSE", color: Hot, anchor: Bottom, position: new Vector2(363f, 96f), size: size, onClick: ShareSheet.Close, fontSize: TextSize.Body);
        Row(null, null, copy, save, openFolder, close);
        Links(copyCode, null, copy, null, null);

        status = Label("Status", panel, "", fontSize: TextSize.Hint, color: Dim, anchor: Bottom, position: new Vector2(0f, 26f), size: new Vector2(980f, 56f));
        root.SetActive(false);
    }

    bool Mine(SceneObject? o) =>
        o != null && (o == copy.sceneObject || o == save.sceneObject || o == openFolder.sceneObject || o == close.sceneObject || o == copyCode.sceneObject);

    void CopyCode()
    {
        string? c = challengeCode?.Invoke();
        if (c == null) return;
        ShareSheet.SetStatus(Clipboard.SetText(c) ? "Code " + c + " copied to the clipboard." : "The clipboard could not be reached.");
    }

    const string NoPictureText = "No picture: the message goes alone", PictureFailedText = "The picture could not be made";

    /// <summary>
    /// While a share makes its picture the interface beneath clicks and moves nothing; the
    /// sheet, once open, takes the cursor.
    /// </summary>
    public void HoldInput()
    {
        holding = true;
        EventSystem.enabled = false;
    }

    void ReleaseInput()
    {
        if (!holding) return;
        holding = false;
        EventSystem.enabled = true;
    }

    /// <summary>Opens on the request being shown at once, rather than on the next frame.</summary>
    public void ShowNow()
    {
        ReleaseInput();
        var request = ShareSheet.showing;
        if (request != null) Show(request);
    }

    protected override void OnFrame()
    {
        if (holding && !ShareSheet.preparing) ReleaseInput();
        var request = ShareSheet.showing;
        if (request == null)
        {
            // The CLOSE button only clears ShareSheet.showing; the canvas goes away here, on the
            // next pass.
            if (open) Hide();
            return;
        }
        // ShowNow has normally drawn the request already; this catches one that was not drawn or
        // has since been replaced.
        if (!open || drawn != ShareSheet.shown) Show(request);

        if (CancelPressed())
        {
            ShareSheet.Close();
            Hide();
            return;
        }
        // The cursor stays on the sheet; whatever the game selects meanwhile is what it gets back.
        var current = EventSystem.selected;
        if (!Mine(current))
        {
            // A null selection must not overwrite the object remembered for the return.
            if (current != null) selectionBefore = current;
            UiSelection.Select(copy.sceneObject, true);
        }
        // The buttons change only ShareSheet.status, and their result reaches the label here.
        if (ShareSheet.status != shownStatus)
        {
            shownStatus = ShareSheet.status;
            status.text = shownStatus;
        }
    }

    void Show(ShareRequest request)
    {
        if (!open) selectionBefore = EventSystem.selected;
        open = true;
        drawn = ShareSheet.shown;
        subject.text = request.subject;
        // A web address at the end goes on a line of its own: it has no spaces to wrap at.
        int cut = request.text.LastIndexOf(' ');
        bool linked = cut >= 0 && request.text.AsSpan(cut + 1).StartsWith("http", StringComparison.OrdinalIgnoreCase);
        message.text = linked ? request.text[..cut] : request.text;
        link.text = linked ? request.text[(cut + 1)..] : "";
        var picture = ShareSheet.picture;
        if (picture != null)
        {
            preview ??= new Texture("Share preview", PreviewWidth, PreviewHeight) { repeat = false };
            Fit(picture, preview);
            pictureImage.sprite = new Sprite("Share preview", preview);
        }
        else pictureImage.sprite = null;
        pictureImage.enabled = picture != null;
        noPicture.sceneObject.SetActive(picture == null);
        noPicture.text = request.pictureFailed || request.filePath != null ? PictureFailedText : NoPictureText;
        save.interactable = picture != null;
        string? runCode = challengeCode?.Invoke();
        codeRow.SetActive(runCode != null);
        code.text = runCode != null ? "CODE " + runCode : "";
        // Up from the row of buttons goes to COPY CODE when the sheet shows one.
        foreach (var b in new[] { copy, save, openFolder, close })
        {
            var nav = b.navigation;
            nav.selectOnUp = runCode != null ? copyCode : null;
            b.navigation = nav;
        }
        shownStatus = ShareSheet.status;
        status.text = shownStatus;
        root.SetActive(true);
        UiSelection.Select(copy.sceneObject, true);
    }

    void Hide()
    {
        open = false;
        root.SetActive(false);
        // The game gets its cursor back after this frame, so the key that closed the sheet clicks nothing else.
        restoreSelection = true;
    }

    static bool CancelPressed()
    {
        return Actions.BackDown() || Input.GetButtonDown(Actions.PauseButton);
    }

    IEnumerator RestoreAtEndOfFrame()
    {
        while (true)
        {
            yield return WaitEndOfFrame.Instance;
            // A share that gave up without a sheet hands the input back for the next frame.
            if (holding && !ShareSheet.preparing) ReleaseInput();
            // If the sheet has opened again before the frame ended, the flag stays set and the
            // return waits for the next close.
            if (!restoreSelection || open) continue;
            restoreSelection = false;
            var before = selectionBefore;
            selectionBefore = null;
            // The remembered object may have been destroyed or hidden while the sheet was up; then
            // nothing is selected.
            UiSelection.Select(Alive.Is(before) && before!.activeInHierarchy ? before : null, before != null);
        }
    }

    /// <summary>Scales the picture into the preview, whole and centred, averaging the pixels each preview pixel covers.</summary>
    static void Fit(Texture src, Texture dst)
    {
        // The smaller ratio makes both sides fit. A 720 x 720 picture gets scale 0.5, so w = h =
        // 360, ox = 140 and oy = 0.
        float scale = MathF.Min(dst.width / (float)src.width, dst.height / (float)src.height);
        // A very long, thin picture could round down to 0 on one side; at least one pixel is kept.
        int w = Math.Max(1, (int)(src.width * scale)), h = Math.Max(1, (int)(src.height * scale));
        int ox = (dst.width - w) / 2, oy = (dst.height - h) / 2;
        // The texture is reused, so a previous picture would otherwise remain in the margins.
        Array.Clear(dst.pixels);
        var s = src.pixels;
        var d = dst.pixels;
        for (int y = 0; y < h; y++)
        {
            // Source rows sy0 up to, but not including, sy1: at 720 to 360, y = 5 covers rows 10
            // and 11. An enlarged picture can give an empty span, so one row is forced, which also
            // keeps n above zero in the division below.
            int sy0 = y * src.height / h, sy1 = Math.Max(sy0 + 1, (y + 1) * src.height / h);
            for (int x = 0; x < w; x++)
            {
                int sx0 = x * src.width / w, sx1 = Math.Max(sx0 + 1, (x + 1) * src.width / w);
                int r = 0, g = 0, b = 0, n = 0;
                for (int yy = sy0; yy < sy1; yy++)
                    for (int xx = sx0; xx < sx1; xx++)
                    {
                        int i = (yy * src.width + xx) * 4;
                        r += s[i]; g += s[i + 1]; b += s[i + 2]; n++;
                    }
                int o = ((oy + y) * dst.width + ox + x) * 4;
                // The source's alpha is ignored: the picture is drawn opaque and only the margins
                // stay clear.
                d[o] = (byte)(r / n); d[o + 1] = (byte)(g / n); d[o + 2] = (byte)(b / n); d[o + 3] = 255;
            }
        }
        // The texture object stays the same between shares, so its version is what shows that the
        // pixels changed.
        dst.version++;
    }
}
