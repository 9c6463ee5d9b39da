using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Menus;

/// <summary>The SETTINGS window: the control mode, the steering sensitivity, the sound switches, ASSIST and the way on to the display window and the gamepad buttons.</summary>
public static partial class KelMenuScene
{
    /// <summary>What the three sensitivity buttons pass: above normal, normal, below normal.</summary>
    public const float SoftStep = 1.5f, NormalStep = 1f, HardStep = 0.5f;
    /// <summary>Under the sensitivity steps: what HIGH changes and what it cannot.</summary>
    public const string SensitivityLine = "Keys: HIGH = NORMAL. A part-way stick is faster";
    static readonly Vector2 StepButton = new(140f, 60f);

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
        Label("ControlsCaption", panel, "CONTROLS", fontSize: TextSize.Body, color: Dim, anchor: Top, position: new Vector2(leftX, -96f), size: new Vector2(460f, 28f), bold: true);
        var modes = ButtonRow(panel, -136f, StepButton, TextSize.Body,
            new RowButton("GamePadButton", "GAMEPAD", Accent, leftX - 155f, tools.GamePad),
            new RowButton("TouchButton", "TOUCH", Accent, leftX, tools.Touch),
            new RowButton("TiltButton", "TILT", Accent, leftX + 155f, tools.Tilt));
        (s.gamePad, s.touch, s.tilt) = (modes[0], modes[1], modes[2]);
        var modeMarks = new ModeMarks
        {
            gamePad = Mark(s.gamePad), touch = Mark(s.touch), tilt = Mark(s.tilt),
        };
        s.modeIcon = Picture("ModeIcon", panel, null, color: Ink, anchor: Top, position: new Vector2(leftX, -210f), size: new Vector2(96f, 96f));
        panel.Add(new ControlsIcon { controls = s.modeIcon });
        s.modeLine = Label("ModeLine", panel, "", fontSize: TextSize.Hint, color: Ink, anchor: Top, position: new Vector2(leftX, -314f), size: new Vector2(480f, 28f));
        // On a small window the line may take two: a little lower, clear of the icon.
        window.Add(new CompactLayout().Set(s.modeLine.sceneObject, new Vector2(leftX, -322f), new Vector2(500f, 28f)));
        PromptText.On(s.modeLine, "STEER: {mode steer}");
        panel.Add(modeMarks);

        Label("SensitivityCaption", panel, "STEERING SENSITIVITY (KEYS AND PAD)", fontSize: TextSize.Body, color: Dim, anchor: Top, position: new Vector2(leftX, -376f), size: new Vector2(480f, 28f), bold: true);
        var steps = ButtonRow(panel, -416f, StepButton, TextSize.Body,
            new RowButton("SoftButton", "HIGH", Accent, leftX - 155f, () => tools.Sensibility(SoftStep)),
            new RowButton("NormalButton", "NORMAL", Accent, leftX, () => tools.Sensibility(NormalStep)),
            new RowButton("HardButton", "LOW", Accent, leftX + 155f, () => tools.Sensibility(HardStep)));
        (s.soft, s.normal, s.hard) = (steps[0], steps[1], steps[2]);
        // Keys and a full stick already ask for full steering at NORMAL, so HIGH can add nothing there.
        s.sensitivityLine = Label("SensitivityLine", panel, SensitivityLine, fontSize: TextSize.Hint, color: Dim, anchor: Top, position: new Vector2(leftX, -478f), size: new Vector2(480f, 26f));
        s.gamepadButtons = MakeButton("GamepadConfigure", panel, "GAMEPAD BUTTONS", color: Accent, anchor: Top, position: new Vector2(leftX, -516f), size: new Vector2(340f, 64f), onClick: null, fontSize: TextSize.Body);

        Label("SoundCaption", panel, "SOUND", fontSize: TextSize.Body, color: Dim, anchor: Top, position: new Vector2(rightX, -96f), size: new Vector2(440f, 28f), bold: true);
        s.sound = Switch("SoundSwitch", panel, "EFFECTS", y: -122f, music: false, x: rightX);
        s.music = Switch("MusicSwitch", panel, "MUSIC", y: -196f, music: true, x: rightX);
        (SettingRow row, float y, string lineName)[] switches =
        {
            (new SettingRow("CameraRollSwitch", "CAMERA ROLL", "On: the view turns with the vehicle",
                () => LevelChanger.istance?.RotateCamera(CameraRolls() ? 0 : 1), CameraRolls), -270f, "CameraLine"),
            (new SettingRow("AssistSwitch", "ASSIST", "On: a slower run with wider gaps", () => Assist.Set(!Assist.on), () => Assist.on), -372f, "AssistLine"),
        };
        var switched = new Button[switches.Length];
        for (int i = 0; i < switches.Length; i++)
        {
            var (row, y, lineName) = switches[i];
            switched[i] = LabelledSwitch(row.name, panel, row.caption, y: y, isOn: row.isOn!, icon: out _, x: rightX);
            switched[i].onClick.AddListener(row.click);
            Label(lineName, panel, row.line, fontSize: TextSize.Hint, color: Dim, anchor: Top, position: new Vector2(rightX, y - 70f), size: new Vector2(440f, 26f));
        }
        (s.cameraRoll, s.assist) = (switched[0], switched[1]);
        s.display = MakeButton("DisplayButton", panel, "DISPLAY AND MOTION", color: Accent, anchor: Top, position: new Vector2(rightX, -476f), size: new Vector2(340f, 60f), onClick: null, fontSize: TextSize.Body);
        s.back = MakeButton("BackButton", panel, "BACK", color: Hot, anchor: Top, position: new Vector2(rightX, -548f), size: new Vector2(240f, 60f), onClick: () => tools.closeWindow(window), fontSize: TextSize.Heading);

        // A grid: the mode row over the sensitivity row on the left, the switches on the right.
        Links(s.gamePad, null, s.soft, null, s.touch);
        Links(s.touch, null, s.normal, s.gamePad, s.tilt);
        Links(s.tilt, null, s.hard, s.touch, s.sound);
        Links(s.soft, s.gamePad, null, null, s.normal);
        Links(s.normal, s.touch, null, s.soft, s.hard);
        Links(s.hard, s.tilt, null, s.normal, s.display);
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

    static bool CameraRolls() => Prefs.GetInt(SaveKeys.RotateCamera, 0) == 1;

    static SceneObject Mark(Button button) =>
        Picture("Chosen", button.sceneObject, Textures.Round(), color: Go, anchor: Bottom, position: new Vector2(0f, 9f), size: new Vector2(10f, 10f)).sceneObject;
}
