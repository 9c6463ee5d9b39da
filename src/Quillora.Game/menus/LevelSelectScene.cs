using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Menus;

/// <summary>
/// The level select: a scrolling grid of the fifty levels in rows of five, each button cloned
/// from one template, with a back button, a scroll bar and the locked-level window.
/// </summary>
public static class LevelSelectScene
{
    public const string Name = SceneNames.LevelSelect;
    public const string RunScene = SceneNames.Level1;
    public static readonly Vector2 CellSize = new(184f, 112f);
    public static readonly Vector2 LockAt = new(72f, 0f);
    public const float LockSize = 32f;
    public static readonly Color EmptyStar = Ink.WithAlpha(0.42f);
    public const float CellGap = 16f;

    public static void Register()
    {
        Scenes.Register(Name, () => Build());
        ProgressionReport.Add();
    }

    /// <summary>What the builder made, for tests and tools.</summary>
    public sealed class Screen
    {
        public LevelManager manager = null!;
        public SceneObject template = null!, lockedWindow = null!;
        public Button exit = null!, lockedOk = null!;
        public Scrollbar scrollbar = null!;
    }

    public static Screen Build()
    {
        var s = new Screen();
        var canvas = CanvasRoot("LevelSelectCanvas", 0);
        AddImage(Fill("Background", canvas), Textures.Gradient(SkyTop, SkyBottom), Color.White);
        var title = Label("Title", canvas, "SELECT LEVEL", fontSize: TextSize.Headline, color: Ink, anchor: Top, position: new Vector2(0f, -26f), size: new Vector2(700f, 70f), bold: true);
        title.outline = Hot;
        GameKit.Purse(canvas, new Vector2(-28f, -31f));

        var source = canvas.Add(new AudioSource { clip = Sounds.Cursor, volume = 0.8f });
        var manager = s.manager = canvas.Add(new LevelManager
        {
            source = source, openSound = Sounds.Open, close = Sounds.Close,
        });

        s.exit = MakeButton("BackButton", canvas, "BACK", color: Hot, anchor: TopLeft, position: new Vector2(24f, -28f), size: new Vector2(170f, 64f),
            onClick: () => LevelChanger.FadeOrLoad(LevelManager.BackScene), fontSize: TextSize.Heading);

        // The grid: five cells across inside a clipped view, its content as tall as the rows.
        float gridWidth = 5 * CellSize.X + 4 * CellGap + 2 * CellGap;
        var area = Node("LevelArea", canvas, Center, new Vector2(-10f, -50f), new Vector2(gridWidth, 540f));
        var viewport = Fill("Viewport", area);
        AddImage(viewport, null, Invisible);
        var content = Node("Content", viewport, anchorMin: new Vector2(0f, 1f), anchorMax: new Vector2(1f, 1f), pivot: new Vector2(0.5f, 1f), position: Vector2.Zero, sizeDelta: Vector2.Zero);
        content.Add(new GridLayout
        {
            cellSize = CellSize, spacing = new Vector2(CellGap, CellGap), constraintCount = manager.columns,
            padding = (CellGap, CellGap, CellGap, CellGap), childAlignment = TextAnchor.UpperCenter, fitContent = true,
        });

        var bar = s.scrollbar = ScrollBar("Scrollbar", canvas, Center, new Vector2(gridWidth * 0.5f + 8f, -50f), new Vector2(18f, 540f));
        bar.value = 1f;
        area.Add(new ScrollView { viewport = viewport.GetComponent<UiRect>(), content = content.GetComponent<UiRect>(), vertical = true, verticalScrollbar = bar });

        s.template = LevelButton();
        manager.LevelTemplate = s.template;
        manager.LevelHolder = content;
        manager.scrollbar = bar;
        manager.exitButton = s.exit;
        manager.exit = s.exit;

        // The window for a level still closed, and the dimming behind it.
        var shade = Hidden(Fill("WindowShade", canvas));
        AddImage(shade, null, Backdrop, catchesPointer: true);
        manager.background = shade;
        var (window, locked, _) = Window("LockedWindow", canvas, new Vector2(560f, 300f), rim: Hot);
        s.lockedWindow = window;
        Picture("Lock", locked, Textures.Lock(), color: Gold, anchor: Center, position: new Vector2(0f, 90f), size: new Vector2(64f, 64f));
        Label("Title", locked, "LEVEL LOCKED", fontSize: TextSize.Figure, color: Ink, anchor: Center, position: new Vector2(0f, 28f), size: new Vector2(500f, 50f), bold: true);
        Label("Hint", locked, "Win the level before it to open this one.", fontSize: TextSize.Body, color: Dim, anchor: Center, position: new Vector2(0f, -20f), size: new Vector2(500f, 36f));
        s.lockedOk = MakeButton("OkButton", locked, "OK", color: Go, anchor: Center, position: new Vector2(0f, -92f), size: new Vector2(200f, 64f), onClick: () => manager.CloseActual());
        Links(s.lockedOk, null, null, null, null);
        window.Add(new SelectGamepadCursor { selectButton = s.lockedOk.sceneObject });
        manager.lockedWindow = window;

        World.Spawn(canvas);
        World.Spawn(GameKit.Cursor(s.exit.sceneObject));
        Fader.Spawn();
        return s;
    }

    /// <summary>The template every level button is cloned from (lives outside the scene).</summary>
    static SceneObject LevelButton()
    {
        var root = new SceneObject("LevelButton");
        root.Add(new UiRect { sizeDelta = CellSize });
        var level = root.Add(new Level { levelName = RunScene });

        var button = MakeButton("Button", root, "", color: Accent, anchor: Center, position: Vector2.Zero, size: CellSize, onClick: null);
        button.sceneObject.Add(new ClickCallsLevel { level = level });

        level.name = Label("Number", button.sceneObject, "1", fontSize: TextSize.Title, color: Ink, anchor: Center, position: new Vector2(-46f, 14f), size: new Vector2(80f, 56f), bold: true);
        level.scoreCanvas = Label("Score", button.sceneObject, "0", fontSize: TextSize.Hint, color: Ink, anchor: Center, position: new Vector2(-46f, -30f), size: new Vector2(86f, 26f), bold: true);

        var star = Textures.StarIcon();
        level.emptyStarsHolder = Node("EmptyStars", button.sceneObject, Center, new Vector2(40f, 0f), new Vector2(90f, 90f));
        level.filledStarsHolder = Node("FilledStars", button.sceneObject, Center, new Vector2(40f, 0f), new Vector2(90f, 90f));
        // Stacked top to bottom; the filled ones are ordered first, third, second to light in that order.
        Vector2[] at = { new(0f, 28f), new(0f, 0f), new(0f, -28f) };
        // Pale, so the stars still to win read on an open tile and through a locked one's shade.
        for (int i = 0; i < 3; i++) Picture("Star" + i, level.emptyStarsHolder, star, color: EmptyStar, anchor: Center, position: at[i], size: new Vector2(28f, 28f));
        foreach (int i in new[] { 0, 2, 1 }) Picture("Star" + i, level.filledStarsHolder, star, color: Gold, anchor: Center, position: at[i], size: new Vector2(28f, 28f));
        // A star won lies over its empty one.
        level.filledStarsHolder.Add(new LayoutOverlay());

        // Astride the top edge, clear of the number under it.
        var assist = Hidden(RunMenus.AssistTag(button.sceneObject, Center, new Vector2(-46f, 56f), 12f));
        root.Add(new AssistMark { level = level, mark = assist });

        var lockIcon = Node("Lock", button.sceneObject, Center, Vector2.Zero, CellSize);
        // Laid over the whole button, number and stars included.
        lockIcon.Add(new LayoutOverlay());
        var shade = AddImage(lockIcon, Textures.RoundedPanel(), LockShade.Resting);
        lockIcon.Add(new LockShade { shade = shade, button = button });
        // In the tile's right margin, clear of the number and the stars.
        Picture("Icon", lockIcon, Textures.Lock(), color: Ink, anchor: Center, position: LockAt, size: new Vector2(LockSize, LockSize));
        level.Lock = lockIcon;
        return root;
    }

    /// <summary>A level won with ASSIST, and never without, wears the tag.</summary>
    sealed class AssistMark : Behaviour
    {
        public Level level = null!;
        public SceneObject mark = null!;

        protected override void OnFrame()
        {
            bool on = Assist.WonWith(level.index);
            if (mark.active != on) mark.SetActive(on);
        }
    }

    /// <summary>A cloned button calls its own level's click (a listener set on the template would call the template's).</summary>
    sealed class ClickCallsLevel : Behaviour
    {
        public Level level = null!;

        protected override void OnCreate() => GetComponent<Button>()!.onClick.AddListener(level.OnClick);
    }

    /// <summary>A locked level's shade thins while it is selected, so its lit face shows through: the cursor never looks darker than an open level beside it.</summary>
    sealed class LockShade : Behaviour
    {
        public static readonly Color Resting = Plate.WithAlpha(0.72f);
        public static readonly Color Selected = Plate.WithAlpha(0.3f);
        public Image shade = null!;
        public Button button = null!;

        protected override void OnFrame() => shade.color = button.IsSelected ? Selected : Resting;
    }
}
