/*
 * Starts the shared mapping index at slot 1, then each frame writes the current slot's name into
 * its label, until index 5 loads the menu.
 */
namespace Quillora.Game.Ui;

/// <summary>A stand-alone panel that captures the mapping slots one after the other.</summary>
public class TestInputMapping : Behaviour
{
    public const string MenuScene = SceneNames.KelMenu;
    Text? text;

    protected override void OnCreate() => text = GetComponent<Text>();

    protected override void OnStart() => Input_Manager.instance.index = 1;

    protected override void OnFrame()
    {
        int i = Input_Manager.instance.index;
        // SlotSequence sets 5 once slot 4's capture has closed, or at once on Stop.
        if (i == 5)
        {
            Scenes.Load(MenuScene);
            return;
        }
        var name = MappingText.SlotName(i);
        if (name != null && text != null) text.text = name;
    }
}
