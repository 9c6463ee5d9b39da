namespace Quillora.Game.Ui;

/// <summary>The button's down link leads to the gamepad settings only in gamepad mode.</summary>
public class DisableGamepadNavigation : Behaviour
{
    public Button? GamepadSettings;
    Navigation buttonNav;
    Button? own;

    protected override void OnCreate()
    {
        own = GetComponent<Button>();
        if (own != null) buttonNav = own.navigation;
    }

    protected override void OnFrame()
    {
        if (own == null) return;
        buttonNav.selectOnDown = Game_Manager.instance.GamepadCanvas ? GamepadSettings : null;
        own.navigation = buttonNav;
    }
}
