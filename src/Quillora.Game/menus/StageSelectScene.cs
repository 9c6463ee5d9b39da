using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Menus;

/// <summary>
/// The stage selector: one stage at a time with a glimpse of its tube, its name (or the stars
/// still missing), its best score and star bar, previous and next, PLAY and BACK.
/// </summary>
public static class StageSelectScene
{
    public const string Name = SceneNames.StageSelect;
    public const string MenuScene = SceneNames.KelMenu;
    public static readonly Vector2 StarBarSize = new(300f, 40f);

    public static void Register()
    {
        Scenes.Register(Name, () => Build(RunStages.All));
        ProgressionReport.Add();
    }

    /// <summary>Frames between two steps while a direction is held on the stand: the stick's rhythm on the arrows.</summary>
    public const int StandRhythm = 20;

    public const string Hint = "{flip}: other stage  ·  {move}: move  ·  {accept}: choose  ·  {cancel}: back";
    public const string BestCaption = "BEST PICKUPS";

    /// <summary>The stand keeps its colours: its rim and lift say it is selected.</summary>
    static readonly ColorBlock StandColors = new()
    {
        normalColor = Color.White, highlightedColor = Color.White, pressedColor = new Color(0.85f, 0.85f, 0.85f),
        selectedColor = Color.White, disabledColor = Color.White,
    };

    /// <summary>What the builder made, for tests and tools.</summary>
    public sealed class Screen
    {
        public KelStageSelector selector = null!;
        public Button prev = null!, next = null!, start = null!, back = null!, stand = null!;
        /// <summary>Stands in for PLAY while the stage is closed: it opens the locked window.</summary>
        public Button lockedStart = null!, lockedOk = null!;
        public SceneObject lockedWindow = null!;
        public Text total = null!, starRule = null!;
        /// <summary>The star bar's marks: filled gold for a star earned, an empty outline for one not.</summary>
        public Image[] starMarks = null!;
    }

    /// <summary>The line that says what earns a stage's stars: thresholds of the best pickups, the number the card shows.</summary>
    public static string StarRule(int scoreForStar, int maximumStars)
    {
        if (scoreForStar <= 0 || maximumStars <= 0) return "";
        var steps = new string[maximumStars];
        for (int i = 0; i < maximumStars; i++) steps[i] = ((long)scoreForStar * (i + 1)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string list = steps.Length == 1 ? steps[0] : string.Join(", ", steps[..^1]) + " and " + steps[^1];
        return (maximumStars == 1 ? "A star at " : "Stars at ") + list + " " + BestCaption + ", kept when a run crashes";
    }

    public static Screen Build(IReadOnlyList<StageTheme> themes)
    {
        var s = new Screen();
        var canvas = CanvasRoot("StageCanvas", 0);
        AddImage(Fill("Background", canvas), Textures.Gradient(SkyTop, SkyBottom), Color.White);
        var title = Label("Title", canvas, "STAGES", fontSize: TextSize.Headline, color: Ink, anchor: Top, position: new Vector2(0f, -26f), size: new Vector2(600f, 72f), bold: true);
        title.outline = Hot;
        Picture("TotalStar", canvas, Textures.StarIcon(), color: Gold, anchor: TopRight, position: new Vector2(-130f, -36f), size: new Vector2(48f, 48f));
        s.total = Label("TotalStars", canvas, "0", fontSize: TextSize.Figure, color: Gold, anchor: TopRight, position: new Vector2(-28f, -36f), size: new Vector2(90f, 54f), alignment: TextAnchor.MiddleLeft, bold: true);

        var panel = Panel("StagePanel", canvas, anchor: Center, position: new Vector2(0f, 40f), size: new Vector2(760f, 440f), rim: Accent);
        // The panel is the stand: Left and Right on it step the stage, Enter plays it.
        s.stand = panel.Add(new Button { targetGraphic = panel.GetComponent<Image>(), colors = StandColors });
        var name = Label("StageName", panel, "", fontSize: TextSize.Title, color: Ink, anchor: Top, position: new Vector2(0f, -22f), size: new Vector2(700f, 60f), bold: true);
        var closedName = Label("ClosedStageName", panel, "", fontSize: TextSize.Body, color: Dim, anchor: Top, position: new Vector2(0f, -78f), size: new Vector2(700f, 30f), bold: true);
        var preview = Picture("Preview", panel, null, color: Color.White, anchor: Center, position: new Vector2(0f, 20f), size: new Vector2(520f, 160f));
        Label("BestCaption", panel, BestCaption, fontSize: TextSize.Body, color: Dim, anchor: Bottom, position: new Vector2(-150f, 74f), size: new Vector2(260f, 30f));
        var best = Label("HighScore", panel, "0", fontSize: TextSize.Large, color: Ink, anchor: Bottom, position: new Vector2(-150f, 36f), size: new Vector2(260f, 44f), bold: true);

        // The star bar: a track with three star marks, and the fill the selector sizes.
        var track = Node("StarTrack", panel, Bottom, new Vector2(150f, 56f), StarBarSize);
        AddImage(track, null, Track);
        var fill = Node("StarBar", track, Left, Vector2.Zero, StarBarSize);
        AddImage(fill, null, Gold.WithAlpha(0.3f));
        // The share of stars won, under the stars.
        fill.Add(new LayoutOverlay());
        s.starMarks = new Image[RunStages.MaximumStars];
        for (int i = 0; i < RunStages.MaximumStars; i++)
            s.starMarks[i] = Picture("Star" + i, track, Textures.StarEmptyIcon(), color: Dim, anchor: Left, position: new Vector2((i + 0.5f) * StarBarSize.X / RunStages.MaximumStars - 17f, 0f), size: new Vector2(34f, 34f));
        s.starRule = Label("StarRule", panel, "", fontSize: TextSize.Hint, color: Dim, anchor: Bottom, position: new Vector2(0f, 116f), size: new Vector2(720f, 26f));

        var selector = s.selector = canvas.Add(new KelStageSelector
        {
            highScoreText = best,
            starTextObject = name,
            starBar = fill.GetComponent<UiRect>(),
            scoreForStar = RunStages.ScoreForStar,
            maximumStars = RunStages.MaximumStars,
        });
        foreach (var t in themes) selector.stages.Add(t.ToStage());

        s.prev = IconButton(KelStageSelector.PrevStageName, canvas, Textures.ArrowLeft(), color: Accent, anchor: Center, position: new Vector2(-470f, 40f), diameter: 100f, onClick: null);
        s.next = IconButton(KelStageSelector.NextStageName, canvas, Textures.ArrowRight(), color: Accent, anchor: Center, position: new Vector2(470f, 40f), diameter: 100f, onClick: null);
        // The selector adds its own listeners when it starts.
        s.start = MakeButton("StartButton", canvas, "PLAY", color: Go, anchor: Bottom, position: new Vector2(0f, 40f), size: new Vector2(300f, 88f), onClick: null, fontSize: TextSize.Figure);
        var startLock = Picture("Lock", s.start.sceneObject, Textures.Lock(), color: Ink, anchor: Left, position: new Vector2(24f, 0f), size: new Vector2(44f, 44f)).sceneObject;
        s.back = MakeButton("BackButton", canvas, "BACK", color: Hot, anchor: BottomLeft, position: new Vector2(36f, 48f), size: new Vector2(190f, 72f), onClick: () => LevelChanger.FadeOrLoad(MenuScene), fontSize: TextSize.Heading);
        // In the closed PLAY's place, so a click or Enter there says why it does not start.
        s.lockedStart = MakeButton("LockedStartButton", canvas, "PLAY", color: SwitchOff, anchor: Bottom, position: new Vector2(0f, 40f), size: new Vector2(300f, 88f), onClick: selector.StartGame, fontSize: TextSize.Figure);
        Picture("Lock", s.lockedStart.sceneObject, Textures.Lock(), color: Ink, anchor: Left, position: new Vector2(24f, 0f), size: new Vector2(44f, 44f));
        BuildLockedWindow(s, canvas, selector);
        selector.buttonPrevStage = s.prev;
        selector.buttonNextStage = s.next;
        canvas.Add(new WheelFlip { next = s.next, previous = s.prev, inFront = () => !AdNetwork.current.holdsInput });
        selector.buttonStartGame = s.start;

        s.stand.onClick.AddListener(selector.StartGame);
        GameKit.HintLine(canvas, Hint);
        canvas.Add(new StageShow { selector = selector, themes = themes, preview = preview, total = s.total, startLock = startLock, closedName = closedName, screen = s });
        // A closed start gives way to its locked stand-in. Left and Right on the stand step the
        // stage, so they lead nowhere; Up and Down go stand, PLAY, BACK.
        var down = Way.First(s.start, s.lockedStart, s.back);
        canvas.Add(new LiveLinks()
            .Add(s.stand, down: down)
            .Add(s.prev, down: down, right: s.next)
            .Add(s.next, down: down, left: s.prev)
            .Add(s.start, up: s.stand, down: s.back, left: s.back)
            .Add(s.lockedStart, up: s.stand, down: s.back, left: s.back)
            .Add(s.back, up: Way.First(s.start, s.lockedStart, s.stand), right: Way.First(s.start, s.lockedStart)));
        canvas.Add(new KelSelectButton { selectedButton = s.stand.sceneObject });
        var cursor = GameKit.Cursor(s.stand.sceneObject);
        selector.gpManager = cursor.GetComponent<GamePadButton_Manager>()!;

        // The stage runs' music is made while the player looks, not when the run starts.
        foreach (var t in themes)
            if (t.music != null) StageMusic.Ahead(t.music);

        World.Spawn(canvas);
        World.Spawn(cursor);
        Fader.Spawn();
        ProgressionReport.stages = selector;
        return s;
    }

    /// <summary>STAGE LOCKED: how many stars are still missing, and OK (or cancel) to go back to where the cursor was.</summary>
    static void BuildLockedWindow(Screen s, SceneObject canvas, KelStageSelector selector)
    {
        var (window, locked, _) = Window("StageLockedWindow", canvas, new Vector2(600f, 320f), rim: Hot, shade: WindowBackdrop);
        s.lockedWindow = window;
        Picture("Lock", locked, Textures.Lock(), color: Gold, anchor: Center, position: new Vector2(0f, 100f), size: new Vector2(64f, 64f));
        Label("Title", locked, "STAGE LOCKED", fontSize: TextSize.Figure, color: Ink, anchor: Center, position: new Vector2(0f, 38f), size: new Vector2(540f, 50f), bold: true);
        selector.lockedText = Label("Missing", locked, "", fontSize: TextSize.Body, color: Ink, anchor: Center, position: new Vector2(0f, -10f), size: new Vector2(540f, 34f));
        Label("Where", locked, "Stars come from your " + BestCaption + " on each stage.", fontSize: TextSize.Hint, color: Dim, anchor: Center, position: new Vector2(0f, -44f), size: new Vector2(540f, 28f));
        s.lockedOk = MakeButton("OkButton", locked, "OK", color: Go, anchor: Center, position: new Vector2(0f, -104f), size: new Vector2(200f, 64f), onClick: selector.CloseLocked);
        Links(s.lockedOk, null, null, null, null);
        window.Add(new SelectGamepadCursor { selectButton = s.lockedOk.sceneObject });
        selector.lockedWindow = window;
    }

    /// <summary>The parts the selector does not draw: the tube glimpse, the star total, the lock and the links around a closed start.</summary>
    sealed class StageShow : Behaviour
    {
        public KelStageSelector selector = null!;
        public IReadOnlyList<StageTheme> themes = null!;
        public Image preview = null!;
        public Text total = null!;
        public SceneObject startLock = null!;
        public Text closedName = null!;
        public Screen screen = null!;
        int shownStage = -1, shownTotal = -1;
        StandFlip flip;
        (int, int) shownRule = (-1, -1);

        // After the selector's own listeners, which it adds when it starts: a click on an arrow
        // swaps PLAY for its locked stand-in in the same frame.
        protected override void OnStart()
        {
            screen.next.onClick.AddListener(() => ShowLock());
            screen.prev.onClick.AddListener(() => ShowLock());
        }

        /// <summary>PLAY for an open stage, the locked stand-in for a closed one; true when open.</summary>
        bool ShowLock()
        {
            var s = screen;
            bool open = s.start.interactable;
            startLock.SetActive(!open);
            if (s.lockedStart.sceneObject.active == open)
            {
                // The cursor stays on the PLAY spot as one button takes the other's place.
                bool held = EventSystem.selected == (open ? s.lockedStart.sceneObject : s.start.sceneObject);
                s.lockedStart.sceneObject.SetActive(!open);
                s.start.sceneObject.SetActive(open);
                if (held) EventSystem.SetSelected(open ? s.start.sceneObject : s.lockedStart.sceneObject);
            }
            return open;
        }

        protected override void OnFrame()
        {
            var s = screen;
            int step = flip.Step(s.stand.IsSelected, StandRhythm);
            if (step != 0)
            {
                selector.ChangeStage(step);
                var tick = selector.gpManager.source!;
                tick.clip = selector.gpManager.sound;
                tick.Play();
            }
            bool open = ShowLock();

            if (shownRule != (selector.scoreForStar, selector.maximumStars))
            {
                shownRule = (selector.scoreForStar, selector.maximumStars);
                s.starRule.text = StarRule(selector.scoreForStar, selector.maximumStars);
            }
            if (selector.totalStars != shownTotal)
            {
                shownTotal = selector.totalStars;
                total.text = shownTotal.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            int stage = selector.currentStage;
            if (stage == shownStage || stage < 0 || stage >= themes.Count) return;
            shownStage = stage;
            int earned = selector.StarsOf(selector.stages[stage]);
            for (int i = 0; i < s.starMarks.Length; i++)
            {
                s.starMarks[i].sprite = i < earned ? Textures.StarIcon() : Textures.StarEmptyIcon();
                s.starMarks[i].color = i < earned ? Gold : Dim;
            }
            // A closed stage's title line asks for stars; its name stays in sight under it.
            closedName.text = open ? "" : themes[stage].stageName;
            var tex = TubeOf(themes[stage]);
            preview.sprite = new Sprite("Stage preview", tex);
        }

        static Texture? TubeOf(StageTheme theme)
        {
            int level = Alive.Is(Game_Manager.instance) ? Game_Manager.instance.dificult : 0;
            return theme.tube != null ? theme.tube(level).mainTexture : Levels.TubeMaterial(level).mainTexture;
        }
    }
}
