using System.Numerics;

namespace Quillora.Game.Ui.Kit;

/// <summary>
/// The building blocks of the game's screens: one palette, anchored nodes, labels, bars and
/// buttons, all in 1280x720 reference units with y up.
/// </summary>
public static partial class UiKit
{
    // ---- palette ----

    /// <summary>The night blue every shade is made of, at the depth its use wants.</summary>
    public static readonly Color Backdrop = new(0.01f, 0.02f, 0.06f, 0.62f);
    /// <summary>The lighter shade a window brings with it, over a screen that stays in view.</summary>
    public static readonly Color WindowBackdrop = Backdrop.WithAlpha(0.5f);
    /// <summary>Under a line of text along an edge, and behind the run's figures.</summary>
    public static readonly Color BandBackdrop = Backdrop.WithAlpha(0.7f);
    /// <summary>Over everything while a question must be answered first; the share sheet's too.</summary>
    public static readonly Color DeepBackdrop = Backdrop.WithAlpha(0.92f);
    /// <summary>A dark plate behind a figure or a lock on a bright face.</summary>
    public static readonly Color Plate = Backdrop.WithAlpha(0.8f);
    /// <summary>Catches the pointer and shows nothing.</summary>
    public static readonly Color Invisible = new(1f, 1f, 1f, 0.001f);
    /// <summary>The slot of a star not earned.</summary>
    public static readonly Color StarSlot = new(0.2f, 0.22f, 0.32f, 0.9f);
    /// <summary>A price the purse cannot pay.</summary>
    public static readonly Color TooDear = new(1f, 0.36f, 0.36f);
    /// <summary>The two ends of the gradient behind the screens without a world of their own.</summary>
    public static readonly Color SkyTop = new(0.03f, 0.05f, 0.16f), SkyBottom = new(0.12f, 0.02f, 0.2f);
    public static readonly Color PanelFill = new(0.04f, 0.06f, 0.14f, 0.97f);
    public static readonly Color PanelEdge = new(0.22f, 0.86f, 1f, 0.9f);
    public static readonly Color Track = new(0.08f, 0.1f, 0.2f, 0.85f);
    public static readonly Color Accent = new(0.22f, 0.86f, 1f);
    public static readonly Color Hot = new(1f, 0.3f, 0.62f);
    public static readonly Color Go = new(0.3f, 0.95f, 0.55f);
    public static readonly Color Gold = new(1f, 0.8f, 0.22f);
    public static readonly Color ShieldTint = new(0.36f, 0.72f, 1f);
    public static readonly Color ClockTint = new(0.78f, 0.52f, 1f);
    public static readonly Color LightOff = new(0.16f, 0.18f, 0.26f);
    /// <summary>The face of a switch that is off: grey enough that the selected one still lights up.</summary>
    public static readonly Color SwitchOff = new(0.36f, 0.4f, 0.54f);
    public static readonly Color Ink = new(0.97f, 0.98f, 1f);
    public static readonly Color Dim = new(0.64f, 0.7f, 0.84f);
    public static readonly Color Outline = new(0f, 0f, 0.05f, 0.85f);
    // The simulated advert's own chrome: plain, as an ad's controls are, apart from the game's look.
    public static readonly Color AdBackdrop = new(0f, 0f, 0f, 1f);
    public static readonly Color AdTrack = new(1f, 1f, 1f, 0.2f), AdProgress = new(1f, 0.85f, 0.2f);
    public static readonly Color AdClose = new(0.15f, 0.15f, 0.15f, 0.95f), AdKeep = new(0.2f, 0.55f, 0.3f, 0.95f);
    public static readonly Color AdBadge = new(0.8f, 0.8f, 0.8f), AdTestBadge = new(1f, 0.6f, 0.2f), AdInk = Color.White;

    /// <summary>Button tints: the resting button is darkened, so the selected one stands out at full colour.</summary>
    public static readonly ColorBlock ButtonColors = new()
    {
        normalColor = new Color(0.42f, 0.46f, 0.58f),
        highlightedColor = new Color(0.78f, 0.82f, 0.9f),
        pressedColor = new Color(0.72f, 0.72f, 0.72f),
        selectedColor = Color.White,
        disabledColor = new Color(0.3f, 0.3f, 0.3f, 0.5f),
    };

    /// <summary>The selected widget, on every screen: drawn this much larger, under a bright rim.</summary>
    public const float SelectedLift = 1.06f;
    public static readonly Color SelectedRim = new(1f, 0.97f, 0.72f);

    public static void UseSelectionLook()
    {
        SelectionLook.rim = Textures.SelectionRim();
        SelectionLook.roundRim = Textures.Ring(0.1f);
        SelectionLook.squareRim = Textures.SelectionRimSquare();
        SelectionLook.color = SelectedRim;
        SelectionLook.lift = SelectedLift;
    }

    // ---- anchors (also the pivots that go with them) ----

    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    // ---- nodes ----

    /// <summary>A root canvas covering the screen; the whole 1280x720 layout fits any window shape.</summary>
    public static SceneObject CanvasRoot(string name, int sortOrder)
    {
        var root = new SceneObject(name);
        root.Add(new Canvas { referenceResolution = new Vector2(1280f, 720f), screenMatchMode = ScreenMatchMode.Expand, sortOrder = sortOrder });
        root.Add(new UiRect()).Stretch();
        return root;
    }

    /// <summary>A rectangle pinned to one anchor point of its parent; the pivot sits on the same point.</summary>
    public static SceneObject Node(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Node(name, parent, anchorMin: anchor, anchorMax: anchor, pivot: anchor, position: position, sizeDelta: size);

    public static SceneObject Node(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        o.Add(new UiRect { anchorMin = anchorMin, anchorMax = anchorMax, pivot = pivot, anchoredPosition = position, sizeDelta = sizeDelta });
        return o;
    }

    /// <summary>Fills the parent, inset by the margin on every side.</summary>
    public static SceneObject Fill(string name, SceneObject parent, float inset = 0f) =>
        Node(name, parent, anchorMin: Vector2.Zero, anchorMax: Vector2.One, pivot: Center, position: Vector2.Zero, sizeDelta: new Vector2(-2f * inset, -2f * inset));

    /// <summary>A band across the full width of the parent at its top.</summary>
    public static SceneObject TopBand(string name, SceneObject parent, float y, float height, float sideMargin = 0f) =>
        Node(name, parent, anchorMin: new Vector2(0f, 1f), anchorMax: new Vector2(1f, 1f), pivot: new Vector2(0.5f, 1f), position: new Vector2(0f, y), sizeDelta: new Vector2(-2f * sideMargin, height));

    public static Image AddImage(SceneObject o, Sprite? sprite, Color color, bool catchesPointer = false) =>
        o.Add(new Image { sprite = sprite, color = color, raycastTarget = catchesPointer, preserveAspect = sprite != null && sprite.round });

    public static Image Picture(string name, SceneObject parent, Sprite? sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = Node(name, parent, anchor, position, size);
        return AddImage(o, sprite, color);
    }

    /// <summary>A dark full-screen shade that also keeps the pointer off what lies beneath.</summary>
    public static Image Shade(SceneObject parent, Color color) => AddImage(Fill("Shade", parent), null, color, catchesPointer: true);

    /// <summary>A rounded panel with a thin bright rim.</summary>
    public static SceneObject Panel(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Color rim)
    {
        var o = Node(name, parent, anchor, position, size);
        AddImage(o, Textures.RoundedPanel(), rim, catchesPointer: true);
        var inner = Fill("Inner", o, 3f);
        AddImage(inner, Textures.RoundedPanel(), PanelFill);
        return o;
    }

    // ---- text ----

    public static Text Label(string name, SceneObject parent, string text, float fontSize, Color color,
        Vector2 anchor, Vector2 position, Vector2 size, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var o = Node(name, parent, anchor, position, size);
        return o.Add(new Text
        {
            text = text, fontSize = fontSize, color = color, alignment = alignment, bold = bold,
            outline = bold ? Outline : Color.Clear, raycastTarget = false,
        });
    }

    /// <summary>The label of a line of hints along the bottom edge.</summary>
    public static Text HintLabel(SceneObject parent) =>
        Label("Hint", parent, "", fontSize: TextSize.Hint, color: Dim, anchor: Bottom, position: new Vector2(0f, 8f), size: new Vector2(1100f, 24f));

    // ---- bars ----

    /// <summary>A flat track with a fill image inside it; returns the fill. Thin bars stay crisp without a sprite.</summary>
    public static Image Bar(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Color fill, FillMethod method = FillMethod.Horizontal)
    {
        var track = Node(name, parent, anchor, position, size);
        AddImage(track, null, Track);
        var inner = Fill("Fill", track, 2f);
        var image = AddImage(inner, null, fill);
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillAmount = 0f;
        return image;
    }

    /// <summary>A bar that spans its parent's width at the top.</summary>
    public static Image TopBar(string name, SceneObject parent, float y, float height, float sideMargin, Color fill)
    {
        var track = TopBand(name, parent, y, height, sideMargin);
        AddImage(track, null, Track);
        var inner = Fill("Fill", track, 2f);
        var image = AddImage(inner, null, fill);
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Horizontal;
        image.fillAmount = 0f;
        return image;
    }

    // ---- buttons ----

    /// <summary>A rounded button with a caption; the listener, if any, is its click.</summary>
    public static Button MakeButton(string name, SceneObject parent, string caption, Color color,
        Vector2 anchor, Vector2 position, Vector2 size, Action? onClick, float fontSize = TextSize.Heading)
    {
        var o = Node(name, parent, anchor, position, size);
        var face = AddImage(o, Textures.RoundedPanel(), color, catchesPointer: true);
        var button = o.Add(new Button { targetGraphic = face, colors = ButtonColors });
        if (onClick != null) button.onClick.AddListener(onClick);
        if (caption.Length > 0)
        {
            var text = Fill("Caption", o).Add(new Text
            {
                text = caption, fontSize = fontSize, color = Ink, bold = true, outline = Outline, raycastTarget = false,
            });
            text.alignment = TextAnchor.MiddleCenter;
        }
        return button;
    }

    /// <summary>A round button showing an icon.</summary>
    public static Button IconButton(string name, SceneObject parent, Sprite icon, Color color,
        Vector2 anchor, Vector2 position, float diameter, Action? onClick)
    {
        var o = Node(name, parent, anchor, position, new Vector2(diameter, diameter));
        var face = AddImage(o, Textures.Round(), color, catchesPointer: true);
        var button = o.Add(new Button { targetGraphic = face, colors = ButtonColors });
        if (onClick != null) button.onClick.AddListener(onClick);
        AddImage(Fill("Icon", o, diameter * 0.26f), icon, Ink);
        return button;
    }

    // ---- navigation ----

    /// <summary>Explicit links; a null leaves that direction without a neighbour.</summary>
    public static void Links(Selectable s, Selectable? up, Selectable? down, Selectable? left, Selectable? right) =>
        s.navigation = new Navigation { mode = NavigationMode.Explicit, selectOnUp = up, selectOnDown = down, selectOnLeft = left, selectOnRight = right };

    /// <summary>Chains widgets top to bottom; the ends wrap round to each other.</summary>
    public static void Column(params Selectable[] items)
    {
        int n = items.Length;
        for (int i = 0; i < n; i++)
            Links(items[i], items[(i + n - 1) % n], items[(i + 1) % n], null, null);
    }

    /// <summary>Chains widgets top to bottom; the first leads nowhere up and the last nowhere down.</summary>
    public static void Chain(params Selectable[] items)
    {
        int n = items.Length;
        for (int i = 0; i < n; i++)
            Links(items[i], i > 0 ? items[i - 1] : null, i + 1 < n ? items[i + 1] : null, null, null);
    }

    /// <summary>Chains widgets left to right, wrapping; up and down lead to the given neighbours.</summary>
    public static void Row(Selectable? up, Selectable? down, params Selectable[] items)
    {
        int n = items.Length;
        for (int i = 0; i < n; i++)
            Links(items[i], up, down, items[(i + n - 1) % n], items[(i + 1) % n]);
    }

    /// <summary>Hidden until something shows it.</summary>
    public static SceneObject Hidden(SceneObject o)
    {
        o.SetActive(false);
        return o;
    }
}
