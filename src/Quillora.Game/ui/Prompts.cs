using System.Globalization;
using System.Text;

namespace Quillora.Game.Ui;

/// <summary>What a hint can ask the player to do.</summary>
public enum PromptAction { Accept, Cancel, Move, Steer, ModeSteer, AnyKey, PadAccept, PadCancel, PadRight, PadLeft, Flip }

/// <summary>
/// The words for an action on the device the player used last: "ENTER", "CLICK" or the mapped pad
/// button ("A BUTTON"). Hints are written as templates with the actions in braces, "{accept}: RESUME".
/// </summary>
public static class Prompts
{
    static readonly string[] padNames =
    {
        "A BUTTON", "B BUTTON", "X BUTTON", "Y BUTTON", "LB", "RB", "BACK", "START",
        "LEFT STICK PRESS", "RIGHT STICK PRESS", "D-PAD UP", "D-PAD RIGHT", "D-PAD DOWN", "D-PAD LEFT",
        "LT", "RT", "GUIDE",
    };

    public const string NoButton = "NO BUTTON";

    /// <summary>A pad button by its key name: "A BUTTON" for "joystick 1 button 0", "BUTTON 17" for one without a name.</summary>
    public static string PadButton(string? keyName)
    {
        var key = KeyNames.Parse(keyName);
        int n = KeyNames.JoystickNumber(key);
        if (n >= 0) return n < padNames.Length ? padNames[n] : "BUTTON " + n.ToString(CultureInfo.InvariantCulture);
        return key == KeyCode.None ? NoButton : KeyNames.NameOf(key).ToUpperInvariant();
    }

    public static string For(PromptAction action) => For(action, Input.lastDevice);

    public static string For(PromptAction action, DeviceKind device)
    {
        var mapping = Input_Manager.instance;
        bool mapped = Alive.Is(mapping);
        switch (action)
        {
            case PromptAction.Accept:
                return device switch
                {
                    DeviceKind.Gamepad => PadButton(mapped ? mapping.AcceptButton : Input_Manager.DefaultAccept),
                    DeviceKind.Mouse => "CLICK",
                    _ => "ENTER",
                };
            case PromptAction.Cancel:
                // The mouse has no back button of its own: Escape it is.
                return device == DeviceKind.Gamepad ? PadButton(mapped ? mapping.CancelButton : Input_Manager.DefaultCancel) : "ESC";
            case PromptAction.Move:
                return device switch
                {
                    DeviceKind.Gamepad => "LEFT STICK / D-PAD",
                    DeviceKind.Mouse => "POINT",
                    _ => "ARROWS",
                };
            case PromptAction.Flip:
                return device switch
                {
                    DeviceKind.Gamepad => "STICK LEFT / RIGHT",
                    DeviceKind.Mouse => "CLICK THE ARROWS",
                    _ => "LEFT / RIGHT",
                };
            case PromptAction.Steer:
                return Steer(device, mapped ? mapping : null);
            case PromptAction.ModeSteer:
                return Steer(ModeDevice(device), mapped ? mapping : null);
            case PromptAction.AnyKey:
                return device switch
                {
                    DeviceKind.Gamepad => "PRESS ANY BUTTON",
                    DeviceKind.Mouse => "CLICK ANYWHERE",
                    _ => "PRESS ANY KEY",
                };
            case PromptAction.PadAccept: return PadButton(mapped ? mapping.AcceptButton : "");
            case PromptAction.PadCancel: return PadButton(mapped ? mapping.CancelButton : "");
            case PromptAction.PadRight: return PadButton(mapped ? mapping.altRightButton : "");
            case PromptAction.PadLeft: return PadButton(mapped ? mapping.altLeftButton : "");
        }
        return "";
    }

    /// <summary>
    /// The device a control mode is about: the touch mode means the mouse halves, the gamepad mode
    /// the keyboard and the pad, whichever of the two is in hand.
    /// </summary>
    static DeviceKind ModeDevice(DeviceKind device)
    {
        var gm = Game_Manager.instance;
        if (!Alive.Is(gm) || gm.tilt) return device;
        if (gm.touchCanvas) return DeviceKind.Mouse;
        return device == DeviceKind.Mouse ? DeviceKind.Keyboard : device;
    }

    /// <summary>Steering as the chosen control mode takes it from this device.</summary>
    static string Steer(DeviceKind device, Input_Manager? mapping)
    {
        var gm = Game_Manager.instance;
        if (Alive.Is(gm) && gm.tilt)
            return device == DeviceKind.Gamepad ? "PUSH THE RIGHT STICK" : "MOVE THE MOUSE LEFT OR RIGHT";
        switch (device)
        {
            case DeviceKind.Gamepad:
                string left = mapping != null ? mapping.altLeftButton : "", right = mapping != null ? mapping.altRightButton : "";
                if (KeyNames.Parse(left) == KeyCode.None || KeyNames.Parse(right) == KeyCode.None) return "LEFT STICK OR D-PAD";
                return "LEFT STICK, D-PAD OR " + PadButton(left) + " / " + PadButton(right);
            case DeviceKind.Mouse:
                return "HOLD THE MOUSE ON THE LEFT OR RIGHT HALF";
            default:
                return "LEFT / RIGHT OR A / D";
        }
    }

    // ---- templates ----

    static readonly (string token, PromptAction action)[] tokens =
    {
        ("{accept}", PromptAction.Accept), ("{cancel}", PromptAction.Cancel), ("{move}", PromptAction.Move), ("{steer}", PromptAction.Steer), ("{mode steer}", PromptAction.ModeSteer),
        ("{any}", PromptAction.AnyKey), ("{pad accept}", PromptAction.PadAccept), ("{pad cancel}", PromptAction.PadCancel),
        ("{pad right}", PromptAction.PadRight), ("{pad left}", PromptAction.PadLeft), ("{flip}", PromptAction.Flip),
    };

    /// <summary>The template with every action in braces put in the device's words.</summary>
    public static string Fill(string template) => Fill(template, Input.lastDevice);

    public static string Fill(string template, DeviceKind device)
    {
        if (template.IndexOf('{') < 0) return template;
        var text = new StringBuilder(template);
        foreach (var (token, action) in tokens)
            if (template.Contains(token, StringComparison.Ordinal)) text.Replace(token, For(action, device));
        return text.ToString();
    }

    // ---- when to write again ----

    sealed class Seen
    {
        public int stamp;
        public DeviceKind device;
        public string? accept, cancel, right, left;
        public bool tilt, touch;
    }

    static readonly PerEngine<Seen> seen = new(static () => new Seen());

    /// <summary>A number that changes whenever the words could: the device in hand, the mapping or the control mode.</summary>
    public static int Stamp()
    {
        var mapping = Input_Manager.instance;
        var gm = Game_Manager.instance;
        bool hasMapping = Alive.Is(mapping);
        string? accept = hasMapping ? mapping.AcceptButton : null, cancel = hasMapping ? mapping.CancelButton : null;
        string? right = hasMapping ? mapping.altRightButton : null, left = hasMapping ? mapping.altLeftButton : null;
        bool tilt = Alive.Is(gm) && gm.tilt, touch = Alive.Is(gm) && gm.touchCanvas;
        var device = Input.lastDevice;
        var s = seen.Value;
        if (device != s.device || tilt != s.tilt || touch != s.touch || !ReferenceEquals(accept, s.accept) || !ReferenceEquals(cancel, s.cancel)
            || !ReferenceEquals(right, s.right) || !ReferenceEquals(left, s.left))
        {
            s.stamp++;
            s.device = device; s.tilt = tilt; s.touch = touch;
            s.accept = accept; s.cancel = cancel; s.right = right; s.left = left;
        }
        return s.stamp;
    }
}

/// <summary>Keeps a label's hint in the words of the device in hand, written again only when they change.</summary>
public sealed class PromptText : Behaviour
{
    public string template = "";
    Text? label;
    string? shownTemplate;
    int shownStamp = -1;

    public static PromptText On(Text label, string template)
    {
        var prompt = label.sceneObject.Add(new PromptText { template = template });
        prompt.label = label;
        prompt.Refresh();
        return prompt;
    }

    protected override void OnCreate() => label ??= GetComponent<Text>();

    protected override void OnEnabled() => Refresh();

    protected override void OnFrame() => Refresh();

    public void Refresh()
    {
        if (label == null) return;
        int stamp = Prompts.Stamp();
        if (stamp == shownStamp && ReferenceEquals(template, shownTemplate)) return;
        shownStamp = stamp;
        shownTemplate = template;
        label.text = Prompts.Fill(template);
    }
}
