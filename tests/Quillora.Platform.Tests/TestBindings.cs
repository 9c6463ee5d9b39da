namespace Quillora.Platform.Tests;

/// <summary>
/// The engine binds no key of its own; these tests give it a game's usual ones: the arrows, WASD
/// and the d-pad on the two axes, Enter and Space to click, and two named buttons.
/// </summary>
static class TestBindings
{
    public const string Click = "Click";

    public static void Install()
    {
        Input.BindAxis("Horizontal", new[] { KeyCode.RightArrow, KeyCode.D, KeyCode.JoystickButton11 }, new[] { KeyCode.LeftArrow, KeyCode.A, KeyCode.JoystickButton13 }, StickAxis.LeftX);
        Input.BindAxis("Vertical", new[] { KeyCode.UpArrow, KeyCode.W, KeyCode.JoystickButton10 }, new[] { KeyCode.DownArrow, KeyCode.S, KeyCode.JoystickButton12 }, StickAxis.LeftY);
        Input.BindButton("Submit", new[] { KeyCode.Return, KeyCode.KeypadEnter, KeyCode.JoystickButton0 });
        Input.BindButton("Cancel", new[] { KeyCode.Escape, KeyCode.P, KeyCode.JoystickButton7 });
        Input.BindButton(Click, new[] { KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Space });
        EventSystem.submitButton = Click;
    }
}
