/*
 * Checks that losing the gamepad pauses a run only if the pad was steering it, and that the pause
 * then shows a notice. Each test starts from Playing, steers for some frames through SteerFor,
 * pulls the pad and steps, since the game reacts during a step and not in Unplug itself. What is
 * read back is the run's pause state, its distance and whether the notice panel is visible.
 */
using System.Numerics;

namespace Quillora.Game.Tests.Interface;

/// <summary>A gamepad pulled out in the middle of a run it steers.</summary>
public class ControllerLostTests
{
    /// <summary>
    /// Plugs the pad in and steps so that the game has seen it before a test steers. The caller
    /// owns the scene and disposes it.
    /// </summary>
    static InterfaceScene Playing()
    {
        var scene = new InterfaceScene().Start();
        scene.input.PlugIn();
        scene.Step(2);
        return scene;
    }

    /// <summary>
    /// Asks for activeInHierarchy, so a panel that is switched on under a hidden pause screen
    /// doesn't count as shown.
    /// </summary>
    static bool NoticeShown(InterfaceScene scene) =>
        scene.screens.paused.canvas.transform.Find("ControllerNotice/Panel")!.sceneObject.activeInHierarchy;

    static void SteerFor(InterfaceScene scene, Action<ScriptedInput> steer, int frames = 20)
    {
        steer(scene.input);
        scene.Step(frames);
        // Everything is let go before the pad is pulled, so the game has to remember what steered
        // last and can't go by what is held at that moment.
        scene.input.ReleaseAll();
        scene.Step();
    }

    /// <summary>
    /// The last value says whether pulling the pad must pause. The pad is plugged in for all rows,
    /// so the last three show that its presence alone is not enough.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>, bool> Steering => new()
    {
        { "left stick", i => i.state.stick = new Vector2(0.9f, 0f), true },
        { "mapped steering button", i => i.Hold(KeyCode.JoystickButton5), true },
        { "d-pad", i => i.Hold(KeyCode.JoystickButton13), true },
        { "arrow keys", i => i.Hold(KeyCode.RightArrow), false },
        { "A and D", i => i.Hold(KeyCode.A), false },
        { "mouse on a half", i => i.SetTouch(new Vector2(1000f, 300f)), false },
    };

    [Theory]
    [MemberData(nameof(Steering))]
    public void Unplugging_the_pad_pauses_only_a_run_the_pad_was_steering(string how, Action<ScriptedInput> steer, bool pauses)
    {
        _ = how;
        using var scene = Playing();
        SteerFor(scene, steer);
        scene.input.Unplug();
        scene.Step();
        // Taken one step after the unplugging, when the pause is already due, so the 30 frames
        // that follow must add no distance to a paused run.
        float before = scene.run.distance;
        scene.Step(30);

        Assert.Equal(pauses, scene.run.isPaused);
        Assert.Equal(pauses, scene.run.pauseCanvas!.active);
        Assert.Equal(pauses, NoticeShown(scene));
        if (pauses) Assert.Equal(before, scene.run.distance, 2);
        else Assert.True(scene.run.distance > before + 1f, "a run steered without the pad plays on");
    }

    [Fact]
    public void Plugging_the_pad_back_changes_nothing_until_the_player_resumes()
    {
        using var scene = Playing();
        SteerFor(scene, i => i.state.stick = new Vector2(-1f, 0f));
        scene.input.Unplug();
        scene.Step();
        float at = scene.run.distance;

        scene.Step(60);
        scene.input.PlugIn();
        scene.Step(60);
        Assert.True(scene.run.isPaused);
        Assert.True(NoticeShown(scene));
        Assert.Equal(at, scene.run.distance);
        // RESUME has to be selected already, or the accept button pressed below would have nothing
        // to act on.
        Assert.Same(scene.screens.paused.resume.sceneObject, EventSystem.selected);

        // The mapped accept on RESUME, as after any pause.
        scene.world.Press(KeyCode.JoystickButton0);
        Assert.False(scene.run.isPaused);
        Assert.False(scene.run.pauseCanvas!.active);
        Assert.False(NoticeShown(scene));
        // The game paused it, so 3-2-1 comes first.
        scene.Step(10);
        Assert.Equal(at, scene.run.distance);
        Assert.True(scene.run.countDownRewardText.sceneObject.activeInHierarchy);
        scene.Step(200);
        Assert.True(scene.run.distance > at);
    }

    [Fact]
    public void Resumed_from_the_keyboard_without_the_pad_the_run_plays_on_and_a_later_pause_has_no_notice()
    {
        using var scene = Playing();
        SteerFor(scene, i => i.Hold(KeyCode.JoystickButton4));
        scene.input.Unplug();
        scene.Step();
        Assert.True(scene.run.isPaused);

        scene.world.Press(KeyCode.Escape);
        Assert.False(scene.run.isPaused);
        // The pad is still missing all this time, so the loss must pause once and not again on
        // each frame without a pad.
        scene.Step(120);
        Assert.False(scene.run.isPaused);

        scene.world.Press(KeyCode.Escape);
        Assert.True(scene.run.isPaused);
        // The notice belongs to a pause caused by the loss; one the player asks for doesn't show
        // it, even with no pad plugged in.
        Assert.False(NoticeShown(scene));
    }

    [Fact]
    public void A_pad_pulled_in_the_countdown_of_a_continued_run_pauses_it_as_it_starts_moving()
    {
        using var scene = Playing();
        // The steering comes before the scene is loaded again and nothing steers after it, so the
        // game must remember across the load that the pad was in use.
        SteerFor(scene, i => i.state.stick = new Vector2(1f, 0f));
        scene.state.continueFromPos = true;
        Scenes.Load(InterfaceScene.Name);
        scene.Step(2);
        Assert.True(scene.run.startCountDown);

        scene.input.Unplug();
        scene.Step();
        // Nothing moves during the countdown, so the loss is held back and pauses only when the
        // countdown is over.
        Assert.False(scene.run.isPaused);
        // The 600 frame limit makes a countdown that never ends fail the checks below and not hang
        // the test.
        for (int i = 0; i < 600 && scene.run.startCountDown; i++) scene.Step();
        float at = scene.run.distance;
        scene.Step(2);
        Assert.Equal(at, scene.run.distance);
        Assert.True(scene.run.isPaused);
        Assert.True(NoticeShown(scene));
    }
}
