using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Menus;

/// <summary>The DISPLAY AND MOTION window: two columns of rows.</summary>
public static partial class KelMenuScene
{
    /// <summary>The display and motion settings, a window of its own opened from SETTINGS.</summary>
    public sealed class DisplayWindow
    {
        public SceneObject window = null!;
        public Button fullScreen = null!, vsync = null!, size = null!, reducedMotion = null!, highContrast = null!, ghost = null!, back = null!;
        /// <summary>Every row's button by its name, column by column, top to bottom.</summary>
        public readonly Dictionary<string, Button> rows = new();
    }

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

    static readonly string[] DisplayCaptions = { "WINDOW", "VIEW" };
    const float RowTop = -130f, RowPitch = 104f, RowCaptionSize = TextSize.Heading;
    static int PackSize((int width, int height) s) => (s.width << 16) | (s.height & 0xFFFF);
    static (int, int) UnpackSize(int key) => (key >> 16, key & 0xFFFF);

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
            float x = (c - (columns.Length - 1) * 0.5f) * 500f;
            Label(DisplayCaptions[c] + "Caption", panel, DisplayCaptions[c], fontSize: TextSize.Body, color: Dim, anchor: Top, position: new Vector2(x, -96f), size: new Vector2(440f, 28f), bold: true);
            buttons[c] = new Button[columns[c].Length];
            for (int r = 0; r < columns[c].Length; r++)
            {
                var row = columns[c][r];
                float y = RowTop - r * RowPitch;
                var button = row.valueKey != null
                    ? LabelledChoice(row.name, panel, row.caption, y: y, valueKey: row.valueKey, valueText: row.valueText ?? (k => k.ToString(System.Globalization.CultureInfo.InvariantCulture)), x: x, captionSize: RowCaptionSize)
                    : LabelledSwitch(row.name, panel, row.caption, y: y, isOn: row.isOn ?? (() => false), icon: out _, x: x, captionSize: RowCaptionSize);
                button.onClick.AddListener(row.click);
                Label(row.name + "Line", panel, row.line, fontSize: TextSize.Hint, color: Dim, anchor: Top, position: new Vector2(x, y - 70f), size: new Vector2(440f, 24f));
                buttons[c][r] = button;
                d.rows[row.name] = button;
            }
        }
        d.back = MakeButton("BackButton", panel, "BACK", color: Hot, anchor: Top, position: new Vector2(0f, -552f), size: new Vector2(240f, 64f), onClick: () => tools.closeWindow(window), fontSize: TextSize.Heading);

        // Down each column to BACK; across to the same row of the next column, or its last.
        for (int c = 0; c < buttons.Length; c++)
            for (int r = 0; r < buttons[c].Length; r++)
            {
                Button? Across(int other) => other < 0 || other >= buttons.Length || buttons[other].Length == 0 ? null : buttons[other][Math.Min(r, buttons[other].Length - 1)];
                Links(buttons[c][r], r > 0 ? buttons[c][r - 1] : null, r + 1 < buttons[c].Length ? buttons[c][r + 1] : d.back, Across(c - 1), Across(c + 1));
            }
        Links(d.back, buttons[0][^1], null, null, null);

        d.fullScreen = d.rows["FullScreenSwitch"];
        d.vsync = d.rows["VsyncSwitch"];
        d.size = d.rows["WindowSizeChoice"];
        d.reducedMotion = d.rows["ReducedMotionSwitch"];
        d.highContrast = d.rows["HighContrastSwitch"];
        d.ghost = d.rows["GhostSwitch"];
        window.Add(new SelectGamepadCursor { selectButton = buttons[0][0].sceneObject });
    }
}
