/*
 * Drives the remapping of gamepad buttons through the menu, through the test panel and on a bare
 * Input_Manager. Clicking a slot opens a prompt, the capture starts after MenuTools.CaptureDelay,
 * a pad press writes the mapping, and the prompt closes after a further delay. Two fields of the
 * mapping carry that state: index holds the slot being captured, or 0 for none, and isChanging
 * stays true until the prompt has closed. The expectations rest on the starting buttons: accept 0,
 * cancel 1, steer right 5 and steer left 4.
 */
using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.MainMenu;

public class ButtonCaptureTests
{
    /// <summary>Clicks the remap button of a slot in the open gamepad buttons window and waits until its capture runs.</summary>
    static void StartCapture(MainMenuScene s, int slot)
    {
        // Slots are numbered from 1, as in mapping.index, while the array of buttons starts at 0:
        // slot 3, steer right, is slots[2].
        s.menu.remap.slots[slot - 1].Click();
        s.Seconds(MenuTools.CaptureDelay + 0.05f);
        Assert.Equal(slot, s.mapping.index);
        Assert.True(s.mapping.isChanging);
        Assert.True(s.menu.prompt.active);
    }

    [Fact]
    public void A_remap_button_shows_the_prompt_for_its_slot_and_the_captured_button_closes_it_onto_that_button()
    {
        using var s = new MainMenuScene();
        s.OpenRemap();
        Assert.Same(s.menu.remap.slots[0].sceneObject, s.Selected);
        s.menu.remap.slots[1].Click();
        s.world.Step(2);
        Assert.True(s.menu.prompt.active);
        Assert.False(s.menu.remap.window.active);
        Assert.Equal("Press your desire Cancel Button", s.menu.mappingText.GetComponent<Text>()!.text);

        s.Seconds(MenuTools.CaptureDelay + 0.05f);
        s.Pad(9);
        Assert.Equal(MainMenuScene.Name(9), s.mapping.CancelButton);
        // The index clears as soon as the button is taken, but isChanging holds on until the
        // prompt closes. That gap is what keeps the next two presses from closing a window,
        // although button 9 is by now the cancel button.
        Assert.Equal(0, s.mapping.index);
        // Until the prompt closes, that press and any other cancel close nothing.
        s.Pad(9);
        s.Press(KeyCode.Escape);
        Assert.True(s.menu.prompt.active);
        Assert.True(s.mapping.isChanging);

        s.Seconds(Input_Manager.PlainCloseDelay);
        Assert.False(s.mapping.isChanging);
        Assert.False(s.menu.prompt.active);
        Assert.True(s.menu.remap.window.active);
        // Selection returns to the slot that opened the prompt, not to the first slot, which was
        // selected when the window opened.
        Assert.Same(s.menu.remap.slots[1].sceneObject, s.Selected);
        var names = s.menu.remap.slots.Select(b => b.sceneObject.GetComponentInChildren<Text>()!.text).ToArray();
        Assert.Equal(new[] { MainMenuScene.Name(0), MainMenuScene.Name(9), MainMenuScene.Name(5), MainMenuScene.Name(4) }, names);
    }

    [Fact]
    public void While_the_prompt_waits_the_arrows_and_enter_reach_no_button_hidden_beneath_it()
    {
        using var s = new MainMenuScene();
        s.OpenRemap();
        s.menu.remap.slots[0].Click();
        s.world.Step(2);
        // Before the capture starts and while it runs.
        foreach (var wait in new[] { 0.1f, MenuTools.CaptureDelay })
        {
            // The waits add up: 0.1 s falls within the capture delay, and the second pass goes on
            // for a whole CaptureDelay more, which puts its key presses inside the running
            // capture.
            s.Seconds(wait);
            foreach (var key in new[] { KeyCode.DownArrow, KeyCode.UpArrow, KeyCode.Return })
            {
                s.Press(key);
                Assert.Null(s.Selected);
            }
        }
        // Return pressed on a hidden button could have started a scene change, so no scene may
        // have been loaded.
        Assert.Empty(s.loaded);
        Assert.True(s.menu.prompt.active);
        // The capture has outlived the arrows and Return, and still takes the first pad button for
        // slot 1.
        s.Pad(3);
        s.Seconds(Input_Manager.PlainCloseDelay + 0.05f);
        Assert.Same(s.menu.remap.slots[0].sceneObject, s.Selected);
        Assert.Equal(MainMenuScene.Name(3), s.mapping.AcceptButton);
    }

    [Theory]
    [InlineData(0.3f)] // settled, before the capture starts
    [InlineData(2f)] // while it waits for a pad button
    public void Give_up_clicked_closes_only_the_prompt_and_leaves_no_capture_behind(float wait)
    {
        using var s = new MainMenuScene();
        s.OpenRemap();
        s.menu.remap.slots[1].Click();
        s.world.Step(2);
        s.Seconds(wait);
        s.ClickWithMouse(s.menu.giveUp.sceneObject);
        Assert.False(s.menu.prompt.active);
        Assert.True(s.menu.remap.window.active);
        Assert.Same(s.menu.remap.slots[1].sceneObject, s.Selected);
        // In the 0.3 s case the capture had not begun when the prompt was given up, so this second
        // lets a late start show itself.
        s.Seconds(1f);
        Assert.Equal(0, s.mapping.index);
        Assert.False(s.mapping.isChanging);
        // A capture still alive would move cancel to button 9; instead it stays on 1, and the
        // window stays open.
        s.Pad(9);
        Assert.Equal(MainMenuScene.Name(1), s.mapping.CancelButton);
        Assert.True(s.menu.remap.window.active);
    }

    [Fact]
    public void Steer_right_taking_the_steer_left_button_leaves_steer_left_unmapped()
    {
        using var s = new MainMenuScene();
        s.OpenRemap();
        StartCapture(s, 3);
        // Button 4 starts out as steer left. Giving it to slot 3 takes it away from there, so the
        // two directions never share a button here.
        s.Pad(4);
        Assert.Equal(MainMenuScene.Name(4), s.mapping.altRightButton);
        Assert.Equal("", s.mapping.altLeftButton);
        s.Seconds(Input_Manager.AlternativeCloseDelay + 0.05f);
        Assert.False(s.mapping.isChanging);
        Assert.False(s.menu.prompt.active);
    }

    [Fact]
    public void A_steering_button_already_accepting_is_refused_with_the_notice_and_a_free_one_then_completes()
    {
        using var s = new MainMenuScene();
        s.OpenRemap();
        StartCapture(s, 4);
        // Button 0 is already accept, which a steering slot may not take. The refusal keeps index
        // at 4 and isChanging true, so the next press still counts for the same slot.
        s.Pad(0);
        Assert.Contains(Log.Recent, line => line.Contains("Invalid"));
        Assert.True(s.menu.notice.active);
        Assert.Equal(4, s.mapping.index);
        Assert.True(s.mapping.isChanging);
        Assert.Equal(MainMenuScene.Name(4), s.mapping.altLeftButton);

        s.Pad(7);
        Assert.Equal(MainMenuScene.Name(7), s.mapping.altLeftButton);
        Assert.Equal(MainMenuScene.Name(5), s.mapping.altRightButton);
        s.Seconds(Input_Manager.AlternativeCloseDelay + 0.05f);
        Assert.False(s.menu.prompt.active);
        // The notice goes by itself.
        s.Seconds(DeactivateWhenShown.ShownFor);
        Assert.False(s.menu.notice.active);
    }

    [Fact]
    public void Accept_may_take_the_cancel_button()
    {
        using var s = new MainMenuScene();
        s.OpenRemap();
        StartCapture(s, 1);
        // Button 1 is already cancel. Unlike a steering slot, accept takes it without a refusal,
        // and cancel keeps it too, so both end on button 1.
        s.Pad(1);
        Assert.Equal(MainMenuScene.Name(1), s.mapping.AcceptButton);
        Assert.Equal(MainMenuScene.Name(1), s.mapping.CancelButton);
    }

    [Fact]
    public void Buttons_going_down_together_close_only_the_prompt_and_the_highest_one_is_kept()
    {
        using var s = new MainMenuScene();
        s.OpenRemap();
        StartCapture(s, 1);
        s.PadTogether(2, 3, 6);
        Assert.Equal(MainMenuScene.Name(6), s.mapping.AcceptButton);
        s.Seconds(Input_Manager.PlainCloseDelay + 0.1f);
        Assert.False(s.menu.prompt.active);
        Assert.True(s.menu.remap.window.active);
        // Two windows still count as open, so the three presses did not each take one off the
        // count.
        Assert.Equal(2, s.tools.windowsOpen);
    }

    [Fact]
    public void Escape_gives_up_a_capture_that_sees_no_gamepad_and_closes_only_the_prompt()
    {
        using var s = new MainMenuScene();
        s.OpenRemap();
        StartCapture(s, 2);
        // Three seconds without a pad press do not end the capture; it takes Escape to do so.
        s.Seconds(3f);
        Assert.True(s.mapping.isChanging);
        s.Press(KeyCode.Escape);
        Assert.Equal(0, s.mapping.index);
        Assert.False(s.mapping.isChanging);
        Assert.False(s.menu.prompt.active);
        Assert.True(s.menu.remap.window.active);
        Assert.Equal(MainMenuScene.Name(1), s.mapping.CancelButton);
        // Cancel works again: the next Escape closes the gamepad buttons window.
        s.Press(KeyCode.Escape);
        Assert.False(s.menu.remap.window.active);
        Assert.True(s.menu.window.window.active);
    }

    [Fact]
    public void Escape_before_the_capture_starts_closes_the_prompt_and_no_capture_follows()
    {
        using var s = new MainMenuScene();
        s.OpenRemap();
        s.menu.remap.slots[2].Click();
        // 0.2 s is shorter than the capture delay, so Escape arrives while the start is still
        // pending and has to call it off.
        s.Seconds(0.2f);
        s.Press(KeyCode.Escape);
        Assert.False(s.menu.prompt.active);
        s.Seconds(1f);
        Assert.Equal(0, s.mapping.index);
        Assert.False(s.mapping.isChanging);
        // If a capture had followed, button 7 would now be steer right; it is still 5.
        s.Pad(7);
        Assert.True(s.menu.remap.window.active);
        Assert.Equal(MainMenuScene.Name(5), s.mapping.altRightButton);
    }

    [Fact]
    public void Without_a_main_menu_a_capture_still_ends()
    {
        using var w = new TestWorld();
        w.Boot("Bare", () =>
        {
            var o = new SceneObject("Mapping");
            o.Add(new Input_Manager().WithDefaultMapping());
            World.Spawn(o);
        });
        var mapping = Input_Manager.instance;
        // With no menu to click in, setting the index by hand is what starts the capture, here for
        // slot 3, steer right.
        mapping.index = 3;
        w.Step();
        // Button 1 is cancel in the default mapping, so it is refused; button 8 is free and
        // completes the same capture.
        w.Press(KeyCode.JoystickButton1);
        Assert.Contains(Log.Recent, line => line.Contains("Invalid"));
        w.Press(KeyCode.JoystickButton8);
        // The cast drops any part of a frame, so the two extra frames make sure the whole delay
        // has passed.
        w.Step((int)(Input_Manager.AlternativeCloseDelay / TestWorld.Dt) + 2);
        Assert.Equal(MainMenuScene.Name(8), mapping.altRightButton);
        Assert.False(mapping.isChanging);
    }

    [Fact]
    public void The_test_panel_captures_the_four_slots_in_turn_and_goes_back_to_the_menu()
    {
        using var s = new MainMenuScene();
        s.OpenRemap();
        s.menu.remap.test.Click();
        s.Seconds(Fader.FadeOutSeconds + 0.1f);
        Assert.Equal(TestInputMappingScene.Name, Scenes.activeName);
        var label = SceneObject.Find("Slot")!.GetComponent<Text>()!;
        // None of these four buttons is in the starting mapping and no two are alike, so each is
        // accepted at once and the final comparison cannot pass on old values.
        foreach (var (button, slotName) in new[] { (2, "Accept Button"), (3, "Cancel Button"), (6, "Alternative Right Button"), (8, "Alternative Left Button") })
        {
            Assert.Equal(slotName, label.text);
            s.Pad(button);
            // The label moves to the next slot only after this wait, so a button pressed sooner
            // could miss its slot. The steering slots wait PlainCloseDelay here as well, not the
            // AlternativeCloseDelay used in the menu tests.
            s.Seconds(Input_Manager.PlainCloseDelay + 0.05f);
        }
        s.world.Step(2);
        Assert.Equal(KelMenuScene.Name, Scenes.activeName);
        Assert.Equal(new[] { 2, 3, 6, 8 }.Select(MainMenuScene.Name),
            new[] { s.mapping.AcceptButton, s.mapping.CancelButton, s.mapping.altRightButton, s.mapping.altLeftButton });
        Assert.False(s.mapping.isChanging);
    }

    [Fact]
    public void Stop_clicked_on_the_test_panel_goes_back_to_the_menu_keeping_what_was_captured()
    {
        using var s = new MainMenuScene();
        s.OpenRemap();
        s.menu.remap.test.Click();
        s.Seconds(Fader.FadeOutSeconds + 0.1f);
        s.Pad(2);
        s.Seconds(Input_Manager.PlainCloseDelay + 0.05f);
        // Slot 1 is done and the panel has moved on to slot 2, so stopping keeps button 2 for
        // accept and leaves cancel on 1.
        s.ClickWithMouse(SceneObject.Find("StopButton")!);
        s.world.Step(2);
        Assert.Equal(KelMenuScene.Name, Scenes.activeName);
        Assert.Equal(MainMenuScene.Name(2), s.mapping.AcceptButton);
        Assert.Equal(MainMenuScene.Name(1), s.mapping.CancelButton);
        // The menu answers again: no capture is left running.
        Assert.False(s.mapping.isChanging);
        s.Press(KeyCode.Escape);
        Assert.True(s.menu.exitQuestion.window.active);
    }
}
