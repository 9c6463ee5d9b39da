/*
 * Builds the settings window in two columns: control mode and steering sensitivity on the left,
 * sound, camera roll and assist on the right. BuildSettings creates the widgets, keeps them in
 * menu.window and then links them by hand for cursor movement, so the links come after the last
 * button. It needs menu.tools and menu.settings to be set first. Mode, sensitivity and BACK clicks
 * go to MenuTools, while camera roll and assist flip their state through lambdas that read it at
 * click time.
 */
using System.Numerics;
using Kelvane;
using Quillora.Content;
using static Quillora.SceneData.UiKit;

namespace Quillora.SceneData;

/// <summary>The SETTINGS window: the control mode, the steering sensitivity, the sound switches, ASSIST and the way on to the display window and the gamepad buttons.</summary>
public static partial class KelMenuScene
{
    /// <summary>What the three sensitivity buttons pass: above normal, normal, below normal.</summary>
    public const float SoftStep = 1.5f, NormalStep = 1f, HardStep = 0.5f;
    /// <summary>Under the sensitivity steps: what HIGH changes and what it cannot.</summary>
    public const string SensitivityLine = "Keys: HIGH = NORMAL. A part-way stick is faster";
    static readonly Vector2 StepButton = new(140f, 60f);

    /// <summary>
    /// The fields start as null and hold widgets once BuildSettings has run. The display and
    /// gamepadButtons openers get their click action from the builders of the windows they open.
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

    static void BuildSettings(Menu menu, SceneObject parent)
    {
        var tools = menu.tools;
        var s = menu.window = new Settings();
        var (window, panel, _) = Window("SettingsWindow", parent, new Vector2(1040f, 640f), "SETTINGS", pops: true);
        s.window = window;
        Opens(tools, menu.settings, window);

        const float leftX = -250f, rightX = 250f;
        Label("ControlsCaption", panel, "CONTROLS", TextSize.Body, Dim, Top, new Vector2(leftX, -96f), new Vector2(460f, 28f), bold: true);
        // The mode and step buttons are 140 wide and stand 155 apart, at -405, -250 and -95, which
        // leaves 15 between neighbours.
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
        // The buttons pass fixed steps, not changes: HIGH sends 1.5 however often it is pressed.
        s.soft = MakeButton("SoftButton", panel, "HIGH", Accent, Top, new Vector2(leftX - 155f, -416f), StepButton, () => tools.Sensibility(SoftStep), TextSize.Body);
        s.normal = MakeButton("NormalButton", panel, "NORMAL", Accent, Top, new Vector2(leftX, -416f), StepButton, () => tools.Sensibility(NormalStep), TextSize.Body);
        s.hard = MakeButton("HardButton", panel, "LOW", Accent, Top, new Vector2(leftX + 155f, -416f), StepButton, () => tools.Sensibility(HardStep), TextSize.Body);
        // Keys and a full stick already ask for full steering at NORMAL, so HIGH can add nothing there.
        s.sensitivityLine = Label("SensitivityLine", panel, SensitivityLine, TextSize.Hint, Dim, Top, new Vector2(leftX, -478f), new Vector2(480f, 26f));
        // No action yet: BuildRemap adds the click that opens the remap window.
        s.gamepadButtons = MakeButton("GamepadConfigure", panel, "GAMEPAD BUTTONS", Accent, Top, new Vector2(leftX, -516f), new Vector2(340f, 64f), null, TextSize.Body);

        Label("SoundCaption", panel, "SOUND", TextSize.Body, Dim, Top, new Vector2(rightX, -96f), new Vector2(440f, 28f), bold: true);
        s.sound = Switch("SoundSwitch", panel, "EFFECTS", -122f, music: false, rightX);
        s.music = Switch("MusicSwitch", panel, "MUSIC", -196f, music: true, rightX);
        s.cameraRoll = LabelledSwitch("CameraRollSwitch", panel, "CAMERA ROLL", -270f, CameraRolls, out _, rightX);
        // The handler passes the opposite of the stored value: 1 gives 0, anything else gives 1.
        // With no LevelChanger the handler does nothing.
        s.cameraRoll.onClick.AddListener(() => LevelChanger.istance?.RotateCamera(CameraRolls() ? 0 : 1));
        Label("CameraLine", panel, "On: the view turns with the vehicle", TextSize.Hint, Dim, Top, new Vector2(rightX, -340f), new Vector2(440f, 26f));
        s.assist = LabelledSwitch("AssistSwitch", panel, "ASSIST", -372f, () => Assist.on, out _, rightX);
        s.assist.onClick.AddListener(() => Assist.Set(!Assist.on));
        Label("AssistLine", panel, "On: a slower run with wider gaps", TextSize.Hint, Dim, Top, new Vector2(rightX, -442f), new Vector2(440f, 26f));
        // Its click is added by BuildDisplay, which needs this button to exist.
        s.display = MakeButton("DisplayButton", panel, "DISPLAY AND MOTION", Accent, Top, new Vector2(rightX, -476f), new Vector2(340f, 60f), null, TextSize.Body);
        s.back = MakeButton("BackButton", panel, "BACK", Hot, Top, new Vector2(rightX, -548f), new Vector2(240f, 60f), () => tools.closeWindow(window), TextSize.Heading);

        // A grid: the mode row over the sensitivity row on the left, the switches on the right.
        Links(s.gamePad, null, s.soft, null, s.touch);
        // Links takes up, down, left and right after the button, and null means no neighbour on
        // that side. TOUCH has nothing above it, NORMAL below, GAMEPAD to its left and TILT to its
        // right.
        Links(s.touch, null, s.normal, s.gamePad, s.tilt);
        Links(s.tilt, null, s.hard, s.touch, s.sound);
        Links(s.soft, s.gamePad, null, null, s.normal);
        Links(s.normal, s.touch, null, s.soft, s.hard);
        // LOW leads right to DISPLAY, and the camera roll, assist and display rows lead left to
        // LOW, so the columns join in both directions.
        Links(s.hard, s.tilt, null, s.normal, s.display);
        // Up goes to NORMAL whichever step button the cursor came from.
        Links(s.gamepadButtons, s.normal, null, null, s.back);
        Links(s.sound, null, s.music, s.tilt, null);
        Links(s.music, s.sound, s.cameraRoll, s.tilt, null);
        Links(s.cameraRoll, s.music, s.assist, s.hard, null);
        Links(s.assist, s.cameraRoll, s.display, s.hard, null);
        Links(s.display, s.assist, s.back, s.hard, null);
        Links(s.back, s.display, null, s.gamepadButtons, null);
        // Down from the sensitivity row reaches the gamepad buttons only while they are offered.
        foreach (var step in new[] { s.soft, s.normal, s.hard })
            step.sceneObject.Add(new DisableGamepadNavigation { GamepadSettings = s.gamepadButtons });

        window.Add(new HelperInputs { gamepad = s.gamePad.sceneObject, touch = s.touch.sceneObject, tilt = s.tilt.sceneObject });
    }

    /// <summary>
    /// A missing key reads as 0, so the roll is off until 1 is stored; any other value also counts
    /// as off.
    /// </summary>
    static bool CameraRolls() => Prefs.GetInt(SaveKeys.RotateCamera, 0) == 1;

    /// <summary>
    /// The dot is a child of the button and so moves with it. The scene object is returned, not the
    /// image, because that is what ModeMarks is given.
    /// </summary>
    static SceneObject Mark(Button button) =>
        Picture("Chosen", button.sceneObject, Textures.Round(), Go, Bottom, new Vector2(0f, 9f), new Vector2(10f, 10f)).sceneObject;
}
