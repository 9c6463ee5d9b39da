using System.Globalization;
using System.Text;

namespace Quillora.Game.Ui;

/// <summary>What a hint can ask the player to do.</summary>
public enum PromptAction { Accept, Cancel, Move, Steer, ModeSteer, AnyKey, PadAccept, PadCancel, PadRight, PadLeft, Flip, Pause, FullScreen }

/// <summary>
/// The words for an action on the device the player used last: the key bound to it ("ENTER"),
/// "CLICK", or the mapped pad button by the mark on the pad in hand ("A BUTTON", "✕ BUTTON").
/// Hints are written as templates with the actions in braces, "{accept}: RESUME".
/// </summary>
public static class Prompts
{
    public const string NoButton = "NO BUTTON";

    /// <summary>A pad button by its key name, marked as the pad in hand marks it: "A BUTTON" for "joystick 1 button 0" on an Xbox-style pad.</summary>
    public static string PadButton(string? keyName) => PadButton(keyName, PadFaces.current);

    public static string PadButton(string? keyName, PadFamily family)
    {
        var key = KeyNames.Parse(keyName);
        int n = KeyNames.JoystickNumber(key);
        if (n >= 0) return PadFaces.Button(n, family);
        return key == KeyCode.None ? NoButton : KeyNames.NameOf(key).ToUpperInvariant();
    }

    /// <summary>The first key bound to an action, "" when it has none.</summary>
    static string KeyOf(GameAction action)
    {
        var map = ActionMap.current;
        for (int s = 0; s < ActionMap.Slots; s++)
            if (map.Key(action, s) != KeyCode.None) return ActionMap.KeyName(map.Key(action, s));
        return "";
    }

    static string Either(string a, string b) => a.Length == 0 ? b : a;

    public static string For(PromptAction action) => For(action, Input.lastDevice);

    public static string For(PromptAction action, DeviceKind device)
    {
        switch (action)
        {
            case PromptAction.Accept:
                return device switch
                {
                    DeviceKind.Gamepad => PadButton(Pad(1, Input_Manager.DefaultAccept)),
                    DeviceKind.Mouse => "CLICK",
                    _ => Either(KeyOf(GameAction.Accept), "CLICK"),
                };
            case PromptAction.Cancel:
                // The mouse's right button backs out too, but Escape is the one every player finds.
                return device == DeviceKind.Gamepad ? PadButton(Pad(2, Input_Manager.DefaultCancel)) : ActionMap.KeyName(Actions.Back);
            case PromptAction.Move:
                return device switch
                {
                    DeviceKind.Gamepad => "LEFT STICK / D-PAD",
                    DeviceKind.Mouse => "POINT",
                    _ => MenuKeys(),
                };
            case PromptAction.Flip:
                return device switch
                {
                    DeviceKind.Gamepad => "STICK LEFT / RIGHT",
                    DeviceKind.Mouse => "CLICK THE ARROWS",
                    _ => KeyOf(GameAction.MenuLeft) + " / " + KeyOf(GameAction.MenuRight),
                };
            case PromptAction.Steer:
                return Steer(device);
            case PromptAction.ModeSteer:
                return Steer(ModeDevice(device));
            case PromptAction.AnyKey:
                return device switch
                {
                    DeviceKind.Gamepad => "PRESS ANY BUTTON",
                    DeviceKind.Mouse => "CLICK ANYWHERE",
                    _ => "PRESS ANY KEY",
                };
            case PromptAction.Pause:
                return device == DeviceKind.Gamepad ? PadButton(KeyNames.NameOf(Actions.Row(GameAction.Pause).pad))
                    : Either(KeyOf(GameAction.Pause), ActionMap.KeyName(Actions.Back));
            case PromptAction.FullScreen:
                return Either(KeyOf(GameAction.FullScreen), "NO KEY");
            case PromptAction.PadAccept: return PadButton(Pad(1, ""));
            case PromptAction.PadCancel: return PadButton(Pad(2, ""));
            case PromptAction.PadRight: return PadButton(Pad(3, ""));
            case PromptAction.PadLeft: return PadButton(Pad(4, ""));
        }
        return "";
    }

    /// <summary>A pad slot's key name, or the fallback without a mapping.</summary>
    static string Pad(int slot, string fallback) => Alive.Is(Input_Manager.instance) ? ActionMap.PadField(slot) : fallback;

    /// <summary>"ARROWS" while the four menu directions are, else the four keys up, left, down, right.</summary>
    static string MenuKeys()
    {
        var map = ActionMap.current;
        if (map.Key(GameAction.MenuUp, 0) == KeyCode.UpArrow && map.Key(GameAction.MenuDown, 0) == KeyCode.DownArrow
            && map.Key(GameAction.MenuLeft, 0) == KeyCode.LeftArrow && map.Key(GameAction.MenuRight, 0) == KeyCode.RightArrow) return "ARROWS";
        return KeyOf(GameAction.MenuUp) + " / " + KeyOf(GameAction.MenuLeft) + " / " + KeyOf(GameAction.MenuDown) + " / " + KeyOf(GameAction.MenuRight);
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
    static string Steer(DeviceKind device)
    {
        var gm = Game_Manager.instance;
        if (Alive.Is(gm) && gm.tilt)
            return device == DeviceKind.Gamepad ? "PUSH THE RIGHT STICK" : "MOVE THE MOUSE LEFT OR RIGHT";
        switch (device)
        {
            case DeviceKind.Gamepad:
                string left = Pad(4, ""), right = Pad(3, "");
                if (KeyNames.Parse(left) == KeyCode.None || KeyNames.Parse(right) == KeyCode.None) return "LEFT STICK OR D-PAD";
                return "LEFT STICK, D-PAD OR " + PadButton(left) + " / " + PadButton(right);
            case DeviceKind.Mouse:
                return "HOLD THE MOUSE ON THE LEFT OR RIGHT HALF";
            default:
                var map = ActionMap.current;
                string first = SteerPair(map, 0), second = SteerPair(map, 1);
                if (first.Length == 0) return second.Length == 0 ? "NO KEYS: SEE SETTINGS" : second;
                return second.Length == 0 ? first : first + " OR " + second;
        }
    }

    /// <summary>One slot of the two steering actions, "LEFT / RIGHT"; "" when either is empty.</summary>
    static string SteerPair(ActionMap map, int slot)
    {
        var l = map.Key(GameAction.SteerLeft, slot);
        var r = map.Key(GameAction.SteerRight, slot);
        return l == KeyCode.None || r == KeyCode.None ? "" : ActionMap.KeyName(l) + " / " + ActionMap.KeyName(r);
    }

    // ---- templates ----

    static readonly (string token, PromptAction action)[] tokens =
    {
        ("{accept}", PromptAction.Accept), ("{cancel}", PromptAction.Cancel), ("{move}", PromptAction.Move), ("{steer}", PromptAction.Steer), ("{mode steer}", PromptAction.ModeSteer),
        ("{any}", PromptAction.AnyKey), ("{pad accept}", PromptAction.PadAccept), ("{pad cancel}", PromptAction.PadCancel),
        ("{pad right}", PromptAction.PadRight), ("{pad left}", PromptAction.PadLeft), ("{flip}", PromptAction.Flip),
        ("{pause}", PromptAction.Pause), ("{fullscreen}", PromptAction.FullScreen),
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
        public int bindings;
        public PadFamily faces;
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
        int bindings = ActionMap.current.version;
        var faces = PadFaces.current;
        if (device != s.device || tilt != s.tilt || touch != s.touch || bindings != s.bindings || faces != s.faces || !ReferenceEquals(accept, s.accept) || !ReferenceEquals(cancel, s.cancel)
            || !ReferenceEquals(right, s.right) || !ReferenceEquals(left, s.left))
        {
            s.stamp++;
            s.device = device; s.tilt = tilt; s.touch = touch; s.bindings = bindings; s.faces = faces;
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
