/*
 * Checks that on-screen hints name the controls of the device used last and follow the button
 * mapping and the steering mode. The first test calls Prompts.Fill directly on a small world with
 * a Game_Manager and an Input_Manager. The others open real scenes, change device through
 * UseMouse, UsePad or a key press, and read the same text widget again after each change. A new
 * mapping or mode is written to the managers directly and needs one step before the text shows it.
 */
using System.Numerics;
using Quillora.Game.Tests.Ads;
using Quillora.Game.Tests.MainMenu;

namespace Quillora.Game.Tests.Interface;

/// <summary>Hints in the words of the device in hand, after the button mapping of the moment.</summary>
public class PromptTests
{
    /// <summary>
    /// Remapping changes the pad's words alone: with accept on button 3 the keyboard still says
    /// ENTER. The {pad ...} words name the pad's button whatever device is in hand, and an empty
    /// mapping gives NO BUTTON there but drops out of the steering hint.
    /// </summary>
    [Theory]
    [InlineData(DeviceKind.Keyboard, "", "{accept} / {cancel}", "ENTER / ESC")]
    [InlineData(DeviceKind.Mouse, "", "{accept} / {cancel}", "CLICK / ESC")]
    [InlineData(DeviceKind.Gamepad, "", "{accept} / {cancel}", "A BUTTON / B BUTTON")]
    [InlineData(DeviceKind.Gamepad, "accept 3 cancel 7", "{accept} / {cancel}", "Y BUTTON / START")]
    [InlineData(DeviceKind.Gamepad, "accept 18", "{accept}", "BUTTON 18")]
    [InlineData(DeviceKind.Keyboard, "accept 3", "{accept}", "ENTER")]
    [InlineData(DeviceKind.Keyboard, "", "STEER: {steer}", "STEER: LEFT / RIGHT OR A / D")]
    [InlineData(DeviceKind.Mouse, "", "STEER: {steer}", "STEER: HOLD THE MOUSE ON THE LEFT OR RIGHT HALF")]
    [InlineData(DeviceKind.Gamepad, "", "STEER: {steer}", "STEER: LEFT STICK, D-PAD OR LB / RB")]
    [InlineData(DeviceKind.Gamepad, "right 15 left 14", "STEER: {steer}", "STEER: LEFT STICK, D-PAD OR LT / RT")]
    [InlineData(DeviceKind.Gamepad, "left none", "STEER: {steer}", "STEER: LEFT STICK OR D-PAD")]
    [InlineData(DeviceKind.Gamepad, "tilt", "STEER: {steer}", "STEER: PUSH THE RIGHT STICK")]
    [InlineData(DeviceKind.Keyboard, "tilt", "STEER: {steer}", "STEER: MOVE THE MOUSE LEFT OR RIGHT")]
    [InlineData(DeviceKind.Mouse, "", "{any}", "CLICK ANYWHERE")]
    [InlineData(DeviceKind.Keyboard, "right 12", "{pad right} / {pad left}", "D-PAD DOWN / LB")]
    [InlineData(DeviceKind.Keyboard, "left none", "{pad left}", "NO BUTTON")]
    public void The_words_follow_the_device_the_mapping_and_the_control_mode(DeviceKind device, string setup, string template, string words)
    {
        using var world = new Harness.TestWorld();
        world.Boot("S", () =>
        {
            var o = new SceneObject("Process");
            // Starts from the gamepad mode and the default mapping, so a row's setup needs to list
            // just what differs.
            o.Add(new Game_Manager()).SelectGamePad();
            o.Add(new Input_Manager().WithDefaultMapping());
            World.Spawn(o);
        });
        var mapping = Input_Manager.instance;
        // The setup is a row of words: tilt stands alone, and each other word is followed by a
        // button number or none. An empty setup gives no words and leaves the defaults.
        var parts = setup.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i] == "tilt") { Game_Manager.instance.SelectTilt(); continue; }
            // Moves on to the value, so the word before it is parts[i - 1]. In \"right 15 left
            // 14\" the first round reads 15 for right and the second 14 for left.
            string name = parts[++i] == "none" ? "" : KeyNames.JoystickPrefix + parts[i];
            switch (parts[i - 1])
            {
                case "accept": mapping.AcceptButton = name; break;
                case "cancel": mapping.CancelButton = name; break;
                case "right": mapping.altRightButton = name; break;
                case "left": mapping.altLeftButton = name; break;
            }
        }
        // Fill is given the device but no mapping or mode; it has to take those from the managers
        // set up above.
        Assert.Equal(words, Prompts.Fill(template, device));
    }

    static void UseMouse(ScriptedInput input, Harness.TestWorld world)
    {
        input.state.pointerInside = true;
        for (int i = 0; i < 2; i++)
        {
            // Moving the pointer is enough to make the mouse the device in hand. No button is
            // clicked, so whatever is under the pointer is not set off.
            input.state.pointer += new Vector2(40f, 0f);
            world.Step();
        }
    }

    static void UsePad(ScriptedInput input, Harness.TestWorld world)
    {
        // The pad has to be plugged in and then used; the press below is what makes it the device
        // in hand.
        input.PlugIn();
        // Button 9 (the right stick pressed) does nothing on these screens.
        world.Press(KeyCode.JoystickButton9);
    }

    [Fact]
    public void The_steering_hint_and_the_continue_offer_change_with_the_device_used_last_and_with_the_mapping()
    {
        using var scene = new InterfaceScene().Start();
        var steer = SceneObject.Find("SteerHint")!.GetComponentInChildren<Text>()!;
        Assert.Equal("STEER: LEFT / RIGHT OR A / D", steer.text);
        UsePad(scene.input, scene.world);
        Assert.Equal("STEER: LEFT STICK, D-PAD OR LB / RB", steer.text);
        // Changes the right side alone, so the hint must mix the new RT with the old LB. The
        // device stays the same, which shows that the text follows the mapping too.
        Input_Manager.instance.altRightButton = "joystick 1 button 15";
        scene.Step();
        Assert.Equal("STEER: LEFT STICK, D-PAD OR LB / RT", steer.text);
        UseMouse(scene.input, scene.world);
        Assert.Equal("STEER: HOLD THE MOUSE ON THE LEFT OR RIGHT HALF", steer.text);

        scene.player.Die();
        // The continue offer comes up some time after the death; by 1.6 seconds it must be
        // showing.
        scene.Wait(1.6f);
        var offer = scene.screens.gameOver.offer.transform.Find("Hint")!.sceneObject.GetComponent<Text>()!;
        Assert.True(offer.sceneObject.activeInHierarchy);
        Assert.Equal("CLICK to watch a short video and race on", offer.text);
        // K stands for any key with no job here: it brings the keyboard's words back without
        // taking the offer.
        scene.world.Press(KeyCode.K);
        Assert.Equal("ENTER to watch a short video and race on", offer.text);
        UsePad(scene.input, scene.world);
        Assert.Equal("A BUTTON to watch a short video and race on", offer.text);
        Input_Manager.instance.AcceptButton = "joystick 1 button 2";
        scene.Step();
        Assert.Equal("X BUTTON to watch a short video and race on", offer.text);
    }

    [Fact]
    public void The_ads_close_hint_names_the_close_of_the_device_in_hand()
    {
        using var s = new AdScene().Ready();
        s.manager.Display_Reward_Video();
        // Lets the ad run until its reward is earned, since the line that names the close button
        // appears then.
        s.Wait(5.2f);
        var status = SceneObject.Find("Status")!.GetComponent<Text>()!;
        Assert.Equal("Reward earned! ENTER to close the ad and carry on.", status.text);
        UsePad(s.world.input, s.world);
        Assert.Equal("Reward earned! A BUTTON to close the ad and carry on.", status.text);
        UseMouse(s.world.input, s.world);
        Assert.Equal("Reward earned! CLICK to close the ad and carry on.", status.text);
        // The ad must still be showing, which proves that changing device three times did not
        // close it.
        Assert.NotNull(s.net.showing);
    }

    [Fact]
    public void The_menu_footer_and_the_settings_say_how_to_move_and_steer_and_the_remap_screen_names_each_slots_pad_button_as_it_is_mapped()
    {
        using var m = new MainMenuScene();
        var footer = SceneObject.Find("HintBand")!.GetComponentInChildren<Text>()!;
        Assert.Equal("ARROWS: move  ·  ENTER: choose  ·  ESC: back", footer.text);
        UsePad(m.world.input, m.world);
        Assert.Equal("LEFT STICK / D-PAD: move  ·  A BUTTON: choose  ·  B BUTTON: back", footer.text);
        // Puts the keyboard back in hand before the settings open, so the tilt line read first
        // speaks of the mouse and not of the right stick.
        m.world.Press(KeyCode.K);
        m.menu.settings.onClick.Invoke();
        m.world.Settle();
        var modeLine = SceneObject.Find("ModeLine")!.GetComponent<Text>()!;
        m.gm.SelectTilt();
        m.world.Step();
        Assert.Equal("STEER: MOVE THE MOUSE LEFT OR RIGHT", modeLine.text);
        UsePad(m.world.input, m.world);
        Assert.Equal("STEER: PUSH THE RIGHT STICK", modeLine.text);
        m.gm.SelectGamePad();
        m.world.Step();
        Assert.Equal("STEER: LEFT STICK, D-PAD OR LB / RB", modeLine.text);
        // The touch mode is the mouse halves, whatever is in hand; the gamepad mode is keys or pad.
        m.gm.SelectTouch();
        m.world.Step();
        Assert.Equal("STEER: HOLD THE MOUSE ON THE LEFT OR RIGHT HALF", modeLine.text);
        // With the mouse in hand the gamepad mode has no mouse wording of its own and falls back
        // to the keys.
        UseMouse(m.world.input, m.world);
        m.gm.SelectGamePad();
        m.world.Step();
        Assert.Equal("STEER: LEFT / RIGHT OR A / D", modeLine.text);
        UsePad(m.world.input, m.world);

        m.menu.window.gamepadButtons.onClick.Invoke();
        m.world.Settle();
        // This slot belongs to altRightButton: it reads RB by default and D-PAD RIGHT once the
        // mapping is button 11.
        var padName = SceneObject.Find("PadName3")!.GetComponent<Text>()!;
        Assert.Equal("RB", padName.text);
        m.mapping.altRightButton = "joystick 1 button 11";
        m.world.Step();
        Assert.Equal("D-PAD RIGHT", padName.text);
        // The window holds several prompts, so the wanted one is found by a phrase that does not
        // depend on the device.
        var hint = m.menu.remap.window.GetComponentsInChildren<PromptText>().Select(p => p.GetComponent<Text>()!.text).First(t => t.Contains("choose a slot"));
        Assert.StartsWith("A BUTTON: choose a slot", hint);
        Assert.EndsWith("B BUTTON: back", hint);
    }
}
