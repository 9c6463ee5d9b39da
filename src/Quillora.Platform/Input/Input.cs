using System.Numerics;

namespace Quillora.Platform;

/// <summary>Input as the game reads it: keys by code and by name, virtual buttons, axes, touches, tilt.</summary>
public static class Input
{
    static readonly InputFrame now = new();
    static readonly bool[] before = new bool[(int)KeyCode.Count];
    static float smoothH, smoothV;
    static float rawH, rawV;
    static bool submitNow, submitBefore, cancelNow, cancelBefore;

    /// <summary>How fast the smoothed axes follow the raw ones, in units per second.</summary>
    public const float AxisSensitivity = 3f;
    public const float StickDeadZone = 0.19f;

    internal static void BeginFrame(IInputDevice? device, float realDt)
    {
        Array.Copy(now.held, before, before.Length);
        submitBefore = submitNow; cancelBefore = cancelNow;
        now.Clear();
        device?.Poll(now);
        Screen.width = Math.Max(1, now.screenWidth);
        Screen.height = Math.Max(1, now.screenHeight);

        rawH = Axis(now.held, KeyCode.RightArrow, KeyCode.D, KeyCode.JoystickButton11, KeyCode.LeftArrow, KeyCode.A, KeyCode.JoystickButton13, now.stick.X);
        rawV = Axis(now.held, KeyCode.UpArrow, KeyCode.W, KeyCode.JoystickButton10, KeyCode.DownArrow, KeyCode.S, KeyCode.JoystickButton12, now.stick.Y);
        smoothH = Smooth(smoothH, rawH, realDt);
        smoothV = Smooth(smoothV, rawV, realDt);
        submitNow = now.held[(int)KeyCode.Return] || now.held[(int)KeyCode.KeypadEnter] || now.held[(int)KeyCode.JoystickButton0];
        // A desktop player's back key is Escape, whatever the game's control mode.
        cancelNow = now.held[(int)KeyCode.Escape] || now.held[(int)KeyCode.P] || now.held[(int)KeyCode.JoystickButton7];
    }

    static float Axis(bool[] held, KeyCode p1, KeyCode p2, KeyCode p3, KeyCode n1, KeyCode n2, KeyCode n3, float stick)
    {
        float keys = 0f;
        if (held[(int)p1] || held[(int)p2] || held[(int)p3]) keys += 1f;
        if (held[(int)n1] || held[(int)n2] || held[(int)n3]) keys -= 1f;
        if (keys != 0f) return keys;
        if (MathF.Abs(stick) < StickDeadZone) return 0f;
        return Math.Clamp(stick, -1f, 1f);
    }

    static float Smooth(float current, float target, float dt)
    {
        // Reversing snaps to zero first, so a change of direction answers at once.
        if (target != 0f && current != 0f && MathF.Sign(target) != MathF.Sign(current)) current = 0f;
        return MathX.MoveTowards(current, target, AxisSensitivity * dt);
    }

    internal static void Reset()
    {
        now.Clear(); Array.Clear(before);
        smoothH = smoothV = rawH = rawV = 0f;
        submitNow = submitBefore = cancelNow = cancelBefore = false;
    }

    // ---- keys ----

    public static bool GetKey(KeyCode k) => k > KeyCode.None && k < KeyCode.Count && now.held[(int)k];
    public static bool GetKeyDown(KeyCode k) => k > KeyCode.None && k < KeyCode.Count && now.held[(int)k] && !before[(int)k];
    public static bool GetKeyUp(KeyCode k) => k > KeyCode.None && k < KeyCode.Count && !now.held[(int)k] && before[(int)k];

    /// <summary>By name; an empty or unknown name is never held.</summary>
    public static bool GetKey(string? name) => GetKey(KeyNames.Parse(name));
    public static bool GetKeyDown(string? name) => GetKeyDown(KeyNames.Parse(name));
    public static bool GetKeyUp(string? name) => GetKeyUp(KeyNames.Parse(name));

    /// <summary>The first key or gamepad button that went down this frame, or None.</summary>
    public static KeyCode AnyKeyDown()
    {
        for (int i = 1; i < (int)KeyCode.Count; i++) if (now.held[i] && !before[i]) return (KeyCode)i;
        return KeyCode.None;
    }

    // ---- virtual buttons ----

    public static bool GetButton(string name) => name switch
    {
        "Submit" => submitNow,
        "Cancel" => cancelNow,
        _ => false,
    };

    public static bool GetButtonDown(string name) => name switch
    {
        "Submit" => submitNow && !submitBefore,
        "Cancel" => cancelNow && !cancelBefore,
        _ => false,
    };

    public static float GetAxis(string name) => name switch
    {
        "Horizontal" => smoothH,
        "Vertical" => smoothV,
        _ => 0f,
    };

    public static float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => rawH,
        "Vertical" => rawV,
        _ => 0f,
    };

    // ---- touches, tilt, pointer ----

    public static int touchCount => now.touchCount;
    public static Touch GetTouch(int i) => now.touches[i];
    public static Vector3 acceleration => now.acceleration;
    /// <summary>Pointer in pixels, x from the left, y from the top.</summary>
    public static Vector2 pointer => now.pointer;
    public static bool pointerInside => now.pointerInside;
    public static bool pointerDown => GetKeyDown(KeyCode.Mouse0);
    public static bool pointerHeld => GetKey(KeyCode.Mouse0);
    public static bool pointerUp => GetKeyUp(KeyCode.Mouse0);
    public static float scrollWheel => now.scrollWheel;
    public static Vector2 rightStick => now.rightStick;
    public static bool gamepadConnected => now.gamepadConnected;
}

/// <summary>The drawing surface's size in pixels and the safe area of the screen.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;
    public static int height { get; internal set; } = 720;
    /// <summary>A desktop window has no notch: the whole window.</summary>
    public static Rect safeArea => new(0, 0, width, height);
}
