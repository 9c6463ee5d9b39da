/*
 * Builds the main menu scene in code: the backdrop with the vehicle on show, the main buttons, the
 * windows over them, the notice and the disclaimer. Build calls the builders in a fixed order and
 * passes one Menu object along; they fill its fields and read those set earlier. MenuTools is the
 * shared controller that opens and closes windows, and Opens ties a button to its window. The
 * canvases are spawned after the references are wired. Small nested behaviours then handle what
 * changes over time: leaving the menu, the vehicle's name, the slot names and the capture prompt.
 */
using System.Collections;
using System.Numerics;
using Kelvane;
using Quillora.Content;
using static Quillora.SceneData.UiKit;

namespace Quillora.SceneData;

/// <summary>
/// The main menu: the selected vehicle on show, PLAY, STAGES, SETTINGS and EXIT, the settings
/// and gamepad button windows, the exit question and the first-start disclaimer.
/// </summary>
public static class KelMenuScene
{
    public const string Name = SceneNames.KelMenu;
    public const string ShopScene = SceneNames.ShopScene;
    public const string StagesScene = SceneNames.StageSelect;

    /// <summary>What the three sensitivity buttons pass: above normal, normal, below normal.</summary>
    public const float SoftStep = 1.5f, NormalStep = 1f, HardStep = 0.5f;
    /// <summary>Under the sensitivity steps: what HIGH changes and what it cannot.</summary>
    public const string SensitivityLine = "Keys: HIGH = NORMAL. A part-way stick is faster";

    /// <summary>Where the showcase vehicle stands, seen from the camera at the origin.</summary>
    public static readonly Vector3 ShowcasePosition = new(2.1f, -0.9f, 6.5f);

    static readonly Vector2 MainButton = new(360f, 76f);
    static readonly Vector2 StepButton = new(140f, 60f);
    /// <summary>
    /// Static, so it outlives any one build of the menu and keeps AddReport from adding the same
    /// fields again when the scene is built a second time.
    /// </summary>
    static bool reportAdded;

    /// <summary>
    /// Build returns the Menu, but the lambda drops it: code that wants the widgets has to call
    /// Build directly.
    /// </summary>
    public static void Register() => Scenes.Register(Name, () => Build());

    /// <summary>What the builder made, for whoever needs to reach a widget directly (tests, tools).</summary>
    public sealed class Menu
    {
        /// <summary>
        /// The fields are null until their builder has run, and null! merely silences the compiler,
        /// so a builder that uses one too early fails with a null reference.
        /// </summary>
        public MenuTools tools = null!;
        public SceneObject canvas = null!, disclaimer = null!;
        public Button play = null!, stages = null!, settings = null!, moreGames = null!, share = null!, exit = null!;
        public MoreGamesWindow.Parts more = null!;
        public Button accept = null!, quit = null!;
        public Settings window = null!;
        public DisplayWindow display = null!;
        public Remap remap = null!;
        public Exit exitQuestion = null!;
        public SceneObject prompt = null!, notice = null!;
        public MappingText mappingText = null!;
        public Button giveUp = null!;
    }

    /// <summary>
    /// Filled by BuildSettings; BuildDisplay and BuildRemap later read display and gamepadButtons
    /// from it to attach their openers.
    /// </summary>
    public sealed class Settings
    {
        public SceneObject window = null!;
        public Button gamePad = null!, touch = null!, tilt = null!;
        public Button soft = null!, normal = null!, hard = null!;
        public Button sound = null!, music = null!, cameraRoll = null!, assist = null!;
        public Button gamepadButtons = null!, display = null!, back = null!;
        public Image modeIcon = null!;
        public Text modeLine = null!, sensitivityLine = null!;
    }

    /// <summary>The display and motion settings, a window of its own opened from SETTINGS.</summary>
    public sealed class DisplayWindow
    {
        public SceneObject window = null!;
        /// <summary>
        /// These repeat entries of rows under fixed names, except back, which is no row and is
        /// missing from the dictionary.
        /// </summary>
        public Button fullScreen = null!, vsync = null!, size = null!, reducedMotion = null!, highContrast = null!, ghost = null!, back = null!;
        /// <summary>Every row's button by its name, column by column, top to bottom.</summary>
        public readonly Dictionary<string, Button> rows = new();
    }

    /// <summary>
    /// The slots array counts from 0 while slot numbers start at 1: STEER RIGHT is slot 3 and
    /// slots[2].
    /// </summary>
    public sealed class Remap
    {
        public SceneObject window = null!;
        /// <summary>Accept, cancel, steer right, steer left: the slots 1 to 4.</summary>
        public Button[] slots = null!;
        public Button test = null!, back = null!;
    }

    public sealed class Exit
    {
        public SceneObject window = null!;
        public Button yes = null!, no = null!;
    }

    /// <summary>
    /// The order of the builder calls matters. BuildMain comes first because the windows attach
    /// themselves to its buttons, and BuildSettings precedes BuildDisplay and BuildRemap because
    /// their openers sit in the settings window. The tools are created before all of these, since
    /// their methods are passed to buttons as click actions.
    /// </summary>
    public static Menu Build()
    {
        // Its disclaimer flag decides if the disclaimer starts visible, and it receives the
        // disclaimer object further down.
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
        // The canvas numbers give the layering: 0 for the main screen, 10 for the windows, 30 for
        // the notice and 40 for the disclaimer.
        var windows = CanvasRoot("MenuWindows", 10);
        var safeWindows = SafePanel(windows);
        // Created before the windows under the same parent, so it lies behind them, and it catches
        // the pointer so that clicks do not reach the main buttons. It starts hidden and is handed
        // to the tools as their background.
        tools.background = Hidden(AddImage(Fill("Dim", safeWindows), null, Backdrop, catchesPointer: true).sceneObject);
        BuildSettings(menu, safeWindows);
        BuildMoreGames(menu, safeWindows);
        BuildDisplay(menu, safeWindows);
        BuildRemap(menu, safeWindows);
        BuildPrompt(menu, safeWindows);
        BuildExit(menu, safeWindows);
        BuildNotice(menu);
        BuildDisclaimer(menu, gm);

        // These hand-overs read fields the builders have just filled, so none of them can move
        // above the build calls.
        tools.restartGamepadPosition = menu.play.sceneObject;
        tools.exitWindow = menu.exitQuestion.window;
        tools.GamepadConfigure = menu.window.gamepadButtons.sceneObject;
        tools.soft = menu.window.soft;
        tools.normal = menu.window.normal;
        tools.hard = menu.window.hard;
        tools.alreadyInUseCanvas = menu.notice;
        gm.disclaimerObject = menu.disclaimer;

        // Spawned only now, with the references in place, so the behaviours meet a complete menu
        // when they start to run.
        World.Spawn(controllerObj);
        World.Spawn(menu.canvas);
        World.Spawn(windows);
        World.Spawn(menu.notice);
        // Last: while it shows, its own button takes the cursor.
        World.Spawn(menu.disclaimer);
        World.Spawn(Cursor(menu.play.sceneObject));
        AddReport();
        return menu;
    }

    // ---- the world behind the menu ----

    static void BuildWorld()
    {
        // One colour serves as fog and background. The fog is full at 40 and the camera draws to
        // 50, so the tube has melted into the background before it is cut off.
        var fog = Levels.FogColor(0);
        var cameraObj = new SceneObject("MainCamera") { tag = "MainCamera" };
        cameraObj.Add(new Camera { fieldOfView = 60f, farClip = 50f, backgroundColor = fog, fogColor = fog, fogStart = 4f, fogEnd = 40f });

        // The tube the game races through, seen from inside, drifting past.
        var tube = new SceneObject("Tube");
        tube.transform.localPosition = new Vector3(0f, 0f, 30f);
        // The tint goes on a copy, leaving the material that Levels returned with its own colour.
        var material = Levels.TubeMaterial(0).Copy();
        // Dimmed, so the menu's words stand out against it.
        material.color = new Color(0.32f, 0.36f, 0.46f);
        tube.Add(new MeshRenderer(Shapes.TubeInside(6f, 80f, 40, 16), material));
        MenuSurfaces.Drift(tube);
        var rings = MenuSurfaces.GlowRings(5.7f, 14f, 10f, 4);

        var lights = new SceneObject("Lights");
        lights.Add(new Light { kind = LightKind.Ambient, color = new Color(0.55f, 0.55f, 0.62f), intensity = 1f });
        var key = new SceneObject("KeyLight");
        // The key light hangs under Lights and comes in when Lights is spawned; the showcase light
        // stands alone and needs a spawn of its own.
        key.transform.SetParent(lights.transform, false);
        key.transform.localRotation = MathX.Euler(30f, -30f, 0f);
        key.Add(new Light { kind = LightKind.Directional, color = new Color(0.9f, 0.9f, 1f), intensity = 0.8f });
        var glow = new SceneObject("ShowcaseLight");
        // Placed relative to the vehicle, so it follows a change of ShowcasePosition: (2.1, -0.9,
        // 6.5) plus the offset gives (0.9, 0.9, 4.5), above the vehicle and nearer the camera.
        glow.transform.localPosition = ShowcasePosition + new Vector3(-1.2f, 1.8f, -2f);
        glow.Add(new Light { kind = LightKind.Point, color = new Color(1f, 0.9f, 0.8f), intensity = 1.3f, range = 9f });

        // The selected vehicle on show, nose toward the tube's depths: PLAY sends it off.
        var showcase = new SceneObject(ShowcaseName);
        showcase.transform.localPosition = ShowcasePosition;
        showcase.transform.localRotation = MathX.Euler(6f, -12f, 0f);
        // MenuPlay.Play finds this component through the object's name when PLAY is pressed, to
        // start the outro.
        showcase.Add(new MenuManager());

        // "Sound": the menu's sound player; the game state mutes it with the sound switch.
        var sound = new SceneObject("Sound") { tag = "Sound" };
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
        // Callers put their content under the returned child. What is added to the canvas
        // directly, like the disclaimer's shade, is not held to the safe area.
        var safe = Fill("SafeArea", canvas);
        safe.Add(new SafeArea());
        return safe;
    }

    // ---- the main screen ----

    static void BuildMain(Menu menu)
    {
        var canvas = menu.canvas = CanvasRoot("MenuCanvas", 0);
        var safe = SafePanel(canvas);

        var title = Label("Title", safe, "QUILLORA", TextSize.Logo, Ink, TopLeft, new Vector2(72f, -48f), new Vector2(640f, 124f), TextAnchor.MiddleLeft, bold: true);
        title.outline = Hot;
        Label("Tagline", safe, "RACE THE TUBE", TextSize.Heading, Accent, TopLeft, new Vector2(80f, -170f), new Vector2(400f, 34f), TextAnchor.MiddleLeft, bold: true);

        // Made before the buttons because two of them need its methods. It gets the button list
        // once all six exist and joins the canvas at the end.
        var play = new MenuPlay();
        menu.play = MakeButton("PlayButton", safe, "PLAY", Go, Left, new Vector2(80f, 96f), new Vector2(360f, 92f), play.Play, TextSize.Figure);
        menu.stages = MakeButton("StagesButton", safe, "STAGES", Accent, Left, new Vector2(80f, -8f), MainButton, () => play.Leave(StagesScene), TextSize.Large);
        // A null action means the click is added later: BuildSettings ties this button to its
        // window through Opens, and MORE GAMES and EXIT are handled the same way.
        menu.settings = MakeButton("SettingsButton", safe, "SETTINGS", Accent, Left, new Vector2(80f, -96f), MainButton, null, TextSize.Large);
        // Two halves and a gap of 12 make one main button: 174 + 12 + 174 = 360, and SHARE stands
        // at 80 + 174 + 12 = 266.
        var half = new Vector2(174f, 64f);
        menu.moreGames = MakeButton("MoreGamesButton", safe, "MORE GAMES", Accent, Left, new Vector2(80f, -180f), half, null, TextSize.Body);
        var share = MenuShare.Add(canvas);
        menu.share = MakeButton("ShareButton", safe, "SHARE", Gold, Left, new Vector2(266f, -180f), half, share.ShareGame, TextSize.Body);
        menu.exit = MakeButton("ExitButton", safe, "EXIT", Hot, Left, new Vector2(80f, -264f), MainButton, null, TextSize.Large);
        // From PLAY, up goes nowhere: the cursor never jumps round to EXIT.
        Chain(menu.play, menu.stages, menu.settings, menu.moreGames, menu.exit);
        // SHARE is not in the chain, so this pair is linked by hand after it. With two buttons in
        // the row, left and right both lead to the other one.
        Links(menu.moreGames, menu.settings, menu.exit, menu.share, menu.share);
        Links(menu.share, menu.settings, menu.exit, menu.moreGames, menu.moreGames);
        // Begin switches these off on leaving; a new main button has to be added here, or it stays
        // pressable during the outro.
        play.buttons = new[] { menu.play, menu.stages, menu.settings, menu.moreGames, menu.share, menu.exit };

        // The purse and the vehicle on show.
        Purse(safe, new Vector2(-48f, -40f));
        // Under the vehicle on show, which keeps its place from the middle on a window of any shape.
        var vehicle = Label("VehicleName", safe, "", TextSize.Heading, Ink, Center, new Vector2(280f, -250f), new Vector2(420f, 40f), bold: true);
        canvas.Add(new VehicleOnShow { vehicle = vehicle });

        // The anchors run from (0, 0) to (1, 0), so the band spans the full width at the bottom
        // and only its height of 44 is fixed.
        var band = Node("HintBand", safe, Vector2.Zero, new Vector2(1f, 0f), Bottom, Vector2.Zero, new Vector2(0f, 44f));
        AddImage(band, null, BandBackdrop);
        PromptText.On(Label("Hint", band, "", TextSize.Hint, Ink, Center, Vector2.Zero, new Vector2(1060f, 26f)),
            "{move}: move  ·  {accept}: choose  ·  {cancel}: back");

        // Play starts a routine on this behaviour, so it is attached to the canvas and not kept as
        // a loose object.
        canvas.Add(play);
        canvas.Add(new KelSelectButton { selectedButton = menu.play.sceneObject });
    }

    /// <summary>
    /// PLAY: the vehicle plays its outro, then the menu fades to the shop. Every menu button goes
    /// dead meanwhile, so nothing is pressed twice.
    /// </summary>
    sealed class MenuPlay : Behaviour
    {
        /// <summary>Scaled seconds the showcase's outro lasts before the fade starts.</summary>
        public const float OutroSeconds = 1.4f;
        public Button[] buttons = Array.Empty<Button>();
        /// <summary>
        /// Set by Begin and not cleared anywhere in this class, so one MenuPlay can leave the menu
        /// a single time.
        /// </summary>
        bool leaving;

        /// <summary>
        /// Begin gates the call, so a second press returns at once. If the showcase or its
        /// MenuManager is missing, the outro is skipped but the wait and the fade still run.
        /// </summary>
        public void Play()
        {
            if (!Begin()) return;
            SceneObject.Find(ShowcaseName)?.GetComponent<MenuManager>()?.OnPlay();
            StartRoutine(FadeAfterOutro());
        }

        IEnumerator FadeAfterOutro()
        {
            // The wait is a fixed time, not a signal from the animation, so a longer outro needs a
            // larger OutroSeconds or the fade cuts into it.
            yield return new WaitSeconds(OutroSeconds);
            LevelChanger.FadeOrLoad(ShopScene);
        }

        public void Leave(string scene)
        {
            if (Begin()) LevelChanger.FadeOrLoad(scene);
        }

        /// <summary>
        /// Returns true to the first caller only. Play and Leave share the flag, so a STAGES click
        /// after PLAY is refused just like a second PLAY.
        /// </summary>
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
        /// <summary>
        /// A value no index takes, not even the -1 for no selection, so the first check is certain
        /// to write the label.
        /// </summary>
        int shownVehicle = int.MinValue;

        /// <summary>
        /// Polls the vehicle list each frame and writes the text only when the selection has
        /// changed. The loop does not stop at a match, so the last active entry wins: with entries
        /// 1 and 3 active, 3 is shown.
        /// </summary>
        protected override void OnFrame()
        {
            if (vehicle == null) return;
            var gm = Game_Manager.instance;
            int selected = -1;
            for (int i = 0; i < gm.listOfObject.Count; i++)
                if (gm.listOfObject[i] != null && gm.listOfObject[i].setActive) selected = i;
            if (selected == shownVehicle) return;
            shownVehicle = selected;
            // An index without a name, or no selection at all, clears the label instead of reading
            // outside the array.
            vehicle.text = selected >= 0 && selected < Vehicles.Names.Length ? Vehicles.Names[selected].ToUpperInvariant() : "";
        }
    }

    public const string ShowcaseName = "Showcase";

    // ---- windows ----

    static void Opens(MenuTools tools, Button opener, SceneObject window) =>
        opener.onClick.AddListener(() =>
        {
            // Both steps run at every click, so the tools are told the opener along with the
            // window it opened.
            tools.OpenWindow(window);
            tools.AddButton(opener.sceneObject);
        });

    static void BuildMoreGames(Menu menu, SceneObject parent)
    {
        var tools = menu.tools;
        // The close action needs the window that MoreGamesWindow.Build has yet to return. The
        // lambda captures the variable, not its value, and the variable is filled in before a
        // click can happen.
        SceneObject window = null!;
        menu.more = MoreGamesWindow.Build(parent, () => tools.closeWindow(window));
        window = menu.more.window;
        Opens(tools, menu.moreGames, window);
    }

    /// <summary>
    /// Creates the widgets first and the links last, because Links needs both ends to exist.
    /// DISPLAY AND MOTION and GAMEPAD BUTTONS are made without an action; the builders of those
    /// windows add it.
    /// </summary>
    static void BuildSettings(Menu menu, SceneObject parent)
    {
        var tools = menu.tools;
        var s = menu.window = new Settings();
        var (window, panel, _) = Window("SettingsWindow", parent, new Vector2(1040f, 640f), "SETTINGS", pops: true);
        s.window = window;
        Opens(tools, menu.settings, window);

        const float leftX = -250f, rightX = 250f;
        Label("ControlsCaption", panel, "CONTROLS", TextSize.Body, Dim, Top, new Vector2(leftX, -96f), new Vector2(460f, 28f), bold: true);
        s.gamePad = MakeButton("GamePadButton", panel, "GAMEPAD", Accent, Top, new Vector2(leftX - 155f, -136f), StepButton, tools.GamePad, TextSize.Body);
        s.touch = MakeButton("TouchButton", panel, "TOUCH", Accent, Top, new Vector2(leftX, -136f), StepButton, tools.Touch, TextSize.Body);
        s.tilt = MakeButton("TiltButton", panel, "TILT", Accent, Top, new Vector2(leftX + 155f, -136f), StepButton, tools.Tilt, TextSize.Body);
        var modeMarks = new ModeMarks
        {
            gamePad = Mark(s.gamePad), touch = Mark(s.touch), tilt = Mark(s.tilt),
        };
        s.modeIcon = Picture("ModeIcon", panel, null, Ink, Top, new Vector2(leftX, -210f), new Vector2(96f, 96f));
        panel.Add(new ControlsIcon { controls = s.modeIcon });
        s.modeLine = Label("ModeLine", panel, "", TextSize.Hint, Ink, Top, new Vector2(leftX, -314f), new Vector2(480f, 28f));
        // On a small window the line may take two: a little lower, clear of the icon.
        window.Add(new CompactLayout().Set(s.modeLine.sceneObject, new Vector2(leftX, -322f), new Vector2(500f, 28f)));
        PromptText.On(s.modeLine, "STEER: {mode steer}");
        panel.Add(modeMarks);

        Label("SensitivityCaption", panel, "STEERING SENSITIVITY (KEYS AND PAD)", TextSize.Body, Dim, Top, new Vector2(leftX, -376f), new Vector2(480f, 28f), bold: true);
        s.soft = MakeButton("SoftButton", panel, "HIGH", Accent, Top, new Vector2(leftX - 155f, -416f), StepButton, () => tools.Sensibility(SoftStep), TextSize.Body);
        s.normal = MakeButton("NormalButton", panel, "NORMAL", Accent, Top, new Vector2(leftX, -416f), StepButton, () => tools.Sensibility(NormalStep), TextSize.Body);
        s.hard = MakeButton("HardButton", panel, "LOW", Accent, Top, new Vector2(leftX + 155f, -416f), StepButton, () => tools.Sensibility(HardStep), TextSize.Body);
        // Keys and a full stick already ask for full steering at NORMAL, so HIGH can add nothing there.
        s.sensitivityLine = Label("SensitivityLine", panel, SensitivityLine, TextSize.Hint, Dim, Top, new Vector2(leftX, -478f), new Vector2(480f, 26f));
        s.gamepadButtons = MakeButton("GamepadConfigure", panel, "GAMEPAD BUTTONS", Accent, Top, new Vector2(leftX, -516f), new Vector2(340f, 64f), null, TextSize.Body);

        Label("SoundCaption", panel, "SOUND", TextSize.Body, Dim, Top, new Vector2(rightX, -96f), new Vector2(440f, 28f), bold: true);
        s.sound = Switch("SoundSwitch", panel, "EFFECTS", -122f, music: false, rightX);
        s.music = Switch("MusicSwitch", panel, "MUSIC", -196f, music: true, rightX);
        s.cameraRoll = LabelledSwitch("CameraRollSwitch", panel, "CAMERA ROLL", -270f, CameraRolls, out _, rightX);
        // CameraRolls is read at click time, so the value sent is the opposite of the stored one:
        // 0 if it was 1, otherwise 1.
        s.cameraRoll.onClick.AddListener(() => LevelChanger.istance?.RotateCamera(CameraRolls() ? 0 : 1));
        Label("CameraLine", panel, "On: the view turns with the vehicle", TextSize.Hint, Dim, Top, new Vector2(rightX, -340f), new Vector2(440f, 26f));
        s.assist = LabelledSwitch("AssistSwitch", panel, "ASSIST", -372f, () => Assist.on, out _, rightX);
        s.assist.onClick.AddListener(() => Assist.Set(!Assist.on));
        Label("AssistLine", panel, "On: a slower run with wider gaps", TextSize.Hint, Dim, Top, new Vector2(rightX, -442f), new Vector2(440f, 26f));
        s.display = MakeButton("DisplayButton", panel, "DISPLAY AND MOTION", Accent, Top, new Vector2(rightX, -476f), new Vector2(340f, 60f), null, TextSize.Body);
        s.back = MakeButton("BackButton", panel, "BACK", Hot, Top, new Vector2(rightX, -548f), new Vector2(240f, 60f), () => tools.closeWindow(window), TextSize.Heading);

        // A grid: the mode row over the sensitivity row on the left, the switches on the right.
        Links(s.gamePad, null, s.soft, null, s.touch);
        Links(s.touch, null, s.normal, s.gamePad, s.tilt);
        Links(s.tilt, null, s.hard, s.touch, s.sound);
        // The sensitivity row has no fixed link down; that direction is left to the
        // DisableGamepadNavigation helpers added below.
        Links(s.soft, s.gamePad, null, null, s.normal);
        Links(s.normal, s.touch, null, s.soft, s.hard);
        Links(s.hard, s.tilt, null, s.normal, s.display);
        Links(s.gamepadButtons, s.normal, null, null, s.back);
        Links(s.sound, null, s.music, s.tilt, null);
        Links(s.music, s.sound, s.cameraRoll, s.tilt, null);
        Links(s.cameraRoll, s.music, s.assist, s.hard, null);
        Links(s.assist, s.cameraRoll, s.display, s.hard, null);
        Links(s.display, s.assist, s.back, s.hard, null);
        // BACK leads left to GAMEPAD BUTTONS, which leads right to BACK, so the bottom of the two
        // columns is joined as well.
        Links(s.back, s.display, null, s.gamepadButtons, null);
        // Down from the sensitivity row reaches the gamepad buttons only while they are offered.
        foreach (var step in new[] { s.soft, s.normal, s.hard })
            step.sceneObject.Add(new DisableGamepadNavigation { GamepadSettings = s.gamepadButtons });

        window.Add(new HelperInputs { gamepad = s.gamePad.sceneObject, touch = s.touch.sceneObject, tilt = s.tilt.sceneObject });
    }

    /// <summary>
    /// With no stored key the default of 0 applies and the roll is off; a stored 1 turns it on.
    /// </summary>
    static bool CameraRolls() => Prefs.GetInt(SaveKeys.RotateCamera, 0) == 1;

    /// <summary>
    /// One row of the display window: a switch that shows <see cref="isOn"/>, or, with
    /// <see cref="valueKey"/>, a button that shows a value; a click changes it. The line says what it does.
    /// </summary>
    public sealed record SettingRow(string name, string caption, string line, Action click, Func<bool>? isOn = null,
        Func<int>? valueKey = null, Func<int, string>? valueText = null);

    // To add a setting, add its row to a column; the layout and the links follow.
    static SettingRow[][] DisplayColumns() => new[]
    {
        new[]
        {
            new SettingRow("FullScreenSwitch", "FULL SCREEN", "F11 turns it on and off, anywhere", DisplaySettings.ToggleFullScreen, () => Display.backend.fullScreen),
            new SettingRow("VsyncSwitch", "VSYNC", "On: frames keep pace with the screen", () => DisplaySettings.SetVsync(!Display.backend.vsync), () => Display.backend.vsync),
            new SettingRow("WindowSizeChoice", "WINDOW SIZE", "The window when not full screen", DisplaySettings.StepWindowSize,
                valueKey: () => PackSize(Display.backend.windowSize), valueText: key => DisplaySettings.SizeText(UnpackSize(key))),
        },
        new[]
        {
            new SettingRow("ReducedMotionSwitch", "REDUCED MOTION", "No camera shake, no speed lines",
                () => DisplaySettings.SetReducedMotion(!DisplaySettings.reducedMotion), () => DisplaySettings.reducedMotion),
            new SettingRow("HighContrastSwitch", "HIGH CONTRAST", "Pale walls, bright coins and power-ups",
                () => DisplaySettings.SetHighContrast(!DisplaySettings.highContrast), () => DisplaySettings.highContrast),
            new SettingRow("GhostSwitch", "GHOST", "Your best run of the level rides along",
                () => Prefs.SetInt(SaveKeys.Ghosts, KelGhost.SwitchedOn ? 0 : 1), () => KelGhost.SwitchedOn),
        },
    };

    /// <summary>
    /// One caption per column, in the order of DisplayColumns. BuildDisplay indexes it by column,
    /// so a new column without a caption here fails with an index out of range.
    /// </summary>
    static readonly string[] DisplayCaptions = { "WINDOW", "VIEW" };
    /// <summary>
    /// Rows start at -130 and step down by 104, giving -130, -234 and -338. A fourth would stand at
    /// -442 with its line at -512, still above BACK at -552.
    /// </summary>
    const float RowTop = -130f, RowPitch = 104f, RowCaptionSize = TextSize.Heading;

    /// <summary>
    /// Folds a size into one int, since a choice row takes its value as a single key: width in the
    /// upper 16 bits, height in the lower. 1280 x 720 becomes 1280 * 65536 + 720 = 83886800. The
    /// mask keeps the height's low 16 bits, and a width above 32767 would run into the sign bit.
    /// </summary>
    static int PackSize((int width, int height) s) => (s.width << 16) | (s.height & 0xFFFF);
    /// <summary>
    /// Undoes PackSize: 83886800 &gt;&gt; 16 is 1280 and the low 16 bits are 720. Sizes come back
    /// unchanged for widths up to 32767 and heights up to 65535.
    /// </summary>
    static (int, int) UnpackSize(int key) => (key >> 16, key & 0xFFFF);

    /// <summary>
    /// Lays out whatever DisplayColumns returns, then links the buttons in a second pass, because a
    /// link may point to a column that the first pass has not reached yet.
    /// </summary>
    static void BuildDisplay(Menu menu, SceneObject parent)
    {
        var tools = menu.tools;
        var d = menu.display = new DisplayWindow();
        var (window, panel, _) = Window("DisplayWindow", parent, new Vector2(1040f, 640f), "DISPLAY AND MOTION", pops: true);
        d.window = window;
        Opens(tools, menu.window.display, window);

        var columns = DisplayColumns();
        var buttons = new Button[columns.Length][];
        for (int c = 0; c < columns.Length; c++)
        {
            // Centres the columns round 0 at a spacing of 500: two stand at -250 and 250, three
            // would stand at -500, 0 and 500.
            float x = (c - (columns.Length - 1) * 0.5f) * 500f;
            Label(DisplayCaptions[c] + "Caption", panel, DisplayCaptions[c], TextSize.Body, Dim, Top, new Vector2(x, -96f), new Vector2(440f, 28f), bold: true);
            buttons[c] = new Button[columns[c].Length];
            for (int r = 0; r < columns[c].Length; r++)
            {
                var row = columns[c][r];
                float y = RowTop - r * RowPitch;
                // valueKey decides the kind of row, and isOn is ignored when it is set. Without
                // valueText the key is shown as a plain number; a row with neither function
                // becomes a switch that reads as off.
                var button = row.valueKey != null
                    ? LabelledChoice(row.name, panel, row.caption, y, row.valueKey, row.valueText ?? (k => k.ToString(System.Globalization.CultureInfo.InvariantCulture)), x, RowCaptionSize)
                    : LabelledSwitch(row.name, panel, row.caption, y, row.isOn ?? (() => false), out _, x, RowCaptionSize);
                button.onClick.AddListener(row.click);
                Label(row.name + "Line", panel, row.line, TextSize.Hint, Dim, Top, new Vector2(x, y - 70f), new Vector2(440f, 24f));
                buttons[c][r] = button;
                // Names must be unique: a repeated one replaces the earlier entry without an
                // error, though both buttons still exist on the panel.
                d.rows[row.name] = button;
            }
        }
        d.back = MakeButton("BackButton", panel, "BACK", Hot, Top, new Vector2(0f, -552f), new Vector2(240f, 64f), () => tools.closeWindow(window), TextSize.Heading);

        // Down each column to BACK; across to the same row of the next column, or its last.
        for (int c = 0; c < buttons.Length; c++)
            for (int r = 0; r < buttons[c].Length; r++)
            {
                // Gives the neighbour in the same row, or null past either edge or for an empty
                // column. The row is clamped to a shorter column: from row 2 beside a column of
                // two, Math.Min(2, 1) picks row 1.
                Button? Across(int other) => other < 0 || other >= buttons.Length || buttons[other].Length == 0 ? null : buttons[other][Math.Min(r, buttons[other].Length - 1)];
                Links(buttons[c][r], r > 0 ? buttons[c][r - 1] : null, r + 1 < buttons[c].Length ? buttons[c][r + 1] : d.back, Across(c - 1), Across(c + 1));
            }
        // BACK has one way up, to the foot of the first column, even when the cursor came down the
        // second. That column must not be empty, or [^1] throws.
        Links(d.back, buttons[0][^1], null, null, null);

        // The names must match those in DisplayColumns exactly; a renamed or removed row makes the
        // lookup throw while the menu is built.
        d.fullScreen = d.rows["FullScreenSwitch"];
        d.vsync = d.rows["VsyncSwitch"];
        d.size = d.rows["WindowSizeChoice"];
        d.reducedMotion = d.rows["ReducedMotionSwitch"];
        d.highContrast = d.rows["HighContrastSwitch"];
        d.ghost = d.rows["GhostSwitch"];
        window.Add(new SelectGamepadCursor { selectButton = buttons[0][0].sceneObject });
    }

    static SceneObject Mark(Button button) =>
        Picture("Chosen", button.sceneObject, Textures.Round(), Go, Bottom, new Vector2(0f, 9f), new Vector2(10f, 10f)).sceneObject;

    /// <summary>
    /// Indexes 0 to 3 stand for slots 1 to 4. SlotPadNames, the names array in BuildRemap and the
    /// slot numbers sent to the tools share this order, so they must change together.
    /// </summary>
    static readonly string[] SlotCaptions = { "ACCEPT", "CANCEL", "STEER RIGHT", "STEER LEFT" };
    static readonly string[] SlotPadNames = { "{pad accept}", "{pad cancel}", "{pad right}", "{pad left}" };

    /// <summary>
    /// Each of the four slots gets a caption, a text for its pad button and a button that asks for
    /// a new one. The prompt is built later by BuildPrompt, which works because the click handlers
    /// read menu.prompt and menu.mappingText only when clicked.
    /// </summary>
    static void BuildRemap(Menu menu, SceneObject parent)
    {
        var tools = menu.tools;
        var r = menu.remap = new Remap();
        var (window, panel, _) = Window("RemapWindow", parent, new Vector2(780f, 600f), "GAMEPAD BUTTONS", pops: true);
        r.window = window;
        Opens(tools, menu.window.gamepadButtons, window);
        PromptText.On(Label("Hint", panel, "", TextSize.Hint, Dim, Top, new Vector2(0f, -86f), new Vector2(700f, 26f)),
            "{accept}: choose a slot, then press its new pad button  ·  {cancel}: back");

        r.slots = new Button[4];
        var names = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            // A fresh variable per pass for the click handler to capture. The loop's i is shared
            // by the handlers and would be 4 by the time one of them ran.
            int slot = i + 1;
            // A spacing of 82 puts the rows at -130, -212, -294 and -376; the last button ends at
            // -440, clear of the rule line at -460.
            float y = -130f - i * 82f;
            Label("Caption" + slot, panel, SlotCaptions[i], TextSize.Heading, Ink, Top, new Vector2(-190f, y + 6f), new Vector2(300f, 40f), TextAnchor.MiddleLeft, bold: true);
            PromptText.On(Label("PadName" + slot, panel, "", TextSize.Hint, Gold, Top, new Vector2(-190f, y - 32f), new Vector2(300f, 24f), TextAnchor.MiddleLeft, bold: true), SlotPadNames[i]);
            var button = r.slots[i] = MakeButton("RemapButton" + slot, panel, "", Accent, Top, new Vector2(150f, y), new Vector2(360f, 64f), null);
            // The button has no caption of its own; this child text carries the mapped name, set
            // by the behaviours added after the loop. raycastTarget is off so the text does not
            // take clicks meant for the button.
            names[i] = Fill("Name", button.sceneObject, 12f).Add(new Text { fontSize = TextSize.Body, color = Ink, bold = true, outline = Outline, raycastTarget = false });
            button.onClick.AddListener(() =>
            {
                // One prompt serves four openers, so Opens is not enough here: the slot number
                // also has to reach the prompt's text and the tools.
                tools.OpenWindow(menu.prompt);
                tools.AddButton(button.sceneObject);
                menu.mappingText.Index(slot);
                tools.SelectInput(slot);
            });
        }
        panel.Add(new ChangeInputsText { altRight = names[2], altLeft = names[3] });
        panel.Add(new PlainSlotNames { accept = names[0], cancel = names[1] });
        Label("Rule", panel, "The steering buttons cannot be the accept or cancel button", TextSize.Hint, Dim, Top, new Vector2(0f, -460f), new Vector2(700f, 24f));

        r.test = MakeButton("TestButton", panel, "TEST ALL", Accent, Top, new Vector2(-140f, -506f), new Vector2(240f, 62f),
            () => LevelChanger.FadeOrLoad(TestInputMappingScene.Name), TextSize.Heading);
        r.back = MakeButton("BackButton", panel, "BACK", Hot, Top, new Vector2(140f, -506f), new Vector2(240f, 62f), () => tools.closeWindow(window), TextSize.Heading);
        // Down from the last slot leads to BACK. TEST ALL is outside the chain and is reached by
        // going left from BACK.
        Chain(r.slots[0], r.slots[1], r.slots[2], r.slots[3], r.back);
        Links(r.back, r.slots[3], null, r.test, null);
        Links(r.test, r.slots[3], null, null, r.back);
        window.Add(new SelectGamepadCursor { selectButton = r.slots[0].sceneObject });
    }

    /// <summary>Shows the accept and cancel buttons as they are mapped now.</summary>
    sealed class PlainSlotNames : Behaviour
    {
        public Text? accept, cancel;

        /// <summary>
        /// Copies the mapping on each frame, so a changed button shows without any event; a text
        /// that was not given is skipped.
        /// </summary>
        protected override void OnFrame()
        {
            var mapping = Input_Manager.instance;
            if (accept != null) accept.text = mapping.AcceptButton;
            if (cancel != null) cancel.text = mapping.CancelButton;
        }
    }

    /// <summary>
    /// Builds the window that asks for a new pad button. The slot handlers in BuildRemap open it,
    /// GIVE UP goes through GiveUp, and the two behaviours added at the end act when it is shown or
    /// hidden.
    /// </summary>
    static void BuildPrompt(Menu menu, SceneObject parent)
    {
        var (prompt, panel, _) = Window("PromptWindow", parent, new Vector2(720f, 330f), "NEW BUTTON", Gold, pops: true);
        menu.prompt = prompt;
        var label = Label("Prompt", panel, "", TextSize.Heading, Gold, Top, new Vector2(0f, -110f), new Vector2(680f, 40f), bold: true);
        menu.mappingText = label.sceneObject.Add(new MappingText());
        Label("Hint", panel, "Press a button on the gamepad  ·  Esc to give up", TextSize.Hint, Dim, Top, new Vector2(0f, -176f), new Vector2(680f, 26f));
        // Without it a player on the mouse alone could not leave the prompt.
        menu.giveUp = MakeButton("GiveUpButton", panel, "GIVE UP", Hot, Top, new Vector2(0f, -254f), new Vector2(220f, 60f), () => GiveUp(menu.tools), TextSize.Body);
        Links(menu.giveUp, null, null, null, null);
        menu.prompt.Add(new PromptDropsPendingCapture());
        menu.prompt.Add(new NoCursorBeneath());
    }

    /// <summary>GIVE UP: what Escape does on the prompt, before the capture starts or while it waits.</summary>
    static void GiveUp(MenuTools tools)
    {
        // There are three cases. With index above 0 a capture is waiting, so index goes to 0 and
        // the capture is aborted. With index 0 and isChanging false it has not started:
        // CloseActual closes the prompt, and PromptDropsPendingCapture then drops the pending
        // start. With index 0 and isChanging true nothing is done.
        var mapping = Input_Manager.instance;
        if (mapping.index > 0)
        {
            mapping.index = 0;
            mapping.AbortCapture();
        }
        // A button already taken closes the prompt by itself.
        else if (!mapping.isChanging) tools.CloseActual();
    }

    /// <summary>
    /// The cursor stays off the prompt (its GIVE UP is for the mouse): while it shows, a lost cursor is not
    /// brought back onto the menu under it, or an arrow and Enter would press PLAY behind the prompt.
    /// </summary>
    sealed class NoCursorBeneath : Behaviour
    {
        /// <summary>
        /// What firstSelected held when the prompt appeared, kept so that OnDisabled can put it
        /// back.
        /// </summary>
        SceneObject? first;

        /// <summary>
        /// The old value is saved before it is cleared, or there would be nothing to restore when
        /// the prompt closes.
        /// </summary>
        protected override void OnEnabled()
        {
            first = EventSystem.firstSelected;
            EventSystem.firstSelected = null;
        }

        protected override void OnDisabled()
        {
            // Restores only if the place is still empty, so a value that other code set while the
            // prompt was up is kept.
            if (EventSystem.firstSelected == null) EventSystem.firstSelected = first;
        }
    }

    /// <summary>
    /// The prompt closed (Escape) in the half second before its capture started: that capture is
    /// dropped, or it would run unseen, take the next pad button and close the window beneath.
    /// </summary>
    sealed class PromptDropsPendingCapture : Behaviour
    {
        /// <summary>
        /// With index above 0 or isChanging true the capture is past its delay, and the routines
        /// are left alone. StopAllRoutines ends every routine on MenuTools, which a new routine
        /// there has to allow for. The Alive checks cover a prompt that is disabled when the tools
        /// or the mapping are already gone.
        /// </summary>
        protected override void OnDisabled()
        {
            var mapping = Input_Manager.instance;
            var tools = MenuTools.instance;
            if (Alive.Is(tools) && Alive.Is(mapping) && mapping.index == 0 && !mapping.isChanging) tools.StopAllRoutines();
        }
    }

    static void BuildExit(Menu menu, SceneObject parent)
    {
        var tools = menu.tools;
        var e = menu.exitQuestion = new Exit();
        var (window, panel, _) = Window("ExitWindow", parent, new Vector2(640f, 320f), "LEAVE THE GAME?", Hot, pops: true);
        e.window = window;
        Label("Line", panel, "Your progress stays saved on this computer.", TextSize.Body, Dim, Top, new Vector2(0f, -100f), new Vector2(580f, 28f));
        e.yes = MakeButton("YesButton", panel, "YES", Hot, Top, new Vector2(-130f, -206f), new Vector2(220f, 72f), tools.ExitGame, TextSize.Heading);
        e.no = MakeButton("NoButton", panel, "NO", Go, Top, new Vector2(130f, -206f), new Vector2(220f, 72f), tools.CloseActual, TextSize.Heading);
        Grid(new Selectable[] { e.yes, e.no });
        // The cursor is given NO, so accept pressed right after the window opens closes the
        // question and keeps the game running.
        window.Add(new SelectGamepadCursor { selectButton = e.no.sceneObject });
        Opens(tools, menu.exit, window);
    }

    /// <summary>"Already in use": shown over the prompt by a refused button, gone by itself.</summary>
    static void BuildNotice(Menu menu)
    {
        // It has a canvas of its own at 30, above the windows at 10, because it appears while the
        // prompt is open.
        var root = menu.notice = CanvasRoot("AlreadyInUse", 30);
        var safe = SafePanel(root);
        var panel = Panel("Panel", safe, Top, new Vector2(0f, -36f), new Vector2(820f, 92f), Hot);
        Label("Line", panel, "Already in use: accept and cancel keep that button", TextSize.Heading, Ink, Center, Vector2.Zero, new Vector2(780f, 40f), bold: true);
        root.Add(new DeactivateWhenShown());
        // A passing notice over whatever the screen shows.
        root.Add(new LayoutOverlay());
        // Hidden once complete; the tools receive it from Build as alreadyInUseCanvas.
        Hidden(root);
    }

    /// <summary>
    /// Built with the menu even when it was accepted before; gm.disclaimer only decides at the end
    /// if the root starts active. False shows it, true leaves it inactive but still known to gm.
    /// </summary>
    static void BuildDisclaimer(Menu menu, Game_Manager gm)
    {
        var tools = menu.tools;
        var root = menu.disclaimer = CanvasRoot("Disclaimer", 40);
        // The shade goes on the root and not in the safe area, so it also covers the screen's
        // margins.
        Shade(root, DeepBackdrop);
        var safe = SafePanel(root);
        var panel = Panel("Panel", safe, Center, Vector2.Zero, new Vector2(860f, 420f), Accent);
        Label("Title", panel, "BEFORE YOU PLAY", TextSize.Title, Ink, Top, new Vector2(0f, -30f), new Vector2(800f, 56f), bold: true);
        string[] lines =
        {
            "This copy of Quillora shows simulated advertisements.",
            "No ad network is contacted and nothing is bought or sent.",
            "Your gold, vehicles and progress are kept on this computer.",
        };
        // The lines stand at -120, -166 and -212. Index 2, the one about saved progress, gets the
        // accent colour, so that test must follow if the lines are reordered.
        for (int i = 0; i < lines.Length; i++)
            Label("Line" + i, panel, lines[i], TextSize.Body, i == 2 ? Accent : Ink, Top, new Vector2(0f, -120f - i * 46f), new Vector2(800f, 32f));
        menu.accept = MakeButton("AcceptButton", panel, "ACCEPT", Go, Top, new Vector2(-150f, -300f), new Vector2(260f, 76f), tools.AceptDisclaimer, TextSize.Large);
        menu.quit = MakeButton("QuitButton", panel, "QUIT", Hot, Top, new Vector2(150f, -300f), new Vector2(260f, 76f), tools.CancelDisclaimer, TextSize.Large);
        Grid(new Selectable[] { menu.accept, menu.quit });
        root.Add(new KelSelectButton { selectedButton = menu.accept.sceneObject });
        // Shown from the first frame until accepted; the game state keeps it so.
        root.SetActive(!gm.disclaimer);
    }

    // ---- report ----

    /// <summary>The menu's settings in the closing report of a simulation (added once per process).</summary>
    static void AddReport()
    {
        // The callback is added once for the process, so it must not hold on to one particular
        // menu: it looks up the current instances when the report is made.
        if (reportAdded) return;
        reportAdded = true;
        ReportFields.Add(list =>
        {
            // The callback outlives the menu, so it adds nothing when the tools are gone or
            // another scene is active.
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
