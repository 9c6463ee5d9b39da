using System.Numerics;

namespace Quillora.Platform;

/// <summary>
/// Input as the game reads it: keys by code and by name, touches, tilt, the pad and its name, and
/// the named axes and buttons that the game binds to keys. Which keys those are is the game's
/// business: an axis or button nobody bound reads 0 and is never pressed.
/// </summary>
public static class Input
{
    static InputState I => Engine.current.input;

    /// <summary>How far the pointer must move in a frame to count as the mouse being used.</summary>
    public const float PointerMoveSlack = 3f;

    /// <summary>How fast the smoothed axes follow the raw ones, in units per second.</summary>
    public const float AxisSensitivity = 3f;
    public const float StickDeadZone = 0.19f;

    public static bool GetKey(KeyCode k) => I.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => I.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => I.GetKeyUp(k);

    /// <summary>By name; an empty or unknown name is never held.</summary>
    public static bool GetKey(string? name) => I.GetKey(KeyNames.Parse(name));
    public static bool GetKeyDown(string? name) => I.GetKeyDown(KeyNames.Parse(name));
    public static bool GetKeyUp(string? name) => I.GetKeyUp(KeyNames.Parse(name));

    /// <summary>The first key or gamepad button that went down this frame, or None.</summary>
    public static KeyCode AnyKeyDown() => I.AnyKeyDown();

    /// <summary>Binds a named button to keys; a new binding replaces the last one of that name.</summary>
    public static void BindButton(string name, IReadOnlyList<KeyCode> keys) => I.BindButton(name, keys);

    /// <summary>Binds a named axis: its positive and negative keys and the stick axis that feeds it.</summary>
    public static void BindAxis(string name, IReadOnlyList<KeyCode> positive, IReadOnlyList<KeyCode> negative, StickAxis stick) =>
        I.BindAxis(name, positive, negative, stick);

    public static bool GetButton(string name) => I.GetButton(name);
    public static bool GetButtonDown(string name) => I.GetButtonDown(name);
    public static float GetAxis(string name) => I.GetAxis(name);
    public static float GetAxisRaw(string name) => I.GetAxisRaw(name);

    public static int touchCount => I.touchCount;
    public static Touch GetTouch(int i) => I.GetTouch(i);
    public static Vector3 acceleration => I.acceleration;
    /// <summary>Pointer in pixels, x from the left, y from the top.</summary>
    public static Vector2 pointer => I.pointer;
    public static bool pointerInside => I.pointerInside;
    public static bool pointerDown => I.GetKeyDown(KeyCode.Mouse0);
    public static bool pointerHeld => I.GetKey(KeyCode.Mouse0);
    public static bool pointerUp => I.GetKeyUp(KeyCode.Mouse0);
    public static float scrollWheel => I.scrollWheel;
    public static Vector2 rightStick => I.rightStick;
    public static bool gamepadConnected => I.gamepadConnected;
    /// <summary>The gamepad was there last frame and is gone in this one.</summary>
    public static bool gamepadLost => I.gamepadLost;

    /// <summary>The device the player used last: a key or button going down, a stick pushed, the mouse moved or clicked.</summary>
    public static DeviceKind lastDevice => I.lastDevice;

    /// <summary>
    /// A text field takes letters and digits: set in a frame, they move no axis and press no named
    /// button (W, A, S, D, P) in the next one. A field claims it every frame it shows, so a field
    /// that goes away (a scene change) leaves the keys as they were. Escape and the pad still go back.
    /// </summary>
    public static bool lettersType { get => I.lettersType; set => I.lettersType = value; }

    /// <summary>The device behind a named axis the last time it was not zero.</summary>
    public static DeviceKind AxisDevice(string axis) => I.AxisDevice(axis);

    /// <summary>The gamepad's name as the window library reports it; "" when none is known.</summary>
    public static string gamepadName => I.gamepadName;

    public static DeviceKind DeviceOf(KeyCode k) => k switch
    {
        >= KeyCode.JoystickButton0 and <= KeyCode.JoystickButton19 => DeviceKind.Gamepad,
        KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2 => DeviceKind.Mouse,
        _ => DeviceKind.Keyboard,
    };

    public static DeviceKind DeviceOf(string? keyName) => DeviceOf(KeyNames.Parse(keyName));
}

/// <summary>The current engine's input: this frame's state, last frame's keys, the axes and the device in hand.</summary>
internal sealed class InputState
{
    readonly InputFrame now = new();
    readonly bool[] before = new bool[(int)KeyCode.Count];
    // What the device itself held last frame, and the presses not yet given to the game.
    readonly bool[] deviceBefore = new bool[(int)KeyCode.Count];
    readonly int[] queued = new int[(int)KeyCode.Count];
    // Few of each, so a list searched by name beats a dictionary on a frame's reads.
    readonly List<AxisBinding> axes = new();
    readonly List<ButtonBinding> buttons = new();
    bool padBefore, padLost, pointerKnown, pointerWasMoving;
    Vector2 pointerBefore;
    DeviceKind lastKind = DeviceKind.Keyboard;
    internal bool lettersType;
    // What the axes and named buttons see: the keys held, less letters and digits a field takes.
    readonly bool[] bound = new bool[(int)KeyCode.Count];

    internal void BeginFrame(IInputDevice? device, float realDt)
    {
        Array.Copy(now.held, before, before.Length);
        now.Clear();
        device?.Poll(now);
        CarryPresses();
        var screen = Engine.current.screen;
        screen.width = Math.Max(1, now.screenWidth);
        screen.height = Math.Max(1, now.screenHeight);

        Array.Copy(now.held, bound, bound.Length);
        if (lettersType)
        {
            for (var k = KeyCode.A; k <= KeyCode.Z; k++) bound[(int)k] = false;
            for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++) bound[(int)k] = false;
        }
        lettersType = false;
        for (int i = 0; i < axes.Count; i++) axes[i].Update(now, bound, realDt);
        for (int i = 0; i < buttons.Count; i++) buttons[i].Update(bound);

        padLost = padBefore && !now.gamepadConnected;
        padBefore = now.gamepadConnected;
        NoteDevice();
    }

    /// <summary>
    /// Every press counts once. Presses that came in one frame, or a tap pressed and released
    /// between two frames, are handed on one a frame, with a frame up between two of one key, so
    /// each is seen going down.
    /// </summary>
    void CarryPresses()
    {
        var held = now.held;
        for (int i = 1; i < held.Length; i++)
        {
            bool device = held[i];
            int p = now.presses[i];
            if (p == 0 && device && !deviceBefore[i]) p = 1;
            deviceBefore[i] = device;
            int q = queued[i] + p;
            if (before[i]) held[i] = q == 0 && device;
            else if (q > 0) { held[i] = true; q--; }
            queued[i] = q;
        }
    }

    /// <summary>Which device the player touched this frame, if any; a pad wins over keys, keys over the mouse.</summary>
    void NoteDevice()
    {
        bool pad = MathF.Abs(now.stick.X) >= Input.StickDeadZone || MathF.Abs(now.stick.Y) >= Input.StickDeadZone
            || MathF.Abs(now.rightStick.X) >= Input.StickDeadZone || MathF.Abs(now.rightStick.Y) >= Input.StickDeadZone;
        bool keys = false, mouse = now.scrollWheel != 0f;
        for (int i = 1; i < (int)KeyCode.Count && !pad; i++)
        {
            if (!now.held[i] || before[i]) continue;
            switch (Input.DeviceOf((KeyCode)i))
            {
                case DeviceKind.Gamepad: pad = true; break;
                case DeviceKind.Mouse: mouse = true; break;
                default: keys = true; break;
            }
        }
        // Moving two frames running: a window that opens, or a script's click, makes the pointer jump once.
        bool moving = pointerKnown && now.pointerInside && Vector2.Distance(now.pointer, pointerBefore) >= Input.PointerMoveSlack;
        if (moving && pointerWasMoving) mouse = true;
        pointerWasMoving = moving;
        // A pad that is there from the first frame is the device in hand until something else is used.
        if (!pointerKnown && now.gamepadConnected) pad = true;
        pointerKnown = true;
        pointerBefore = now.pointer;
        if (pad) lastKind = DeviceKind.Gamepad;
        else if (keys) lastKind = DeviceKind.Keyboard;
        else if (mouse) lastKind = DeviceKind.Mouse;
    }

    internal static float Smooth(float current, float target, float dt)
    {
        // Reversing snaps to zero first, so a change of direction answers at once.
        if (target != 0f && current != 0f && MathF.Sign(target) != MathF.Sign(current)) current = 0f;
        return MathX.MoveTowards(current, target, Input.AxisSensitivity * dt);
    }

    // ---- keys ----

    public bool GetKey(KeyCode k) => k > KeyCode.None && k < KeyCode.Count && now.held[(int)k];
    public bool GetKeyDown(KeyCode k) => k > KeyCode.None && k < KeyCode.Count && now.held[(int)k] && !before[(int)k];
    public bool GetKeyUp(KeyCode k) => k > KeyCode.None && k < KeyCode.Count && !now.held[(int)k] && before[(int)k];


    /// <summary>The first key or gamepad button that went down this frame, or None.</summary>
    public KeyCode AnyKeyDown()
    {
        for (int i = 1; i < (int)KeyCode.Count; i++) if (now.held[i] && !before[i]) return (KeyCode)i;
        return KeyCode.None;
    }

    // ---- named buttons and axes ----

    internal void BindButton(string name, IReadOnlyList<KeyCode> keys)
    {
        var b = FindButton(name);
        if (b == null) buttons.Add(b = new ButtonBinding(name));
        b.keys = Valid(keys);
    }

    internal void BindAxis(string name, IReadOnlyList<KeyCode> positive, IReadOnlyList<KeyCode> negative, StickAxis stick)
    {
        var a = FindAxis(name);
        if (a == null) axes.Add(a = new AxisBinding(name));
        a.positive = Valid(positive);
        a.negative = Valid(negative);
        a.stick = stick;
    }

    static KeyCode[] Valid(IReadOnlyList<KeyCode> keys)
    {
        var list = new List<KeyCode>(keys.Count);
        foreach (var k in keys) if (k > KeyCode.None && k < KeyCode.Count && !list.Contains(k)) list.Add(k);
        return list.ToArray();
    }

    ButtonBinding? FindButton(string name)
    {
        for (int i = 0; i < buttons.Count; i++) if (buttons[i].name == name) return buttons[i];
        return null;
    }

    AxisBinding? FindAxis(string name)
    {
        for (int i = 0; i < axes.Count; i++) if (axes[i].name == name) return axes[i];
        return null;
    }

    public bool GetButton(string name) => FindButton(name)?.now ?? false;

    public bool GetButtonDown(string name) => FindButton(name) is { } b && b.now && !b.before;

    public float GetAxis(string name) => FindAxis(name)?.smooth ?? 0f;

    public float GetAxisRaw(string name) => FindAxis(name)?.raw ?? 0f;

    public DeviceKind AxisDevice(string name) => FindAxis(name)?.device ?? DeviceKind.Keyboard;

    // ---- touches, tilt, pointer ----

    public int touchCount => now.touchCount;
    public Touch GetTouch(int i) => now.touches[i];
    public Vector3 acceleration => now.acceleration;
    /// <summary>Pointer in pixels, x from the left, y from the top.</summary>
    public Vector2 pointer => now.pointer;
    public bool pointerInside => now.pointerInside;
    public float scrollWheel => now.scrollWheel;
    public Vector2 rightStick => now.rightStick;
    public bool gamepadConnected => now.gamepadConnected;
    public string gamepadName => now.gamepadConnected ? now.gamepadName ?? "" : "";
    /// <summary>The gamepad was there last frame and is gone in this one.</summary>
    public bool gamepadLost => padLost;

    // ---- which device ----

    /// <summary>The device the player used last: a key or button going down, a stick pushed, the mouse moved or clicked.</summary>
    public DeviceKind lastDevice => lastKind;

}

/// <summary>Which stick axis feeds a named axis: the left stick's, x right and y up.</summary>
public enum StickAxis { None, LeftX, LeftY }

/// <summary>A named button: held while any of its keys is.</summary>
internal sealed class ButtonBinding
{
    internal readonly string name;
    internal KeyCode[] keys = Array.Empty<KeyCode>();
    internal bool now, before;

    internal ButtonBinding(string name) { this.name = name; }

    internal void Update(bool[] held)
    {
        before = now;
        now = false;
        for (int i = 0; i < keys.Length && !now; i++) now = held[(int)keys[i]];
    }
}

/// <summary>A named axis: its keys give ±1, else the stick past its dead zone; smoothed toward that.</summary>
internal sealed class AxisBinding
{
    internal readonly string name;
    internal KeyCode[] positive = Array.Empty<KeyCode>(), negative = Array.Empty<KeyCode>();
    internal StickAxis stick;
    internal float raw, smooth;
    internal DeviceKind device = DeviceKind.Keyboard;

    internal AxisBinding(string name) { this.name = name; }

    internal void Update(InputFrame frame, bool[] held, float dt)
    {
        raw = Read(frame, held, out var from);
        if (raw != 0f) device = from;
        smooth = InputState.Smooth(smooth, raw, dt);
    }

    float Read(InputFrame frame, bool[] held, out DeviceKind from)
    {
        from = DeviceKind.Keyboard;
        float keys = 0f;
        bool pad = false;
        if (Held(held, positive, out bool padOnly)) { keys += 1f; pad = padOnly; }
        if (Held(held, negative, out padOnly)) { keys -= 1f; pad |= padOnly; }
        if (keys != 0f) { if (pad) from = DeviceKind.Gamepad; return keys; }
        float s = stick switch { StickAxis.LeftX => frame.stick.X, StickAxis.LeftY => frame.stick.Y, _ => 0f };
        if (MathF.Abs(s) < Input.StickDeadZone) return 0f;
        from = DeviceKind.Gamepad;
        return Math.Clamp(s, -1f, 1f);
    }

    /// <summary>Any of the keys held; <paramref name="padOnly"/> when only pad buttons are.</summary>
    static bool Held(bool[] held, KeyCode[] keys, out bool padOnly)
    {
        bool any = false, keyboard = false;
        for (int i = 0; i < keys.Length; i++)
        {
            if (!held[(int)keys[i]]) continue;
            any = true;
            if (Input.DeviceOf(keys[i]) != DeviceKind.Gamepad) keyboard = true;
        }
        padOnly = any && !keyboard;
        return any;
    }
}

/// <summary>The three kinds of device a desktop player holds.</summary>
public enum DeviceKind { Keyboard, Mouse, Gamepad }

/// <summary>The drawing surface's size in pixels and the safe area of the screen.</summary>
public static class Screen
{
    public static int width => Engine.current.screen.width;
    public static int height => Engine.current.screen.height;
    /// <summary>A desktop window has no notch: the whole window.</summary>
    public static Rect safeArea => new(0, 0, width, height);
}

internal sealed class ScreenState
{
    internal int width = 1280, height = 720;
}
