namespace Quillora.Game.Ui;

/// <summary>The button prompt: asks for the button of the slot being remapped.</summary>
public class MappingText : Behaviour
{
    public string button = "";
    Text? text;
    string? shown;
    public int index;

    public const string Prompt = "Press your desire ";

    /// <summary>Display names of the slots 1 to 4, by the action each slot is.</summary>
    public static string? SlotName(int slot) => Actions.PadSlot(slot)?.action switch
    {
        GameAction.PadAccept => "Accept Button",
        GameAction.PadCancel => "Cancel Button",
        GameAction.PadRight => "Alternative Right Button",
        GameAction.PadLeft => "Alternative Left Button",
        _ => null,
    };

    protected override void OnCreate() => text = GetComponent<Text>();

    public void Index(int i) => index = i;

    protected override void OnFrame()
    {
        var name = SlotName(index);
        if (name != null) button = name;
        if (text != null && !ReferenceEquals(button, shown))
        {
            shown = button;
            text.text = Prompt + button;
        }
    }
}
