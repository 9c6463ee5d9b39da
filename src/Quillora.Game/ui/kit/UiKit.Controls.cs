using System.Numerics;

namespace Quillora.Game.Ui.Kit;

/// <summary>The kit's settings controls (switches, choices, the mode marks) and the gamepad cursor.</summary>
public static partial class UiKit
{
    /// <summary>
    /// A caption and a switch that spells out ON or OFF from <paramref name="isOn"/>; the caller
    /// binds its click. The icon shows only once something gives it a picture.
    /// </summary>
    /// <param name="note">When it gives a text, the switch shows that in place of ON or OFF (a switch that cannot act now says why).</param>
    public static Button LabelledSwitch(string name, SceneObject panel, string caption, float y, Func<bool> isOn, out Image icon, float x = 0f, float captionSize = TextSize.Heading,
        Func<string?>? note = null)
    {
        var button = CaptionedButton(name, panel, caption, y: y, x: x, captionSize: captionSize, stateText: "ON", icon: out icon, state: out var state);
        button.sceneObject.Add(new SwitchState { isOn = isOn, face = (Image)button.targetGraphic!, icon = icon, state = state, note = note });
        return button;
    }

    /// <summary>
    /// A caption and a button that shows a value: <paramref name="valueText"/> spells out what
    /// <paramref name="valueKey"/> gives, and is asked again only when that changes. The caller
    /// binds its click.
    /// </summary>
    public static Button LabelledChoice(string name, SceneObject panel, string caption, float y, Func<int> valueKey, Func<int, string> valueText, float x = 0f, float captionSize = TextSize.Heading)
    {
        var button = CaptionedButton(name, panel, caption, y: y, x: x, captionSize: captionSize, stateText: "", icon: out var icon, state: out var state);
        icon.enabled = false;
        state.alignment = TextAnchor.MiddleCenter;
        state.fontSize = TextSize.Heading;
        button.sceneObject.Add(new ChoiceState { key = valueKey, text = valueText, state = state });
        return button;
    }

    /// <summary>The row both kinds share: the caption on the left, the button on the right with its state text and an icon slot.</summary>
    static Button CaptionedButton(string name, SceneObject panel, string caption, float y, float x, float captionSize, string stateText, out Image icon, out Text state)
    {
        var row = Node(name + "Row", panel, Top, new Vector2(x, y), new Vector2(440f, 68f));
        // Up to the switch, less a gap: a long caption at a smaller size stays on one line.
        Label("Caption", row, caption, fontSize: captionSize, color: Ink, anchor: Left, position: Vector2.Zero, size: new Vector2(250f, 68f), alignment: TextAnchor.MiddleLeft, bold: true);
        var button = MakeButton(name, row, "", color: Accent, anchor: Right, position: Vector2.Zero, size: new Vector2(170f, 64f), onClick: null);
        icon = Picture("Icon", button.sceneObject, null, color: Ink, anchor: Left, position: new Vector2(16f, 0f), size: new Vector2(40f, 40f));
        state = Fill("State", button.sceneObject, 18f).Add(new Text
        {
            text = stateText, fontSize = TextSize.Heading, color = Ink, bold = true, outline = Outline, raycastTarget = false, alignment = TextAnchor.MiddleRight,
        });
        return button;
    }

    /// <summary>
    /// The one look, on every screen, for the choice in use among a row of them (control mode,
    /// sensitivity): a green fill, the others a rim only. The cursor's look (brighter, lifted,
    /// a pale rim) lies over either, so "chosen" and "where the cursor is" never read alike.
    /// </summary>
    public sealed class ChosenLook : Behaviour
    {
        public static readonly Color Chosen = Go;
        public readonly List<(Button button, Func<bool> chosen)> choices = new();
        public Color other = Accent;
        int shown = -2;

        protected override void OnFrame()
        {
            int now = -1;
            for (int i = 0; i < choices.Count && now < 0; i++)
                if (choices[i].chosen()) now = i;
            if (now == shown) return;
            shown = now;
            for (int i = 0; i < choices.Count; i++)
                if (choices[i].button.targetGraphic is Image face)
                {
                    face.sprite = i == now ? Textures.RoundedPanel() : Textures.RoundedOutline();
                    face.color = i == now ? Chosen : other;
                }
        }
    }


    /// <summary>Spells out a choice's value, asking for the text only when the value changes.</summary>
    sealed class ChoiceState : Behaviour
    {
        public Func<int> key = () => 0;
        public Func<int, string> text = _ => "";
        public Text? state;
        int shown;
        bool built;

        protected override void OnFrame()
        {
            int now = key();
            if (state == null || (built && now == shown)) return;
            shown = now;
            built = true;
            state.text = text(now);
        }
    }

    /// <summary>Spells out a switch's setting and dims it when off; hides a picture the game state has none for.</summary>
    sealed class SwitchState : Behaviour
    {
        public Func<bool> isOn = () => true;
        public Func<string?>? note;
        public Image? face, icon;
        public Text? state;

        protected override void OnFrame()
        {
            string? said = note?.Invoke();
            bool muted = said != null || !isOn();
            if (state != null)
            {
                state.text = said ?? (muted ? "OFF" : "ON");
                state.color = muted ? Dim : Ink;
                state.fontSize = said != null ? TextSize.Hint : TextSize.Heading;
            }
            if (face != null) face.color = muted ? SwitchOff : Go;
            bool pictured = said == null && icon != null && icon.sprite != null;
            if (icon != null) icon.enabled = pictured;
            // Without a picture the word takes the middle of the switch.
            if (state != null) state.alignment = pictured ? TextAnchor.MiddleRight : TextAnchor.MiddleCenter;
        }
    }
}
