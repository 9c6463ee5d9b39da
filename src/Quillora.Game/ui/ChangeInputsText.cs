namespace Quillora.Game.Ui;

/// <summary>Shows the two steering buttons as they are mapped now.</summary>
public class ChangeInputsText : Behaviour
{
    public Text? altLeft, altRight;

    protected override void OnFrame()
    {
        var mapping = Input_Manager.instance;
        if (altLeft != null) altLeft.text = mapping.altLeftButton;
        if (altRight != null) altRight.text = mapping.altRightButton;
    }
}
