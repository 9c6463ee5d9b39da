/*
 * Drives the keyboard window of the main menu through simulated clicks, keys and pad buttons. Each
 * test builds its own MainMenuScene and opens the window with OpenKeys. It then checks three
 * places that must agree: the bindings in ActionMap.current, the KeyCapture.waiting flag, and the
 * slot labels and message line on screen. The world is stepped between input and check, because
 * the menu answers frame by frame.
 */
namespace Quillora.Game.Tests.MainMenu;

public class KeyboardWindowTests
{
    /// <summary>
    /// Goes through the settings window, since the keyboard window is reached from there. The final
    /// Settle matters: a newly shown screen ignores input for a moment, so a key pressed straight
    /// after opening would be lost.
    /// </summary>
    static void OpenKeys(MainMenuScene s)
    {
        s.menu.settings.Click();
        s.world.Step();
        s.menu.window.keyboard.Click();
        s.world.Step(2);
        s.world.Settle();
        Assert.True(s.menu.keys.window.activeInHierarchy);
    }

    static string Shown(MainMenuScene s, GameAction action, int slot) => s.menu.keys.names[action][slot].text;

    /// <summary>
    /// Only the string reaches the theory as its argument; the action is looked up by it, and the
    /// same string labels a failed assertion. Backspace works as a way out only because the test
    /// first binds Cancel to it.
    /// </summary>
    static readonly Dictionary<string, Action<MainMenuScene>> waysOut = new()
    {
        ["Escape"] = s => s.Press(KeyCode.Escape),
        ["the key bound to BACK"] = s => s.Press(KeyCode.Backspace),
        ["the right mouse button"] = s => s.Press(KeyCode.Mouse1),
        ["the pad's cancel button"] = s => s.Pad(1),
    };

    public static TheoryData<string> WaysOut => new(waysOut.Keys);

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Escape_backs_out_of_every_window_whatever_is_bound(string way)
    {
        var press = waysOut[way];
        using var s = new MainMenuScene();
        var map = ActionMap.current;
        // Every key a player could reach for is bound elsewhere; nothing takes Escape.
        Assert.True(map.Rebind(GameAction.Cancel, 0, KeyCode.Backspace).taken);
        Assert.False(map.Rebind(GameAction.Accept, 0, KeyCode.Escape).taken);
        Assert.False(map.Rebind(GameAction.Pause, 1, KeyCode.Escape).taken);
        OpenKeys(s);
        press(s);
        s.world.Step();
        Assert.False(s.menu.keys.window.activeInHierarchy, way);
        Assert.True(s.menu.window.window.activeInHierarchy, way);
        // The first press may close only the keyboard window, leaving the settings behind it open.
        // The same press again closes those, which brings windowsOpen down to 0.
        press(s);
        s.world.Step();
        Assert.False(s.menu.window.window.activeInHierarchy, way);
        Assert.Equal(0, s.tools.windowsOpen);
    }

    [Fact]
    public void A_chosen_slot_waits_for_a_key_and_the_key_pressed_binds_and_clicks_nothing()
    {
        using var s = new MainMenuScene();
        OpenKeys(s);
        EventSystem.SetSelected(s.menu.keys.slots[GameAction.Pause][1].sceneObject);
        s.Press(KeyCode.Return);
        Assert.True(KeyCapture.waiting);
        Assert.StartsWith("KEY? 5", Shown(s, GameAction.Pause, 1));
        Assert.StartsWith("Press a key for PAUSE", s.menu.keys.line.text);
        // Just over one second passes, so the countdown in the label drops from 5 to 4.
        s.Seconds(1.1f);
        Assert.StartsWith("KEY? 4", Shown(s, GameAction.Pause, 1));
        // Enter, the accept key, binds here rather than choosing the slot again: it moves from ACCEPT.
        s.Press(KeyCode.Return);
        Assert.False(KeyCapture.waiting);
        Assert.Equal("ENTER", Shown(s, GameAction.Pause, 1));
        Assert.Equal("ENTER moved from ACCEPT, which lost it", s.menu.keys.line.text);
        // ACCEPT is left with Space alone, so the next choice has to be made with Space.
        Assert.Equal(new[] { KeyCode.Space }, ActionMap.current.KeysOf(GameAction.Accept));
        Assert.True(s.menu.keys.window.activeInHierarchy);

        // Space now chooses; RESET TO DEFAULTS puts Enter back.
        s.Press(KeyCode.Space);
        Assert.True(KeyCapture.waiting);
        // Escape during a wait ends the wait and nothing more; the window must still be open
        // afterwards.
        s.Press(KeyCode.Escape);
        Assert.False(KeyCapture.waiting);
        Assert.Equal("Nothing changed", s.menu.keys.line.text);
        Assert.True(s.menu.keys.window.activeInHierarchy);
        s.menu.keys.reset.Click();
        s.world.Step();
        // PAUSE has no second key by default, so its slot goes back to the dash.
        Assert.Equal("—", Shown(s, GameAction.Pause, 1));
        Assert.Equal("ENTER", Shown(s, GameAction.Accept, 0));
    }

    [Fact]
    public void A_wait_with_no_key_ends_by_itself_and_a_click_ends_it_too()
    {
        using var s = new MainMenuScene();
        OpenKeys(s);
        s.menu.keys.slots[GameAction.SteerLeft][0].Click();
        s.world.Step();
        Assert.True(KeyCapture.waiting);
        s.Seconds(KeyCapture.Seconds + 0.1f);
        Assert.False(KeyCapture.waiting);
        Assert.Equal("No key came: nothing changed", s.menu.keys.line.text);
        Assert.Equal("LEFT", Shown(s, GameAction.SteerLeft, 0));

        s.menu.keys.slots[GameAction.SteerLeft][0].Click();
        s.world.Step();
        // The left button ends the wait without being bound: both default keys remain, in slot
        // order.
        s.Press(KeyCode.Mouse0);
        Assert.False(KeyCapture.waiting);
        Assert.Equal(new[] { KeyCode.LeftArrow, KeyCode.A }, ActionMap.current.KeysOf(GameAction.SteerLeft));
    }
}
