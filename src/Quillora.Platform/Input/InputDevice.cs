using System.Numerics;

namespace Quillora.Platform;

public struct Touch
{
    public int fingerId;
    /// <summary>Pixels, x from the left edge, y from the bottom edge.</summary>
    public Vector2 position;
}

/// <summary>What a device reports each frame.</summary>
public sealed class InputFrame
{
    public readonly bool[] held = new bool[(int)KeyCode.Count];
    /// <summary>
    /// Times each key went down since the last frame, a press still held included. A device that
    /// only knows what is held leaves it at 0, and a key held now but not before counts as one.
    /// </summary>
    public readonly int[] presses = new int[(int)KeyCode.Count];
    /// <summary>Left stick (x right, y up), each -1..1.</summary>
    public Vector2 stick;
    public Vector2 rightStick;
    public readonly Touch[] touches = new Touch[10];
    public int touchCount;
    public Vector3 acceleration;
    /// <summary>Pointer in pixels, x from the left, y from the top (for hover and clicks).</summary>
    public Vector2 pointer;
    public bool pointerInside;
    public float scrollWheel;
    public int screenWidth = 1280, screenHeight = 720;
    public bool gamepadConnected;
    /// <summary>The gamepad's name as the window library reports it, "" when it says none.</summary>
    public string gamepadName = "";

    public void Clear()
    {
        Array.Clear(held);
        Array.Clear(presses);
        stick = rightStick = Vector2.Zero;
        touchCount = 0;
        acceleration = Vector3.Zero;
        scrollWheel = 0;
    }
}

/// <summary>A source of input: the desktop's keyboard, mouse and gamepads, or a test's script.</summary>
public interface IInputDevice
{
    /// <summary>Fills the frame's state; called once at the start of every frame.</summary>
    void Poll(InputFrame frame);
}

/// <summary>An input device a test or simulation drives by hand.</summary>
public sealed class ScriptedInput : IInputDevice
{
    public readonly InputFrame state = new();

    public ScriptedInput() { }

    public void Poll(InputFrame frame)
    {
        Array.Copy(state.held, frame.held, state.held.Length);
        Array.Copy(state.presses, frame.presses, state.presses.Length);
        Array.Clear(state.presses);
        frame.stick = state.stick;
        frame.rightStick = state.rightStick;
        frame.touchCount = state.touchCount;
        Array.Copy(state.touches, frame.touches, state.touches.Length);
        frame.acceleration = state.acceleration;
        frame.pointer = state.pointer;
        frame.pointerInside = state.pointerInside;
        frame.scrollWheel = state.scrollWheel;
        frame.screenWidth = state.screenWidth;
        frame.screenHeight = state.screenHeight;
        frame.gamepadConnected = state.gamepadConnected;
        frame.gamepadName = state.gamepadName;
        state.scrollWheel = 0;
    }

    public void Hold(KeyCode k, bool down = true) => state.held[(int)k] = down;
    public void Release(KeyCode k) => state.held[(int)k] = false;

    /// <summary>A press and its release both before the next frame, as a quick tap or click arrives.</summary>
    public void Tap(KeyCode k, int times = 1) => state.presses[(int)k] += times;
    public void PlugIn(string name = "")
    {
        state.gamepadConnected = true;
        state.gamepadName = name;
    }

    /// <summary>The gamepad goes away as a real one does: its buttons and sticks let go with it.</summary>
    public void Unplug()
    {
        state.gamepadConnected = false;
        for (int i = (int)KeyCode.JoystickButton0; i <= (int)KeyCode.JoystickButton19; i++) state.held[i] = false;
        state.stick = state.rightStick = Vector2.Zero;
    }

    public void ReleaseAll() { Array.Clear(state.held); state.stick = Vector2.Zero; state.touchCount = 0; }

    public void SetTouch(Vector2? pos)
    {
        if (pos == null) { state.touchCount = 0; return; }
        state.touchCount = 1;
        state.touches[0] = new Touch { fingerId = 0, position = pos.Value };
    }
}
