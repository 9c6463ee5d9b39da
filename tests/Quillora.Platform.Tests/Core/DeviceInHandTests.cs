/*
 * Drives a Host with scripted input, one fixed frame at a time, and checks which device Input
 * reports as last used, which one moved the horizontal axis, and when a pad counts as lost. A test
 * changes the ScriptedInput, calls host.Step so that the engine takes it in, and then reads the
 * static members of Input. That state is shared by the whole process, so it is reset before and
 * after each test, and the assembly runs its tests one at a time.
 */
using System.Numerics;

namespace Quillora.Platform.Tests.Core;

public class DeviceInHandTests : IDisposable
{
    readonly ScriptedInput input = new();
    readonly Host host;
    const float Dt = 1f / 60f;

    public DeviceInHandTests()
    {
        // Comes before the Host is made, so that it starts without state from an earlier test.
        Host.ResetEngine();
        Log.ToConsole = false;
        host = new Host(input);
        TestBindings.Install();
        Scenes.Register("S", () => World.Spawn(new SceneObject("root")));
        host.Boot("S");
        input.state.pointerInside = true;
        input.state.pointer = new Vector2(400, 300);
        // One frame with the pointer in place, so that its arrival is over before a test moves it.
        host.Step(Dt);
    }

    public void Dispose() => Host.ResetEngine();

    /// <summary>
    /// Each action only changes the script; the test does the stepping. It is applied twice, so the
    /// pointer row moves 12 in each of two frames, 24 in all.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>, DeviceKind> Uses => new()
    {
        { "a key", i => i.Hold(KeyCode.Space), DeviceKind.Keyboard },
        { "an arrow", i => i.Hold(KeyCode.LeftArrow), DeviceKind.Keyboard },
        { "a pad button", i => i.Hold(KeyCode.JoystickButton3), DeviceKind.Gamepad },
        { "the left stick", i => i.state.stick = new Vector2(0.6f, 0f), DeviceKind.Gamepad },
        { "the right stick", i => i.state.rightStick = new Vector2(0f, -0.5f), DeviceKind.Gamepad },
        { "a click", i => i.Hold(KeyCode.Mouse0), DeviceKind.Mouse },
        { "the wheel", i => i.state.scrollWheel = 1f, DeviceKind.Mouse },
        { "the pointer moved", i => i.state.pointer += new Vector2(12, 0), DeviceKind.Mouse },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void The_device_last_used_is_the_one_in_hand_from_any_other(string what, Action<ScriptedInput> use, DeviceKind kind)
    {
        // The label only tells the cases apart in the test results.
        _ = what;
        foreach (var before in new[] { DeviceKind.Keyboard, DeviceKind.Mouse, DeviceKind.Gamepad })
        {
            if (before == kind) continue;
            UseOnly(before);
            Assert.Equal(before, Input.lastDevice);
            // Used over two frames, as a hand does.
            use(input);
            host.Step(Dt);
            use(input);
            host.Step(Dt);
            Assert.Equal(kind, Input.lastDevice);
            // Nothing else happening keeps it.
            host.Step(Dt);
            Assert.Equal(kind, Input.lastDevice);
            input.ReleaseAll();
            // Cleared by hand next to ReleaseAll so that the stick is surely at rest; letting go
            // must not change the device in hand.
            input.state.rightStick = Vector2.Zero;
            host.Step(Dt);
            Assert.Equal(kind, Input.lastDevice);
        }
    }

    /// <summary>
    /// Makes one device the last used and leaves nothing held. Its key and buttons differ from
    /// those in Uses, so the press that follows is a new one.
    /// </summary>
    void UseOnly(DeviceKind kind)
    {
        input.ReleaseAll();
        input.state.rightStick = Vector2.Zero;
        host.Step(Dt);
        switch (kind)
        {
            case DeviceKind.Keyboard: input.Hold(KeyCode.K); break;
            case DeviceKind.Mouse: input.Hold(KeyCode.Mouse1); break;
            default: input.Hold(KeyCode.JoystickButton9); break;
        }
        host.Step(Dt);
        input.ReleaseAll();
        host.Step(Dt);
    }

    [Fact]
    public void A_pointer_that_trembles_or_jumps_once_or_a_stick_inside_its_dead_zone_is_not_a_use()
    {
        // Puts the keyboard in hand first, so a wrongly counted pointer or stick would show as a
        // change.
        input.Hold(KeyCode.K);
        host.Step(Dt);
        input.ReleaseAll();
        // Half the dead zone, held through all the frames that follow.
        input.state.stick = new Vector2(Input.StickDeadZone * 0.5f, 0f);
        for (int i = 0; i < 4; i++)
        {
            // One unit each way per frame; four such frames must not add up to a use.
            input.state.pointer += new Vector2(1, 1);
            host.Step(Dt);
        }
        // The window opening under a resting pointer.
        input.state.pointer = new Vector2(900, 500);
        // The jump falls in the first step and the pointer rests in the second, unlike the pointer
        // row in Uses, which moves in both.
        host.Step(Dt);
        host.Step(Dt);
        Assert.Equal(DeviceKind.Keyboard, Input.lastDevice);
    }

    [Fact]
    public void The_horizontal_axis_says_whether_keys_the_d_pad_or_the_stick_moved_it()
    {
        (Action set, DeviceKind kind)[] cases =
        {
            (() => input.Hold(KeyCode.D), DeviceKind.Keyboard),
            (() => input.Hold(KeyCode.JoystickButton13), DeviceKind.Gamepad),
            (() => input.state.stick = new Vector2(-0.8f, 0f), DeviceKind.Gamepad),
            (() => input.Hold(KeyCode.LeftArrow), DeviceKind.Keyboard),
        };
        // The cases run in one session and go from keyboard to pad and back, so an answer left
        // over from the case before fails at each change.
        foreach (var (set, kind) in cases)
        {
            set();
            host.Step(Dt);
            Assert.Equal(kind, Input.AxisDevice("Horizontal"));
            input.ReleaseAll();
            host.Step(Dt);
            // Let go, the axis is zero and the last source stands.
            Assert.Equal(kind, Input.AxisDevice("Horizontal"));
        }
    }

    [Fact]
    public void Unplugging_the_pad_is_seen_for_one_frame_and_lets_go_of_its_buttons_and_plugging_it_in_is_not_a_loss()
    {
        input.PlugIn();
        host.Step(Dt);
        Assert.True(Input.gamepadConnected);
        Assert.False(Input.gamepadLost);

        input.Hold(KeyCode.JoystickButton5);
        input.state.stick = new Vector2(1f, 0f);
        host.Step(Dt);
        input.Unplug();
        host.Step(Dt);
        Assert.False(Input.gamepadConnected);
        Assert.True(Input.gamepadLost);
        // The test released neither the button nor the stick before unplugging, so the loss itself
        // has to clear both.
        Assert.False(Input.GetKey(KeyCode.JoystickButton5));
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));

        host.Step(Dt);
        // One more frame with nothing changed ends the loss.
        Assert.False(Input.gamepadLost);
        input.PlugIn();
        host.Step(Dt);
        Assert.True(Input.gamepadConnected);
        Assert.False(Input.gamepadLost);
    }
}
