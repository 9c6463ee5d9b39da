using System.Numerics;
using Quillora.Platform;
using Raylib_cs;

namespace Quillora.Desktop;

/// <summary>
/// What the desktop's devices say in one frame, in the window library's own terms. The real
/// device fills it from the library; a test fills it by hand.
/// </summary>
public sealed class DeviceState
{
    public const int KeyboardSize = 352;
    public const int GamepadButtonCount = 18;

    /// <summary>Held keys, indexed by the library's key value.</summary>
    public readonly bool[] keys = new bool[KeyboardSize];
    /// <summary>Times each key went down since the last poll, a tap already released included.</summary>
    public readonly int[] keyPresses = new int[KeyboardSize];
    /// <summary>Left, right, middle.</summary>
    public readonly bool[] mouseButtons = new bool[3];
    /// <summary>Presses of each mouse button since the last poll, a quick click already released included.</summary>
    public readonly int[] mousePresses = new int[3];
    /// <summary>Pointer in pixels from the window's top-left corner.</summary>
    public Vector2 mouse;
    public bool mouseInside;
    public float wheel;
    public int width = 1280, height = 720;
    public bool gamepad;
    /// <summary>The pad's name as the library reports it.</summary>
    public string gamepadName = "";
    /// <summary>Held gamepad buttons, indexed by the library's button value.</summary>
    public readonly bool[] gamepadButtons = new bool[GamepadButtonCount];
    /// <summary>Sticks as the library reports them: x right, y down.</summary>
    public Vector2 leftStick, rightStick;

    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(keyPresses);
        Array.Clear(mouseButtons);
        Array.Clear(mousePresses);
        Array.Clear(gamepadButtons);
        mouse = Vector2.Zero;
        mouseInside = false;
        wheel = 0f;
        gamepad = false;
        leftStick = rightStick = Vector2.Zero;
    }
}

/// <summary>How desktop devices become the game's input: pure tables and functions.</summary>
public static class InputMapping
{
    /// <summary>Every key code the game names, with the library key that holds it.</summary>
    public static readonly (KeyCode code, KeyboardKey key)[] Keyboard = BuildKeyboard();

    /// <summary>Gamepad buttons by our number 0..16 (17..19 are spare).</summary>
    static readonly GamepadButton[] byNumber =
    {
        GamepadButton.RightFaceDown,   // 0 south
        GamepadButton.RightFaceRight,  // 1 east
        GamepadButton.RightFaceLeft,   // 2 west
        GamepadButton.RightFaceUp,     // 3 north
        GamepadButton.LeftTrigger1,    // 4 left shoulder
        GamepadButton.RightTrigger1,   // 5 right shoulder
        GamepadButton.MiddleLeft,      // 6 back
        GamepadButton.MiddleRight,     // 7 start
        GamepadButton.LeftThumb,       // 8 left stick press
        GamepadButton.RightThumb,      // 9 right stick press
        GamepadButton.LeftFaceUp,      // 10 d-pad up
        GamepadButton.LeftFaceRight,   // 11 d-pad right
        GamepadButton.LeftFaceDown,    // 12 d-pad down
        GamepadButton.LeftFaceLeft,    // 13 d-pad left
        GamepadButton.LeftTrigger2,    // 14 left trigger
        GamepadButton.RightTrigger2,   // 15 right trigger
        GamepadButton.Middle,          // 16 guide
    };

    static readonly int[] numberOfButton = BuildNumbers();

    static (KeyCode, KeyboardKey)[] BuildKeyboard()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (var k = KeyCode.A; k <= KeyCode.Z; k++) list.Add((k, KeyboardKey.A + (k - KeyCode.A)));
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++) list.Add((k, KeyboardKey.Zero + (k - KeyCode.Alpha0)));
        for (var k = KeyCode.F1; k <= KeyCode.F12; k++) list.Add((k, KeyboardKey.F1 + (k - KeyCode.F1)));
        list.Add((KeyCode.Space, KeyboardKey.Space));
        list.Add((KeyCode.Return, KeyboardKey.Enter));
        list.Add((KeyCode.Escape, KeyboardKey.Escape));
        list.Add((KeyCode.Backspace, KeyboardKey.Backspace));
        list.Add((KeyCode.Tab, KeyboardKey.Tab));
        list.Add((KeyCode.LeftShift, KeyboardKey.LeftShift));
        list.Add((KeyCode.RightShift, KeyboardKey.RightShift));
        list.Add((KeyCode.LeftControl, KeyboardKey.LeftControl));
        list.Add((KeyCode.RightControl, KeyboardKey.RightControl));
        list.Add((KeyCode.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((KeyCode.RightAlt, KeyboardKey.RightAlt));
        list.Add((KeyCode.UpArrow, KeyboardKey.Up));
        list.Add((KeyCode.DownArrow, KeyboardKey.Down));
        list.Add((KeyCode.LeftArrow, KeyboardKey.Left));
        list.Add((KeyCode.RightArrow, KeyboardKey.Right));
        list.Add((KeyCode.KeypadEnter, KeyboardKey.KpEnter));
        list.Add((KeyCode.Delete, KeyboardKey.Delete));
        list.Add((KeyCode.Home, KeyboardKey.Home));
        list.Add((KeyCode.End, KeyboardKey.End));
        list.Add((KeyCode.PageUp, KeyboardKey.PageUp));
        list.Add((KeyCode.PageDown, KeyboardKey.PageDown));
        list.Add((KeyCode.Insert, KeyboardKey.Insert));
        (KeyCode, KeyboardKey)[] marks =
        {
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period),
            (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal), (KeyCode.KeypadDivide, KeyboardKey.KpDivide), (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply),
            (KeyCode.KeypadMinus, KeyboardKey.KpSubtract), (KeyCode.KeypadPlus, KeyboardKey.KpAdd),
        };
        list.AddRange(marks);
        for (var k = KeyCode.Keypad0; k <= KeyCode.Keypad9; k++) list.Add((k, KeyboardKey.Kp0 + (k - KeyCode.Keypad0)));
        return list.ToArray();
    }

    static int[] BuildNumbers()
    {
        var n = new int[DeviceState.GamepadButtonCount];
        Array.Fill(n, -1);
        for (int i = 0; i < byNumber.Length; i++) n[(int)byNumber[i]] = i;
        return n;
    }

    /// <summary>Our number 0..19 of a library gamepad button, or -1 for one we do not use.</summary>
    public static int ButtonNumber(GamepadButton b)
    {
        int i = (int)b;
        return i >= 0 && i < numberOfButton.Length ? numberOfButton[i] : -1;
    }

    /// <summary>The library button behind our number, or Unknown for a spare one.</summary>
    public static GamepadButton ButtonOfNumber(int n) => n >= 0 && n < byNumber.Length ? byNumber[n] : GamepadButton.Unknown;

    /// <summary>The key code ("joystick 1 button N") a library gamepad button reads as.</summary>
    public static KeyCode GamepadKey(GamepadButton b) => KeyNames.JoystickButton(ButtonNumber(b));

    /// <summary>
    /// The emulated tilt: the gamepad's right stick when it is pushed, else the pointer's
    /// horizontal offset from the window's centre, both -1..1 with right positive.
    /// </summary>
    public static float Tilt(DeviceState s)
    {
        if (s.gamepad && MathF.Abs(s.rightStick.X) >= Input.StickDeadZone) return Math.Clamp(s.rightStick.X, -1f, 1f);
        float half = Math.Max(1, s.width) * 0.5f;
        return Math.Clamp((s.mouse.X - half) / half, -1f, 1f);
    }

    /// <summary>Fills the game's frame from the devices' state.</summary>
    public static void Translate(DeviceState s, InputFrame f)
    {
        var kb = Keyboard;
        for (int i = 0; i < kb.Length; i++)
        {
            int key = (int)kb[i].key;
            f.held[(int)kb[i].code] = key < s.keys.Length && s.keys[key];
            f.presses[(int)kb[i].code] = key < s.keyPresses.Length ? s.keyPresses[key] : 0;
        }
        for (int b = 0; b < 3; b++)
        {
            f.held[(int)KeyCode.Mouse0 + b] = s.mouseButtons[b];
            f.presses[(int)KeyCode.Mouse0 + b] = s.mousePresses[b];
        }

        f.gamepadConnected = s.gamepad;
        f.gamepadName = s.gamepad ? s.gamepadName : "";
        for (int n = 0; n < byNumber.Length; n++)
            f.held[(int)KeyCode.JoystickButton0 + n] = s.gamepad && s.gamepadButtons[(int)byNumber[n]];
        // The library's sticks count y downward; the game's count it upward.
        f.stick = s.gamepad ? new Vector2(s.leftStick.X, -s.leftStick.Y) : Vector2.Zero;
        f.rightStick = s.gamepad ? new Vector2(s.rightStick.X, -s.rightStick.Y) : Vector2.Zero;

        int w = Math.Max(1, s.width), h = Math.Max(1, s.height);
        f.screenWidth = w;
        f.screenHeight = h;
        f.pointer = s.mouse;
        f.pointerInside = s.mouseInside;
        f.scrollWheel = s.wheel;

        // The left button held is the one finger; touches count y from the bottom.
        if (s.mouseButtons[0])
        {
            f.touchCount = 1;
            f.touches[0] = new Touch
            {
                fingerId = 0,
                position = new Vector2(Math.Clamp(s.mouse.X, 0f, w), Math.Clamp(h - s.mouse.Y, 0f, h)),
            };
        }
        else f.touchCount = 0;

        f.acceleration = new Vector3(Tilt(s), 0f, 0f);
    }
}

/// <summary>The keyboard, mouse and first gamepad of the window, read each frame.</summary>
public sealed class RaylibInput : IInputDevice
{
    public readonly DeviceState state = new();
    int namedPad = -1;

    public void Poll(InputFrame frame)
    {
        var s = state;
        var kb = InputMapping.Keyboard;
        for (int i = 0; i < kb.Length; i++) s.keys[(int)kb[i].key] = Raylib.IsKeyDown(kb[i].key);
        // The library's queue holds every press since the last poll, taps already let go included.
        Array.Clear(s.keyPresses);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k > 0 && k < s.keyPresses.Length) s.keyPresses[k]++;
        s.mouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        s.mouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        s.mouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        for (int b = 0; b < 3; b++) s.mousePresses[b] = MousePresses.Take(b);
        s.mouse = Raylib.GetMousePosition();
        s.width = Raylib.GetScreenWidth();
        s.height = Raylib.GetScreenHeight();
        s.mouseInside = Raylib.IsCursorOnScreen();
        s.wheel = Raylib.GetMouseWheelMove();

        // Gamepads come and go: use the first one there this frame.
        int pad = -1;
        for (int i = 0; i < 4; i++) if (Raylib.IsGamepadAvailable(i)) { pad = i; break; }
        s.gamepad = pad >= 0;
        // Asked once a pad: the name is a string the library makes afresh.
        if (pad != namedPad)
        {
            namedPad = pad;
            s.gamepadName = pad >= 0 ? Raylib.GetGamepadName_(pad) ?? "" : "";
        }
        if (pad >= 0)
        {
            for (int b = 1; b < DeviceState.GamepadButtonCount; b++) s.gamepadButtons[b] = Raylib.IsGamepadButtonDown(pad, (GamepadButton)b);
            s.leftStick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            s.rightStick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        }
        else
        {
            Array.Clear(s.gamepadButtons);
            s.leftStick = s.rightStick = Vector2.Zero;
        }
        InputMapping.Translate(s, frame);
    }
}
