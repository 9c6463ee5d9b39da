/*
 * Polls the game manager's mode flags each frame and sets one image's sprite and scale to match.
 */
using System.Numerics;

namespace Quillora.Game.Ui;

/// <summary>Shows the icon of the chosen control mode.</summary>
public class ControlsIcon : Behaviour
{
    public Image? controls;

    protected override void OnFrame()
    {
        if (controls == null) return;
        var gm = Game_Manager.instance;
        // Gamepad wins over touch, then tilt; with none set, the last icon stays.
        if (gm.GamepadCanvas) Show(gm.gamepadS, new Vector3(1f, 0.7f, 1f));
        else if (gm.touchCanvas) Show(gm.touchs, Vector3.One);
        else if (gm.tiltCanvas) Show(gm.tiltS, new Vector3(1f, 0.7f, 1f));
    }

    void Show(Sprite? sprite, Vector3 scale)
    {
        // OnFrame has already ruled out null.
        controls!.sprite = sprite;
        controls.sceneObject.transform.localScale = scale;
    }
}
