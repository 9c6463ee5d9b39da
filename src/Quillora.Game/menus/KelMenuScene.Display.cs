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
        public Button fullScreen = null!, vsync = null!, size = null!, renderScale = null!, reducedMotion = null!, highContrast = null!, ghost = null!, resumeCountdown = null!, back = null!;
        /// <summary>Every row's button by its name, column by column, top to bottom.</summary>
        public readonly Dictionary<string, Button> rows = new();
    }

    // A setting declared for either place is a row of its column; the layout, the links and the window's height follow.
    static readonly SettingPlace[] DisplayPlaces = { SettingPlace.DisplayWindow, SettingPlace.DisplayView };
    static readonly string[] DisplayCaptions = { "WINDOW AND PLAY", "VIEW" };
    const float RowTop = -130f, RowPitch = 104f, RowCaptionSize = TextSize.Heading;
    /// <summary>The rows a column holds above BACK in a window of its first size.</summary>
    const int DisplayRowsFitted = 4;

    static void BuildDisplay(Menu menu, SceneObject parent)
    {
        var tools = menu.tools;
        var d = menu.display = new DisplayWindow();
        var columns = Array.ConvertAll(DisplayPlaces, GameSettings.In);
        int longest = 0;
        foreach (var column in columns) longest = Math.Max(longest, column.Count);
        // BACK stays where it is while the rows end above it; a longer column takes it and the window down.
        float grow = Math.Max(0f, (longest - DisplayRowsFitted) * RowPitch);
        var (window, panel, _) = Window("DisplayWindow", parent, new Vector2(1040f, 640f + grow), "DISPLAY AND MOTION", pops: true);
        d.window = window;
        Opens(tools, menu.window.display, window);

        var buttons = new Button[columns.Length][];
        for (int c = 0; c < columns.Length; c++)
        {
            float x = (c - (columns.Length - 1) * 0.5f) * 500f;
            Label(DisplayCaptions[c] + "Caption", panel, DisplayCaptions[c], fontSize: TextSize.Body, color: Dim, anchor: Top, position: new Vector2(x, -96f), size: new Vector2(440f, 28f), bold: true);
            buttons[c] = SettingRows.Column(columns[c], panel, RowTop, RowPitch - SettingRows.LineHeight, out _, x: x, captionSize: RowCaptionSize, lineHeight: 24f).ToArray();
            for (int r = 0; r < columns[c].Count; r++) d.rows[columns[c][r].name] = buttons[c][r];
        }
        d.back = MakeButton("BackButton", panel, "BACK", color: Hot, anchor: Top, position: new Vector2(0f, -552f - grow), size: new Vector2(240f, 64f), onClick: () => tools.closeWindow(window), fontSize: TextSize.Heading);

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
        d.renderScale = d.rows["RenderScaleChoice"];
        d.reducedMotion = d.rows["ReducedMotionSwitch"];
        d.highContrast = d.rows["HighContrastSwitch"];
        d.ghost = d.rows["GhostSwitch"];
        d.resumeCountdown = d.rows["ResumeCountdownSwitch"];
        window.Add(new SelectGamepadCursor { selectButton = buttons[0][0].sceneObject });
    }
}
