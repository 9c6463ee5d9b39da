using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Ui;

/// <summary>A setting's row in a window, built from its declaration in <see cref="GameSettings"/>.</summary>
public static class SettingRows
{
    /// <summary>Under a row, the height its line takes.</summary>
    public const float LineHeight = 28f;

    /// <summary>
    /// The switch or choice of <paramref name="setting"/> at <paramref name="y"/> in a column
    /// centred at <paramref name="x"/>, with its line under it when <paramref name="withLine"/>.
    /// </summary>
    public static Button Row(Setting setting, SceneObject panel, float y, float x = 0f, float captionSize = TextSize.Heading,
        bool withLine = true, bool inPause = false, float lineHeight = 26f)
    {
        string caption = inPause ? setting.pauseCaption ?? setting.caption : setting.caption;
        Button button;
        switch (setting)
        {
            case OnOff s:
                button = LabelledSwitch(setting.name, panel, caption, y: y, isOn: s.read, icon: out var icon, x: x, captionSize: captionSize, note: s.unavailable);
                var flip = s.fitted?.Invoke(button.sceneObject, icon) ?? s.Flip;
                // A switch that cannot act now keeps the value it was set to.
                button.onClick.AddListener(s.unavailable == null ? flip : () => { if (s.unavailable() == null) flip(); });
                break;
            case Choice c:
                button = LabelledChoice(setting.name, panel, caption, y: y, valueKey: c.valueKey, valueText: c.valueText, x: x, captionSize: captionSize);
                button.onClick.AddListener(c.next);
                break;
            default:
                throw new ArgumentException(setting.name + " is not a row of its own", nameof(setting));
        }
        if (withLine && setting.line.Length > 0)
        {
            var line = Label(setting.name + "Line", panel, setting.line, fontSize: TextSize.Hint, color: Dim, anchor: Top, position: new Vector2(x, y - 70f), size: new Vector2(440f, lineHeight));
            // A line that names a key names it as bound now.
            if (setting.line.Contains('{')) PromptText.On(line, setting.line);
        }
        return button;
    }

    /// <summary>How far a column of these rows reaches down from its top.</summary>
    public static float Span(List<Setting> rows, float pitch, bool withLines = true)
    {
        float span = 0f;
        foreach (var row in rows) span += pitch + (withLines && row.line.Length > 0 ? LineHeight : 0f);
        return span;
    }

    /// <summary>Every row of a place, top down from <paramref name="top"/>; a row with a line shown takes <see cref="LineHeight"/> more than <paramref name="pitch"/>.</summary>
    public static List<Button> Column(SettingPlace place, SceneObject panel, float top, float pitch, float x = 0f, float captionSize = TextSize.Heading,
        bool withLines = true, bool inPause = false, float lineHeight = 26f) =>
        Column(GameSettings.In(place), panel, top, pitch, out _, x, captionSize, withLines, inPause, lineHeight);

    /// <summary>As above, over a given list; <paramref name="end"/> is where a row after the last would stand.</summary>
    public static List<Button> Column(List<Setting> rows, SceneObject panel, float top, float pitch, out float end, float x = 0f, float captionSize = TextSize.Heading,
        bool withLines = true, bool inPause = false, float lineHeight = 26f)
    {
        var buttons = new List<Button>(rows.Count);
        float y = top;
        foreach (var row in rows)
        {
            buttons.Add(Row(row, panel, y, x, captionSize, withLines, inPause, lineHeight));
            y -= pitch + (withLines && row.line.Length > 0 ? LineHeight : 0f);
        }
        end = y;
        return buttons;
    }
}
