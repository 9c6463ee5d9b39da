/*
 * Pins how touch, tilt, stick, buttons and keys become rotateDirection, the steering from -1 for
 * left to 1 for right, and how that value turns the carrier, camera and vehicle. Each test starts
 * a RunScene, selects an input mode on scene.state, scripts the input and steps frames of 1/60
 * second. Scripted input stays held until it is changed, so the number of steps is the length of
 * the hold. Rates per second therefore show up as fixed amounts per frame: 3 per second is 0.05
 * and 10 per second is 1/6.
 */
using System.Numerics;

namespace Quillora.Game.Tests.Run;

public class SteeringTests
{
    // The scripted screen is 1280 pixels wide.
    static readonly Vector2 RightHalf = new(1000f, 300f);
    static readonly Vector2 LeftHalf = new(200f, 300f);

    /// <summary>
    /// The mode is selected after Start, on the running scene. The caller owns the scene and must
    /// dispose it.
    /// </summary>
    static RunScene TouchMode()
    {
        var scene = new RunScene().Start();
        scene.state.SelectTouch();
        return scene;
    }

    [Fact]
    public void A_finger_on_the_right_builds_up_slowly_and_reversing_is_fast()
    {
        using var scene = TouchMode();
        var run = scene.run;
        scene.input.SetTouch(RightHalf);
        scene.Step();
        Assert.Equal(0.05f, run.rotateDirection, 5);
        Assert.True(run.tc);
        Assert.False(run.gp);

        // One frame gave 0.05, and 19 more bring it to 20 * 0.05 = 1, the end of the range.
        scene.Step(19);
        Assert.Equal(1f, run.rotateDirection);

        scene.input.SetTouch(LeftHalf);
        // The list begins with the value before the reversal, so seen[i] is the steering after i
        // frames.
        var seen = new List<float> { run.rotateDirection };
        for (int i = 0; i < 10; i++) { scene.Step(); seen.Add(run.rotateDirection); }

        // 10 per second down to zero, then 3 per second past it.
        for (int i = 1; i < seen.Count; i++)
        {
            float step = seen[i] - seen[i - 1];
            // The sign before the frame picks the rate: from 1 it takes six frames of 1/6 to reach
            // zero, then 0.05 per frame to the left.
            Assert.Equal(seen[i - 1] > 0f ? -1f / 6f : -0.05f, step, 4);
        }
        Assert.Equal(5f / 6f, seen[1], 4);
        // Six fast and four slow frames end near -0.2; the bound leaves room for float error
        // around zero.
        Assert.True(seen[^1] < -0.1f);
    }

    [Fact]
    public void A_lifted_finger_lets_the_steering_die_away()
    {
        using var scene = TouchMode();
        var run = scene.run;
        scene.input.SetTouch(RightHalf);
        // 20 frames are enough for full steering; the extra five show that it stops at 1.
        scene.Step(25);
        Assert.Equal(1f, run.rotateDirection);

        scene.input.SetTouch(null);
        scene.Step();
        // Each frame without a finger keeps 70 percent: 1, 0.7, 0.49, 0.343.
        Assert.Equal(0.7f, run.rotateDirection, 5);
        scene.Step();
        Assert.Equal(0.49f, run.rotateDirection, 5);
        scene.Step();
        Assert.Equal(0.343f, run.rotateDirection, 5);
    }

    [Fact]
    public void A_touch_exactly_on_the_middle_changes_nothing()
    {
        using var scene = TouchMode();
        scene.input.SetTouch(RightHalf);
        scene.Step(4);
        float held = scene.run.rotateDirection;
        // 640 is half of 1280, neither left nor right. The value neither builds up nor dies away
        // as it would with the finger lifted.
        scene.input.SetTouch(new Vector2(640f, 300f));
        scene.Step(3);

        Assert.Equal(held, scene.run.rotateDirection);
    }

    [Fact]
    public void The_input_used_last_steers_in_touch_mode()
    {
        using var scene = TouchMode();
        var run = scene.run;
        scene.input.SetTouch(RightHalf);
        scene.Step(10);
        Assert.True(run.tc);

        // Finger and button swap within one frame, so the steering is still the 0.5 built up in 10
        // frames and has not begun to die away.
        scene.input.SetTouch(null);
        scene.input.Hold(KeyCode.JoystickButton4);
        scene.Step();
        Assert.True(run.gp);
        Assert.False(run.tc);
        // Gamepad steering: the left button pulls back fast from the right.
        Assert.Equal(0.5f - 1f / 6f, run.rotateDirection, 4);

        scene.input.Release(KeyCode.JoystickButton4);
        scene.input.SetTouch(LeftHalf);
        scene.Step();
        Assert.True(run.tc);
        Assert.False(run.gp);
    }

    /// <summary>
    /// The product is clamped to the range: 2 * 0.8 = 1.6 becomes 1, and 3 * -0.9 = -2.7 becomes
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(2f, 0.4f, 0.8f)]
    [InlineData(2f, 0.8f, 1f)]
    [InlineData(3f, -0.9f, -1f)]
    [InlineData(1f, 0.1f, 0f)]
    public void Unmapped_steering_buttons_leave_the_stick_times_sensitivity(float sensibility, float stick, float expected)
    {
        using var scene = new RunScene().Start();
        scene.state.SelectGamePad();
        scene.state.sensibility = sensibility;
        Input_Manager.instance.altRightButton = "";
        Input_Manager.instance.altLeftButton = "";
        scene.input.state.stick = new Vector2(stick, 0f);
        // This button steers right in the other gamepad tests; held here, it must add nothing to
        // the stick.
        scene.input.Hold(KeyCode.JoystickButton5);
        scene.Step();

        // Below the dead zone the stick reads 0.
        Assert.Equal(expected, scene.run.rotateDirection, 5);
    }

    [Fact]
    public void The_run_steers_on_the_keys_as_bound_and_the_menus_keep_theirs()
    {
        using var scene = new RunScene().Start();
        scene.state.SelectGamePad();
        var map = ActionMap.current;
        // J takes the slot of A, and L that of the right arrow. D sits in the other slot for right
        // and goes on steering.
        Assert.True(map.Rebind(GameAction.SteerLeft, 1, KeyCode.J).taken);
        Assert.True(map.Rebind(GameAction.SteerRight, 0, KeyCode.L).taken);
        (KeyCode key, float steer, float menu)[] keys =
        {
            (KeyCode.J, -1f, 0f), (KeyCode.L, 1f, 0f), (KeyCode.D, 1f, 1f),
            // Rebound away from steering, these still move the cursor.
            (KeyCode.A, 0f, -1f), (KeyCode.RightArrow, 0f, 1f),
        };
        foreach (var (key, steer, menu) in keys)
        {
            scene.input.Hold(key);
            scene.Step();
            // Keys give full steering on the first frame, with no build-up like that of the pad
            // buttons.
            Assert.Equal(steer, scene.run.rotateDirection, 5);
            Assert.Equal(menu, Input.GetAxisRaw(EventSystem.HorizontalAxis));
            scene.input.Release(key);
            // A frame without keys clears the steering before the next one is tried.
            scene.Step();
        }
    }

    [Fact]
    public void The_gamepad_buttons_build_up_and_stop_at_once_when_released()
    {
        using var scene = new RunScene().Start();
        scene.state.SelectGamePad();
        var run = scene.run;
        scene.input.Hold(KeyCode.JoystickButton5);
        scene.Step(10);
        Assert.Equal(0.5f, run.rotateDirection, 4);

        scene.input.Release(KeyCode.JoystickButton5);
        scene.Step();
        // Unlike a lifted finger, a released button drops the steering to 0 in one frame.
        Assert.Equal(0f, run.rotateDirection);
    }

    [Fact]
    public void The_gamepad_reversal_is_scaled_by_the_sensitivity()
    {
        using var scene = new RunScene().Start();
        scene.state.SelectGamePad();
        scene.state.sensibility = 0.5f;
        var run = scene.run;
        scene.input.Hold(KeyCode.JoystickButton5);
        scene.Step(10);
        scene.input.Release(KeyCode.JoystickButton5);
        scene.input.Hold(KeyCode.JoystickButton4);
        // Setting the value by hand fixes the starting point, so the result depends on the
        // reversal alone: 0.5 - 1/6 * 0.5 is about 0.417.
        run.rotateDirection = 0.5f;
        scene.Step();

        Assert.Equal(0.5f - 10f / 60f * 0.5f, run.rotateDirection, 4);
    }

    [Fact]
    public void The_stick_wins_over_a_held_steering_button()
    {
        using var scene = new RunScene().Start();
        scene.state.SelectGamePad();
        scene.input.state.stick = new Vector2(-0.6f, 0f);
        scene.Step();
        scene.input.Hold(KeyCode.JoystickButton5);
        scene.Step();

        // The stick value stands as it is; the 0.05 that the button would build up is not added.
        Assert.Equal(-0.6f, scene.run.rotateDirection, 5);
    }

    [Fact]
    public void Tilt_sets_the_steering_afresh_from_the_acceleration_each_frame()
    {
        using var scene = new RunScene().Start();
        scene.state.SelectTilt();
        scene.input.state.acceleration = new Vector3(0.3f, 0f, 0f);
        scene.Step(5);

        // The product is 0.5 and is the same after five frames as after one, so nothing adds up
        // from frame to frame.
        Assert.Equal(0.3f * 80f * 1f * (1f / 60f) * 1.25f, scene.run.rotateDirection, 5);
        // Touch is ignored in tilt mode.
        scene.input.SetTouch(RightHalf);
        scene.input.state.acceleration = Vector3.Zero;
        scene.Step();
        Assert.Equal(0f, scene.run.rotateDirection);
    }

    [Theory]
    [InlineData("tilt", false)]
    [InlineData("touch", true)]
    [InlineData("gamepad", true)]
    public void The_on_screen_buttons_show_except_in_tilt_mode(string mode, bool shown)
    {
        using var scene = new RunScene().Start();
        if (mode == "tilt") scene.state.SelectTilt();
        else if (mode == "touch") scene.state.SelectTouch();
        else scene.state.SelectGamePad();
        scene.Step();

        Assert.Equal(shown, scene.run.botonIzquierdo.active);
        Assert.Equal(shown, scene.run.botonDerecho.active);
    }

    [Fact]
    public void The_carrier_rolls_50_degrees_a_second_the_camera_stays_at_one_degree_and_the_vehicle_leans_against_it()
    {
        using var scene = TouchMode();
        var run = scene.run;
        scene.input.SetTouch(RightHalf);
        scene.Step(20);
        // The angle is taken once steering is full, so all of the next 60 frames, one second, turn
        // at the top rate.
        float before = scene.carrier.eulerAngles.Z;
        scene.Step(60);

        Assert.Equal(1f, run.rotateDirection);
        // Angles are read within one turn, so the expected sum has to be wrapped as well.
        Assert.Equal(MathX.WrapDegrees(before + 50f), scene.carrier.eulerAngles.Z, 0.01f);
        Assert.Equal(1f, scene.camera.transform.eulerAngles.Z, 3);
        // 330 is a lean of -30 degrees, against the positive roll of the carrier.
        Assert.Equal(330f, run.playerObject!.transform.localEulerAngles.Z, 3);
    }

    [Fact]
    public void With_the_camera_roll_option_on_the_camera_is_left_alone()
    {
        using var scene = new RunScene();
        // The option is stored before Start so that the run already finds it when it begins.
        Prefs.SetInt("ROTATE_CAMERA", 1);
        scene.Start();
        scene.camera.transform.eulerAngles = new Vector3(0f, 0f, 45f);
        scene.Step(5);

        Assert.Equal(45f, scene.camera.transform.eulerAngles.Z, 3);
    }

    [Fact]
    public void Steering_is_frozen_outside_play()
    {
        using var scene = TouchMode();
        var run = scene.run;
        scene.input.SetTouch(RightHalf);
        // Five frames give 0.25, well short of the limit, so any steering during the pause would
        // show.
        scene.Step(5);
        run.Pause(true);
        float held = run.rotateDirection;
        float roll = scene.carrier.eulerAngles.Z;
        scene.Step(30);

        Assert.Equal(held, run.rotateDirection);
        Assert.Equal(roll, scene.carrier.eulerAngles.Z);
    }
}
