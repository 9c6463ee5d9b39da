using System.Numerics;

namespace Quillora.Platform;

/// <summary>Input as the game reads it: keys by code and by name, virtual buttons, axes, touches, tilt.</summary>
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
    /// A text field takes letters and digits: set in a frame, W, A, S and D do not move the cursor
    /// and P is no back key in the next one. A field claims it every frame it shows, so a field that
    /// goes away (a scene change) leaves the keys as they were. Escape and the pad still go back.
    /// </summary>
    public static bool lettersType { get => I.lettersType; set => I.lettersType = value; }

    /// <summary>The device behind the raw "Horizontal" axis the last time it was not zero.</summary>
    public static DeviceKind horizontalDevice => I.horizontalDevice;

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
    float smoothH, smoothV;
    float rawH, rawV;
    bool submitNow, submitBefore, cancelNow, cancelBefore;
    bool padBefore, padLost, pointerKnown, pointerWasMoving;
    Vector2 pointerBefore;
    DeviceKind lastKind = DeviceKind.Keyboard, horizontalKind = DeviceKind.Keyboard;
    internal bool lettersType;

    internal void BeginFrame(IInputDevice? device, float realDt)
    {
        Array.Copy(now.held, before, before.Length);
        submitBefore = submitNow; cancelBefore = cancelNow;
        now.Clear();
        device?.Poll(now);
        CarryPresses();
        var screen = Engine.current.screen;
        screen.width = Math.Max(1, now.screenWidth);
        screen.height = Math.Max(1, now.screenHeight);

        // While a field takes letters they are the field's: KeyCode.None is never held.
        bool letters = lettersType;
        lettersType = false;
        KeyCode Letter(KeyCode k) => letters ? KeyCode.None : k;
        rawH = Axis(now.held, KeyCode.RightArrow, Letter(KeyCode.D), KeyCode.JoystickButton11, KeyCode.LeftArrow, Letter(KeyCode.A), KeyCode.JoystickButton13, now.stick.X, out var hFrom);
        if (rawH != 0f) horizontalKind = hFrom;
        rawV = Axis(now.held, KeyCode.UpArrow, Letter(KeyCode.W), KeyCode.JoystickButton10, KeyCode.DownArrow, Letter(KeyCode.S), KeyCode.JoystickButton12, now.stick.Y, out _);
        smoothH = Smooth(smoothH, rawH, realDt);
        smoothV = Smooth(smoothV, rawV, realDt);
        submitNow = now.held[(int)KeyCode.Return] || now.held[(int)KeyCode.KeypadEnter] || now.held[(int)KeyCode.JoystickButton0];
        // A desktop player's back key is Escape, whatever the game's control mode.
        cancelNow = now.held[(int)KeyCode.Escape] || now.held[(int)Letter(KeyCode.P)] || now.held[(int)KeyCode.JoystickButton7];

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

    static float Axis(bool[] held, KeyCode p1, KeyCode p2, KeyCode p3, KeyCode n1, KeyCode n2, KeyCode n3, float stick, out DeviceKind from)
    {
        from = DeviceKind.Keyboard;
        float keys = 0f;
        bool pad = false;
        if (held[(int)p1] || held[(int)p2] || held[(int)p3]) { keys += 1f; pad = !held[(int)p1] && !held[(int)p2]; }
        if (held[(int)n1] || held[(int)n2] || held[(int)n3]) { keys -= 1f; pad |= !held[(int)n1] && !held[(int)n2]; }
        if (keys != 0f) { if (pad) from = DeviceKind.Gamepad; return keys; }
        if (MathF.Abs(stick) < Input.StickDeadZone) return 0f;
        from = DeviceKind.Gamepad;
        return Math.Clamp(stick, -1f, 1f);
    }

    static float Smooth(float current, float target, float dt)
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

    // ---- virtual buttons ----

    public bool GetButton(string name) => name switch
    {
        "Submit" => submitNow,
        "Cancel" => cancelNow,
        _ => false,
    };

    public bool GetButtonDown(string name) => name switch
    {
        "Submit" => submitNow && !submitBefore,
        "Cancel" => cancelNow && !cancelBefore,
        _ => false,
    };

    public float GetAxis(string name) => name switch
    {
        "Horizontal" => smoothH,
        "Vertical" => smoothV,
        _ => 0f,
    };

    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => rawH,
        "Vertical" => rawV,
        _ => 0f,
    };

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
    /// <summary>The gamepad was there last frame and is gone in this one.</summary>
    public bool gamepadLost => padLost;

    // ---- which device ----

    /// <summary>The device the player used last: a key or button going down, a stick pushed, the mouse moved or clicked.</summary>
    public DeviceKind lastDevice => lastKind;

    /// <summary>The device behind the raw "Horizontal" axis the last time it was not zero.</summary>
    public DeviceKind horizontalDevice => horizontalKind;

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
