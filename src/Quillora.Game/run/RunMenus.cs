using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Run;

/// <summary>The run's win, game-over and pause screens with the pause screen's windows.</summary>
public static class RunMenus
{
    static readonly Vector2 WideButton = new(400f, 76f);
    static readonly Vector2 MenuButton = new(360f, 66f);

    // ---- win ----

    public sealed class WinScreen
    {
        public SceneObject canvas = null!;
        public Button? next;
        public Button restart = null!, share = null!, menu = null!;
        public Text goldEarned = null!, bestScore = null!;
        /// <summary>"ASSIST" in the corner when the run was won with it.</summary>
        public SceneObject assistTag = null!;
        /// <summary>The title stamped on a shared screenshot, shown for the capture only.</summary>
        public SceneObject stamp = null!;
        /// <summary>The run's challenge code with its copy button, and a challenge's verdict.</summary>
        public Text code = null!, verdict = null!;
        public Button copyCode = null!;
    }

    /// <summary>The win screen's one line on what its stars count: the share of the level's gold picked up.</summary>
    public static readonly string StarRule =
        $"Stars: 1 for the finish, 2 for {Percent(KelGameController.TwoStarShare)} of the gold, 3 for {Percent(KelGameController.ThreeStarShare)}";

    static string Percent(float share) => MathX.RoundToInt(share * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    /// <param name="hasNextLevel">False when the level being played is the last one: the screen then offers no next level.</param>
    public static WinScreen BuildWin(KelGameController controller, bool hasNextLevel)
    {
        var screen = new WinScreen();
        var (canvas, panel) = Overlay("WinCanvas", 10, Backdrop, "WinPanel", new Vector2(600f, 660f), rim: Go);
        screen.canvas = canvas;

        // A challenge says here whether it was beaten.
        screen.verdict = Label("Title", panel, "LEVEL COMPLETE", fontSize: TextSize.Heading, color: Go, anchor: Top, position: new Vector2(0f, -30f), size: new Vector2(520f, 36f), bold: true);
        screen.assistTag = Hidden(AssistTag(panel, TopLeft, new Vector2(22f, -24f), 16f));
        controller.display.winLevelText = Label("WinLevelText", panel, "LEVEL 1", fontSize: TextSize.Headline, color: Ink, anchor: Top, position: new Vector2(0f, -70f), size: new Vector2(520f, 66f), bold: true);

        var row = Node("Stars", panel, Top, new Vector2(0f, -150f), new Vector2(420f, 130f));
        controller.display.stars.Clear();
        controller.display.stars.Add(Star(row, 0, new Vector2(-135f, -12f), 96f));
        controller.display.stars.Add(Star(row, 1, new Vector2(0f, 8f), 124f));
        controller.display.stars.Add(Star(row, 2, new Vector2(135f, -12f), 96f));

        Label("StarRule", panel, StarRule, fontSize: TextSize.Hint, color: Dim, anchor: Top, position: new Vector2(0f, -282f), size: new Vector2(560f, 24f));

        const float figuresY = -314f;
        Label("ScoreCaption", panel, "SCORE", fontSize: TextSize.Hint, color: Dim, anchor: Top, position: new Vector2(0f, figuresY), size: new Vector2(220f, 24f));
        controller.display.ScoreWin = Label("ScoreWin", panel, "0", fontSize: TextSize.Headline, color: Gold, anchor: Top, position: new Vector2(0f, figuresY - 24f), size: new Vector2(240f, 64f), bold: true);
        // The gold this win earned and the level's best score, either side of the score.
        Label("GoldCaption", panel, "GOLD", fontSize: TextSize.Hint, color: Dim, anchor: Top, position: new Vector2(-195f, figuresY), size: new Vector2(170f, 24f));
        var earned = Label("GoldEarned", panel, "+0", fontSize: TextSize.Figure, color: Gold, anchor: Top, position: new Vector2(-195f, figuresY - 28f), size: new Vector2(170f, 56f), bold: true);
        Label("BestCaption", panel, "BEST SCORE", fontSize: TextSize.Hint, color: Dim, anchor: Top, position: new Vector2(195f, figuresY), size: new Vector2(170f, 24f));
        var best = Label("BestScore", panel, "0", fontSize: TextSize.Figure, color: Ink, anchor: Top, position: new Vector2(195f, figuresY - 28f), size: new Vector2(170f, 56f), bold: true);
        panel.Add(new WinFigures { run = controller.state, earned = earned, best = best, assistTag = screen.assistTag });
        screen.goldEarned = earned;
        screen.bestScore = best;

        if (hasNextLevel)
        {
            screen.next = MakeButton("NextLevelButton", panel, "NEXT LEVEL", color: Go, anchor: Top, position: new Vector2(0f, -418f), size: WideButton, onClick: controller.NextLevel, fontSize: TextSize.Large);
            controller.display.nextLevelButton = screen.next.sceneObject;
        }
        float rowY = hasNextLevel ? -506f : -440f;
        var small = new Vector2(170f, 66f);
        screen.restart = MakeButton("RestartButton", panel, "RESTART", color: Accent, anchor: Top, position: new Vector2(-186f, rowY), size: small, onClick: controller.Restart, fontSize: TextSize.Heading);
        screen.share = MakeButton("ShareButton", panel, "SHARE", color: Gold, anchor: Top, position: new Vector2(0f, rowY), size: small, onClick: () => controller.display.share?.Sreenshot(), fontSize: TextSize.Heading);
        screen.menu = MakeButton("MenuButton", panel, "MENU", color: Accent, anchor: Top, position: new Vector2(186f, rowY), size: small, onClick: controller.MainMenu, fontSize: TextSize.Heading);

        (screen.code, screen.copyCode) = CodeRow(panel, rowY - 92f, controller);
        if (screen.next != null)
        {
            Links(screen.next, screen.copyCode, screen.restart, null, null);
            Row(screen.next, screen.copyCode, screen.restart, screen.share, screen.menu);
            Links(screen.copyCode, screen.restart, screen.next, null, null);
        }
        else
        {
            Row(screen.copyCode, screen.copyCode, screen.restart, screen.share, screen.menu);
            Links(screen.copyCode, screen.restart, screen.restart, null, null);
        }

        if (controller.display.share is null) controller.display.share = controller.sceneObject.Add(new ScreenshotShare());
        screen.stamp = ShareStamp(controller.display.share);
        controller.display.share.imageToPrint ??= screen.stamp;

        var first = screen.next != null ? screen.next.sceneObject : screen.restart.sceneObject;
        canvas.Add(new KelSelectButton { selectedButton = first });
        canvas.Add(new VehicleOffUnder { run = controller });
        controller.display.winCanvas = Hidden(canvas);
        return screen;
    }

    /// <summary>The run's challenge code and COPY CODE, in one row; the code shows once the run is over.</summary>
    static (Text code, Button copy) CodeRow(SceneObject panel, float y, KelGameController controller)
    {
        var code = Label("ChallengeCode", panel, "", fontSize: TextSize.Body, color: Ink, anchor: Top, position: new Vector2(-96f, y - 6f), size: new Vector2(330f, 40f), alignment: TextAnchor.MiddleLeft, bold: true);
        var copy = MakeButton("CopyCodeButton", panel, "COPY CODE", color: Gold, anchor: Top, position: new Vector2(180f, y), size: new Vector2(200f, 52f), onClick: () => CopyCode(code), fontSize: TextSize.Body);
        return (code, copy);
    }

    /// <summary>Copies the code and says so where it stands.</summary>
    static void CopyCode(Text label)
    {
        var book = RunBook.instance;
        if (!Alive.Is(book) || book!.code == null) return;
        label.text = book.CopyCode() ? "COPIED " + book.code.Value : "COULD NOT COPY " + book.code.Value;
    }

    /// <summary>A small "ASSIST" pill: a level won with ASSIST carries it on the win screen and the level select.</summary>
    public static SceneObject AssistTag(SceneObject parent, Vector2 anchor, Vector2 position, float fontSize)
    {
        var size = new Vector2(fontSize * 6.4f, fontSize * 1.7f);
        var tag = Node("AssistTag", parent, anchor, position, size);
        AddImage(tag, Textures.RoundedPanel(), Accent);
        Label("Caption", tag, "ASSIST", fontSize: fontSize, color: PanelFill, anchor: Center, position: Vector2.Zero, size: size, bold: true);
        return tag;
    }

    /// <summary>The game's name in the lower right of the captured area, beside the win panel.</summary>
    static SceneObject ShareStamp(ScreenshotShare share)
    {
        var canvas = CanvasRoot("ShareStamp", 15);
        // Stamped over the captured picture, whatever lies under it.
        canvas.Add(new LayoutOverlay());
        // Just inside the captured area's lower right corner, on a window of any shape.
        var corner = new Vector2(1f - share.BorderRight, share.BorderBottom);
        var stamp = Node("Stamp", canvas, anchorMin: corner, anchorMax: corner, pivot: BottomRight, position: new Vector2(-6f, 12f), sizeDelta: new Vector2(200f, 70f));
        var title = Label("Name", stamp, "QUILLORA", fontSize: TextSize.Large, color: Ink, anchor: Top, position: Vector2.Zero, size: new Vector2(200f, 42f), bold: true);
        title.outline = Hot;
        Label("Tagline", stamp, "RACE THE TUBE", fontSize: TextSize.Hint, color: Accent, anchor: Bottom, position: Vector2.Zero, size: new Vector2(200f, 22f), bold: true);
        World.Spawn(Hidden(canvas));
        return canvas;
    }

    /// <summary>A dark slot that always shows, with the earned star over it (hidden by the run until earned).</summary>
    static Image Star(SceneObject row, int index, Vector2 position, float size)
    {
        Picture("StarSlot" + index, row, Textures.StarIcon(), color: StarSlot, anchor: Center, position: position, size: new Vector2(size, size));
        var star = Picture("Star" + index, row, Textures.StarIcon(), color: Gold, anchor: Center, position: position, size: new Vector2(size, size));
        // A star won fills its slot.
        star.sceneObject.Add(new LayoutOverlay());
        return star;
    }

    // ---- game over ----

    public sealed class GameOverScreen
    {
        public SceneObject canvas = null!, offer = null!, buttons = null!, collected = null!;
        public Button watchVideo = null!, restart = null!, menu = null!;
        public Text purse = null!, score = null!, pickups = null!, best = null!;
        public SceneObject newBest = null!;
        public SceneObject bestCaption = null!;
        public Text code = null!, verdict = null!;
        public Button copyCode = null!;
    }

    /// <summary>A caption over a number, in the row under the gold.</summary>
    static Text ScoreFigure(string name, SceneObject panel, string caption, float x)
    {
        var figure = Node(name, panel, Top, new Vector2(x, -292f), new Vector2(180f, 70f));
        Label("Caption", figure, caption, fontSize: TextSize.Hint, color: Dim, anchor: Top, position: Vector2.Zero, size: new Vector2(180f, 22f), alignment: TextAnchor.MiddleLeft);
        return Label("Number", figure, "0", fontSize: TextSize.Large, color: Ink, anchor: Top, position: new Vector2(0f, -24f), size: new Vector2(180f, 44f), alignment: TextAnchor.MiddleLeft, bold: true);
    }

    /// <summary>A caption over a coin and a number; returns the figure's node and its number label.</summary>
    static SceneObject GoldFigure(string name, SceneObject panel, string caption, float x, string prefix, out Text number)
    {
        var figure = Node(name, panel, Top, new Vector2(x, -200f), new Vector2(180f, 84f));
        Label("Caption", figure, caption, fontSize: TextSize.Hint, color: Dim, anchor: Top, position: Vector2.Zero, size: new Vector2(180f, 22f), alignment: TextAnchor.MiddleLeft);
        var row = Node("Row", figure, Top, new Vector2(0f, -26f), new Vector2(180f, 56f));
        Picture("Coin", row, Textures.CoinIcon(), color: Gold, anchor: Left, position: new Vector2(0f, 0f), size: new Vector2(38f, 38f));
        // The run writes bare numbers; a sign goes in a label of its own.
        float numberX = 44f;
        if (prefix.Length > 0)
        {
            Label("Sign", row, prefix, fontSize: TextSize.Large, color: Gold, anchor: Left, position: new Vector2(44f, 0f), size: new Vector2(26f, 56f), bold: true);
            numberX = 70f;
        }
        number = Label("Number", row, "0", fontSize: TextSize.Figure, color: prefix.Length > 0 ? Gold : Ink, anchor: Left, position: new Vector2(numberX, 0f), size: new Vector2(180f - numberX, 56f), alignment: TextAnchor.MiddleLeft, bold: true);
        return figure;
    }

    public static GameOverScreen BuildGameOver(KelGameController controller)
    {
        var screen = new GameOverScreen();
        var (canvas, panel) = Overlay("GameOverCanvas", 10, Backdrop, "GameOverPanel", new Vector2(620f, 680f), rim: Hot);
        screen.canvas = canvas;

        Label("Title", panel, "GAME OVER", fontSize: TextSize.Headline, color: Hot, anchor: Top, position: new Vector2(0f, -30f), size: new Vector2(560f, 66f), bold: true);
        controller.display.gameOverLevelText = Label("GameOverLevelText", panel, "LEVEL 1", fontSize: TextSize.Heading, color: Accent, anchor: Top, position: new Vector2(0f, -98f), size: new Vector2(400f, 36f), bold: true);
        Label("ProgressCaption", panel, "PROGRESS", fontSize: TextSize.Hint, color: Dim, anchor: Top, position: new Vector2(0f, -142f), size: new Vector2(300f, 22f));
        controller.display.gameOverProgressBar = Bar("GameOverProgressBar", panel, anchor: Top, position: new Vector2(0f, -168f), size: new Vector2(460f, 16f), fill: Accent);

        // This run's gold and the purse, 0 shown as 0. The run's own count of its gold is the same
        // number as THIS RUN (or the purse, with no gold), so it is kept but not shown twice.
        var run = GoldFigure("RunGold", panel, "THIS RUN", -110f, "+", out var actual);
        controller.display.actualGold = actual;
        var collected = Hidden(GoldFigure("CollectedGold", panel, "COLLECTED", 0f, "", out var total));
        controller.display.totalGold = total;
        GoldFigure("PurseGold", panel, "PURSE", 110f, "", out var purse);
        panel.Add(new GameOverFigures { purse = purse });
        screen.collected = collected;
        screen.purse = purse;

        // The run's score as the display showed it, the pickups a loss keeps, and the best kept.
        screen.score = ScoreFigure("RunScore", panel, "SCORE", -195f);
        screen.pickups = ScoreFigure("RunPickups", panel, "PICKUPS", 0f);
        // The best a loss keeps is of pickups, not of the score beside it: the caption says so,
        // and a new best takes the caption's place.
        screen.best = ScoreFigure("BestPickups", panel, "BEST PICKUPS", 195f);
        var bestFigure = screen.best.transform.parent!.sceneObject;
        var badge = Label("NewBest", bestFigure, "NEW BEST", fontSize: TextSize.Hint, color: Gold, anchor: Top, position: Vector2.Zero, size: new Vector2(180f, 22f), alignment: TextAnchor.MiddleLeft, bold: true);
        badge.outline = Outline;
        screen.newBest = Hidden(badge.sceneObject);
        screen.bestCaption = bestFigure.transform.Find("Caption")!.sceneObject;
        panel.Add(new GameOverScores { run = controller.state, screen = screen });

        // The three-second offer and the regular buttons take turns in the same place.
        var offer = screen.offer = Node("RewardCanvas", panel, Top, new Vector2(0f, -362f), new Vector2(560f, 250f));
        Label("Continue", offer, "CONTINUE?", fontSize: TextSize.Title, color: Gold, anchor: Top, position: new Vector2(0f, -4f), size: new Vector2(520f, 52f), bold: true);
        PromptText.On(Label("Hint", offer, "", fontSize: TextSize.Hint, color: Dim, anchor: Top, position: new Vector2(0f, -58f), size: new Vector2(520f, 26f)), "{accept} to watch a short video and race on");
        var ring = Node("CountRing", offer, Center, new Vector2(-170f, -36f), new Vector2(124f, 124f));
        AddImage(ring, Textures.Ring(0.16f), Hot);
        controller.display.countDown = Fill("CountDown", ring).Add(new Text { text = "3", fontSize = TextSize.Headline, color = Ink, bold = true, outline = Outline, raycastTarget = false });
        screen.watchVideo = MakeButton("WatchVideoButton", offer, "WATCH VIDEO", color: Go, anchor: Center, position: new Vector2(80f, -36f), size: new Vector2(300f, 84f), onClick: controller.RequestReward, fontSize: TextSize.Heading);
        // Alone on its panel: the stick must not wander off to hidden buttons.
        Links(screen.watchVideo, null, null, null, null);
        offer.Add(new KelSelectButton { selectedButton = screen.watchVideo.sceneObject });
        offer.Add(new KeepSelected { button = screen.watchVideo.sceneObject });
        controller.display.rewardCanvas = offer;

        // The buttons, the code and a challenge's verdict come up together once the offer is over.
        var buttons = screen.buttons = Node("NormalButtons", panel, Top, new Vector2(0f, -370f), new Vector2(560f, 290f));
        screen.verdict = Label("Verdict", buttons, "", fontSize: TextSize.Hint, color: Gold, anchor: Top, position: new Vector2(0f, -4f), size: new Vector2(540f, 26f), bold: true);
        screen.restart = MakeButton("RestartButton", buttons, "RESTART", color: Go, anchor: Top, position: new Vector2(-140f, -60f), size: new Vector2(250f, 80f), onClick: controller.Restart, fontSize: TextSize.Heading);
        screen.menu = MakeButton("MenuButton", buttons, "MENU", color: Accent, anchor: Top, position: new Vector2(140f, -60f), size: new Vector2(250f, 80f), onClick: controller.MainMenu, fontSize: TextSize.Heading);
        (screen.code, screen.copyCode) = CodeRow(buttons, -170f, controller);
        Row(null, screen.copyCode, screen.restart, screen.menu);
        Links(screen.copyCode, screen.restart, null, null, null);
        buttons.Add(new KelSelectButton { selectedButton = screen.restart.sceneObject });
        controller.display.normalButtons = Hidden(buttons);
        controller.display.restartButton = screen.restart.sceneObject;

        controller.display.gameOverCanvas = Hidden(canvas);
        return screen;
    }

    // ---- pause ----

    public sealed class PauseScreen
    {
        public SceneObject canvas = null!, controlsWindow = null!, soundWindow = null!;
        public Button resume = null!, controls = null!, sound = null!, menu = null!;
        public Button gamePad = null!, touch = null!, tilt = null!, controlsBack = null!;
        public Button soundSwitch = null!, musicSwitch = null!, soundBack = null!;
    }

    public const string PauseHint = "{move}: move  ·  {accept}: choose  ·  {cancel}: resume";
    public const string PauseWindowHint = "{move}: move  ·  {accept}: choose  ·  {cancel}: back";

    /// <summary>With a window open over the pause, cancel closes it rather than resuming.</summary>
    sealed class PauseHintLine : Behaviour
    {
        public KelGameController? run;
        public PromptText? hint;

        protected override void OnFrame()
        {
            if (run != null && hint != null) hint.template = run.windowsOpen > 0 ? PauseWindowHint : PauseHint;
        }
    }

    public static PauseScreen BuildPause(KelGameController controller)
    {
        var screen = new PauseScreen();
        var (canvas, panel) = Overlay("PauseCanvas", 20, Backdrop, "PausePanel", new Vector2(480f, 480f), rim: Accent);
        screen.canvas = canvas;
        Label("Title", panel, "PAUSED", fontSize: TextSize.Headline, color: Ink, anchor: Top, position: new Vector2(0f, -34f), size: new Vector2(420f, 62f), bold: true);

        screen.resume = MakeButton("ResumeButton", panel, "RESUME", color: Go, anchor: Top, position: new Vector2(0f, -124f), size: MenuButton, onClick: controller.Unpause);
        screen.controls = MakeButton("ControlsButton", panel, "CONTROLS", color: Accent, anchor: Top, position: new Vector2(0f, -204f), size: MenuButton, onClick: null);
        screen.sound = MakeButton("SoundButton", panel, "SOUND", color: Accent, anchor: Top, position: new Vector2(0f, -284f), size: MenuButton, onClick: null);
        screen.menu = MakeButton("MainMenuButton", panel, "MAIN MENU", color: Hot, anchor: Top, position: new Vector2(0f, -364f), size: MenuButton, onClick: controller.MainMenu);
        Column(screen.resume, screen.controls, screen.sound, screen.menu);
        // Under the panel, where a pad's longer words have room.
        // On a plate of its own: the vehicle may ride right under it.
        var plate = Picture("PauseHintPlate", canvas, Textures.RoundedPanel(), color: BandBackdrop, anchor: Center, position: new Vector2(0f, -268f), size: new Vector2(760f, 36f)).sceneObject;
        plate.Add(new LayoutOverlay());
        var hint = PromptText.On(Label("PauseHint", canvas, "", fontSize: TextSize.Hint, color: Ink, anchor: Center, position: new Vector2(0f, -268f), size: new Vector2(1000f, 28f)), PauseHint);
        canvas.Add(new PauseHintLine { run = controller, hint = hint });

        BuildControlsWindow(controller, screen, canvas);
        BuildSoundWindow(controller, screen, canvas);

        var controlsWindow = screen.controlsWindow;
        var controlsOpener = screen.controls.sceneObject;
        var modeCursor = controlsWindow.GetComponent<HelperInputs>()!;
        screen.controls.onClick.AddListener(() =>
        {
            controller.OpenWindow(controlsWindow);
            controller.AddButton(controlsOpener);
            // The run's stack tells fixed-target windows only; this one picks the current mode itself.
            modeCursor.ChangeCursor();
        });
        var soundWindow = screen.soundWindow;
        var soundOpener = screen.sound.sceneObject;
        screen.sound.onClick.AddListener(() =>
        {
            controller.OpenWindow(soundWindow);
            controller.AddButton(soundOpener);
        });

        canvas.Add(new KelSelectButton { selectedButton = screen.resume.sceneObject });
        controller.display.restartGamepadPosition = screen.resume.sceneObject;
        controller.display.pauseCanvas = Hidden(canvas);
        return screen;
    }

    static void BuildControlsWindow(KelGameController controller, PauseScreen screen, SceneObject canvas)
    {
        var (window, panel, _) = Window("ControlsWindow", canvas, new Vector2(560f, 500f), "CONTROLS", shade: WindowBackdrop);
        screen.controlsWindow = window;
        Label("Hint", panel, "Choose how to steer", fontSize: TextSize.Hint, color: Dim, anchor: Top, position: new Vector2(0f, -88f), size: new Vector2(500f, 26f));

        var modes = GameSettings.ControlMode.steps;
        screen.gamePad = ModeButton(modes[0], panel, -126f);
        screen.touch = ModeButton(modes[1], panel, -206f);
        screen.tilt = ModeButton(modes[2], panel, -286f);
        screen.controlsBack = MakeButton("BackButton", panel, "BACK", color: Hot, anchor: Top, position: new Vector2(0f, -392f), size: new Vector2(240f, 60f), onClick: () => controller.closeWindow(window), fontSize: TextSize.Heading);
        Column(screen.gamePad, screen.touch, screen.tilt, screen.controlsBack);

        window.Add(new HelperInputs { gamepad = screen.gamePad.sceneObject, touch = screen.touch.sceneObject, tilt = screen.tilt.sceneObject });
        window.Add(GameKit.Chosen(modes, new[] { screen.gamePad, screen.touch, screen.tilt }));
    }

    static Button ModeButton(Step mode, SceneObject panel, float y) =>
        MakeButton(mode.name, panel, mode.caption, color: Accent, anchor: Top, position: new Vector2(0f, y), size: new Vector2(400f, 66f), onClick: mode.choose);

    static void BuildSoundWindow(KelGameController controller, PauseScreen screen, SceneObject canvas)
    {
        // As large as the controls window, so it covers the pause panel beneath; more rows than two make it taller.
        const float pitch = 94f;
        var rows = GameSettings.In(SettingPlace.PauseSound);
        float grow = Math.Max(0, rows.Count - 2) * pitch;
        var (window, panel, _) = Window("SoundWindow", canvas, new Vector2(560f, 500f + grow), "SOUND", shade: WindowBackdrop);
        screen.soundWindow = window;
        Label("Hint", panel, "Effects and music, on or off", fontSize: TextSize.Hint, color: Dim, anchor: Top, position: new Vector2(0f, -88f), size: new Vector2(500f, 26f));
        var switches = SettingRows.Column(rows, panel, -140f, pitch, out _, withLines: false, inPause: true);
        (screen.soundSwitch, screen.musicSwitch) = (switches[rows.IndexOf(GameSettings.Sound)], switches[rows.IndexOf(GameSettings.Music)]);
        screen.soundBack = MakeButton("BackButton", panel, "BACK", color: Hot, anchor: Top, position: new Vector2(0f, -392f - grow), size: new Vector2(240f, 60f), onClick: () => controller.closeWindow(window), fontSize: TextSize.Heading);
        Column([.. switches, screen.soundBack]);
        window.Add(new SelectGamepadCursor { selectButton = screen.soundSwitch.sceneObject });
    }

    // ---- small display helpers of these screens ----

    /// <summary>The vehicle leaves the view as the win panel comes up: no nose pokes out round its edges.</summary>
    sealed class VehicleOffUnder : Behaviour
    {
        public KelGameController? run;

        protected override void OnEnabled() => run?.playerObject?.SetActive(false);
    }

    /// <summary>The game-over purse.</summary>
    sealed class GameOverFigures : Behaviour
    {
        public Text? purse;
        readonly NumberText purseText = new();

        protected override void OnFrame()
        {
            if (purse != null) purse.text = purseText.Of(Game_Manager.instance.money);
        }
    }

    /// <summary>The run's score and pickups, the best pickups kept for this run's scene, and whether this loss raised it.</summary>
    sealed class GameOverScores : Behaviour
    {
        public RunState? run;
        public GameOverScreen? screen;
        readonly NumberText scoreText = new(), pickupsText = new(), bestText = new();

        protected override void OnFrame()
        {
            if (run == null || screen == null) return;
            screen.score.text = scoreText.Of(MathX.RoundToInt(run.finalScore));
            screen.pickups.text = pickupsText.Of(MathX.RoundToInt(run.score));
            screen.best.text = bestText.Of(MathX.RoundToInt(run.highScore));
            if (screen.newBest.active != run.newBest)
            {
                screen.newBest.SetActive(run.newBest);
                screen.bestCaption.SetActive(!run.newBest);
            }
        }
    }

    /// <summary>The gold this win earned (with any carried from a continued attempt) and the level's best score.</summary>
    sealed class WinFigures : Behaviour
    {
        public RunState? run;
        public Text? earned, best;
        public SceneObject? assistTag;
        readonly NumberText earnedText = new("+"), bestText = new();

        protected override void OnFrame()
        {
            if (run == null) return;
            if (assistTag != null && assistTag.active != run.assisted) assistTag.SetActive(run.assisted);
            var gm = Game_Manager.instance;
            if (earned != null) earned.text = earnedText.Of(run.finalGold);
            if (best != null && gm.dificult >= 0 && gm.dificult < gm.levels.Count) best.text = bestText.Of(gm.levels[gm.dificult].score);
        }
    }

    /// <summary>
    /// Puts the cursor back on a panel's only button whenever nothing is selected while the panel
    /// shows (say it came up while input was held off), so Enter, Space and the pad's accept always
    /// have something to press.
    /// </summary>
    sealed class KeepSelected : Behaviour
    {
        public SceneObject? button;

        protected override void OnFrame()
        {
            if (button != null && EventSystem.selected == null && !AdNetwork.current.holdsInput) EventSystem.SetSelected(button);
        }
    }
}
