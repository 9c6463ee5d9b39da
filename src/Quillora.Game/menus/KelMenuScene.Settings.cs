using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Menus;

/// <summary>The SETTINGS window: the control mode, the steering sensitivity, the sound switches, ASSIST and the way on to the display window, the gamepad buttons and the keys.</summary>
public static partial class KelMenuScene
{
    /// <summary>What the three sensitivity buttons pass: above normal, normal, below normal.</summary>
    public const float SoftStep = GameSettings.SoftStep, NormalStep = GameSettings.NormalStep, HardStep = GameSettings.HardStep;
    static readonly Vector2 StepButton = new(140f, 60f);

    public sealed class Settings
    {
        public SceneObject window = null!;
        public Button gamePad = null!, touch = null!, tilt = null!;
        public Button soft = null!, normal = null!, hard = null!;
        public Button sound = null!, music = null!, cameraRoll = null!, assist = null!;
        public Button gamepadButtons = null!, keyboard = null!, display = null!, back = null!;
        public Image modeIcon = null!;
        public Text modeLine = null!, sensitivityLine = null!;
        /// <summary>The switches under SOUND by their names, top to bottom.</summary>
        public Dictionary<string, Button> rows = new();
    }

    static void BuildSettings(Menu menu, SceneObject parent)
    {
        var tools = menu.tools;
        var s = menu.window = new Settings();
        // The switches of this window, as declared; the window grows with them.
        var rows = GameSettings.In(SettingPlace.Settings);
        float grow = Math.Max(0f, SettingsRowsEnd - (SwitchesTop - SettingRows.Span(rows, SwitchPitch)));
        var (window, panel, _) = Window("SettingsWindow", parent, new Vector2(1040f, 640f + grow), "SETTINGS", pops: true);
        s.window = window;
        Opens(tools, menu.settings, window);

        const float leftX = -250f, rightX = 250f;
        var mode = GameSettings.ControlMode;
        Label("ControlsCaption", panel, mode.caption, fontSize: TextSize.Body, color: Dim, anchor: Top, position: new Vector2(leftX, -96f), size: new Vector2(460f, 28f), bold: true);
        var modes = StepRow(panel, mode, -136f, leftX);
        (s.gamePad, s.touch, s.tilt) = (modes[0], modes[1], modes[2]);
        s.modeIcon = Picture("ModeIcon", panel, null, color: Ink, anchor: Top, position: new Vector2(leftX, -210f), size: new Vector2(96f, 96f));
        panel.Add(new ControlsIcon { controls = s.modeIcon });
        s.modeLine = Label("ModeLine", panel, "", fontSize: TextSize.Hint, color: Ink, anchor: Top, position: new Vector2(leftX, -314f), size: new Vector2(480f, 28f));
        // On a small window the line may take two: a little lower, clear of the icon.
        window.Add(new CompactLayout().Set(s.modeLine.sceneObject, new Vector2(leftX, -322f), new Vector2(500f, 28f)));
        PromptText.On(s.modeLine, "STEER: {mode steer}");
        panel.Add(GameKit.Chosen(mode.steps, modes));

        var sensitivity = GameSettings.Sensitivity;
        Label("SensitivityCaption", panel, sensitivity.caption, fontSize: TextSize.Body, color: Dim, anchor: Top, position: new Vector2(leftX, -376f), size: new Vector2(480f, 28f), bold: true);
        var steps = StepRow(panel, sensitivity, -416f, leftX);
        (s.soft, s.normal, s.hard) = (steps[0], steps[1], steps[2]);
        panel.Add(GameKit.Chosen(sensitivity.steps, steps));
        s.sensitivityLine = Label("SensitivityLine", panel, sensitivity.line, fontSize: TextSize.Hint, color: Dim, anchor: Top, position: new Vector2(leftX, -478f), size: new Vector2(480f, 26f));
        s.gamepadButtons = MakeButton("GamepadConfigure", panel, "GAMEPAD BUTTONS", color: Accent, anchor: Top, position: new Vector2(leftX - 115f, -516f), size: new Vector2(250f, 64f), onClick: null, fontSize: TextSize.Body);
        var keys = GameSettings.Keyboard;
        s.keyboard = MakeButton(keys.name, panel, keys.caption, color: Accent, anchor: Top, position: new Vector2(leftX + 125f, -516f), size: new Vector2(220f, 64f), onClick: null, fontSize: TextSize.Body);

        Label("SoundCaption", panel, "SOUND", fontSize: TextSize.Body, color: Dim, anchor: Top, position: new Vector2(rightX, -96f), size: new Vector2(440f, 28f), bold: true);
        var switched = SettingRows.Column(rows, panel, SwitchesTop, SwitchPitch, out float end, x: rightX);
        s.rows = new Dictionary<string, Button>();
        for (int i = 0; i < rows.Count; i++) s.rows[rows[i].name] = switched[i];
        (s.sound, s.music, s.cameraRoll, s.assist) =
            (s.rows[GameSettings.Sound.name], s.rows[GameSettings.Music.name], s.rows[GameSettings.CameraRoll.name], s.rows[GameSettings.Assist.name]);
        float displayY = end - 2f;
        s.display = MakeButton("DisplayButton", panel, "DISPLAY AND MOTION", color: Accent, anchor: Top, position: new Vector2(rightX, displayY), size: new Vector2(340f, 60f), onClick: null, fontSize: TextSize.Body);
        s.back = MakeButton("BackButton", panel, "BACK", color: Hot, anchor: Top, position: new Vector2(rightX, displayY - 72f), size: new Vector2(240f, 60f), onClick: () => tools.closeWindow(window), fontSize: TextSize.Heading);

        // A grid: the mode row over the sensitivity row on the left, the switches on the right.
        Links(s.gamePad, null, s.soft, null, s.touch);
        Links(s.touch, null, s.normal, s.gamePad, s.tilt);
        Links(s.tilt, null, s.hard, s.touch, s.sound);
        Links(s.soft, s.gamePad, null, null, s.normal);
        Links(s.normal, s.touch, s.keyboard, s.soft, s.hard);
        Links(s.hard, s.tilt, s.keyboard, s.normal, s.display);
        // A link to the hidden GAMEPAD BUTTONS leads nowhere, as the cursor finds none there.
        Links(s.gamepadButtons, s.soft, null, null, s.keyboard);
        Links(s.keyboard, s.normal, null, s.gamepadButtons, s.back);
        // Down the switches to the display window's button; the two sound switches lead left to the mode row, the rest to the steps.
        for (int i = 0; i < switched.Count; i++)
            Links(switched[i], i > 0 ? switched[i - 1] : null, i + 1 < switched.Count ? switched[i + 1] : s.display, i < 2 ? s.tilt : s.hard, null);
        Links(s.display, switched[^1], s.back, s.hard, null);
        Links(s.back, s.display, null, s.keyboard, null);
        // Down from HIGH reaches the gamepad buttons only while they are offered; from the others, KEYBOARD always.
        s.soft.sceneObject.Add(new DisableGamepadNavigation { GamepadSettings = s.gamepadButtons });

        window.Add(new HelperInputs { gamepad = s.gamePad.sceneObject, touch = s.touch.sceneObject, tilt = s.tilt.sceneObject });
    }

    /// <summary>The settings' switches: the first one's place, the step to the next, and where they end in a window of its first size.</summary>
    const float SwitchesTop = -122f, SwitchPitch = 74f, SettingsRowsEnd = -474f;

    /// <summary>A row of three step buttons centred at <paramref name="x"/>, as declared.</summary>
    static Button[] StepRow(SceneObject panel, Steps setting, float y, float x)
    {
        var row = new RowButton[setting.steps.Length];
        for (int i = 0; i < row.Length; i++)
        {
            var step = setting.steps[i];
            row[i] = new RowButton(step.name, step.caption, Accent, x + (i - (row.Length - 1) * 0.5f) * 155f, step.choose);
        }
        return ButtonRow(panel, y, StepButton, TextSize.Body, row);
    }
}
