using System.Collections;
using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Menus;

/// <summary>
/// The main menu: the selected vehicle on show, PLAY, STAGES, SETTINGS and EXIT, the settings
/// and gamepad button windows, the exit question and the first-start disclaimer.
/// </summary>
public static partial class KelMenuScene
{
    public const string Name = SceneNames.KelMenu;
    public const string ShopScene = SceneNames.ShopScene;
    public const string StagesScene = SceneNames.StageSelect;
    /// <summary>Where the showcase vehicle stands, seen from the camera at the origin.</summary>
    public static readonly Vector3 ShowcasePosition = new(2.1f, -0.9f, 6.5f);
    static readonly Vector2 MainButton = new(360f, 76f);

    public static void Register(BootOptions? boot = null)
    {
        Scenes.Register(Name, () => Build(boot));
        AddReport();
    }

    /// <summary>What the builder made, for whoever needs to reach a widget directly (tests, tools).</summary>
    public sealed class Menu
    {
        public MenuTools tools = null!;
        public SceneObject canvas = null!, disclaimer = null!;
        public Button play = null!, stages = null!, settings = null!, moreGames = null!, share = null!, exit = null!;
        /// <summary>Straight into the first level not yet passed, past the shop and the level select.</summary>
        public Button continueRun = null!;
        public Button daily = null!, challenge = null!, records = null!;
        public Daily dailyWindow = null!;
        public Challenge challengeWindow = null!;
        internal MenuPlay leaving = null!;
        public MoreGamesWindow.Parts more = null!;
        public Button accept = null!, quit = null!;
        public Settings window = null!;
        public DisplayWindow display = null!;
        public Remap remap = null!;
        public KeysWindow keys = null!;
        public Exit exitQuestion = null!;
        public SceneObject prompt = null!, notice = null!;
        public MappingText mappingText = null!;
        public Button giveUp = null!;
    }

    public static Menu Build(BootOptions? boot = null)
    {
        // Back at the menu, levels are played as chosen again.
        RunTicket.Clear();
        var gm = Game_Manager.instance;
        var menu = new Menu();
        Fader.Spawn();
        BuildWorld();

        var controllerObj = new SceneObject("MenuTools");
        var source = controllerObj.Add(new AudioSource());
        var tools = menu.tools = controllerObj.Add(new MenuTools
        {
            source = source, open = Sounds.Open, close = Sounds.Close,
            SelectedColor = Textures.RoundedPanel(), normalColor = Textures.RoundedOutline(),
        });

        BuildMain(menu);
        var windows = CanvasRoot("MenuWindows", 10);
        var safeWindows = SafePanel(windows);
        tools.background = Hidden(AddImage(Fill("Dim", safeWindows), null, Backdrop, catchesPointer: true).sceneObject);
        BuildSettings(menu, safeWindows);
        BuildMoreGames(menu, safeWindows);
        BuildDisplay(menu, safeWindows);
        BuildRemap(menu, safeWindows);
        BuildKeys(menu, safeWindows);
        BuildPrompt(menu, safeWindows);
        BuildExit(menu, safeWindows);
        BuildDaily(menu, safeWindows);
        BuildChallenge(menu, safeWindows, boot);
        BuildNotice(menu);
        BuildDisclaimer(menu, gm);

        tools.restartGamepadPosition = menu.play.sceneObject;
        tools.exitWindow = menu.exitQuestion.window;
        tools.GamepadConfigure = menu.window.gamepadButtons.sceneObject;
        tools.soft = menu.window.soft;
        tools.normal = menu.window.normal;
        tools.hard = menu.window.hard;
        tools.alreadyInUseCanvas = menu.notice;
        gm.disclaimerObject = menu.disclaimer;

        World.Spawn(controllerObj);
        World.Spawn(menu.canvas);
        World.Spawn(windows);
        World.Spawn(menu.notice);
        // Last: while it shows, its own button takes the cursor.
        World.Spawn(menu.disclaimer);
        World.Spawn(GameKit.Cursor(menu.play.sceneObject));
        AddReport();
        return menu;
    }

    static void BuildWorld()
    {
        var fog = Levels.FogColor(0);
        var cameraObj = new SceneObject("MainCamera") { tag = Tags.MainCamera };
        cameraObj.Add(new Camera { fieldOfView = 60f, farClip = 50f, backgroundColor = fog, fogColor = fog, fogStart = 4f, fogEnd = 40f });

        // The tube the game races through, seen from inside, drifting past.
        var tube = new SceneObject("Tube");
        tube.transform.localPosition = new Vector3(0f, 0f, 30f);
        var material = Levels.TubeMaterial(0).Copy();
        // Dimmed, so the menu's words stand out against it.
        material.color = new Color(0.32f, 0.36f, 0.46f);
        tube.Add(new MeshRenderer(Shapes.TubeInside(6f, 80f, 40, 16), material));
        MenuSurfaces.Drift(tube);
        var rings = MenuSurfaces.GlowRings(5.7f, 14f, 10f, 4);

        var lights = new SceneObject("Lights");
        lights.Add(new Light { kind = LightKind.Ambient, color = new Color(0.55f, 0.55f, 0.62f), intensity = 1f });
        var key = new SceneObject("KeyLight");
        key.transform.SetParent(lights.transform, false);
        key.transform.localRotation = MathX.Euler(30f, -30f, 0f);
        key.Add(new Light { kind = LightKind.Directional, color = new Color(0.9f, 0.9f, 1f), intensity = 0.8f });
        var glow = new SceneObject("ShowcaseLight");
        glow.transform.localPosition = ShowcasePosition + new Vector3(-1.2f, 1.8f, -2f);
        glow.Add(new Light { kind = LightKind.Point, color = new Color(1f, 0.9f, 0.8f), intensity = 1.3f, range = 9f });

        // The selected vehicle on show, nose toward the tube's depths: PLAY sends it off.
        var showcase = new SceneObject(ShowcaseName);
        showcase.transform.localPosition = ShowcasePosition;
        showcase.transform.localRotation = MathX.Euler(6f, -12f, 0f);
        showcase.Add(new MenuManager());

        // "Sound": the menu's sound player; the game state mutes it with the sound switch.
        var sound = new SceneObject("Sound") { tag = Tags.Sound };
        sound.Add(new AudioSource());

        World.Spawn(cameraObj);
        World.Spawn(showcase);
        World.Spawn(tube);
        World.Spawn(rings);
        World.Spawn(lights);
        World.Spawn(glow);
        World.Spawn(sound);
    }

    /// <summary>A full-size child of a root canvas kept on the screen's safe area.</summary>
    static SceneObject SafePanel(SceneObject canvas)
    {
        var safe = Fill("SafeArea", canvas);
        safe.Add(new SafeArea());
        return safe;
    }

    /// <summary>One button of a row across a window: where it sits along the row and what a click does.</summary>
    sealed record RowButton(string name, string caption, Color color, float x, Action? click);

    /// <summary>Builds a row of buttons of one size at one height, left to right as listed.</summary>
    static Button[] ButtonRow(SceneObject panel, float y, Vector2 size, float fontSize, params RowButton[] row)
    {
        var buttons = new Button[row.Length];
        for (int i = 0; i < row.Length; i++)
            buttons[i] = MakeButton(row[i].name, panel, row[i].caption, color: row[i].color, anchor: Top, position: new Vector2(row[i].x, y), size: size, onClick: row[i].click, fontSize: fontSize);
        return buttons;
    }

    static void BuildMain(Menu menu)
    {
        var canvas = menu.canvas = CanvasRoot("MenuCanvas", 0);
        var safe = SafePanel(canvas);

        var title = Label("Title", safe, "QUILLORA", fontSize: TextSize.Logo, color: Ink, anchor: TopLeft, position: new Vector2(72f, -48f), size: new Vector2(640f, 124f), alignment: TextAnchor.MiddleLeft, bold: true);
        title.outline = Hot;
        Label("Tagline", safe, "RACE THE TUBE", fontSize: TextSize.Heading, color: Accent, anchor: TopLeft, position: new Vector2(80f, -170f), size: new Vector2(400f, 34f), alignment: TextAnchor.MiddleLeft, bold: true);

        var play = menu.leaving = new MenuPlay();
        menu.play = MakeButton("PlayButton", safe, "PLAY", color: Go, anchor: Left, position: new Vector2(80f, 96f), size: new Vector2(360f, 92f), onClick: play.Play, fontSize: TextSize.Figure);
        menu.continueRun = MakeButton("ContinueButton", safe, "CONTINUE", color: Accent, anchor: Left, position: new Vector2(456f, 96f), size: new Vector2(230f, 92f), onClick: play.Continue, fontSize: TextSize.Large);
        // Under PLAY, rows of one wide button or two halves, all one height.
        const float left = 80f, right = 266f;
        float Row(int i) => 10f - i * 70f;
        var half = new Vector2(174f, 60f);
        var wide = new Vector2(MainButton.X, 60f);
        menu.stages = MakeButton("StagesButton", safe, "STAGES", color: Accent, anchor: Left, position: new Vector2(left, Row(0)), size: half, onClick: () => play.Leave(StagesScene), fontSize: TextSize.Body);
        menu.daily = MakeButton("DailyButton", safe, "DAILY", color: Go, anchor: Left, position: new Vector2(right, Row(0)), size: half, onClick: null, fontSize: TextSize.Body);
        menu.challenge = MakeButton("ChallengeButton", safe, "CHALLENGE", color: Gold, anchor: Left, position: new Vector2(left, Row(1)), size: half, onClick: null, fontSize: TextSize.Body);
        menu.records = MakeButton("RecordsButton", safe, "RECORDS", color: Accent, anchor: Left, position: new Vector2(right, Row(1)), size: half, onClick: () => play.Leave(RecordsScene.Name), fontSize: TextSize.Body);
        menu.settings = MakeButton("SettingsButton", safe, "SETTINGS", color: Accent, anchor: Left, position: new Vector2(left, Row(2)), size: wide, onClick: null, fontSize: TextSize.Large);
        menu.moreGames = MakeButton("MoreGamesButton", safe, "MORE GAMES", color: Accent, anchor: Left, position: new Vector2(left, Row(3)), size: half, onClick: null, fontSize: TextSize.Body);
        var share = MenuShare.Add(canvas);
        menu.share = MakeButton("ShareButton", safe, "SHARE", color: Gold, anchor: Left, position: new Vector2(right, Row(3)), size: half, onClick: share.ShareGame, fontSize: TextSize.Body);
        menu.exit = MakeButton("ExitButton", safe, "EXIT", color: Hot, anchor: Left, position: new Vector2(left, Row(4)), size: wide, onClick: null, fontSize: TextSize.Large);
        // From PLAY, up goes nowhere: the cursor never jumps round to EXIT.
        Grid(new Selectable[] { menu.play, menu.continueRun }, new Selectable[] { menu.stages, menu.daily }, new Selectable[] { menu.challenge, menu.records },
            new Selectable[] { menu.settings }, new Selectable[] { menu.moreGames, menu.share }, new Selectable[] { menu.exit });
        play.buttons = new[] { menu.play, menu.continueRun, menu.stages, menu.daily, menu.challenge, menu.records, menu.settings, menu.moreGames, menu.share, menu.exit };

        // The purse and the vehicle on show.
        GameKit.Purse(safe, new Vector2(-48f, -40f));
        // Under the vehicle on show, which keeps its place from the middle on a window of any shape.
        var vehicle = Label("VehicleName", safe, "", fontSize: TextSize.Heading, color: Ink, anchor: Center, position: new Vector2(280f, -250f), size: new Vector2(420f, 40f), bold: true);
        canvas.Add(new VehicleOnShow { vehicle = vehicle });

        var band = Node("HintBand", safe, anchorMin: Vector2.Zero, anchorMax: new Vector2(1f, 0f), pivot: Bottom, position: Vector2.Zero, sizeDelta: new Vector2(0f, 44f));
        AddImage(band, null, BandBackdrop);
        PromptText.On(Label("Hint", band, "", fontSize: TextSize.Hint, color: Ink, anchor: Center, position: Vector2.Zero, size: new Vector2(1060f, 26f)),
            "{move}: move  ·  {accept}: choose  ·  {cancel}: back");

        canvas.Add(play);
        canvas.Add(new KelSelectButton { selectedButton = menu.play.sceneObject });
    }

    /// <summary>
    /// PLAY: the vehicle plays its outro, then the menu fades to the shop. Every menu button goes
    /// dead meanwhile, so nothing is pressed twice.
    /// </summary>
    internal sealed class MenuPlay : Behaviour
    {
        /// <summary>Scaled seconds the showcase's outro lasts before the fade starts.</summary>
        public const float OutroSeconds = 1.4f;
        public Button[] buttons = Array.Empty<Button>();
        bool leaving;

        public void Play()
        {
            if (!Begin()) return;
            SceneObject.Find(ShowcaseName)?.GetComponent<MenuManager>()?.OnPlay();
            StartRoutine(FadeAfterOutro());
        }

        IEnumerator FadeAfterOutro()
        {
            yield return new WaitSeconds(OutroSeconds);
            LevelChanger.FadeOrLoad(ShopScene);
        }

        /// <summary>Fades to a scene; false when the menu is already on its way out.</summary>
        public bool Leave(string scene)
        {
            if (!Begin()) return false;
            LevelChanger.FadeOrLoad(scene);
            return true;
        }

        /// <summary>CONTINUE: the first level not yet passed, with the vehicle in use, through the fade.</summary>
        public void Continue()
        {
            if (!Begin()) return;
            var gm = Game_Manager.instance;
            gm.dificult = ContinueLevel(gm.levels);
            LevelChanger.FadeOrLoad(LevelSelectScene.RunScene);
        }

        bool Begin()
        {
            if (leaving) return false;
            leaving = true;
            foreach (var b in buttons) b.interactable = false;
            // No exit question opens on the way out.
            if (Alive.Is(MenuTools.instance)) MenuTools.instance.enabled = false;
            return true;
        }
    }

    /// <summary>The name of the selected vehicle.</summary>
    sealed class VehicleOnShow : Behaviour
    {
        public Text? vehicle;
        int shownVehicle = int.MinValue;

        protected override void OnFrame()
        {
            if (vehicle == null) return;
            var gm = Game_Manager.instance;
            int selected = -1;
            for (int i = 0; i < gm.listOfObject.Count; i++)
                if (gm.listOfObject[i] != null && gm.listOfObject[i].setActive) selected = i;
            if (selected == shownVehicle) return;
            shownVehicle = selected;
            vehicle.text = selected >= 0 && selected < Vehicles.Names.Length ? Vehicles.Names[selected].ToUpperInvariant() : "";
        }
    }

    /// <summary>The index of the first level not yet passed; the last level once every one is.</summary>
    public static int ContinueLevel(IReadOnlyList<LevelsInGame> levels)
    {
        for (int i = 0; i < levels.Count; i++)
            if (levels[i].isPassed != 1) return i;
        return Math.Max(0, levels.Count - 1);
    }

    public const string ShowcaseName = "Showcase";

    static void Opens(MenuTools tools, Button opener, SceneObject window) =>
        opener.onClick.AddListener(() =>
        {
            tools.OpenWindow(window);
            tools.AddButton(opener.sceneObject);
        });

    static void BuildMoreGames(Menu menu, SceneObject parent)
    {
        var tools = menu.tools;
        SceneObject window = null!;
        menu.more = MoreGamesWindow.Build(parent, () => tools.closeWindow(window));
        window = menu.more.window;
        Opens(tools, menu.moreGames, window);
    }

    /// <summary>The menu's settings in the closing report of a simulation.</summary>
    static void AddReport()
    {
        ReportFields.Add(Name, list =>
        {
            if (!Alive.Is(MenuTools.instance) || Scenes.activeName != Name) return;
            var gm = Game_Manager.instance;
            if (Alive.Is(gm))
            {
                list.Add(new("disclaimer", gm.disclaimer));
                list.Add(new("GamePad", gm.GamePad));
                list.Add(new("touch", gm.touch));
                list.Add(new("tilt", gm.tilt));
                list.Add(new("sensibility", gm.sensibility));
            }
            var mapping = Input_Manager.instance;
            if (Alive.Is(mapping))
            {
                list.Add(new("AcceptButton", mapping.AcceptButton));
                list.Add(new("CancelButton", mapping.CancelButton));
                list.Add(new("altRightButton", mapping.altRightButton));
                list.Add(new("altLeftButton", mapping.altLeftButton));
                list.Add(new("isChanging", mapping.isChanging));
            }
        });
    }
}
