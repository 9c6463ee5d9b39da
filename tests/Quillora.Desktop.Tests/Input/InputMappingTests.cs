/*
 * Checks the way from raw device state to the input the game reads. Most tests fill a DeviceState,
 * pass it through InputMapping.Translate and look at the held keys, press counts, sticks, tilt or
 * touches of the resulting InputFrame. Others check the key tables themselves, the MousePresses
 * counters that feed the press counts, and the symbol readers run over the shipped native
 * libraries. The MousePresses counters are static, so a test that counts with them has to empty
 * them first.
 */
using System.Numerics;
using Raylib_cs;

namespace Quillora.Desktop.Tests.Input;

public sealed class InputMappingTests
{
    /// <summary>
    /// Makes a new frame for each call, so nothing held in one translation can show up in the next;
    /// tests that change a state and translate it again rely on this.
    /// </summary>
    static InputFrame Translate(DeviceState s)
    {
        var f = new InputFrame();
        InputMapping.Translate(s, f);
        return f;
    }

    [Fact]
    public void EveryKeyCodeHasExactlyOneSourceOnTheDesktop()
    {
        var keyboard = InputMapping.Keyboard.Select(k => k.code).ToList();
        // Together with the next check this makes the table one to one: no game key is listed
        // twice, and no physical key feeds two game keys.
        Assert.Equal(keyboard.Count, keyboard.Distinct().Count());
        Assert.Equal(InputMapping.Keyboard.Length, InputMapping.Keyboard.Select(k => k.key).Distinct().Count());
        // Starts after None and stops before Count, as neither is a key that could have a source.
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
        {
            bool mouse = k is KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2;
            int pad = KeyNames.JoystickNumber(k);
            bool gamepad = pad >= 0 && InputMapping.ButtonOfNumber(pad) != GamepadButton.Unknown;
            // Joystick numbers 0 to 16 each have a gamepad button; those from 17 up have none and
            // must have no source at all.
            bool spare = pad >= 17;
            int sources = (keyboard.Contains(k) ? 1 : 0) + (mouse ? 1 : 0) + (gamepad ? 1 : 0);
            // The sum catches both mistakes: 0 is a key nothing can press, 2 a key fed from two
            // places. Mouse0, for example, has to come to 0 + 1 + 0.
            Assert.True(spare ? sources == 0 : sources == 1, $"{k} has {sources} sources");
        }
    }

    [Theory]
    [InlineData(GamepadButton.RightFaceDown, "joystick 1 button 0")]
    [InlineData(GamepadButton.RightFaceRight, "joystick 1 button 1")]
    [InlineData(GamepadButton.RightFaceLeft, "joystick 1 button 2")]
    [InlineData(GamepadButton.RightFaceUp, "joystick 1 button 3")]
    [InlineData(GamepadButton.LeftTrigger1, "joystick 1 button 4")]
    [InlineData(GamepadButton.RightTrigger1, "joystick 1 button 5")]
    [InlineData(GamepadButton.MiddleLeft, "joystick 1 button 6")]
    [InlineData(GamepadButton.MiddleRight, "joystick 1 button 7")]
    [InlineData(GamepadButton.LeftThumb, "joystick 1 button 8")]
    [InlineData(GamepadButton.RightThumb, "joystick 1 button 9")]
    [InlineData(GamepadButton.LeftFaceUp, "joystick 1 button 10")]
    [InlineData(GamepadButton.LeftFaceRight, "joystick 1 button 11")]
    [InlineData(GamepadButton.LeftFaceDown, "joystick 1 button 12")]
    [InlineData(GamepadButton.LeftFaceLeft, "joystick 1 button 13")]
    [InlineData(GamepadButton.LeftTrigger2, "joystick 1 button 14")]
    [InlineData(GamepadButton.RightTrigger2, "joystick 1 button 15")]
    [InlineData(GamepadButton.Middle, "joystick 1 button 16")]
    public void GamepadButtonsReadAsNumberedJoystickKeys(GamepadButton button, string name)
    {
        Assert.Equal(name, KeyNames.NameOf(InputMapping.GamepadKey(button)));
        var s = new DeviceState { gamepad = true };
        s.gamepadButtons[(int)button] = true;
        var f = Translate(s);
        // Scans all the key codes and not just the expected one, so a button that also held a
        // second key would fail.
        var held = Enumerable.Range(0, (int)KeyCode.Count).Where(i => f.held[i]).Select(i => KeyNames.NameOf((KeyCode)i)).ToArray();
        Assert.Equal(new[] { name }, held);
    }

    [Fact]
    public void AGamepadThatIsGoneHoldsNothing()
    {
        // The state still carries a stick, a name and a pressed button, so the gamepad flag alone
        // has to blank them in the frame.
        var s = new DeviceState { gamepad = false, leftStick = new Vector2(1, 1), gamepadName = "Wireless Controller" };
        s.gamepadButtons[(int)GamepadButton.RightFaceDown] = true;
        var f = Translate(s);
        Assert.False(f.held[(int)KeyCode.JoystickButton0]);
        Assert.Equal(Vector2.Zero, f.stick);
        Assert.False(f.gamepadConnected);
        Assert.Equal("", f.gamepadName);
        // Plugged in, it goes by the name the library gives it.
        s.gamepad = true;
        Assert.Equal("Wireless Controller", Translate(s).gamepadName);
    }

    [Fact]
    public void SticksCountUpwardAndTheRightStickLeadsTheTilt()
    {
        var s = new DeviceState { gamepad = true, leftStick = new Vector2(0.5f, -0.8f), rightStick = new Vector2(-0.6f, 0.3f), mouse = new Vector2(1280, 0) };
        var f = Translate(s);
        // The device counts a stick's Y downward and the game upward, so only Y changes sign: -0.8
        // becomes 0.8, and on the right stick 0.3 becomes -0.3.
        Assert.Equal(new Vector2(0.5f, 0.8f), f.stick);
        Assert.Equal(new Vector2(-0.6f, -0.3f), f.rightStick);
        // The tilt is the right stick's own X here, not a value worked out from the pointer.
        Assert.Equal(-0.6f, f.acceleration.X, 4);
    }

    [Theory]
    [InlineData(640f, 0f, 0f)]        // centre: level
    [InlineData(960f, 0f, 0.5f)]      // half way to the right edge
    [InlineData(0f, 0f, -1f)]         // left edge
    [InlineData(5000f, 0f, 1f)]       // beyond the edge: clamped
    [InlineData(320f, 0.1f, -0.5f)]   // a stick inside its dead zone leaves the pointer in charge
    public void TiltFollowsThePointersOffsetFromTheCentre(float mouseX, float stickX, float tilt)
    {
        // The tilt is the pointer's distance from the centre over half the width: (960 - 640) /
        // 640 = 0.5, while 5000 gives about 6.8 and is cut to 1. The gamepad counts as connected
        // only in the row with a stick value, so that row tests the dead zone and not a missing
        // gamepad.
        var s = new DeviceState { width = 1280, height = 720, mouse = new Vector2(mouseX, 100), gamepad = stickX != 0f, rightStick = new Vector2(stickX, 0) };
        Assert.Equal(tilt, Translate(s).acceleration.X, 4);
    }

    [Fact]
    public void TheLeftButtonHeldIsOneTouchCountedFromTheBottom()
    {
        var s = new DeviceState { width = 800, height = 600, mouse = new Vector2(100, 150), mouseInside = true };
        // A pointer inside the window with no button down is not a touch.
        Assert.Equal(0, Translate(s).touchCount);
        s.mouseButtons[0] = true;
        var f = Translate(s);
        Assert.Equal(1, f.touchCount);
        // Touch Y is the height less the pointer's Y: 600 - 150 = 450.
        Assert.Equal(new Vector2(100, 450), f.touches[0].position);
        Assert.True(f.held[(int)KeyCode.Mouse0]);
        // The pointer itself stays in window terms (y from the top) for the interface.
        Assert.Equal(new Vector2(100, 150), f.pointer);
        Assert.Equal((800, 600), (f.screenWidth, f.screenHeight));
    }

    [Fact]
    public void AKeyHeldOnTheKeyboardIsHeldInTheGame()
    {
        var s = new DeviceState();
        s.keys[(int)KeyboardKey.Escape] = true;
        s.keys[(int)KeyboardKey.KpEnter] = true;
        s.keys[(int)KeyboardKey.Nine] = true;
        s.wheel = -2f;
        var f = Translate(s);
        // The scan lists keys in the order of their codes, so the expected array follows that
        // order and not the one in which the keys were set above.
        var held = Enumerable.Range(0, (int)KeyCode.Count).Where(i => f.held[i]).Select(i => (KeyCode)i).ToArray();
        Assert.Equal(new[] { KeyCode.Alpha9, KeyCode.Escape, KeyCode.KeypadEnter }, held);
        Assert.Equal(-2f, f.scrollWheel);
    }

    [Fact]
    public void PressesSinceTheLastPollReachTheFrameEvenWhenAlreadyLetGo()
    {
        var s = new DeviceState();
        // Down has presses but is not in keys, as after quick taps that ended before the poll;
        // Enter below has both. The two must reach the frame separately, since a count worked out
        // from held keys would lose the three taps.
        s.keyPresses[(int)KeyboardKey.Down] = 3;
        s.mousePresses[0] = 2;
        s.keys[(int)KeyboardKey.Enter] = true;
        s.keyPresses[(int)KeyboardKey.Enter] = 1;
        var f = Translate(s);
        Assert.Equal(3, f.presses[(int)KeyCode.DownArrow]);
        Assert.False(f.held[(int)KeyCode.DownArrow]);
        Assert.Equal(2, f.presses[(int)KeyCode.Mouse0]);
        Assert.Equal(1, f.presses[(int)KeyCode.Return]);
        Assert.True(f.held[(int)KeyCode.Return]);
    }

    [Theory]
    [InlineData(0x0201u, 0)] // left down
    [InlineData(0x0203u, 0)] // left double click: its second press
    [InlineData(0x0204u, 1)]
    [InlineData(0x0206u, 1)]
    [InlineData(0x0207u, 2)]
    [InlineData(0x0209u, 2)]
    [InlineData(0x0202u, -1)] // left up
    [InlineData(0x0205u, -1)]
    [InlineData(0x0208u, -1)]
    [InlineData(0x0200u, -1)] // move
    [InlineData(0x020Au, -1)] // wheel
    [InlineData(0x020Bu, -1)] // side buttons: not the game's
    [InlineData(0x00A1u, -1)] // a press on the title bar is the window's, not the game's
    public void AWindowsButtonMessagePressesTheButtonItNames(uint message, int button)
    {
        // A result of -1 means that the message presses no button.
        Assert.Equal(button, MousePresses.ButtonOfMessage(message));
    }

    [Fact]
    public void CountedPressesReachTheFrameOnceThoughTheButtonIsAlreadyUp()
    {
        // Empties the shared counters first, as presses left over from elsewhere would be added to
        // the totals below.
        for (int b = 0; b < 3; b++) MousePresses.Take(b);
        // Three quick left clicks and one right click, all between two frames; up messages between.
        foreach (uint m in new uint[] { 0x0201, 0x0202, 0x0201, 0x0202, 0x0203, 0x0202, 0x0204, 0x0205 })
            MousePresses.Count(MousePresses.ButtonOfMessage(m));
        // The up messages above already passed -1 to Count; this tries the other side of the range
        // 0 to 2. Neither may throw or change a button's count.
        MousePresses.Count(3);
        var s = new DeviceState();
        // Take hands over a button's count and sets it back to zero, so it is called once per
        // button for each frame.
        for (int b = 0; b < 3; b++) s.mousePresses[b] = MousePresses.Take(b);
        var f = Translate(s);
        // Two left downs and one double click make three presses, and the up messages add nothing.
        Assert.Equal(3, f.presses[(int)KeyCode.Mouse0]);
        Assert.Equal(1, f.presses[(int)KeyCode.Mouse1]);
        Assert.Equal(0, f.presses[(int)KeyCode.Mouse2]);
        Assert.False(f.held[(int)KeyCode.Mouse0]);
        // Taken once: the next frame has none left.
        Assert.Equal(0, MousePresses.Take(0));
        // A button number without a counter gives zero and does not throw.
        Assert.Equal(0, MousePresses.Take(7));
    }

    [Theory]
    [InlineData("linux-x64", "libraylib.so")]
    [InlineData("osx-x64", "libraylib.dylib")]
    [InlineData("osx-arm64", "libraylib.dylib")]
    public void TheShippedLibrariesNameTheHiddenWindowingFunctionsTheQuickClickCountNeeds(string rid, string file)
    {
        var dir = Path.GetDirectoryName(typeof(InputMappingTests).Assembly.Location)!;
        var files = Directory.EnumerateFiles(dir, file, SearchOption.AllDirectories).ToList();
        // A build for one system keeps its own library beside the tests.
        var lib = files.FirstOrDefault(f => f.Contains(rid, StringComparison.Ordinal)) ?? files.FirstOrDefault();
        // The library is read as bytes and not loaded, so one system's file can be checked on
        // another. If none lies under the tests' folder, the test fails; it does not skip.
        Assert.NotNull(lib);
        // The last name is in neither library and must be missing from the result, which shows
        // that a reader returns only what it finds.
        var names = new[] { "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "InitWindow", "CloseWindow", "noSuchFunction" };
        var bytes = File.ReadAllBytes(lib);
        var found = file.EndsWith(".so", StringComparison.Ordinal) ? ElfSymbols.Read(bytes, names) : MachOSymbols.Read(bytes, names);
        // Ordinal order puts capitals before small letters, hence CloseWindow and InitWindow ahead
        // of the glfw names.
        Assert.Equal(new[] { "CloseWindow", "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback" }, found.Keys.Order(StringComparer.Ordinal));
        // Four different values rule out a reader that finds the names but gives several of them
        // the same place.
        Assert.Equal(4, found.Values.Distinct().Count());
        // Each reader refuses the other's file rather than reading it wrongly.
        Assert.Empty(ElfSymbols.Read(new byte[100], "InitWindow"));
        Assert.Empty(MachOSymbols.Read(new byte[100], "InitWindow"));
        // Here the input is a complete, valid library of the other format, which must also give an
        // empty result and not an exception.
        Assert.Empty(file.EndsWith(".so", StringComparison.Ordinal) ? MachOSymbols.Read(bytes, names) : ElfSymbols.Read(bytes, names));
    }
}
